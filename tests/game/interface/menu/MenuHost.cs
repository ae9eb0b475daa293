using Statuefall.Platform;

namespace Statuefall.Tests.Menus;

/// <summary>
/// A fresh run of the game, headless, for the main menu and the screens around it: the game's scenes, recording
/// analytics and game-service fakes, the log captured (and kept on past the main menu's start-up, as with
/// --verbose), and helpers to open scenes, press buttons and keys and wait for scenes.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingAnalyticsService Analytics { get; } = new();
    public RecordingGameService Games { get; } = new();
    public Log.Capture Logs { get; } = new();

    public MenuHost(bool verbose = true, bool developer = false, ISettingsStore? settings = null)
    {
        var options = new HostOptions { Settings = settings };
        if (verbose) options.Arguments[MainMenu.VERBOSE_ARGUMENT] = "1";
        if (developer) options.Arguments[DeveloperSwitch.ARGUMENT] = "1";
        Host = new HeadlessHost(options);
        Register();
    }

    private void Register()
    {
        GameBoot.Register(Host.Engine);
        VarnakAnalytics.Service = Analytics;
        GameService.Current = Games;
    }

    public static string Active => Engine.Current.Scenes.ActiveName;

    /// <summary>A new start of the application on the same settings: the run-wide state is forgotten.</summary>
    public void Restart() => Register();

    /// <summary>Loads a scene now and lets it come to life (its start hooks and a first frame).</summary>
    public void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    public bool WaitFor(string scene, float seconds = 3f) => Host.RunUntil(() => Active == scene, (int)(seconds * 60));

    public void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>An empty scene of that name, so that a button that leads there can be followed.</summary>
    public void Stub(string scene) => Host.Engine.Scenes.Register(scene, () => new SceneObject(scene + "Marker"));

    public static T Find<T>() where T : class => SceneObject.FindFirst<T>(true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public static Button ButtonNamed(string name)
    {
        foreach (var button in SceneObject.FindAll<Button>(true))
            if (button.SceneObject.Name == name) return button;
        throw new InvalidOperationException($"No button '{name}' in the scene.");
    }

    public static void Press(string button) => ButtonNamed(button).Press();

    public static string? NoticeText => NotInGameYetNotice.IsShowing ? NotInGameYetNotice.Current!.message!.text : null;

    public int Count(string logged) => Logs.Lines.Count(l => l.Message == logged);

    public int IndexOf(string prefix) => Logs.Lines.FindIndex(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Logs.Dispose();
        Time.Scale = 1f;
        Log.Enabled = true;
        VarnakAnalytics.Service = null;
        GameService.Current = new LocalGameService();
        Host.Dispose();
    }
}
