/*
 * Checks the game's visual effects by counting pixels of given colours in pictures taken of the
 * running program. The fixture takes three pictures in its constructor, and xUnit shares that one
 * fixture among the tests, so they only read and can run in any order. Each test picks a region,
 * in world units through InBox or in pixels through InPixels, filters it with a colour predicate
 * and compares the count with a threshold. Change over time is judged by comparing the same region
 * in Strike and After.
 */
namespace Statuefall.Desktop.Tests;

/// <summary>
/// The effects demo in the real window a moment after the first bolt struck and again once it has gone, and
/// level 1 as it opens, with its clouds in the sky behind the start-of-level scroll.
/// </summary>
public sealed class EffectsCaptureFixture : SceneCapture
{
    public EffectsCaptureFixture() : base("effects")
    {
        Strike = Capture("EffectsDemo", 56, "strike.png");
        After = Capture("EffectsDemo", 100, "after.png");
        Level = Capture("Game", 20, "level1.png", "--level", "Level1");
    }

    public Shot Strike { get; }
    public Shot After { get; }
    public Shot Level { get; }
}

public sealed class EffectsWindowTests : IClassFixture<EffectsCaptureFixture>
{
    private readonly EffectsCaptureFixture run;

    public EffectsWindowTests(EffectsCaptureFixture run) => this.run = run;

    /// <summary>The pixels inside a world box of the demo (its camera at the origin shows 9 units of height) that match.</summary>
    private static List<(int X, int Y)> InBox(PngImage image, float x0, float y0, float x1, float y1, Func<byte, byte, byte, bool> match)
    {
        // World y grows upwards and picture rows grow downwards, so the top left corner pairs x0
        // with y1 and the bottom right pairs x1 with y0. Paired otherwise, the rows would run
        // backwards and nothing would be found.
        var (ax, ay) = SceneCapture.PixelOf(image, x0, y1, 9f);
        var (bx, by) = SceneCapture.PixelOf(image, x1, y0, 9f);
        return InPixels(image, ax, ay, bx, by, match);
    }

    private static List<(int X, int Y)> InPixels(PngImage image, int ax, int ay, int bx, int by, Func<byte, byte, byte, bool> match)
    {
        var found = new List<(int, int)>();
        // The box is clipped to the picture, and its right column and bottom row are left out; a
        // box wholly outside gives an empty list.
        for (int y = Math.Max(0, ay); y < Math.Min(image.Height, by); y++)
            for (int x = Math.Max(0, ax); x < Math.Min(image.Width, bx); x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) found.Add((x, y));
            }
        return found;
    }

    private static bool White(byte r, byte g, byte b) => r > 230 && g > 230 && b > 230;
    private static bool Dark(byte r, byte g, byte b) => r < 60 && g < 60 && b < 60;
    private static bool Blood(byte r, byte g, byte b) => r > 90 && r > g + 70 && r > b + 60;
    /// <summary>
    /// Looser than Blood, so that orange passes too: (240, 180, 60) leads green by 60, enough here
    /// but short of Blood's 70.
    /// </summary>
    private static bool Warm(byte r, byte g, byte b) => r > g + 40 && r > b + 40;

    [Fact]
    public void A_bolt_splits_the_sky_and_is_gone_once_its_second_has_passed()
    {
        var strike = run.Strike.Picture;
        var after = run.After.Picture;
        // Below the clouds, between the sky and the ground where the bolt comes down.
        int during = InBox(strike, 3f, -2.4f, 5.5f, 1.5f, White).Count;
        int later = InBox(after, 3f, -2.4f, 5.5f, 1.5f, White).Count;
        Assert.True(during > 300, $"no white core of a bolt ({during} pixels)");
        // Some white may remain, but less than a quarter: with 400 pixels during the strike, at
        // most 99 may be left.
        Assert.True(later < during / 4, $"the bolt is still as bright after its life ({later} against {during} pixels)");
        // Its glow: light blue beside the core, lighter than the sky.
        int glow = InBox(strike, 3f, -2.4f, 5.5f, 1.5f, (r, g, b) => b > 235 && r < 225 && r > 120).Count;
        Assert.True(glow > 100, $"the bolt has no glow ({glow} pixels)");
    }

    [Fact]
    public void A_crack_runs_across_the_ground_and_grows()
    {
        int early = InBox(run.Strike.Picture, -0.2f, -4.2f, 3.4f, -3.4f, Dark).Count;
        int later = InBox(run.After.Picture, -0.2f, -4.2f, 3.4f, -3.4f, Dark).Count;
        Assert.True(early > 40, $"no crack in the ground ({early} pixels)");
        // The margin of 20 keeps a few stray dark pixels from passing as growth: from 50, at least
        // 71 are needed.
        Assert.True(later > early + 20, $"the crack did not grow ({early} then {later} pixels)");
    }

    [Fact]
    public void Blood_splashes_on_the_soldier_and_stains_the_ground_at_his_feet()
    {
        var strike = run.Strike.Picture;
        int splash = InBox(strike, -3.6f, -2.4f, -2.4f, -1.4f, Blood).Count;
        Assert.True(splash > 60, $"no splash on his chest ({splash} pixels)");
        // The stain must show in both pictures, as it outlasts the moment of the hit; the splash
        // is asked for only in the first.
        foreach (var shot in new[] { strike, run.After.Picture })
        {
            int stain = InBox(shot, -3.7f, -3.45f, -2.3f, -3.1f, Blood).Count;
            Assert.True(stain > 100, $"no stain at his feet ({stain} pixels)");
        }
    }

    [Fact]
    public void Numbers_pop_over_the_soldier_in_the_colours_of_their_kinds()
    {
        int warm = InBox(run.Strike.Picture, -4.5f, -1f, -1f, 0.8f, Warm).Count;
        Assert.True(warm > 60, $"no red or orange numbers over the soldier ({warm} pixels)");
        // Green must lead both other channels by more than 60, so white and yellow digits don't
        // count: (90, 200, 80) passes, (220, 210, 60) fails.
        int green = InBox(run.After.Picture, -4.5f, -1f, -1f, 0.8f, (r, g, b) => g > 180 && g > r + 60 && g > b + 60).Count;
        Assert.True(green > 40, $"no green heal number ({green} pixels)");
    }

    [Fact]
    public void Clouds_drift_left_across_the_demo_sky()
    {
        var before = InBox(run.Strike.Picture, -8f, 2.3f, -4f, 4.5f, White);
        var later = InBox(run.After.Picture, -8f, 2.3f, -4f, 4.5f, White);
        Assert.True(before.Count > 1000, $"no cloud in the sky ({before.Count} pixels)");
        // The mean column of the white pixels stands for the cloud's place, so a drift to the left
        // comes out negative.
        double shift = later.Average(p => p.X) - before.Average(p => p.X);
        Assert.True(shift < -15, $"the cloud did not drift left ({shift:0.0} pixels)");
    }

    [Fact]
    public void Level_one_opens_with_clouds_in_its_sky()
    {
        var image = run.Level.Picture;
        // The scroll's dimming makes the clouds grey: even channels, far from the blue of the sky.
        static bool Cloud(byte r, byte g, byte b) => r > 110 && r < 200 && Math.Abs(r - b) < 12 && Math.Abs(r - g) < 12;
        // These regions are in picture pixels, not world units, because InBox holds only for the
        // demo's camera; they depend on the window's size and the scroll's place.
        int left = InPixels(image, 0, 70, 300, 260, Cloud).Count;
        int right = InPixels(image, 980, 0, 1190, 120, Cloud).Count;
        Assert.True(left > 2000, $"no cloud left of the scroll ({left} pixels)");
        Assert.True(right > 1000, $"no cloud over the sun ({right} pixels)");
    }
}
