using Statuefall.Platform;

namespace Statuefall;

/// <summary>Makes the match's interface: the HUD object with its counters, buttons, toggles and screens.</summary>
public static class HudBuilder
{
    /// <summary>Builds the HUD into the scene being made and returns its component.</summary>
    public static Hud Build()
    {
        var root = new SceneObject("Hud");
        return root.AddComponent<Hud>();
    }
}
