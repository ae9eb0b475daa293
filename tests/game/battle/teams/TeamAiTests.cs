/*
 * Drives TeamAi through direct Update calls on a TeamBench and checks what enters the build queue
 * and which stance the enemy team ends in. Buyer prepares prices and targets for the purchase
 * tests, while Stance and SetArmies write populations, positions and damage times straight into
 * the two teams. A purchase needs an empty queue and two seconds since the last decision, so Buyer
 * lets time pass first and Stance parks an entry in the queue. StanceRows holds the stance cases,
 * most of them in groups that differ in one or two inputs around a limit.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>
/// The computer opponent playing the enemy side (wall at 20, facing left) against the player's side: what it
/// buys and which stance it takes.
/// </summary>
public sealed class TeamAiTests
{
    // ---- buying ----

    /// <summary>
    /// Sword fighters 125, archers 300, miners 100; targets: 2 sword fighters, 1 archer, 1 miner. The side may
    /// build miners, sword fighters and archers, listed in that order (the opponent sorts them).
    /// </summary>
    private static (TeamBench Bench, TeamAi Ai) Buyer()
    {
        var bench = new TeamBench();
        bench.Template(Unit.Type.ZURAROZUVU, 125);
        bench.Template(Unit.Type.ARCHER, 300, group: Formation.Group.ARCHERS);
        bench.Template(Unit.Type.MINER, 100, group: Formation.Group.MINERS);
        var side = bench.Level.enemyTeam;
        side.unitTypes = new() { Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER };
        side.buildTargets = new()
        {
            new Level.AiBuildTarget { unitType = Unit.Type.ZURAROZUVU, numberOfUnit = 2 },
            new Level.AiBuildTarget { unitType = Unit.Type.ARCHER, numberOfUnit = 1 },
            new Level.AiBuildTarget { unitType = Unit.Type.MINER, numberOfUnit = 1 },
        };
        bench.Enemy.stance = Team.Stance.ATTACK;
        // The constructor sorts the side's unit types into buy order, so the list has to be
        // assigned before this line.
        var ai = new TeamAi(bench.Enemy);
        // Takes the clock past the two-second wait between decisions, so the first Update of a
        // test may buy at once.
        bench.Host.RunFor(2.5f);
        return (bench, ai);
    }

    private static string Queued(Team team)
    {
        // Names keep their queue order, so a comparison checks the order of purchase as well; an
        // empty queue gives an empty string.
        var names = new List<string>();
        foreach (var entry in team.buildQueue) names.Add(entry.type.ToString());
        return string.Join(",", names);
    }

    /// <summary>
    /// With 500 gold the first type under target is bought, leaving 500 - 125 = 375. With two
    /// fighters alive and 200 gold, the archer at 300 is out of reach and the miner is bought
    /// instead. With the miner target also met, 250 gold is saved for the archer. When every target
    /// is met, 1000 - 125 - 300 = 575 remains: the round adds a fighter and an archer but no miner,
    /// and with 200 gold it skips the archer.
    /// </summary>
    [Theory]
    // gold, the difficulty's price factor, living sword fighters, archers, miners, population taken; queued; gold left
    [InlineData(500, 1f, 0, 0, 0, 0, "ZURAROZUVU", 375)]
    [InlineData(200, 1f, 2, 0, 0, 2, "MINER", 100)]
    [InlineData(90, 1f, 0, 0, 0, 0, "", 90)]
    [InlineData(250, 1f, 2, 0, 1, 3, "", 250)]
    [InlineData(1000, 1f, 2, 1, 1, 4, "ZURAROZUVU,ARCHER", 575)]
    [InlineData(200, 1f, 2, 1, 1, 4, "ZURAROZUVU", 75)]
    [InlineData(1000, 1f, 0, 0, 0, 50, "", 1000)]
    [InlineData(200, 1.5f, 0, 0, 0, 0, "ZURAROZUVU", 13)]
    [InlineData(140, 1.5f, 0, 0, 0, 0, "", 140)]
    public void The_opponent_buys_the_first_type_under_target_it_can_pay_for_saves_up_or_buys_one_of_each_when_every_target_is_met(
        int gold, float factor, int swords, int archers, int miners, int population, string queued, int goldLeft)
    {
        var (bench, ai) = Buyer();
        using var _ = bench;
        var team = bench.Enemy;
        // The factor scales each price: 125 * 1.5 = 187.5, so 200 gold is enough and 13 whole gold
        // remains, while 140 buys nothing although it covers the plain 125.
        bench.Game.difficultyModifers.unitCost = factor;
        team.gold = gold;
        // Population is set apart from the living units, so the row with 50 and no members shows
        // that the population alone stops buying, even with 1000 gold.
        team.population = population;
        for (int i = 0; i < swords; i++) bench.Member(team, Unit.Type.ZURAROZUVU, 10f);
        for (int i = 0; i < archers; i++) bench.Member(team, Unit.Type.ARCHER, 15f);
        for (int i = 0; i < miners; i++) bench.Member(team, Unit.Type.MINER, 18f);

        ai.Update();

        Assert.Equal(queued, Queued(team));
        Assert.Equal(goldLeft, team.gold);
        // The time is stamped even when nothing was bought, so a fruitless look also starts the
        // wait for the next decision.
        Assert.Equal(Time.GameTime, ai.lastBuildUpdate);
    }

    [Fact]
    public void An_opponent_that_cannot_pay_the_difficultys_price_for_a_type_buys_a_cheaper_one_instead_of_waiting_for_ever()
    {
        var (bench, ai) = Buyer();
        using var _ = bench;
        // The plain cost of a sword fighter (125) is within reach, its price on this difficulty (187.5) is not.
        bench.Game.difficultyModifers.unitCost = 1.5f;
        bench.Enemy.gold = 180;

        // Runs of 2.1 s clear the two-second wait, giving the opponent up to three decisions. At
        // this factor a miner costs 150, which 180 gold covers, while a fighter at 187.5 and an
        // archer at 450 stay out of reach.
        for (int decision = 0; decision < 3 && bench.Enemy.buildQueue.Count == 0; decision++)
        {
            ai.Update();
            bench.Host.RunFor(2.1f);
        }

        Assert.Equal("MINER", Queued(bench.Enemy));
    }

    [Fact]
    public void The_next_decision_waits_for_an_empty_queue_and_two_seconds()
    {
        var (bench, ai) = Buyer();
        using var _ = bench;
        var team = bench.Enemy;
        team.gold = 10000;
        ai.Update();
        Assert.Equal("ZURAROZUVU", Queued(team));

        // Emptying the queue by hand leaves the timer as the only obstacle: 1.5 s after the
        // purchase nothing may be bought.
        team.buildQueue.Clear();
        bench.Host.RunFor(1.5f);
        ai.Update();
        Assert.Equal("", Queued(team));

        team.gold = 10000;
        // 1.5 + 0.6 = 2.1 s have passed since the purchase. Buying now also shows that the refused
        // Update in between did not restart the wait.
        bench.Host.RunFor(0.6f);
        ai.Update();
        Assert.Equal("ZURAROZUVU", Queued(team));

        // The timer has run out again, but the queue still holds a unit, so the list must not
        // grow.
        bench.Host.RunFor(3f);
        ai.Update();
        Assert.Equal("ZURAROZUVU", Queued(team));
    }

    [Theory]
    // living VAVUD (the target on the easiest difficulty is 4), queued by the every-target-met round?
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Once_every_target_is_met_a_vavud_is_added_only_up_to_its_limit(int vavuds, bool queued)
    {
        var (bench, ai) = Buyer();
        using var _ = bench;
        CampaignData.difficulty = 0;
        bench.Template(Unit.Type.VAVUD, 50, group: Formation.Group.CASTERS);
        var team = bench.Enemy;
        // Added after the constructor has sorted the list, so VAVUD stays at the end and is queued
        // last. The limit is inclusive: with four alive one more is queued, with five none is.
        team.teamVariables.unitTypes.Add(Unit.Type.VAVUD);
        team.gold = 10000;
        for (int i = 0; i < 2; i++) bench.Member(team, Unit.Type.ZURAROZUVU, 10f);
        bench.Member(team, Unit.Type.ARCHER, 15f);
        bench.Member(team, Unit.Type.MINER, 18f);
        for (int i = 0; i < vavuds; i++) bench.Member(team, Unit.Type.VAVUD, 12f);

        ai.Update();

        Assert.Equal(queued ? "ZURAROZUVU,ARCHER,VAVUD" : "ZURAROZUVU,ARCHER", Queued(team));
    }

    [Fact]
    public void The_opponent_sorts_its_sides_unit_types_into_the_buy_order_with_unranked_types_first()
    {
        using var bench = new TeamBench();
        // The local variable and the side share one list, so the assertion below proves that the
        // constructor sorts in place.
        var types = bench.Level.enemyTeam.unitTypes = new()
        {
            Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.VAVUD, Unit.Type.GIANT, Unit.Type.REVIVURI, Unit.Type.ZEZOROVU,
        };

        _ = new TeamAi(bench.Enemy);

        Assert.Equal(new[]
        {
            Unit.Type.VAVUD, Unit.Type.GIANT, Unit.Type.REVIVURI, Unit.Type.ZEZOROVU, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.MINER,
        }, types);
        // A negative result puts the first type earlier. VAVUD and ZOMBIE tie at 0, but only VAVUD
        // is in the list above, so that tie cannot make the expected order ambiguous.
        Assert.Equal(-1, TeamAi.CompareUnitTypes(Unit.Type.VAVUD, Unit.Type.GIANT));
        Assert.Equal(0, TeamAi.CompareUnitTypes(Unit.Type.VAVUD, Unit.Type.ZOMBIE));
        Assert.Equal(1, TeamAi.CompareUnitTypes(Unit.Type.MINER, Unit.Type.ARCHER));
    }

    [Theory]
    [InlineData(Level.LEVEL_TYPE.DEFENCE)]
    [InlineData(Level.LEVEL_TYPE.ATTACK)]
    [InlineData(Level.LEVEL_TYPE.ARENA)]
    [InlineData(Level.LEVEL_TYPE.LAST_MAN_STANDING)]
    public void Off_the_standard_levels_the_opponent_neither_buys_nor_changes_stance(Level.LEVEL_TYPE levelType)
    {
        var (bench, ai) = Buyer();
        using var _ = bench;
        bench.Level.levelType = levelType;
        // Plenty of gold would normally lead to a purchase, and a living giant turns DEFEND into
        // ATTACK in the stance rows. With both temptations present, only the level type can
        // explain that nothing changes.
        bench.Enemy.gold = 10000;
        bench.Enemy.stance = Team.Stance.DEFEND;
        bench.Member(bench.Enemy, Unit.Type.GIANT, 10f);

        ai.Update();

        Assert.Empty(bench.Enemy.buildQueue);
        Assert.Equal(Team.Stance.DEFEND, bench.Enemy.stance);
    }

    // ---- stance ----

    public static IEnumerable<object[]> StanceRows()
    {
        // NaN marks a missing front unit because 0 is a real position used in the rows. It equals
        // nothing, itself included, so SetArmies has to test it with IsNaN.
        const float none = float.NaN;
        // stance, own and enemy military population, the enemy's front x (NaN: none) and mean x, under fire,
        // living giants, statue health, gold distribution; the stance afterwards. The wall stands at 20.
        var rows = new (Team.Stance, int, int, float, float, bool, int, float, Level.GOLD_DISTRIBUTION_TYPE, Team.Stance)[]
        {
            // leaving the wall
            (Team.Stance.GARRISON, 5, 5, 10f, 5f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.GARRISON, 2, 6, 10f, 5f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.GARRISON),
            (Team.Stance.GARRISON, 2, 6, -5f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.GARRISON, 0, 6, 10f, 5f, false, 1, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.GARRISON, 0, 6, 10f, 5f, false, 0, 250f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.GARRISON, 0, 6, none, 5f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.GARRISON, 4, 6, 10f, 5f, true, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.GARRISON, 6, 10, -5f, -10f, true, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.GARRISON),
            // falling back
            (Team.Stance.DEFEND, 0, 3, 5f, 0f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.GARRISON),
            (Team.Stance.DEFEND, 0, 3, 3f, 0f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.DEFEND, 2, 8, 8f, 6f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.GARRISON),
            (Team.Stance.DEFEND, 2, 5, 8f, 6f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.DEFEND, 2, 8, 8f, 2f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.DEFEND, 5, 10, 8f, 0f, true, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.GARRISON),
            (Team.Stance.DEFEND, 2, 8, 8f, 6f, false, 0, 250f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.ATTACK, 2, 8, 8f, 6f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.GARRISON),
            // going out (the attack target is 5)
            (Team.Stance.DEFEND, 5, 6, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.ATTACK),
            (Team.Stance.DEFEND, 5, 7, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.DEFEND, 4, 4, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.DEFEND, 4, 5, 0f, -10f, true, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.ATTACK),
            (Team.Stance.DEFEND, 1, 10, 12f, 10f, false, 1, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.ATTACK),
            (Team.Stance.DEFEND, 1, 10, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH, Team.Stance.ATTACK),
            // coming back
            (Team.Stance.ATTACK, 2, 2, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.ATTACK, 5, 6, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.ATTACK),
            (Team.Stance.ATTACK, 5, 7, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.ATTACK, 2, 7, 0f, -10f, true, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.DEFEND),
            (Team.Stance.ATTACK, 3, 7, 0f, -10f, true, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.ATTACK),
            (Team.Stance.ATTACK, 1, 10, 0f, -10f, false, 1, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Team.Stance.ATTACK),
            (Team.Stance.ATTACK, 1, 10, 0f, -10f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.NONE, Team.Stance.ATTACK),
        };
        // For falling back, distances count from the wall at 20. With no army, an enemy front at 5
        // (15 away) sends the side to garrison, but one at 3 (17 away) does not. At 2 against 8
        // (0.25) the enemy's mean at 6 (14 away) does so, but a mean at 2 (18 away) or a ratio of
        // 2 / 5 = 0.4 does not. Under fire, 5 against 10 is enough even with the mean at 0. A
        // statue at 250 keeps the side out of garrison.
        foreach (var r in rows)
            yield return new object[] { r.Item1, r.Item2, r.Item3, r.Item4, r.Item5, r.Item6, r.Item7, r.Item8, r.Item9, r.Item10 };
    }

    /// <summary>The played side at 11 s into the scene, long past its first lock-out, with the armies as given.</summary>
    private static (TeamBench Bench, TeamAi Ai) Stance(Team.Stance stance, int own, int enemy, float frontX, float meanX,
        bool underFire, int giants, float statueHealth, Level.GOLD_DISTRIBUTION_TYPE distribution)
    {
        var bench = new TeamBench();
        bench.Level.goldDistrubtionType = distribution;
        // With this target, 5 against 6 goes out to attack, 5 against 7 is too far behind, and 4
        // against 4 is too small an army, though 4 against 5 attacks when under fire.
        bench.Level.enemyTeam.aiAttackMilitaryPopulationTarget = 5;
        var ai = new TeamAi(bench.Enemy);
        bench.Host.RunFor(11f);
        var team = bench.Enemy;
        // A unit waiting in the queue keeps the buying out of the way.
        team.buildQueue.Add(new Team.UnitBuildQueue(Unit.Type.ZURAROZUVU, 100f, 100f));
        team.stance = stance;
        bench.Statue(team, statueHealth);
        for (int i = 0; i < giants; i++) bench.Member(team, Unit.Type.GIANT, 15f);
        SetArmies(bench, own, enemy, frontX, meanX);
        // Read after the run, and no frame passes before the test's Update, so the times below lie
        // exactly 1 s in the past at the decision.
        float now = Time.GameTime;
        // Being under fire takes two marks together: a recent shot by the player's side and recent
        // damage to the opponent's. The value -1000 puts both far outside any recent period.
        bench.Friendly.lastProjectileLaunchTime = underFire ? now - 1f : -1000f;
        team.lastTeamDamagedTime = underFire ? now - 1f : -1000f;
        return (bench, ai);
    }

    private static void SetArmies(TeamBench bench, int own, int enemy, float frontX, float meanX)
    {
        bench.Enemy.militaryPopulation = own;
        bench.Friendly.militaryPopulation = enemy;
        bench.Friendly.averageMilitaryPositionX = meanX;
        // The old front unit is removed before a new one is placed, so a second call leaves no
        // leftovers. Army sizes are plain numbers, and one unit at most stands on the field for
        // the player's side.
        bench.Friendly.units.Clear();
        bench.Friendly.mostForwardUnit = float.IsNaN(frontX) ? null : bench.Member(bench.Friendly, Unit.Type.ZURAROZUVU, frontX);
    }

    [Theory]
    [MemberData(nameof(StanceRows))]
    public void The_opponent_chooses_its_stance_by_comparing_the_armies(Team.Stance stance, int own, int enemy, float frontX, float meanX,
        bool underFire, int giants, float statueHealth, Level.GOLD_DISTRIBUTION_TYPE distribution, Team.Stance expected)
    {
        // An attack is kept at 5 against 6 but given up at 5 against 7. Under fire the ratio
        // decides: 3 / 7, about 0.43, holds, while 2 / 7, about 0.29, falls back to DEFEND. A
        // living giant keeps the attack going even at 1 against 10, and so does a level without
        // gold distribution.
        var (bench, ai) = Stance(stance, own, enemy, frontX, meanX, underFire, giants, statueHealth, distribution);
        using var _ = bench;

        ai.Update();

        Assert.Equal(expected, bench.Enemy.stance);
        // The garrison time is checked only when the stance changes to GARRISON, since a side
        // already there receives no new order.
        if (expected == Team.Stance.GARRISON && stance != Team.Stance.GARRISON) Assert.Equal(Time.GameTime, ai.lastGarrisonTime);
    }

    [Theory]
    // seconds after the first garrison order, own military population (the enemy has 8, its front 8 from the wall
    // and its mean 14 from it); the stance after the decision
    [InlineData(3f, 2, Team.Stance.DEFEND)]
    [InlineData(6.5f, 2, Team.Stance.GARRISON)]
    [InlineData(1f, 0, Team.Stance.GARRISON)]
    public void After_a_garrison_order_no_new_one_comes_for_six_seconds_unless_the_army_is_empty(float after, int own, Team.Stance expected)
    {
        // 2 against 8 with the enemy close gives the first garrison order, whose time starts the
        // six-second lock-out.
        var (bench, ai) = Stance(Team.Stance.DEFEND, 2, 8, 12f, 6f, false, 0, 1000f, Level.GOLD_DISTRIBUTION_TYPE.STANDARD);
        using var _ = bench;
        ai.Update();
        Assert.Equal(Team.Stance.GARRISON, bench.Enemy.stance);
        float orderedAt = ai.lastGarrisonTime;

        // The army grows and leaves the wall at once.
        SetArmies(bench, 8, 8, 12f, 6f);
        ai.Update();
        Assert.Equal(Team.Stance.DEFEND, bench.Enemy.stance);

        // Subtracts the time already passed since the order, so that the row's seconds count from
        // the order itself.
        bench.Host.RunFor(after - (Time.GameTime - orderedAt));
        // The army is weak again, which would normally mean garrison. At 3 s the lock-out keeps
        // DEFEND, at 6.5 s it has expired, and with no army left the order comes after only 1 s.
        SetArmies(bench, own, 8, 12f, 6f);
        ai.Update();

        Assert.Equal(expected, bench.Enemy.stance);
    }

    [Theory]
    // own, enemy military population; ratio, balance
    [InlineData(0, 0, 1f, 0f)]
    [InlineData(3, 0, 1f, 3f)]
    [InlineData(2, 8, 0.25f, -6f)]
    public void The_balance_of_powers_compares_the_military_populations(int own, int enemy, float ratio, float balance)
    {
        using var bench = new TeamBench();
        var ai = new TeamAi(bench.Enemy);
        bench.Enemy.militaryPopulation = own;
        bench.Friendly.militaryPopulation = enemy;

        // Without an enemy army the ratio is 1 whatever the side's own size, which avoids dividing
        // by zero; otherwise it is own over enemy, 2 / 8 = 0.25. The balance is the plain
        // difference, 2 - 8 = -6, so it still tells 3 against 0 from 0 against 0.
        Assert.Equal(ratio, ai.BalanceOfPowersRatio);
        Assert.Equal(balance, ai.BalanceOfPowers);
    }
}
