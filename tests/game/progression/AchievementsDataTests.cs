/*
 * Exercises the achievement table, the unlock record stored under the "achievements" settings key,
 * and the exchange with the game service. Tests that touch stored state first create a
 * ServiceTestHost, because AchievementsData and Settings are static and the host supplies the
 * services, logs and frames behind them. They then seed Settings if needed, call Unlock or
 * SyncWithGameService, and compare the exact stored text, the pop-ups and the reports. Signed out,
 * a new unlock asks for a pop-up; signed in, it is reported to the service instead, whose answer
 * arrives only when the host steps a frame.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Progression;

public sealed class AchievementsDataTests
{
    [Fact]
    public void There_are_44_achievements_numbered_in_table_order()
    {
        var values = Enum.GetValues<AchievementsData.AchievementType>();
        Assert.Equal(44, values.Length);
        // Equality with the index rules out gaps and duplicates, so the 44 values run from 0 to
        // 43.
        for (int i = 0; i < values.Length; i++) Assert.Equal(i, (int)values[i]);
        Assert.Equal(AchievementsData.AchievementType.FINISH_NORMAL, values[0]);
        // The loop alone would still pass if two names swapped places, so these lines pin some
        // names to their numbers: 14 must stay PHALANX and 36 ENDLESS_DEAD_KILL_100. The names
        // matter because they are also the keys in the stored record.
        Assert.Equal("PHALANX", ((AchievementsData.AchievementType)14).ToString());
        Assert.Equal("ENDLESS_DEAD_KILL_100", ((AchievementsData.AchievementType)36).ToString());
        Assert.Equal(AchievementsData.AchievementType.FINISH_INSANE_100, values[43]);
    }

    [Fact]
    public void Every_achievement_has_its_own_game_service_identifier_and_a_title()
    {
        using var t = new ServiceTestHost();
        AchievementsData.Load();
        var ids = new HashSet<string>();
        foreach (var type in Enum.GetValues<AchievementsData.AchievementType>())
        {
            var row = AchievementsData.achievements[type.ToString()];
            Assert.Equal(type, row.type);
            Assert.NotEqual("", row.name);
            Assert.NotEqual("", row.gameServiceId);
            // Add returns false for an identifier already in the set, so the message names the one
            // that two achievements share.
            Assert.True(ids.Add(row.gameServiceId), "duplicate identifier " + row.gameServiceId);
        }
    }

    [Fact]
    public void Unlocking_offline_stores_logs_and_asks_for_the_pop_up_once()
    {
        using var t = new ServiceTestHost();
        var popups = new List<string>();
        AchievementsData.PopupRequested += popups.Add;

        AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
        AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);

        // The whole text is compared, which fixes the key order to the order of unlocking and the
        // format to JSON without spaces.
        Assert.Equal("{\"achievementsUnlocked\":{\"PHALANX\":true,\"SWORD_JUMP\":true}}", Settings.GetString("achievements"));
        Assert.Equal(new[] { "PHALANX", "SWORD_JUMP" }, popups.ToArray());
        Assert.True(t.Logs.Contains("Unlock: PHALANX"));
        Assert.Empty(t.Games.Achievements);
    }

    [Fact]
    public void Unlocking_an_already_unlocked_achievement_changes_nothing()
    {
        using var t = new ServiceTestHost();
        var popups = new List<string>();
        AchievementsData.PopupRequested += popups.Add;
        AchievementsData.Unlock(AchievementsData.AchievementType.DROP_OFF_GOLD);
        string stored = Settings.GetString("achievements");
        Settings.SetString("campaign0", "marker");

        AchievementsData.Unlock(AchievementsData.AchievementType.DROP_OFF_GOLD);
        // After the restart only the stored record can tell that the achievement is already
        // unlocked, so this covers the reloaded state as well as the one in memory. The log must
        // still hold a single line after three calls.
        t.Restart();
        AchievementsData.Unlock(AchievementsData.AchievementType.DROP_OFF_GOLD);

        Assert.Equal(stored, Settings.GetString("achievements"));
        Assert.Single(popups);
        Assert.Equal(1, t.Logs.Lines.Count(l => l.Message == "Unlock: DROP_OFF_GOLD"));
    }

    [Fact]
    public void A_stored_false_counts_as_present_and_stays_locked()
    {
        using var t = new ServiceTestHost();
        // Signed out, Unlock goes by whether the key is present and not by its value. PHALANX is
        // present as false, so the call leaves both the value and the stored text alone. A sync
        // treats a stored false differently and can turn it true.
        Settings.SetString("achievements", "{\"achievementsUnlocked\":{\"PHALANX\":false}}");
        AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
        Assert.False(AchievementsData.IsUnlocked("PHALANX"));
        Assert.Equal("{\"achievementsUnlocked\":{\"PHALANX\":false}}", Settings.GetString("achievements"));
    }

    [Fact]
    public void Signed_in_every_unlock_is_reported_the_answer_comes_a_frame_later_and_no_pop_up_shows()
    {
        using var t = new ServiceTestHost(signedIn: true);
        var popups = new List<string>();
        AchievementsData.PopupRequested += popups.Add;

        AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);
        AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);

        // Reporting is not held back by the local record: the second call finds the achievement
        // unlocked and is sent all the same, giving two equal entries.
        Assert.Equal(new[] { ("statuefall.achievement.throw_a_spear", 100.0), ("statuefall.achievement.throw_a_spear", 100.0) }, t.Games.Achievements.ToArray());
        Assert.True(AchievementsData.IsUnlocked("THROW_A_SPEAR"));
        Assert.Empty(popups);
        // The result is logged from the service's answer, which has not come before the host
        // steps. Checking earlier than Step for "True" would therefore fail.
        Assert.False(t.Logs.Contains("Social Platform Unlock"));
        t.Host.Step();
        Assert.Equal(2, t.Logs.Lines.Count(l => l.Message == "Social Platform Unlock: True"));
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_new_unlocks_still_work()
    {
        using var t = new ServiceTestHost();
        // The text breaks off inside "true", so it cannot be parsed as JSON.
        Settings.SetString("achievements", "{\"achievementsUnlocked\":{\"PHALANX\":tru");
        // A healthy record under another key, there to prove that setting the damaged one aside
        // leaves its neighbours untouched.
        Settings.SetString("skinData", "{\"currentSkins\":null,\"purchasedSkins\":null}");

        AchievementsData.Unlock(AchievementsData.AchievementType.ARCHER_CLAN);

        // The unreadable text is copied unchanged to a key with the suffix ".damaged-1". The new
        // record starts empty, so PHALANX is not salvaged and only ARCHER_CLAN appears in it.
        Assert.Equal("{\"achievementsUnlocked\":{\"PHALANX\":tru", Settings.GetString("achievements.damaged-1"));
        Assert.Equal("{\"achievementsUnlocked\":{\"ARCHER_CLAN\":true}}", Settings.GetString("achievements"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"achievements\""));
        Assert.Equal("{\"currentSkins\":null,\"purchasedSkins\":null}", Settings.GetString("skinData"));
    }

    [Fact]
    public void Syncing_with_the_service_unlocks_what_is_complete_there_and_reports_what_is_unlocked_only_here()
    {
        using var t = new ServiceTestHost(signedIn: true);
        Settings.SetString("achievements", "{\"achievementsUnlocked\":{\"PHALANX\":true,\"SWORD_JUMP\":false}}");
        // The entries cover the combinations: complete there and absent here, complete there and
        // false here, incomplete there but unlocked here, incomplete there and absent here, and an
        // identifier that belongs to no row and must be ignored.
        t.Games.PlayerAchievements.AddRange(new[]
        {
            new GameServiceAchievement("statuefall.achievement.drop_off_gold", true),
            new GameServiceAchievement("statuefall.achievement.sword_jump", true),
            new GameServiceAchievement("statuefall.achievement.phalanx", false),
            new GameServiceAchievement("statuefall.achievement.archer_clan", false),
            new GameServiceAchievement("someone.else.entirely", true),
        });

        AchievementsData.SyncWithGameService();
        // Sync only sends the request; the list is applied when the answer arrives in the next
        // frame.
        Assert.False(AchievementsData.IsUnlocked("DROP_OFF_GOLD"));
        t.Host.Step();

        Assert.True(AchievementsData.IsUnlocked("DROP_OFF_GOLD"));
        Assert.True(AchievementsData.IsUnlocked("SWORD_JUMP"));
        Assert.False(AchievementsData.IsUnlocked("ARCHER_CLAN"));
        // Only PHALANX is sent, since it is unlocked here and incomplete there. The two
        // achievements just taken over from the service are not reported back to it.
        Assert.Equal(new[] { ("statuefall.achievement.phalanx", 100.0) }, t.Games.Achievements.ToArray());
        // Nothing is written until the next unlock.
        Assert.Equal("{\"achievementsUnlocked\":{\"PHALANX\":true,\"SWORD_JUMP\":false}}", Settings.GetString("achievements"));
        // An unlock writes the whole record held in memory, so DROP_OFF_GOLD, learned from the
        // sync, is saved along with MAX_POPULATION.
        AchievementsData.Unlock(AchievementsData.AchievementType.MAX_POPULATION);
        Assert.Contains("\"DROP_OFF_GOLD\":true", Settings.GetString("achievements"));
    }

    [Fact]
    public void Signed_out_syncing_asks_the_service_nothing()
    {
        using var t = new ServiceTestHost();
        t.Games.PlayerAchievements.Add(new GameServiceAchievement("statuefall.achievement.phalanx", true));
        AchievementsData.SyncWithGameService();
        // An answer would take one frame, so two steps give a wrongly sent request time to show
        // up. The completed PHALANX on the service side would then be unlocked here.
        t.Host.Step(2);
        Assert.False(AchievementsData.IsUnlocked("PHALANX"));
        Assert.Empty(t.Games.Achievements);
    }
}
