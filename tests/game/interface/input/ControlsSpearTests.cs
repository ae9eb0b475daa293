/*
 * Checks that a spear throw follows from F on the desktop and from the joystick's quarter turn
 * with the first button on a touch screen, and that a refused throw has no effect. SpearBearer
 * builds a unit on a CommandBench, Control selects it and gives its panel, and the test then sends
 * input and reads the unit's state. Thrown reads the achievement that an accepted throw unlocks.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

/// <summary>The spear bearer's rows of the command panels: the throw on F or the gesture, and its panel.</summary>
public sealed class ControlsSpearTests
{
    /// <summary>
    /// The unit is built from the plain spear bearer's template and takes the asked type
    /// afterwards, before Control chooses a panel for it. The block time lies well in the past, so
    /// no recent guard affects the first command.
    /// </summary>
    private static Zezorovu SpearBearer(CommandBench b, float x = 0f, Unit.Type type = Unit.Type.ZEZOROVU)
    {
        var unit = b.F.Build<Zezorovu>(b.F.Friendly, x, FightBench.MidY, Unit.Type.ZEZOROVU);
        unit.type = type;
        unit.blockTime = -10f;
        return unit;
    }

    private static bool Thrown => CommandBench.Unlocked(AchievementsData.AchievementType.THROW_A_SPEAR);

    [Fact]
    public void F_throws_the_spear_and_a_refused_throw_unlocks_nothing()
    {
        using var b = new CommandBench();
        var unit = SpearBearer(b);
        Assert.Same(b.Hud.zezorovuControls, b.Control(unit));

        unit.Stun(2f, false);
        b.Hold(3, Key.F);
        Assert.False(unit.IsThrowingSpear());
        Assert.False(Thrown);

        // The 2.2 seconds outlast the stun of 2, so the same key that was refused is now accepted.
        b.Host.RunFor(2.2f);
        b.Hold(2, Key.F);
        Assert.True(unit.IsThrowingSpear());
        Assert.True(Thrown);
        Assert.True(b.Host.RunUntil(() => unit.hasThrownSpear, 60));
        // The throw is complete when the weapon slot holds the sword in place of the spear; the
        // strike below relies on that swap.
        Assert.True(b.Host.RunUntil(() => unit.swordToAttach != null
            && unit.skeletonAnimation!.Figure!.FindSlot(Unit.SLOT_WEAPON)!.Attachment == unit.swordToAttach, 60));

        // With the spear out, F does nothing more; the sword strikes with Space.
        b.Host.RunFor(1f);
        b.Hold(2, Key.F);
        Assert.False(unit.IsThrowingSpear());
        b.Hold(2, Key.Space);
        Assert.True(unit.IsAttacking(true));
    }

    [Fact]
    public void Veraror_on_the_sword_fighters_panel_throws_with_F_and_the_golden_one_does_not()
    {
        using var b = new CommandBench();
        var veraror = SpearBearer(b, 0f, Unit.Type.ZEZOROVU_VERAROR);
        var panel = b.Control(veraror);
        Assert.Same(b.Hud.zurarozuvuControls, panel);
        Assert.True(panel.specialMoveKey!.ActiveInHierarchy);
        b.Hold(2, Key.F);
        Assert.True(veraror.IsThrowingSpear());

        var golden = b.F.Build<Zezorovu>(b.F.Friendly, 3f, FightBench.MidY, Unit.Type.ZEZOROVU_GOLD);
        golden.blockTime = -10f;
        // Both types share one panel object, so its F key has to be shown or hidden again when the
        // selection changes.
        Assert.Same(panel, b.Control(golden));
        Assert.False(panel.specialMoveKey.ActiveInHierarchy);
        b.Hold(2, Key.F);
        Assert.False(golden.IsThrowingSpear());
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.8f, false)]
    public void On_a_touch_screen_the_quarter_turn_with_the_first_button_held_throws(float later, bool throws)
    {
        using var b = new CommandBench(mobile: true);
        var unit = SpearBearer(b);
        var panel = b.Control(unit);
        // Moves the clock well off 0, the value a used-up joystick time is set back to, before the
        // turn is stamped.
        b.Host.RunFor(1f);
        panel.joystick!.DetectJoystickPositions(new Vector3(1f, -1f, 0f));
        b.Host.RunFor(later);
        panel.joystick.DetectJoystickPositions(new Vector3(1f, 0f, 0f));
        b.PressButton(panel.attackButton!);

        // A turn of 0.6 s is quick enough and one of 0.8 s is too slow, so the limit lies between
        // them. The achievement has to agree with the throw in both rows.
        Assert.Equal(throws, unit.IsThrowingSpear());
        Assert.Equal(throws, Thrown);
        // Without the turn the held button strikes.
        if (!throws) Assert.True(unit.IsAttacking(true));
    }

    [Fact]
    public void On_a_touch_screen_the_second_button_raises_the_shield()
    {
        using var b = new CommandBench(mobile: true);
        var unit = SpearBearer(b);
        var panel = b.Control(unit);
        b.PressButton(panel.blockButton!);
        b.Host.Step(1);
        Assert.True(unit.IsBlocking());
        Assert.False(unit.IsAttacking(true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spear_bearers_panel_has_its_joystick_buttons_and_keys(bool mobile)
    {
        using var b = new CommandBench(mobile);
        var panel = b.Control(SpearBearer(b));
        Assert.Same(b.Hud.zezorovuControls, panel);
        Assert.NotNull(panel.joystick);
        Assert.True(panel.attackButton!.ActiveInHierarchy);
        Assert.True(panel.blockButton!.ActiveInHierarchy);
        Assert.Equal(2, panel.keyLabels.Count);
        Assert.All(panel.keyLabels, label => Assert.Equal(!mobile, label.ActiveInHierarchy));
        Assert.Equal(!mobile, panel.specialMoveKey!.ActiveInHierarchy);
        // Inactive children are searched too, because the key labels are hidden on a touch screen
        // but their texts are still checked there.
        var texts = panel.SceneObject.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains("Space", texts);
        Assert.Contains("Q", texts);
        Assert.Contains("F", texts);
        Assert.Contains(Localization.Translate("control_special_throw"), texts);
        Assert.Equal("Throw", Localization.Translate("control_special_throw"));
    }
}
