namespace Statuefall.Desktop.Tests;

/// <summary>One run of the real window on the figure demo scene, shared by the checks below.</summary>
public sealed class FigureCaptureFixture : SceneCapture
{
    public FigureCaptureFixture() : base("figures") => Run = Capture("FigureDemo", 3, "figures.png");

    public Shot Run { get; }
}

public sealed class FigureWindowTests : IClassFixture<FigureCaptureFixture>
{
    private readonly FigureCaptureFixture run;

    public FigureWindowTests(FigureCaptureFixture run) => this.run = run;

    private PngImage Image => run.Run.Picture;

    /// <summary>The pixel (column, row from the top) of a world point: the camera at the origin shows 10 units of height.</summary>
    private (int X, int Y) PixelOf(float x, float y) => SceneCapture.PixelOf(Image, x, y, 10f);

    // The same points as the headless check of the scene: frozen figures only, so the frame count does not matter.
    [Theory]
    [InlineData(-6f, -1.17f, "#E8C8A0")]       // a head: the figure stands the right way up
    [InlineData(-6f, -2.1f, "#3A6EA5")]        // its tunic
    [InlineData(-5.8836f, -2.0097f, "#E8C8A0")] // its front arm over the tunic: slots in draw order
    [InlineData(-2.5f, -2.1f, "#B03030")]      // another skin
    [InlineData(-4.1132f, -2.3795f, "#D8B040")] // a mirrored figure holds its sword on its left
    [InlineData(-0.8868f, -2.3795f, "#202830")] // and nothing on its right
    [InlineData(-0.85f, 2.2f, "#3A6EA5")]      // of an overlapping pair, the nearer (smaller z) in front
    [InlineData(-1.1f, 2.2f, "#B03030")]
    [InlineData(0f, -4.6f, "#4A6A3A")]         // the ground behind them
    public void Figures_are_drawn_in_their_colours_at_their_places(float x, float y, string hex)
    {
        var (px, py) = PixelOf(x, y);
        var (r, g, b, _) = Image[px, py];
        int er = Convert.ToInt32(hex.Substring(1, 2), 16), eg = Convert.ToInt32(hex.Substring(3, 2), 16), eb = Convert.ToInt32(hex.Substring(5, 2), 16);
        Assert.True(Math.Abs(r - er) <= 3 && Math.Abs(g - eg) <= 3 && Math.Abs(b - eb) <= 3,
            $"at world ({x}, {y}) = pixel ({px}, {py}) expected {hex}, found #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void A_thick_limb_is_drawn_with_round_ends()
    {
        // The guard's back shin ends at its foot; a round end reaches past the bone's tip, beyond a square end's corners.
        // The foot: the hip at 1, the thigh 0.5 at -95°, the shin 0.5 on; the figure at (-6, -4.2), scale 1.5.
        float angle = -95f * MathF.PI / 180f;
        float footX = -6f + 1.5f * MathF.Cos(angle);
        float footY = -4.2f + 1.5f * (1f + MathF.Sin(angle));
        // Half the shin's width (0.11) past the tip along the bone lies in the outline's round end (0.065 across
        // the 0.045 of the fill); a square end would leave the shadow over the ground there.
        var (px, py) = PixelOf(footX + 1.5f * 0.055f * MathF.Cos(angle), footY + 1.5f * 0.055f * MathF.Sin(angle));
        var (r, g, b, _) = Image[px, py];
        Assert.True(Math.Abs(r - 0x1E) <= 3 && Math.Abs(g - 0x18) <= 3 && Math.Abs(b - 0x12) <= 3,
            $"the end of the shin at pixel ({px}, {py}) is #{r:X2}{g:X2}{b:X2}, not the outline's #1E1812");
    }
}
