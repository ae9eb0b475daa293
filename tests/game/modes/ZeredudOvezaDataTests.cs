/*
 * Checks the endless mode's progress, which ZeredudOvezaData exposes as static properties backed
 * by separate settings keys with the prefix "zeredudOveza_". Tests assign a property and inspect
 * the stored value, or plant a stored value and read the property. Assigning a kill total or day
 * also unlocks the achievements it reaches, observed through AchievementsData.PopupRequested. The
 * last test takes a whole run through Finish and then StartNewZeredudOvezaCampaign, in that order,
 * to see what is reported, recorded, cleared and carried over.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

public sealed class ZeredudOvezaDataTests
{
    /// <summary>
    /// The cases sit on both sides of each limit: 99 and 100, 999 and 1000. Reaching the limit
    /// exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(99, false, false)]
    [InlineData(100, true, false)]
    [InlineData(999, true, false)]
    [InlineData(1000, true, true)]
    [InlineData(5000, true, true)]
    public void Writing_the_total_kills_unlocks_the_kill_achievements_it_reaches(int total, bool hundred, bool thousand)
    {
        using var t = new ServiceTestHost();
        var popups = new List<string>();
        AchievementsData.PopupRequested += popups.Add;

        // This single assignment both stores the total and unlocks the achievements.
        ZeredudOvezaData.totalZombiesKilled = total;

        Assert.Equal(total, Settings.GetInt("zeredudOveza_totalZombiesKilled"));
        Assert.Equal(hundred, AchievementsData.IsUnlocked("ENDLESS_DEAD_KILL_100"));
        Assert.Equal(thousand, AchievementsData.IsUnlocked("ENDLESS_DEAD_KILL_1000"));
        var expected = new List<string>();
        // The larger goal is expected first: one write of 1000 or 5000 passes both limits and
        // announces 1000 before 100.
        if (thousand) expected.Add("ENDLESS_DEAD_KILL_1000");
        if (hundred) expected.Add("ENDLESS_DEAD_KILL_100");
        Assert.Equal(expected, popups);
    }

    [Fact]
    public void Counting_kills_one_by_one_unlocks_each_achievement_once_as_the_count_crosses_it()
    {
        using var t = new ServiceTestHost();
        var popups = new List<string>();
        AchievementsData.PopupRequested += popups.Add;
        // From 98, the second kill reaches 100 and the 902nd reaches 1000; the 903rd ends at 1001
        // and shows that being past a limit announces nothing more.
        ZeredudOvezaData.totalZombiesKilled = 98;
        for (int i = 0; i < 903; i++)
        {
            ZeredudOvezaData.zombiesKilled++;
            ZeredudOvezaData.totalZombiesKilled++;
        }
        Assert.Equal(1001, ZeredudOvezaData.totalZombiesKilled);
        Assert.Equal(903, ZeredudOvezaData.zombiesKilled);
        // Here the smaller goal comes first, because the limits are crossed by different writes.
        Assert.Equal(new[] { "ENDLESS_DEAD_KILL_100", "ENDLESS_DEAD_KILL_1000" }, popups.ToArray());
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults()
    {
        using var t = new ServiceTestHost();
        Assert.Equal(0, ZeredudOvezaData.currentDay);
        Assert.Equal(500, ZeredudOvezaData.gold);
        Assert.Equal(500f, ZeredudOvezaData.statueHealthLost);
        Assert.False(ZeredudOvezaData.hasBarricade);
        Assert.Equal(0, ZeredudOvezaData.zombiesKilled);
        Assert.Empty(ZeredudOvezaData.units.units);
        Assert.Empty(ZeredudOvezaData.unitsSeen);
        // No statement in this test sets this key, yet after the reads it holds a record with an
        // empty list.
        Assert.Equal("{\"units\":[]}", Settings.GetString("zeredudOveza_unitsSeen"));
    }

    /// <summary>
    /// The flag is stored as a number and compared with 1, so 2 reads as false rather than as "not
    /// zero".
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_barricade_is_bought_only_when_the_key_holds_exactly_1(int stored, bool expected)
    {
        using var t = new ServiceTestHost();
        Settings.SetInt("zeredudOveza_hasBarricade", stored);
        Assert.Equal(expected, ZeredudOvezaData.hasBarricade);
        // Writing the opposite shows that the setter stores plain 0 or 1; a stored 2 reads as
        // false and is then replaced by 1.
        ZeredudOvezaData.hasBarricade = !expected;
        Assert.Equal(expected ? 0 : 1, Settings.GetInt("zeredudOveza_hasBarricade"));
    }

    [Fact]
    public void Writing_five_nights_unlocks_the_five_and_one_night_achievements_in_that_order()
    {
        using var t = new ServiceTestHost();
        var popups = new List<string>();
        AchievementsData.PopupRequested += popups.Add;
        // Jumping from no nights to five passes both goals in one write, and the higher one is
        // announced first.
        ZeredudOvezaData.currentDay = 5;
        Assert.Equal(new[] { "ENDLESS_DEAD_5_DAY", "ENDLESS_DEAD_1_DAY" }, popups.ToArray());
    }

    [Fact]
    public void The_survivors_record_round_trips_as_whole_numbers_and_wounds()
    {
        using var t = new ServiceTestHost();
        // The two arrays run in parallel: the wound at an index belongs to the unit at the same
        // index, so 12.5 is the second unit's.
        ZeredudOvezaData.SetUnits(new[] { Unit.Type.ZURAROZUVU, Unit.Type.ZEZOROVU_VERAROR }, new[] { 0f, 12.5f });

        // Kinds are stored by their enum number, so renumbering Unit.Type would change what
        // existing records mean.
        Assert.Equal("{\"units\":[1,25],\"healthLoss\":[0,12.5]}", Settings.GetString("zeredudOveza_units"));
        var units = ZeredudOvezaData.units;
        Assert.Equal(new[] { Unit.Type.ZURAROZUVU, Unit.Type.ZEZOROVU_VERAROR }, units.units);
        Assert.Equal(new[] { 0f, 12.5f }, units.healthLoss);
    }

    [Fact]
    public void A_damaged_survivors_record_gives_no_survivors_and_keeps_the_rest_of_the_run()
    {
        using var t = new ServiceTestHost();
        ZeredudOvezaData.currentDay = 4;
        ZeredudOvezaData.gold = 730;
        // The array is cut short. The day and gold have their own keys, which is why they can
        // outlive this damage.
        Settings.SetString("zeredudOveza_units", "[1,2");

        // This read is what discovers the damage, so it has to come before the check for the copy
        // set aside.
        Assert.Empty(ZeredudOvezaData.units.units);
        Assert.Equal("[1,2", Settings.GetString("zeredudOveza_units.damaged-1"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("zeredudOveza_units"));
        Assert.Equal(4, ZeredudOvezaData.currentDay);
        Assert.Equal(730, ZeredudOvezaData.gold);
    }

    [Fact]
    public void A_kind_already_seen_leaves_the_seen_list_unchanged()
    {
        using var t = new ServiceTestHost();
        ZeredudOvezaData.SeenUnit(Unit.Type.ZOMBIE);
        ZeredudOvezaData.SeenUnit(Unit.Type.ZOMBIE_TANK);
        // Taken after two different kinds, so the repeat below must neither add a third entry nor
        // reorder the first two.
        string stored = Settings.GetString("zeredudOveza_unitsSeen");
        ZeredudOvezaData.SeenUnit(Unit.Type.ZOMBIE);
        Assert.Equal("{\"units\":[15,17]}", stored);
        Assert.Equal(stored, Settings.GetString("zeredudOveza_unitsSeen"));
    }

    [Fact]
    public void A_run_lost_on_night_3_reports_3_and_the_next_run_starts_clean()
    {
        using var t = new ServiceTestHost();
        // The day is set through its key because assigning the property also runs the night
        // achievements, and the test expects a single analytics event. The total of 90 below
        // likewise stays under the first kill goal.
        Settings.SetInt("zeredudOveza_currentDay", 2);
        ZeredudOvezaData.bestDaysSurvived = 2;
        ZeredudOvezaData.zombiesKilled = 40;
        ZeredudOvezaData.totalZombiesKilled = 90;
        ZeredudOvezaData.gold = 900;
        ZeredudOvezaData.hasBarricade = true;
        ZeredudOvezaData.SeenUnit(Unit.Type.ZOMBIE_KAI);
        Settings.SetInt("EndlessDeadDiscovered_ZOMBIE_KAI", 1);
        // The mode keeps its campaign in slot 11; the 6 points saved there must be gone once a new
        // run begins.
        CampaignData.SetSaveSlot(11);
        CampaignData.Load();
        CampaignData.upgradePoints = 6;
        CampaignData.Save();

        ZeredudOvezaData.Finish();
        ZeredudOvezaData.StartNewZeredudOvezaCampaign();

        // The day counts from 0, so a stored 2 means the run ended on night 3.
        Assert.Equal(new[] { (3L, "statuefall.leaderboard.endless_nights") }, t.Games.Scores.ToArray());
        var (name, data) = Assert.Single(t.Analytics.Events);
        Assert.Equal("zeredudOvezaNightsSurvived", name);
        Assert.Equal(3, data!["nights"]);
        // The report's outcome is logged on a later frame, not inside Finish, hence the check on
        // both sides of the step.
        Assert.False(t.Logs.Contains("Reported endless dead days survived"));
        t.Host.Step();
        Assert.True(t.Logs.Contains("Reported endless dead days survived"));

        Assert.Equal(3, ZeredudOvezaData.daysSurvivedInLastRun);
        Assert.Equal(3, ZeredudOvezaData.bestDaysSurvived);
        Assert.Equal(0, ZeredudOvezaData.currentDay);
        Assert.Equal(0, ZeredudOvezaData.zombiesKilled);
        Assert.Equal(500, ZeredudOvezaData.gold);
        // The lifetime total and the barricade outlast the run, while the run's own kills, gold
        // and seen kinds go back to their defaults.
        Assert.Equal(90, ZeredudOvezaData.totalZombiesKilled);
        Assert.True(ZeredudOvezaData.hasBarricade);
        Assert.Empty(ZeredudOvezaData.unitsSeen);
        // The fallback of -1 tells a written 0 from a missing key. The second flag was not set by
        // this test and is still written as 0.
        Assert.Equal(0, Settings.GetInt("EndlessDeadDiscovered_ZOMBIE_KAI", -1));
        Assert.Equal(0, Settings.GetInt("EndlessDeadDiscovered_ZOMBIE_RISER", -1));
        Assert.True(CampaignData.IsInZeredudOvezaMode());
        Assert.StartsWith("{\"level\":12,\"difficulty\":0,\"upgradePoints\":0,", Settings.GetString("campaign11"));

        // Starting again at once records a run of one night, which does not lower the best.
        ZeredudOvezaData.bestDaysSurvived = 5;
        // The day is 0 again, so this start records 0 + 1 = 1 night, and the best stays at the
        // larger value, 5.
        ZeredudOvezaData.StartNewZeredudOvezaCampaign();
        Assert.Equal(1, ZeredudOvezaData.daysSurvivedInLastRun);
        Assert.Equal(5, ZeredudOvezaData.bestDaysSurvived);
    }
}
