/*
 * Checks the choices ZombieAi makes: when to pounce, whom to chase or strike, where to stand and
 * how to rank targets. Most tests place a zombie through the Zombie helper, put a target at a
 * measured distance and ask the AI one question directly, so the numbers do not depend on
 * movement. The pounce tests go through Update instead, and the march test lets whole teams run
 * for seconds. The dead stand on the right and face left, so a target ahead has a smaller x.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>The behaviour of the dead: pounces, throwers' distance, reach and aggression, the march, and the ranking of targets.</summary>
public sealed class ZombieAiTests : IDisposable
{
    private static readonly float Y = DeadBench.MidY;
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each row of a theory, so every
    /// case starts on its own bench, which Dispose ends.
    /// </summary>
    private readonly DeadBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// Builds a zombie ready to be questioned: 0.1 seconds of play let it settle, Still keeps
    /// leftover motion out of the distances, and it is turned left towards its targets. The last
    /// pounce is set far into the past so that the pounce cooldown cannot be what refuses a pounce.
    /// </summary>
    private (Statuefall.Zombie Zombie, ZombieAi Ai) Zombie(Unit.Type kind, float x, float? y = null)
    {
        var zombie = bench.Zombie(kind, x, y);
        bench.Host.RunFor(0.1f);
        DeadBench.Still(zombie);
        zombie.FaceDirection(-1f);
        zombie.lastPounceAttack = -100f;
        return (zombie, (ZombieAi)zombie.ai!);
    }

    /// <summary>
    /// The spot lies at 7.2 with the zombie at 10, so it is 2.8 ahead, 0.2 short of three and
    /// inside the half unit allowed. The expected power of 112 is 2.8 times 40. In the rows without
    /// a pounce the power must stay untouched.
    /// </summary>
    [Theory]
    // crawling, may pounce, pounces
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_zombie_pounces_harder_the_farther_the_spot_it_wants_lies_about_three_ahead_but_never_crawling(
        bool crawling, bool canPounce, bool pounces)
    {
        var (zombie, ai) = Zombie(Unit.Type.ZOMBIE, 10f);
        zombie.canPounce = canPounce;
        if (crawling)
        {
            zombie.SwitchToCrawl();
            bench.Host.RunFor(1.2f);
            // The zombie may have moved during the 1.2 seconds of going down, and the distances
            // below count from 10.
            zombie.SetPosition(new Vector3(10f, Y, 0f));
        }
        // The spot it wants: its reach (0.7 of it) short of the target, on its own side.
        var soldier = bench.Soldier(7.2f - 0.7f * zombie.attackRange);
        // Checked before Update, so a wrong spot shows up here and not as a missing pounce further
        // down.
        Assert.Equal(7.2f, ai.GetTargetAttackSpot(soldier, zombie).X, 4);
        float before = zombie.pouncePower;

        ai.Update();

        Assert.Same(soldier, ai.target);
        Assert.Equal(pounces, zombie.IsInPounceAttack());
        Assert.Equal(pounces ? 112f : before, zombie.pouncePower, 3);
    }

    /// <summary>
    /// The spot at 7.8 is 2.2 ahead of the zombie, 0.8 off three, which is outside the half unit.
    /// </summary>
    [Fact]
    public void A_spot_more_than_half_a_unit_off_three_ahead_draws_no_pounce()
    {
        var (zombie, ai) = Zombie(Unit.Type.ZOMBIE, 10f);
        bench.Soldier(7.8f - 0.7f * zombie.attackRange);
        ai.Update();
        Assert.False(zombie.IsInPounceAttack());
    }

    /// <summary>
    /// With a reach of 10 the limit is 7, so 7.05 and 6.9 lie close on either side of it. The row
    /// with -3 puts the soldier at 8, behind the thrower, and shows that the side does not matter.
    /// </summary>
    [Theory]
    // distance ahead of a thrower with reach 10, drawn into a chase
    [InlineData(8f, false)]
    [InlineData(7.05f, false)]
    [InlineData(6.9f, true)]
    [InlineData(-3f, true)]
    public void A_thrower_is_drawn_only_within_seven_tenths_of_its_reach(float ahead, bool drawn)
    {
        var (thrower, ai) = Zombie(Unit.Type.ZOMBIE_THROWER, 5f);
        thrower.attackRange = 10f;
        var soldier = bench.Soldier(5f - ahead);
        Assert.Equal(drawn, ai.InAgroRange(soldier, thrower));
    }

    /// <summary>
    /// With a reach of 9, a target 5 away leaves the thrower where it is. At 0.5 the soldier stands
    /// at 4.5 and the spot is 4.5 + 3 = 7.5, a step back; at 9.5 the soldier stands at -4.5 and the
    /// spot is -1.5, a step forward. The depth of the spot is the target's in each case.
    /// </summary>
    [Theory]
    // distance from the target, the spot's x (the thrower at 5, its target to its left)
    [InlineData(5f, 5f)]
    [InlineData(0.5f, 7.5f)]
    [InlineData(9.5f, -1.5f)]
    public void A_thrower_in_range_holds_its_ground_and_one_too_near_or_too_far_goes_to_three_from_the_target(float apart, float spotX)
    {
        var (thrower, ai) = Zombie(Unit.Type.ZOMBIE_THROWER, 5f);
        thrower.attackRange = 9f;
        var soldier = bench.Soldier(5f - apart);
        var spot = ai.GetTargetAttackSpot(soldier, thrower);
        Assert.Equal(spotX, spot.X, 4);
        Assert.Equal(soldier.Transform.Position.Y, spot.Y);
    }

    /// <summary>
    /// The soldier at 16 is 5 away, yet the spot is 16 + 3 = 19 and not the thrower's own 21:
    /// behind the wall it does not hold its ground, and it may not attack from there either.
    /// </summary>
    [Fact]
    public void A_thrower_behind_its_own_wall_comes_out_to_three_from_its_target()
    {
        var (thrower, ai) = Zombie(Unit.Type.ZOMBIE_THROWER, 21f);
        var soldier = bench.Soldier(16f);
        Assert.Equal(19f, ai.GetTargetAttackSpot(soldier, thrower).X, 4);
        Assert.False(ai.CanAttack(soldier, thrower));
    }

    [Theory]
    // kind, depth apart, may strike
    [InlineData(Unit.Type.ZOMBIE, 0.1f, true)]
    [InlineData(Unit.Type.ZOMBIE, 0.3f, false)]
    [InlineData(Unit.Type.ZOMBIE_LEADER, 1.0f, true)]
    public void A_summoner_strikes_at_any_depth_and_others_only_in_their_row(Unit.Type kind, float dy, bool strikes)
    {
        var (zombie, ai) = Zombie(kind, 0f);
        // At 0.6 of the reach the distance along the field allows a strike, so the depth alone
        // decides the outcome.
        var soldier = bench.Soldier(-0.6f * zombie.attackRange, Y + dy);
        // A soldier moving away could be refused for its speed, so it is stopped first.
        DeadBench.Still(soldier);
        Assert.Equal(strikes, ai.CanAttack(soldier, zombie));
    }

    /// <summary>
    /// The first two rows bracket the ordinary limit for a standing target, between 0.7 and 0.85 of
    /// the reach. At speed 2 the limit falls to 0.25, bracketed by 0.3 and 0.2. A speed of 0.9 is
    /// below one, so the ordinary limit still holds.
    /// </summary>
    [Theory]
    // the target's speed away from the zombie, distance, may strike (reach 1)
    [InlineData(0f, 0.7f, true)]
    [InlineData(0f, 0.85f, false)]
    [InlineData(2f, 0.3f, false)]
    [InlineData(2f, 0.2f, true)]
    [InlineData(0.9f, 0.7f, true)]
    public void A_target_running_away_faster_than_one_is_struck_only_within_a_quarter_of_the_reach(float speed, float apart, bool strikes)
    {
        var (zombie, ai) = Zombie(Unit.Type.ZOMBIE, 0f);
        zombie.attackRange = 1f;
        var soldier = bench.Soldier(-apart);
        // The soldier stands to the left, so running away means a negative velocity. No step runs
        // before the question, so the velocity is read exactly as set.
        soldier.rigidbody2d!.Velocity = new Vector2(-speed, 0f);
        Assert.Equal(strikes, ai.CanAttack(soldier, zombie));
    }

    [Theory]
    [InlineData(Unit.Type.ZOMBIE, true)]
    [InlineData(Unit.Type.ZOMBIE_KAI, false)]
    public void The_Dead_Kai_never_attacks_or_chases_a_barricade(Unit.Type kind, bool attacks)
    {
        var (zombie, ai) = Zombie(kind, 0f);
        zombie.attackRange = 1f;
        // The barricade is two units off, twice the reach of 1, and an ordinary zombie may still
        // strike it.
        var barricade = bench.Fight.Barricade(-2f);
        Assert.Equal(attacks, ai.CanAttack(barricade, zombie));
        Assert.Equal(attacks, ai.InAgroRange(barricade, zombie));
    }

    [Fact]
    public void A_zombie_never_runs_away_and_never_strikes_from_behind_its_own_wall()
    {
        var (zombie, ai) = Zombie(Unit.Type.ZOMBIE, 20.5f);
        var soldier = bench.Soldier(20f);
        Assert.False(ai.NeedsToRunAway());
        Assert.False(ai.CanAttack(soldier, zombie));
        // Both are moved by one unit and stay 0.5 apart, so the change of answer comes from the
        // side of the wall and not from the distance.
        zombie.SetPosition(new Vector3(19.5f, Y, 0f));
        soldier.SetPosition(new Vector3(19f, Y, 0f));
        Assert.True(ai.CanAttack(soldier, zombie));
    }

    /// <summary>
    /// Both start away from the middle depth, the zombie 0.6 to one side and the giant 0.7 to the
    /// other. The zombie must keep its depth to two decimals while the giant must come to the
    /// middle.
    /// </summary>
    [Fact]
    public void With_no_one_near_the_dead_march_at_their_own_depth_and_the_Kai_giant_waits_thirty_before_the_players_wall()
    {
        float depth = Y + 0.6f;
        var zombie = bench.Zombie(Unit.Type.ZOMBIE, 15f, depth);
        var giant = bench.Zombie(Unit.Type.ZOMBIE_KAI_GIANT, 18f, Y - 0.7f);
        bench.Fight.RunTeams();
        bench.Host.RunFor(12f);

        Assert.True(zombie.Transform.Position.X < 0f, $"the zombie only came to {zombie.Transform.Position.X}");
        Assert.Equal(depth, zombie.Transform.Position.Y, 2);
        Assert.Equal(-1f, zombie.directionFacing);

        // The player's wall stands at −20: the giant holds at 10, in the middle of the band.
        Assert.True(bench.Host.RunUntil(() => MathF.Abs(giant.Transform.Position.X - 10f) < 0.6f, 60 * 20));
        // Four more seconds show that the giant stays near 10 and did not just pass through.
        bench.Host.RunFor(4f);
        Assert.InRange(giant.Transform.Position.X, 9f, 11f);
        Assert.InRange(giant.Transform.Position.Y, Y - 0.2f, Y + 0.2f);
    }

    [Theory]
    // kind, target kind: the weight of the distance along the field
    [InlineData(Unit.Type.ZOMBIE, Unit.Type.ZURAROZUVU, 1f)]
    [InlineData(Unit.Type.ZOMBIE, Unit.Type.MINER, 3f)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZURAROZUVU, 20f)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, Unit.Type.MINER, 3f)]
    [InlineData(Unit.Type.ZOMBIE_KAI, Unit.Type.ZURAROZUVU, 20f)]
    [InlineData(Unit.Type.ZOMBIE_KAI, Unit.Type.MINER, 3f)]
    public void Runners_and_the_Dead_Kai_rank_everything_but_archers_and_miners_twenty_times_farther(Unit.Type kind, Unit.Type targetKind, float weight)
    {
        var (zombie, ai) = Zombie(kind, 0f);
        // The depth part is measured from formationY, so setting it 0.1 from the target fixes that
        // part at 10 * 0.1 = 1.
        ai.formationY = Y - 0.1f;
        var target = bench.Fight.Build<Unit>(bench.Friendly, -2f, Y, targetKind);
        // The target is 2 away along the field. Weight 1 gives the root of 1 + 4, about 2.24;
        // weight 3 the root of 1 + 36, about 6.08; weight 20 the root of 1 + 1600, about 40.01.
        float expected = MathF.Sqrt(10f * 0.1f * (10f * 0.1f) + weight * 2f * (weight * 2f));
        Assert.Equal(expected, ai.AiDistance(target, zombie), 3);
    }
}
