using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The control canvas: the six direct-control panels (one per panel type), each with its joystick at the lower
/// left. The canvas is laid over the main camera's view, so a screen point taken through the camera lands
/// exactly in the panels' local spaces, and draws above the field's floating texts and below the HUD (whose
/// screens cover it). Its units are a fraction of the screen's width: the canvas is
/// <see cref="UserInterface.referencePixelsSmallUI"/> (20) units wide with the small interface and
/// <see cref="UserInterface.referencePixelsBigUI"/> (15) with the big one, which draws the panels 4/3 as large.
/// One unit is the joystick's full travel.
/// </summary>
public static partial class HudBuilder
{
    public const int CONTROL_CANVAS_ORDER = 0;
    /// <summary>The control canvas's reference screen in its units (16:9); the user interface sets the width.</summary>
    public static readonly Vector2 ControlReference = new(20f, 11.25f);

    // The joystick on the control canvas, in its units: the touch area covers the left 35 % of the small
    // interface's width above the build buttons; the stick rests near its lower left.
    public static readonly Vector2 JoystickAreaPosition = new(0f, 2.4f);
    public static readonly Vector2 JoystickAreaSize = new(7f, 4.8f);
    /// <summary>Where the knob rests in the touch area (from its lower-left corner).</summary>
    public static readonly Vector2 JoystickRest = new(3f, 1.3f);
    public const float JOYSTICK_RING_SIZE = 2.6f;
    public const float JOYSTICK_KNOB_SIZE = 1.1f;

    public static readonly string[] PanelNames =
        { "ZurarozuvuControls", "MinerControls", "ZezorovuControls", "ArcherControls", "RevivuriControls", "GiantControls" };

    /// <summary>The control canvas as a template tree, its six panels hidden.</summary>
    public static SceneObject BuildControlCanvasTemplate()
    {
        // Matched to the screen's width: the reference width is the canvas's width in its units.
        var root = CanvasTemplate("ControlCanvas", CanvasRenderMode.Camera, CONTROL_CANVAS_ORDER, ControlReference, 0f);
        for (int i = 0; i < PanelNames.Length; i++)
        {
            if (PanelNames[i] == "ArcherControls") ControlPanel<ArcherControls>(root, PanelNames[i]);
            else ControlPanel<Controls>(root, PanelNames[i]);
        }
        return root;
    }

    /// <summary>Hands the HUD the panels of a control canvas copied into the scene.</summary>
    public static void WireControlPanels(Hud hud, SceneObject controlCanvas)
    {
        Controls? Panel(string name) => controlCanvas.FindChild(name)?.GetComponent<Controls>();
        hud.zurarozuvuControls = Panel("ZurarozuvuControls");
        hud.minerControls = Panel("MinerControls");
        hud.zezorovuControls = Panel("ZezorovuControls");
        hud.archerControls = Panel("ArcherControls") as ArcherControls;
        hud.revivuriControls = Panel("RevivuriControls");
        hud.giantControls = Panel("GiantControls");
    }

    private static T ControlPanel<T>(SceneObject root, string name) where T : Controls, new()
    {
        var obj = Node(root, name);
        Fill(obj, 0);
        var panel = obj.AddComponent<T>();
        panel.joystick = BuildJoystick(obj);
        obj.SetActive(false);
        return panel;
    }

    /// <summary>The touch area (a clear target that takes the drag), the ring and the knob above it; ring and knob share the area as parent.</summary>
    private static Joystick BuildJoystick(SceneObject panel)
    {
        var area = Node(panel, "Joystick");
        At(area, Vector2.Zero, Vector2.Zero, JoystickAreaPosition, JoystickAreaSize);
        Img(area, new Color(0f, 0f, 0f, 0f)).raycastTarget = true;

        var ring = Node(area, "Backing");
        At(ring, Vector2.Zero, new Vector2(0.5f, 0.5f), JoystickRest, new Vector2(JOYSTICK_RING_SIZE, JOYSTICK_RING_SIZE));
        Img(ring, Color.White, "JoystickRing");

        var knob = Node(area, "Knob");
        At(knob, Vector2.Zero, new Vector2(0.5f, 0.5f), JoystickRest, new Vector2(JOYSTICK_KNOB_SIZE, JOYSTICK_KNOB_SIZE));
        Img(knob, Color.White, "JoystickKnob");

        var joystick = area.AddComponent<Joystick>();
        joystick.joystickBacking = ring;
        joystick.joystick = knob;
        return joystick;
    }
}
