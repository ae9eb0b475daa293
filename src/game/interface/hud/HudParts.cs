using Statuefall.Platform;

namespace Statuefall;

/// <summary>On each build button: progress of the queue head, the queued count, the price and the cancel button.</summary>
public sealed class HudUnitButton : Component
{
    public Image? buildTimer;
    public Text? queueCount;
    public Button? cancelButton;
    public Unit.Type unitType;
    public Text? cost;
    [RuntimeOnly] public bool hasLoadedUnitTypeBuildTime;
    [RuntimeOnly] public int numToShow;

    public void CancelButton() => throw new NotImplementedException();
}

/// <summary>A direct-control panel for a unit type (its buttons come with the unit controls).</summary>
public class Controls : Component
{
}

/// <summary>The archer's aiming panel; the camera follows its <see cref="arrow"/> while the arrow-camera button is held.</summary>
public sealed class ArcherControls : Controls
{
    [RuntimeOnly] public SceneObject? arrow;
}

/// <summary>The first-win reward panel of the win screen.</summary>
public sealed class LevelRewardPanel : Component
{
}
