/*
 * Checks the ordinary life of a FileSettingsStore: values set in memory, written by Save and read
 * back by a second store opened on the same path. FaultyFileSystem stands between store and disk
 * where a test needs a write to fail or a save to stop at a chosen step; the other tests use the
 * real disk. Save first moves the previous state into the ".bak" copy and then replaces the
 * settings file, and the crash, last good copy and permission tests all build on that order.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// The crash test also calls this between its rounds, so it must cope with a folder that is
    /// already gone.
    /// </summary>
    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_reload()
    {
        var store = new FileSettingsStore(FilePath);
        store.SetInt("campaign0", 3);
        store.SetFloat("zeredudOveza_statueHealthLost", 0.25f);
        store.SetString("tournament", "{\"round\":2}");
        Assert.True(store.Save());

        var again = new FileSettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("campaign0"));
        Assert.Equal(0.25f, again.GetFloat("zeredudOveza_statueHealthLost"));
        Assert.Equal("{\"round\":2}", again.GetString("tournament"));
        Assert.Equal("", again.GetString("campaign0")); // another kind reads as the default
        again.DeleteKey("campaign0");
        Assert.False(again.HasKey("campaign0"));
    }

    /// <summary>
    /// The folder does not exist yet. A missing file is no damage: nothing is kept aside, and a
    /// missing key gives the caller's default.
    /// </summary>
    [Fact]
    public void A_fresh_data_folder_starts_empty()
    {
        var store = new FileSettingsStore(FilePath);
        Assert.Empty(store.Keys);
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Empty(store.Health.KeptAside);
    }

    /// <summary>
    /// JSON has no number for infinity or NaN, and half a surrogate pair is not valid text. If they
    /// were written as they are, the next start would take the whole file for damaged, so they are
    /// replaced when stored: infinity by the largest float, NaN by 0 and the lone half by U+FFFD.
    /// </summary>
    [Fact]
    public void Values_that_cannot_be_written_as_json_are_stored_as_writable_ones()
    {
        var store = new FileSettingsStore(FilePath);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetFloat("nan", float.NaN);
        store.SetString("text", "half a pair \uD800 of surrogates");
        Assert.True(store.Save());

        var again = new FileSettingsStore(FilePath);
        Assert.Equal(float.MaxValue, again.GetFloat("inf"));
        Assert.Equal(0f, again.GetFloat("nan"));
        Assert.Equal("half a pair \uFFFD of surrogates", again.GetString("text"));
        Assert.Empty(again.Health.KeptAside);
    }

    [Fact]
    public void A_save_that_fails_leaves_the_previous_values_intact_and_is_reported()
    {
        var fs = new FaultyFileSystem();
        var store = new FileSettingsStore(FilePath, fs);
        store.SetInt("gems", 100);
        Assert.True(store.Save());
        Assert.True(store.Health.ProgressKept);

        store.SetInt("gems", 5);
        fs.FailWrites = new IOException("No space left on device");
        int changes = 0;
        // Subscribed after the good save, so only the change from kept to not kept is counted.
        store.Health.Changed += () => changes++;
        using (var log = new Log.Capture())
        {
            Assert.False(store.Save());
            Assert.False(store.Save());
            Assert.True(log.Contains("could not be saved"));
        }
        Assert.False(store.Health.ProgressKept);
        Assert.Equal("No space left on device", store.Health.SaveProblem);
        Assert.Equal(2, store.Health.FailedSaves);
        Assert.Equal(1, changes); // told once, not at every failed save
        // A store on the real disk reads 100: the failed saves left the file as the first save
        // wrote it.
        Assert.Equal(100, new FileSettingsStore(FilePath).GetInt("gems"));

        fs.FailWrites = null;
        // No value was set since the failure, yet this save must write. The store may skip a save
        // only if its values reached the disk, not merely because nothing changed since the last
        // attempt.
        Assert.True(store.Save());
        Assert.True(store.Health.ProgressKept);
        Assert.Equal(5, new FileSettingsStore(FilePath).GetInt("gems"));
    }

    /// <summary>Two saves (gems 1, then 2), then a third (gems 3) that stops at the given step.</summary>
    private FaultyFileSystem SaveThreeTimesCrashingAt(int step)
    {
        var fs = new FaultyFileSystem();
        var store = new FileSettingsStore(FilePath, fs);
        store.SetInt("gems", 1);
        Assert.True(store.Save());
        store.SetInt("gems", 2);
        Assert.True(store.Save());
        // The step counts from the start of the third save, since fs.Steps already includes the
        // first two. With -1 the crash point lies in the past, so the third save runs to its end.
        fs.CrashAt = fs.Steps + step;
        store.SetInt("gems", 3);
        // The padding makes the third state much longer than the second, so the two differ in more
        // than one digit.
        store.SetString("padding", new string('x', 5000));
        // The result is not checked, because it depends on the step at which the save stopped.
        store.Save();
        return fs;
    }

    [Fact]
    public void A_save_stopped_at_any_step_leaves_the_old_or_the_new_state_and_a_sound_last_good_copy()
    {
        // A save: the file to a temporary, the last good copy to its temporary and over the old one, the file
        // over the old one, the folder flushed (plus the two earlier saves, which had less to do).
        var whole = SaveThreeTimesCrashingAt(-1).Log;
        // Fixes the order that makes a crash harmless. The copy is complete before the settings
        // file is replaced, and both are written under temporary names first, so a write cut short
        // never touches the file in use. Change this list together with the order of steps in
        // Save.
        Assert.Equal(new[] { "write settings.json.tmp", "write settings.json.bak.tmp", "rename settings.json.bak.tmp settings.json.bak", "rename settings.json.tmp settings.json", "flush folder" }, whole.TakeLast(5));
        // A save has five steps and the loop tries six offsets, so the range spans the whole save.
        for (int step = 0; step <= 5; step++)
        {
            // Removes what the last round left, so that a round starts again from an empty folder.
            Dispose();
            var fs = SaveThreeTimesCrashingAt(step);
            using var log = new Log.Capture();
            var reloaded = new FileSettingsStore(FilePath);
            int gems = reloaded.GetInt("gems");
            // 2 means the settings file was not yet replaced, 3 that it was. A 1 would mean the
            // store had fallen back to the copy made by the second save, losing a finished save.
            Assert.True(gems is 2 or 3, $"crash at step {step} ({string.Join(", ", fs.Log)}): {gems} gems");
            Assert.Empty(reloaded.Health.KeptAside);
            // The copy exists at whichever step the crash comes, because the second save already
            // made one, holding 1 gem; the third replaces it with 2.
            Assert.True(new MemorySettingsStore().TryLoad(File.ReadAllText(FilePath + ".bak"), out var problem), $"step {step}: the last good copy is damaged: {problem}");
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        }
    }

    [Fact]
    public void The_last_good_copy_is_the_state_of_the_previous_save()
    {
        var store = new FileSettingsStore(FilePath);
        store.SetInt("gems", 1);
        store.Save();
        store.SetInt("gems", 2);
        store.Save();
        var copy = new MemorySettingsStore();
        Assert.True(copy.TryLoad(File.ReadAllText(FilePath + ".bak")));
        Assert.Equal(1, copy.GetInt("gems"));

        // An unchanged save writes nothing.
        var before = File.GetLastWriteTimeUtc(FilePath + ".bak");
        Assert.True(store.Save());
        Assert.Equal(before, File.GetLastWriteTimeUtc(FilePath + ".bak"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void The_data_folder_and_its_files_are_private_to_the_user()
    {
        // Windows has no Unix file modes, and asking for them there throws.
        if (OperatingSystem.IsWindows()) return;
        // Two levels that do not exist yet, so the store has to create the folder itself, with the
        // right mode.
        string folder = Path.Combine(dir, "deeper", "statuefall");
        var store = new FileSettingsStore(Path.Combine(folder, "settings.json"));
        store.SetInt("gems", 1);
        store.Save();
        // The second save is needed because the last good copy holds the previous state, and the
        // first save has none to keep.
        store.SetInt("gems", 2);
        store.Save();
        SecuredSettingsKeyFile(store);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        foreach (var file in Directory.GetFiles(folder))
            Assert.True((UnixFileMode.UserRead | UnixFileMode.UserWrite) == File.GetUnixFileMode(file), $"{file}: {File.GetUnixFileMode(file)}");
        // The count makes sure the loop above saw the three files it is meant to check, and that
        // no temporary file was left.
        Assert.Equal(3, Directory.GetFiles(folder).Length); // settings, last good copy, key
    }

    /// <summary>
    /// Storing a secured value makes the store write its key file at once, without a Save.
    /// SecuredSettings works on the static Settings.Store, so the store is lent to it for one call
    /// and the earlier one put back even if that call throws.
    /// </summary>
    private static void SecuredSettingsKeyFile(FileSettingsStore store)
    {
        var previous = Settings.Store;
        Settings.Store = store;
        try { SecuredSettings.SetString("items", "{}"); }
        finally { Settings.Store = previous; }
    }

    [Fact]
    public void A_store_that_may_not_write_reads_but_never_touches_the_folder()
    {
        var first = new FileSettingsStore(FilePath);
        first.SetInt("gems", 10);
        first.Save();
        // A store that may write would move this damaged copy aside on opening, so it tests
        // whether a read-only one holds back.
        File.WriteAllText(FilePath + ".bak", "damaged");
        var before = Directory.GetFiles(dir).Select(f => (f, File.ReadAllText(f))).ToArray();

        var second = new FileSettingsStore(FilePath, readOnly: true);
        Assert.Equal(10, second.GetInt("gems"));
        // Setting a value is allowed and changes memory only; it is Save that refuses and gives
        // the reason in Health.
        second.SetInt("gems", 99);
        Assert.False(second.Save());
        Assert.True(second.Health.ReadOnly);
        Assert.False(second.Health.ProgressKept);
        Assert.Contains("another copy of the game", second.Health.SaveProblem);
        // Compares names and contents, so a file added, moved aside, removed or rewritten would
        // show.
        Assert.Equal(before, Directory.GetFiles(dir).Select(f => (f, File.ReadAllText(f))).ToArray());
    }
}
