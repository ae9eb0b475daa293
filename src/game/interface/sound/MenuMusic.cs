using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The menu music, on an object with the audio source that plays it: it carries on from one menu scene to the
/// next and stops when a scene outside the menus loads (play begins). A second menu music with the same clip
/// removes itself when it starts, so the one already playing goes on without a restart; one with another
/// clip becomes the current music while the older one plays on until a scene change removes it. Only an
/// object at the scene's root outlives its scene; one placed under another object lives and dies with it.
/// </summary>
public sealed class MenuMusic : Component
{
    /// <summary>The scenes the menu music carries on into.</summary>
    public static readonly string[] MENU_SCENES = { "Armory", "Shop", "MainMenu", "Credits", "Achievements", "CampaignMenu", "GameGuide" };

    /// <summary>The current menu music, or none.</summary>
    public static MenuMusic? instance;

    /// <summary>The current menu music while its object exists (a destroyed one counts as none).</summary>
    public static MenuMusic? Current => instance != null && instance.Exists ? instance : null;

    public static void ResetForNewRun() => instance = null;

    /// <summary>The source playing the music, on the same object.</summary>
    public AudioSource? Source => GetComponent<AudioSource>();

    protected override void OnStart()
    {
        var current = Current;
        if (current != null && current != this && SameClip(current, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        if (SceneObject.Parent == null) SceneObject.KeepAcrossScenes(SceneObject);
        Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (Engine.CurrentOrNull is { } engine) engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    private void OnSceneLoaded(string scene)
    {
        Log.Info("Menu music should stop?: " + scene);
        if (Array.IndexOf(MENU_SCENES, scene) >= 0 || !Exists) return;
        SceneObject.DestroyImmediate(SceneObject);
    }

    private static bool SameClip(MenuMusic a, MenuMusic b)
    {
        var first = a.Source?.Clip;
        var second = b.Source?.Clip;
        return first != null && second != null && first.Name == second.Name;
    }
}
