/*
 * Checks how a miner's AI chooses a mine, when it carries gold home and how hard it pushes the
 * miner towards its goal. A test builds a GoldBench, places the mines, calls StartMines, then
 * makes the miner and calls the AI's Update by hand. The outcome is read from currentMine, from
 * the spots the mines hold, from animation track 0 or from the force on the rigid body. That force
 * is what Update has just added, since a host step uses up what was there before, so the order of
 * Step and Update matters.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

public sealed class MinerAiTests
{
    /// <summary>
    /// Mines and miners stand at this one height unless a test adds an offset, so distances are
    /// plain differences in x.
    /// </summary>
    private static float Y => GoldBench.MidY;

    private static MinerAi Ai(Miner miner) => (MinerAi)miner.ai!;

    /// <summary>
    /// With the first mine at 10 the limit is 12, so 11.9 goes to the second mine and 12.1 to the
    /// first. The row with -10 shows that distance counts, not the side.
    /// </summary>
    [Theory]
    // x of the first and second mine in the list (the miner at 0): the index of the one chosen.
    // Of two mines the later one wins while it is less than 1.2 times as far as the earlier one.
    [InlineData(10f, 11.5f, 1)]
    [InlineData(10f, 11.9f, 1)]
    [InlineData(10f, 12.1f, 0)]
    [InlineData(10f, 12.5f, 0)]
    [InlineData(11.5f, 10f, 1)]
    [InlineData(-10f, 11.5f, 1)]
    public void The_mine_choice_favours_the_later_of_two_mines_at_similar_distances(float first, float second, int chosen)
    {
        using var bench = new GoldBench();
        var mines = new[] { bench.MakeMine(first, Y), bench.MakeMine(second, Y) };
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);

        Ai(miner).Update();

        Assert.Same(mines[chosen], Ai(miner).currentMine);
        Assert.True(mines[chosen].MinerAlreadyHasSpot(miner));
        // With two mines, 1 - chosen is the other index; the mine passed over must not hold a spot
        // for the miner.
        Assert.False(mines[1 - chosen].MinerAlreadyHasSpot(miner));
    }

    [Fact]
    public void A_full_mine_is_passed_over_however_near_it_is()
    {
        using var bench = new GoldBench();
        var near = bench.MakeMine(10f, Y);
        var far = bench.MakeMine(30f, Y);
        bench.StartMines();
        // Two workers fill a mine, so the miner at 0 must go on to the mine at 30 although this
        // one is 20 units nearer.
        GoldBench.Work(bench.MakeMiner(bench.Friendly, 9f, Y), near);
        GoldBench.Work(bench.MakeMiner(bench.Friendly, 11f, Y), near);
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);

        Ai(miner).Update();

        Assert.Same(far, Ai(miner).currentMine);
        Assert.Equal(2, near.miners!.Count);
    }

    [Fact]
    public void With_every_mine_full_the_miner_keeps_the_mine_it_had()
    {
        using var bench = new GoldBench();
        var a = bench.MakeMine(10f, Y);
        var b = bench.MakeMine(20f, Y);
        bench.StartMines();
        foreach (var mine in new[] { a, b })
        {
            GoldBench.Work(bench.MakeMiner(bench.Friendly, mine.Transform.Position.X - 1f, Y), mine);
            GoldBench.Work(bench.MakeMiner(bench.Friendly, mine.Transform.Position.X + 1f, Y), mine);
        }
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        // Only the reference is set here, without taking a spot, so the two checks at the end
        // prove that Update claimed none in either full mine.
        Ai(miner).currentMine = b;

        Ai(miner).Update();

        Assert.Same(b, Ai(miner).currentMine);
        Assert.False(a.MinerAlreadyHasSpot(miner));
        Assert.False(b.MinerAlreadyHasSpot(miner));
    }

    [Fact]
    public void A_miner_whose_mine_runs_dry_moves_to_another_and_gives_up_its_spot()
    {
        using var bench = new GoldBench();
        var dry = bench.MakeMine(1f, Y);
        var next = bench.MakeMine(15f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        GoldBench.Work(miner, dry);
        var waiting = bench.MakeMiner(bench.Friendly, 2f, Y);
        GoldBench.Work(waiting, dry);

        dry.ExtractGold(dry.gold);
        Ai(miner).Update();

        Assert.Same(next, Ai(miner).currentMine);
        Assert.True(next.MinerAlreadyHasSpot(miner));
        // The dry mine lets the miner go at its next clean-up; the other one still working there stays.
        dry.HasSpaceForMiner(waiting);
        Assert.False(dry.MinerAlreadyHasSpot(miner));
        Assert.True(dry.MinerAlreadyHasSpot(waiting));
    }

    [Fact]
    public void Without_gold_anywhere_a_miner_walks_to_its_waypoint_once_and_stays_there()
    {
        using var bench = new GoldBench();
        var empty = bench.MakeMine(5f, Y);
        bench.StartMines();
        empty.ExtractGold(empty.gold);
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        var ai = Ai(miner);
        ai.SetWaypoint(new Vector2(-10f, Y));

        ai.Update();
        Assert.Null(ai.currentMine);
        Assert.True(miner.rigidbody2d!.AccumulatedForce.X < 0f);
        Assert.False(ai.reachedWaypoint);

        // The step uses up the force of the first Update and may still move the miner, so the
        // position is set after it.
        miner.rigidbody2d.Velocity = Vector2.Zero;
        bench.Host.Step(1);
        miner.Transform.Position = new Vector3(-10f, Y, 0f);
        ai.Update();
        Assert.True(ai.reachedWaypoint);

        bench.Host.Step(1);
        // One unit off the waypoint the miner would be pulled back if it had not been marked as
        // reached; zero force shows that the mark holds.
        miner.Transform.Position = new Vector3(-9f, Y, 0f);
        ai.Update();
        Assert.Equal(Vector2.Zero, miner.rigidbody2d.AccumulatedForce);
    }

    [Fact]
    public void In_the_garrison_a_miner_holds_its_place_instead_of_mining()
    {
        using var bench = new GoldBench();
        bench.MakeMine(5f, Y);
        bench.StartMines();
        bench.Friendly.stance = Team.Stance.GARRISON;
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        // The waypoint lies left of the miner and the mine right of it, so the sign of the force
        // tells which of the two it obeys.
        Ai(miner).SetWaypoint(new Vector2(-22f, Y));

        Ai(miner).Update();

        Assert.True(miner.rigidbody2d!.AccumulatedForce.X < 0f);
        Assert.Null(miner.GetTrackEntry(0));
    }

    public enum Heads { Home, ToTheMine, ForwardToTheWall }

    /// <summary>
    /// A bag of 100 is full and goes home from 10 units away. A part-filled bag goes home from 3.9
    /// units but not from 5, and an empty one goes mining even at 3.
    /// </summary>
    [Theory]
    // side, gold in the bag, distance from its wall (negative: behind it), stance: where it runs
    [InlineData(+1, 100, 10f, Team.Stance.ATTACK, Heads.Home)]
    [InlineData(+1, 100, 10f, Team.Stance.GARRISON, Heads.Home)]
    [InlineData(+1, 50, 3f, Team.Stance.ATTACK, Heads.Home)]
    [InlineData(+1, 50, 5f, Team.Stance.ATTACK, Heads.ToTheMine)]
    [InlineData(+1, 1, 3.9f, Team.Stance.DEFEND, Heads.Home)]
    [InlineData(+1, 0, 3f, Team.Stance.ATTACK, Heads.ToTheMine)]
    [InlineData(-1, 50, 3f, Team.Stance.ATTACK, Heads.Home)]
    [InlineData(-1, 50, 5f, Team.Stance.ATTACK, Heads.ToTheMine)]
    // knocked behind its own wall with a full bag it runs forward to the wall, not further back
    [InlineData(+1, 100, -5f, Team.Stance.ATTACK, Heads.ForwardToTheWall)]
    [InlineData(-1, 100, -5f, Team.Stance.GARRISON, Heads.ForwardToTheWall)]
    [InlineData(+1, 50, -2f, Team.Stance.DEFEND, Heads.ForwardToTheWall)]
    public void A_full_bag_or_some_gold_near_the_wall_sends_the_miner_to_its_wall(int direction, int gold, float fromWall, Team.Stance stance, Heads heads)
    {
        using var bench = new GoldBench();
        var team = direction > 0 ? bench.Friendly : bench.Enemy;
        float wallX = team.wall.Transform.Position.X;
        // Multiplying by direction points into the field for both sides: the mine is at -5 for the
        // wall at -20 and at 5 for the wall at 20.
        bench.MakeMine(wallX + 15f * direction, Y);
        bench.StartMines();
        team.stance = stance;
        var miner = bench.MakeMiner(team, wallX + fromWall * direction, Y);
        miner.goldInBag = gold;

        Ai(miner).Update();

        var force = miner.rigidbody2d!.AccumulatedForce;
        // Home is against the side's direction, so an enemy heading home gets +50.
        // ForwardToTheWall has the same sign as ToTheMine, because the miner starts behind the
        // wall.
        Assert.Equal(heads == Heads.Home ? -50f * direction : 50f * direction, force.X, 3);
        if (heads != Heads.ToTheMine) Assert.Equal(0f, force.Y);
    }

    [Fact]
    public void A_miner_knocked_behind_its_wall_with_a_full_bag_still_gets_the_gold_home()
    {
        using var bench = new GoldBench();
        var miner = bench.MakeMiner(bench.Friendly, UnitBench.FriendlyWallX - 6f, Y);
        miner.Driven = true;
        miner.goldInBag = 100;
        bench.Friendly.gold = 0;

        // The limit of 600 steps ends the loop if the miner gets stuck, and the checks below then
        // fail instead of the test hanging.
        for (int i = 0; i < 60 * 10 && miner.goldInBag > 0; i++)
        {
            bench.Host.Step(1);
            Ai(miner).Update();
        }

        Assert.Equal(100, bench.Friendly.gold);
        Assert.Equal(0, miner.goldInBag);
    }

    /// <summary>
    /// Near the spot the sideways force is 50 per unit of offset, capped at 50: -0.3 gives 15 and
    /// -3 gives 50. An offset of 0.2 in y gives 6.6667, but nothing while the miner is still 8
    /// units away.
    /// </summary>
    [Theory]
    // the miner's offset from its spot: whether it swings, and the run force when it walks
    [InlineData(0.05f, 0f, true, 0f, 0f)]
    [InlineData(0f, -0.05f, true, 0f, 0f)]
    [InlineData(0.1f, 0f, false, -5f, 0f)]
    [InlineData(-0.3f, 0.2f, false, 15f, -6.6667f)]
    [InlineData(-3f, 0.2f, false, 50f, -6.6667f)]
    [InlineData(-8f, 0.2f, false, 50f, 0f)]
    public void A_miner_swings_on_its_spot_and_otherwise_walks_there_slowing_at_the_end(float dx, float dy, bool swings, float forceX, float forceY)
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(0f, Y);
        bench.StartMines();
        // The spot of a miner working from the left is one unit left of the mine, so dx and dy are
        // offsets from that spot.
        var miner = bench.MakeMiner(bench.Friendly, -1f + dx, Y + dy);
        GoldBench.Work(miner, mine);

        Ai(miner).Update();

        var entry = miner.GetTrackEntry(0);
        // A walking miner may have nothing on the track, so a missing entry counts as not
        // swinging.
        Assert.Equal(swings, entry != null && entry.Animation.Name == GoldBench.Swing);
        var force = miner.rigidbody2d!.AccumulatedForce;
        Assert.Equal(forceX, force.X, 3);
        Assert.Equal(forceY, force.Y, 3);
    }
}
