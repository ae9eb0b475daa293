/*
 * Puts damage in place of the settings file, its last good copy or both, then opens a
 * FileSettingsStore and checks what it loaded, what it moved aside and whether it can save again.
 * The Kinds table pairs the name of a damage with the action that makes it, and KindNames feeds
 * those names to the three theories, so a new entry is tried in all three positions. The sound
 * files carry different gem counts, so the number read back tells which copy was used. The two
 * facts at the end cover the names of files kept aside and the lookup in the last good copy.
 */
using System.Diagnostics;
using System.Text;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

/// <summary>
/// Every kind of damage the settings file or its last good copy can meet: the store always starts (never
/// throws, never hangs), keeps what it could not read aside under a name of its own, says so, and holds what
/// the sound copy held.
/// </summary>
public sealed class SettingsDamageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-damage-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");
    private string BackupPath => FilePath + ".bak";

    /// <summary>
    /// The damage is written before a store is opened, so the folder has to exist already.
    /// </summary>
    public SettingsDamageTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (!Directory.Exists(dir)) return;
        foreach (var sub in Directory.GetDirectories(dir)) Directory.Delete(sub, true);
        Directory.Delete(dir, true);
    }

    private static readonly Dictionary<string, Action<string, FaultyFileSystem>> Kinds = new()
    {
        ["torn"] = (p, _) => File.WriteAllText(p, "{\"gems\": {\"int\": 12"),
        ["empty"] = (p, _) => File.WriteAllText(p, ""),
        ["not json"] = (p, _) => File.WriteAllText(p, "gems = 12"),
        ["not an object"] = (p, _) => File.WriteAllText(p, "[1, 2]"),
        ["a key written twice"] = (p, _) => File.WriteAllText(p, "{\"gems\": {\"int\": 1}, \"gems\": {\"int\": 2}}"),
        ["a float too large for a float"] = (p, _) => File.WriteAllText(p, "{\"speed\": {\"float\": 1e39}}"),
        ["a float too large for anything"] = (p, _) => File.WriteAllText(p, "{\"speed\": {\"float\": 1e400}}"),
        ["an unknown kind"] = (p, _) => File.WriteAllText(p, "{\"gems\": {\"long\": 1}}"),
        ["two kinds in one entry"] = (p, _) => File.WriteAllText(p, "{\"gems\": {\"int\": 1, \"string\": \"a\"}}"),
        ["an int with a fraction"] = (p, _) => File.WriteAllText(p, "{\"gems\": {\"int\": 1.5}}"),
        ["a text that does not decode"] = (p, _) => File.WriteAllText(p, "{\"name\": {\"string\": \"\\uD800\"}}"),
        ["not UTF-8"] = (p, _) => File.WriteAllBytes(p, new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }),
        ["a folder in its place"] = (p, _) => Directory.CreateDirectory(Path.Combine(p, "inside")),
        ["a named pipe in its place"] = (p, _) => MakePipe(p),
        ["unreadable"] = (p, fs) =>
        {
            // The content is sound and only reading it fails. Its 5 gems differ from the counts
            // the tests expect, so a store that got at it anyway would be noticed.
            File.WriteAllText(p, "{\"gems\": {\"int\": 5}}");
            fs.FailReads[Path.GetFileName(p)] = new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
        },
        ["too large"] = (p, _) =>
        {
            using var f = new FileStream(p, FileMode.Create);
            // Setting the length makes a file one byte over the limit without writing that much
            // content.
            f.SetLength(RealFileSystem.MaxFileSize + 1);
        },
    };

    /// <summary>
    /// Passing names instead of the actions lets the test runner list and rerun a case by its name.
    /// </summary>
    public static TheoryData<string> KindNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Kinds.Keys) data.Add(name);
        return data;
    }

    /// <summary>
    /// Opening a pipe for reading waits until something opens it for writing, so a store that
    /// simply read it would hang. Outside Linux a plain file that is not JSON takes its place.
    /// </summary>
    private static void MakePipe(string path)
    {
        if (!OperatingSystem.IsLinux()) { File.WriteAllText(path, "x"); return; }
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Going through Serialize gives the very format the store reads. The text under "campaign0" is
    /// there for the last good copy lookups, which return only texts.
    /// </summary>
    private void WriteSound(string path, int gems)
    {
        var store = new MemorySettingsStore();
        store.SetInt("gems", gems);
        store.SetString("campaign0", "{\"level\":4}");
        File.WriteAllText(path, store.Serialize());
    }

    /// <summary>Opens the store on another thread, so that a hang fails the test instead of stopping it.</summary>
    private static FileSettingsStore Open(string path, FaultyFileSystem fs)
    {
        // Wait also rethrows what the constructor threw, so an exception fails the test just as a
        // hang of 20 seconds does.
        var opening = Task.Run(() => new FileSettingsStore(path, fs));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the store hung");
        return opening.Result;
    }

    /// <summary>
    /// Looks for entries, not just files, since a folder standing in the file's place is kept aside
    /// as a folder.
    /// </summary>
    private string[] KeptAside(string of) =>
        Directory.GetFileSystemEntries(dir, Path.GetFileName(of) + ".damaged-*");

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_damaged_settings_file_is_kept_aside_and_the_last_good_copy_is_used(string kind)
    {
        var fs = new FaultyFileSystem();
        WriteSound(BackupPath, gems: 40);
        Kinds[kind](FilePath, fs);

        using var log = new Log.Capture();
        var store = Open(FilePath, fs);

        Assert.Equal(40, store.GetInt("gems"));
        Assert.Equal("{\"level\":4}", store.GetString("campaign0"));
        Assert.Single(KeptAside(FilePath));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("kept as") && l.Message.Contains("settings.json.damaged-"));
        Assert.Single(store.Health.KeptAside);

        store.SetInt("gems", 41);
        Assert.True(store.Save(), kind);
        // Reopened without fs, because the read failure that "unreadable" planted there for this
        // file name was not taken away.
        Assert.Equal(41, new FileSettingsStore(FilePath).GetInt("gems"));
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void With_both_copies_damaged_the_store_starts_empty_and_keeps_both_aside(string kind)
    {
        var fs = new FaultyFileSystem();
        Kinds[kind](FilePath, fs);
        Kinds[kind](BackupPath, fs);

        var store = Open(FilePath, fs);

        // Empty also rules out values picked from a half-read file, such as the first of two
        // "gems" entries.
        Assert.Empty(store.Keys);
        Assert.Single(KeptAside(FilePath));
        Assert.Single(KeptAside(BackupPath));
        Assert.Equal(2, store.Health.KeptAside.Count);
        store.SetInt("gems", 1);
        Assert.True(store.Save(), kind);
        Assert.Equal(1, new FileSettingsStore(FilePath).GetInt("gems"));
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_damaged_last_good_copy_does_not_disturb_a_sound_file_and_is_replaced_by_a_sound_one(string kind)
    {
        var fs = new FaultyFileSystem();
        WriteSound(FilePath, gems: 7);
        Kinds[kind](BackupPath, fs);

        var store = Open(FilePath, fs);
        Assert.Equal(7, store.GetInt("gems"));
        // The sound settings file does hold "campaign0", so a false here shows that the lookup
        // goes to the last good copy alone.
        Assert.False(store.TryGetLastGood("campaign0", out _));
        Assert.Single(KeptAside(BackupPath));
        Assert.Single(store.Health.KeptAside);

        store.SetInt("gems", 8);
        Assert.True(store.Save(), kind);
        var copy = new MemorySettingsStore();
        Assert.True(copy.TryLoad(File.ReadAllText(BackupPath)));
        // The copy takes the state from before the save: the file held 7, the save wrote 8, and 7
        // went into the copy.
        Assert.Equal(7, copy.GetInt("gems"));
    }

    [Fact]
    public void Each_damaged_file_gets_a_name_of_its_own()
    {
        var clock = new FakeClock(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        var previous = WallClock.Current;
        // A fake clock replaces the real one for the three rounds, so that different names need
        // not come from real time passing. WallClock.Current is static, hence the finally.
        WallClock.Current = clock;
        try
        {
            for (int i = 0; i < 3; i++)
            {
                // Written anew in each round, because opening the store moves the damaged file
                // away.
                File.WriteAllText(FilePath, "torn {");
                new FileSettingsStore(FilePath);
            }
        }
        finally { WallClock.Current = previous; }
        var kept = KeptAside(FilePath);
        Assert.Equal(3, kept.Length);
        Assert.All(kept, k => Assert.Equal("torn {", File.ReadAllText(k)));
    }

    [Fact]
    public void A_sound_record_text_is_found_in_the_last_good_copy()
    {
        WriteSound(BackupPath, gems: 3);
        var good = new MemorySettingsStore();
        good.SetString("campaign0", "{\"level\":9}");
        // The two files hold different texts for the same key, level 4 in the copy and level 9
        // here, so the result shows which one was read.
        File.WriteAllText(FilePath, good.Serialize());

        var store = new FileSettingsStore(FilePath);
        Assert.True(store.TryGetLastGood("campaign0", out var text));
        Assert.Equal("{\"level\":4}", text);
        Assert.False(store.TryGetLastGood("gems", out _)); // not a text
        Assert.False(store.TryGetLastGood("absent", out _));
        // The length is unchanged, so neither opening the store nor the lookups added to or cut
        // the settings file.
        Assert.Equal(Encoding.UTF8.GetByteCount(good.Serialize()), new FileInfo(FilePath).Length);
    }
}
