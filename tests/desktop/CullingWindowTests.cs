using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// The window leaves out what is off screen before it reaches the library, and that never loses a pixel: frames
/// of a full-army battle, with the camera at the left end, the middle and the right end of the field, drawn once
/// culled and once with every command, are the same picture pixel for pixel, and the culled ones did leave
/// commands out.
/// </summary>
public sealed class CullingWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "statuefall-culling-" + Guid.NewGuid().ToString("N"));

    public CullingWindowTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void Culled_and_unculled_frames_of_a_battle_are_the_same_picture()
    {
        using var display = new VirtualDisplay();
        using var window = OpenOn(display);
        using var host = new HeadlessHost(new HostOptions { Seed = 2 });
        Screen.Set(window.Width, window.Height, 96f);
        GameBoot.Register(host.Engine);
        var game = FullArmyMatch.Start(host, "Level1");
        Assert.NotNull(game);

        int compared = 0, culled = 0, shown = 0;
        double start = Time.SinceSceneLoad;
        foreach (float moment in new[] { 4f, 14f })
        {
            while (Time.SinceSceneLoad - start < moment) host.Step(1);
            foreach (float place in new[] { float.MinValue, 0f, float.MaxValue })
            {
                // From the middle of the field: the left end, the middle and the right end (the range clamps it).
                game!.SetCameraPosition(place == 0f ? (game.cameraBounds.Min.X + game.cameraBounds.Max.X) * 0.5f : place, 1f);
                host.Step(1);
                var withCulling = Shot(window, host.Engine, true, $"culled-{compared}.png");
                culled += window.Drawer.Culled;
                shown += window.Drawer.Commands - window.Drawer.Culled;
                var withEverything = Shot(window, host.Engine, false, $"whole-{compared}.png");
                Assert.Equal(0, window.Drawer.Culled);
                AssertSamePicture(withEverything, withCulling, $"moment {moment} s, camera at {Camera.Main!.Transform.Position.X}");
                compared++;
            }
        }
        Assert.True(culled > 0, "nothing was left out: the frames did not test the culling");
        Assert.True(shown > 0, "nothing was drawn");
    }

    /// <summary>The drawing window of this process, opened on a display of its own.</summary>
    internal static DrawingWindow OpenOn(VirtualDisplay display)
    {
        // The library reads the display from the process's own environment (which the runtime's copy does not
        // reach) when the window opens; the variable is put back at once.
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetEnv("DISPLAY", display.Name, 1);
        try { return DrawingWindow.Open() ?? throw new InvalidOperationException("The window could not be opened on " + display.Name); }
        finally
        {
            if (previous != null) SetEnv("DISPLAY", previous, 1);
            else UnsetEnv("DISPLAY");
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    private PngImage Shot(DrawingWindow window, Engine engine, bool culls, string name) => Shot(window, engine, culls, folder, name);

    /// <summary>The engine's present frame drawn into the window and read back from a picture in the folder.</summary>
    internal static PngImage Shot(DrawingWindow window, Engine engine, bool culls, string folder, string name)
    {
        string file = Path.Combine(folder, name);
        window.Drawer.Culls = culls;
        window.BeginFrame();
        window.Draw(engine);
        bool saved = DrawingWindow.Save(file);
        DrawingWindow.EndFrame();
        Assert.True(saved && File.Exists(file), "the frame could not be saved to " + file);
        return PngImage.Read(file);
    }

    private static void AssertSamePicture(PngImage expected, PngImage actual, string what)
    {
        Assert.Equal(expected.Width, actual.Width);
        Assert.Equal(expected.Height, actual.Height);
        int differing = 0;
        (int X, int Y) first = (-1, -1);
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
                if (expected[x, y] != actual[x, y])
                {
                    if (differing++ == 0) first = (x, y);
                }
        Assert.True(differing == 0, $"{what}: {differing} pixels differ, the first at {first}");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
