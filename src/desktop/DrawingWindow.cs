using Raylib_cs;
using Statuefall.Platform;

namespace Statuefall.Desktop;

/// <summary>
/// A window like the game's (same size, multisampling and font) opened outside the game's own loop, to draw the
/// frames of an engine that someone else runs: the benchmark measures the window's frames with it and the drawing
/// tests compare frames through it. Frames are not held to 60 a second.
/// </summary>
public sealed class DrawingWindow : IDisposable
{
    private readonly ITextMeasurer previousMeasurer;

    private DrawingWindow(WindowFont font)
    {
        Font = font;
        Drawer = new FrameDrawer(font);
        previousMeasurer = TextMetrics.Measurer;
        TextMetrics.Measurer = font;
    }

    public WindowFont Font { get; }
    public FrameDrawer Drawer { get; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Opens the window on the display the environment names; none (logged) when it cannot be opened.</summary>
    public static DrawingWindow? Open(int width = WindowHost.StartWidth, int height = WindowHost.StartHeight)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, WindowHost.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return null;
        }
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        return new DrawingWindow(WindowFont.Load(Resources.ContentRoot));
    }

    /// <summary>Starts a frame: the window cleared to the main camera's background.</summary>
    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(FrameDrawer.ToRaylib(Camera.Main?.BackgroundColor ?? Platform.Color.Black));
    }

    /// <summary>Draws the engine's last frame through the main camera.</summary>
    public void Draw(Engine engine) => Drawer.Draw(engine.Frame, CameraView.Current, Width, Height);

    /// <summary>Writes what the frame holds so far as a PNG; false when it could not be written.</summary>
    public static bool Save(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, file); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Shows the frame (and waits for the library to take it).</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    public void Dispose()
    {
        TextMetrics.Measurer = previousMeasurer;
        Font.Dispose();
        Raylib.CloseWindow();
    }
}
