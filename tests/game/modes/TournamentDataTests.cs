/*
 * Checks how TournamentData reads, changes and writes a tournament, which lives both in static
 * members and as one JSON text under the settings key "tournament". A test creates a
 * ServiceTestHost first, plants a record through Settings, then calls Load or goes straight to
 * FinishTournament, and compares the static members with the stored text. The tier counts down as
 * rounds are won and 0 means the tournament is won, at which point finishing it yields a crown,
 * achievements and analytics events.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

public sealed class TournamentDataTests
{
    /// <summary>
    /// A started tournament at tier 2 on difficulty 1, with one normal crown. The ladder row at
    /// index n holds 2^n names, from 1 at index 0 to 16 at index 4. Keep the member order and
    /// spelling: the round trip compares the whole text, and other tests swap exact pieces such as
    /// "tier":2, where a respelled piece would be left unreplaced without an error.
    /// </summary>
    private const string LadderRecord =
        "{\"tier\":2,\"crownsNormal\":1,\"crownsHard\":0,\"crownsInsane\":0,\"avatar\":\"Giant\",\"difficulty\":1," +
        "\"shouldShowWinLoss\":false,\"hasStarted\":true,\"lastTournamentFinishTime\":\"1767268800\"," +
        "\"tournamentLadder\":[[\"FILLER\"],[\"PLAYER\",\"GRANDMA\"],[\"PLAYER\",\"GOTH\",\"FILLER3\",\"BRO\"]," +
        "[\"PLAYER\",\"NERD\",\"FILLER1\",\"FILLER2\",\"SKATER\",\"BIKER\",\"FILLER4\",\"FILLER5\"]," +
        "[\"PLAYER\",\"CLIMBER\",\"FILLER6\",\"FILLER7\",\"FILLER8\",\"FILLER9\",\"FILLER10\",\"FILLER11\",\"FILLER12\",\"FILLER13\",\"FILLER14\",\"FILLER15\",\"FILLER16\",\"FILLER17\",\"FILLER18\",\"GAMER\"]]," +
        "\"roundLevels\":[\"TournamentRound0\",\"TournamentRound1\",\"TournamentRound2\",\"TournamentRound3\",\"TournamentRound4\"]}";

    /// <summary>
    /// The name is matched with its case, so "Miner" gives MINER while "miner" falls through to
    /// NONE, as does a name that is no avatar.
    /// </summary>
    [Theory]
    [InlineData("Miner", TournamentData.AvatarType.MINER)]
    [InlineData("Zurarozuvu", TournamentData.AvatarType.ZURAROZUVU)]
    [InlineData("Duzuzadi", TournamentData.AvatarType.DUZUZADI)]
    [InlineData("Zezorovu", TournamentData.AvatarType.ZEZOROVU)]
    [InlineData("Revivuri", TournamentData.AvatarType.REVIVURI)]
    [InlineData("Giant", TournamentData.AvatarType.GIANT)]
    [InlineData("miner", TournamentData.AvatarType.NONE)]
    [InlineData("Archer", TournamentData.AvatarType.NONE)]
    [InlineData("", TournamentData.AvatarType.NONE)]
    public void The_stored_avatar_name_gives_the_avatar_type(string name, TournamentData.AvatarType expected)
    {
        using var t = new ServiceTestHost();
        Settings.SetString("tournament", "{\"avatar\":\"" + name + "\"}");
        TournamentData.Load();
        Assert.Equal(expected, TournamentData.GetAvatarType());
    }

    [Fact]
    public void Before_anything_is_read_the_avatar_is_the_miner()
    {
        using var t = new ServiceTestHost();
        // Load is left out on purpose here: the miner is the value before a read, not the result
        // of an unknown name, which would be NONE.
        Assert.Equal(TournamentData.AvatarType.MINER, TournamentData.GetAvatarType());
    }

    [Fact]
    public void The_stored_record_round_trips_in_its_member_order()
    {
        using var t = new ServiceTestHost();
        Settings.SetString("tournament", LadderRecord);
        TournamentData.Load();

        // The record brings its own five rows, so no new ladder is asked for.
        Assert.False(TournamentData.ladderNeedsGenerating);
        Assert.Equal(2, TournamentData.tier);
        Assert.Equal("Giant", TournamentData.avatar);
        Assert.True(TournamentData.hasStarted);
        // The time is stored as a quoted string but held as a whole number.
        Assert.Equal(1767268800L, TournamentData.lastTournamentFinishTime);
        Assert.Equal(5, TournamentData.tournamentTree.Count);
        Assert.Equal("GOTH", TournamentData.tournamentTree[2][1]);

        TournamentData.Save();
        // Comparing the full text pins the member order, the quoting of the time and the number
        // format at once.
        Assert.Equal(LadderRecord, Settings.GetString("tournament"));
    }

    [Fact]
    public void Rounds_count_down_to_the_floor_and_the_last_one_wins()
    {
        using var t = new ServiceTestHost();
        // Starting at tier 1 leaves one round to win, so the steps below go 1, 0, -1 and then stay
        // at -1.
        Settings.SetString("tournament", LadderRecord.Replace("\"tier\":2", "\"tier\":1"));
        TournamentData.Load();
        Assert.False(TournamentData.HasWonTournament());

        TournamentData.ProgressToNextRound();
        Assert.Equal(0, TournamentData.tier);
        Assert.True(TournamentData.HasWonTournament());
        TournamentData.ProgressToNextRound();
        TournamentData.ProgressToNextRound();
        Assert.Equal(-1, TournamentData.tier);
        // There is no Save call in this test, so the new tier reaches the settings through
        // ProgressToNextRound.
        Assert.StartsWith("{\"tier\":-1,", Settings.GetString("tournament"));
    }

    [Fact]
    public void A_won_tournament_gives_one_crown_and_finishing_again_changes_nothing()
    {
        using var t = new ServiceTestHost();
        // A fixed clock makes the finish time predictable, so it can be compared exactly below.
        t.Host.Clock.UtcNow = new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        Settings.SetString("tournament", LadderRecord.Replace("\"tier\":2", "\"tier\":0"));

        // Without a Load before it, finishing has to read the stored record by itself to see tier
        // 0 and the earlier crown.
        TournamentData.FinishTournament();

        Assert.Equal(1, TournamentData.crownsHard);
        // One normal crown from the record plus the hard crown just won.
        Assert.Equal(2, TournamentData.TotalCrowns());
        Assert.False(TournamentData.hasStarted);
        Assert.True(TournamentData.shouldShowWinLoss);
        Assert.Equal(TournamentData.STATE.WIN_LOSS, TournamentData.GetTournamentState());
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), TournamentData.lastTournamentFinishTime);
        Assert.True(AchievementsData.IsUnlocked("WIN_HARD_CROWN"));
        // Two crowns reach the Duzuzadi (1) and Zezorovu (2) avatars of the shipped data, not the Revivuri (4).
        Assert.True(AchievementsData.IsUnlocked("UNLOCK_DUZUZADI_AVATAR"));
        Assert.True(AchievementsData.IsUnlocked("UNLOCK_ZEZOROVU_AVATAR"));
        Assert.False(AchievementsData.IsUnlocked("UNLOCK_REVIVURI_AVATAR"));
        Assert.False(AchievementsData.IsUnlocked("UNLOCK_ALL_AVATARS"));
        Assert.Equal(new[] { "Win Tournament", "Win Hard Crown", "Unlock Duzuzadi Avatar", "Unlock Zezorovu Avatar" }, t.Analytics.Names.ToArray());
        string stored = Settings.GetString("tournament");

        // The clock moves a day on, so a second finish that still wrote its time would change the
        // stored text. As hasStarted is now false, nothing is written and the event count stays at
        // 4.
        t.Host.Clock.UtcNow = new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc);
        TournamentData.FinishTournament();

        Assert.Equal(1, TournamentData.crownsHard);
        Assert.Equal(stored, Settings.GetString("tournament"));
        Assert.Equal(4, t.Analytics.Events.Count);
    }

    [Fact]
    public void A_lost_round_keeps_the_ladder_and_tier_so_the_round_can_be_replayed()
    {
        using var t = new ServiceTestHost();
        Settings.SetString("tournament", LadderRecord);
        // Tier 2 is above 0, so this counts as a loss: no crown, and the tier stays where it was.
        TournamentData.FinishTournament();

        Assert.Equal(2, TournamentData.tier);
        Assert.Equal(0, TournamentData.crownsHard);
        Assert.Equal(TournamentData.STATE.WIN_LOSS, TournamentData.GetTournamentState());
        TournamentData.ContinueTournament();
        Assert.Equal(TournamentData.STATE.IN_PROGRESS, TournamentData.GetTournamentState());
        // The ladder must also survive in the stored text, or the replayed round would meet other
        // opponents after a restart.
        Assert.Contains("\"tournamentLadder\":[[\"FILLER\"],[\"PLAYER\",\"GRANDMA\"]", Settings.GetString("tournament"));
    }

    [Fact]
    public void Finishing_before_the_state_was_read_keeps_the_stored_crowns()
    {
        using var t = new ServiceTestHost();
        // With no tournament running there is nothing to finish. The crown count in memory has not
        // been read yet, so writing it out unread would lose the stored crown.
        Settings.SetString("tournament", LadderRecord.Replace("\"hasStarted\":true", "\"hasStarted\":false"));
        TournamentData.FinishTournament();

        Assert.Equal(1, TournamentData.crownsNormal);
        Assert.Contains("\"crownsNormal\":1", Settings.GetString("tournament"));
        Assert.False(TournamentData.shouldShowWinLoss);
    }

    /// <summary>
    /// A fraction is cut off (2.9 gives 2), an absent tier reads as 5, an unreadable time gives 0
    /// and a negative one is accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"tier\":2.9}", 2, 99L)]
    [InlineData("{\"tier\":3,\"lastTournamentFinishTime\":\"soon\"}", 3, 0L)]
    [InlineData("{\"lastTournamentFinishTime\":\"-25\"}", 5, -25L)]
    public void Stored_numbers_and_times_read_as_the_store_defines(string record, int tier, long finishTime)
    {
        using var t = new ServiceTestHost();
        // A value planted before the read tells "left alone" from "reset": the first case has no
        // time and keeps 99, while "soon" turns it into 0.
        TournamentData.lastTournamentFinishTime = 99;
        Settings.SetString("tournament", record);
        TournamentData.Load();
        Assert.Equal(tier, TournamentData.tier);
        Assert.Equal(finishTime, TournamentData.lastTournamentFinishTime);
        Assert.True(TournamentData.ladderNeedsGenerating);
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_the_crowns_in_memory_survive()
    {
        using var t = new ServiceTestHost();
        Settings.SetString("tournament", LadderRecord);
        // The first read puts the good values in memory; the second meets a torn text and must
        // leave them there.
        TournamentData.Load();
        Settings.SetString("tournament", "{\"tier\":");

        TournamentData.Load();

        Assert.Equal(1, TournamentData.crownsNormal);
        Assert.Equal("Giant", TournamentData.avatar);
        // The crowns and avatar survive, but the ladder is marked to be made anew.
        Assert.True(TournamentData.ladderNeedsGenerating);
        Assert.Equal("{\"tier\":", Settings.GetString("tournament.damaged-1"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"tournament\""));
    }
}
