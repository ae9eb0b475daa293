/*
 * Checks how a unit moves: run commands turned into force, the drag that slows it, and the limits
 * set by the band's edges, the walls and barricades. Tests call BaseRun, Run, UpdateDrag,
 * PhysicsDragAndBounds or Step directly and read the rigid body before physics uses it up, so
 * AccumulatedForce shows exactly what the call added. Friendly units advance towards positive x
 * and enemy units towards negative x, which is why many expected values are multiplied by
 * team.direction. The crossing test at the end instead lets the host run, with StepAction giving a
 * command at every physics step.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

public sealed class UnitMovementTests
{
    /// <summary>
    /// Largest vertical force, about 33.33: the run power of 50 divided by 1.5, the factor by which
    /// upward and downward commands are weakened.
    /// </summary>
    private const float Third = 50f / 1.5f;

    /// <summary>
    /// The figures fit a command clamped per axis to 50 and then divided by 1.5 vertically: -500
    /// becomes -50 and then -33.33, while 20 becomes 13.33. At 0.03 inside the back edge the upward
    /// part is dropped, at 0.06 it is kept. A command with x = 0 and face set turns the intended
    /// direction to the right.
    /// </summary>
    [Theory]
    // command (x, y, face), height above the band's back edge (negative: inside), force added, intended direction after
    [InlineData(500f, 0f, true, -1f, 50f, 0f, 1f)]
    [InlineData(-500f, -500f, true, -1f, -50f, -Third, -1f)]
    [InlineData(0f, 50f, true, -1f, 0f, Third, 1f)]
    [InlineData(10f, 20f, false, -0.03f, 10f, 0f, -1f)]
    [InlineData(10f, 20f, false, -0.06f, 10f, 20f / 1.5f, -1f)]
    [InlineData(-30f, -20f, true, -0.5f, -30f, -20f / 1.5f, -1f)]
    public void A_run_command_adds_its_force_clamped_to_the_run_power(
        float x, float y, bool face, float aboveBackEdge, float fx, float fy, float intended)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, Game.BATTLEFIELD_TOP + aboveBackEdge);
        // Starting from -1 makes a change to 1 visible, and shows that a command with face false
        // leaves the direction alone.
        unit.intendedRunDirection = -1f;

        unit.BaseRun(x, y, face);

        Assert.Equal(fx, unit.rigidbody2d!.AccumulatedForce.X, 3);
        Assert.Equal(fy, unit.rigidbody2d.AccumulatedForce.Y, 3);
        Assert.Equal(intended, unit.intendedRunDirection);
        Assert.Equal(Time.GameTime, unit.lastRunCommand);
    }

    /// <summary>
    /// Public because the public test method takes it as a parameter; the compiler rejects a less
    /// accessible type there.
    /// </summary>
    public enum Perk { None, ExtraSpeed, SpeedAndAttackSpeed, Both }

    /// <summary>
    /// From a base of 50: 50 * 1.3 = 65 and 50 * 1.16 = 58. With both perks the result is 65, so
    /// the larger one replaces the other and they are not multiplied. Without the player's control
    /// the perk does nothing.
    /// </summary>
    [Theory]
    // the skin's perk, controlled by the player: the largest force of a run command
    [InlineData(Perk.None, true, 50f)]
    [InlineData(Perk.ExtraSpeed, true, 65f)]
    [InlineData(Perk.SpeedAndAttackSpeed, true, 58f)]
    [InlineData(Perk.Both, true, 65f)]
    [InlineData(Perk.ExtraSpeed, false, 50f)]
    public void The_controlled_unit_runs_faster_with_a_speed_perk(Perk perk, bool controlled, float force)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        unit.USER_CONTROLLED_EXTRA_SPEED = 1.3f;
        unit.USER_CONTROLLED_SPEED = 1.16f;
        unit.currentSkin = new Varnak.Skin
        {
            hasUserControlledExtraSpeed = perk is Perk.ExtraSpeed or Perk.Both,
            hasUserControlledSpeedAndAttackSpeed = perk is Perk.SpeedAndAttackSpeed or Perk.Both,
        };
        if (controlled) bench.Interface.unitSelected = unit;

        // A command of 500 is far above the cap, so the force that arrives is the cap itself.
        unit.BaseRun(500f, 0f, true);

        Assert.Equal(force, unit.rigidbody2d!.AccumulatedForce.X, 3);
    }

    /// <summary>
    /// Mirrors the back edge: 0.03 inside the front edge the downward part is dropped, and the
    /// sideways 20 passes unchanged.
    /// </summary>
    [Fact]
    public void Pushing_down_at_the_front_edge_keeps_only_the_sideways_part()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, Game.BATTLEFIELD_BOTTOM + 0.03f);
        unit.BaseRun(20f, -20f, true);
        Assert.Equal(new Vector2(20f, 0f), unit.rigidbody2d!.AccumulatedForce);
    }

    /// <summary>
    /// NothingAsked has no branch in the switch; it leaves the unit able to run and sends a command
    /// of zero instead.
    /// </summary>
    public enum Blocker { None, Stunned, Frozen, Dead, Attacking, NothingAsked }

    [Theory]
    [InlineData(Blocker.Stunned)]
    [InlineData(Blocker.Frozen)]
    [InlineData(Blocker.Dead)]
    [InlineData(Blocker.Attacking)]
    [InlineData(Blocker.NothingAsked)]
    public void A_run_command_the_unit_cannot_follow_leaves_no_trace(Blocker blocker)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        unit.PlayAnimation("Zurarozuvu-Stand", true, 1f, 0, false, false);
        switch (blocker)
        {
            case Blocker.Stunned: unit.timeStunnedTill = Time.GameTime + 1f; break;
            case Blocker.Frozen: unit.hasBeenFrozen = true; break;
            case Blocker.Dead: unit.health = 0f; break;
            case Blocker.Attacking: unit.PlayAnimation("Zurarozuvu-Attack1", false, 1f, 0, false, true); break;
        }
        float x = blocker == Blocker.NothingAsked ? 0f : 40f;

        unit.Run(x, 0f, true);

        Assert.Equal(Vector2.Zero, unit.rigidbody2d!.AccumulatedForce);
        // -100 is the value the unit starts with, so finding it again shows that a refused command
        // does not count as recent, which would affect drag and animation.
        Assert.Equal(-100f, unit.lastRunCommand);
    }

    [Fact]
    public void A_unit_held_by_a_reaper_ignores_run_commands()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        unit.IsBeingReaped = true;
        // Run checks whether the unit may obey, while BaseRun applies the force without asking
        // about the reaper. That difference lets a held unit be moved by force while it ignores
        // its orders.
        unit.Run(40f, 0f, true);
        Assert.Equal(Vector2.Zero, unit.rigidbody2d!.AccumulatedForce);
        unit.BaseRun(40f, 0f, true);
        Assert.Equal(new Vector2(40f, 0f), unit.rigidbody2d.AccumulatedForce);
    }

    public enum DragCase { Running, RunningWhileBlocking, Stopping, StoppingAtOneSecond, AtRest, Stunned, SlowedRunning, SlowedAtRest }

    /// <summary>
    /// A command 0.05 seconds old gives 4, one of 0.5 up to and including 1 second gives 6, and an
    /// older one gives 10. Blocking doubles the running value to 8. A stunned unit gets 4 although
    /// its command is 3 seconds old. Slowing multiplies by 1.6: 4 becomes 6.4 and 10 becomes 16.
    /// </summary>
    [Theory]
    [InlineData(DragCase.Running, 4f)]
    [InlineData(DragCase.RunningWhileBlocking, 8f)]
    [InlineData(DragCase.Stopping, 6f)]
    [InlineData(DragCase.StoppingAtOneSecond, 6f)]
    [InlineData(DragCase.AtRest, 10f)]
    [InlineData(DragCase.Stunned, 4f)]
    [InlineData(DragCase.SlowedRunning, 6.4f)]
    [InlineData(DragCase.SlowedAtRest, 16f)]
    public void The_drag_follows_the_age_of_the_last_run_command_and_the_unit_state(DragCase c, float drag)
    {
        using var bench = new UnitBench();
        // Moves the clock on first, so the command times can be set back from a time other than
        // the start.
        bench.RunFrames(120);
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        float now = Time.GameTime;
        unit.lastRunCommand = c switch
        {
            DragCase.Running or DragCase.RunningWhileBlocking or DragCase.SlowedRunning => now - 0.05f,
            DragCase.Stopping => now - 0.5f,
            DragCase.StoppingAtOneSecond => now - 1f,
            _ => now - 3f,
        };
        // Guards the boundary case itself: if rounding made the age slightly more or less than 1,
        // the row would no longer test the limit.
        if (c == DragCase.StoppingAtOneSecond) Assert.Equal(1f, now - unit.lastRunCommand);
        if (c == DragCase.RunningWhileBlocking) unit.blockTime = now - 0.2f;
        if (c == DragCase.Stunned) unit.timeStunnedTill = now + 1f;
        if (c is DragCase.SlowedRunning or DragCase.SlowedAtRest) unit.hasBeenSlowed = true;

        unit.UpdateDrag();

        Assert.Equal(drag, unit.rigidbody2d!.LinearDrag, 4);
    }

    [Fact]
    public void Blocking_without_a_blocking_drag_keeps_the_running_drag()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        // Zero means that the unit has no blocking drag of its own, not that it should slide
        // without drag.
        unit.blockingDrag = 0f;
        unit.lastRunCommand = Time.GameTime;
        unit.blockTime = Time.GameTime;
        unit.UpdateDrag();
        Assert.Equal(4f, unit.rigidbody2d!.LinearDrag);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.79f, 0f)]
    [InlineData(0.81f, 4f)]
    public void A_falling_unit_slides_freely_for_the_first_0_8_seconds_of_its_fall(float fallTime, float drag)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        // The track time sets how far the fall has got, so no time has to pass. After 0.8 the drag
        // is 4, the running value, even though the unit has no recent command.
        unit.PlayAnimation("Fall", false, 1f, 0, false, false)!.TrackTime = fallTime;
        // Set to a wrong speed on purpose: UpdateDrag must bring a falling unit back to normal
        // animation speed.
        unit.skeletonAnimation!.TimeScale = 0.5f;

        unit.UpdateDrag();

        Assert.Equal(drag, unit.rigidbody2d!.LinearDrag);
        Assert.Equal(1f, unit.skeletonAnimation.TimeScale);
    }

    /// <summary>
    /// The new x speed is the length of the old velocity with the sign of its x part: (3, 4) gives
    /// 5, (-3, 4) gives -5 and (-6, -8) gives -10. With x = 0 the unit goes right, so (0, 4) gives
    /// 4.
    /// </summary>
    [Theory]
    // found this far above the back edge (negative: below the front edge) with this velocity: velocity after
    [InlineData(0.2f, 3f, 4f, 5f)]
    [InlineData(0.2f, 0f, 4f, 4f)]
    [InlineData(0.2f, -3f, 4f, -5f)]
    [InlineData(-0.2f, 3f, -4f, 5f)]
    [InlineData(-0.2f, -6f, -8f, -10f)]
    public void A_unit_outside_the_band_is_put_on_its_edge_with_its_whole_speed_turned_sideways(float outside, float vx, float vy, float vxAfter)
    {
        using var bench = new UnitBench();
        float edge = outside > 0f ? Game.BATTLEFIELD_TOP : Game.BATTLEFIELD_BOTTOM;
        var unit = bench.MakeUnit(bench.Friendly, 3f, edge + outside);
        unit.rigidbody2d!.Velocity = new Vector2(vx, vy);

        unit.PhysicsDragAndBounds();

        Assert.Equal(new Vector3(3f, edge, 0f), unit.Transform.Position);
        Assert.Equal(vxAfter, unit.rigidbody2d.Velocity.X, 4);
        Assert.Equal(0f, unit.rigidbody2d.Velocity.Y);
        // Being put back on the edge also leaves the unit's collider disabled.
        Assert.False(unit.collider2d!.Enabled);
    }

    [Fact]
    public void A_unit_inside_the_band_keeps_its_place_and_speed()
    {
        using var bench = new UnitBench();
        // An overshoot of 0.00005 is within the tolerance. Correcting it would turn the velocity
        // sideways for a mere rounding error.
        var unit = bench.MakeUnit(bench.Friendly, 3f, Game.BATTLEFIELD_TOP + 0.00005f);
        unit.rigidbody2d!.Velocity = new Vector2(3f, 4f);
        unit.PhysicsDragAndBounds();
        Assert.Equal(Game.BATTLEFIELD_TOP + 0.00005f, unit.Transform.Position.Y);
        Assert.Equal(new Vector2(3f, 4f), unit.rigidbody2d.Velocity);
    }

    /// <summary>
    /// The 0.6 lies on the side of greater x for both teams. A friendly unit 0.4 in front of its
    /// wall therefore counts as behind it, while an enemy unit 0.4 behind its wall does not yet.
    /// The garrison uses the wall's own x, so that same enemy unit can be garrisoned.
    /// </summary>
    [Theory]
    // side, distance in front of its own wall (negative: behind it), behind the wall?, garrisoned when ordered?
    [InlineData(true, 0.4f, true, false)]
    [InlineData(true, 0.7f, false, false)]
    [InlineData(true, -0.1f, true, true)]
    [InlineData(false, -0.4f, false, true)]
    [InlineData(false, -0.7f, true, true)]
    [InlineData(false, 0.3f, false, false)]
    public void Behind_the_wall_counts_the_strip_of_0_6_on_the_team_side_and_the_garrison_needs_the_wall_itself(
        bool friendly, float inFront, bool behind, bool garrisoned)
    {
        using var bench = new UnitBench();
        Team team = friendly ? bench.Friendly : bench.Enemy;
        float wallX = team.wall.Transform.Position.X;
        var unit = bench.MakeUnit(team, wallX + inFront * team.direction, UnitBench.MidY);

        Assert.Equal(behind, unit.IsBehindWall());
        // Standing behind the wall is not enough; the unit must also have been ordered to
        // garrison.
        Assert.False(unit.IsGarrisoned());
        unit.Garrison();
        Assert.Equal(garrisoned, unit.IsGarrisoned());
        // Selecting the unit suspends the garrison, even though the order was given and the place
        // is right.
        bench.Interface.unitSelected = unit;
        Assert.False(unit.IsGarrisoned());
    }

    /// <summary>
    /// At rest, a friendly unit is left behind its wall but an enemy unit is pushed. A garrison
    /// order stops the push unless the player controls the unit, in which case it is pushed all the
    /// same.
    /// </summary>
    [Theory]
    // side, x velocity, garrisoned, controlled: pushed out in front of the wall?
    [InlineData(false, 0f, false, false, true)]
    [InlineData(true, 0f, false, false, false)]
    [InlineData(true, -1f, false, false, true)]
    [InlineData(true, 2f, false, true, true)]
    [InlineData(true, -1f, true, false, false)]
    [InlineData(true, -1f, true, true, true)]
    public void A_unit_behind_its_wall_that_is_not_garrisoned_is_pushed_out(bool friendly, float vx, bool garrisoned, bool controlled, bool pushed)
    {
        using var bench = new UnitBench();
        Team team = friendly ? bench.Friendly : bench.Enemy;
        // Multiplying by the direction puts the unit 2 behind its own wall on either side.
        var unit = bench.MakeUnit(team, team.wall.Transform.Position.X - 2f * team.direction, UnitBench.MidY);
        unit.rigidbody2d!.Velocity = new Vector2(vx, 0f);
        unit.isGarrisoned = garrisoned;
        if (controlled) bench.Interface.unitSelected = unit;

        unit.Step();

        Vector2 expected = pushed ? new Vector2(50f * team.direction, 0f) : Vector2.Zero;
        Assert.Equal(expected, unit.rigidbody2d.AccumulatedForce);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_unit_comes_closer_than_1_2_to_the_enemy_wall(bool friendly)
    {
        using var bench = new UnitBench();
        Team team = friendly ? bench.Friendly : bench.Enemy;
        float enemyWall = team.enemyTeam.wall.Transform.Position.X;
        var unit = bench.MakeUnit(team, enemyWall - 0.5f * team.direction, UnitBench.MidY);
        // The small y speed shows that the stop clears the whole velocity and not just the part
        // towards the wall.
        unit.rigidbody2d!.Velocity = new Vector2(5f * team.direction, 1f);

        unit.Step();

        Assert.Equal(enemyWall - 1.2f * team.direction, unit.Transform.Position.X, 5);
        Assert.Equal(UnitBench.MidY, unit.Transform.Position.Y);
        Assert.Equal(Vector2.Zero, unit.rigidbody2d.Velocity);
    }

    /// <summary>
    /// The zone reaches 1.5 to either side. The unit's position picks the side, not its velocity,
    /// and the exact centre counts as right. At 1.5 the unit is already outside and keeps its
    /// speed.
    /// </summary>
    [Theory]
    // barricade at 0: where the unit stands, where it is put
    [InlineData(-1.4f, -1.5f)]
    [InlineData(-0.1f, -1.5f)]
    [InlineData(0f, 1.5f)]
    [InlineData(1.2f, 1.5f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(-1.6f, -1.6f)]
    public void A_unit_is_held_out_of_a_barricades_zone_on_the_side_it_stands(float x, float heldAt)
    {
        using var bench = new UnitBench();
        bench.MakeBarricade(0f);
        var unit = bench.MakeUnit(bench.Enemy, x, UnitBench.MidY);
        unit.rigidbody2d!.Velocity = new Vector2(-3f, 0f);

        unit.Step();

        Assert.Equal(heldAt, unit.Transform.Position.X, 5);
        Assert.Equal(heldAt == x ? new Vector2(-3f, 0f) : Vector2.Zero, unit.rigidbody2d.Velocity);
    }

    [Fact]
    public void A_frozen_unit_is_not_held_by_walls_or_barricades()
    {
        using var bench = new UnitBench();
        bench.MakeBarricade(0f);
        // Three places where an unfrozen unit would be moved or pushed: inside the zone, too near
        // the enemy wall, and behind its own wall while moving.
        var inZone = bench.MakeUnit(bench.Friendly, 0.5f, UnitBench.MidY);
        var atWall = bench.MakeUnit(bench.Friendly, UnitBench.EnemyWallX - 0.2f, UnitBench.MidY);
        var behindOwn = bench.MakeUnit(bench.Friendly, UnitBench.FriendlyWallX - 2f, UnitBench.MidY);
        foreach (TestUnit u in new[] { inZone, atWall, behindOwn })
        {
            u.Freeze();
            u.rigidbody2d!.Velocity = new Vector2(-1f, 0f);
            u.Step();
        }
        Assert.Equal(0.5f, inZone.Transform.Position.X);
        Assert.Equal(UnitBench.EnemyWallX - 0.2f, atWall.Transform.Position.X);
        Assert.Equal(Vector2.Zero, behindOwn.rigidbody2d!.AccumulatedForce);
    }

    [Fact]
    public void A_reaped_unit_is_driven_forward_at_its_full_run_power_until_the_match_is_decided()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Enemy, 5f, UnitBench.MidY);
        unit.IsBeingReaped = true;
        unit.Step();
        Assert.Equal(new Vector2(-50f, 0f), unit.rigidbody2d!.AccumulatedForce);

        // A second unit is needed because the first one already carries the force from its step.
        var after = bench.MakeUnit(bench.Enemy, 5f, UnitBench.MidY);
        after.IsBeingReaped = true;
        bench.Game.winningTeam = bench.Friendly;
        after.Step();
        Assert.Equal(Vector2.Zero, after.rigidbody2d!.AccumulatedForce);
    }

    [Fact]
    public void A_unit_crosses_the_field_under_run_commands_and_stops_short_of_the_enemy_wall()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, UnitBench.FriendlyWallX + 1f, UnitBench.MidY);
        var driver = new SceneObject("Driver").AddComponent<StepAction>();
        // Commands are repeated at each physics step because one command adds force only once and
        // drag would soon stop the unit.
        driver.action = () => unit.Run(1000f, 0f, true);

        Assert.True(bench.Host.RunUntil(() => unit.Transform.Position.X >= UnitBench.EnemyWallX - 1.3f, 60 * 60));
        // Two more seconds of pushing after it gets within 1.3 show that the unit is held at the
        // limit and did not merely pass by.
        bench.Host.RunFor(2f);

        // Allows 0.05 beyond the limit of 1.2, as the unit is still being driven against it.
        Assert.InRange(unit.Transform.Position.X, UnitBench.EnemyWallX - 1.2f - 1e-4f, UnitBench.EnemyWallX - 1.2f + 0.05f);
        Assert.Equal(UnitBench.MidY, unit.Transform.Position.Y, 4);
    }
}

/// <summary>Runs an action at every physics step, as a behaviour would.</summary>
internal sealed class StepAction : Component
{
    /// <summary>
    /// May stay null, in which case the step does nothing.
    /// </summary>
    public Action? action;
    protected override void OnStep() => action?.Invoke();
}
