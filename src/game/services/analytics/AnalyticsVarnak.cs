using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The analytics object of the run: one object made from the template "AnalyticsVarnak" at start-up and kept
/// across scenes, which logs "Level loaded: " and the scene's name after every scene load. The battle is
/// named by its game mode ("Game Zeredud Oveza", "Game Tournament" or "Game Campaign", from the current
/// save slot). A second copy removes itself when it starts, before it logs anything. Other components test
/// <see cref="instance"/> to learn whether the start-up has run.
/// </summary>
public sealed class AnalyticsVarnak : Component
{
    public const string TEMPLATE_PATH = "AnalyticsVarnak";

    /// <summary>The live object, none before the start-up has made it.</summary>
    public static AnalyticsVarnak? instance;

    private Engine? listening;

    /// <summary>Makes the analytics object from its template unless one lives already.</summary>
    public static void CreateIfMissing()
    {
        if (instance != null && instance.Exists) return;
        var template = Templates.LoadOrLog(TEMPLATE_PATH, "scene changes are not logged for analytics");
        // The copy counts as the run's analytics object from the moment it is made, so that the screens that
        // start in the same frame find it.
        if (template != null) instance = Instantiate(template).GetComponent<AnalyticsVarnak>();
    }

    protected override void OnStart()
    {
        if (instance != null && instance != this && instance.Exists)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        if (SceneObject.Parent == null) SceneObject.KeepAcrossScenes(SceneObject);
        listening = Engine.Current;
        listening.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.Scenes.SceneLoaded -= OnSceneLoaded;
        listening = null;
        if (instance == this) instance = null;
    }

    private void OnSceneLoaded(string scene) => Log.Info("Level loaded: " + ReportedName(scene));

    /// <summary>The name a scene is reported under: the battle by its game mode, every other scene by its own name.</summary>
    public static string ReportedName(string scene)
    {
        if (scene != GameScene.NAME) return scene;
        if (CampaignData.IsInZeredudOvezaMode()) return "Game Zeredud Oveza";
        if (CampaignData.IsInTournamentMode()) return "Game Tournament";
        return "Game Campaign";
    }

    internal static void ResetForNewRun() => instance = null;
}
