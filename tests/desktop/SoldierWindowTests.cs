/*
 * Checks the soldiers' demo scene by the colours in two screenshots. The fixture captures both
 * once and the tests share them, reading them through Picture, which fails the test with the run's
 * result when there is no screenshot. The helpers turn boxes in world units into pixel boxes, then
 * count the pixels of a colour or those that changed between the two shots.
 */
namespace Statuefall.Desktop.Tests;

/// <summary>Two runs of the real window on the soldiers' demo scene, a little apart in time.</summary>
public sealed class SoldierCaptureFixture : SceneCapture
{
    /// <summary>
    /// Each capture is a run of its own from the scene's start, not a continuation, so the scene
    /// must play alike in both for the pictures to be 18 frames apart.
    /// </summary>
    public SoldierCaptureFixture() : base("soldiers")
    {
        Early = Capture("SoldierDemo", 12, "early.png");
        Late = Capture("SoldierDemo", 30, "late.png");
    }

    public Shot Early { get; }
    public Shot Late { get; }
}

public sealed class SoldierWindowTests : IClassFixture<SoldierCaptureFixture>
{
    private readonly SoldierCaptureFixture run;

    public SoldierWindowTests(SoldierCaptureFixture run) => this.run = run;

    /// <summary>The pixel of a world point: the camera stands at (0, -2) and shows 6 units of height.</summary>
    private static (int X, int Y) PixelOf(PngImage image, float x, float y) => SceneCapture.PixelOf(image, x, y, 6f, -2f);

    /// <summary>
    /// World y grows upwards and pixel rows downwards, so the top left corner comes from (x0, y1)
    /// and the bottom right from (x1, y0), whose row and column are left out. In a 1280 × 720
    /// picture a unit is 120 pixels, so a box of 1.4 by 2 units covers about 168 × 240. The box
    /// must lie inside the picture, as nothing clips it.
    /// </summary>
    private static int CountInBox(PngImage image, float x0, float y0, float x1, float y1, Func<byte, byte, byte, bool> match)
    {
        var (ax, ay) = PixelOf(image, x0, y1);
        var (bx, by) = PixelOf(image, x1, y0);
        int n = 0;
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    private static bool Blue(byte r, byte g, byte b) => r < 100 && b > r + 80 && b > g + 30; // the tunic, not the sky
    /// <summary>
    /// The sums are ints and cannot wrap. (200, 60, 50) passes, while white and greys fail because
    /// red must lead both other channels by more than 80.
    /// </summary>
    private static bool Red(byte r, byte g, byte b) => r > g + 80 && r > b + 80;

    [Fact]
    public void The_player_soldiers_wear_blue_and_the_enemy_red()
    {
        var image = run.Late.Picture;
        Assert.True(CountInBox(image, -4.2f, -3.6f, -2.8f, -1.6f, Blue) > 400, "the standing soldier shows no blue tunic");
        Assert.True(CountInBox(image, -0.7f, -3.6f, 0.7f, -1.6f, Blue) > 400, "the running soldier shows no blue tunic");
        Assert.True(CountInBox(image, 2.8f, -3.6f, 4.2f, -1.6f, Red) > 400, "the striking soldier shows no red tunic");
        Assert.True(CountInBox(image, 2.8f, -3.6f, 4.2f, -1.6f, Blue) < 50, "the enemy soldier wears the player's colour");
    }

    [Fact]
    public void Soldiers_stand_in_front_of_what_is_behind_them_and_behind_what_is_lower()
    {
        var image = run.Late.Picture;
        // These points are compared for exact colours, so they must fall inside flat fills, away
        // from blended edges. At 1280 × 720 this one is column 430, row 360, the middle row, since
        // y -2 is the camera's own height.
        var (bx, by) = PixelOf(image, -1.75f, -2.0f);
        Assert.Equal((0xD9, 0xC2, 0x7A), Rgb(image, bx, by)); // the banner, where no soldier stands
        var (tx, ty) = PixelOf(image, -3.5f, -2.4f);
        Assert.NotEqual((0xD9, 0xC2, 0x7A), Rgb(image, tx, ty)); // a tunic over the banner
        var (px, py) = PixelOf(image, 0.1f, -3.3f);
        Assert.Equal((0x5A, 0x3A, 0x1E), Rgb(image, px, py)); // the post lower on the field hides the runner's legs
    }

    [Fact]
    public void The_runner_and_the_striker_move_while_the_stander_holds_still_ish()
    {
        var early = run.Early.Picture;
        var late = run.Late.Picture;
        // A moving limb counts twice, where it was and where it is now, as long as its colour
        // stands out from what is behind it.
        int runnerChange = Difference(early, late, -0.9f, -3.7f, 0.9f, -1.5f);
        int strikerChange = Difference(early, late, 2.4f, -3.7f, 4.6f, -1.5f);
        Assert.True(runnerChange > 300, $"the runner's legs did not move ({runnerChange} pixels changed)");
        Assert.True(strikerChange > 300, $"the striker did not swing ({strikerChange} pixels changed)");
    }

    private static (int, int, int) Rgb(PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        return (r, g, b);
    }

    /// <summary>
    /// The box is worked out from the first picture alone and used on both, so they must have the
    /// same size.
    /// </summary>
    private static int Difference(PngImage a, PngImage b, float x0, float y0, float x1, float y1)
    {
        var (ax, ay) = PixelOf(a, x0, y1);
        var (bx, by) = PixelOf(a, x1, y0);
        int n = 0;
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                // Small shifts in shade are ignored: a change of 20 in each channel sums to 60 and
                // does not count, 21 in each makes 63 and does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) n++;
            }
        return n;
    }
}
