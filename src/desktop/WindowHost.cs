using Raylib_cs;
using Statuefall.Platform;
using Key = Statuefall.Platform.Key;

namespace Statuefall.Desktop;

/// <summary>
/// Runs the game in a window: a resizable 1280 × 720 window titled "Statuefall" at 60 frames a second.
/// F11 switches between the window and the full screen; Escape belongs to the game (it never closes the
/// window). Each frame sets the screen from the window, lets the engine run on the window's input, and
/// draws the frame's draw list through the main camera. Closing the window, or SIGTERM, SIGHUP or SIGINT,
/// saves the settings and ends the program; a content file the scene needs that is missing stops it with
/// the reason. In capture mode (--frames N --screenshot FILE) it runs N frames of 1/60 s, writes the last
/// one as a PNG and exits.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Statuefall";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    private readonly CommandLine options;
    private readonly string startScene;
    private readonly FileSettingsStore store;

    public WindowHost(CommandLine options, string startScene, FileSettingsStore store)
    {
        this.options = options;
        this.startScene = startScene;
        this.store = store;
    }

    private bool Capturing => options.Frames != null && options.Screenshot != null;

    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("statuefall: the window could not be opened.");
            return ExitCodes.Usage;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(60);
        Rlgl.DisableBackfaceCulling();

        var font = WindowFont.Load(Resources.ContentRoot);
        var previousMeasurer = TextMetrics.Measurer;
        TextMetrics.Measurer = font;
        var drawer = new FrameDrawer(font);

        var engine = new Engine(options.Seed ?? (Capturing ? 1 : Environment.TickCount));
        options.ApplyTo(engine.LaunchArguments);
        engine.MakeCurrent();
        Settings.Store = store;
        WallClock.Current = new SystemClock();
        Localization.Reset();
        Application.AddressOpener = new DesktopAddressOpener();
        Application.TargetFrameRate = -1;
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Dpi());
        engine.AddSystem(new InputSystem(new RaylibInput()));
        InterfaceSystem.Install(engine);
        RenderSystem.Of(engine);
        var audioDevice = RaylibAudioBackend.CreateOrFallback();
        AudioSystem.Install(engine, audioDevice);

        int exitCode;
        try
        {
            GameBoot.Register(engine);
            engine.Scenes.LoadNow(startScene);
            exitCode = Loop(engine, drawer);
        }
        finally
        {
            store.Save();
            TextMetrics.Measurer = previousMeasurer;
            (audioDevice as IDisposable)?.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            engine.Release();
        }
        if (engine.ContentFailure != null)
        {
            Console.Error.WriteLine("statuefall: " + engine.ContentFailure);
            return ExitCodes.Content;
        }
        if (HostSignals.Requested != null) return HostSignals.ExitCode;
        if (!store.Health.ProgressKept)
        {
            Console.Error.WriteLine("statuefall: progress was not kept: " + (store.Health.SaveProblem ?? "the last save failed"));
            if (exitCode == ExitCodes.Ok) exitCode = ExitCodes.NotSaved;
        }
        return exitCode;
    }

    private int Loop(Engine engine, FrameDrawer drawer)
    {
        int frames = 0;
        int frameRate = 60;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && engine.ContentFailure == null && HostSignals.Requested == null)
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            Screen.Set(width, height, Dpi());

            engine.RunFrame(Capturing ? 1f / 60f : Raylib.GetFrameTime());
            frames++;
            // Read through the engine, so that a tap between two frames counts like any other key.
            if (Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
            // The frame rate the game asks for (the main menu asks for 60).
            int wanted = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
            if (wanted != frameRate)
            {
                frameRate = wanted;
                Raylib.SetTargetFPS(frameRate);
            }

            var camera = Camera.Main;
            var view = CameraView.Current;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(FrameDrawer.ToRaylib(camera?.BackgroundColor ?? Platform.Color.Black));
            drawer.Draw(engine.Frame, view, width, height);
            if (Capturing && frames >= options.Frames)
            {
                int result = SaveScreenshot(options.Screenshot!);
                Raylib.EndDrawing();
                return result;
            }
            Raylib.EndDrawing();
        }
        return ExitCodes.Ok;
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    private static int SaveScreenshot(string file)
    {
        Rlgl.DrawRenderBatchActive(); // everything batched so far reaches the screen buffer first
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"The screenshot could not be written to {full}.");
                return 1;
            }
            Log.Info($"Screenshot written to {full} ({image.Width} × {image.Height}).");
            return 0;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static float Dpi()
    {
        var scale = Raylib.GetWindowScaleDPI();
        return scale.X > 0f ? 96f * scale.X : 96f;
    }
}
