/*
 * Tests three rules of an army: what a unit costs the player, how a formation keeps its units in
 * order, and how many archers a castle shows. A formation is one flat list read as columns of
 * four, so index i is row i % 4 and column i / 4, and a step along a row is a step of four in the
 * list. Most formation tests compare the order of units before and after Add, Remove or Update.
 * Units are made inactive so that nothing but the call under test moves them.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Teams;

public sealed class UnitCostTests
{
    private static Unit Template(Unit.Type type, int cost, bool buildCostPerk)
    {
        // Builds a unit on a template object with its own skin, so the cost perk is set by the
        // test and not by what the player has equipped.
        var unit = SceneObject.CreateTemplate("Template").AddComponent<Unit>();
        unit.type = type;
        unit.templateType = type;
        unit.cost = cost;
        unit.currentSkin = new Varnak.Skin { name = "testSkin", hasBuildCostDecrease = buildCostPerk };
        return unit;
    }

    /// <summary>
    /// The perk takes a tenth and the avatar a quarter, and rounding comes once at the end: 250 ×
    /// 0.75 × 0.9 = 168.75 gives 169. Exact halves go to the even number, which is why 112.5 drops
    /// to 112 while 13.5 and 187.5 rise.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, 125, true, false, 112)]   // 112.5 goes to the even neighbour
    [InlineData(Unit.Type.MINER, 15, true, false, 14)]          // 13.5 goes to 14
    [InlineData(Unit.Type.ZURAROZUVU, 100, true, false, 90)]
    [InlineData(Unit.Type.ZURAROZUVU, 125, false, false, 125)]
    [InlineData(Unit.Type.GIANT, 250, false, true, 188)]        // 187.5 with the giant avatar in the tournament
    [InlineData(Unit.Type.GIANT, 250, true, true, 169)]         // 168.75 with the perk as well
    [InlineData(Unit.Type.GIANT_BOSS, 250, false, true, 250)]   // other giant kinds keep their cost
    [InlineData(Unit.Type.GIANT, 250, false, false, 250)]       // the avatar counts only in the tournament
    public void The_players_price_takes_the_skin_and_the_avatar(Unit.Type type, int cost, bool perk, bool tournament, int expected)
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        // The avatar is set in every case, so the save slot alone decides whether it counts.
        TournamentData.avatar = "Giant";
        if (tournament) CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        var unit = Template(type, cost, perk);
        Assert.Equal(expected, unit.GetCost(true));
        // A price that is not for the player is the plain cost, whatever the perk or avatar.
        Assert.Equal(cost, unit.GetCost(false));
    }
}

public sealed class FormationTests
{
    private sealed class Bench : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Bench() => GameBoot.Register(Host.Engine);

        public Unit Make(Unit.Type type, float x = 0f)
        {
            var obj = new SceneObject(type.ToString());
            // Set inactive before the component is added, so the unit does not start to act on its
            // own.
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(x, -3f, 0f);
            var unit = obj.AddComponent<Unit>();
            unit.type = type;
            return unit;
        }

        /// <summary>
        /// Goes through Add, so units land where the rank order puts them, which need not be the
        /// order of the arguments.
        /// </summary>
        public Formation Of(params Unit.Type[] types)
        {
            var f = new Formation();
            foreach (var t in types) f.Add(Make(t));
            return f;
        }

        public void Dispose() => Host.Dispose();
    }

    private static Unit.Type[] Types(Formation f) => f.units.Select(u => u!.type).ToArray();

    [Fact]
    public void A_unit_of_the_highest_rank_so_far_is_appended()
    {
        using var b = new Bench();
        var f = b.Of(Unit.Type.ZEZOROVU, Unit.Type.ZEZOROVU, Unit.Type.ZURAROZUVU);
        // ZURAROZUVU ranks above ZEZOROVU. A newcomer that ranks no lower than those present goes
        // to the end and moves nobody.
        f.Add(b.Make(Unit.Type.ZURAROZUVU));
        Assert.Equal(new[] { Unit.Type.ZEZOROVU, Unit.Type.ZEZOROVU, Unit.Type.ZURAROZUVU, Unit.Type.ZURAROZUVU }, Types(f));
    }

    [Fact]
    public void A_lower_ranked_unit_takes_the_front_and_the_row_moves_back()
    {
        using var b = new Bench();
        var f = b.Of(Unit.Type.ZURAROZUVU, Unit.Type.ZURAROZUVU);
        var first = f.units[0];
        f.Add(b.Make(Unit.Type.ZEZOROVU));
        Assert.Equal(new[] { Unit.Type.ZEZOROVU, Unit.Type.ZURAROZUVU, Unit.Type.ZURAROZUVU }, Types(f));
        // The displaced unit would go one column back to index 4, but the row has no such place
        // yet, so it takes the new last place 2. The unit at index 1 stays where it was.
        Assert.Same(first, f.units[2]);
    }

    [Fact]
    public void A_unit_of_a_type_outside_the_order_goes_before_every_listed_type()
    {
        using var b = new Bench();
        var f = b.Of(Unit.Type.ZURAROZUVU_GENERAL, Unit.Type.GIANT);
        f.Add(b.Make(Unit.Type.ZEZOROVU_ELITE));
        Assert.Equal(Unit.Type.ZEZOROVU_ELITE, f.units[0]!.type);
    }

    [Fact]
    public void Carried_units_move_a_column_back_along_their_row()
    {
        using var b = new Bench();
        // Nine miners: a tenth unit of lower rank takes index 0; 0 goes to 4, 4 to 8, and 8 to the new last place 9.
        var f = b.Of(Enumerable.Repeat(Unit.Type.MINER, 9).ToArray());
        var before = f.units.ToArray();
        var archer = b.Make(Unit.Type.ARCHER);
        f.Add(archer);
        Assert.Same(archer, f.units[0]);
        Assert.Same(before[0], f.units[4]);
        Assert.Same(before[4], f.units[8]);
        Assert.Same(before[8], f.units[9]);
        // Index 1 is in the second row, and the shift runs along the first row only.
        Assert.Same(before[1], f.units[1]);
    }

    [Fact]
    public void Removing_a_unit_pulls_its_row_forward_and_closes_the_gap()
    {
        using var b = new Bench();
        var f = b.Of(Enumerable.Repeat(Unit.Type.ZURAROZUVU, 9).ToArray());
        var before = f.units.ToArray();
        f.Remove(before[1]!);
        Assert.Equal(8, f.units.Count);
        // The gap at 1 is filled from 5, the next place in that row. Nothing stands at 9 to fill
        // 5, so the units at 6, 7 and 8 each move down one.
        Assert.Same(before[5], f.units[1]);
        Assert.Same(before[6], f.units[5]);
        Assert.Same(before[7], f.units[6]);
        Assert.Same(before[8], f.units[7]);
        Assert.DoesNotContain(null, f.units);

        // Removing a unit that is not in the formation must leave it as it is.
        f.Remove(b.Make(Unit.Type.ZURAROZUVU));
        Assert.Equal(8, f.units.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 3)]
    public void Columns_are_the_count_over_four_rounded_up(int count, int columns)
    {
        using var b = new Bench();
        var f = b.Of(Enumerable.Repeat(Unit.Type.MINER, count).ToArray());
        // Five units need a second column although it holds one unit only: 5 / 4 = 1.25, rounded
        // up to 2. An empty formation has no columns.
        Assert.Equal(columns, f.FormationCols);
    }

    [Fact]
    public void A_unit_that_ran_ahead_of_the_one_in_front_of_it_moves_a_column_forward_per_step()
    {
        using var b = new Bench();
        // The direction is 1, so a larger x means further ahead.
        var team = new Team(new SceneObject("Castle"), new SceneObject("Wall"), 1, null, new Level.TeamVariables());
        var f = new Formation();
        var units = new List<Unit>();
        // The position in this array is the index in the formation: the first row holds 0, 5 and
        // 9, at indices 0, 4 and 8.
        float[] xs = { 0f, 1f, 2f, 3f, 5f, 1f, 2f, 3f, 9f };
        foreach (var x in xs)
        {
            var u = b.Make(Unit.Type.ZURAROZUVU, x);
            u.team = team;
            units.Add(u);
            // Added to the list directly, not through Add, so that the units keep exactly this
            // order until Update runs.
            f.units.Add(u);
        }
        f.Update();
        // Row 0 (indices 0, 4, 8): the unit at 4 overtakes the one at 0, then the one at 8 overtakes it.
        Assert.Same(units[4], f.units[0]);
        // After the first swap the unit at x 0 stands at index 4, and the one at x 9 passes it. It
        // does not go on past the unit at x 5 in the same update, although it is ahead of that one
        // too.
        Assert.Same(units[8], f.units[4]);
        Assert.Same(units[0], f.units[8]);
        // Row 1: indices 1 and 5 stand level and stay.
        Assert.Same(units[1], f.units[1]);
        Assert.Same(units[5], f.units[5]);
        Assert.Same(units[2], f.units[2]);
    }
}

public sealed class CastleArchersTests
{
    /// <summary>
    /// The count is garrisoned / 3 rounded up: 3 gives 1 and 4 gives 2. It stops at 4, so 10 and 30
    /// units give the same.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    [InlineData(30, 4)]
    public void One_archer_steps_up_for_every_three_garrisoned_units(int garrisoned, int active) =>
        Assert.Equal(active, CastleArchers.ActiveArchersFor(garrisoned));

    [Fact]
    public void Wall_rows_run_from_the_front_edge_to_the_back_edge()
    {
        // The field's depth is split into four equal rows and each archer stands in the middle of
        // one, hence the halves: 0.5 steps from the bottom for row 0 and 3.5 for row 3.
        float step = (Game.BATTLEFIELD_TOP - Game.BATTLEFIELD_BOTTOM) / 4f;
        Assert.Equal(Game.BATTLEFIELD_BOTTOM + step * 0.5f, CastleArchers.RowY(0), 4);
        Assert.Equal(Game.BATTLEFIELD_BOTTOM + step * 3.5f, CastleArchers.RowY(3), 4);
    }

    [Fact]
    public void Without_an_archer_template_a_castle_has_no_archers()
    {
        // The pools are loaded before the match starts, without the archer.
        using var bench = new Match.SceneBench(onSceneLoaded: () =>
        {
            AssetCache.Init(false);
            AssetCache.units.Remove(Unit.Type.ARCHER);
            AssetCache.unitTemplates.Remove(Unit.Type.ARCHER);
        });
        Assert.Empty(bench.Friendly.castleArchers.archers);
        Assert.Empty(bench.Enemy.castleArchers.archers);
        Assert.True(bench.Logs.Contains("No archer template: the castle has no archers"));
        // Sending the army into the castle and running on must work with an empty archer list; the
        // test passes if neither step throws.
        bench.Friendly.Garrison();
        bench.Host.RunFor(0.2f);
    }
}
