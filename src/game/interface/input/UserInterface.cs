using Statuefall.Platform;

namespace Statuefall;

/// <summary>The in-match input: selection of the directly controlled unit and the camera. None outside a match.</summary>
public sealed class UserInterface : Component
{
    public static UserInterface? instance;

    [RuntimeOnly] public Unit? unitSelected;
    /// <summary>The canvas of the control panels, scaled by the interface size.</summary>
    public Canvas? controlCanvas;
    public float referencePixelsSmallUI = 20f;
    public float referencePixelsBigUI = 15f;

    public const string UI_SIZE_KEY = "uiSize";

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

    /// <summary>Gives up direct control of the unit (the HUD's deselect button).</summary>
    public void DeselectUnit() => UnitSelected = null;

    /// <summary>True for the small interface: the stored "uiSize" (1 when absent) is 1.</summary>
    public static bool GetUISize() => Settings.GetInt(UI_SIZE_KEY, 1) == 1;

    /// <summary>Stores the interface size (1 small, 0 big) and rescales the controls at once.</summary>
    public void SetUISize(bool isSmallUI)
    {
        Settings.SetInt(UI_SIZE_KEY, isSmallUI ? 1 : 0);
        UpdateUISize();
    }

    /// <summary>The control canvas's reference width follows the stored size: a larger width draws the controls smaller.</summary>
    public void UpdateUISize()
    {
        var scaler = controlCanvas?.GetComponent<CanvasScaler>();
        if (scaler == null) return;
        var reference = scaler.referenceResolution;
        scaler.referenceResolution = new System.Numerics.Vector2(GetUISize() ? referencePixelsSmallUI : referencePixelsBigUI, reference.Y);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
