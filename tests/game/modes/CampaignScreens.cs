using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

/// <summary>
/// A headless run of the game's screens around the battle: stored campaign slots made through the store,
/// scenes loaded and run, buttons pressed, keys tapped.
/// </summary>
internal sealed class CampaignScreens : IDisposable
{
    public ServiceTestHost Services { get; } = new();

    public HeadlessHost Host => Services.Host;

    public static string Active => Engine.Current.Scenes.ActiveName;

    /// <summary>Stores a campaign slot as play would leave it; the current slot is left on it, unloaded.</summary>
    public static void Slot(int slot, int level, int difficulty = 0, float time = 0f, bool finished = false, int bonusDone = 0,
        int points = 0, params (string key, int level)[] upgrades)
    {
        CampaignData.SetSaveSlot(slot);
        CampaignData.difficulty = difficulty;
        CampaignData.Load();
        CampaignData.level = level;
        CampaignData.campaignMapLevelSelected = level;
        CampaignData.time = time;
        CampaignData.isCampaignFinished = finished;
        CampaignData.upgradePoints = points;
        for (int j = 0; j < bonusDone; j++) CampaignData.bonusLevelsComplete[13 + j] = true;
        foreach (var (key, value) in upgrades) CampaignData.upgrades[key] = value;
        CampaignData.Save();
        CampaignData.isLoaded = false;
    }

    /// <summary>Loads a scene now and lets it come to life (its start hooks and a first frame).</summary>
    public void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    /// <summary>Runs until the named scene is the active one, or gives up after some seconds.</summary>
    public bool WaitFor(string scene, float seconds = 3f) => Host.RunUntil(() => Active == scene, (int)(seconds * 60));

    /// <summary>A key pressed for one frame and let go.</summary>
    public void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    public static T Find<T>() where T : class => SceneObject.FindFirst<T>(true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    /// <summary>The button of that name (under an object, when one is given).</summary>
    public static Button ButtonNamed(string name, SceneObject? under = null)
    {
        var buttons = under != null ? under.GetComponentsInChildren<Button>(true) : SceneObject.FindAll<Button>(true);
        foreach (var button in buttons)
            if (button.SceneObject.Name == name) return button;
        throw new InvalidOperationException($"No button '{name}' in the scene.");
    }

    public static bool NoticeShown => NotInGameYetNotice.IsShowing;

    public void Dispose()
    {
        Time.Scale = 1f;
        Services.Dispose();
    }
}
