using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A direct-control panel: it turns the panel's two buttons, the keyboard and the joystick's special-move
/// gesture into the controlled unit's commands, and fills the cooldown dials of the special abilities.
/// <para>
/// The buttons are read from their animators: a button counts as held while the first layer plays "Pressed".
/// The first button gives the primary command and the second the secondary one, swapped for a miner. On a
/// touch screen the buttons act each frame (primary: attack; secondary: block, a miner's swing at its mine,
/// a caster's summon or a giant's earthquake) and a quarter turn of the joystick from a diagonal to the side,
/// with the first button held, is the special move (a sword fighter's leap, a spear bearer's throw, a giant's
/// earthquake). On the
/// desktop the buttons only follow their held state, and the keys act each physics step: D, A, W and S run
/// at full force (ignored while the joystick is held), Space strikes (a miner swings at its mine), Q raises
/// the guard (a miner strikes, a caster summons) and F leaps (a spear bearer's throw, a giant's earthquake);
/// they combine.
/// </para>
/// Each panel type has one instance on the control canvas; every unit type without a panel of its own uses
/// the sword fighter's. A command the unit cannot carry out now is refused by the unit itself. The enable,
/// step and frame hooks are virtual in that order: the archer's panel replaces all three.
/// </summary>
public class Controls : Component
{
    /// <summary>The animator state of a button that is held down.</summary>
    public const string PRESSED_STATE = "Pressed";
    /// <summary>The gesture counts when it reaches the side less than this long (game seconds) after the diagonal.</summary>
    public const float GESTURE_TIME = 0.7f;
    /// <summary>A held direction key asks for this many times the run power on its axis; the unit clamps it to its run power.</summary>
    public const float KEY_PUSH = 100f;

    /// <summary>The panel's movement joystick.</summary>
    public Joystick? joystick;
    /// <summary>The first button (attack; a miner's swing at its mine), with an animator.</summary>
    public SceneObject? attackButton;
    /// <summary>The second button (block; a miner's strike, a caster's summon, a giant's earthquake), with an animator.</summary>
    public SceneObject? blockButton;
    /// <summary>The primary command is held this step.</summary>
    [RuntimeOnly] public bool primaryButtonIsDown;
    /// <summary>The secondary command is held this step.</summary>
    [RuntimeOnly] public bool secondaryButtonIsDown;
    /// <summary>The primary ability's cooldown dial: full right after use, empty when ready.</summary>
    public Image? primaryCooldown;
    /// <summary>The secondary ability's cooldown dial.</summary>
    public Image? secondaryCooldown;
    /// <summary>The labels naming the key each button stands for, shown off touch screens.</summary>
    public List<SceneObject> keyLabels = new();
    /// <summary>The label of the special-move key, shown off touch screens for a unit type that has one.</summary>
    public SceneObject? specialMoveKey;

    [RuntimeOnly] private Animator? attackAnimator;
    [RuntimeOnly] private Animator? blockAnimator;
    /// <summary>The unit the panel was last set up for.</summary>
    [RuntimeOnly] private Unit? preparedFor;
    /// <summary>The last fault written to the log, so that one fault repeated every step is written once.</summary>
    [RuntimeOnly] private string lastFault = "";

    // ---- button handlers ----

    /// <summary>The first button's handler: empty, the button's state is read from its animator.</summary>
    public void PrimaryButton(bool isDown) { }

    /// <summary>The second button's handler: empty, the button's state is read from its animator.</summary>
    public void SecondaryButton(bool isDown) { }

    // ---- the three hooks ----

    /// <summary>The panel shows: both flags clear, and it is set up for the controlled unit.</summary>
    protected override void OnEnable()
    {
        preparedFor = null;
        Prepare(UserInterface.instance?.unitSelected);
    }

    protected override void OnStep()
    {
        try
        {
            StepCommands();
        }
        catch (Exception e)
        {
            // The unit simply does not act this step.
            Report(e);
        }
    }

    protected override void OnFrame()
    {
        try
        {
            FrameCommands();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    // ---- each physics step: the buttons' state and the keyboard ----

    private void StepCommands()
    {
        var unit = UserInterface.instance?.unitSelected;
        if (unit == null || !unit.Exists || unit.IsDead()) return;
        if (unit != preparedFor) Prepare(unit);

        bool first = IsHeld(attackButton, ref attackAnimator);
        bool second = IsHeld(blockButton, ref blockAnimator);
        if (unit.type == Unit.Type.MINER)
        {
            primaryButtonIsDown = second;
            secondaryButtonIsDown = first;
        }
        else
        {
            primaryButtonIsDown = first;
            secondaryButtonIsDown = second;
        }

        if (Device.IsMobile) return;

        var direction = KeyDirection(joystick != null && joystick.isJoystickDown);
        if (Input.GetKey(Key.Q)) GuardKey(unit);
        if (Input.GetKey(Key.Space)) StrikeKey(unit);
        if (Input.GetKey(Key.F)) SpecialMoveKey(unit);
        // A zero direction would do nothing in the run, so no run is asked for.
        if (direction != Vector2.Zero && !unit.IsBehindWall())
            unit.Run(direction.X * KEY_PUSH * unit.runPower, direction.Y * KEY_PUSH * unit.runPower, true);
    }

    /// <summary>
    /// The direction of the held keys, one long (or zero): D right, then A left, then W up, then S down, so A
    /// beats D and S beats W. Nothing while <paramref name="joystickHeld"/> (the sword fighter's panel leaves the
    /// walk to a held joystick; the archer's does not).
    /// </summary>
    protected static Vector2 KeyDirection(bool joystickHeld)
    {
        if (joystickHeld) return Vector2.Zero;
        float x = 0f, y = 0f;
        if (Input.GetKey(Key.D)) x = 1f;
        if (Input.GetKey(Key.A)) x = -1f;
        if (Input.GetKey(Key.W)) y = 1f;
        if (Input.GetKey(Key.S)) y = -1f;
        return Mathx.Normalized(new Vector2(x, y));
    }

    /// <summary>Q: a caster summons, a miner strikes, every other unit raises its guard.</summary>
    private static void GuardKey(Unit unit)
    {
        switch (unit.type)
        {
            case Unit.Type.REVIVURI when unit is Revivuri caster:
                caster.CastSummon();
                break;
            case Unit.Type.MINER:
                unit.Attack();
                break;
            default:
                unit.Block();
                break;
        }
    }

    /// <summary>Space: a miner with a mine swings at it, one without strikes; every other unit strikes.</summary>
    private static void StrikeKey(Unit unit)
    {
        if (unit.type == Unit.Type.MINER && unit is Miner miner && CurrentMine(miner) is { } mine) miner.MineGold(mine);
        else unit.Attack();
    }

    /// <summary>
    /// F: a sword fighter leaps into its jump attack; a spear bearer (Veraror among them) throws its spear; a
    /// giant, the leader among them, casts its earthquake (refused without it). The leap and the throw unlock
    /// their achievements themselves when they start, so a refused one unlocks nothing.
    /// </summary>
    private static void SpecialMoveKey(Unit unit)
    {
        switch (unit.type)
        {
            case Unit.Type.ZURAROZUVU when unit is Zurarozuvu sword:
                sword.JumpAttack();
                break;
            case Unit.Type.ZEZOROVU or Unit.Type.ZEZOROVU_VERAROR when unit is Zezorovu spearBearer:
                spearBearer.ThrowSpear();
                break;
            case Unit.Type.GIANT or Unit.Type.GIANT_LEADER when unit is Giant giant:
                giant.CastStun();
                break;
        }
    }

    // ---- each frame: the dials and, on a touch screen, the buttons and the gesture ----

    private void FrameCommands()
    {
        if (Time.Scale == 0f) return;
        var unit = UserInterface.instance?.unitSelected;
        if (unit == null || !unit.Exists || unit.IsDead()) return;
        if (Hud.instance?.currentControls == null) return;
        if (unit != preparedFor) Prepare(unit);

        UpdateCooldownDials(unit);
        if (!Device.IsMobile) return;

        // The special move of the gesture (asked only for the types that have one, so once a frame at most).
        switch (unit.type)
        {
            case Unit.Type.ZEZOROVU or Unit.Type.ZEZOROVU_VERAROR when unit is Zezorovu spearBearer:
                if (IsFireBall()) spearBearer.ThrowSpear();
                break;
            case Unit.Type.ZURAROZUVU when unit is Zurarozuvu sword:
                if (IsFireBall()) sword.JumpAttack();
                break;
            case Unit.Type.GIANT or Unit.Type.GIANT_LEADER when unit is Giant giant:
                if (IsFireBall()) giant.CastStun();
                break;
        }

        if (primaryButtonIsDown)
        {
            unit.Attack();
        }
        else if (secondaryButtonIsDown)
        {
            if (unit.type == Unit.Type.MINER && unit is Miner miner && CurrentMine(miner) is { } mine) miner.MineGold(mine);
            else if (unit.type == Unit.Type.REVIVURI && unit is Revivuri caster) caster.CastSummon();
            else if (unit.type is Unit.Type.GIANT or Unit.Type.GIANT_LEADER && unit is Giant giant) giant.CastStun();
            else unit.Block();
        }
    }

    /// <summary>
    /// The dials of the special abilities, full right after an ability was used and empty when it is ready: the
    /// caster's blast (primary) and summon (secondary), the giant's earthquake (primary). Other types leave
    /// them as they are.
    /// </summary>
    private void UpdateCooldownDials(Unit unit)
    {
        switch (unit.type)
        {
            case Unit.Type.REVIVURI when unit is Revivuri caster:
                SetFill(primaryCooldown, 1f - caster.StunCooldown());
                SetFill(secondaryCooldown, 1f - caster.SummonCooldown());
                break;
            case Unit.Type.GIANT or Unit.Type.GIANT_LEADER when unit is Giant giant:
                SetFill(primaryCooldown, 1f - giant.StunCooldown());
                break;
        }
    }

    private static void SetFill(Image? dial, float amount)
    {
        if (dial != null) dial.FillAmount = amount;
    }

    /// <summary>
    /// The special move of the joystick: with the first button held, a quarter turn from down-right to right
    /// (or from down-left to left) that reaches the side less than 0.7 s after the diagonal. A completed
    /// gesture is used up: both of its times go back to 0.
    /// </summary>
    public bool IsFireBall()
    {
        if (!primaryButtonIsDown || joystick == null) return false;
        var j = joystick;
        float now = Time.GameTime;
        if (j.lastJoystickRightTime > j.lastJoystickDownRightTime && now - j.lastJoystickDownRightTime < GESTURE_TIME)
        {
            j.lastJoystickRightTime = 0f;
            j.lastJoystickDownRightTime = 0f;
            return true;
        }
        if (j.lastJoystickLeftTime > j.lastJoystickDownLeftTime && now - j.lastJoystickDownLeftTime < GESTURE_TIME)
        {
            j.lastJoystickLeftTime = 0f;
            j.lastJoystickDownLeftTime = 0f;
            return true;
        }
        return false;
    }

    // ---- helpers ----

    /// <summary>Whether a button is held: shown, and its animator's first layer in the state "Pressed".</summary>
    private static bool IsHeld(SceneObject? button, ref Animator? animator)
    {
        if (button == null || !button.ActiveInHierarchy) return false;
        animator ??= button.GetComponent<Animator>();
        return animator != null && animator.GetCurrentStateName(0) == PRESSED_STATE;
    }

    /// <summary>The mine the miner's behaviour has chosen, if any.</summary>
    private static Mine? CurrentMine(Miner miner) => (miner.ai as MinerAi)?.currentMine;

    /// <summary>Whether the second button is of use to a unit: not to a healer, and to a giant only when it has the earthquake.</summary>
    private static bool ShowsBlockButton(Unit unit) => unit.type switch
    {
        Unit.Type.VAVUD => false,
        Unit.Type.GIANT or Unit.Type.GIANT_LEADER => unit is Giant giant && giant.CanCastStun(),
        _ => true,
    };

    /// <summary>Whether F does anything for a unit type.</summary>
    public static bool HasSpecialMoveKey(Unit.Type type) => type switch
    {
        Unit.Type.ZURAROZUVU or Unit.Type.ZEZOROVU or Unit.Type.ZEZOROVU_VERAROR => true,
        _ => false,
    };

    /// <summary>
    /// Sets the panel up for a unit: both flags clear, the second button shows unless the unit's type has no
    /// use for it, and off touch screens the key labels show (the special-move key only for a type that has a
    /// move). Besides showing, this runs whenever control passes to another unit on the same panel, so the
    /// panel never keeps the last unit's set-up.
    /// </summary>
    private void Prepare(Unit? unit)
    {
        primaryButtonIsDown = false;
        secondaryButtonIsDown = false;
        preparedFor = unit;
        if (unit == null) return;
        SetShown(blockButton, ShowsBlockButton(unit));
        bool keyboard = !Device.IsMobile;
        for (int i = 0; i < keyLabels.Count; i++) SetShown(keyLabels[i], keyboard);
        SetShown(specialMoveKey, keyboard && HasSpecialMoveKey(unit.type));
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    /// <summary>Writes a caught fault to the log, once while the same fault repeats.</summary>
    private void Report(Exception e)
    {
        string fault = e.GetType().Name + ": " + e.Message;
        if (fault == lastFault) return;
        lastFault = fault;
        Log.Exception(e, $"The controls of '{SceneObject.Name}'");
    }
}
