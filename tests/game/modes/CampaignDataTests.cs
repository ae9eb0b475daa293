/*
 * Checks the campaign's save slots: how records are stored, read back and repaired, and how
 * levels, points, upgrades and difficulty move by the rules. CampaignData is static and works on
 * one current slot, kept as JSON text in Settings under "campaign" plus the slot number. The tests
 * therefore start a ServiceTestHost first, choose a slot, and then load or write its record.
 * Reading an upgrade level or buying an upgrade goes through the stored record, so values set by
 * hand are saved before such calls. Restart is used where a result has to come from storage and
 * not from memory.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

public sealed class CampaignDataTests
{
    /// <summary>
    /// Compared as exact text, so the order of the members and the number format count. Apart from
    /// the difficulty, these are the values of a fresh slot.
    /// </summary>
    private const string DefaultRecordWithDifficulty2 =
        "{\"level\":1,\"difficulty\":2,\"upgradePoints\":0,\"time\":0,\"hasShownAttackTip\":false,\"hasShownDefendTip\":false," +
        "\"isCampaignFinished\":false,\"finishedCampaignLevelSelected\":1,\"isTrackingTotalPlayTime\":false,\"notificationText\":\"\"," +
        "\"totalTime\":0,\"upgrades\":{},\"bonusLevelsComplete\":{}}";

    // Every set has its own health factor, so the test can tell which set was chosen.
    private const string DistinctModifiers = """
        {
          "name": "CampaignData",
          "components": [ {
            "type": "CampaignData",
            "normalModifiers": { "health": 1, "damage": 1.1, "unitCost": 1.2, "extraMiners": 0 },
            "hardModifiers": { "health": 2, "damage": 2.1, "unitCost": 2.2, "extraMiners": 1 },
            "insaneModifiers": { "health": 3, "damage": 3.1, "unitCost": 3.2, "extraMiners": 2 },
            "normalTournamentModifiers": { "health": 4, "damage": 4.1, "unitCost": 4.2, "extraMiners": 3 },
            "hardTournamentModifiers": { "health": 5, "damage": 5.1, "unitCost": 5.2, "extraMiners": 4 },
            "insaneTournamentModifiers": { "health": 6, "damage": 6.1, "unitCost": 6.2, "extraMiners": 5 }
          } ]
        }
        """;

    [Fact]
    public void Loading_an_empty_slot_stores_the_default_record_keeping_the_difficulty_set_before()
    {
        using var t = new ServiceTestHost();
        // Set before any record exists. Load has to carry this choice into the new record instead
        // of returning it to 0.
        CampaignData.SetDifficulty(2);
        CampaignData.Load();

        // No Save was called: Load itself writes the default record when the slot is empty.
        Assert.Equal(DefaultRecordWithDifficulty2, Settings.GetString("campaign0"));
        Assert.Equal(1, CampaignData.level);
        Assert.Equal(0, CampaignData.upgradePoints);
        Assert.Equal(2, CampaignData.difficulty);
    }

    [Fact]
    public void A_saved_slot_reads_back_field_for_field_after_a_restart()
    {
        using var t = new ServiceTestHost();
        CampaignData.SetSaveSlot(2);
        CampaignData.Load();
        CampaignData.level = 7;
        // Stored under a different name, finishedCampaignLevelSelected, which is where the 13
        // turns up in the expected text.
        CampaignData.campaignMapLevelSelected = 13;
        CampaignData.difficulty = 1;
        CampaignData.upgradePoints = 5;
        // This and the total time are exact in binary, so they can be compared after the round
        // trip without a tolerance.
        CampaignData.time = 812.25f;
        CampaignData.totalTime = 1000.5f;
        CampaignData.hasShownAttackTip = true;
        CampaignData.isTrackingTotalPlayTime = true;
        // The quotes and the line break test the escaping on the way out and the unescaping on the
        // way back.
        CampaignData.notificationText = "say \"hi\"\n";
        CampaignData.upgrades["zurarozuvu_sword"] = 2;
        CampaignData.upgrades["giant_health"] = 1;
        CampaignData.bonusLevelsComplete[13] = true;
        CampaignData.Save();

        // Upgrades appear in the order they were added, and the bonus level's integer key becomes
        // a string, as JSON requires.
        Assert.Equal(
            "{\"level\":7,\"difficulty\":1,\"upgradePoints\":5,\"time\":812.25,\"hasShownAttackTip\":true,\"hasShownDefendTip\":false," +
            "\"isCampaignFinished\":false,\"finishedCampaignLevelSelected\":13,\"isTrackingTotalPlayTime\":true," +
            "\"notificationText\":\"say \\\"hi\\\"\\n\",\"totalTime\":1000.5,\"upgrades\":{\"zurarozuvu_sword\":2,\"giant_health\":1}," +
            "\"bonusLevelsComplete\":{\"13\":true}}",
            Settings.GetString("campaign2"));

        t.Restart();
        // The slot is chosen again after the restart; Load reads whichever slot is current.
        CampaignData.SetSaveSlot(2);
        CampaignData.Load();
        Assert.Equal(7, CampaignData.level);
        Assert.Equal(13, CampaignData.campaignMapLevelSelected);
        Assert.Equal(1, CampaignData.difficulty);
        Assert.Equal(5, CampaignData.upgradePoints);
        Assert.Equal(812.25f, CampaignData.time);
        Assert.Equal(1000.5f, CampaignData.totalTime);
        Assert.True(CampaignData.hasShownAttackTip);
        Assert.False(CampaignData.hasShownDefendTip);
        Assert.True(CampaignData.isTrackingTotalPlayTime);
        Assert.Equal("say \"hi\"\n", CampaignData.notificationText);
        Assert.Equal(2, CampaignData.GetUpgradeLevel("zurarozuvu_sword"));
        Assert.True(CampaignData.IsBonusLevelCompleted(13));
    }

    [Fact]
    public void Stored_numbers_with_fractions_read_back_truncated_and_absent_members_keep_their_defaults()
    {
        using var t = new ServiceTestHost();
        // Fractions are cut off, not rounded: 3.9 reads as 3 and 2.7 as 2. The selected level is
        // absent and falls back to 1.
        Settings.SetString("campaign1", "{\"level\":4.0,\"upgradePoints\":3.9,\"upgrades\":{\"giant_health\":2.7},\"bonusLevelsComplete\":{\"15\":false}}");
        CampaignData.SetSaveSlot(1);
        CampaignData.Load();

        Assert.Equal(4, CampaignData.level);
        Assert.Equal(3, CampaignData.upgradePoints);
        Assert.Equal(2, CampaignData.GetUpgradeLevel(CampaignData.U_GIANT_HEALTH));
        Assert.Equal(1, CampaignData.campaignMapLevelSelected);
        // An entry stored as false counts the same as no entry at all.
        Assert.False(CampaignData.IsBonusLevelCompleted(15));
        Assert.False(CampaignData.isCampaignFinished);
    }

    [Fact]
    public void Every_upgrade_read_goes_back_to_the_stored_record()
    {
        using var t = new ServiceTestHost();
        Settings.SetString("campaign0", "{\"upgrades\":{\"statue_health\":2,\"statue_income\":1,\"zurarozuvu_sword\":3}}");
        // There is no Load before this: GetUpgradeLevel fetches the record by itself.
        Assert.Equal(2, CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_HEALTH));
        Assert.Equal(1, CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_INCOME));
        Assert.Equal(3, CampaignData.GetUpgradeLevel(CampaignData.U_ZURAROZUVU_SWORD));
        Assert.Equal(0, CampaignData.GetUpgradeLevel("miner_bag"));

        // An unsaved change is replaced by the stored record at the next read.
        CampaignData.upgrades["statue_health"] = 3;
        Settings.SetString("campaign0", "{\"upgrades\":{\"statue_health\":1}}");
        Assert.Equal(1, CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_HEALTH));
        // The new record has no sword, and the earlier 3 is gone: a read replaces the whole set of
        // upgrades instead of merging into it.
        Assert.Equal(0, CampaignData.GetUpgradeLevel(CampaignData.U_ZURAROZUVU_SWORD));
    }

    /// <summary>
    /// Difficulty 0 is normal and 1 is hard; any other tried value, even -1 or 7, gives insane.
    /// Only slot 10 uses the tournament sets, and slot 11 falls back to the campaign's: (10, 1)
    /// gives health 5 and (11, 1) gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(1, 1, 2f)]
    [InlineData(2, 2, 3f)]
    [InlineData(0, 7, 3f)]
    [InlineData(0, -1, 3f)]
    [InlineData(10, 0, 4f)]
    [InlineData(10, 1, 5f)]
    [InlineData(10, 2, 6f)]
    [InlineData(10, 9, 6f)]
    [InlineData(11, 1, 2f)]
    public void The_difficulty_picks_its_set_and_the_tournament_slot_has_its_own(int slot, int difficulty, float expectedHealth)
    {
        // The replaced content is put in place before the host starts, and is removed after it,
        // since using declarations are disposed in reverse order.
        using var content = new TestContent(("Data/CampaignData", DistinctModifiers));
        using var t = new ServiceTestHost();
        CampaignData.SetSaveSlot(slot);
        CampaignData.SetDifficulty(difficulty);

        var modifiers = CampaignData.GetDifficultyModifier();

        Assert.Equal(expectedHealth, modifiers.health);
        // The other members follow from the health factor of the set: health 5 comes with damage
        // 5.1, unit cost 5.2 and 5 - 1 = 4 extra miners. A set mixed from two others would fail
        // here.
        Assert.Equal(expectedHealth + 0.1f, modifiers.damage, 4);
        Assert.Equal(expectedHealth + 0.2f, modifiers.unitCost, 4);
        Assert.Equal((int)expectedHealth - 1, modifiers.extraMiners);
    }

    [Fact]
    public void A_record_made_without_arguments_is_neutral_and_stands_in_when_the_designer_data_is_missing()
    {
        var plain = new CampaignData.DifficultyModifiers();
        Assert.Equal((1f, 1f, 1f, 0), (plain.health, plain.damage, plain.unitCost, plain.extraMiners));

        // Content without any entries, so the designer data cannot be found.
        using var content = new TestContent();
        using var t = new ServiceTestHost();
        // Difficulty 2 would normally give the insane set, so neutral values here can only come
        // from the fallback.
        CampaignData.SetDifficulty(2);
        var modifiers = CampaignData.GetDifficultyModifier();
        Assert.Equal((1f, 1f, 1f, 0), (modifiers.health, modifiers.damage, modifiers.unitCost, modifiers.extraMiners));
        // The fallback is not silent: an error names the resource that could not be loaded.
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Data/CampaignData"));
    }

    [Fact]
    public void The_shipped_difficulties_grow_harder_in_both_sets()
    {
        using var t = new ServiceTestHost();
        // No content is replaced in this test, so these are the values the game ships with.
        var data = CampaignData.GetData()!;
        var campaign = new[] { data.normalModifiers, data.hardModifiers, data.insaneModifiers };
        var tournament = new[] { data.normalTournamentModifiers, data.hardTournamentModifiers, data.insaneTournamentModifiers };
        foreach (var set in new[] { campaign, tournament })
        {
            // The normal set is the neutral baseline in both modes; the harder ones are measured
            // against it.
            Assert.Equal((1f, 1f, 1f, 0), (set[0].health, set[0].damage, set[0].unitCost, set[0].extraMiners));
            for (int i = 1; i < 3; i++)
            {
                Assert.True(set[i].health > set[i - 1].health && set[i].damage > set[i - 1].damage);
                // Unit cost runs the other way: it falls as the difficulty grows, while the extra
                // miners rise. The comparisons are strict, so two equal neighbouring difficulties
                // fail.
                Assert.True(set[i].unitCost < set[i - 1].unitCost && set[i].extraMiners > set[i - 1].extraMiners);
            }
        }
    }

    /// <summary>
    /// The mode is not stored anywhere else: slot 10 is the tournament, slot 11 the endless mode,
    /// and the lower slots tried here are plain campaigns. The storage key is formed the same way
    /// for them all.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(2, false, false)]
    [InlineData(10, true, false)]
    [InlineData(11, false, true)]
    public void The_slot_tells_the_mode(int slot, bool tournament, bool endless)
    {
        using var t = new ServiceTestHost();
        CampaignData.SetSaveSlot(slot);
        Assert.Equal(tournament, CampaignData.IsInTournamentMode());
        Assert.Equal(endless, CampaignData.IsInZeredudOvezaMode());
        Assert.Equal("campaign" + slot, CampaignData.GetSaveSlotFromIndex());
    }

    /// <summary>
    /// Winning at the frontier moves it on by one and gives 2 points, capped at 99, so 98 becomes
    /// 99. Replaying an older level, or a bonus level before the campaign is finished, gives none;
    /// once it is finished, both give points. Level 12 finishes the campaign, leaves the frontier
    /// at 12 and is the only row that returns false. Winning level 3 also grants the sword's first
    /// level.
    /// </summary>
    public static TheoryData<int, int, bool, int, bool, int, int, bool, int> Wins => new()
    {
        // frontier, level won, finished before, points before -> result, frontier after, points after, finished after, sword
        { 12, 12, false, 0, false, 12, 2, true, 0 },
        { 3, 3, false, 0, true, 4, 2, false, 1 },
        { 4, 2, false, 0, true, 4, 0, false, 0 },
        { 5, 5, false, 98, true, 6, 99, false, 0 },
        { 9, 13, false, 0, true, 9, 0, false, 0 },
        { 12, 14, true, 0, true, 12, 2, true, 0 },
        { 12, 5, true, 99, true, 12, 99, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_won_level_moves_the_slot_on_by_the_rules(int frontier, int won, bool finished, int points,
        bool expectedResult, int expectedFrontier, int expectedPoints, bool expectedFinished, int expectedSword)
    {
        using var t = new ServiceTestHost();
        var sounds = new List<string>();
        CampaignData.Load();
        CampaignData.UpgradeSoundRequested += sounds.Add;
        CampaignData.level = frontier;
        CampaignData.campaignMapLevelSelected = won;
        CampaignData.isCampaignFinished = finished;
        CampaignData.upgradePoints = points;
        // Saved first, so that a reload inside NextLevel finds this starting state and not the
        // default record.
        CampaignData.Save();

        bool result = CampaignData.NextLevel();

        Assert.Equal(expectedResult, result);
        // The checks below run on a reloaded record, which proves that NextLevel saves its own
        // result.
        t.Restart();
        CampaignData.Load();
        Assert.Equal(expectedFrontier, CampaignData.level);
        Assert.Equal(expectedPoints, CampaignData.upgradePoints);
        Assert.Equal(expectedFinished, CampaignData.isCampaignFinished);
        Assert.Equal(expectedSword, CampaignData.GetUpgradeLevel(CampaignData.U_ZURAROZUVU_SWORD));
        // Levels above 12 are the bonus levels; only those are entered as completed.
        Assert.Equal(won > 12, CampaignData.IsBonusLevelCompleted(won));
        // One sound is requested when the sword is granted, and none in the other rows.
        Assert.Equal(expectedSword > 0 ? new[] { "ArmoryUpgrade" } : Array.Empty<string>(), sounds.ToArray());
    }

    [Fact]
    public void The_last_bonus_level_of_a_finished_campaign_unlocks_the_difficultys_full_completion()
    {
        using var t = new ServiceTestHost();
        CampaignData.Load();
        CampaignData.difficulty = 1;
        CampaignData.level = 12;
        CampaignData.isCampaignFinished = true;
        // All bonus levels but the last, 18, are done. Completion is then (11 + 5) / 17, just
        // short of full.
        for (int bonus = 13; bonus <= 17; bonus++) CampaignData.bonusLevelsComplete[bonus] = true;
        CampaignData.campaignMapLevelSelected = 18;
        Assert.True(CampaignData.CompletionPercentage() < 1f);

        Assert.True(CampaignData.NextLevel());

        // The sixth bonus level makes it (11 + 6) / 17 = 1.
        Assert.Equal(1f, CampaignData.CompletionPercentage());
        // The achievement goes by the slot's difficulty: 1 unlocks the hard one and leaves the
        // normal one locked.
        Assert.True(AchievementsData.IsUnlocked("FINISH_HARD_100"));
        Assert.False(AchievementsData.IsUnlocked("FINISH_NORMAL_100"));
    }

    [Fact]
    public void The_reward_hook_hears_the_level_won_and_only_unfinished_bonus_levels_give_their_first_reward()
    {
        using var t = new ServiceTestHost();
        var heard = new List<int>();
        CampaignData.Load();
        CampaignData.LevelRewardPanelRequested += heard.Add;
        CampaignData.campaignMapLevelSelected = 1;
        CampaignData.NextLevel();
        // The hook receives the level that was won, 1, and not the new frontier.
        Assert.Equal(new[] { 1 }, heard.ToArray());

        var rewards = new[] { new LootBoxData.LootBoxItem(LootBoxData.LootBoxItem.LootType.GEM, 50, 1) };
        // Level 12 is no bonus level, so there is nothing to hand out even though rewards are
        // offered.
        Assert.Null(CampaignData.GetRewardWon(12, rewards));
        // The very object from the array comes back, not a copy. An empty array gives null instead
        // of failing.
        Assert.Same(rewards[0], CampaignData.GetRewardWon(14, rewards));
        Assert.Null(CampaignData.GetRewardWon(14, Array.Empty<LootBoxData.LootBoxItem>()));
        // Set in memory only. GetRewardWon goes by the current state, and a finished bonus level
        // gives no first reward again.
        CampaignData.bonusLevelsComplete[14] = true;
        Assert.Null(CampaignData.GetRewardWon(14, rewards));
    }

    [Fact]
    public void A_damaged_slot_is_logged_kept_aside_and_started_afresh_without_touching_other_slots()
    {
        using var t = new ServiceTestHost();
        // Cut off in the middle of a member name, as an interrupted write would leave it, so it
        // cannot be parsed.
        const string damaged = "{\"level\":9,\"upgradePoi";
        const string other = "{\"level\":6,\"difficulty\":1}";
        Settings.SetString("campaign1", damaged);
        Settings.SetString("campaign0", other);
        CampaignData.SetSaveSlot(1);

        // The read alone triggers the load, and with it the repair of the slot.
        Assert.Equal(0, CampaignData.GetUpgradeLevel(CampaignData.U_STATUE_HEALTH));

        Assert.Equal(1, CampaignData.level);
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"campaign1\"") && l.Message.Contains("campaign1.damaged-1"));
        // The damaged text is kept unchanged under a key of its own, so it can still be looked at
        // after the slot is started afresh.
        Assert.Equal(damaged, Settings.GetString("campaign1.damaged-1"));
        Assert.StartsWith("{\"level\":1,", Settings.GetString("campaign1"));
        Assert.Equal(other, Settings.GetString("campaign0"));
        Assert.Equal(6, CampaignData.GetSaveSlotProgress(0));

        // The second Load finds the fresh record written by the repair, so the error count must
        // not grow.
        int errors = t.Logs.Lines.Count(l => l.Level == LogLevel.Error);
        CampaignData.Load();
        Assert.Equal(errors, t.Logs.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_member_of_the_wrong_kind_keeps_its_default_and_the_rest_is_read()
    {
        using var t = new ServiceTestHost();
        // Wrong kinds appear at the top and inside the upgrades. Each costs only its own entry:
        // level stays at 1 and miner_bag at 0, while their neighbours are read.
        Settings.SetString("campaign0", "{\"level\":\"seven\",\"upgradePoints\":4,\"upgrades\":{\"miner_bag\":\"x\",\"miner_pickaxe\":2}}");
        CampaignData.Load();

        Assert.Equal(1, CampaignData.level);
        Assert.Equal(4, CampaignData.upgradePoints);
        Assert.Equal(2, CampaignData.GetUpgradeLevel("miner_pickaxe"));
        Assert.Equal(0, CampaignData.GetUpgradeLevel("miner_bag"));
        // A single bad member is a warning that names it, in contrast to the error for a record
        // that cannot be parsed.
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"level\""));
    }

    [Fact]
    public void Readers_of_other_slots_answer_minus_one_without_a_record_and_leave_the_current_slot_alone()
    {
        using var t = new ServiceTestHost();
        Settings.SetString("campaign2", "{\"level\":8,\"difficulty\":2,\"time\":95.5,\"isCampaignFinished\":true}");
        CampaignData.Load();

        // Slot 1 was never written. The answer is -1, which no real level or difficulty here uses,
        // and asking does not select the slot.
        Assert.Equal(-1, CampaignData.GetSaveSlotProgress(1));
        Assert.Equal(-1, CampaignData.GetSaveSlotDifficulty(1));
        Assert.Equal(8, CampaignData.GetSaveSlotProgress(2));
        Assert.Equal(2, CampaignData.GetSaveSlotDifficulty(2));
        Assert.Equal(95.5f, CampaignData.GetSaveSlotTime(2));
        Assert.True(CampaignData.GetSaveSlotIsFinished(2));
        // Slot 0 is still current with its own level 1, although slot 2 with level 8 has been
        // read.
        Assert.Equal(0, CampaignData.saveSlotIndex);
        Assert.Equal(1, CampaignData.level);
    }

    /// <summary>
    /// An ordinary level is open when it is at most frontier + offset, so (5, 5, -1) is closed. The
    /// bonus levels have thresholds of their own: 13 opens at 8 and 15 at 11, so (12, 15, -1) is
    /// open and (11, 15, -1) is not. 16 and 18 stay closed even at frontier 12.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 0, false)]
    [InlineData(11, 15, 0, true)]
    [InlineData(12, 15, -1, true)]
    [InlineData(11, 15, -1, false)]
    [InlineData(7, 13, 0, false)]
    [InlineData(8, 13, 0, true)]
    [InlineData(9, 14, 0, true)]
    [InlineData(12, 16, 0, false)]
    [InlineData(12, 18, 0, false)]
    [InlineData(5, 5, 0, true)]
    [InlineData(5, 6, 0, false)]
    [InlineData(5, 5, -1, false)]
    [InlineData(1, 0, 0, true)]
    public void Levels_unlock_from_the_frontier_and_the_last_bonus_levels_only_after_the_campaign(int frontier, int levelInQuestion, int offset, bool unlocked)
    {
        using var t = new ServiceTestHost();
        CampaignData.Load();
        CampaignData.level = frontier;
        Assert.Equal(unlocked, CampaignData.IsLevelUnlocked(levelInQuestion, offset));
        CampaignData.isCampaignFinished = true;
        // Finishing the campaign opens each level in the table, whatever the frontier and the
        // offset.
        Assert.True(CampaignData.IsLevelUnlocked(levelInQuestion, offset));
    }

    [Fact]
    public void Completion_counts_the_frontier_and_the_bonus_levels_done_and_the_sword_has_one_level_more()
    {
        using var t = new ServiceTestHost();
        CampaignData.Load();
        CampaignData.level = 12;
        // The frontier level itself is not counted as done: 12 means 11 levels passed, out of 11 +
        // 6 bonus levels = 17.
        Assert.Equal(11f / 17f, CampaignData.CompletionPercentage(), 5);
        CampaignData.bonusLevelsComplete[13] = true;
        // An entry set to false must not count, so only level 13 raises the sum, to 12.
        CampaignData.bonusLevelsComplete[14] = false;
        Assert.Equal(12f / 17f, CampaignData.CompletionPercentage(), 5);

        Assert.Equal(4, CampaignData.GetUpgradeMaxLevel(CampaignData.U_ZURAROZUVU_SWORD));
        Assert.Equal(3, CampaignData.GetUpgradeMaxLevel(CampaignData.U_GIANT_HEALTH));
        // An unknown key does not throw; it gets the ordinary maximum of 3.
        Assert.Equal(3, CampaignData.GetUpgradeMaxLevel("no_such_upgrade"));
        Assert.Equal("", CampaignData.GetUpgradeTitle("no_such_upgrade"));
    }

    [Fact]
    public void A_finished_level_is_remembered_under_its_own_key_apart_from_the_slots()
    {
        using var t = new ServiceTestHost();
        Assert.False(CampaignData.HasFinishedLevelBefore(3));
        CampaignData.RegisterLevelAsFinished(3);
        Assert.Equal(1, Settings.GetInt("CampaignLevelFinished3"));
        CampaignData.SetSaveSlot(2);
        // Resetting a slot must not wipe the finished levels, since they are kept under their own
        // keys and not in a slot's record.
        CampaignData.Reset();
        t.Restart();
        Assert.True(CampaignData.HasFinishedLevelBefore(3));
        Assert.False(CampaignData.HasFinishedLevelBefore(4));
    }

    /// <summary>
    /// The fifth value is what Upgrade returns. Without points it is 0 even though the level before
    /// was 1, while at the maximum it is the unchanged level 3. Reaching the maximum has a sound of
    /// its own, so 2 to 3 for the bag and 3 to 4 for the sword both sound ArmoryUpgradeMax.
    /// </summary>
    public static TheoryData<int, int, int, string, int, int> Purchases => new()
    {
        // points, level before, max of the key, sound heard, level after, points after
        { 2, 0, 3, "ArmoryUpgrade", 1, 1 },
        { 2, 2, 3, "ArmoryUpgradeMax", 3, 1 },
        { 2, 3, 3, "Error", 3, 2 },
        { 0, 1, 3, "Error", 0, 0 },
        { 1, 3, 4, "ArmoryUpgradeMax", 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Every_purchase_is_heard_at_the_camera_on_the_interface_group(int points, int before, int max, string sound, int result, int pointsAfter)
    {
        using var t = new ServiceTestHost();
        var device = new RecordingAudioBackend();
        // The recording device goes in before the sound manager is initialised, so that what it
        // plays can be inspected.
        AudioSystem.Install(t.Host.Engine, device);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        // An off-centre position, so that a sound placed at the origin would not pass for one
        // placed at the camera.
        camera.Transform.Position = new System.Numerics.Vector3(40f, 2f, -10f);
        camera.AddComponent<Camera>();
        SoundManager.Init();
        t.Host.Step();

        // The maximum in the row decides the key, as the sword is the one with four levels.
        string key = max == 4 ? CampaignData.U_ZURAROZUVU_SWORD : CampaignData.U_MINER_BAG;
        CampaignData.Load();
        CampaignData.upgrades[key] = before;
        CampaignData.upgradePoints = points;
        // Upgrade works from the stored record, so the level and the points have to be saved
        // first.
        CampaignData.Save();

        Assert.Equal(result, CampaignData.Upgrade(key));
        t.Host.Step();

        Assert.Equal(pointsAfter, CampaignData.upgradePoints);
        // Exactly one voice may be heard: a refused purchase is not silent, and a completing one
        // does not play the ordinary sound as well.
        var voice = Assert.Single(device.Sounding());
        Assert.Equal(sound, SoundManager.GroupName(voice.Clip.Name));
        Assert.Equal("UI", voice.Group);
        Assert.Equal(1, voice.Priority);
        var source = SoundManager.instance!.audioSources.Single(s => s.IsPlaying);
        Assert.Equal(1f, source.Volume);
        // The source stands where the camera is, so the sound is not weakened by distance.
        Assert.Equal(40f, source.Transform.Position.X);
    }
}
