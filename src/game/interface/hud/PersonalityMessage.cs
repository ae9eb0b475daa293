using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The tournament persona's speech bubble: each time it is shown it shows the persona's portrait and starts
/// over; it hides itself after 5 s of game time, a time that stands still (with the contents hidden) while
/// the tutorial message box is up.
/// </summary>
public sealed class PersonalityMessage : Component
{
    public const float SHOW_TIME = 5f;

    public SceneObject? personalityImages;
    public SceneObject? contents;
    [RuntimeOnly] public float t;

    protected override void OnEnable()
    {
        var level = Level.instance;
        if (level == null) return;
        string name = level.personality != null ? level.personality.type.ToString().ToLowerInvariant() : "";
        if (personalityImages != null)
        {
            var portraits = personalityImages.Children;
            for (int i = 0; i < portraits.Count; i++)
                portraits[i].SetActive(string.Equals(portraits[i].Name.ToLowerInvariant(), name, StringComparison.Ordinal));
        }
        t = 0f;
    }

    protected override void OnFrame()
    {
        bool tutorialShowing = IsTutorialMessageShowing();
        contents?.SetActive(!tutorialShowing);
        if (tutorialShowing) return;
        t += Time.Delta;
        if (t > SHOW_TIME) SceneObject.SetActive(false);
    }

    public static bool IsTutorialMessageShowing() => Game.instance?.tutorialMessage is { } box && box.ActiveInHierarchy;
}
