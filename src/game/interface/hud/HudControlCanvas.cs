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
            if (PanelNames[i] == "ArcherControls")
            {
                BuildArcherPanel(ControlPanel<ArcherControls>(root, PanelNames[i]));
                continue;
            }
            var panel = ControlPanel<Controls>(root, PanelNames[i]);
            if (CommandButtons(PanelNames[i]) is { } look) BuildCommandButtons(panel, look);
        }
        return root;
    }

    // The command buttons at the lower right, above the stance toggles, in control-canvas units from the
    // panel's lower-right corner: the first (larger) button, the second up and to its left, and the
    // special-move key above the first.
    public static readonly Vector2 FirstButtonCentre = new(-2.1f, 3.9f);
    public const float FIRST_BUTTON_SIZE = 2.2f;
    public static readonly Vector2 SecondButtonCentre = new(-4.5f, 3.3f);
    public const float SECOND_BUTTON_SIZE = 1.7f;
    public static readonly Vector2 SpecialMoveKeyCentre = new(-2.1f, 5.55f);
    public const float KEY_HEIGHT = 0.56f;
    public const float KEY_TEXT_SIZE = 0.34f;

    /// <summary>
    /// What a panel's two command buttons show: their pictures and the keys they stand for on the desktop,
    /// whether the panel names a special-move key (and the term that says what it does), and whether the primary
    /// ability's dial lies over the second button (the giant's earthquake) rather than the first.
    /// </summary>
    public readonly record struct CommandLook(string FirstIcon, string FirstKey, string SecondIcon, string SecondKey, bool SpecialMove,
        bool PrimaryDialOnSecond = false, string SpecialMoveCaption = "control_special_move");

    /// <summary>
    /// The command buttons of a panel: the sword fighter's (used by every type without a panel of its own)
    /// strikes and guards, with the leap on F; the miner's first button swings at the mine and its second
    /// strikes; the spear bearer's strikes and guards, with the throw on F; the caster's blasts and summons;
    /// the giant's strikes and casts the earthquake, whose key is F.
    /// </summary>
    public static CommandLook? CommandButtons(string panel) => panel switch
    {
        "ZurarozuvuControls" => new CommandLook("ControlSword", "control_key_space", "ControlShield", "control_key_q", true),
        "MinerControls" => new CommandLook("ControlPickaxe", "control_key_space", "ControlSword", "control_key_q", false),
        "ZezorovuControls" => new CommandLook("ControlSpear", "control_key_space", "ControlShield", "control_key_q", true,
            SpecialMoveCaption: "control_special_throw"),
        "RevivuriControls" => new CommandLook("ControlBlast", "control_key_space", "ControlSummon", "control_key_q", false),
        "GiantControls" => new CommandLook("ControlClub", "control_key_space", "ControlQuake", "control_key_f", false, PrimaryDialOnSecond: true),
        _ => null,
    };

    /// <summary>Puts the two buttons with their cooldown dials and key labels (and the special-move key) on a panel.</summary>
    private static void BuildCommandButtons(Controls panel, CommandLook look)
    {
        var obj = panel.SceneObject;
        panel.attackButton = CommandButton(obj, "AttackButton", look.FirstIcon, FirstButtonCentre, FIRST_BUTTON_SIZE, out var firstDial);
        panel.keyLabels.Add(KeyLabel(panel.attackButton, look.FirstKey));
        panel.blockButton = CommandButton(obj, "BlockButton", look.SecondIcon, SecondButtonCentre, SECOND_BUTTON_SIZE, out var secondDial);
        panel.keyLabels.Add(KeyLabel(panel.blockButton, look.SecondKey));
        panel.primaryCooldown = look.PrimaryDialOnSecond ? secondDial : firstDial;
        panel.secondaryCooldown = look.PrimaryDialOnSecond ? firstDial : secondDial;
        if (!look.SpecialMove) return;

        // The key of the special move, with what it does beside it.
        var special = Node(obj, "SpecialMoveKey");
        At(special, new Vector2(1, 0), new Vector2(0.5f, 0.5f), SpecialMoveKeyCentre, new Vector2(2.4f, KEY_HEIGHT));
        var key = KeyCap(special, "control_key_f", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero);
        var caption = Node(special, "Caption");
        Fill(caption, 0);
        Rt(caption).Stretch(Rt(key).sizeDelta.X + 0.12f, 0, 0, 0);
        Label(caption, look.SpecialMoveCaption, "", KEY_TEXT_SIZE, Light, BoxAlignment.MiddleLeft);
        panel.specialMoveKey = special;
    }

    /// <summary>
    /// A round button with a picture: it takes presses and plays the HUD's press animation, whose "Pressed"
    /// state is what the panel reads. Over its picture lies its cooldown dial, a dark sweep that is empty until
    /// an ability fills it.
    /// </summary>
    private static SceneObject CommandButton(SceneObject panel, string name, string icon, Vector2 centre, float size, out Image dial)
    {
        var obj = Node(panel, name);
        At(obj, new Vector2(1, 0), new Vector2(0.5f, 0.5f), centre, new Vector2(size, size));
        var face = Img(obj, Color.White, "ControlButton");
        face.raycastTarget = true;
        var picture = Node(obj, "Picture");
        Fill(picture, size * 0.2f);
        Img(picture, Color.White, icon).preserveAspect = true;

        var cooldown = Node(obj, "Cooldown");
        Fill(cooldown, size * 0.06f);
        dial = Img(cooldown, new Color(0f, 0f, 0f, 0.55f), "HudCircle");
        dial.fillMethod = ImageFillMethod.Radial360;
        dial.fillOrigin = ImageFillOrigin.Top;
        dial.fillClockwise = false;
        dial.fillAmount = 0f;

        var button = obj.AddComponent<Button>();
        button.targetGraphic = face;
        PressAnimation(obj, button);
        return obj;
    }

    /// <summary>The key a button stands for on the desktop, on a key cap at the button's foot.</summary>
    private static SceneObject KeyLabel(SceneObject button, string term) =>
        KeyCap(button, term, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 0.08f));

    /// <summary>A key cap with the key's name, as wide as the name needs.</summary>
    private static SceneObject KeyCap(SceneObject parent, string term, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        string name = Localization.Translate(term);
        float width = MathF.Max(KEY_HEIGHT, TextMetrics.Measure(name, KEY_TEXT_SIZE).X + 0.34f);
        var cap = Node(parent, "Key");
        At(cap, anchor, pivot, position, new Vector2(width, KEY_HEIGHT));
        Img(cap, Color.White, "ControlKey");
        var text = Node(cap, "Name");
        Fill(text, 0);
        Rt(text).Stretch(0, 0.05f, 0, 0);
        Label(text, term, "", KEY_TEXT_SIZE, Light, BoxAlignment.MiddleCenter);
        return cap;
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
