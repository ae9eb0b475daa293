using Statuefall.Platform;

namespace Statuefall.Tests;

/// <summary>
/// What the headless tests of the screens around the battle do with a running game: open a scene, wait for
/// one, tap a key, find a component or a button by name.
/// </summary>
internal abstract class ScreenDriver
{
    public abstract HeadlessHost Host { get; }

    public static string Active => Engine.Current.Scenes.ActiveName;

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
}
