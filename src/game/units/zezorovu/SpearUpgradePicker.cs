using Statuefall.Platform;

namespace Statuefall;

/// <summary>On the thrown spear: shows one of its spear models, by upgrade level.</summary>
public sealed class SpearUpgradePicker : Component
{
    /// <summary>The spear models, by level.</summary>
    public List<SceneObject> spears = new();

    /// <summary>The model of that level shows, every other one hides.</summary>
    public void SetSpear(int upgradeLevel)
    {
        for (int i = 0; i < spears.Count; i++)
        {
            var model = spears[i];
            if (model == null) continue;
            bool shown = i == upgradeLevel;
            if (model.ActiveSelf != shown) model.SetActive(shown);
        }
    }
}
