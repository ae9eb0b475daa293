using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The game's own notice of an unlocked achievement (when the player is not signed in to the game service):
/// a banner at the top of the screen with the achievement's picture, English title and description. Names
/// wait in a queue, each at most once, and are shown one after another for 7 s of game time each, so a
/// showing waits while the game is paused. The pop-up is made from the template "AchievementPopup" by the
/// first request and lives across scenes; a second copy removes itself when it starts.
/// </summary>
public sealed class AchievementPopup : Component
{
    public const string TEMPLATE_PATH = "AchievementPopup";
    /// <summary>Pictures of the achievements: this folder of the sprites followed by the type name.</summary>
    public const string PICTURE_FOLDER = "Achievements/";
    public const float SHOW_SECONDS = 7f;

    /// <summary>The live pop-up, none before the first is made.</summary>
    public static AchievementPopup? instance;

    /// <summary>Type names waiting to be shown, in order.</summary>
    public static List<string> achievementsToShow = new();

    /// <summary>What shows and hides (the object itself when the template names nothing).</summary>
    public SceneObject? banner;
    public Text? title;
    public Text? description;
    public Image? achievementImage;

    private bool hasStarted;

    private SceneObject Shown => banner ?? SceneObject;

    /// <summary>Whether an achievement is being shown now.</summary>
    public bool IsVisible => Shown.ActiveSelf;

    /// <summary>The type name being shown, "" when none.</summary>
    public string Showing { get; private set; } = "";

    /// <summary>Queues an achievement (type name) for the pop-up; one already waiting is not queued again.</summary>
    public static void AddShowAchievement(string name)
    {
        if (achievementsToShow.Contains(name)) return;
        achievementsToShow.Add(name);
        ShowAchievement();
        Log.Info("Add achievement to queue: " + name);
    }

    /// <summary>Shows the next queued achievement when the pop-up is free; makes the pop-up first when there is none.</summary>
    public static void ShowAchievement()
    {
        var popup = instance;
        if (popup == null || !popup.Exists)
        {
            Make();
            return;
        }
        if (!popup.hasStarted || popup.IsVisible || achievementsToShow.Count == 0) return;
        string name = achievementsToShow[0];
        achievementsToShow.RemoveAt(0);
        Log.Info("Show achievement: " + name);
        popup.Show(name);
    }

    private void Show(string name)
    {
        Showing = name;
        if (AchievementsData.achievements.TryGetValue(name, out var row))
        {
            InterfaceText.Set(title, row.name);
            InterfaceText.Set(description, row.description);
        }
        if (achievementImage != null) achievementImage.sprite = Sprites.Get(PICTURE_FOLDER + name);
        Shown.SetActive(true);
        Invoke(nameof(FinishShowingAchievement), SHOW_SECONDS);
    }

    /// <summary>The end of one showing: hides the banner and shows the next queued achievement, if any.</summary>
    public void FinishShowingAchievement()
    {
        if (!Exists) return;
        Showing = "";
        Shown.SetActive(false);
        ShowAchievement();
    }

    private static void Make()
    {
        var template = Templates.LoadOrLog(TEMPLATE_PATH, "unlocked achievements are not shown");
        if (template == null) return;
        Instantiate(template);
        Log.Info("Made the achievement pop-up");
    }

    protected override void OnCreate()
    {
        // The first copy claims the place at once, so that requests before it starts do not make more.
        if (instance == null || !instance.Exists) instance = this;
    }

    protected override void OnStart()
    {
        if (instance != null && instance != this && instance.Exists)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        hasStarted = true;
        if (SceneObject.Parent == null) SceneObject.KeepAcrossScenes(SceneObject);
        Shown.SetActive(false);
        AchievementsData.Load();
        Log.Info("Achievement pop-up loaded");
        ShowAchievement();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetForNewRun()
    {
        instance = null;
        achievementsToShow = new List<string>();
    }
}
