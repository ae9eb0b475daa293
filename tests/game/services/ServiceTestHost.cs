using Statuefall.Platform;

namespace Statuefall.Tests;

/// <summary>
/// A headless engine with the game's progress stores registered afresh (so no state is carried over from
/// another test), recording analytics and game-service fakes plugged in, and the log captured.
/// </summary>
internal sealed class ServiceTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingAnalyticsService Analytics { get; } = new();
    public RecordingGameService Games { get; } = new();
    public Log.Capture Logs { get; } = new();

    public ServiceTestHost(bool signedIn = false)
    {
        Host = new HeadlessHost();
        GameBoot.Register(Host.Engine);
        VarnakAnalytics.Service = Analytics;
        Games.SignedIn = signedIn;
        GameService.Current = Games;
    }

    public ISettingsStore Store => Settings.Store;

    /// <summary>Forgets the class-wide state, as a new start of the application would, keeping the settings store.</summary>
    public void Restart()
    {
        GameBoot.Register(Host.Engine);
        VarnakAnalytics.Service = Analytics;
        GameService.Current = Games;
    }

    public void Dispose()
    {
        Logs.Dispose();
        VarnakAnalytics.Service = null;
        GameService.Current = new LocalGameService();
        Host.Dispose();
    }
}

/// <summary>A throw-away content folder for tests that need exact designer data; the real one comes back afterwards.</summary>
internal sealed class TestContent : IDisposable
{
    private readonly string previous;

    public TestContent(params (string Path, string Json)[] files)
    {
        previous = Resources.ContentRoot;
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "statuefall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(System.IO.Path.Combine(Root, "content.md"), "test content\n");
        foreach (var (path, json) in files)
        {
            var file = System.IO.Path.Combine(Root, path.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".json");
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        Resources.ContentRoot = Root;
    }

    public string Root { get; }

    public void Dispose()
    {
        Resources.ContentRoot = previous;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
