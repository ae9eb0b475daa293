/*
 * Checks how ArcherAi decides and acts, on a bench where the tests choose what gets updated. Some
 * tests place an archer and a target and ask a single rule, such as CanAttack, ShouldKite or
 * GetTargetAttackSpot, without moving time. Others let behaviours run: Behaviours steps the ai of
 * chosen units, and CastleStepper steps a team's castle archers, so that nothing else in the team
 * acts. The player's side has its wall at negative x and looks right; the enemy's is mirrored, so
 * signs follow team.direction.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

/// <summary>The archers' behaviour on a fighting bench: when it may shoot, how it aims, draws and looses, kites, and the castle's archers on their wall.</summary>
public sealed class ArcherAiTests : IDisposable
{
    private readonly FightBench bench = new();
    private static readonly float MidY = FightBench.MidY;

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// The method shares its name with the type, which is why constants are reached through
    /// Statuefall.Archer in this class: in an expression the short name would mean the method. y is
    /// nullable because MidY is not a compile-time constant and cannot be a default value.
    /// </summary>
    private Archer Archer(float x = 0f, float? y = null, Team? team = null) =>
        bench.Build<Archer>(team ?? bench.Friendly, x, y ?? MidY, Unit.Type.ARCHER);

    private static ArcherAi Ai(Archer archer) => (ArcherAi)archer.ai!;

    /// <summary>Runs the given units' behaviours each physics step (the teams' other updates stay still).</summary>
    private sealed class Behaviours : Component
    {
        public readonly List<Unit> units = new();
        public override int ExecutionOrder => -1000;
        protected override void OnStep()
        {
            for (int i = 0; i < units.Count; i++) units[i].ai?.Update();
        }
    }

    private Behaviours Run(params Unit[] units)
    {
        var b = new SceneObject("Behaviours").AddComponent<Behaviours>();
        b.units.AddRange(units);
        return b;
    }

    // May the archer at 0 shoot at a target: (dx, dy, the target's vertical speed, a barricade, expected).
    [Theory]
    [InlineData(0.5f, 0f, 0f, false, false)]     // too close
    [InlineData(0.8f, 0f, 0f, false, true)]
    [InlineData(14.9f, 0f, 0f, false, true)]
    [InlineData(15.1f, 0f, 0f, false, false)]    // out of range
    [InlineData(5f, 0.09f, 0f, false, true)]
    [InlineData(5f, 0.11f, 0f, false, false)]
    [InlineData(5f, 0.5f, 2f, false, true)]      // moving up the band: 0.6
    [InlineData(5f, 0.65f, 2f, false, false)]
    [InlineData(5f, 0.5f, 0.9f, false, false)]
    [InlineData(5f, 1.2f, 0f, true, true)]       // a barricade at any depth
    public void An_archer_shoots_in_range_not_too_close_and_in_the_targets_row(float dx, float dy, float vy, bool barricade, bool expected)
    {
        var archer = Archer(0f, MidY - 0.6f);
        Unit target;
        if (barricade)
        {
            target = bench.Barricade(dx);
        }
        else
        {
            target = bench.Zurarozuvu(bench.Enemy, dx, MidY - 0.6f + dy);
            // The row's limit widens with the target's vertical speed: at rest 0.09 passes and
            // 0.11 does not, at speed 2 an offset of 0.5 passes and 0.65 does not, while speed 0.9
            // leaves 0.5 out. The velocity is still intact when CanAttack reads it, since no step
            // runs in between.
            target.rigidbody2d!.Velocity = new Vector2(0f, vy);
        }
        Assert.Equal(expected, Ai(archer).CanAttack(target, archer));
        // A target too close is still aimed at.
        if (dx < 0.8f) Assert.True(Ai(archer).ShouldAim(target, archer));
    }

    [Fact]
    public void Behind_its_wall_or_in_the_garrison_an_archer_does_not_shoot_and_a_fresh_aim_holds_two_seconds()
    {
        var archer = Archer(-21f);
        var target = bench.Zurarozuvu(bench.Enemy, -15f);
        Assert.False(Ai(archer).CanAttack(target, archer));

        // In front of its wall the archer may shoot the same target, now five away on its other
        // side, so the wall caused the refusal above.
        archer.Transform.Position = new Vector3(-10f, MidY, 0f);
        Assert.True(Ai(archer).CanAttack(target, archer));
        var ai = Ai(archer);
        ai.target = target;
        ai.Update();
        Assert.True(ai.isAiming);

        bench.Friendly.stance = Team.Stance.GARRISON;
        Assert.False(ai.CanAttack(target, archer));
        Assert.False(ai.InAgroRange(target, archer));
        // Nothing calls ai.Update while the host runs, so the aim is not renewed: 1.5 seconds are
        // within the two, 1.5 + 0.6 = 2.1 are past them.
        bench.Host.RunFor(1.5f);
        Assert.True(ai.ShouldAim(target, archer));
        bench.Host.RunFor(0.6f);
        Assert.False(ai.ShouldAim(target, archer));
    }

    [Fact]
    public void An_archer_aims_at_a_still_target_15_away_draws_looses_and_strikes_it()
    {
        var archer = Archer(0f);
        var target = bench.Zurarozuvu(bench.Enemy, 15f);
        target.directionFacing = target.intendedRunDirection = -1f;
        // Health and maximum rise together, so the target can take hits and health below the
        // maximum later means that an arrow struck.
        target.maxHealth = target.health = 1000f;
        var ai = Ai(archer);
        ai.target = target;
        // With its own place as waypoint the archer has nowhere to walk, which the last check
        // relies on.
        ai.SetWaypoint(new Vector2(0f, MidY));

        ai.Update();
        // ArcherAi.AimAngle gives -20.905 for a distance of 15 at speed 15; the archer's aim
        // carries the opposite sign. Drawing starts here although 15 is just out of shooting
        // range.
        Assert.Equal(20.905f, archer.targetAim, 2);
        Assert.Equal(1f, archer.directionFacing);
        Assert.True(archer.IsDrawingBowBack());

        // Just inside its range (15 is out), it looses when fully drawn and aimed.
        Assert.False(ai.CanAttack(target, archer));
        target.Transform.Position = new Vector3(14.5f, MidY, 0f);
        Run(archer);
        Assert.True(bench.Host.RunUntil(() => target.health < target.maxHealth, 60 * 6), "no arrow struck the target");
        Assert.InRange(archer.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void In_reach_but_out_of_its_row_the_archer_moves_to_a_shooting_spot_never_behind_its_own_wall()
    {
        var archer = Archer(-10f);
        var target = bench.Zurarozuvu(bench.Enemy, 0f, MidY + 0.5f);
        var ai = Ai(archer);
        ai.target = target;
        Assert.True(ai.InAgroRange(target, archer));
        Assert.False(ai.CanAttack(target, archer));
        // Within range, far enough and in front of its wall: it keeps its place and steps into the target's row.
        Assert.Equal(new Vector2(-10f, MidY + 0.5f), ai.GetTargetAttackSpot(target, archer));
        // Otherwise 3 short of the target on its own side.
        archer.Transform.Position = new Vector3(-0.5f, MidY, 0f);
        // At 0.5 from the target the archer is too close to keep its place, so the spot is 0 - 3 =
        // -3.
        Assert.Equal(new Vector2(-3f, MidY + 0.5f), ai.GetTargetAttackSpot(target, archer));

        // Behind its wall, a spot further behind is moved just in front of the wall: the archer runs out.
        archer.Transform.Position = new Vector3(-21f, MidY, 0f);
        target.Transform.Position = new Vector3(-19f, MidY + 0.5f, 0f);
        // The spot itself is still -19 - 3 = -22, behind the archer at -21. The correction shows
        // in Update, whose run force points forward; it is compared with the value before because
        // forces add up on the body.
        Assert.Equal(-22f, ai.GetTargetAttackSpot(target, archer).X);
        ai.isAiming = false;
        float before = archer.rigidbody2d!.AccumulatedForce.X;
        ai.Update();
        Assert.True(archer.rigidbody2d.AccumulatedForce.X > before);
        // A barricade is shot from the archer's own row.
        var barricade = bench.Barricade(6f);
        archer.Transform.Position = new Vector3(-5f, MidY - 0.7f, 0f);
        Assert.Equal(MidY - 0.7f, ai.GetTargetAttackSpot(barricade, archer).Y);
    }

    [Fact]
    public void A_skilled_personas_archer_backs_off_to_nine_tenths_of_its_range_but_not_near_its_wall()
    {
        var level = EndingTestHost.Dormant<BenchLevel>("Level");
        level.gameType = Level.GAME_TYPE.TOURNAMENT;
        var persona = EndingTestHost.Dormant<Personality>("Persona");
        persona.userControlSkill = Personality.UserControlSkill.PRO;
        level.personality = persona;
        // The rule sees the level through this static field. With the setting in place, being
        // selected by its team turns ShouldKite from false to true.
        Level.instance = level;

        var archer = Archer(8f, team: bench.Enemy);
        var target = bench.Zurarozuvu(bench.Friendly, 5f);
        var ai = Ai(archer);
        ai.target = target;
        Assert.False(ai.ShouldKite());
        bench.Enemy.UnitSelected = archer;
        Assert.True(ai.ShouldKite());
        Assert.Equal(5f + 0.9f * archer.range, ai.GetTargetAttackSpot(target, archer).X, 3);

        // Both are moved ten to the right and stay three apart, so nearness to the enemy's own
        // wall is what changes the answer.
        archer.Transform.Position = new Vector3(18f, MidY, 0f);
        target.Transform.Position = new Vector3(15f, MidY, 0f);
        Assert.False(ai.ShouldKite());
    }

    [Fact]
    public void Archers_rank_targets_by_distance_with_depth_ten_times_over()
    {
        var archer = Archer(0f);
        var ai = Ai(archer);
        var sameRow = bench.Zurarozuvu(bench.Enemy, 6f);
        var otherRow = bench.Zurarozuvu(bench.Enemy, 3f, MidY + 0.5f);
        Assert.Equal(6f, ai.AiDistance(sameRow, archer), 3);
        // Depth counts tenfold: 0.5 becomes 5, and the root of 9 + 25 is about 5.83. The target
        // three away in another row ranks barely ahead of the one six away in the same row.
        Assert.Equal(MathF.Sqrt(9f + 25f), ai.AiDistance(otherRow, archer), 3);
    }

    // ---- the castle's archers ----

    [Fact]
    public void Every_side_has_four_castle_archers_on_its_wall_rows_outside_its_units()
    {
        foreach (var team in new[] { bench.Friendly, bench.Enemy })
        {
            var archers = team.castleArchers.archers;
            Assert.Equal(CastleArchers.NUM_CASTLE_ARCHERS, archers.Count);
            float wallX = team.wall.Transform.Position.X;
            for (int i = 0; i < archers.Count; i++)
            {
                var a = archers[i];
                Assert.True(a.isCastleArcher);
                Assert.True(a.isGarrisoned);
                Assert.False(a.doesAlwaysAttack);
                Assert.DoesNotContain(a, team.units);
                Assert.Equal(i, a.ai!.rowInFormation);
                // At rest an archer stands three behind its wall, with team.direction turning the
                // sign for the enemy, in the row of its index.
                Assert.Equal(new Vector3(wallX - 3f * team.direction, CastleArchers.RowY(i), 0f), a.Transform.Position);
                Assert.Equal(team.direction == 1 ? "Player" : "Enemy", a.skeletonAnimation!.Figure!.Skin!.Name);
            }
        }
        Assert.Equal(0, bench.Friendly.population);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    [InlineData(10, 4)]
    public void The_front_rows_step_up_one_for_every_three_garrisoned_units(int garrisoned, int active)
    {
        // The number of archers up is the garrison divided by three and rounded up: 4 gives 2, and
        // 10 gives 4, which is also the number of castle archers.
        var team = bench.Friendly;
        // Each new unit re-forms the army, so the garrison order comes once all are built.
        for (int i = 0; i < garrisoned; i++) bench.Zurarozuvu(team, -22f - 0.1f * i);
        foreach (var unit in team.units) unit.Garrison();
        team.castleArchers.Update();

        var archers = team.castleArchers.archers;
        float wallX = team.wall.Transform.Position.X;
        for (int i = 0; i < archers.Count; i++)
        {
            bool up = i < active;
            Assert.Equal(up, archers[i].isCastleArcherActivated);
            float y = CastleArchers.RowY(i);
            // Up, the spot is one behind the wall, shifted by GetXOffsetFromY for the row; down,
            // it is three behind. The waypoint is checked because Update was called without a
            // step, so no archer has walked there yet.
            float x = up ? wallX - 1f + team.GetXOffsetFromY(wallX, y) : wallX - 3f;
            Assert.Equal(new Vector2(x, y), archers[i].ai!.waypoint);
        }
    }

    [Fact]
    public void The_controlled_unit_and_units_not_yet_behind_the_wall_do_not_count_for_the_garrison()
    {
        var team = bench.Friendly;
        var units = new List<Zurarozuvu>();
        for (int i = 0; i < 4; i++) units.Add(bench.Zurarozuvu(team, -22f - 0.1f * i));
        foreach (var unit in units) unit.Garrison();
        units[3].Transform.Position = new Vector3(-19f, MidY, 0f);
        bench.Interface.UnitSelected = units[2];
        team.castleArchers.Update();
        // Two of the four count, and 2 / 3 rounded up is one archer. With four counted the second
        // archer would be up too.
        Assert.True(team.castleArchers.archers[0].isCastleArcherActivated);
        Assert.False(team.castleArchers.archers[1].isCastleArcherActivated);
    }

    [Fact]
    public void An_idle_castle_archer_may_draw_on_a_target_near_its_reach_but_never_looses_or_leaves_its_rest()
    {
        var team = bench.Friendly;
        var castle = team.castleArchers.archers[0];
        var target = bench.Zurarozuvu(bench.Enemy, -3f, castle.Transform.Position.Y);
        var ai = Ai(castle);
        ai.target = target;
        var rest = castle.Transform.Position;
        var stepper = new SceneObject("CastleStepper").AddComponent<CastleStepper>();
        stepper.team = team;
        bench.Host.RunFor(3f);
        Assert.False(ai.CanAttack(target, castle));
        Assert.True(castle.IsDrawingBowBack());
        Assert.Equal(0, CountArrows());
        Assert.True(Vector3.Distance(rest, castle.Transform.Position) < 0.2f);

        // Manned, it takes its spot on the wall and shoots.
        for (int i = 0; i < 3; i++) bench.Zurarozuvu(team, -22f - 0.1f * i);
        foreach (var unit in team.units) unit.Garrison();
        target.maxHealth = target.health = 2000f;
        Assert.True(bench.Host.RunUntil(() => target.health < target.maxHealth, 60 * 8), "the castle archer did not strike");
        Assert.InRange(castle.Transform.Position.X, ai.WallPositionX() - 0.2f, ai.WallPositionX() + 0.2f);
    }

    private sealed class CastleStepper : Component
    {
        public Team? team;
        public override int ExecutionOrder => -1000;
        protected override void OnStep() => team?.castleArchers.Update();
    }

    private static int CountArrows()
    {
        int n = 0;
        // The pool also holds arrows waiting for reuse, so only those active in the hierarchy
        // count.
        foreach (var obj in AssetCache.effects[Statuefall.Archer.ARROW_EFFECT].pool)
            if (obj.ActiveInHierarchy) n++;
        return n;
    }
}
