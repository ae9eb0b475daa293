/*
 * Checks the miner itself: its strikes, swing animation, gold hand-over, movement limits,
 * on-screen effects and upgrades. The first class uses plain miners from GoldBench and sets their
 * fields by hand, so that one call to Mine, MineGold or Step can be judged alone. The second
 * builds miners from the real template and runs Init, which brings in upgrades, level overrides
 * and the figure. MineGold starts or queues the swing and sets targetMine, Mine performs the
 * strike, and Step hands gold over at the wall and refreshes the gold bar and hustle effect.
 * Campaign, tournament and level settings are static, so a test sets them before the call that
 * reads them.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Battle;

public sealed class MinerTests
{
    private static float Y => GoldBench.MidY;

    /// <summary>
    /// A strike takes the smallest of 25, the room in the bag and the gold left: a bag of 90 takes
    /// 10, and a mine with 5 gives 5. For 150 in a bag of 100 the room is -50 and must count as
    /// zero, or the mine would grow.
    /// </summary>
    [Theory]
    // bag before, gold in the mine, gold rush on: bag after, gold left
    [InlineData(0, 2500, false, 25, 2475)]
    [InlineData(90, 2500, false, 100, 2490)]
    [InlineData(100, 2500, false, 100, 2500)]
    [InlineData(0, 5, false, 5, 0)]
    [InlineData(150, 2500, true, 175, 2475)]
    [InlineData(190, 2500, true, 200, 2490)]
    // a gold rush ended during the swing: the overfull bag keeps its gold and the mine gets none back
    [InlineData(150, 2500, false, 150, 2500)]
    public void A_strike_takes_at_most_the_room_left_in_the_bag(int before, int gold, bool rush, int after, int left)
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(0f, Y, gold);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, -1f, Y);
        if (rush) bench.CastGoldRush(bench.Friendly);
        miner.goldInBag = before;
        // Mine reads targetMine, which MineGold sets in play; setting it by hand tests the strike
        // without the animation.
        miner.targetMine = mine;

        miner.Mine();

        Assert.Equal(after, miner.goldInBag);
        Assert.Equal(left, mine.gold);
        // An emptied mine switches its scene object off.
        Assert.Equal(left > 0, mine.SceneObject.ActiveSelf);
        // The gold pile must not grow beyond its starting size, as it would if a strike put gold
        // back.
        Assert.True(mine.goldToScale!.Transform.LocalScale.X <= mine.startingScale);
    }

    /// <summary>
    /// Reach ends somewhere between 1.4 and 1.6. In the third row the nearest mine is empty and the
    /// strike yields nothing: it does not fall back to the aimed-at mine, although that one is
    /// within reach.
    /// </summary>
    [Theory]
    // where the aimed-at mine and another mine stand from the miner, the other's gold: which one gives 25
    [InlineData(1.4f, -1.0f, 2500, "other")]
    [InlineData(1.0f, -1.4f, 2500, "aimed")]
    [InlineData(1.4f, -1.0f, 0, "none")]
    [InlineData(1.6f, 9f, 2500, "none")]
    public void A_strike_works_the_nearest_mine_and_only_within_reach(float aimedAt, float otherAt, int otherGold, string gives)
    {
        using var bench = new GoldBench();
        var aimed = bench.MakeMine(aimedAt, Y);
        // A mine meant to be empty is created with 1 gold and drained after StartMines, so it runs
        // dry as a worked mine does instead of starting with nothing.
        var other = bench.MakeMine(otherAt, Y, Math.Max(otherGold, 1));
        bench.StartMines();
        if (otherGold == 0) other.ExtractGold(1);
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        miner.targetMine = aimed;

        miner.Mine();

        Assert.Equal(gives == "aimed" ? 2475 : 2500, aimed.gold);
        Assert.Equal(gives == "other" ? otherGold - 25 : otherGold, other.gold);
        Assert.Equal(gives == "none" ? 0 : 25, miner.goldInBag);
    }

    /// <summary>
    /// The limit is strict: 0.99 hands over and 1.0 does not. Half a unit behind the wall still
    /// counts, so the distance is taken without regard to side.
    /// </summary>
    [Theory]
    // the player's miner is +1 (wall at -20), the enemy's -1 (wall at +20); offset from the wall towards the field
    [InlineData(+1, 0.5f, true)]
    [InlineData(+1, 0.99f, true)]
    [InlineData(+1, -0.5f, true)]
    [InlineData(+1, 1.0f, false)]
    [InlineData(+1, 3f, false)]
    [InlineData(-1, 0.99f, true)]
    [InlineData(-1, 1.0f, false)]
    public void Gold_is_handed_over_only_within_one_unit_of_the_wall(int direction, float offset, bool handed)
    {
        using var bench = new GoldBench();
        var team = direction > 0 ? bench.Friendly : bench.Enemy;
        float wallX = team.wall.Transform.Position.X;
        // The offset is mirrored for the enemy: 0.99 from its wall at 20 puts the miner at 19.01.
        var miner = bench.MakeMiner(team, wallX + offset * direction, Y);
        // Starting from 300 shows that the bag is added to the team's gold and does not replace
        // it: 300 + 60 = 360.
        team.gold = 300;
        miner.goldInBag = 60;

        miner.Step();

        Assert.Equal(handed ? 360 : 300, team.gold);
        Assert.Equal(handed ? 0 : 60, miner.goldInBag);
    }

    [Fact]
    public void An_empty_bag_at_the_wall_hands_over_nothing()
    {
        using var bench = new GoldBench();
        var miner = bench.MakeMiner(bench.Friendly, UnitBench.FriendlyWallX, Y);
        bench.Friendly.gold = 300;

        miner.Step();

        Assert.Equal(300, bench.Friendly.gold);
    }

    /// <summary>
    /// The bonus needs both the tournament save slot and the "Miner" avatar; either one alone pays
    /// nothing.
    /// </summary>
    [Theory]
    // tournament slot, avatar: bonus for the strike that fills a bag of 100
    [InlineData(true, "Miner", 10)]
    [InlineData(true, "Giant", 0)]
    [InlineData(false, "Miner", 0)]
    public void The_tournament_miner_bonus_is_paid_by_the_strike_that_fills_the_bag_and_no_later_one(bool tournament, string avatar, int bonus)
    {
        using var bench = new GoldBench();
        CampaignData.saveSlotIndex = tournament ? CampaignData.TOURNAMENT_SAVE_SLOT : 0;
        TournamentData.avatar = avatar;
        var mine = bench.MakeMine(0f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, -1f, Y);
        miner.targetMine = mine;
        // One strike of 25 brings 75 to exactly 100, so the first Mine call is the one that fills
        // the bag.
        miner.goldInBag = 75;
        bench.Friendly.gold = 0;

        miner.Mine();
        Assert.Equal(100, miner.goldInBag);
        // The bonus goes straight to the team's gold while the bag is still being carried, so it
        // shows before any hand-over.
        Assert.Equal(bonus, bench.Friendly.gold);

        // A swing that finds the bag already full pays nothing more.
        miner.Mine();
        miner.Mine();
        Assert.Equal(bonus, bench.Friendly.gold);

        // At the wall the full 100 is paid on top of the bonus, giving 110, so the bonus is not
        // taken out of the bag.
        miner.Transform.Position = new Vector3(UnitBench.FriendlyWallX, Y, 0f);
        miner.Step();
        Assert.Equal(bonus + 100, bench.Friendly.gold);
    }

    [Fact]
    public void The_enemy_never_gets_the_tournament_miner_bonus()
    {
        using var bench = new GoldBench();
        CampaignData.saveSlotIndex = CampaignData.TOURNAMENT_SAVE_SLOT;
        var mine = bench.MakeMine(0f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Enemy, 1f, Y);
        miner.targetMine = mine;
        miner.goldInBag = 75;
        bench.Enemy.gold = 0;

        miner.Mine();

        // A full bag proves that the strike happened, so the zero below does not come from a
        // missed swing.
        Assert.Equal(100, miner.goldInBag);
        Assert.Equal(0, bench.Enemy.gold);
    }

    [Fact]
    public void A_gold_rush_doubles_bag_and_swing_and_a_fuller_bag_counts_as_full_once_it_ends()
    {
        using var bench = new GoldBench();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        miner.miningRate = 1.25f;
        // An increase of 1 means one more of the base value: the bag goes from 100 to 200 and the
        // time scale from 1.25 to 2.5.
        bench.CastGoldRush(bench.Friendly, bagIncrease: 1f, speedIncrease: 1f);
        miner.goldInBag = 150;

        Assert.Equal(200, miner.BagCapacity());
        Assert.Equal(2.5f, miner.SwingTimeScale(), 5);
        Assert.False(miner.IsBagFull());

        // Clearing the spells ends the rush at once. Capacity and time scale change without a step
        // in between, so both are worked out when asked for.
        bench.Friendly.spells.Clear();

        Assert.Equal(100, miner.BagCapacity());
        Assert.Equal(1.25f, miner.SwingTimeScale(), 5);
        Assert.True(miner.IsBagFull());
    }

    /// <summary>
    /// The factors multiply: a rush of 0.5 gives 1.5, and control gives another 1.5, so together 1
    /// * 1.5 * 1.5 = 2.25. Adding them up would give 2.
    /// </summary>
    [Theory]
    // rate, gold rush speed factor (none: no rush), controlled by its team: the swing's time scale
    [InlineData(1f, null, false, 1f)]
    [InlineData(1f, null, true, 1.5f)]
    [InlineData(1.9f, null, false, 1.9f)]
    [InlineData(1f, 1f, false, 2f)]
    [InlineData(1f, 0.5f, true, 2.25f)]
    public void The_swing_plays_at_the_rate_raised_by_a_gold_rush_and_by_control(float rate, float? rushSpeed, bool controlled, float timeScale)
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(1f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        miner.miningRate = rate;
        // A null rushSpeed fails this pattern, so no spell is cast for those rows.
        if (rushSpeed is float s) bench.CastGoldRush(bench.Friendly, 1f, s);
        if (controlled) bench.Friendly.unitSelected = miner;

        miner.MineGold(mine);

        TrackEntry entry = miner.GetTrackEntry(0)!;
        Assert.Equal(GoldBench.Swing, entry.Animation.Name);
        // A swing does not loop; each further swing has to be queued by another MineGold call.
        Assert.False(entry.Loop);
        Assert.Equal(timeScale, entry.TimeScale, 5);
        Assert.Same(mine, miner.targetMine);
        Assert.True(miner.IsMining());
    }

    /// <summary>
    /// At 0.87 the next swing is queued and the miner still counts as mining. At 0.92 it no longer
    /// counts as mining and nothing is queued, which leaves it free to run.
    /// </summary>
    [Theory]
    // share of the swing played: whether the next swing is queued behind it, whether the miner still counts as mining
    [InlineData(0.5f, false, true)]
    [InlineData(0.85f, false, true)]
    [InlineData(0.87f, true, true)]
    [InlineData(0.92f, false, false)]
    public void The_next_swing_is_queued_between_85_and_90_percent_of_the_current_one(float share, bool queued, bool mining)
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(1f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        miner.MineGold(mine);
        TrackEntry first = miner.GetTrackEntry(0)!;
        // The time is set directly and no step follows, so MineGold sees exactly this share of the
        // swing.
        first.TrackTime = share * first.AnimationEnd;

        miner.MineGold(mine);

        // Calling MineGold during a swing must not restart it; the entry on the track stays the
        // same object.
        Assert.Same(first, miner.GetTrackEntry(0));
        Assert.Equal(mining, miner.IsMining());
        if (queued)
        {
            Assert.NotNull(first.Next);
            Assert.Equal(GoldBench.Swing, first.Next!.Animation.Name);
        }
        else
        {
            Assert.Null(first.Next);
        }
    }

    [Fact]
    public void A_swing_keeps_its_pace_when_the_rate_changes_under_it()
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(1f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        miner.MineGold(mine);
        TrackEntry entry = miner.GetTrackEntry(0)!;
        entry.TrackTime = 0.3f;

        bench.CastGoldRush(bench.Friendly);
        miner.MineGold(mine);

        Assert.Same(entry, miner.GetTrackEntry(0));
        // The running swing is sped up in place: its time scale goes from 1 to 2 while its
        // position stays at 0.3, so it neither restarts nor jumps.
        Assert.Equal(2f, entry.TimeScale, 5);
        Assert.Equal(0.3f, entry.TrackTime, 5);
    }

    [Fact]
    public void A_miner_faces_its_mine_but_does_not_swing_with_a_full_bag()
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(-1f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        // The miner starts out facing away from the mine at -1, so the turn is visible even though
        // no swing follows.
        miner.directionFacing = 1f;
        miner.goldInBag = 100;

        miner.MineGold(mine);

        Assert.Equal(-1f, miner.directionFacing);
        Assert.Null(miner.GetTrackEntry(0));
    }

    [Fact]
    public void A_miner_being_reaped_stands_and_neither_swings_nor_strikes()
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(-1f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        miner.directionFacing = 1f;

        // Setting this property starts the looping stand animation by itself; no step is needed.
        miner.IsBeingReaped = true;
        TrackEntry stand = miner.GetTrackEntry(0)!;
        Assert.Equal(GoldBench.Stand, stand.Animation.Name);
        Assert.True(stand.Loop);
        // Setting it to true again must keep the same entry, or the stand animation would start
        // over with each repeat.
        miner.IsBeingReaped = true;
        Assert.Same(stand, miner.GetTrackEntry(0));

        miner.MineGold(mine);
        miner.Mine();

        Assert.Same(stand, miner.GetTrackEntry(0));
        // MineGold stops before it turns the miner, unlike the case of a full bag, where it still
        // faces the mine.
        Assert.Equal(1f, miner.directionFacing);
        Assert.False(miner.CanMine(mine));
        Assert.Equal(0, miner.goldInBag);
        Assert.Equal(2500, mine.gold);
    }

    public enum Doing { Standing, Swinging, SwingingAtTheEnd, Stunned, Dead }

    /// <summary>
    /// A swing blocks running under attack and defend. Under garrison it gives way so the miner can
    /// retreat, unless the player steers it. Stun and death block running in any case shown here.
    /// </summary>
    [Theory]
    [InlineData(Doing.Standing, Team.Stance.ATTACK, false, true)]
    [InlineData(Doing.Swinging, Team.Stance.ATTACK, false, false)]
    [InlineData(Doing.Swinging, Team.Stance.DEFEND, false, false)]
    [InlineData(Doing.Swinging, Team.Stance.GARRISON, false, true)]
    [InlineData(Doing.Swinging, Team.Stance.GARRISON, true, false)]
    [InlineData(Doing.SwingingAtTheEnd, Team.Stance.ATTACK, false, true)]
    [InlineData(Doing.Stunned, Team.Stance.ATTACK, false, false)]
    [InlineData(Doing.Dead, Team.Stance.ATTACK, false, false)]
    public void A_swing_holds_the_miner_unless_the_army_garrisons_and_nobody_steers_it(Doing doing, Team.Stance stance, bool controlled, bool canRun)
    {
        using var bench = new GoldBench();
        var mine = bench.MakeMine(1f, Y);
        bench.StartMines();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        bench.Friendly.stance = stance;
        // Control is set through the interface's selected unit here, not through the team's
        // unitSelected as in the time scale test.
        if (controlled) bench.Units.Interface.unitSelected = miner;
        switch (doing)
        {
            case Doing.Standing: miner.PlayAnimation(GoldBench.Stand, true, 1f, 0, false, false); break;
            case Doing.Swinging: miner.MineGold(mine); break;
            case Doing.SwingingAtTheEnd:
                miner.MineGold(mine);
                // At 95 percent the swing is past the 90 percent mark where the miner stops
                // counting as mining, so it may run although the animation is not finished.
                miner.GetTrackEntry(0)!.TrackTime = 0.95f * miner.GetTrackEntry(0)!.AnimationEnd;
                break;
            // Stun is stored as an end time, so one second ahead of the current game time means
            // stunned now.
            case Doing.Stunned: miner.timeStunnedTill = Time.GameTime + 1f; break;
            case Doing.Dead: miner.health = 0f; break;
        }

        Assert.Equal(canRun, miner.CanRun());
    }

    /// <summary>
    /// Running gives 4, or 3 for the selected miner; up to one second after the last run command it
    /// is 6, and later 10. Slowing multiplies the result by 1.6: 4 becomes 6.4 and 10 becomes 16.
    /// The last row shows that selection lowers the drag only while running.
    /// </summary>
    [Theory]
    // seconds since the last run command, the team's selected unit, slowed: the drag
    [InlineData(0.05f, false, false, 4f)]
    [InlineData(0.05f, true, false, 3f)]
    [InlineData(0.05f, false, true, 6.4f)]
    [InlineData(0.5f, false, false, 6f)]
    [InlineData(1.0f, false, false, 6f)]
    [InlineData(1.5f, false, false, 10f)]
    [InlineData(1.5f, true, true, 16f)]
    public void Drag_follows_running_with_less_for_the_steered_miner(float sinceRun, bool selected, bool slowed, float drag)
    {
        using var bench = new GoldBench();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        bench.Host.Step(3);
        miner.lastRunCommand = Time.GameTime - sinceRun;
        if (selected) bench.Friendly.unitSelected = miner;
        miner.hasBeenSlowed = slowed;

        miner.UpdateDrag();

        Assert.Equal(drag, miner.rigidbody2d!.LinearDrag, 4);
    }

    [Fact]
    public void The_hustle_effect_shows_exactly_while_the_gold_rush_lasts()
    {
        using var bench = new GoldBench();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        var hustle = new SceneObject("Hustle");
        hustle.SetParent(miner.SceneObject, false);
        miner.hustleParticleEffect = hustle;

        miner.Step();
        Assert.False(hustle.ActiveSelf);

        bench.CastGoldRush(bench.Friendly);
        miner.Step();
        Assert.True(hustle.ActiveSelf);
        // The effect takes the miner's y as its z, so its depth follows the miner's place on the
        // field.
        Assert.Equal(miner.Transform.Position.Y, hustle.Transform.Position.Z, 5);

        bench.Friendly.spells.Clear();
        miner.Step();
        Assert.False(hustle.ActiveSelf);
    }

    [Fact]
    public void The_gold_bar_shows_the_bag_only_over_the_teams_selected_miner()
    {
        using var bench = new GoldBench();
        var miner = bench.MakeMiner(bench.Friendly, 0f, Y);
        var bar = new SceneObject("GoldBar");
        bar.SetParent(miner.SceneObject, false);
        bar.AddComponent<Canvas>().renderMode = CanvasRenderMode.World;
        var fillObject = new SceneObject("Fill");
        fillObject.SetParent(bar, false);
        var fill = fillObject.AddComponent<Image>();
        fill.fillMethod = ImageFillMethod.Horizontal;
        miner.goldCollectedBar = bar;
        miner.goldBar = fill;
        miner.goldInBag = 25;

        // The bag already holds 25 here, so it is the missing selection that keeps the bar hidden.
        miner.Step();
        Assert.False(bar.ActiveSelf);

        bench.Friendly.unitSelected = miner;
        miner.Step();
        Assert.True(bar.ActiveSelf);
        Assert.Equal(0.25f, fill.FillAmount, 5);

        bench.CastGoldRush(bench.Friendly);
        miner.Step();
        // The bar is filled against the current capacity: 25 of 100 is 0.25, and 25 of 200 during
        // the rush is 0.125. The same gold therefore shows as a shorter bar.
        Assert.Equal(0.125f, fill.FillAmount, 5);

        bench.Friendly.unitSelected = null;
        miner.Step();
        Assert.False(bar.ActiveSelf);
    }
}

/// <summary>Miners made from the miner's own template and initialised for a side, as a team builds them.</summary>
public sealed class MinerTemplateTests
{
    private static float Y => GoldBench.MidY;

    /// <summary>
    /// Makes a copy of the template, places it and then runs Init, which reads the team, the bought
    /// upgrades and the level overrides; those must be set before this call. The miner is not added
    /// to the team's unit list, so a test that needs it there adds it itself.
    /// </summary>
    private static Miner Build(GoldBench bench, Team team, float x = 0f)
    {
        var obj = SceneObject.Instantiate(Resources.Load("Units/Miner")!);
        obj.Transform.Position = new Vector3(x, Y, 0f);
        var miner = obj.GetComponent<Miner>()!;
        miner.Init(team);
        return miner;
    }

    /// <summary>
    /// Writes the levels into the static campaign data between a Load and a Save. Call it before
    /// building a miner, because Init turns the levels into bag size and rate.
    /// </summary>
    private static void BuyUpgrades(int bag, int pickaxe, int difficulty = 0)
    {
        CampaignData.Load();
        CampaignData.difficulty = difficulty;
        CampaignData.upgrades[Miner.UPGRADE_BAG] = bag;
        CampaignData.upgrades[Miner.UPGRADE_PICKAXE] = pickaxe;
        CampaignData.Save();
    }

    /// <summary>
    /// Each bag level adds 30 to 100 and each pickaxe level adds 0.3 to 1, so levels 1 and 3 give
    /// 130 and 1.9.
    /// </summary>
    [Theory]
    // bag and pickaxe levels bought: the player's bag and swing rate, the same every time it is built
    [InlineData(0, 0, 100, 1f)]
    [InlineData(1, 3, 130, 1.9f)]
    [InlineData(2, 0, 160, 1f)]
    [InlineData(3, 1, 190, 1.3f)]
    public void Upgrades_set_the_players_bag_and_rate_afresh_each_time_a_miner_is_built(int bag, int pickaxe, int bagSize, float rate)
    {
        using var bench = new GoldBench();
        BuyUpgrades(bag, pickaxe);
        var miner = Build(bench, bench.Friendly);

        // The first pass checks the miner as built, the next two check it after another Init. If
        // Init started from the current bag instead of originalBagSize, a bag of 130 would grow
        // with each pass.
        for (int build = 0; build < 3; build++)
        {
            Assert.Equal(bagSize, miner.bagSize);
            Assert.Equal(rate, miner.miningRate, 4);
            Assert.Equal(100, miner.originalBagSize);
            miner.goldInBag = 40;
            miner.Init(bench.Friendly);
            // Init also empties the bag, so the 40 put in above must be gone.
            Assert.Equal(0, miner.goldInBag);
        }
        Assert.IsType<MinerAi>(miner.ai);
    }

    /// <summary>
    /// Several entries for the same unit type multiply: 100 * 1.5 * 1.5 = 225 and 1.25 * 1.25 =
    /// 1.5625.
    /// </summary>
    [Theory]
    // the enemy's overrides for miners, in order (bag factor, rate factor): bag and rate; other units' entries do not count
    [InlineData(new[] { 1.5f, 1.25f }, 150, 1.25f)]
    [InlineData(new[] { 1.5f, 1.25f, 1.5f, 1.25f }, 225, 1.5625f)]
    [InlineData(new float[0], 100, 1f)]
    public void Level_overrides_set_the_enemy_miners_bag_and_rate(float[] factors, int bagSize, float rate)
    {
        using var bench = new GoldBench();
        // The player owns the highest upgrades used here, yet an enemy without overrides must
        // still come out at 100 and 1.
        BuyUpgrades(3, 3);
        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<Level>();
        // An entry for another unit type comes first; if it were applied to miners, the bag would
        // be three times too large.
        level.enemyTeam.customUnits.Add(new Level.UnitOverrides { unit = Unit.Type.ZURAROZUVU, minerBagSizeMultiplier = 3f, minerMiningRateMultiplier = 3f });
        // The factors are read in pairs, bag first and rate second, so the index moves by two.
        for (int i = 0; i < factors.Length; i += 2)
            level.enemyTeam.customUnits.Add(new Level.UnitOverrides { unit = Unit.Type.MINER, minerBagSizeMultiplier = factors[i], minerMiningRateMultiplier = factors[i + 1] });
        Level.instance = level;

        var miner = Build(bench, bench.Enemy);
        // A second Init must not apply the overrides again, or a bag of 150 would become 225.
        miner.Init(bench.Enemy);

        Assert.Equal(bagSize, miner.bagSize);
        Assert.Equal(rate, miner.miningRate, 4);
    }

    /// <summary>
    /// The piece worn is numbered one above the level and stops at 3: pickaxe level 2 and level 3
    /// both give pickaxe3. The rows with false ignore the bought levels: difficulty 0 is equipment
    /// level 1 and gives pickaxe2 and bag2.
    /// </summary>
    [Theory]
    // campaign levels of pickaxe and bag, or the enemy's equipment level (difficulty + 1): what the miner wears
    [InlineData(true, 0, 0, 0, "pickaxe1", "bag1")]
    [InlineData(true, 2, 1, 0, "pickaxe3", "bag2")]
    [InlineData(true, 3, 3, 0, "pickaxe3", "bag3")]
    [InlineData(false, 3, 3, 0, "pickaxe2", "bag2")]
    [InlineData(false, 0, 0, 2, "pickaxe3", "bag3")]
    public void A_miner_wears_the_pickaxe_and_bag_of_its_upgrade_level(bool campaignLevels, int pickaxe, int bag, int difficulty, string weapon, string sack)
    {
        using var bench = new GoldBench();
        BuyUpgrades(bag, pickaxe, difficulty);
        var miner = Build(bench, bench.Friendly);

        // The miner belongs to the player in each row; the flag alone decides whether the campaign
        // levels or the enemy's equipment level is used.
        miner.SetSlotsFromCampaignData(miner.skeletonAnimation!, campaignLevels);

        var figure = miner.skeletonAnimation!.Figure!;
        Assert.Equal(weapon, figure.FindSlot(Unit.SLOT_WEAPON)!.Attachment!.Name);
        Assert.Equal(sack, figure.FindSlot(Unit.SLOT_BAG)!.Attachment!.Name);
    }

    [Fact]
    public void The_player_sees_a_floating_plus_amount_where_the_gold_arrives()
    {
        using var bench = new GoldBench();
        var miner = Build(bench, bench.Friendly, UnitBench.FriendlyWallX + 0.5f);
        miner.goldInBag = 60;

        miner.DropOffGold();

        // The pool also keeps idle popups, so the one on show is found by its active state.
        var popup = AssetCache.effects["GoldIncome"].pool.Find(o => o.ActiveSelf);
        Assert.NotNull(popup);
        Assert.Equal("+60", InterfaceText.GetFirstLabel(popup));
        // No step has run since the drop-off, so these bounds are still those from which the popup
        // was placed.
        var body = miner.skeletonRenderer!.Bounds;
        Assert.Equal(body.Center.X, popup!.Transform.Position.X, 3);
        Assert.True(popup.Transform.Position.Y > body.Center.Y);

        // It rises, fades and goes back to its pool.
        float y = popup.Transform.Position.Y;
        bench.Host.RunFor(0.5f);
        Assert.True(popup.Transform.Position.Y > y);
        // Two seconds after the drop-off the popup is switched off, which makes it free for reuse.
        bench.Host.RunFor(1.5f);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void The_enemy_gets_its_gold_without_a_floating_amount()
    {
        using var bench = new GoldBench();
        var miner = Build(bench, bench.Enemy, UnitBench.EnemyWallX - 0.5f);
        miner.goldInBag = 60;
        bench.Enemy.gold = 0;

        miner.DropOffGold();

        Assert.Equal(60, bench.Enemy.gold);
        // Idle popups may be in the pool; what matters is that none of them is active.
        Assert.DoesNotContain(AssetCache.effects["GoldIncome"].pool, o => o.ActiveSelf);
    }

    [Fact]
    public void Carrying_gold_the_miner_runs_with_the_sack_on_its_back()
    {
        using var bench = new GoldBench();
        var miner = Build(bench, bench.Friendly);
        miner.goldInBag = 50;
        bench.Host.Step(2);
        miner.Run(50f, 0f, true);
        bench.Host.Step(3);
        Assert.Equal("Miner-Run-Bag", miner.GetTrackEntry(0)!.Animation.Name);

        // With the bag emptied, a new Run call must change the animation even though the miner is
        // already running.
        miner.goldInBag = 0;
        miner.Run(50f, 0f, true);
        bench.Host.Step(3);
        Assert.Equal("Miner-Run", miner.GetTrackEntry(0)!.Animation.Name);
    }

    [Fact]
    public void A_dead_miner_loses_its_bag_and_hides_its_bar_and_hustle()
    {
        using var bench = new GoldBench();
        var miner = Build(bench, bench.Friendly);
        // Build does not put the miner in the unit list, so it is added here; otherwise the later
        // check that death removes it would prove nothing.
        bench.Friendly.units.Add(miner);
        bench.Friendly.unitSelected = miner;
        bench.CastGoldRush(bench.Friendly);
        miner.goldInBag = 75;
        // The steps let the miner switch on its bar and hustle effect, so that their disappearance
        // after the kill means something.
        bench.Host.Step(2);
        Assert.True(miner.goldCollectedBar!.ActiveSelf);
        Assert.True(miner.hustleParticleEffect!.ActiveSelf);

        miner.Kill(false, 1, false);
        bench.Host.Step(2);

        Assert.False(miner.goldCollectedBar.ActiveSelf);
        Assert.False(miner.hustleParticleEffect.ActiveSelf);
        Assert.DoesNotContain(miner, bench.Friendly.units);
        int gold = bench.Friendly.gold;
        // Standing at the wall would pay out the 75 gold of a living miner; the team's gold must
        // stay the same for a dead one.
        miner.Transform.Position = new Vector3(UnitBench.FriendlyWallX, Y, 0f);
        bench.Host.Step(2);
        Assert.Equal(gold, bench.Friendly.gold);
    }
}
