/*
 * Checks the Trial level in two separate ways: by the colours in a drawn frame and by the closing
 * report of a headless match. The fixture draws its picture once, and xUnit hands that same
 * instance to each colour case, so the cases only read it. The headless test shares nothing with
 * them and uses its own data folder.
 */
namespace Statuefall.Desktop.Tests;

/// <summary>The trial level drawn in the real window twenty seconds in, when both armies have met.</summary>
public sealed class TrialCaptureFixture : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "statuefall-trial-" + Guid.NewGuid().ToString("N"));

    public TrialCaptureFixture()
    {
        Directory.CreateDirectory(folder);
        // The predicate accepts frame 1200 alone, so one picture is kept.
        Picture = DrawnLevel.At("Trial", 1, 1200, frame => frame == 1200, folder, "trial.png").Picture!;
    }

    public PngImage Picture { get; }

    public void Dispose()
    {
        // A folder that is still in use must not fail tests that have passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class TrialLevelTests : IClassFixture<TrialCaptureFixture>
{
    private readonly TrialCaptureFixture run;

    public TrialLevelTests(TrialCaptureFixture run) => this.run = run;

    /// <summary>
    /// The minimum is inclusive: 2000 hide pixels pass, 1999 fail.
    /// </summary>
    [Theory]
    [InlineData("#B59C86", 2000, "the giants' hide")]
    [InlineData("#9FB07A", 100, "the minions' skin")]
    [InlineData("#F4F1E6", 100, "the healers' mantle")]
    [InlineData("#E4E2DC", 40, "the casters' beard")]
    public void The_new_kinds_fight_on_the_trial_field(string colour, int least, string what)
    {
        int seen = run.Picture.Count(colour);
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
            // Trim drops the final newline; otherwise the last piece would be empty.
            string line = result.Output.Trim().Split('\n')[^1];
            Assert.Matches(@"^scene=Game level=Trial seconds=[0-9.]+ frames=[0-9]+ outcome=(win|loss) saved=yes", line);
        }
        finally
        {
            // Deleting a folder that was never created would throw and hide the real failure.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
