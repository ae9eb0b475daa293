using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Statuefall.Platform;

/// <summary>How a host starts the engine.</summary>
public sealed class HostOptions
{
    public int Seed { get; set; }
    public float FrameDelta { get; set; } = 1f / 60f;
    public ISettingsStore? Settings { get; set; }
    public IClock? Clock { get; set; }
    public Dictionary<string, string> Arguments { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether frames are drawn into the engine's draw list (tests read them); a headless run turns it off.</summary>
    public bool Draw { get; set; } = true;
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
        Engine = new Engine(options.Seed) { Draws = options.Draw };
        foreach (var (k, v) in options.Arguments) Engine.LaunchArguments[k] = v;
        Engine.MakeCurrent();
        Settings.Store = options.Settings ?? new MemorySettingsStore();
        Clock = options.Clock as FakeClock ?? new FakeClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        WallClock.Current = options.Clock ?? Clock;
        FrameDelta = options.FrameDelta;
        Localization.Reset();
        // Nothing a headless run asks to open leaves the machine: the host's opener keeps the addresses.
        Application.AddressOpener = AddressOpener;
        Application.TargetFrameRate = -1;
        Engine.AddSystem(new InputSystem(Input));
        InterfaceSystem.Install(Engine);
        foreach (var setup in Setups) setup(Engine);
    }

    /// <summary>Code run for every new host, such as plugging in headless systems or registering the game's scenes.</summary>
    public static List<Action<Engine>> Setups { get; } = new();

    public HostOptions Options { get; }
    public Engine Engine { get; }
    public FakeClock Clock { get; }

    /// <summary>The addresses the run asked to open (none is opened).</summary>
    public RecordingAddressOpener AddressOpener { get; } = new();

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

/// <summary>The exit codes of the statuefall program, shared by its window and headless modes.</summary>
public static class ExitCodes
{
    /// <summary>The run went as asked and its progress is kept.</summary>
    public const int Ok = 0;
    /// <summary>The run went as asked, but its progress is not kept: a save failed, or another copy of the game holds the data folder.</summary>
    public const int NotSaved = 1;
    /// <summary>The command line asks for what cannot be: an unknown option, scene or level, an unfit data folder, no display.</summary>
    public const int Usage = 2;
    /// <summary>The content folder, or a content file the scene needs, is missing or broken.</summary>
    public const int Content = 3;
    /// <summary>Stopped by a signal (after saving): 128 + the signal's number, as shells report it.</summary>
    public static int Signal(int number) => 128 + number;
}

/// <summary>
/// SIGTERM, SIGHUP and SIGINT, caught: instead of ending the process at once they ask the host's loop to
/// stop, so it saves the settings as closing the window does. The loop reads <see cref="Requested"/>.
/// </summary>
public static class HostSignals
{
    private static volatile string? requested;
    private static volatile int number;

    /// <summary>The name of the signal that asked to stop ("SIGTERM"), none while none came.</summary>
    public static string? Requested => requested;

    /// <summary>The exit code of a run stopped by the signal.</summary>
    public static int ExitCode => ExitCodes.Signal(number);

    /// <summary>Starts catching the signals until the result is disposed.</summary>
    public static IDisposable Install()
    {
        requested = null;
        var registrations = new List<IDisposable>();
        foreach (var (signal, name, n) in new[] { (PosixSignal.SIGTERM, "SIGTERM", 15), (PosixSignal.SIGHUP, "SIGHUP", 1), (PosixSignal.SIGINT, "SIGINT", 2) })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    if (requested != null) return;
                    number = n;
                    requested = name;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<IDisposable> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
            list.Clear();
        }
    }
}

/// <summary>What a headless run is asked to do.</summary>
public sealed class HeadlessRunOptions
{
    public string Scene { get; set; } = "";
    /// <summary>Game seconds to run when the scene reports no result before.</summary>
    public float Seconds { get; set; } = 10f;
    public int Seed { get; set; } = 1;
    public ISettingsStore? Settings { get; set; }
    public IClock? Clock { get; set; }
    public Dictionary<string, string> Arguments { get; } = new(StringComparer.Ordinal);
    /// <summary>Asked every frame; a name (of the signal that came) stops the run.</summary>
    public Func<string?>? StopRequested { get; set; }
    /// <summary>Run on the new engine before the scene loads (the game registers its scenes here).</summary>
    public Action<Engine>? Setup { get; set; }
}

/// <summary>How a headless run ended, and its one summary line.</summary>
public sealed class HeadlessRunResult
{
    public string Scene { get; init; } = "";
    public float Seconds { get; init; }
    public int Frames { get; init; }
    public string? Outcome { get; init; }
    public bool ResultRecorded { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Reports { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    /// <summary>Whether the progress is on disk at the end (the last save succeeded and the store may write).</summary>
    public bool Saved { get; init; }
    /// <summary>The signal that stopped the run, if one did.</summary>
    public string? Interrupted { get; init; }
    /// <summary>Why the scene could not go on: a content file it needs is missing or broken.</summary>
    public string? ContentFailure { get; init; }

    public int ExitCode =>
        ContentFailure != null ? ExitCodes.Content
        : Interrupted != null ? HostSignals.ExitCode
        : !Saved ? ExitCodes.NotSaved
        : ExitCodes.Ok;

    /// <summary>
    /// "scene=Game level=Level1 seconds=123.45 frames=7407 outcome=win saved=yes reached=2": the scene, the
    /// level played, game seconds and frames run, the outcome once decided, whether the progress is kept, then
    /// what the scene reported of its saved result, and what stopped the run early.
    /// </summary>
    public string SummaryLine()
    {
        var line = new StringBuilder();
        line.Append("scene=").Append(Scene);
        foreach (var (key, value) in Reports)
            if (key == "level") line.Append(" level=").Append(value);
        line.Append(string.Create(CultureInfo.InvariantCulture, $" seconds={Seconds:0.00} frames={Frames}"));
        if (Outcome != null) line.Append(" outcome=").Append(Outcome);
        line.Append(" saved=").Append(Saved ? "yes" : "no");
        foreach (var (key, value) in Reports)
            if (key != "level") line.Append(' ').Append(key).Append('=').Append(value);
        if (Interrupted != null) line.Append(" interrupted=").Append(Interrupted);
        if (ContentFailure != null) line.Append(" error=content");
        return line.ToString();
    }
}

/// <summary>
/// Runs a scene headless as fast as it can: for the seconds asked, or until the scene has decided its result
/// and recorded it (the rewards handed out and the progress saved, a few seconds after the decision), or
/// until a signal or a content failure stops it. The settings are saved at the end.
/// </summary>
public static class HeadlessRun
{
    /// <summary>The launch argument that tells the game it runs with nobody at the controls.</summary>
    public const string Argument = "headless";

    /// <summary>Frames a decided result may take to be recorded before the run gives up on it.</summary>
    public const int RecordingFrames = 60 * 60;

    public static HeadlessRunResult Run(HeadlessRunOptions options)
    {
        var store = options.Settings ?? new MemorySettingsStore();
        var hostOptions = new HostOptions { Seed = options.Seed, Settings = store, Clock = options.Clock ?? new SystemClock(), Draw = false };
        foreach (var (k, v) in options.Arguments) hostOptions.Arguments[k] = v;
        hostOptions.Arguments[Argument] = "1";
        using var host = new HeadlessHost(hostOptions);
        var engine = host.Engine;
        options.Setup?.Invoke(engine);
        string? interrupted = null;
        if (engine.ContentFailure == null) host.LoadScene(options.Scene);

        int frameLimit = (int)Math.Min(int.MaxValue - RecordingFrames, options.Seconds * 60f * 4f + 600f);
        int decidedAt = -1;
        for (int frame = 0; ; frame++)
        {
            if ((interrupted = options.StopRequested?.Invoke()) != null) break;
            if (engine.ContentFailure != null || engine.QuitRequested) break;
            if (engine.Outcome != null)
            {
                if (decidedAt < 0) decidedAt = frame;
                if (engine.ResultRecorded) break;
                if (frame - decidedAt >= RecordingFrames)
                {
                    Log.Error("The match was decided but its result was not recorded in time.");
                    break;
                }
            }
            else if (Time.GameTime >= options.Seconds || frame >= frameLimit) break;
            engine.RunFrame(host.FrameDelta);
        }
        store.Save();
        return new HeadlessRunResult
        {
            Scene = engine.Scenes.ActiveName.Length > 0 ? engine.Scenes.ActiveName : options.Scene,
            Seconds = Time.GameTime,
            Frames = host.Frames,
            Outcome = engine.Outcome,
            ResultRecorded = engine.ResultRecorded,
            Reports = engine.Reports.ToArray(),
            Saved = store.Health.ProgressKept,
            Interrupted = interrupted,
            ContentFailure = engine.ContentFailure,
        };
    }
}
