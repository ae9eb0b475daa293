using System.Globalization;

namespace Statuefall.Platform;

/// <summary>How a host starts the engine.</summary>
public sealed class HostOptions
{
    public int Seed { get; set; }
    public float FrameDelta { get; set; } = 1f / 60f;
    public ISettingsStore? Settings { get; set; }
    public IClock? Clock { get; set; }
    public Dictionary<string, string> Arguments { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Runs the registered scenes without a window, renderer or audio device, with a fixed frame delta and a
/// seeded random source. Tests step it frame by frame, run it for a span of game time or until a condition
/// holds, and set the wall clock. One host runs at a time: making a new one replaces the current engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Options = options;
        Engine = new Engine(options.Seed);
        foreach (var (k, v) in options.Arguments) Engine.LaunchArguments[k] = v;
        Engine.MakeCurrent();
        Settings.Store = options.Settings ?? new MemorySettingsStore();
        Clock = options.Clock as FakeClock ?? new FakeClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        WallClock.Current = options.Clock ?? Clock;
        FrameDelta = options.FrameDelta;
        Localization.Reset();
        Engine.AddSystem(new InputSystem(Input));
        InterfaceSystem.Install(Engine);
        foreach (var setup in Setups) setup(Engine);
    }

    /// <summary>Code run for every new host, such as plugging in headless systems or registering the game's scenes.</summary>
    public static List<Action<Engine>> Setups { get; } = new();

    public HostOptions Options { get; }
    public Engine Engine { get; }
    public FakeClock Clock { get; }

    /// <summary>The keyboard and mouse as the test drives them.</summary>
    public ScriptedInput Input { get; } = new();
    public float FrameDelta { get; set; }

    public int Frames => Engine.TimeState.FrameCount;

    public void LoadScene(string name) => Engine.Scenes.LoadNow(name);

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameDelta);
    }

    /// <summary>Runs frames until the given game seconds have passed (or, while paused, as many real seconds).</summary>
    public void RunFor(float seconds)
    {
        double start = Engine.TimeState.Time, realStart = Engine.TimeState.RealTime;
        while (Engine.TimeState.Time - start < seconds - 1e-6)
        {
            Engine.RunFrame(FrameDelta);
            if (Engine.TimeState.TimeScale == 0f && Engine.TimeState.RealTime - realStart >= seconds - 1e-6) break;
            if (Engine.QuitRequested) break;
        }
    }

    /// <summary>Runs frames until the condition holds; false if it still does not after the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameDelta);
        }
        return condition();
    }

    /// <summary>Releases the engine: its scenes are torn down and nothing of them stays reachable.</summary>
    public void Dispose() => Engine.Release();
}

/// <summary>Options shared by the desktop program's window and headless modes.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public string? Level { get; private set; }
    public float Seconds { get; private set; } = 10f;
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Help { get; private set; }
    public List<string> Errors { get; } = new();

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                c.Errors.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--scene": c.Scene = Next(); break;
                case "--level": c.Level = Next(); break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--seconds":
                    if (Next() is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) && sec >= 0) c.Seconds = sec;
                    else c.Errors.Add("--seconds needs a number of seconds");
                    break;
                case "--seed":
                    if (Next() is { } sd && int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) c.Seed = seed;
                    else c.Errors.Add("--seed needs a whole number");
                    break;
                case "--frames":
                    if (Next() is { } f && int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames > 0) c.Frames = frames;
                    else c.Errors.Add("--frames needs a positive whole number");
                    break;
                case "--help": case "-h": c.Help = true; break;
                default: c.Errors.Add($"unknown option '{a}'"); break;
            }
        }
        return c;
    }

    public const string Usage =
        "usage: statuefall [--scene NAME] [--level NAME] [--seed N] [--data-dir DIR]\n" +
        "                  [--frames N --screenshot FILE]\n" +
        "       statuefall --headless [--scene NAME] [--level NAME] [--seconds N] [--seed N] [--data-dir DIR]";

    /// <summary>Puts the options the game reads into the engine's launch arguments.</summary>
    public void ApplyTo(Dictionary<string, string> arguments)
    {
        if (Scene != null) arguments["scene"] = Scene;
        if (Level != null) arguments["level"] = Level;
    }
}

/// <summary>Runs a scene headless as fast as it can and prints a one-line summary.</summary>
public static class HeadlessRun
{
    /// <summary>The launch argument that tells the game it runs with nobody at the controls.</summary>
    public const string Argument = "headless";

    public static int Run(CommandLine options, string startScene, TextWriter output)
    {
        var store = new FileSettingsStore(Path.Combine(FileSettingsStore.DataDirectory(options.DataDir), "settings.json"));
        var hostOptions = new HostOptions { Seed = options.Seed ?? 1, Settings = store, Clock = new SystemClock() };
        options.ApplyTo(hostOptions.Arguments);
        hostOptions.Arguments[Argument] = "1";
        using var host = new HeadlessHost(hostOptions);
        string scene = options.Scene ?? startScene;
        if (!host.Engine.Scenes.Exists(scene))
        {
            output.WriteLine($"scene={scene} error=unknown-scene");
            return 2;
        }
        host.LoadScene(scene);
        // Run the game time asked for, or until the scene reports its result.
        host.RunUntil(() => host.Engine.Outcome != null || host.Engine.QuitRequested || Time.GameTime >= options.Seconds,
            maxFrames: (int)Math.Min(int.MaxValue, options.Seconds * 60f * 4f + 600f));
        store.Save();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"scene={host.Engine.Scenes.ActiveName} seconds={Time.GameTime:0.00} frames={host.Frames}");
        if (host.Engine.Outcome != null) line += " outcome=" + host.Engine.Outcome;
        output.WriteLine(line);
        return 0;
    }
}
