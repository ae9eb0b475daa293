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

    [Fact]
    public void An_unknown_scene_is_reported_not_run()
    {
        var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(60), "--headless", "--scene", "Nowhere", "--seconds", "1");
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("scene=Nowhere", result.Output);
    }
}
