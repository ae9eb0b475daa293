/*
 * Checks what one call of a unit's Frame does to its animations, facing, drag, position and
 * health. Tests in the first class set velocities, command times and status fields by hand, call
 * Frame directly, then read body track 0, overlay track 1 or the rigid body. Their units are
 * disabled and the host is not run after the set-up, so the hand-made calls alone drive them while
 * the clock stands still. End-of-match tests place an EndingLevel in the static Level.instance,
 * whose answers steer the unit. The second class marches two units for a while and checks that
 * their updates allocate no memory.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Battle;

/// <summary>A level whose end-of-match answers the test sets.</summary>
internal sealed class EndingLevel : Level
{
    /// <summary>
    /// These start as false, so a test switches on just the answer it is about.
    /// </summary>
    public bool runHome, cheer, standStill;
    public override bool ShouldRunHome(Unit unit) => runHome;
    public override bool ShouldUnitCheer(Unit unit) => cheer;
    public override bool ShouldUnitStandStill(Unit unit) => standStill;
}

public sealed class UnitFrameTests
{
    private const string Stand = "Zurarozuvu-Stand";
    private const string Run = "Zurarozuvu-Run";
    private static readonly float Y = UnitBench.MidY;

    /// <summary>
    /// The caller receives the bench and must dispose it. The 120 frames run before the unit
    /// exists, so they move the clock forward without touching the unit, which then starts at x = 0
    /// in a looping Stand.
    /// </summary>
    private static (UnitBench Bench, TestUnit Unit) Setup(Team.Stance stance = Team.Stance.ATTACK)
    {
        var bench = new UnitBench();
        bench.RunFrames(120);
        var unit = bench.MakeUnit(bench.Friendly, 0f, Y, withFigure: true);
        unit.Enabled = false;
        unit.PlayAnimation(Stand, true, 1f, 0, false, false);
        return (bench, unit);
    }

    /// <summary>
    /// Gives null when track 0 holds no entry.
    /// </summary>
    private static string? Body(Unit unit) => unit.GetTrackEntry(0)?.Animation.Name;

    /// <summary>
    /// Speed alone is not enough: at 0.35 the unit runs when the last command is 0.4 seconds old,
    /// but at 0.6 seconds it neither runs nor turns. At 0.25 it turns while still standing, because
    /// turning needs less speed than running.
    /// </summary>
    [Theory]
    // speed, seconds since the last run command: body animation after the frame, facing after (intended is -1)
    [InlineData(0.25f, 0.4f, Stand, -1f)]
    [InlineData(0.15f, 0.4f, Stand, 1f)]
    [InlineData(0.35f, 0.4f, Run, -1f)]
    [InlineData(0.35f, 0.6f, Stand, 1f)]
    public void A_standing_unit_turns_at_a_speed_above_0_2_and_starts_running_only_above_0_3(float speed, float sinceRun, string body, float facing)
    {
        var (bench, unit) = Setup();
        // Here the underscore is a real variable, not a discard, so the bench from Setup is
        // disposed when the test ends.
        using var _ = bench;
        unit.directionFacing = 1f;
        unit.intendedRunDirection = -1f;
        unit.rigidbody2d!.Velocity = new Vector2(-speed, 0f);
        unit.lastRunCommand = Time.GameTime - sinceRun;

        unit.Frame();

        // Compares only the start of the name, so a run or stand animation with a longer name also
        // passes.
        Assert.StartsWith(body, Body(unit));
        Assert.Equal(facing, unit.directionFacing);
        Assert.Equal(facing == -1f, unit.skeletonAnimation!.FlipX);
        if (body == Run) Assert.Equal(unit.GetRunModifier(), unit.GetTrackEntry(0)!.TimeScale);
    }

    [Fact]
    public void A_running_unit_that_slows_below_0_1_stands_in_the_same_frame_and_keeps_its_run_otherwise()
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        unit.lastRunCommand = Time.GameTime;
        unit.rigidbody2d!.Velocity = new Vector2(2f, 0f);
        unit.Frame();
        TrackEntry running = unit.GetTrackEntry(0)!;
        Assert.Contains(running.Animation.Name, unit.runAnimations);

        // The same entry object must survive further frames; starting the run anew in each frame
        // would reset its track time and make the legs jerk.
        for (int i = 0; i < 5; i++) unit.Frame();
        Assert.Same(running, unit.GetTrackEntry(0));

        // The run command still counts as fresh because the clock has not moved, so it is the low
        // speed alone that ends the run.
        unit.rigidbody2d.Velocity = new Vector2(0.05f, 0f);
        unit.Frame();
        Assert.Contains(Body(unit)!, unit.standAnimations);
    }

    [Fact]
    public void While_paused_only_the_drag_and_the_band_bounds_apply()
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        // Placed 0.3 beyond the back edge, so the bounds have something to correct. The velocity
        // (3, 4) has length 5, and the whole of it is expected sideways afterwards, as (5, 0).
        unit.Transform.Position = new Vector3(0f, Game.BATTLEFIELD_TOP + 0.3f, 0f);
        unit.rigidbody2d!.Velocity = new Vector2(3f, 4f);
        // Fresh command, ample speed and an opposite intended direction would make an unpaused
        // unit run and turn. Stand and facing 1 at the end show that the pause holds both back.
        unit.lastRunCommand = Time.GameTime;
        unit.intendedRunDirection = -1f;
        Time.Scale = 0f;

        unit.Frame();

        Assert.Equal(Game.BATTLEFIELD_TOP, unit.Transform.Position.Y);
        Assert.Equal(new Vector2(5f, 0f), unit.rigidbody2d.Velocity);
        Assert.Equal(unit.runningDrag, unit.rigidbody2d.LinearDrag);
        Assert.Equal(Stand, Body(unit));
        Assert.Equal(1f, unit.directionFacing);
    }

    [Theory]
    // enemy's most forward unit (none: no unit) x distance: does an idle start (at a chance of 1)?
    [InlineData(null, false)]
    [InlineData(12f, false)]
    [InlineData(12.5f, true)]
    public void An_idle_starts_only_while_the_enemy_is_more_than_12_away(float? enemyDx, bool idles)
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        // A chance of 2 makes the idle certain, and a last idle at -100 puts the gap between idles
        // long past, so the enemy's distance is left as the deciding condition.
        unit.idleAnimationChance = 2f;
        unit.lastIdleAnimationPlayTime = -100f;
        // The unit stands at x = 0, so dx is also the distance: exactly 12 is still too near and
        // 12.5 is enough. With null the enemy has no most forward unit, and then no idle starts
        // either.
        if (enemyDx is float dx) bench.Enemy.mostForwardUnit = bench.MakeUnit(bench.Enemy, dx, Y);

        unit.Frame();

        Assert.Equal(idles, unit.idleAnimations.Contains(Body(unit)!));
        if (idles) Assert.False(unit.GetTrackEntry(0)!.Loop);
    }

    [Fact]
    public void With_no_gap_between_idles_an_idle_loops_until_something_replaces_it()
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        unit.idleAnimationChance = 2f;
        unit.idleAnimationGapTime = 0f;
        bench.Enemy.mostForwardUnit = bench.MakeUnit(bench.Enemy, 30f, Y);
        unit.Frame();
        TrackEntry idle = unit.GetTrackEntry(0)!;
        Assert.True(idle.Loop);
        // With the chance at 0 no new idle can be drawn, so a change of entry could only come from
        // the old idle being ended.
        unit.idleAnimationChance = 0f;

        // Three and a half lengths in, a one-shot animation would be long over; the looping one
        // must stay.
        idle.TrackTime = idle.AnimationEnd * 3.5f;
        unit.Frame();

        Assert.Same(idle, unit.GetTrackEntry(0));
    }

    [Theory]
    // controlled, column: block pose on the overlay track
    [InlineData(false, 0, "Zurarozuvu-Block1")]
    [InlineData(false, 3, "Zurarozuvu-Block2")]
    [InlineData(true, 3, "Zurarozuvu-Block1")]
    public void A_blocking_unit_holds_the_block_pose_of_its_column_and_the_controlled_unit_the_first(bool controlled, int column, string pose)
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        // Column 0 gives Block1 and column 3 gives Block2, but being selected in the interface
        // overrides the column and gives Block1 again.
        unit.ai!.colInFormation = column;
        if (controlled) bench.Interface.unitSelected = unit;
        unit.blockTime = Time.GameTime;

        // Raising the guard takes two frames: the first puts the neutral animation on the overlay
        // track, and only the second replaces it with the looping pose.
        unit.Frame();
        Assert.Equal(unit.neutralAnimationAfterBlocking, unit.GetTrackEntry(1)!.Animation.Name);
        unit.Frame();

        TrackEntry overlay = unit.GetTrackEntry(1)!;
        Assert.Equal(pose, overlay.Animation.Name);
        Assert.True(overlay.Loop);
    }

    [Fact]
    public void A_unit_stunned_while_blocking_lowers_its_guard_and_the_overlay_fades_out_after_0_98_seconds()
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        unit.PlayAnimation("Zurarozuvu-Block1", true, 1f, 1, false, false);
        // The block is as fresh as it can be, so lowering the guard must come from the stun, which
        // outranks it.
        unit.blockTime = Time.GameTime;
        unit.timeStunnedTill = Time.GameTime + 3f;

        unit.Frame();
        TrackEntry lowering = unit.GetTrackEntry(1)!;
        Assert.Equal(unit.neutralAnimationAfterBlocking, lowering.Animation.Name);
        Assert.False(lowering.Loop);

        // Track times are set just below and just above 0.98: at 0.97 the entry stays, at 0.99 it
        // gives way to an empty animation mixed in over 0.2 seconds.
        lowering.TrackTime = 0.97f;
        unit.Frame();
        Assert.Same(lowering, unit.GetTrackEntry(1));
        lowering.TrackTime = 0.99f;
        unit.Frame();

        TrackEntry fade = unit.GetTrackEntry(1)!;
        Assert.True(fade.IsEmptyAnimation);
        Assert.Equal(0.2f, fade.MixDuration);
    }

    [Fact]
    public void The_stolen_health_of_a_frame_is_healed_at_its_end()
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        unit.health = 50f;
        // 50 + 7 = 57. The stored amount must return to 0, or the next frame would heal it again.
        unit.AddLifeSteal(7);

        unit.Frame();

        Assert.Equal(57f, unit.health);
        Assert.Equal(0, unit.lifeStealed);
    }

    [Fact]
    public void A_frozen_unit_keeps_its_animations_and_facing()
    {
        var (bench, unit) = Setup();
        using var _ = bench;
        unit.Freeze();
        // Speed, fresh command and opposite direction would start a run to the left in an unfrozen
        // unit, so an unchanged Stand proves the freeze.
        unit.rigidbody2d!.Velocity = new Vector2(-2f, 0f);
        unit.lastRunCommand = Time.GameTime;
        unit.intendedRunDirection = -1f;

        unit.Frame();

        Assert.Equal(Stand, Body(unit));
        Assert.Equal(1f, unit.directionFacing);
    }

    [Fact]
    public void When_the_level_sends_the_losers_home_an_enemy_unit_runs_right_facing_home()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Enemy, 0f, Y, withFigure: true);
        unit.Enabled = false;
        // Puts a guard on the overlay track, so that the null check at the end shows that running
        // home removes it.
        unit.PlayAnimation("Zurarozuvu-Block1", true, 1f, 1, false, false);
        var level = new SceneObject("Level");
        // The level sits on an inactive object and is put into Level.instance by hand, since only
        // its answers are wanted here.
        level.SetActive(false);
        Level.instance = level.AddComponent<EndingLevel>();
        ((EndingLevel)Level.instance).runHome = true;

        unit.Frame();

        // Enemy units advance to the left, so home is to the right: the full run power of 50 with
        // a positive sign, and no flip.
        Assert.Equal(new Vector2(50f, 0f), unit.rigidbody2d!.AccumulatedForce);
        Assert.Equal(unit.runningDrag, unit.rigidbody2d.LinearDrag);
        Assert.False(unit.skeletonAnimation!.FlipX);
        TrackEntry run = unit.GetTrackEntry(0)!;
        Assert.Equal(Run, run.Animation.Name);
        Assert.True(run.Loop);
        // The run may begin at any point of its first second, so a range is checked and not a
        // fixed time.
        Assert.InRange(run.TrackTime, 0f, 1f);
        Assert.Null(unit.GetTrackEntry(1));

        unit.Frame();
        Assert.Same(run, unit.GetTrackEntry(0));
    }

    [Theory]
    [InlineData(true, false, "Cheering")]
    [InlineData(false, true, Stand)]
    public void At_the_end_of_the_match_a_unit_cheers_or_stands_still_at_rest(bool cheer, bool standStill, string body)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, Y, withFigure: true);
        unit.Enabled = false;
        // The unit starts in mid-run with a fresh command and speed 3, which would otherwise keep
        // it running with the running drag. The level's answer must win over this and give the
        // static drag.
        unit.PlayAnimation(Run, true, 1.7f, 0, false, false);
        var level = new SceneObject("Level");
        level.SetActive(false);
        var ending = level.AddComponent<EndingLevel>();
        ending.cheer = cheer;
        ending.standStill = standStill;
        Level.instance = ending;
        unit.lastRunCommand = Time.GameTime;
        unit.rigidbody2d!.Velocity = new Vector2(3f, 0f);

        unit.Frame();

        Assert.Equal(body, Body(unit));
        Assert.True(unit.GetTrackEntry(0)!.Loop);
        Assert.Equal(unit.staticDrag, unit.rigidbody2d.LinearDrag);
    }
}

public sealed class UnitSteadyStateTests
{
    /// <summary>
    /// Both a unit following a waypoint and one hunting an enemy are covered, since they take
    /// different ways through the behaviour code.
    /// </summary>
    [Fact]
    public void The_frame_step_and_behaviour_of_marching_and_chasing_units_allocate_nothing()
    {
        using var bench = new UnitBench();
        var walker = bench.MakeUnit(bench.Friendly, -10f, UnitBench.MidY, withFigure: true);
        walker.ai!.SetWaypoint(new System.Numerics.Vector2(5f, UnitBench.MidY - 0.5f));
        var chaser = bench.MakeUnit(bench.Enemy, 10f, UnitBench.MidY, withFigure: true);
        chaser.ai!.isAtFrontOfFormation = true;
        walker.Enabled = chaser.Enabled = false;

        var units = new[] { walker, chaser };
        // Warm-up: what is allocated once, on first use, happens here and stays out of the
        // measurement. The host runs a frame per round, so clock and physics move on as well.
        for (int i = 0; i < 90; i++)
        {
            foreach (var u in units)
            {
                u.ai!.Update();
                u.Step();
                u.Frame();
            }
            bench.RunFrames(1);
        }

        // The host is not run inside the measured action, so only the units' own three calls are
        // counted.
        long allocated = SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 70; i++)
            {
                for (int k = 0; k < units.Length; k++)
                {
                    units[k].ai!.Update();
                    units[k].Step();
                    units[k].Frame();
                }
            }
        });

        // Shows that the chaser really had a target; zero allocation by an idle unit would prove
        // little.
        Assert.Same(walker, chaser.ai.target);
        Assert.Equal(0L, allocated);
    }
}
