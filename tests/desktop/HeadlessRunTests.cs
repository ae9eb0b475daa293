namespace Statuefall.Desktop.Tests;

/// <summary>The program's headless mode: a whole match with nobody at the controls, run as fast as it goes.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void An_idle_player_loses_level_one_and_the_summary_line_says_so()
    {
        string data = Path.Combine(Path.GetTempPath(), "statuefall-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(180),
                "--headless", "--scene", "Game", "--level", "Level1", "--seconds", "400", "--seed", "3", "--data-dir", data);
            Assert.True(result.ExitCode == 0, result.ToString());
            string line = result.Output.Trim().Split('\n')[^1];
            Assert.StartsWith("scene=Game seconds=", line);
            Assert.Contains(" frames=", line);
            Assert.EndsWith(" outcome=loss", line);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Seeded matches end as they did before the headless run stopped drawing and the battle was sped up: the
    /// same outcome, within a second or two of the same time (the figures are those of the run before, taken once
    /// the sound's and the effects' random choices stopped drawing on the game's, so that the sounds there are and
    /// how the effects look change no match, and again once the sword fighter's leap landed its blow and the
    /// miner's blow stopped throwing men across the field).
    /// </summary>
    [Theory]
    [InlineData("idle", 1, "loss", 77.98)]
    [InlineData("idle", 2, "loss", 78.07)]
    [InlineData("sensible", 1, "win", 99.52)]
    [InlineData("sensible", 3, "win", 100.28)]
    public void Seeded_headless_matches_keep_their_outcome(string player, int seed, string outcome, double seconds)
    {
        string data = Path.Combine(Path.GetTempPath(), "statuefall-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(180),
                "--headless", "--scene", "Game", "--level", "Level1", "--player", player, "--seconds", "1200",
                "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);
            Assert.True(result.ExitCode == 0, result.ToString());
            string line = result.Output.Trim().Split('\n')[^1];
            Assert.EndsWith(" outcome=" + outcome, line);
            var match = System.Text.RegularExpressions.Regex.Match(line, @"seconds=([0-9.]+)");
            Assert.True(match.Success, line);
            double took = double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(took, seconds - 2.0, seconds + 2.0);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void An_unknown_player_is_refused()
    {
        var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(60), "--headless", "--player", "reckless", "--seconds", "1");
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("--player", result.Output + result.ToString());
    }

    [Fact]
    public void An_unknown_scene_is_reported_not_run()
    {
        var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(60), "--headless", "--scene", "Nowhere", "--seconds", "1");
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("scene=Nowhere", result.Output);
    }
}
