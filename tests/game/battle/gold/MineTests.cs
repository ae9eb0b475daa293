/*
 * Checks a mine on a GoldBench: who may hold its two mining spots, where those spots lie, and how
 * its gold and its picture shrink together. Except where the missing start is the point, a test
 * makes the mine, calls StartMines so that its start runs in the next frame, and then makes miners
 * and reserves spots with Work. The miners' own updates stay off, so they do not walk, mine or
 * change their reservations by themselves.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

public sealed class MineTests
{
    public enum Spot { First, Second, None }

    [Theory]
    // a mine at x = 10: the first miner works from the side of its own statue, every other one from the far side
    [InlineData(+1, Spot.First, 9f)]
    [InlineData(+1, Spot.Second, 11f)]
    [InlineData(+1, Spot.None, 11f)]
    [InlineData(-1, Spot.First, 11f)]
    [InlineData(-1, Spot.Second, 9f)]
    [InlineData(-1, Spot.None, 9f)]
    public void Mining_spots_lie_one_unit_either_side_mirrored_for_the_enemy(int direction, Spot spot, float expectedX)
    {
        using var bench = new GoldBench();
        var team = direction > 0 ? bench.Friendly : bench.Enemy;
        var mine = bench.MakeMine(10f, GoldBench.MidY);
        bench.StartMines();
        var first = bench.MakeMiner(team, 5f, GoldBench.MidY);
        var second = bench.MakeMiner(team, 6f, GoldBench.MidY);
        var outsider = bench.MakeMiner(team, 7f, GoldBench.MidY);
        // The order of these two calls decides the sides: the first to reserve gets x = 10 -
        // direction, the next x = 10 + direction. The outsider never reserves.
        GoldBench.Work(first, mine);
        GoldBench.Work(second, mine);

        var asking = spot switch { Spot.First => first, Spot.Second => second, _ => outsider };
        var position = mine.GetMiningSpotForMiner(asking);

        Assert.Equal(expectedX, position.X, 4);
        Assert.Equal(mine.Transform.Position.Y, position.Y);
        Assert.Equal(mine.Transform.Position.Z, position.Z);
    }

    public enum Leaving { Dies, WorksAnotherMine, IsDestroyed, LosesItsBehaviour }

    [Theory]
    [InlineData(Leaving.Dies)]
    [InlineData(Leaving.WorksAnotherMine)]
    [InlineData(Leaving.IsDestroyed)]
    [InlineData(Leaving.LosesItsBehaviour)]
    public void A_third_miner_is_refused_until_one_of_the_two_leaves(Leaving how)
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(0f, GoldBench.MidY);
        var other = bench.MakeMine(8f, GoldBench.MidY);
        bench.StartMines();
        var a = bench.MakeMiner(bench.Friendly, -3f, GoldBench.MidY);
        var b = bench.MakeMiner(bench.Friendly, -4f, GoldBench.MidY);
        var third = bench.MakeMiner(bench.Friendly, -5f, GoldBench.MidY);
        GoldBench.Work(a, mine);
        GoldBench.Work(b, mine);

        Assert.False(mine.HasSpaceForMiner(third));
        Assert.False(mine.ReserveSpotForMiner(third));
        Assert.Equal(2, mine.miners!.Count);

        // None of these cases calls the mine: health is set directly, with no death routine, and
        // the others change only the miner. The mine has to notice the stale holder when it is
        // next asked.
        switch (how)
        {
            case Leaving.Dies: a.health = 0f; break;
            case Leaving.WorksAnotherMine: ((MinerAi)a.ai!).currentMine = other; break;
            case Leaving.IsDestroyed: SceneObject.DestroyImmediate(a.SceneObject); break;
            case Leaving.LosesItsBehaviour: a.ai = null; break;
        }

        Assert.True(mine.HasSpaceForMiner(third));
        Assert.True(mine.ReserveSpotForMiner(third));
        // The list is in spot order, so b moves from index 1 to index 0, and with that from x = 1
        // to x = -1.
        Assert.Equal(new Miner[] { b, third }, mine.miners);
        // The one that stayed moved up to the near side; the newcomer works the far side.
        Assert.Equal(-1f, mine.GetMiningSpotForMiner(b).X, 4);
        Assert.Equal(1f, mine.GetMiningSpotForMiner(third).X, 4);
    }

    [Fact]
    public void A_miner_holding_a_spot_is_told_there_is_room_but_is_not_added_twice()
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(0f, GoldBench.MidY);
        bench.StartMines();
        var a = bench.MakeMiner(bench.Friendly, -3f, GoldBench.MidY);
        var b = bench.MakeMiner(bench.Friendly, -4f, GoldBench.MidY);
        GoldBench.Work(a, mine);
        GoldBench.Work(b, mine);

        // Room here means a spot this miner may use, and it already has one. False from
        // ReserveSpotForMiner means that nothing was added, not that the place was lost.
        Assert.True(mine.HasSpaceForMiner(a));
        Assert.True(mine.MinerAlreadyHasSpot(a));
        Assert.False(mine.ReserveSpotForMiner(a));
        Assert.Equal(2, mine.miners!.Count);
    }

    [Fact]
    public void A_mine_that_has_not_started_has_no_room_for_anyone()
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(0f, GoldBench.MidY);
        var miner = bench.MakeMiner(bench.Friendly, -3f, GoldBench.MidY);

        // StartMines was not called, so the mine's start has not run; both calls must answer false
        // rather than throw.
        Assert.False(mine.HasSpaceForMiner(miner));
        Assert.False(mine.ReserveSpotForMiner(miner));
    }

    [Fact]
    public void A_started_mine_stands_on_the_stage_at_its_depth_scaled_for_it()
    {
        using var bench = new GoldBench();
        float y = Game.BATTLEFIELD_BOTTOM;
        var mine = bench.MakeMine(3f, y);
        bench.StartMines();

        Assert.Equal("Stage", mine.goldSprite!.SortingLayerName);
        Assert.Equal("Stage", mine.rocksSprite!.SortingLayerName);
        // Z takes the value of y, and at the bottom edge of the battlefield the scale is
        // BOTTOM_SCALE.
        Assert.Equal(y, mine.Transform.Position.Z);
        Assert.Equal(Game.BOTTOM_SCALE, mine.Transform.LocalScale.X, 4);
        Assert.Equal(Game.BOTTOM_SCALE, mine.Transform.LocalScale.Y, 4);
        // The start records the full gold and the picture's x scale, and later shrinking is
        // measured against both.
        Assert.Equal(2500, mine.startingGold);
        Assert.Equal(0.8f, mine.startingScale, 5);
    }

    [Theory]
    // asked, taken, left; the gold picture's scale is its starting 0.8 times the share left
    [InlineData(25, 25, 2475)]
    [InlineData(1250, 1250, 1250)]
    [InlineData(0, 0, 2500)]
    [InlineData(3000, 2500, 0)]
    [InlineData(-40, 0, 2500)]
    public void Gold_comes_out_up_to_what_is_left_and_the_pile_shrinks_with_it(int asked, int taken, int left)
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(0f, GoldBench.MidY);
        bench.StartMines();

        // Asking for more than is left yields the remainder; a negative amount yields 0 and puts
        // nothing back.
        Assert.Equal(taken, mine.ExtractGold(asked));

        Assert.Equal(left, mine.gold);
        // With 25 taken, 2475 / 2500 * 0.8 gives 0.792. The vectors are compared exactly, and z
        // must stay 1.
        float s = left / 2500f * 0.8f;
        Assert.Equal(new Vector3(s, s, 1f), mine.goldToScale!.Transform.LocalScale);
        // An emptied mine switches its whole object off, not just the gold picture.
        Assert.Equal(left > 0, mine.SceneObject.ActiveSelf);
        Assert.Equal(left > 0, mine.HasGold());
    }
}
