using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The control panel of a directly controlled archer, in place of the sword fighter's buttons. On the desktop
/// the mouse aims and draws: held, the archer draws its bow and aims at the pointer; let go, it shoots; the keys
/// walk it. On a touch screen the right part of the screen is a slingshot: a drag there draws the bow, its
/// length sets the power (a fifth of the screen's width is a full draw), its direction the aim, and lifting the
/// finger shoots; a line shows the pull, and the joystick walks the archer. After a shot, holding the
/// arrow-camera button has the camera ride the arrow until it is put away. Whenever the controlled unit looses
/// a projectile it lands in <see cref="arrow"/>.
/// <para>
/// A press that begins over the interface (the joystick, "Release", a stance, pause) neither draws nor shoots:
/// only presses that land on the field drive the bow.
/// </para>
/// </summary>
public sealed class ArcherControls : Controls
{
    /// <summary>The share of the screen's width, from the left, where a touch does not draw the bow (the joystick's).</summary>
    public const float SCREEN_DIVIDE_RATIO = 0.35f;
    /// <summary>The share of the screen's height, from the bottom, under which a touch may draw (the top tenth is the HUD's).</summary>
    public const float DRAW_ZONE_TOP = 0.9f;
    /// <summary>A pull longer than this (pixels) turns the archer away from it.</summary>
    public const float TURNING_PULL = 10f;
    /// <summary>A pull of the screen's width over this is a full draw.</summary>
    public const float FULL_PULL_PER_WIDTH = 5f;
    /// <summary>The depth at which the pull line lies in the world.</summary>
    public const float PULL_LINE_Z = -5f;
    public const string PULL_LINE_LAYER = "Stage";
    public const float MARKER_RETURN = 0.1f;

    /// <summary>The line from where a touch draw began to the finger.</summary>
    public LineRenderer? pullBackLine;
    /// <summary>
    /// Where the first button (hidden, the finger's marker while drawing) stood on its panel when the panel was
    /// made: kept in the panel's space, since the control canvas moves with the camera.
    /// </summary>
    [RuntimeOnly] public Vector3 attackButtonOrigin;
    /// <summary>Where the current touch draw began, in screen pixels.</summary>
    [RuntimeOnly] public Vector2 startDrawPosition;
    /// <summary>The arrow-camera button.</summary>
    public Button? arrowCam;
    /// <summary>The last projectile the controlled unit launched; none when there is none.</summary>
    [RuntimeOnly] public SceneObject? arrow;
    /// <summary>The arrow-camera button is held.</summary>
    [RuntimeOnly] public bool arrowMouseDown;
    /// <summary>A touch draw is in progress.</summary>
    [RuntimeOnly] public bool isABowDraw;
    /// <summary>The mouse button is held from a press that landed on the field: it draws the bow.</summary>
    [RuntimeOnly] public bool isAMouseDraw;

    /// <summary>The arrow for the camera to follow: the last one launched, only while the arrow-camera button is held on the shown panel.</summary>
    public SceneObject? ArrowToFollow() => arrow != null && arrowMouseDown && IsActiveAndEnabled && arrow.Exists ? arrow : null;

    /// <summary>
    /// Whether letting go of the pointer now looses an arrow: a press of it draws the controlled archer's bow far
    /// enough to shoot. Such a release is a shot, and no tap on the field (a quick click that only starts a draw
    /// still is one).
    /// </summary>
    public bool ReleaseShoots =>
        IsActiveAndEnabled && (isAMouseDraw || isABowDraw) && ControlledArcher() is { } archer
        && archer.IsDrawingBowBack() && archer.drawPower >= Archer.MIN_RELEASE_POWER;

    // ---- the arrow-camera button ----

    public void OnPointerDown() => arrowMouseDown = true;

    public void OnPointerUp() => arrowMouseDown = false;

    // ---- the three hooks ----

    protected override void OnCreate()
    {
        if (attackButton != null)
        {
            attackButtonOrigin = attackButton.Transform.LocalPosition;
            attackButton.SetActive(false);
        }
        if (pullBackLine != null)
        {
            pullBackLine.SceneObject.SetActive(false);
            pullBackLine.SortingLayerName = PULL_LINE_LAYER;
            pullBackLine.SortingOrder = 1;
        }
        arrowMouseDown = false;
    }

    protected override void OnEnable()
    {
        HideLine();
        arrowMouseDown = false;
        isABowDraw = false;
        isAMouseDraw = false;
        ResetArrowCam();
    }

    protected override void OnDisable()
    {
        HideLine();
        ResetArrowCam();
        arrow = null;
        isABowDraw = false;
        isAMouseDraw = false;
        if (attackButton != null && attackButton.Exists) attackButton.Transform.LocalPosition = attackButtonOrigin;
    }

    private void HideLine()
    {
        if (pullBackLine != null && pullBackLine.Exists && pullBackLine.SceneObject.ActiveSelf) pullBackLine.SceneObject.SetActive(false);
    }

    private void ResetArrowCam()
    {
        if (arrowCam == null || !arrowCam.Exists) return;
        if (arrowCam.GetComponent<Image>() is { } image) image.Enabled = true;
        Show(arrowCam.SceneObject, false);
    }

    /// <summary>The live archer under the player's control, or none.</summary>
    private static Archer? ControlledArcher()
    {
        var unit = UserInterface.instance?.unitSelected;
        return unit != null && unit.Exists && !unit.IsDead() && unit.type == Unit.Type.ARCHER ? unit as Archer : null;
    }

    /// <summary>Each step: the arrow-camera button while an arrow is out, the finger's marker home after a shot, and the keys.</summary>
    protected override void OnStep()
    {
        var archer = ControlledArcher();
        if (archer == null) return;

        if (arrow != null)
        {
            if (arrowCam != null) Show(arrowCam.SceneObject, true);
            if (!arrow.ActiveInHierarchy) arrow = null;
        }
        else
        {
            if (arrowCam != null) Show(arrowCam.SceneObject, false);
            arrowMouseDown = false;
        }

        if (archer.hasReleased || !archer.IsAttacking(false))
        {
            HideLine();
            if (attackButton != null)
                attackButton.Transform.LocalPosition = Mathx.Lerp(attackButton.Transform.LocalPosition, attackButtonOrigin, MARKER_RETURN);
        }

        if (Device.IsMobile) return;
        var direction = KeyDirection(false);
        if (direction != Vector2.Zero && !archer.IsBehindWall())
            archer.Run(direction.X * KEY_PUSH * archer.runPower, direction.Y * KEY_PUSH * archer.runPower, true);
    }

    /// <summary>Each frame while the game runs: the mouse, or on a touch screen the slingshot.</summary>
    protected override void OnFrame()
    {
        if (Time.Scale == 0f || UserInterface.instance == null)
        {
            isAMouseDraw = false;
            return;
        }
        var archer = ControlledArcher();
        if (archer == null)
        {
            isAMouseDraw = false;
            isABowDraw = false;
            return;
        }
        if (Device.IsMobile) TouchBow(archer);
        else MouseBow(archer);
    }

    // ---- the mouse ----

    /// <summary>
    /// Released this frame: the draw is let go. Held from a press on the field: the bow draws on and the aim
    /// follows the pointer (the archer turns towards it; straight up or down at the most). Otherwise the aim
    /// comes level.
    /// </summary>
    private void MouseBow(Archer archer)
    {
        var touch = Input.MouseTouch;
        if (touch.Phase == PointerPhase.Began) isAMouseDraw = !UserInterface.WasJustADamnedButton(touch);

        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            if (isAMouseDraw) archer.ReleaseAttack();
            isAMouseDraw = false;
            return;
        }
        if (Input.GetMouseButton(MouseButton.Left) && isAMouseDraw)
        {
            archer.DrawBowGradually(1f);
            var camera = Camera.Main;
            if (camera == null) return;
            var p = archer.Transform.Position;
            var v = camera.ScreenToWorldPoint(Input.MousePosition) - new Vector2(p.X, p.Y);
            archer.directionFacing = Mathx.Sign(v.X);
            if (archer.directionFacing == -1f) v = -v;
            archer.Aim(AngleOf(v));
            return;
        }
        archer.targetAim = 0f;
    }

    /// <summary>The angle of a direction in degrees, held to straight up or down; 0 for none.</summary>
    private static float AngleOf(Vector2 v)
    {
        v = v.Normalized();
        return Mathx.Clamp(Mathx.Atan2Deg(v.Y, v.X), -90f, 90f);
    }

    // ---- the touch screen ----

    /// <summary>
    /// A touch that begins in the draw zone (right of the joystick's share, below the HUD's top tenth, off the
    /// interface) starts a draw; while it goes on in the zone its pull sets the power and the aim; the first
    /// frame without it shoots (or lowers a weak draw). No draw starts or ends while the camera rides an arrow.
    /// </summary>
    private void TouchBow(Archer archer)
    {
        float w = Screen.Width, h = Screen.Height;
        bool following = ArrowToFollow() != null;
        bool handled = false;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            bool inZone = t.Position.X > SCREEN_DIVIDE_RATIO * w && t.Position.Y < DRAW_ZONE_TOP * h;
            if (t.Phase == PointerPhase.Began && inZone && !following && !UserInterface.WasJustADamnedButton(t))
            {
                isABowDraw = true;
                startDrawPosition = t.Position;
                handled = true;
            }
            else if (isABowDraw && t.Phase != PointerPhase.Began && inZone && !following)
            {
                var pull = t.Position - startDrawPosition;
                if (pull.Length() > TURNING_PULL) archer.directionFacing = Mathx.Sign(-pull.X);
                if (archer.directionFacing == 1f) pull = -pull;
                float power = Mathx.Clamp(pull.Length() * FULL_PULL_PER_WIDTH / w, 0f, 1f);
                archer.Aim(AngleOf(pull));
                archer.DrawBow(power);
                UpdatePullBack(startDrawPosition, t.Position);
                handled = true;
            }
        }
        if (isABowDraw && !handled && !following)
        {
            archer.ReleaseAttack();
            isABowDraw = false;
        }
        if (!isABowDraw && !handled) archer.targetAim = 0f;
    }

    /// <summary>Draws the pull line between two screen points and puts the finger's marker on the second.</summary>
    public void UpdatePullBack(Vector2 startPosition, Vector2 position)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (pullBackLine != null)
        {
            if (!pullBackLine.SceneObject.ActiveSelf) pullBackLine.SceneObject.SetActive(true);
            var a = camera.ScreenToWorldPoint(startPosition);
            var b = camera.ScreenToWorldPoint(position);
            pullBackLine.SetPosition(0, new Vector3(a, PULL_LINE_Z));
            pullBackLine.SetPosition(1, new Vector3(b, PULL_LINE_Z));
        }
        if (attackButton != null)
        {
            var at = camera.ScreenToWorldPoint(position);
            var p = attackButton.Transform.Position;
            attackButton.Transform.Position = new Vector3(at.X, at.Y, p.Z);
        }
    }

    private static void Show(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
