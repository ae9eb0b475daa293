namespace Statuefall.Desktop.Tests;

/// <summary>One run of the real window in capture mode on the test scene, shared by the checks below.</summary>
public sealed class CaptureFixture : SceneCapture
{
    public CaptureFixture() : base("window") => Run = Capture("WindowTest", 3, "shot.png");

    public Shot Run { get; }
}

public sealed class WindowCaptureTests : IClassFixture<CaptureFixture>
{
    private readonly CaptureFixture run;

    public WindowCaptureTests(CaptureFixture run) => this.run = run;

    private PngImage Image => run.Run.Picture;

    /// <summary>The pixel (column, row from the top) that a world point lands on: the camera at the origin shows 10 units of height.</summary>
    private (int X, int Y) PixelOf(float x, float y) => SceneCapture.PixelOf(Image, x, y, 10f);

    [Fact]
    public void Capture_mode_writes_a_picture_of_the_starting_window_and_exits_cleanly()
    {
        Assert.Equal(1280, Image.Width);
        Assert.Equal(720, Image.Height);
        // Leaving the window saves the settings.
        Assert.True(File.Exists(Path.Combine(run.DataDir, "settings.json")), run.Run.Result.ToString());
    }

    [Theory]
    [InlineData(-4f, -1f, "#2E8B57")]    // the field, on the back layer
    [InlineData(-0.2f, 0f, "#E02020")]   // a later layer in front of a smaller z
    [InlineData(1.25f, 0f, "#2040E0")]
    [InlineData(0.5f, -3.5f, "#8A2BE2")] // same layer and order: the smaller z in front
    [InlineData(-0.5f, -3.5f, "#FF8C00")]
    [InlineData(4f, 2f, "#FFD700")]      // a circle
    [InlineData(5.85f, 2f, "#FFA500")]   // the ring round it
    [InlineData(4f, 3.85f, "#FFA500")]
    [InlineData(3.5f, -3.5f, "#00CED1")] // both arms of a concave polygon
    [InlineData(3.5f, -2f, "#00CED1")]
    [InlineData(5f, -2f, "#202830")]     // and its notch, showing the background
    [InlineData(-4f, 4f, "#F0F0F0")]     // a thick line through its middle point
    [InlineData(-8f, -2.45f, "#3050B0")] // a mirrored sprite: the banner flies left of its pole
    [InlineData(-7f, -2.45f, "#202830")]
    [InlineData(7.5f, -4.5f, "#202830")] // the camera's background colour
    public void Shapes_are_drawn_in_their_colours_at_their_places(float x, float y, string hex)
    {
        var (px, py) = PixelOf(x, y);
        var (r, g, b, _) = Image[px, py];
        int er = Convert.ToInt32(hex.Substring(1, 2), 16), eg = Convert.ToInt32(hex.Substring(3, 2), 16), eb = Convert.ToInt32(hex.Substring(5, 2), 16);
        Assert.True(Math.Abs(r - er) <= 3 && Math.Abs(g - eg) <= 3 && Math.Abs(b - eb) <= 3,
            $"at world ({x}, {y}) = pixel ({px}, {py}) expected {hex}, found #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void World_text_is_drawn_with_the_font_where_its_object_stands()
    {
        // "Statuefall", one unit tall, centred on (0, 2.5): white letters inside its box, none outside.
        var (cx, cy) = PixelOf(0f, 2.5f);
        int ppu = Image.Height / 10;
        int inside = CountWhite(cx - 3 * ppu, cy - ppu / 2, cx + 3 * ppu, cy + ppu / 2);
        int left = CountWhite(cx - 6 * ppu, cy - ppu / 2, cx - 4 * ppu, cy + ppu / 2);
        Assert.True(inside > ppu * ppu / 4, $"only {inside} white pixels in the label's box");
        Assert.Equal(0, left);
    }

    private int CountWhite(int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Image.Width, x1); x++)
            {
                var (r, g, b, _) = Image[x, y];
                if (r > 230 && g > 230 && b > 230) n++;
            }
        return n;
    }
}

public sealed class ProgramModeTests
{
    [Fact]
    public void Headless_mode_runs_without_any_display()
    {
        var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(60), "--headless", "--scene", "WindowTest", "--seconds", "1");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("scene=WindowTest seconds=1.00 frames=60", result.Output);
    }

    [Fact]
    public void Capture_mode_fails_for_a_scene_that_does_not_exist()
    {
        using var display = new VirtualDisplay();
        string shot = Path.Combine(Path.GetTempPath(), "statuefall-missing-" + Guid.NewGuid().ToString("N") + ".png");
        string data = Path.Combine(Path.GetTempPath(), "statuefall-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = DesktopProgram.Run(display.Name, TimeSpan.FromSeconds(120),
                "--scene", "NoSuchScene", "--frames", "2", "--screenshot", shot, "--data-dir", data);
            Assert.Equal(2, result.ExitCode);
            Assert.Contains("no scene called 'NoSuchScene'", result.Errors);
            Assert.False(File.Exists(shot));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "3")]
    [InlineData("--screenshot", "x.png")]
    public void Frames_and_screenshot_go_together(string option, string value)
    {
        var result = DesktopProgram.Run(null, TimeSpan.FromSeconds(60), option, value);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--frames and --screenshot go together", result.Errors);
    }
}
