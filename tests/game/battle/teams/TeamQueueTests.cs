/*
 * Checks how a team pays for, queues, counts down, builds, cancels and removes units on a match
 * that really runs. A test opens a QueueBench, which wraps a SceneBench match and gives the HUD
 * two animators, so that shortage messages can be read back as triggers. It then sets gold and
 * population straight on the team, calls QueueUnit, DeQueueUnit or BuildUnit, and reads the queue,
 * the counters per type and the totals. Time passes through the host's RunFor, except in the debug
 * level test, which calls UpdateBuildQueues itself to count steps.
 */
using Statuefall.Platform;
using Statuefall.Tests.Match;

namespace Statuefall.Tests.Teams;

/// <summary>Queueing, counting down, building, cancelling and removing units on a running match (Zurarozuvu costs 125, Miner 150).</summary>
public sealed class TeamQueueTests
{
    /// <summary>
    /// No transition here uses the trigger, so once the team sets it nothing consumes it and a test
    /// can still read it with IsTriggerSet.
    /// </summary>
    private const string Counters = "{\"triggers\":[\"NotEnough\"],\"layers\":[{\"name\":\"Base\",\"defaultState\":\"Idle\",\"states\":[{\"name\":\"Idle\",\"loop\":true}]}]}";

    private sealed class QueueBench : IDisposable
    {
        public readonly SceneBench Match;
        public readonly Animator Gold;
        public readonly Animator Population;

        /// <summary>
        /// The level is configured before the match is built from it, so flags such as
        /// hasInstantBuild hold from the start. The animators can be hung on the HUD only once the
        /// match has made one. The scroll is closed and two steps run before a test gets the bench.
        /// </summary>
        public QueueBench(Action<Level>? configure = null)
        {
            Match = new SceneBench(SceneBench.MakeLevel(configure));
            var hud = Match.Game.hud!;
            Gold = new SceneObject("GoldCounter", hud.SceneObject).AddComponent<Animator>();
            Gold.Controller = AnimatorController.FromJson(Counters, "counters");
            Population = new SceneObject("PopulationCounter", hud.SceneObject).AddComponent<Animator>();
            Population.Controller = AnimatorController.FromJson(Counters, "counters");
            hud.goldAnimator = Gold;
            hud.populationAnimator = Population;
            Match.CloseScroll();
            Match.Host.Step(2);
        }

        public Team Friendly => Match.Friendly;
        public Team Enemy => Match.Enemy;

        /// <summary>
        /// Counts the voices sounding at this moment, so it has to be called before the host runs
        /// long enough for the clip to end. The playing check comes first so that the clip of an
        /// idle voice is not touched.
        /// </summary>
        public int ErrorsPlaying()
        {
            int n = 0;
            foreach (var voice in SoundManager.instance!.audioSources)
                if (voice.IsPlaying && voice.Clip!.Name == "Error") n++;
            return n;
        }

        public void Dispose() => Match.Dispose();
    }

    /// <summary>
    /// Gold and population are both taken when the unit is queued, not when it is built, and a
    /// refusal leaves both as they were. From 500 gold and population 49 the team goes to 500 - 125
    /// = 375 and 50; from population 50 nothing changes.
    /// </summary>
    [Theory]
    [InlineData(125, 0, true, 0)]      // gold exactly the price: queued, nothing left
    [InlineData(124, 0, false, 124)]   // one short: refused
    [InlineData(500, 49, true, 375)]   // the population reaches the limit exactly
    [InlineData(500, 50, false, 500)]  // one more would pass it
    public void The_player_queues_a_unit_when_gold_and_population_allow(int gold, int population, bool queued, int goldAfter)
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        team.gold = gold;
        team.population = population;
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        Assert.Equal(queued ? 1 : 0, team.buildQueue.Count);
        Assert.Equal(queued ? 1 : 0, team.numberOfUnitsInBuildQueues[Unit.Type.ZURAROZUVU]);
        Assert.Equal(goldAfter, team.gold);
        Assert.Equal(queued ? population + 1 : population, team.population);
        // Compared by value: both times are still the full 4 s because no step has run since the
        // unit was queued.
        if (queued) Assert.Equal(new Team.UnitBuildQueue(Unit.Type.ZURAROZUVU, 4f, 4f), team.buildQueue[0]);
    }

    /// <summary>
    /// The unrounded price decides whether the enemy can pay, and the fraction is dropped only when
    /// the gold is taken. At 1.320001 the price is a little over 165, so 165 gold is refused;
    /// rounding first would have let it through. At 1.1 the team pays 137 of 140 and keeps 3.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 140, 3, true)]          // a price of 137.5 takes 137 gold
    [InlineData(1.320001f, 165, 165, false)]  // a price just above the gold is refused
    [InlineData(0.5f, 100, 38, true)]         // 62.5 takes 62
    public void The_enemy_pays_its_difficulty_factor_on_the_cost_rounded_down(float factor, int gold, int goldAfter, bool queued)
    {
        using var bench = new QueueBench();
        bench.Match.Game.difficultyModifers = new CampaignData.DifficultyModifiers(1f, 1f, factor, 0);
        var team = bench.Enemy;
        team.gold = gold;
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        Assert.Equal(goldAfter, team.gold);
        Assert.Equal(queued ? 1 : 0, team.buildQueue.Count);
        // This also covers the refused row: a shortage on the enemy's side must not reach the
        // player as a gold message or an error sound.
        Assert.False(bench.Gold.IsTriggerSet("NotEnough"));
        Assert.Equal(0, bench.ErrorsPlaying());
    }

    /// <summary>
    /// Gold takes precedence over population, so with both short the population counter stays quiet
    /// and one error sounds instead of two.
    /// </summary>
    [Theory]
    [InlineData(100, 10, true, false)]   // gold short
    [InlineData(500, 50, false, true)]   // population short
    [InlineData(100, 50, true, false)]   // both short: only the gold message
    public void The_player_hears_of_one_shortage_only(int gold, int population, bool goldMessage, bool populationMessage)
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        team.gold = gold;
        team.population = population;
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        Assert.Equal(goldMessage, bench.Gold.IsTriggerSet("NotEnough"));
        Assert.Equal(populationMessage, bench.Population.IsTriggerSet("NotEnough"));
        Assert.Equal(1, bench.ErrorsPlaying());
        Assert.Empty(team.buildQueue);
    }

    /// <summary>
    /// The achievement comes with the queueing itself: 48 goes to 49 and stays locked, 49 goes to
    /// 50 and unlocks, with no step run and no unit built in between.
    /// </summary>
    [Fact]
    public void Reaching_the_population_limit_unlocks_its_achievement()
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        team.gold = 1000;
        team.population = 48;
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        Assert.False(AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.MAX_POPULATION)));
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.MAX_POPULATION)));
    }

    /// <summary>
    /// Gold is left at the match's starting amount, which must cover 125 + 150 for both entries to
    /// be accepted.
    /// </summary>
    [Fact]
    public void Only_the_head_counts_down_and_it_is_built_once_below_zero()
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        team.QueueUnit(Unit.Type.MINER);
        // After 3.9 of its 4 s the head is still waiting, and the miner behind it has not lost any
        // of its 6 s.
        bench.Match.Host.RunFor(3.9f);
        Assert.Equal(2, team.buildQueue.Count);
        Assert.Equal(6f, team.buildQueue[1].timeRemaining);
        Assert.Equal(0, SceneBench.Count(team, Unit.Type.ZURAROZUVU));

        // At 4.1 s in total the head has passed zero: it leaves the queue, its type counter drops
        // and the miner, now the head, starts to count down.
        bench.Match.Host.RunFor(0.2f);
        Assert.Single(team.buildQueue);
        Assert.Equal(1, SceneBench.Count(team, Unit.Type.ZURAROZUVU));
        Assert.Equal(0, team.numberOfUnitsInBuildQueues[Unit.Type.ZURAROZUVU]);
        Assert.True(team.buildQueue[0].timeRemaining < 6f);
    }

    [Fact]
    public void With_instant_build_units_come_five_times_as_fast_one_per_step()
    {
        using var bench = new QueueBench(l => l.hasInstantBuild = true);
        var team = bench.Friendly;
        team.gold = 10000;
        for (int i = 0; i < 3; i++) team.QueueUnit(Unit.Type.ZURAROZUVU);
        // 4 s of build time at five times the speed: a little over 0.8 s each.
        bench.Match.Host.RunFor(0.78f);
        Assert.Equal(0, SceneBench.Count(team, Unit.Type.ZURAROZUVU));
        bench.Match.Host.RunFor(0.06f);
        Assert.Equal(1, SceneBench.Count(team, Unit.Type.ZURAROZUVU));
        // Now 2.54 s have passed. Three entries need 3 × 0.8 = 2.4 s, which leaves 0.14 s for the
        // overshoot of each entry past zero.
        bench.Match.Host.RunFor(1.7f);
        Assert.Equal(3, SceneBench.Count(team, Unit.Type.ZURAROZUVU));
    }

    /// <summary>
    /// UpdateBuildQueues is called by hand with no game time passing between the calls, so the 4 s
    /// build time plays no part: one call gives one unit and two more give the other two.
    /// </summary>
    [Fact]
    public void On_debug_levels_the_queue_builds_one_entry_per_step()
    {
        using var bench = new QueueBench(l => l.isDebugLevel = true);
        var team = bench.Friendly;
        team.gold = 10000;
        for (int i = 0; i < 3; i++) team.QueueUnit(Unit.Type.ZURAROZUVU);
        team.UpdateBuildQueues();
        Assert.Equal(1, SceneBench.Count(team, Unit.Type.ZURAROZUVU));
        team.UpdateBuildQueues();
        team.UpdateBuildQueues();
        Assert.Equal(3, SceneBench.Count(team, Unit.Type.ZURAROZUVU));
        Assert.Empty(team.buildQueue);
    }

    [Fact]
    public void Cancelling_takes_the_last_entry_of_the_type_and_the_head_loses_its_progress()
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        team.gold = 1000;
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        team.QueueUnit(Unit.Type.MINER);
        team.QueueUnit(Unit.Type.ZURAROZUVU);
        // One second brings the head to about 3 s, so the checks below can tell a head that was
        // kept from one that was restarted.
        bench.Match.Host.RunFor(1f);
        Assert.Equal(1000 - 125 - 150 - 125, team.gold);

        // The later of the two Zurarozuvus goes, at index 2. The head keeps its progress, 125 gold
        // comes back (600 to 725) and population falls from 3 to 2.
        team.DeQueueUnit(Unit.Type.ZURAROZUVU);
        Assert.Equal(2, team.buildQueue.Count);
        Assert.Equal(Unit.Type.MINER, team.buildQueue[1].type);
        Assert.True(team.buildQueue[0].timeRemaining < 3.1f);
        Assert.Equal(1000 - 125 - 150, team.gold);
        Assert.Equal(2, team.population);

        // Now the head is the last of its type. Its price is refunded in full although it was
        // partly built, 725 + 125 = 850, and the miner moves up with its whole 6 s.
        team.DeQueueUnit(Unit.Type.ZURAROZUVU);
        Assert.Single(team.buildQueue);
        Assert.Equal(new Team.UnitBuildQueue(Unit.Type.MINER, 6f, 6f), team.buildQueue[0]);
        Assert.Equal(0, team.numberOfUnitsInBuildQueues[Unit.Type.ZURAROZUVU]);
        Assert.Equal(850, team.gold);

        // With none of the type left in the queue the call changes nothing, so no gold can be
        // gained by cancelling again.
        team.DeQueueUnit(Unit.Type.ZURAROZUVU);
        Assert.Single(team.buildQueue);
        Assert.Equal(850, team.gold);
    }

    /// <summary>
    /// The second argument of BuildUnit says whether the unit takes population. The miner passes
    /// true and the Zurarozuvu false, hence a population of 1, while military population counts the
    /// fighter in spite of its false.
    /// </summary>
    [Fact]
    public void Miners_take_population_but_are_no_military_population()
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        var miner = team.BuildUnit(Unit.Type.MINER, true, false);
        team.BuildUnit(Unit.Type.ZURAROZUVU, false, false);
        Assert.Equal(1, team.population);
        Assert.Equal(1, team.militaryPopulation);

        team.RemoveUnit(miner);
        Assert.Equal(0, team.population);
        Assert.Equal(1, team.militaryPopulation);
        Assert.Equal(1, team.unitsLost);
        Assert.DoesNotContain(miner, team.units);
        Assert.DoesNotContain(miner, team.formations[Formation.Group.MINERS].units);
    }

    [Fact]
    public void A_built_unit_stands_behind_its_castle_in_formation_sorted_by_type_with_an_id()
    {
        using var bench = new QueueBench();
        var team = bench.Enemy;
        // Read before building, so the test does not depend on how many ids the match has already
        // given out.
        int firstId = bench.Match.Game.unitId;
        var zurarozuvu = team.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var miner = team.BuildUnit(Unit.Type.MINER, true, false);
        // The third argument makes a unit that attacks on its own: it gets doesAlwaysAttack and is
        // kept out of its group's formation.
        var loner = team.BuildUnit(Unit.Type.ZURAROZUVU, true, true);

        var p = zurarozuvu.Transform.Position;
        // The spawn point lies 0.5 beyond the castle, away from the field, with up to 2 of spread
        // on each axis, so a range is checked instead of a point.
        Assert.InRange(p.X, SceneBench.RightCastle + 0.5f - 2f, SceneBench.RightCastle + 0.5f + 2f);
        Assert.InRange(p.Y, (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f - 2f, (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f + 2f);
        Assert.Equal(firstId, zurarozuvu.id);
        Assert.Equal(firstId + 1, miner.id);
        Assert.Contains(firstId.ToString(System.Globalization.CultureInfo.InvariantCulture), zurarozuvu.Name);
        Assert.Contains(zurarozuvu, team.formations[Formation.Group.MEELEE].units);
        Assert.DoesNotContain(loner, team.formations[Formation.Group.MEELEE].units);
        Assert.True(loner.doesAlwaysAttack);
        // The miner was built between two Zurarozuvus, so building order alone would not give a
        // list sorted by type.
        for (int i = 1; i < team.units.Count; i++) Assert.True(team.units[i - 1].type <= team.units[i].type);
        Assert.Same(SkinData.none, zurarozuvu.GetCurrentSkin());
        Assert.Equal("Enemy", zurarozuvu.skeletonAnimation!.Figure!.Skin!.Name);
    }

    /// <summary>
    /// Miners made directly by BuildUnit count as well, without passing through the queue: seven
    /// leave the achievement locked and the eighth unlocks it.
    /// </summary>
    [Fact]
    public void The_eighth_miner_of_the_player_unlocks_its_achievement_once()
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        string name = AchievementsData.NameOf(AchievementsData.AchievementType.EIGHT_MINERS);
        for (int i = 0; i < 7; i++) team.BuildUnit(Unit.Type.MINER, true, false);
        Assert.False(AchievementsData.IsUnlocked(name));
        team.BuildUnit(Unit.Type.MINER, true, false);
        Assert.True(AchievementsData.IsUnlocked(name));
    }

    /// <summary>
    /// Setting UnitSelected does the work: it clears the star slot of the unit selected before and
    /// fills that of the new one. The attachment depends on the side, so the enemy's selection
    /// shows StarEnemy.
    /// </summary>
    [Fact]
    public void Selecting_a_unit_moves_the_marker_from_the_last_one()
    {
        using var bench = new QueueBench();
        var team = bench.Friendly;
        var first = team.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var second = team.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        team.UnitSelected = first;
        Assert.Equal("Starwdropshadow", first.starSlot!.Attachment!.Name);
        team.UnitSelected = second;
        Assert.Null(first.starSlot.Attachment);
        Assert.Equal("Starwdropshadow", second.starSlot!.Attachment!.Name);

        var enemy = bench.Enemy.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        bench.Enemy.UnitSelected = enemy;
        Assert.Equal("StarEnemy", enemy.starSlot!.Attachment!.Name);
    }
}
