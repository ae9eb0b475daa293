/*
 * Starts the built program with real command lines and judges each run from outside, by its exit
 * code, its standard output and error, and the files it leaves in a data folder. Most tests call
 * DesktopProgram.Run, which hands back a finished result. The signal tests use Running.Start
 * instead, wait with WaitForLog until the scene is logged, send the signal and only then collect
 * the result. xUnit builds a new instance for each test case, so every case works in a temporary
 * folder of its own, which Dispose deletes.
 */
using System.Text.RegularExpressions;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// The program's command line as a player or a script uses it: the headless run and its one summary line,
/// the log in the data folder, refused commands with their exit codes, missing content, --list, a second copy
/// on one data folder, and signals.
/// </summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "statuefall-cli-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only the path is formed here; the constructor makes the parent folder but not this one. That
    /// lets a test tell from Directory.Exists(Data) whether the program itself created it.
    /// </summary>
    private string Data => Path.Combine(folder, "data");

    /// <summary>
    /// The parent has to exist before a test writes into it, since File.WriteAllText creates no
    /// folders.
    /// </summary>
    public HeadlessRunTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check. Programs held in a using
        // variable are disposed when the test method ends, which is before this runs.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private static readonly TimeSpan Long = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Dropping empty entries keeps the final newline from counting as a line: "a\n" gives one
    /// entry, so Assert.Single on the result means exactly one line was printed. Leading spaces
    /// stay, which the --list test relies on.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void An_idle_player_loses_level_one_and_the_one_summary_line_says_what_was_saved()
    {
        var result = DesktopProgram.Run(null, Long,
            "--headless", "--scene", "Game", "--level", "Level1", "--seconds", "400", "--seed", "3", "--data-dir", Data);

        Assert.True(result.ExitCode == 0, result.ToString());
        var line = Assert.Single(Lines(result.Output));
        // Anchored at both ends, so an extra field such as error= fails the match, while the time
        // and the frame count stay open.
        Assert.Matches(@"^scene=Game level=Level1 seconds=\d+\.\d\d frames=\d+ outcome=loss saved=yes reached=1$", line);
        // Information lines go to the log file in the data folder, not to the terminal.
        Assert.DoesNotContain("Scene 'Game' loaded.", result.Errors);
        Assert.Contains("Scene 'Game' loaded.", File.ReadAllText(Path.Combine(Data, DataFolder.LogFileName)));
        // The same key that the second-copy test stores by hand as the campaign's progress.
        Assert.Contains("campaign0", File.ReadAllText(Path.Combine(Data, DataFolder.SettingsFileName)));
    }

    [Fact]
    public void The_archers_test_ground_plays_itself_headless_to_an_outcome()
    {
        var result = DesktopProgram.Run(null, Long,
            "--headless", "--scene", "Game", "--level", "Archers", "--seconds", "600", "--seed", "1", "--data-dir", Data);

        Assert.True(result.ExitCode == 0, result.ToString());
        var line = Assert.Single(Lines(result.Output));
        // Either outcome passes, but the match must have been decided within the 600 seconds. The
        // pattern ends in a space with no end anchor, so whatever fields follow the outcome are
        // left open.
        Assert.Matches(@"^scene=Game level=Archers seconds=\d+\.\d\d frames=\d+ outcome=(win|loss) ", line);
    }

    /// <summary>
    /// Seeded matches end as they did before the headless run stopped drawing and the battle was sped up: the
    /// same outcome, decided within a second or two of the same time (the figures are those of the run before,
    /// taken once the sound's, the effects' and the particles' random choices stopped drawing on the game's, so
    /// that the sounds and effects there are and how they look change no match, again once the sword fighter's
    /// leap landed its blow and the miner's blow stopped throwing men across the field, and again once every
    /// side had its four archers on the wall, who shoot into a fight that comes near it). The line's seconds
    /// also count the few after the decision until the result is recorded.
    /// </summary>
    [Theory]
    [InlineData("idle", 1, "loss", 77.47)]
    [InlineData("idle", 2, "loss", 79.63)]
    [InlineData("sensible", 1, "win", 102.97)]
    [InlineData("sensible", 3, "win", 94.92)]
    public void Seeded_headless_matches_keep_their_outcome(string player, int seed, string outcome, double decidedAt)
    {
        var result = DesktopProgram.Run(null, Long,
            "--headless", "--scene", "Game", "--level", "Level1", "--player", player, "--seconds", "1200",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Data);
        Assert.True(result.ExitCode == 0, result.ToString());
        string line = Assert.Single(Lines(result.Output));
        Assert.Contains(" outcome=" + outcome + " saved=yes", line);
        var match = Regex.Match(line, @"seconds=([0-9.]+)");
        Assert.True(match.Success, line);
        // The summary line uses a decimal point, so it is parsed with the invariant culture; a
        // machine set to a decimal comma could otherwise misread it.
        double took = double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double recordingDelay = outcome == "win" ? 4.0 : 3.0; // the match's win and lose delays
        // The delay is taken off first, because the table holds the moment of decision. For idle
        // with seed 1 that is 77.47, so a loss passes with seconds from 78.47 to 82.47; the win at
        // 102.97 passes from 104.97 to 108.97.
        Assert.InRange(took - recordingDelay, decidedAt - 2.0, decidedAt + 2.0);
    }

    [Fact]
    public void An_unknown_player_is_refused()
    {
        var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(60), "--headless", "--player", "reckless", "--seconds", "1");
        Assert.True(result.ExitCode == ExitCodes.Usage, result.ToString());
        // Only the first error line is compared, so further lines may follow it.
        Assert.Equal("statuefall: --player needs one of: idle, sensible", Lines(result.Errors)[0]);
    }

    [Fact]
    public void Without_a_scene_the_run_opens_the_main_menu_and_verbose_shows_every_log_line_on_standard_error()
    {
        var result = DesktopProgram.Run(null, Long, "--headless", "--seconds", "1", "--verbose", "--data-dir", Data);
        Assert.True(result.ExitCode == 0, result.ToString());
        // With no --level given, seconds follows the scene name directly; a level field between
        // them would fail the match.
        Assert.Matches(@"^scene=MainMenu seconds=", Assert.Single(Lines(result.Output)));
        // The first test asserts that this kind of line is absent from standard error without
        // --verbose; here it must be present.
        Assert.Contains("Scene 'MainMenu' loaded.", result.Errors);
        // The main menu keeps the log on for a verbose run.
        Assert.Contains("Safe area: ", result.Errors);
    }

    /// <summary>Stands for a file in the test's own folder.</summary>
    private const string AFile = "{a file}";

    /// <summary>
    /// Member data is static and is read without a test instance, so the per-case folder is not
    /// known yet. The rows carry the AFile marker instead, and the test puts the real path in. Each
    /// row holds the arguments, the code expected after error= and a part of the message.
    /// </summary>
    public static TheoryData<string[], string, string> Refused()
    {
        string file = AFile;
        return new TheoryData<string[], string, string>
        {
            { new[] { "--level", "NoSuchLevel" }, "unknown-level", "there is no level called 'NoSuchLevel'" },
            { new[] { "--level", "../x" }, "unknown-level", "there is no level called '../x'" },
            { new[] { "--level", "Level1/../../content/Levels/Level1" }, "unknown-level", "no level called" },
            { new[] { "--scene", "NoSuchScene" }, "unknown-scene", "there is no scene called 'NoSuchScene'" },
            { new[] { "--scene", "../Levels/Level1" }, "unknown-scene", "no scene called" },
            { new[] { "--data-dir", file }, "data-dir", "is a file, not a folder" },
            { new[] { "--data-dir", Path.Combine(file, "inside") }, "data-dir", "cannot be created" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_that_cannot_be_carried_out_exits_2_with_one_clear_line(string[] args, string error, string message)
    {
        // Rows that bring their own --data-dir must not get a second one, and for them the check
        // at the end on Data would prove nothing.
        bool ownDataDir = !args.Contains("--data-dir");
        string file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");
        var all = new List<string> { "--headless", "--seconds", "1" };
        // Replace works inside an argument too, so "{a file}/inside" becomes a path below the
        // regular file a-file, where no folder can be created.
        all.AddRange(args.Select(a => a.Replace(AFile, file)));
        if (ownDataDir) all.AddRange(new[] { "--data-dir", Data });

        var result = DesktopProgram.Run(null, Long, all.ToArray());

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.EndsWith("error=" + error, Assert.Single(Lines(result.Output)));
        Assert.Contains(message, Assert.Single(Lines(result.Errors)));
        if (ownDataDir) Assert.False(Directory.Exists(Data), "a refused run made the data folder");
    }

    [Theory]
    [InlineData("--scene --headless", "--scene needs a value (NAME), not the option '--headless'")]
    [InlineData("--headless --level", "--level needs a value (NAME)")]
    [InlineData("--headless --seconds soon", "--seconds needs a number of seconds")]
    [InlineData("--headless --frames 3 --screenshot x.png", "--frames and --screenshot belong to the window, not to --headless")]
    [InlineData("--headless --fast", "unknown option '--fast'")]
    public void An_option_without_its_value_or_unknown_is_refused_with_exit_2(string args, string message)
    {
        // The row is split at single spaces, so no argument in these cases can contain one.
        var result = DesktopProgram.Run(null, Long, args.Split(' '));
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Equal("statuefall: " + message, Lines(result.Errors)[0]);
        Assert.Equal("error=usage", Assert.Single(Lines(result.Output)));
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_exit_2_before_it_is_touched()
    {
        // Neither --headless nor a display is given, so the run takes the path that would open a
        // window.
        var result = DesktopProgram.Run(null, Long, "--data-dir", Data);
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("there is no display to open the window on", Assert.Single(Lines(result.Errors)));
        Assert.False(Directory.Exists(Data));
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--list")]
    public void A_missing_content_folder_stops_the_program_with_its_message(string mode)
    {
        // The folder exists but is empty, so the refusal has to come from what it holds and not
        // from a missing path.
        string empty = Path.Combine(folder, "not-content");
        Directory.CreateDirectory(empty);
        var result = DesktopProgram.Run(null, Long, new Dictionary<string, string?> { ["STATUEFALL_CONTENT"] = empty },
            mode, "--data-dir", Data);

        Assert.True(result.ExitCode == ExitCodes.Content, result.ToString());
        Assert.Contains($"STATUEFALL_CONTENT names '{empty}', which is not the game's content folder", result.Errors);
        // The summary line belongs to the headless run, so standard output is not checked for
        // --list.
        if (mode == "--headless") Assert.Equal("error=content", Assert.Single(Lines(result.Output)));
    }

    [Fact]
    public void A_content_file_the_scene_needs_that_is_missing_stops_the_program_with_its_name()
    {
        string content = Path.Combine(folder, "content");
        // The test deletes a file next, so it works on a copy and leaves the repository's content
        // whole.
        FolderCopy.Copy(Path.Combine(DesktopProgram.RepositoryRoot(), "content"), content);
        File.Delete(Path.Combine(content, "Levels", "Level1.json"));

        var result = DesktopProgram.Run(null, Long, new Dictionary<string, string?> { ["STATUEFALL_CONTENT"] = content },
            "--headless", "--scene", "Game", "--seconds", "30", "--data-dir", Data);

        Assert.True(result.ExitCode == ExitCodes.Content, result.ToString());
        Assert.Contains("Levels/Level1", result.Errors);
        // The scene is still named ahead of the error, unlike the bare error=content of a refused
        // content folder. No --level was passed, yet the missing file is Level1's.
        Assert.Matches(@"^scene=Game .* error=content$", Assert.Single(Lines(result.Output)));
    }

    [Fact]
    public void List_prints_the_scenes_with_the_first_one_first_and_the_levels()
    {
        var result = DesktopProgram.Run(null, Long, "--list");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.StartsWith("scenes:\n  MainMenu\n", result.Output);
        var lines = Lines(result.Output);
        int levels = Array.IndexOf(lines, "levels:");
        // IndexOf gives -1 when the heading is missing. A value above 1 also leaves room for the
        // "scenes:" heading at 0 and at least one scene before it, so the two slices below split
        // scenes from levels.
        Assert.True(levels > 1, result.Output);
        Assert.Contains("  WindowTest", lines[..levels]);
        Assert.Contains("  Level1", lines[levels..]);
        Assert.Contains("  Duel", lines[levels..]);
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_runs_without_saving_and_says_so()
    {
        var first = new FileSettingsStore(Path.Combine(Data, DataFolder.SettingsFileName));
        first.SetString("campaign0", "{\"level\":3}");
        first.Save();
        // Taken before the second copy starts, to show afterwards that the file kept its exact
        // text.
        string before = File.ReadAllText(first.FilePath);

        using (var held = DataFolder.TryLock(Data)) // the first copy of the game, still running
        {
            // Without the lock in the test's own hands, the run below would have nothing to
            // collide with.
            Assert.NotNull(held);
            var second = DesktopProgram.Run(null, Long, "--headless", "--scene", "Game", "--seconds", "2", "--data-dir", Data);
            Assert.True(second.ExitCode == ExitCodes.NotSaved, second.ToString());
            Assert.Contains(" saved=no", Assert.Single(Lines(second.Output)));
            Assert.Contains("is in use by another copy of the game", second.Errors);
            Assert.Equal(before, File.ReadAllText(first.FilePath));
            // A save over the existing settings leaves a backup, as the last run below shows, so
            // its absence here is a second sign that nothing was written.
            Assert.False(File.Exists(first.BackupPath));
        }

        // The same command once the lock is released: it now exits with 0 and leaves the backup,
        // which ties the earlier refusal to save to the lock alone.
        var alone = DesktopProgram.Run(null, Long, "--headless", "--scene", "Game", "--seconds", "2", "--data-dir", Data);
        Assert.True(alone.ExitCode == 0, alone.ToString());
        Assert.True(File.Exists(first.BackupPath));
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_stops_the_run_and_the_settings_are_saved_as_on_closing(int signal, string name)
    {
        // The huge --seconds keeps the run from ending by itself before the signal arrives.
        using var running = DesktopProgram.Running.Start(null, null,
            "--headless", "--scene", "FigureDemo", "--seconds", "100000", "--data-dir", Data);
        WaitForLog(running, "Scene 'FigureDemo' loaded.");

        running.Signal(signal);
        var result = running.Wait(Long);

        // The shell's convention for a process ended by a signal: 15 gives 143 and 1 gives 129.
        Assert.True(result.ExitCode == 128 + signal, result.ToString());
        Assert.Matches(new Regex($"^scene=FigureDemo seconds=.* saved=yes interrupted={name}$"), Assert.Single(Lines(result.Output)));
        Assert.True(File.Exists(Path.Combine(Data, DataFolder.SettingsFileName)));
    }

    [Fact]
    public void A_signal_closes_the_window_and_the_settings_are_saved()
    {
        // Declared before the program, so it is disposed after it: using variables are released in
        // reverse order, and the window never outlives its display.
        using var display = new VirtualDisplay();
        using var running = DesktopProgram.Running.Start(display.Name, null, "--scene", "WindowTest", "--data-dir", Data);
        WaitForLog(running, "Scene 'WindowTest' loaded.");

        running.Signal(15);
        var result = running.Wait(Long);

        Assert.True(result.ExitCode == 143, result.ToString());
        Assert.True(File.Exists(Path.Combine(Data, DataFolder.SettingsFileName)));
    }

    /// <summary>Waits until the program's log file in the data folder holds a line.</summary>
    private void WaitForLog(DesktopProgram.Running running, string line)
    {
        string log = Path.Combine(Data, DataFolder.LogFileName);
        var deadline = DateTime.UtcNow + Long;
        while (DateTime.UtcNow < deadline)
        {
            // Checked on every round, so a program that dies early fails the test at once with its
            // own result, not after the full time limit.
            if (running.HasExited) Assert.Fail("The program ended before: " + running.Wait(Long));
            try
            {
                // The program still has the log open for writing, so the reader must share both
                // reading and writing. The whole file is read again each round.
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                if (reader.ReadToEnd().Contains(line)) return;
            }
            catch (IOException) { }
            // Reached when the line is not there yet or when opening failed; a log file or data
            // folder that does not exist yet raises an IOException subtype, which counts as not
            // ready.
            Thread.Sleep(50);
        }
        Assert.Fail($"The log never showed \"{line}\".");
    }
}
