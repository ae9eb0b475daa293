using Statuefall.Platform;

namespace Statuefall.Tests.Menus;

/// <summary>
/// A fresh run of the game, headless, for the main menu and the screens around it: the game's scenes, recording
/// analytics and game-service fakes, the log captured (and kept on past the main menu's start-up, as with
/// --verbose), and helpers to open scenes, press buttons and keys and wait for scenes.
/// </summary>
internal sealed class MenuHost : ScreenDriver, IDisposable
{
    public override HeadlessHost Host { get; }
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

    /// <summary>A new start of the application on the same settings: the run-wide state is forgotten.</summary>
    public void Restart() => Register();

    /// <summary>An empty scene of that name, so that a button that leads there can be followed.</summary>
    public void Stub(string scene) => Host.Engine.Scenes.Register(scene, () => new SceneObject(scene + "Marker"));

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
