/*
 * Plays runs through HeadlessRun.Run and compares the result it returns with what the settings
 * store holds afterwards. Options builds the input; a test varies the store, the length, the seed
 * or the setup hook. Stores on disk live in a folder of the test's own, since xUnit makes a new
 * instance of the class for each test, and Dispose removes it. FullDisk makes saving fail from
 * below, while NoticeWatcher reads, from inside the engine, what the player is shown.
 */
using Statuefall.Platform;

namespace Statuefall.Tests;

/// <summary>
/// The game run headless in this process, as the program's --headless mode runs it: what the summary says,
/// a save that fails, and many runs in one process.
/// </summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only a path: a store creates the folder when it writes, so a test whose saves fail may leave
    /// nothing for Dispose to delete.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>The disk as it is when full: reads work, every write fails.</summary>
    private sealed class FullDisk : ISettingsFileSystem
    {
        private readonly RealFileSystem real = new();
        public StoredFileKind KindOf(string path) => real.KindOf(path);
        public string ReadAllText(string path) => real.ReadAllText(path);
        /// <summary>
        /// Write, rename and move aside fail with one message, so the notice text is the same
        /// whichever of them the store reaches first.
        /// </summary>
        public void WritePrivate(string path, string text) => throw new IOException("No space left on device");
        public void Rename(string from, string to) => throw new IOException("No space left on device");
        public void MoveAside(string from, string to) => throw new IOException("No space left on device");
        public void FlushFolder(string folder) { }
    }

    private static HeadlessRunOptions Options(ISettingsStore store, string scene = "Game", float seconds = 400f, int seed = 3) => new()
    {
        Scene = scene,
        Seconds = seconds,
        Seed = seed,
        Settings = store,
        Setup = GameBoot.Register,
    };

    [Fact]
    public void A_run_goes_on_past_the_decision_until_the_result_is_recorded_and_says_what_was_saved()
    {
        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"));
        var result = HeadlessRun.Run(Options(store));

        Assert.Equal(Game.OUTCOME_LOSS, result.Outcome);
        Assert.True(result.ResultRecorded);
        Assert.True(result.Saved);
        Assert.Equal(ExitCodes.Ok, result.ExitCode);
        Assert.Matches(@"^scene=Game level=Level1 seconds=\d+\.\d\d frames=\d+ outcome=loss saved=yes reached=1$", result.SummaryLine());

        // The loss's play time was counted and saved before the run stopped.
        var saved = new FileSettingsStore(store.FilePath);
        // Read through a second store, so the value comes from the file and not from the first
        // store's memory; the slot is JSON text kept inside a settings string.
        Assert.True(StoredJson.TryParseObject(saved.GetString("campaign0"), out var slot, out _));
        Assert.True(slot["totalTime"]!.GetValue<double>() > 30);
    }

    [Fact]
    public void A_save_that_fails_is_shown_to_the_player_once_and_the_run_says_it_was_not_kept()
    {
        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"), new FullDisk());
        var shown = new List<string>();
        var options = Options(store, seconds: 3f);
        // This replaces the Setup from Options, so it must register the game itself before adding
        // the watcher.
        options.Setup = engine =>
        {
            GameBoot.Register(engine);
            engine.AddSystem(new NoticeWatcher(shown));
        };
        var result = HeadlessRun.Run(options);

        Assert.False(result.Saved);
        Assert.Equal(ExitCodes.NotSaved, result.ExitCode);
        Assert.Contains(" saved=no", result.SummaryLine());
        Assert.Single(shown.Distinct());
        Assert.Contains("Your progress is not being saved: No space left on device", shown[0]);
        Assert.False(File.Exists(store.FilePath));
    }

    /// <summary>Notes every text the progress notice shows.</summary>
    private sealed class NoticeWatcher(List<string> shown) : IEngineSystem
    {
        public void Render()
        {
            // The same text is drawn frame after frame, so only a change is noted; blank frames
            // are skipped, and a text that returns after a gap adds no second entry.
            string text = ProgressNotice.instance?.Shown ?? "";
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        }
    }

    [Fact]
    public void A_copy_of_the_game_that_may_not_write_says_so_and_leaves_the_folder_alone()
    {
        var first = new FileSettingsStore(Path.Combine(dir, "settings.json"));
        first.SetInt("hasSeenTheTutorial", 1);
        first.Save();
        string before = File.ReadAllText(first.FilePath);

        var second = new FileSettingsStore(first.FilePath, readOnly: true);
        var result = HeadlessRun.Run(Options(second, seconds: 2f));

        Assert.False(result.Saved);
        Assert.Equal(ExitCodes.NotSaved, result.ExitCode);
        Assert.Equal(before, File.ReadAllText(first.FilePath));
        Assert.False(File.Exists(Path.Combine(dir, "analytics.log")));
    }

    [Fact]
    public void Fifty_matches_in_one_process_stay_within_a_few_megabytes_of_the_first()
    {
        long Measure()
        {
            // An object with a finalizer outlives the first collection; a later one frees it once
            // its finalizer has run, leaving what is still referenced.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(forceFullCollection: true);
        }

        long afterFirst = 0;
        for (int match = 1; match <= 50; match++)
        {
            var result = HeadlessRun.Run(Options(new MemorySettingsStore(), seconds: 3f, seed: match));
            Assert.True(result.Frames > 100, result.SummaryLine());
            // The baseline is taken after one match, so what the process loads once and keeps is
            // not counted as growth; the other 49 may add 4 MB in all, about 84 KB each.
            if (match == 1) afterFirst = Measure();
        }
        long afterLast = Measure();
        Assert.True(afterLast - afterFirst < 4L * 1024 * 1024,
            $"memory grew from {afterFirst / 1024} KB after the first match to {afterLast / 1024} KB after the fiftieth");
    }
}
