using Statuefall.Platform;

namespace Statuefall;

/// <summary>The in-match input: selection of the directly controlled unit and the camera. None outside a match.</summary>
public sealed class UserInterface : Component
{
    public static UserInterface? instance;

    [RuntimeOnly] public Unit? unitSelected;

    /// <summary>Writing it also sets the player team's directly controlled unit.</summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set
        {
            unitSelected = value;
            if (Game.instance?.friendlyTeam is { } team) team.UnitSelected = value;
        }
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
