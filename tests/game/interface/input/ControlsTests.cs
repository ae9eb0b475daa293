/*
 * Checks how keys, panel buttons and joystick turns become commands for the selected unit, and how
 * the panels show their keys, buttons and cooldown dials. A test makes a CommandBench, builds a
 * unit with it and passes the unit to Control, which selects it and returns the panel the HUD then
 * shows. Hold and PressButton feed input and step the host, after which the test reads the unit or
 * the panel. Device.IsMobile is static and set before the HUD is built; it decides whether the
 * keys or the buttons command. The last class plays a whole match through HudMatch instead of the
 * bench.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

/// <summary>
/// The fight bench (units built from their templates) with what the command panels need around them: the
/// main camera of the match (80 pixels a world unit on the 1280 × 720 screen), the HUD with its control
/// canvas, and a way to press the panel's buttons with the mouse. Nothing steers the units but the player.
/// </summary>
internal sealed class CommandBench : IDisposable
{
    public FightBench F { get; } = new();
    public HeadlessHost Host => F.Host;
    public ScriptedInput Input => Host.Input;
    public UserInterface Ui => F.Interface;
    public Hud Hud { get; }

    public CommandBench(bool mobile = false)
    {
        // Written for the desktop too, so a bench does not take over the kind of device an earlier
        // test left in this static flag.
        Device.IsMobile = mobile;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = GameScene.CameraStart;
        cameraObject.AddComponent<Camera>().OrthographicSize = GameScene.CAMERA_SIZE;
        Hud = HudBuilder.Build(out var canvas);
        // No start-of-level scroll on the bench: it would cover the panels.
        Hud.startOfGameScroll!.SceneObject.SetActive(false);
        Ui.controlCanvas = canvas;
        Ui.UpdateUISize();
        Host.Step(1);
    }

    /// <summary>A player's sword fighter, its guard long down.</summary>
    public Zurarozuvu Sword(float x = 0f, float? y = null) => Ready(F.Zurarozuvu(F.Friendly, x, y));

    public Miner Miner(float x = 0f) => Ready(F.Build<Miner>(F.Friendly, x, FightBench.MidY, Unit.Type.MINER));

    public Revivuri Caster(float x = 0f) => Ready(F.Build<Revivuri>(F.Friendly, x, FightBench.MidY, Unit.Type.REVIVURI));

    /// <summary>A player's giant (or leader), with or without the earthquake.</summary>
    public Giant Giant(bool earthquake, Unit.Type type = Unit.Type.GIANT, float x = 0f)
    {
        var giant = Ready(F.Build<Giant>(F.Friendly, x, FightBench.MidY, type));
        // This flag is the ability itself as far as the panel goes: the tests expect the second
        // button and the effect of F to follow it.
        giant.canAiCastStun = earthquake;
        return giant;
    }

    /// <summary>
    /// Puts the last guard ten seconds before the clock's zero, so the guard's timing does not
    /// affect a unit's first command. The same unit comes back, which lets the builders above stay
    /// single expressions.
    /// </summary>
    private static T Ready<T>(T unit) where T : Unit
    {
        unit.blockTime = -10f;
        return unit;
    }

    /// <summary>A player's unit that records its run commands, of any type.</summary>
    public SteeredUnit Steered(Unit.Type type = Unit.Type.ZURAROZUVU, float x = 0f)
    {
        // The unit stands in the middle of the band, so it has room to run both up and down.
        var unit = UnitBench.StandingUnit<SteeredUnit>(type + "Unit", type, F.Friendly, x, FightBench.MidY, out _);
        unit.ai = new Ai(unit);
        return unit;
    }

    /// <summary>Takes a unit under control and lets its panel show; gives the panel.</summary>
    public Controls Control(Unit unit)
    {
        Ui.UnitSelected = unit;
        // The panel is read after two frames so that the HUD has had time to swap it. The
        // null-forgiving mark checks nothing: without a shown panel the caller would receive null.
        Host.Step(2);
        return Hud.currentControls!;
    }

    /// <summary>A mine with gold at x in the middle of the band.</summary>
    public Mine Mine(float x)
    {
        var obj = new SceneObject("Mine");
        obj.Transform.Position = new Vector3(x, FightBench.MidY, 0f);
        var mine = obj.AddComponent<Mine>();
        mine.gold = 2500;
        return mine;
    }

    /// <summary>Holds keys for some frames, then lets them go.</summary>
    public void Hold(int frames, params Key[] keys)
    {
        // The keys go down together before the first step, so the panel sees them as a combination
        // from the first frame.
        foreach (var key in keys) Input.SetKey(key, true);
        Host.Step(frames);
        // No step follows the release. Checks made right after Hold therefore see the state of the
        // last held frame, and the keys count as up from the next step on.
        foreach (var key in keys) Input.SetKey(key, false);
    }

    /// <summary>Presses the mouse on a button of the shown panel and keeps it down; the button shows "Pressed" from the next frame.</summary>
    public void PressButton(SceneObject button)
    {
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The pointer rests on the button for a frame before the press, so the press begins over
        // it. The mouse stays down on return, until ReleaseButton is called.
        Input.MoveMouse(centre);
        Host.Step(1);
        Input.SetButton(MouseButton.Left, true);
        Host.Step(2);
    }

    public void ReleaseButton()
    {
        Input.SetButton(MouseButton.Left, false);
        Host.Step(1);
    }

    /// <summary>
    /// Reads the shared achievement state, so a check that something is still locked depends on the
    /// test not having triggered it earlier.
    /// </summary>
    public static bool Unlocked(AchievementsData.AchievementType type) => AchievementsData.IsUnlocked(AchievementsData.NameOf(type));

    public void Dispose() => F.Dispose();
}

public sealed class ControlsKeyboardTests
{
    /// <summary>
    /// Rows give the held keys and the expected direction on x and y. A diagonal has length 1, so
    /// each of its parts is 1/√2, or 0.7071.
    /// </summary>
    public static TheoryData<Key[], float, float> Directions() => new()
    {
        { new[] { Key.D }, 1f, 0f },
        { new[] { Key.A, Key.D }, -1f, 0f },     // A beats D
        { new[] { Key.W, Key.S }, 0f, -1f },     // S beats W
        { new[] { Key.W, Key.D }, 0.7071f, 0.7071f },
        { new[] { Key.S, Key.A }, -0.7071f, -0.7071f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Direction_keys_run_the_unit_at_full_force_on_every_held_axis(Key[] keys, float x, float y)
    {
        using var b = new CommandBench();
        var unit = b.Steered();
        b.Control(unit);
        // Taking control steps two frames, in which the unit may already have recorded runs; they
        // are dropped so that the list holds what the keys caused.
        unit.runs.Clear();

        b.Hold(3, keys);

        Assert.NotEmpty(unit.runs);
        var run = unit.runs[^1];
        float power = unit.runPower;
        // The keys ask for 100 times the run power. With W and D that is 70.71 times the power on
        // each axis, still far above the clamp, so a diagonal pushes with the full power on both
        // axes.
        Assert.Equal(x * 100f * power, run.X, 1);
        Assert.Equal(y * 100f * power, run.Y, 1);
        // Each axis is clamped to the run power (the depth axis then slowed by the band's 1.5).
        Assert.Equal(MathF.Sign(x) * power, run.Force.X, 3);
        Assert.Equal(MathF.Sign(y) * power / 1.5f, run.Force.Y, 3);
    }

    [Fact]
    public void No_key_pushes_nothing_and_a_unit_behind_its_wall_is_not_moved_by_the_keys()
    {
        using var b = new CommandBench();
        var unit = b.Steered();
        b.Control(unit);
        unit.runs.Clear();
        b.Host.Step(3);
        Assert.Empty(unit.runs);

        // At x = -21 the unit is behind its own wall. One step passes before the list is cleared,
        // so what remains was recorded while the keys were held.
        unit.SetPosition(new Vector3(-21f, FightBench.MidY, 0f));
        b.Host.Step(1);
        unit.runs.Clear();
        b.Hold(5, Key.A, Key.W);
        // The unit's own step pushes a controlled unit out from behind its wall at its run power; the keys add nothing.
        Assert.Contains(unit.runs, r => r.X == unit.runPower);
        // A run from the A key would be about 100 times the run power and W would give a y other
        // than 0. The limit of twice the power therefore separates the unit's own push from one by
        // the keys.
        Assert.DoesNotContain(unit.runs, r => MathF.Abs(r.X) > unit.runPower * 2f || r.Y != 0f);
    }

    [Fact]
    public void A_held_joystick_takes_the_direction_from_the_keys()
    {
        using var b = new CommandBench();
        var unit = b.Steered();
        var panel = b.Control(unit);
        var stick = panel.joystick!;
        // The stick is set by hand, without a pointer on it: the flag marks it as held and dir
        // gives its deflection.
        stick.isJoystickDown = true;
        stick.dir = new Vector3(0f, 0.5f, 0f);
        unit.runs.Clear();

        b.Hold(3, Key.D);

        Assert.NotEmpty(unit.runs);
        Assert.All(unit.runs, r => Assert.Equal(0f, r.X));
        // Half a deflection times 1.3 gives 0.65 of the run power, far from the 100 times a key
        // asks for. The zero x above shows that D was ignored.
        Assert.Contains(unit.runs, r => MathF.Abs(r.Y - 0.5f * 1.3f * unit.runPower) < 0.01f);
    }

    [Fact]
    public void Space_strikes_Q_guards_and_the_keys_combine_with_walking_and_the_joystick()
    {
        using var b = new CommandBench();
        var sword = b.Sword();
        var panel = b.Control(sword);
        float x0 = sword.Transform.Position.X;

        // Both keys are held in the same frames, because the guard must rise while the unit goes
        // on walking.
        b.Hold(3, Key.Q, Key.D);
        Assert.True(sword.IsBlocking());
        Assert.False(sword.IsAttacking(true));
        Assert.True(sword.Transform.Position.X > x0, "the guard stopped the walk");

        b.Host.RunFor(1f);
        Assert.False(sword.IsBlocking());
        // Striking while the joystick is held.
        panel.joystick!.isJoystickDown = true;
        b.Hold(2, Key.Space);
        Assert.True(sword.IsAttacking(true));
    }

    [Fact]
    public void F_leaps_and_a_stunned_unit_leaps_nowhere_and_unlocks_nothing()
    {
        using var b = new CommandBench();
        var sword = b.Sword();
        b.Control(sword);

        sword.Stun(3f, false);
        // The stun of 3 seconds is still running, so the leap is refused and the achievement must
        // stay locked. After 3.2 seconds the same key works, which shows that the stun alone stood
        // in the way.
        b.Hold(3, Key.F);
        Assert.False(sword.IsInJumpAttack());
        Assert.False(CommandBench.Unlocked(AchievementsData.AchievementType.SWORD_JUMP));

        b.Host.RunFor(3.2f);
        Assert.False(sword.IsStunned());
        b.Hold(2, Key.F);
        Assert.True(sword.IsInJumpAttack());
        Assert.True(CommandBench.Unlocked(AchievementsData.AchievementType.SWORD_JUMP));
    }

    [Fact]
    public void A_miners_space_swings_at_its_mine_or_strikes_without_one_and_its_q_strikes()
    {
        using var b = new CommandBench();
        var miner = b.Miner();
        b.Control(miner);
        Assert.Same(b.Hud.minerControls, b.Hud.currentControls);
        var mine = b.Mine(1f);
        var ai = (MinerAi)miner.ai!;

        // Space takes its target from the mine the unit's AI currently holds, so the test sets
        // that instead of waiting for the AI to choose one.
        ai.currentMine = mine;
        b.Hold(2, Key.Space);
        Assert.Same(mine, miner.targetMine);
        Assert.True(miner.IsMining());
        Assert.False(miner.IsAttacking(true));

        b.Host.RunFor(2f);
        ai.currentMine = null;
        // The first swing left its mine here. Without clearing it, the check below could not tell
        // whether Space had set a target again.
        miner.targetMine = null;
        b.Hold(2, Key.Space);
        Assert.Null(miner.targetMine);
        Assert.True(miner.IsAttacking(true));

        b.Host.RunFor(2f);
        // The mine is available again, so Q has to strike in spite of it and leave the target
        // empty.
        ai.currentMine = mine;
        b.Hold(2, Key.Q);
        Assert.Null(miner.targetMine);
        Assert.True(miner.IsAttacking(true));
    }

    [Fact]
    public void The_buttons_only_follow_their_held_state_on_the_desktop()
    {
        using var b = new CommandBench();
        var sword = b.Sword();
        var panel = b.Control(sword);

        // On the desktop a held button raises its flag but gives no command, so the sword fighter
        // must neither strike nor guard while the flags change.
        b.PressButton(panel.attackButton!);
        b.Host.Step(3);
        Assert.True(panel.primaryButtonIsDown);
        Assert.False(panel.secondaryButtonIsDown);
        Assert.False(sword.IsAttacking(true));
        b.ReleaseButton();
        b.Host.Step(2);
        Assert.False(panel.primaryButtonIsDown);

        b.PressButton(panel.blockButton!);
        b.Host.Step(3);
        Assert.True(panel.secondaryButtonIsDown);
        Assert.False(sword.IsBlocking());
    }
}

public sealed class ControlsTouchTests
{
    [Fact]
    public void On_a_touch_screen_the_keys_do_nothing()
    {
        using var b = new CommandBench(mobile: true);
        var steered = b.Steered();
        b.Control(steered);
        steered.runs.Clear();
        b.Hold(3, Key.D, Key.W);
        Assert.Empty(steered.runs);

        // Control passes to a second unit, because the recording unit shows walking while strike,
        // guard and leap need a real sword fighter.
        var sword = b.Sword(2f);
        b.Control(sword);
        b.Hold(3, Key.Space, Key.Q, Key.F);
        Assert.False(sword.IsAttacking(true));
        Assert.False(sword.IsBlocking());
        Assert.False(sword.IsInJumpAttack());
    }

    /// <summary>
    /// Each row names a unit, the button pressed and the one command expected from it. A sword
    /// fighter's first button strikes; a miner's first button mines and its second strikes.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, "attackButton", "attack")]
    [InlineData(Unit.Type.ZURAROZUVU, "blockButton", "block")]
    [InlineData(Unit.Type.MINER, "attackButton", "mine")]
    [InlineData(Unit.Type.MINER, "blockButton", "attack")]
    public void The_first_button_strikes_and_the_second_guards_and_the_miners_are_swapped(Unit.Type type, string button, string command)
    {
        using var b = new CommandBench(mobile: true);
        Unit unit = type == Unit.Type.MINER ? b.Miner() : b.Sword();
        var panel = b.Control(unit);
        var mine = b.Mine(1f);
        if (unit is Miner m) ((MinerAi)m.ai!).currentMine = mine;

        b.PressButton(button == "attackButton" ? panel.attackButton! : panel.blockButton!);
        b.Host.Step(1);

        // All the commands are compared, not just the expected one, so a button that also set off
        // another command would fail the row.
        Assert.Equal(command == "attack", unit.IsAttacking(true));
        Assert.Equal(command == "block", unit.IsBlocking());
        if (unit is Miner miner) Assert.Equal(command == "mine", miner.targetMine == mine && miner.IsMining());
    }

    /// <summary>Its first button asks for the guard, which a miner (without guard animations) refuses: it neither swings nor strikes.</summary>
    [Fact]
    public void A_miner_without_a_mine_neither_swings_nor_strikes_with_its_first_button()
    {
        using var b = new CommandBench(mobile: true);
        var miner = b.Miner();
        var panel = b.Control(miner);
        ((MinerAi)miner.ai!).currentMine = null;
        b.PressButton(panel.attackButton!);
        b.Host.Step(1);
        // The miner's first button raises the secondary flag, which is how its two buttons come to
        // be swapped.
        Assert.True(panel.secondaryButtonIsDown);
        Assert.Null(miner.targetMine);
        Assert.False(miner.IsMining());
        Assert.False(miner.IsAttacking(false));
    }

    /// <summary>
    /// Rows give the order of the two stick positions, the seconds between them and whether a leap
    /// follows. The same turn works at 0.6 s and fails at 0.8 s; passing the side before the
    /// diagonal fails even in time. The names are split at the comma and looked up by Direction.
    /// </summary>
    public static TheoryData<string, float, bool> Gestures() => new()
    {
        { "down-right, right", 0.6f, true },
        { "down-right, right", 0.8f, false },
        { "right, down-right", 0.6f, false },
        { "down-left, left", 0.6f, true },
    };

    /// <summary>
    /// The stick passes a diagonal, then a side some time later (both stamped as the joystick stamps them),
    /// and the first button is pressed: the leap comes at once, before the strike the held button asks for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_quarter_turn_with_the_first_button_held_leaps(string order, float later, bool leaps)
    {
        using var b = new CommandBench(mobile: true);
        var sword = b.Sword();
        var panel = b.Control(sword);
        var stick = panel.joystick!;
        // A used-up stick time is 0, so the clock is first moved well away from it; a position not
        // yet passed then cannot look recent.
        b.Host.RunFor(1f);
        var first = Direction(order.Split(", ")[0]);
        var second = Direction(order.Split(", ")[1]);

        // The position is handed straight to the stick's detection, which stamps it with the
        // current time; no pointer drags the stick.
        stick.DetectJoystickPositions(first);
        b.Host.RunFor(later);
        stick.DetectJoystickPositions(second);
        b.PressButton(panel.attackButton!);

        Assert.Equal(leaps, sword.IsInJumpAttack());
        // A failed turn must not swallow the press: the held button still gives its ordinary
        // strike.
        if (!leaps) Assert.True(sword.IsAttacking(true), "the held button strikes");
        if (leaps)
        {
            // Used up: the times are back at 0.
            Assert.Equal(0f, stick.lastJoystickRightTime + stick.lastJoystickDownRightTime + stick.lastJoystickLeftTime + stick.lastJoystickDownLeftTime);
            Assert.True(CommandBench.Unlocked(AchievementsData.AchievementType.SWORD_JUMP));
        }
    }

    [Fact]
    public void The_gesture_needs_the_first_button_held()
    {
        using var b = new CommandBench(mobile: true);
        var sword = b.Sword();
        var panel = b.Control(sword);
        var stick = panel.joystick!;
        b.Host.RunFor(1f);
        stick.DetectJoystickPositions(Direction("down-right"));
        b.Host.RunFor(0.2f);
        stick.DetectJoystickPositions(Direction("right"));
        b.Host.Step(3);
        Assert.False(sword.IsInJumpAttack());
        Assert.False(panel.IsFireBall());
        // The turn was made in time but nothing used it, so its stamp stays. A leap would have set
        // it back to 0.
        Assert.NotEqual(0f, stick.lastJoystickRightTime);
    }

    /// <summary>
    /// Stick positions as the detection receives them; the diagonals are left at full deflection on
    /// both axes. An unknown name throws, so a misspelt row fails instead of testing another
    /// direction.
    /// </summary>
    private static Vector3 Direction(string name) => name switch
    {
        "right" => new Vector3(1f, 0f, 0f),
        "down-right" => new Vector3(1f, -1f, 0f),
        "left" => new Vector3(-1f, 0f, 0f),
        "down-left" => new Vector3(-1f, -1f, 0f),
        _ => throw new ArgumentException(name),
    };
}

public sealed class ControlsPanelTests
{
    [Fact]
    public void Showing_a_panel_clears_both_flags()
    {
        using var b = new CommandBench();
        var sword = b.Sword();
        var panel = b.Control(sword);
        // The flags are set by hand with no button held, so nothing but the panel's being shown
        // again can account for their clearing.
        panel.primaryButtonIsDown = true;
        panel.secondaryButtonIsDown = true;
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Assert.False(panel.primaryButtonIsDown);
        Assert.False(panel.secondaryButtonIsDown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keys_show_on_the_desktop_and_the_leap_key_only_for_a_sword_fighter(bool mobile)
    {
        using var b = new CommandBench(mobile);
        var panel = b.Control(b.Sword());
        Assert.Same(b.Hud.zurarozuvuControls, panel);
        Assert.Equal(2, panel.keyLabels.Count);
        Assert.All(panel.keyLabels, label => Assert.Equal(!mobile, label.ActiveInHierarchy));
        Assert.Equal(!mobile, panel.specialMoveKey!.ActiveInHierarchy);
        // The labels come in button order: index 0 belongs to the first button and index 1 to the
        // second.
        Assert.Equal("Space", KeyName(panel.keyLabels[0]));
        Assert.Equal("Q", KeyName(panel.keyLabels[1]));
        Assert.Equal("F", KeyName(panel.specialMoveKey));

        // A type on the same panel without a leap: no F; a healer: no second button either.
        b.Control(b.Steered(Unit.Type.ZURAROZUVU_GENERAL));
        Assert.Same(panel, b.Hud.currentControls);
        Assert.False(panel.specialMoveKey.ActiveInHierarchy);
        Assert.True(panel.blockButton!.ActiveInHierarchy);
        b.Control(b.Steered(Unit.Type.VAVUD));
        Assert.False(panel.blockButton.ActiveInHierarchy);
        // The healer's selection hid the second button on this shared panel, so returning to a
        // sword fighter must bring back both that button and the leap key.
        b.Control(b.Sword(3f));
        Assert.True(panel.blockButton.ActiveInHierarchy);
        Assert.Equal(!mobile, panel.specialMoveKey.ActiveInHierarchy);

        var miner = b.Control(b.Miner());
        Assert.Same(b.Hud.minerControls, miner);
        // The miner's panel has no leap key at all, so code that handles any panel has to expect
        // null here and not just a hidden object.
        Assert.Null(miner.specialMoveKey);
        Assert.All(miner.keyLabels, label => Assert.Equal(!mobile, label.ActiveInHierarchy));
    }

    [Fact]
    public void The_dials_start_empty_and_a_fault_is_caught_and_logged_once()
    {
        using var b = new CommandBench();
        var panel = b.Control(b.Sword());
        Assert.Equal(0f, panel.primaryCooldown!.FillAmount);
        Assert.Equal(0f, panel.secondaryCooldown!.FillAmount);

        var faulty = UnitBench.StandingUnit<FaultyUnit>("Faulty", Unit.Type.ZURAROZUVU, b.F.Friendly, 0f, FightBench.MidY, out _);
        b.Control(faulty);
        // D is held for ten frames, so the run throws again and again. Single fails both for no
        // log line and for a repeated one, which proves the fault is reported and also kept from
        // flooding the log.
        b.Hold(10, Key.D);
        Assert.Single(b.F.Logs.Lines, l => l.Message.Contains("broken run", StringComparison.Ordinal));
    }

    /// <summary>
    /// Searches inactive children as well, since the keys are hidden on a touch screen and their
    /// names are read there too.
    /// </summary>
    private static string KeyName(SceneObject key) => key.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// Throws from the very call the direction keys lead to. The other overrides are empty, so the
    /// unit's own frame adds no second source of faults.
    /// </summary>
    private sealed class FaultyUnit : Unit
    {
        public override void Run(float x, float y, bool shouldFaceDirection) => throw new InvalidOperationException("broken run");
        public override void UpdateHealthBar() { }
        protected override void OnFrame() { }
    }
}

/// <summary>The caster's and the giant's rows: summon, earthquake, its button only with the ability, and their dials.</summary>
public sealed class ControlsCasterAndGiantTests
{
    [Fact]
    public void A_casters_Space_blasts_and_its_Q_summons_and_the_dials_follow_the_cooldowns()
    {
        using var b = new CommandBench();
        var caster = b.Caster();
        var panel = b.Control(caster);
        Assert.Same(b.Hud.revivuriControls, panel);
        Assert.True(panel.blockButton!.ActiveInHierarchy);
        // Past the cooldowns of a newly made caster: both dials empty.
        b.Host.RunFor(7f);
        Assert.Equal(0f, panel.primaryCooldown!.FillAmount, 3);
        Assert.Equal(0f, panel.secondaryCooldown!.FillAmount, 3);

        b.Hold(2, Key.Q);
        // The unit's value starts near 0 at the cast while the dial starts near full and empties,
        // so the two run in opposite directions.
        Assert.True(caster.SummonCooldown() < 0.1f, "no summon");
        Assert.True(panel.secondaryCooldown.FillAmount > 0.9f);
        Assert.Equal(0f, panel.primaryCooldown.FillAmount, 3);
        // The controlled caster's summon cooldown is 0.8 × 5 s: halfway after 2 s.
        b.Host.RunFor(2f);
        // Rounding to one decimal leaves room for the frames that Hold has already used up.
        Assert.Equal(0.5f, panel.secondaryCooldown.FillAmount, 1);
        // With the 2 seconds before, 4.2 have passed, just over the cooldown of 4, so the dial has
        // to be empty.
        b.Host.RunFor(2.2f);
        Assert.Equal(0f, panel.secondaryCooldown.FillAmount, 3);

        b.Hold(2, Key.Space);
        Assert.True(caster.StunCooldown() < 0.1f, "no blast");
        Assert.True(panel.primaryCooldown.FillAmount > 0.9f);
    }

    /// <summary>
    /// Covers a giant without the ability, a giant with it and the leader with it, so both unit
    /// types are seen on the same panel.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.GIANT, false)]
    [InlineData(Unit.Type.GIANT, true)]
    [InlineData(Unit.Type.GIANT_LEADER, true)]
    public void A_giants_F_casts_the_earthquake_whose_button_and_dial_show_only_with_the_ability(Unit.Type type, bool earthquake)
    {
        using var b = new CommandBench();
        var giant = b.Giant(earthquake, type);
        var panel = b.Control(giant);
        Assert.Same(b.Hud.giantControls, panel);
        Assert.Equal(earthquake, panel.blockButton!.ActiveInHierarchy);
        Assert.Equal("F", panel.keyLabels[1].GetComponentInChildren<Text>(true)!.text);

        b.Hold(3, Key.F);
        // Without the ability F must leave the cooldown untouched; with it, a value near 0 shows
        // that the cast has just happened.
        Assert.Equal(earthquake, giant.StunCooldown() < 0.1f);
        // The primary dial is the earthquake's, on the second button.
        Assert.Same(panel.blockButton, panel.primaryCooldown!.SceneObject.Parent);
        Assert.Equal(earthquake ? 1f : 0f, panel.primaryCooldown.FillAmount, 1);
        Assert.Equal(0f, panel.secondaryCooldown!.FillAmount);
    }

    [Fact]
    public void Walking_with_the_keys_a_held_button_and_the_dials_allocate_nothing_per_frame()
    {
        using var b = new CommandBench();
        var caster = b.Caster(-10f);
        var panel = b.Control(caster);
        b.PressButton(panel.attackButton!);
        b.Input.SetKey(Key.D, true);
        int frame = 0;
        // The frame count runs on between calls, so the rhythm does not restart. W is held for 30
        // frames and S for the next 30, so 120 frames make two stretches each way and the unit
        // stays within the band.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                // Up and down the band while walking right.
                b.Input.SetKey(Key.W, frame / 30 % 2 == 0);
                b.Input.SetKey(Key.S, frame / 30 % 2 == 1);
                b.Host.Step(1);
            }
        }
        // A first round runs unmeasured, so that one-off allocations of the first use do not count
        // against the steady frames.
        Frames(120);
        Assert.True(panel.primaryButtonIsDown);
        Assert.Equal(0, SteadyAllocation.Least(() => Frames(120)));
        // Guards against an empty result: the caster began at -10, so passing -8 shows that the
        // measured frames really included walking.
        Assert.True(caster.Transform.Position.X > -8f);
    }

    [Fact]
    public void A_healer_shows_no_second_button()
    {
        using var b = new CommandBench();
        var panel = b.Control(b.F.Build<Vavud>(b.F.Friendly, 0f, FightBench.MidY, Unit.Type.VAVUD));
        Assert.Same(b.Hud.zurarozuvuControls, panel);
        Assert.False(panel.blockButton!.ActiveInHierarchy);
        Assert.True(panel.attackButton!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("caster")]
    [InlineData("giant")]
    [InlineData("giant gesture")]
    public void On_a_touch_screen_the_second_button_summons_or_quakes_and_so_does_the_giants_gesture(string how)
    {
        using var b = new CommandBench(mobile: true);
        Unit unit = how == "caster" ? b.Caster() : b.Giant(earthquake: true);
        var panel = b.Control(unit);
        // A newly made unit's cooldowns are given time to run out first; otherwise a command could
        // be refused, or a low reading could come from the start and not from the cast.
        b.Host.RunFor(7f);
        if (how == "giant gesture")
        {
            // Down-left and then left within 0.3 s is the same quarter turn that makes a sword
            // fighter leap. The first button completes it, while in the other rows the second
            // button is pressed directly.
            panel.joystick!.DetectJoystickPositions(new Vector3(-1f, -1f, 0f));
            b.Host.RunFor(0.3f);
            panel.joystick.DetectJoystickPositions(new Vector3(-1f, 0f, 0f));
            b.PressButton(panel.attackButton!);
        }
        else b.PressButton(panel.blockButton!);
        b.Host.Step(1);

        if (unit is Revivuri caster) Assert.True(caster.SummonCooldown() < 0.2f, "no summon");
        else Assert.True(((Giant)unit).StunCooldown() < 0.1f, "no earthquake");
    }
}

/// <summary>The controlled sword fighter fights in the real match scene on level 1, played with the keys.</summary>
public sealed class ControlsMatchTests
{
    [Fact]
    public void A_sword_fighter_walks_to_the_enemy_with_D_and_strikes_with_Space_until_it_kills()
    {
        // The first kill counts once the sword has been upgraded.
        using var m = new HudMatch(beforeLoad: () => Settings.SetString("campaign0", "{\"upgrades\":{\"zurarozuvu_sword\":1}}"));
        m.Host.RunUntil(() => m.Player.units.Exists(u => u.type == Unit.Type.ZURAROZUVU), 600);
        var sword = m.Player.units.Find(u => u.type == Unit.Type.ZURAROZUVU)!;
        UserInterface.instance!.UnitSelected = sword;
        m.Host.Step(2);
        Assert.Same(m.Hud.zurarozuvuControls, m.Hud.currentControls);

        var input = m.Host.Input;
        var enemies = m.Game.enemyTeam.units;
        float startX = sword.Transform.Position.X;
        bool met = false;
        var kill = AchievementsData.NameOf(AchievementsData.AchievementType.FIRST_KILL_AS_ZURAROZUVU);
        // Ends at the kill, at the fighter's death or after 10,800 frames, so a match that goes
        // nowhere fails the checks below instead of running forever.
        for (int frame = 0; frame < 60 * 180 && !AchievementsData.IsUnlocked(kill) && !sword.IsDead(); frame++)
        {
            // The nearest living enemy that is not the statue.
            Unit? target = null;
            foreach (var e in enemies)
                if (e.type != Unit.Type.STATUE && !e.IsDead() && (target == null || Distance(sword, e) < Distance(sword, target))) target = e;
            // With no enemy on the field the distance counts as 10 to the right at the same depth,
            // so D is held and the fighter advances until one appears.
            float dx = target != null ? target.Transform.Position.X - sword.Transform.Position.X : 10f;
            float dy = target != null ? target.Transform.Position.Y - sword.Transform.Position.Y : 0f;
            // Close means within reach on both axes. At dx 0.9 and dy 0.5 the fighter holds D and
            // W; once dy falls to 0.25 it lets D go and holds Space, while W stays down until dy
            // reaches 0.15.
            bool close = MathF.Abs(dx) < 1.1f && MathF.Abs(dy) < 0.3f;
            // Stays true once set, so that a failure can tell a fighter that met nobody from one
            // that met an enemy without killing it.
            met |= close;
            input.SetKey(Key.D, !close && dx > 0.6f);
            input.SetKey(Key.A, !close && dx < -0.6f);
            input.SetKey(Key.W, dy > 0.15f);
            input.SetKey(Key.S, dy < -0.15f);
            input.SetKey(Key.Space, close);
            m.Host.Step(1);
        }
        // The loop can end with keys still held, so all five it uses are let go here.
        foreach (var key in new[] { Key.D, Key.A, Key.W, Key.S, Key.Space }) input.SetKey(key, false);

        Assert.True(met, $"the sword fighter met no enemy (from x {startX} to {sword.Transform.Position.X})");
        Assert.False(sword.IsDead(), "the sword fighter fell first");
        Assert.True(sword.Transform.Position.X > startX + 5f);
        Assert.True(AchievementsData.IsUnlocked(kill));
        // Stored, not only known.
        Assert.Contains("FIRST_KILL_AS_ZURAROZUVU", Settings.GetString(AchievementsData.SETTINGS_KEY), StringComparison.Ordinal);
    }

    /// <summary>
    /// Measures across the field and its depth together, so an enemy straight ahead can be nearer
    /// than one beside the fighter but further up the band.
    /// </summary>
    private static float Distance(Unit a, Unit b) => Vector2.Distance(a.Transform.Position.XY(), b.Transform.Position.XY());
}
