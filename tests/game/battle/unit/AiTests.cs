/*
 * Checks how the behaviour Ai picks, keeps and drops targets, when it runs away, strikes or
 * chases, and how it turns decisions into run commands and forces. Tests build units on a
 * UnitBench, set stance, position and formation fields by hand, and then ask one question such as
 * CanAttack or run a whole Update. RecordingAi stands between decision and movement: it notes each
 * point passed to RunToTarget and still calls the base, so both the chosen point and the resulting
 * force can be read. AiFollowTests covers keeping a place behind other units.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>A behaviour that notes every point it runs to.</summary>
internal sealed class RecordingAi : Ai
{
    public readonly List<(Vector2 Point, bool AdjustYEarly)> runs = new();

    public RecordingAi(Unit unit) : base(unit) { }

    /// <summary>
    /// Because the method is virtual, runs that Ai.Update starts itself also pass through here. The
    /// point is noted before the base call, so a run is listed even if the base then holds the unit
    /// back.
    /// </summary>
    public override void RunToTarget(Unit unit, Vector2 point, bool adjustYEarly)
    {
        runs.Add((point, adjustYEarly));
        base.RunToTarget(unit, point, adjustYEarly);
    }
}

public sealed class AiTests
{
    private static readonly float Y = UnitBench.MidY;

    /// <summary>
    /// Game time is run on before the unit is made, so that rules about elapsed time, such as the
    /// turn limit, do not start near zero. The bench comes back inside a tuple, which disposes
    /// nothing, so the caller has to take it into a using variable.
    /// </summary>
    private static (UnitBench Bench, TestUnit Unit, RecordingAi Ai) Setup(float x = 0f)
    {
        var bench = new UnitBench();
        bench.RunFrames(180);
        var unit = bench.MakeUnit(bench.Friendly, x, Y);
        var ai = new RecordingAi(unit) { formationY = Y };
        unit.ai = ai;
        return (bench, unit, ai);
    }

    /// <summary>
    /// With no current target there is nothing to compare against, so even the heavily weighted
    /// statue is taken. As the sole member it is also the only possible draw.
    /// </summary>
    [Fact]
    public void An_enemy_team_whose_only_member_is_its_statue_has_it_chosen_at_the_first_draw()
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        var statue = bench.MakeUnit(bench.Enemy, UnitBench.EnemyCastleX, Y, type: Unit.Type.STATUE);

        ai.UpdateTarget();

        Assert.Same(statue, ai.target);
    }

    /// <summary>
    /// A miner's distance counts three times and a statue's fifteen times: a miner at 3 weighs 9
    /// and loses to 8, at 2.5 it weighs 7.5 and wins. A tie at 8 keeps the current target. A target
    /// as near as 4 is held with a margin, so 3.5 does not replace it but 3.3 does. Depth weighs
    /// far more than length: 0.9 of it undoes a lead of seven units.
    /// </summary>
    [Theory]
    // current target's x (the unit stands at 0), the one candidate drawn: x, depth offset, type; replaced?
    [InlineData(8f, -8f, 0f, Unit.Type.ZURAROZUVU, false)]
    [InlineData(8f, 7.9f, 0f, Unit.Type.ZURAROZUVU, true)]
    [InlineData(4f, 3.5f, 0f, Unit.Type.ZURAROZUVU, false)]
    [InlineData(4f, 3.3f, 0f, Unit.Type.ZURAROZUVU, true)]
    [InlineData(8f, 3f, 0f, Unit.Type.MINER, false)]
    [InlineData(8f, 2.5f, 0f, Unit.Type.MINER, true)]
    [InlineData(8f, 1f, 0f, Unit.Type.STATUE, false)]
    [InlineData(8f, 1f, 0.9f, Unit.Type.ZURAROZUVU, false)]
    [InlineData(8f, 1f, 0.5f, Unit.Type.ZURAROZUVU, true)]
    public void A_target_gives_way_only_to_a_candidate_that_is_strictly_nearer_by_the_weighted_distance(
        float targetX, float candidateX, float candidateDy, Unit.Type candidateType, bool replaced)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        // Kept out of the enemy's unit list, so that the candidate is the one unit that can be
        // drawn.
        var current = bench.MakeUnit(bench.Enemy, targetX, Y, join: false);
        var candidate = bench.MakeUnit(bench.Enemy, candidateX, Y + candidateDy, type: candidateType);
        ai.target = current;

        ai.UpdateTarget();

        Assert.Same(replaced ? candidate : current, ai.target);
    }

    /// <summary>
    /// The bonus works on the square of the distance: 7.0711 is the root of 50, half of 10 × 10,
    /// and 6.3246 is the root of 40. An archer counts its plain 10 when the unit is not selected.
    /// Miners and statues keep their factors of 3 and 15.
    /// </summary>
    [Theory]
    // the unit is the enemy's selected unit, the target's type: the weighted distance of a target 10 ahead
    [InlineData(false, Unit.Type.ARCHER, 10f)]
    [InlineData(true, Unit.Type.ARCHER, 7.0711f)]
    [InlineData(true, Unit.Type.REVIVURI, 6.3246f)]
    [InlineData(true, Unit.Type.ZURAROZUVU, 10f)]
    [InlineData(true, Unit.Type.MINER, 30f)]
    [InlineData(true, Unit.Type.STATUE, 150f)]
    public void A_personas_selected_unit_weighs_archers_and_revivuris_nearer(bool selected, Unit.Type targetType, float distance)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Enemy, 0f, Y);
        unit.ai!.formationY = Y;
        if (selected) bench.Enemy.unitSelected = unit;
        var target = bench.MakeUnit(bench.Friendly, -10f, Y, type: targetType);

        Assert.Equal(distance, unit.ai.AiDistance(target, unit), 3);
    }

    public enum Lost { Dead, Garrisoned, ChangedSides }

    [Theory]
    [InlineData(Lost.Dead)]
    [InlineData(Lost.Garrisoned)]
    [InlineData(Lost.ChangedSides)]
    public void A_dead_garrisoned_or_no_longer_hostile_target_is_dropped(Lost how)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        // The target stands behind its own wall, where the garrison case needs it. It is not in
        // the team's list, so no draw can bring it back and a null target means that it was
        // dropped.
        var target = bench.MakeUnit(bench.Enemy, UnitBench.EnemyWallX + 2f, Y, join: false);
        switch (how)
        {
            case Lost.Dead: target.health = 0f; break;
            case Lost.Garrisoned: target.Garrison(); break;
            case Lost.ChangedSides: target.team = bench.Friendly; break;
        }
        ai.target = target;

        ai.UpdateTarget();

        Assert.Null(ai.target);
    }

    /// <summary>
    /// The enemy has no units here, so the barricade is the only thing to attack, and outside the
    /// attack stance the unit is left without a target.
    /// </summary>
    [Theory]
    [InlineData(Team.Stance.ATTACK, true)]
    [InlineData(Team.Stance.DEFEND, false)]
    [InlineData(Team.Stance.GARRISON, false)]
    public void Barricades_become_targets_only_in_the_attack_stance(Team.Stance stance, bool chosen)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        var barricade = bench.MakeBarricade(6f);
        bench.Friendly.stance = stance;

        ai.UpdateTarget();

        Assert.Same(chosen ? barricade : null, ai.target);
    }

    /// <summary>
    /// Two conditions must both hold: the barricade lies on the same side of the unit as the
    /// target, and it is nearer. At 7 against 6 it is too far; at -3 against 6 it is near enough
    /// but on the wrong side.
    /// </summary>
    [Theory]
    // barricade x, target x (unit at 0): does the barricade take over?
    [InlineData(3f, 6f, true)]
    [InlineData(7f, 6f, false)]
    [InlineData(-3f, 6f, false)]
    [InlineData(-3f, -6f, true)]
    public void In_attack_a_barricade_nearer_on_the_targets_side_takes_over(float barricadeX, float targetX, bool takesOver)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        bench.Friendly.stance = Team.Stance.ATTACK;
        var barricade = bench.MakeBarricade(barricadeX);
        var target = bench.MakeUnit(bench.Enemy, targetX, Y);
        ai.target = target;

        ai.UpdateTarget();

        Assert.Same(takesOver ? barricade : target, ai.target);
    }

    /// <summary>
    /// Two limits keep a unit near the edge from switching to and fro: running starts beyond 21 and
    /// ends within 17, and in between the last answer, held in neededToRunAway, stands.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_defence_a_unit_beyond_21_from_its_castle_runs_back_and_stops_running_only_within_17(bool friendly)
    {
        using var bench = new UnitBench();
        Team team = friendly ? bench.Friendly : bench.Enemy;
        float castle = team.castle.Transform.Position.X;
        var unit = bench.MakeUnit(team, castle, Y);
        var ai = unit.ai!;
        // The order of the steps matters: 18 gives true after 21.1 but false after 16.9.
        team.stance = Team.Stance.DEFEND;
        (float Beyond, bool RunsAway)[] walk = { (20.9f, false), (21.1f, true), (18f, true), (17.1f, true), (16.9f, false), (18f, false), (21.2f, true) };

        foreach (var (beyond, runsAway) in walk)
        {
            unit.Transform.Position = new Vector3(castle + beyond * team.direction, Y, 0f);
            Assert.Equal(runsAway, ai.NeedsToRunAway());
            Assert.Equal(runsAway, ai.neededToRunAway);
        }
        // The last answer in defence was true, yet the attack stance gives false even at 40 from
        // the castle.
        team.stance = Team.Stance.ATTACK;
        unit.Transform.Position = new Vector3(castle + 40f * team.direction, Y, 0f);
        Assert.False(ai.NeedsToRunAway());
    }

    /// <summary>
    /// The three answers have to agree: a unit that runs to the garrison neither strikes nor is
    /// drawn in, even with an enemy 1 away. Giants, units that always attack and the unit the
    /// player controls stay and fight.
    /// </summary>
    [Theory]
    // formation group, always attacks, controlled, its team's selected unit: runs away in the garrison?
    [InlineData(Formation.Group.MEELEE, false, false, true)]
    [InlineData(Formation.Group.ARCHERS, false, false, true)]
    [InlineData(Formation.Group.GIANTS, false, false, false)]
    [InlineData(Formation.Group.MEELEE, true, false, false)]
    [InlineData(Formation.Group.MEELEE, false, true, false)]
    public void In_the_garrison_every_unit_but_the_giants_runs_away(Formation.Group group, bool alwaysAttacks, bool controlled, bool runsAway)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        bench.Friendly.stance = Team.Stance.GARRISON;
        unit.formationGroup = group;
        unit.doesAlwaysAttack = alwaysAttacks;
        if (controlled) bench.Interface.unitSelected = unit;
        var enemy = bench.MakeUnit(bench.Enemy, 1f, Y);

        Assert.Equal(runsAway, ai.NeedsToRunAway());
        Assert.Equal(!runsAway, ai.CanAttack(enemy, unit));
        Assert.Equal(!runsAway, ai.InAgroRange(enemy, unit));
    }

    /// <summary>
    /// Ahead is measured along the team's direction, hence the check for both sides. Behind the
    /// unit there is no limit, as the row at -30 shows, and a missing target is simply out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    [InlineData(-30f, true)]
    public void A_target_less_than_5_ahead_or_anywhere_behind_draws_the_unit_in(float ahead, bool inRange)
    {
        using var bench = new UnitBench();
        foreach (Team team in new[] { bench.Friendly, bench.Enemy })
        {
            var unit = bench.MakeUnit(team, 0f, Y);
            var target = bench.MakeUnit(team.enemyTeam, ahead * team.direction, Y);
            Assert.Equal(inRange, unit.ai!.InAgroRange(target, unit));
            Assert.False(unit.ai.InAgroRange(null, unit));
        }
    }

    public enum Reach { Plain, SecondLine, Barricade, BehindOwnWall }

    /// <summary>
    /// The usable distance is shorter than the reach: with 1.5 a target at 1.1 is struck and one at
    /// 1.25 is not. A target moving away at 2 must be closer still, 0.3 but not 0.5, while one at
    /// 0.9 or one coming nearer costs nothing. Depth may differ by 0.19 but not 0.25, except for
    /// barricades, which ignore the row. A unit behind its own wall does not strike.
    /// </summary>
    [Theory]
    // the unit stands at 0 with reach 1.5 (second line 3): target dx, dy, target x velocity, case: may attack?
    [InlineData(1.1f, 0f, 0f, Reach.Plain, true)]
    [InlineData(1.25f, 0f, 0f, Reach.Plain, false)]
    [InlineData(-1.1f, 0f, 0f, Reach.Plain, true)]
    [InlineData(1.1f, 0.19f, 0f, Reach.Plain, true)]
    [InlineData(1.1f, 0.25f, 0f, Reach.Plain, false)]
    [InlineData(0.3f, 0f, 2f, Reach.Plain, true)]
    [InlineData(0.5f, 0f, 2f, Reach.Plain, false)]
    [InlineData(0.5f, 0f, 0.9f, Reach.Plain, true)]
    [InlineData(1.1f, 0f, -2f, Reach.Plain, true)]
    [InlineData(2.3f, 0f, 0f, Reach.SecondLine, true)]
    [InlineData(2.5f, 0f, 0f, Reach.SecondLine, false)]
    [InlineData(2.6f, 1f, 0f, Reach.Barricade, true)]
    [InlineData(2.8f, 1f, 0f, Reach.Barricade, false)]
    [InlineData(1.1f, 0f, 0f, Reach.BehindOwnWall, false)]
    public void A_unit_strikes_a_target_in_reach_along_the_field_and_in_its_row(float dx, float dy, float vx, Reach c, bool canAttack)
    {
        using var bench = new UnitBench();
        float x = c == Reach.BehindOwnWall ? UnitBench.FriendlyWallX - 2f : 0f;
        var unit = bench.MakeUnit(bench.Friendly, x, Y);
        unit.attackRange = 1.5f;
        unit.attackRangeSecondLine = 3f;
        var ai = unit.ai!;
        // A column of 1 puts the unit in the second line, which switches it to
        // attackRangeSecondLine.
        if (c == Reach.SecondLine) ai.colInFormation = 1;
        Unit target;
        if (c == Reach.Barricade)
        {
            target = bench.MakeBarricade(x + dx);
            // MakeBarricade takes only an x, so the position is written again to add the depth
            // offset.
            target.Transform.Position = new Vector3(x + dx, Y + dy, 0f);
        }
        else
        {
            var t = bench.MakeUnit(bench.Enemy, x + dx, Y + dy);
            // No step runs after this, so the velocity affects the decision without moving the
            // target.
            t.rigidbody2d!.Velocity = new Vector2(vx, 0f);
            target = t;
        }

        Assert.Equal(canAttack, ai.CanAttack(target, unit));
    }

    /// <summary>
    /// At a distance of 2 a reach of 1.5 falls short, but doubled to 3 it is enough. From the
    /// second line the multiplier is not applied, so the same 1.5 fails.
    /// </summary>
    [Fact]
    public void The_reach_is_stretched_by_the_range_multiplier_but_not_from_the_second_line()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, Y);
        unit.attackRange = 1.5f;
        unit.attackRangeSecondLine = 1.5f;
        unit.attackRangeMultiplier = 2f;
        var target = bench.MakeUnit(bench.Enemy, 2f, Y);
        Assert.True(unit.ai!.CanAttack(target, unit));
        unit.ai.colInFormation = 1;
        Assert.False(unit.ai.CanAttack(target, unit));
    }

    /// <summary>
    /// The spot lies 1.05 short of the target, 0.7 of the reach of 1.5: 5 - 1.05 = 3.95. A target
    /// running away at 2 is led by 1.6, giving 5.55; one that comes nearer is not led. With both at
    /// the same x the spot falls on the positive side.
    /// </summary>
    [Theory]
    // target x and x velocity, the unit at 0 with reach 1.5: the spot's x
    [InlineData(5f, 0f, 3.95f)]
    [InlineData(5f, 2f, 5.55f)]
    [InlineData(5f, -2f, 3.95f)]
    [InlineData(-5f, -2f, -5.55f)]
    [InlineData(0f, 0f, 1.05f)]
    public void The_attack_spot_is_short_of_the_target_on_the_units_side_and_leads_a_retreating_target(float tx, float vx, float spotX)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, Y);
        var target = bench.MakeUnit(bench.Enemy, tx, Y - 0.5f);
        target.rigidbody2d!.Velocity = new Vector2(vx, 0f);

        Vector2 spot = unit.ai!.GetTargetAttackSpot(target, unit);

        Assert.Equal(spotX, spot.X, 4);
        Assert.Equal(Y - 0.5f, spot.Y);
    }

    /// <summary>
    /// A barricade can be struck from any row, so the unit goes straight ahead instead of moving to
    /// the barricade's depth.
    /// </summary>
    [Fact]
    public void The_attack_spot_of_a_barricade_is_at_the_units_own_depth()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, Y + 0.4f);
        var barricade = bench.MakeBarricade(6f);
        Assert.Equal(Y + 0.4f, unit.ai!.GetTargetAttackSpot(barricade, unit).Y);
    }

    /// <summary>
    /// Close to the point the force is 50 for each unit still to go: 0.2 gives 10 and -0.4 gives
    /// -20. Further off it stays at 50. The depth force is divided by 1.5, so 0.5 gives 25 / 1.5.
    /// Depth is corrected from the start only when asked for early; otherwise it waits until the
    /// point is near, as at 3 but not at 10.
    /// </summary>
    [Theory]
    // point relative to the unit (dx, dy), adjust early: the force of the run command
    [InlineData(10f, 0.5f, false, 50f, 0f)]
    [InlineData(10f, 0.5f, true, 50f, 25f / 1.5f)]
    [InlineData(3f, 0.5f, false, 50f, 25f / 1.5f)]
    [InlineData(0.2f, 0f, false, 10f, 0f)]
    [InlineData(-0.4f, -0.2f, false, -20f, -10f / 1.5f)]
    public void Running_to_a_point_goes_at_full_power_and_slows_on_the_last_half_unit(float dx, float dy, bool early, float fx, float fy)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        // The unit already faces the way it will run, so the limit on turning cannot hold back the
        // force.
        unit.directionFacing = Mathx.Sign(dx);

        ai.RunToTarget(unit, new Vector2(dx, Y + dy), early);

        Assert.Equal(fx, unit.rigidbody2d!.AccumulatedForce.X, 3);
        Assert.Equal(fy, unit.rigidbody2d.AccumulatedForce.Y, 3);
    }

    /// <summary>
    /// The limit stops only the run along the field: at 0.5 s the unit still corrects its depth
    /// with 25 / 1.5. After 1.5 s it may turn, and behind its own wall it may turn at once.
    /// </summary>
    [Theory]
    // seconds since the behaviour last turned the unit, depth offset of the point, unit behind its own wall:
    // force, facing after (the unit faces right, the point lies to its left)
    [InlineData(0.5f, 0.5f, false, 0f, 25f / 1.5f, 1f)]
    [InlineData(0.5f, 0f, false, 0f, 0f, 1f)]
    [InlineData(1.5f, 0f, false, -50f, 0f, -1f)]
    [InlineData(0.5f, 0f, true, -50f, 0f, -1f)]
    public void A_unit_turned_less_than_a_second_ago_does_not_turn_back(float sinceTurn, float dy, bool behindWall, float fx, float fy, float intended)
    {
        var (bench, unit, ai) = Setup(behindWall ? UnitBench.FriendlyWallX - 1f : 0f);
        using var _ = bench;
        unit.directionFacing = 1f;
        ai.lastDirectionChangeTime = Time.GameTime - sinceTurn;
        float x = unit.Transform.Position.X;

        ai.RunToTarget(unit, new Vector2(x - 3f, Y + dy), false);

        Assert.Equal(fx, unit.rigidbody2d!.AccumulatedForce.X, 3);
        Assert.Equal(fy, unit.rigidbody2d.AccumulatedForce.Y, 3);
        Assert.Equal(intended, unit.intendedRunDirection);
        // A turn that was carried out stamps the time, which starts the next second of waiting.
        if (fx != 0f) Assert.Equal(Time.GameTime, ai.lastDirectionChangeTime);
    }

    /// <summary>
    /// The second call comes at the same game time as the first and is ignored, not stored: the
    /// unit turns back only because FaceDirection is called again after 1.05 s.
    /// </summary>
    [Fact]
    public void The_behaviour_turns_its_unit_at_most_once_a_second()
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        ai.FaceDirection(-1);
        Assert.Equal(-1f, unit.directionFacing);
        ai.FaceDirection(1);
        Assert.Equal(-1f, unit.directionFacing);
        bench.Host.RunFor(1.05f);
        ai.FaceDirection(1);
        Assert.Equal(1f, unit.directionFacing);
    }

    [Fact]
    public void A_frozen_unit_neither_retargets_nor_moves()
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        // Near enough to be struck at once, so a freeze that did not stop the update would show up
        // as an attack.
        bench.MakeUnit(bench.Enemy, 1f, Y);
        unit.Freeze();

        ai.Update();

        Assert.Null(ai.target);
        Assert.Empty(ai.runs);
        Assert.Equal(0, unit.attacks);
        Assert.False(ai.hasMadeItToFormationAfterSpawn);
    }

    /// <summary>
    /// One Update both picks the target and strikes it. Fighting counts as arriving, even though
    /// the unit never walked to its waypoint.
    /// </summary>
    [Fact]
    public void A_target_in_reach_is_struck_and_the_unit_counts_as_arrived()
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        bench.MakeUnit(bench.Enemy, 1f, Y);

        ai.Update();

        Assert.Equal(1, unit.attacks);
        Assert.Empty(ai.runs);
        Assert.True(ai.hasMadeItToFormationAfterSpawn);
    }

    /// <summary>
    /// The spot for this intruder would be 3 - 1.05 = 1.95 behind the friendly wall. It is moved to
    /// 0.1 in front, so a chase does not lead the unit back behind its own wall.
    /// </summary>
    [Fact]
    public void A_chase_spot_behind_the_own_wall_is_moved_to_just_in_front_of_it()
    {
        var (bench, unit, ai) = Setup(UnitBench.FriendlyWallX + 1f);
        using var _ = bench;
        // Without this the unit would not chase an ordinary target at all.
        ai.isAtFrontOfFormation = true;
        var intruder = bench.MakeUnit(bench.Enemy, UnitBench.FriendlyWallX - 3f, Y);

        ai.Update();

        Assert.Same(intruder, ai.target);
        Assert.Equal(0, unit.attacks);
        var (point, early) = Assert.Single(ai.runs);
        Assert.Equal(UnitBench.FriendlyWallX + 0.1f, point.X, 4);
        Assert.False(early);
        Assert.True(ai.hasMadeItToFormationAfterSpawn);
    }

    /// <summary>
    /// The target is picked in each row; what differs is whether the unit leaves its place for it.
    /// Statues draw units from any column, giants only as far back as column 1, and units that
    /// always attack ignore their column.
    /// </summary>
    [Theory]
    // front of the formation, always attacks, target type, column: is the target chased?
    [InlineData(true, false, Unit.Type.ZURAROZUVU, 0, true)]
    [InlineData(false, true, Unit.Type.ZURAROZUVU, 2, true)]
    [InlineData(false, false, Unit.Type.STATUE, 2, true)]
    [InlineData(false, false, Unit.Type.GIANT, 1, true)]
    [InlineData(false, false, Unit.Type.GIANT, 2, false)]
    [InlineData(false, false, Unit.Type.ZURAROZUVU, 1, false)]
    public void Only_the_front_of_the_formation_chases_unless_the_target_is_a_statue_or_a_giant_for_the_second_line(
        bool front, bool alwaysAttacks, Unit.Type targetType, int column, bool chased)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        ai.isAtFrontOfFormation = front;
        unit.doesAlwaysAttack = alwaysAttacks;
        ai.colInFormation = column;
        var target = bench.MakeUnit(bench.Enemy, 4f, Y, type: targetType);
        // The waypoint is where the unit already stands, so a unit that does not chase has no
        // other reason to run and an empty list proves it.
        ai.waypoint = unit.Transform.Position.XY();

        ai.Update();

        Assert.Same(target, ai.target);
        if (chased)
        {
            Assert.Equal(4f - 1.05f, ai.runs[0].Point.X, 4);
        }
        else
        {
            Assert.Empty(ai.runs);
        }
    }

    /// <summary>
    /// With no enemy in sight the march goes to the x of the enemy castle but keeps the unit's own
    /// depth, here 0.3 off the middle. It does not count as arriving in the formation.
    /// </summary>
    [Fact]
    public void A_unit_that_always_attacks_marches_on_the_enemy_statue_in_its_own_row()
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        unit.doesAlwaysAttack = true;
        unit.Transform.Position = new Vector3(0f, Y + 0.3f, 0f);

        ai.Update();

        var (point, early) = Assert.Single(ai.runs);
        Assert.Equal(new Vector2(UnitBench.EnemyCastleX, Y + 0.3f), point);
        Assert.False(early);
        Assert.False(ai.hasMadeItToFormationAfterSpawn);
    }

    [Fact]
    public void Without_anyone_to_follow_a_unit_walks_to_its_waypoint_and_there_faces_its_way()
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        ai.SetWaypoint(new Vector2(-6f, Y + 0.5f));
        // Facing left already, the unit needs no turn for its first run, so the one-second limit
        // does not block the turn to the right at the waypoint.
        unit.directionFacing = -1f;

        ai.Update();
        var (point, early) = Assert.Single(ai.runs);
        Assert.Equal(ai.waypoint, point);
        Assert.True(early);
        Assert.False(ai.hasMadeItToFormationAfterSpawn);

        // Update only applies force, so the test puts the unit near its goal by hand. At 0.05 from
        // the waypoint it starts no new run, turns to its team's direction and counts as arrived.
        unit.Transform.Position = new Vector3(-6.05f, Y + 0.5f, 0f);
        ai.Update();
        Assert.Single(ai.runs);
        Assert.Equal(1f, unit.directionFacing);
        Assert.True(ai.hasMadeItToFormationAfterSpawn);
    }

    /// <summary>
    /// Below a military population of 10 a unit counts straight away; from 10 on it must have
    /// arrived first. A unit that always attacks is left out even after arriving.
    /// </summary>
    [Fact]
    public void The_army_counts_a_unit_in_the_formation_once_it_arrived_or_while_the_army_is_small()
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        bench.Friendly.militaryPopulation = 9;
        Assert.True(ai.IsInTheFormation());
        bench.Friendly.militaryPopulation = 10;
        Assert.False(ai.IsInTheFormation());
        ai.hasMadeItToFormationAfterSpawn = true;
        Assert.True(ai.IsInTheFormation());
        unit.doesAlwaysAttack = true;
        Assert.False(ai.IsInTheFormation());
    }

    /// <summary>
    /// Arrows 4 s old are a threat in defence but not in attack. At 6 s they no longer count, so
    /// the third row rests on the enemy at 12.9 alone; at 16.1 an enemy is too far off.
    /// </summary>
    [Theory]
    // stance, seconds since the last enemy projectile, x distance of the enemy's most forward unit (none: no unit)
    [InlineData(Team.Stance.DEFEND, 4f, null, true)]
    [InlineData(Team.Stance.ATTACK, 4f, null, false)]
    [InlineData(Team.Stance.DEFEND, 6f, 12.9f, true)]
    [InlineData(Team.Stance.ATTACK, 100f, 16.1f, false)]
    public void A_unit_is_under_threat_from_recent_arrows_in_defence_or_a_near_enemy(Team.Stance stance, float sinceProjectile, float? enemyDx, bool threatened)
    {
        var (bench, unit, ai) = Setup();
        using var _ = bench;
        bench.Friendly.stance = stance;
        bench.Enemy.lastProjectileLaunchTime = Time.GameTime - sinceProjectile;
        // Set by hand because the enemy team's own update, which would find its front unit, does
        // not run here.
        if (enemyDx is float dx) bench.Enemy.mostForwardUnit = bench.MakeUnit(bench.Enemy, dx, Y);

        Assert.Equal(threatened, ai.IsUnderThreat());
    }
}

/// <summary>
/// Checks how a unit keeps its place behind the unit it follows: one ROW_GAP behind the leader,
/// shifted for the leader's speed and for the slant of the formation. If the leader cannot be
/// followed, the unit to stay behind takes its place, and after that the waypoint.
/// </summary>
public sealed class AiFollowTests
{
    private static readonly float Y = UnitBench.MidY;

    /// <summary>
    /// An undisturbed leader is followed at once, even over 0.3. Behind a leader that was just hit,
    /// a gap of 0.3 waits until the last run is long enough ago, 6 s but not 1 s, while a gap of 1
    /// is closed at once. Behind a stunned leader a gap of 1 is left even after 6 s, but one of 5
    /// is closed.
    /// </summary>
    [Theory]
    // leader stunned, leader being damaged, how far the unit stands short of its place, seconds since it last ran there: runs?
    [InlineData(false, false, 0.3f, 0f, true)]
    [InlineData(false, true, 0.3f, 1f, false)]
    [InlineData(false, true, 0.3f, 6f, true)]
    [InlineData(false, true, 1f, 1f, true)]
    [InlineData(true, false, 1f, 6f, false)]
    [InlineData(true, false, 5f, 0f, true)]
    public void A_unit_keeps_a_row_gap_behind_its_leader_and_near_its_place_re_runs_only_when_needed(
        bool leaderStunned, bool leaderDamaged, float shortOfPlace, float sinceLastRun, bool runs)
    {
        using var bench = new UnitBench();
        // Enough time has to pass for a last run 6 s ago to lie within the game.
        bench.RunFrames(600);
        float now = Time.GameTime;
        var leader = bench.MakeUnit(bench.Friendly, 5f, Y);
        leader.ai!.hasMadeItToFormationAfterSpawn = true;
        if (leaderStunned) leader.timeStunnedTill = now + 1f;
        if (leaderDamaged) leader.lastDamagedTime = now - 0.5f;
        float placeX = 5f - Formation.ROW_GAP;
        var unit = bench.MakeUnit(bench.Friendly, placeX - shortOfPlace, Y);
        // Row 0 of a column of one is the middle row, where the leader also stands, so no slant
        // enters the expected place.
        var ai = new RecordingAi(unit) { unitToFollowInFormation = leader, rowInFormation = 0, unitsInColumn = 1, lastFollowUpdate = now - sinceLastRun };
        unit.ai = ai;

        ai.Update();

        if (runs)
        {
            var (point, early) = Assert.Single(ai.runs);
            Assert.Equal(new Vector2(placeX, Y), point);
            Assert.False(early);
            Assert.Equal(now, ai.lastFollowUpdate);
        }
        else
        {
            Assert.Empty(ai.runs);
        }
        // Arriving depends on the distance alone, within 4 of the place, and not on whether the
        // unit ran in this update.
        Assert.Equal(shortOfPlace < 4f, ai.hasMadeItToFormationAfterSpawn);
    }

    /// <summary>
    /// For the enemy, behind means a higher x, so the gap is added. The leader's speed of -2 moves
    /// the place by -1, half a second ahead. The slant is the difference between the formation's x
    /// offsets at the unit's row and at the leader's depth.
    /// </summary>
    [Fact]
    public void The_place_behind_a_leader_leads_its_speed_and_moves_along_the_formation_slant_to_the_units_row()
    {
        using var bench = new UnitBench();
        var leader = bench.MakeUnit(bench.Enemy, 0f, Game.BATTLEFIELD_BOTTOM);
        leader.rigidbody2d!.Velocity = new Vector2(-2f, 0f);
        leader.ai!.hasMadeItToFormationAfterSpawn = true;
        var unit = bench.MakeUnit(bench.Enemy, 10f, Y);
        var ai = new RecordingAi(unit) { unitToFollowInFormation = leader, rowInFormation = 0, unitsInColumn = 4 };
        unit.ai = ai;

        ai.Update();

        float rowY = Team.GetYPositionFromRow(0, 4);
        float slant = bench.Enemy.GetXOffsetFromY(0f, rowY) - bench.Enemy.GetXOffsetFromY(0f, Game.BATTLEFIELD_BOTTOM);
        var (point, _) = Assert.Single(ai.runs);
        Assert.Equal(0f + Formation.ROW_GAP - 1f + slant, point.X, 4);
        Assert.Equal(rowY, point.Y, 4);
        // Makes sure that the slant is not zero in this setup; otherwise the check on x would pass
        // without testing it.
        Assert.True(slant * bench.Enemy.direction > 0f);
    }

    public enum Keep { Leader, StayBehind, Waypoint }

    /// <summary>
    /// The leader comes first, provided that it has arrived, is not controlled by the player and
    /// the team is not in the garrison. Next comes the unit to stay behind, if it has arrived. In
    /// the garrison both are passed over, although both have arrived.
    /// </summary>
    [Theory]
    // stance, leader set and arrived, leader controlled, unit to stay behind set and arrived: what the unit keeps to
    [InlineData(Team.Stance.ATTACK, true, false, true, Keep.Leader)]
    [InlineData(Team.Stance.GARRISON, true, false, true, Keep.Waypoint)]
    [InlineData(Team.Stance.ATTACK, true, true, true, Keep.StayBehind)]
    [InlineData(Team.Stance.ATTACK, false, false, true, Keep.StayBehind)]
    [InlineData(Team.Stance.ATTACK, false, false, false, Keep.Waypoint)]
    public void A_unit_follows_the_unit_ahead_else_the_group_before_else_walks_to_its_waypoint(
        Team.Stance stance, bool leaderArrived, bool leaderControlled, bool stayBehindArrived, Keep kept)
    {
        using var bench = new UnitBench();
        bench.Friendly.stance = stance;
        bench.Friendly.formations.Clear();
        // Both units stand in the row the follower belongs to, so the slant adds nothing and the
        // expected x differs from theirs by the gap alone.
        float rowY = Team.GetYPositionFromRow(1, 2);
        var leader = bench.MakeUnit(bench.Friendly, -2f, rowY);
        leader.ai!.hasMadeItToFormationAfterSpawn = leaderArrived;
        if (leaderControlled) bench.Interface.unitSelected = leader;
        var stayBehind = bench.MakeUnit(bench.Friendly, 2f, rowY);
        stayBehind.ai!.hasMadeItToFormationAfterSpawn = stayBehindArrived;
        var unit = bench.MakeUnit(bench.Friendly, -12f, Y);
        var ai = new RecordingAi(unit) { unitToFollowInFormation = leader, unitToStayBehind = stayBehind, rowInFormation = 1, unitsInColumn = 2 };
        ai.SetWaypoint(new Vector2(-15f, Y));
        unit.ai = ai;

        ai.Update();

        // The three candidates lie at clearly different x values, so the point of the single run
        // tells which one was followed.
        float expectedX = kept switch
        {
            Keep.Leader => -2f - Formation.ROW_GAP,
            Keep.StayBehind => 2f - Formation.ROW_GAP,
            _ => -15f,
        };
        Assert.Equal(expectedX, Assert.Single(ai.runs).Point.X, 4);
    }
}
