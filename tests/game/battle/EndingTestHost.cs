using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>
/// A headless engine in an empty scene with the class-wide battle state forgotten before and after, recording
/// analytics and game-service fakes plugged in. Components whose own start-up belongs to the match (the match
/// driver, the level) are put on inactive objects, so that only what a test calls runs.
/// </summary>
internal sealed class EndingTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingAnalyticsService Analytics { get; } = new();
    public RecordingGameService Games { get; } = new();

    public EndingTestHost(bool signedIn = false)
    {
        Forget();
        Host = new HeadlessHost();
        GameBoot.Register(Host.Engine);
        VarnakAnalytics.Service = Analytics;
        Games.SignedIn = signedIn;
        GameService.Current = Games;
        Host.Engine.Scenes.Register("Test", () => { });
        Host.LoadScene("Test");
    }

    public static void Forget()
    {
        Game.instance = null;
        Level.instance = null;
        Hud.instance = null;
        TutorialArrow.instance = null;
        HudInventory.instance = null;
        UserInterface.instance = null;
        UnitUnlocked.unitsToUnlock.Clear();
    }

    /// <summary>A component on an object that is not live, so none of its hooks run.</summary>
    public static T Dormant<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }

    public void Dispose()
    {
        Time.Scale = 1f;
        VarnakAnalytics.Service = null;
        GameService.Current = new LocalGameService();
        Forget();
        Host.Dispose();
    }
}
