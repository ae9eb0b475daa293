namespace Statuefall.Desktop.Tests;

/// <summary>The trial level in the real window, twenty seconds in, when both armies have met.</summary>
public sealed class TrialCaptureFixture : SceneCapture
{
    public TrialCaptureFixture() : base("trial") => Run = Capture("Game", 1200, "trial.png", "--level", "Trial", "--seed", "1");

    public Shot Run { get; }
}

public sealed class TrialLevelTests : IClassFixture<TrialCaptureFixture>
{
    private readonly TrialCaptureFixture run;

    public TrialLevelTests(TrialCaptureFixture run) => this.run = run;

    /// <summary>How many pixels of the picture have exactly this colour (the figures' flat fills; the scenery has none of them).</summary>
    private static int Count(PngImage image, string hex)
    {
        int r = Convert.ToInt32(hex.Substring(1, 2), 16), g = Convert.ToInt32(hex.Substring(3, 2), 16), b = Convert.ToInt32(hex.Substring(5, 2), 16);
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (pr, pg, pb, _) = image[x, y];
                if (pr == r && pg == g && pb == b) n++;
            }
        return n;
    }

    [Theory]
    [InlineData("#B59C86", 2000, "the giants' hide")]
    [InlineData("#9FB07A", 100, "the minions' skin")]
    [InlineData("#F4F1E6", 100, "the healers' mantle")]
    [InlineData("#E4E2DC", 40, "the casters' beard")]
    public void The_new_kinds_fight_on_the_trial_field(string colour, int least, string what)
    {
        int seen = Count(run.Run.Picture, colour);
        Assert.True(seen >= least, $"{what} ({colour}) covers {seen} pixels, fewer than {least}");
    }
}

/// <summary>The trial level run headless by the program, as a whole match.</summary>
public sealed class TrialHeadlessTests
{
    [Fact]
    public void A_headless_trial_ends_with_an_outcome_within_four_minutes()
    {
        string data = Path.Combine(Path.GetTempPath(), "statuefall-trial-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(180),
                "--headless", "--scene", "Game", "--level", "Trial", "--seconds", "240", "--seed", "1", "--data-dir", data);
            Assert.True(result.ExitCode == 0, result.ToString());
            string line = result.Output.Trim().Split('\n')[^1];
            Assert.Matches(@"^scene=Game level=Trial seconds=[0-9.]+ frames=[0-9]+ outcome=(win|loss) saved=yes", line);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
