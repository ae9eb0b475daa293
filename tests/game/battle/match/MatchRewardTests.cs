/*
 * Checks what the end of a match gives and records: campaign progress and time, stars, gems,
 * achievements, leaderboard scores, tournament tiers and endless records. Most tests build a
 * bench, prepare the static save data, then use PlayAndEnd to play for some seconds, decide the
 * match and wait for the delayed end. Rewards and screens are read after that wait. Amounts are
 * compared with values noted before the match, so the order of preparing, noting and playing must
 * be kept.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

public sealed class MatchRewardTests
{
    /// <summary>A campaign slot standing at a level, with that level chosen on the map.</summary>
    private static void Campaign(int level, int difficulty = 0, int points = 0, float time = 0f, float totalTime = 0f, bool finished = false)
    {
        // The reached level and the level chosen on the map are set alike, so the match counts as
        // the slot's next step. A test of a replayed level has to change the selection afterwards
        // and save again.
        CampaignData.level = level;
        CampaignData.campaignMapLevelSelected = level;
        CampaignData.difficulty = difficulty;
        CampaignData.upgradePoints = points;
        CampaignData.time = time;
        CampaignData.totalTime = totalTime;
        CampaignData.isCampaignFinished = finished;
        CampaignData.Save();
    }

    /// <summary>Plays the match for a while, then decides it and lets the delayed end run.</summary>
    private static void PlayAndEnd(MatchBench b, float seconds, bool win)
    {
        b.Host.RunFor(seconds);
        if (win) b.Game.Win(); else b.Game.Lose();
        // Waits 0.1 s longer than the delay of each end, 4 s for a win and 3 s for a loss, so the
        // end has run when this returns.
        b.Host.RunFor(win ? 4.1f : 3.1f);
    }

    [Fact]
    public void A_campaign_win_moves_the_slot_on_counts_the_time_and_shows_the_win_screen()
    {
        using var b = new MatchBench();
        Campaign(5, points: 3, time: 100f, totalTime: 300f);
        int gemsBefore = ShopData.gems;
        PlayAndEnd(b, 20f, true);
        // Read from the clock because the delay before the win screen counts as well, about 24 s
        // in all. Both totals must grow by this one value: 100 + length and 300 + length.
        float length = Time.SinceSceneLoad;

        Assert.Equal(6, CampaignData.level);
        Assert.Equal(5, CampaignData.upgradePoints);
        Assert.Equal(100f + length, CampaignData.time, 1);
        Assert.Equal(300f + length, CampaignData.totalTime, 1);
        // The event names the level that was won, 5, although the slot already stands at 6.
        Assert.Contains("Finish Level 5", b.Events);
        Assert.Contains("Level Completed", b.Events);
        Assert.Equal(2 * LootBoxData.STARS_FOR_CAMPAIGN, b.StarsAwarded());
        Assert.True(b.Game.gemReward > 0);
        Assert.Equal(gemsBefore + b.Game.gemReward, ShopData.gems);

        Assert.True(b.Hud.winScreen!.ActiveSelf);
        Assert.False(b.OtherControls.ActiveSelf);
        Assert.True(b.Title.SceneObject.ActiveSelf);
        Assert.False(b.Win.tournamentModeProfiles!.ActiveSelf);
        Assert.Equal(Game.FormatTime((int)Time.SinceSceneLoad), b.TimeText.text);
        Assert.Equal(Localization.Translate("tip_attack"), b.WinMessage.text);
        Assert.Equal(0f, Time.Scale);

        // Saved: a fresh read of the slot agrees.
        CampaignData.Load();
        Assert.Equal(6, CampaignData.level);
        Assert.Equal(100f + length, CampaignData.time, 1);
    }

    [Theory]
    [InlineData(Level.GAME_TYPE.CAMPAIGN)]
    [InlineData(Level.GAME_TYPE.TOURNAMENT)]
    [InlineData(Level.GAME_TYPE.ENDLESS_DEADS)]
    public void The_win_screen_shows_the_gems_the_win_gave(Level.GAME_TYPE mode)
    {
        using var b = new MatchBench(mode);
        // The other two modes need no campaign level prepared.
        if (mode == Level.GAME_TYPE.CAMPAIGN) Campaign(5);
        int gemsBefore = ShopData.gems;
        PlayAndEnd(b, 5f, true);

        int given = ShopData.gems - gemsBefore;
        Assert.True(given > 0);
        Assert.Equal(given, b.Game.gemReward);
        var shown = mode == Level.GAME_TYPE.ENDLESS_DEADS ? b.GemsEndless : b.Gems;
        // Looks at the whole chain of parents, since a text that is active itself stays unseen
        // under an inactive parent.
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        Assert.Equal(given.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.text);
    }

    [Fact]
    public void With_a_gem_reward_effect_the_gem_text_starts_at_zero_and_the_effect_counts_it_up()
    {
        using var b = new MatchBench();
        Campaign(5);
        var asked = new List<(int start, int end)>();
        Action<int, int, SceneObject?> effect = (start, end, _) => asked.Add((start, end));
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails; left in place, it would keep the gem text at zero in
        // later tests.
        ShopData.GemRewardEffectRequested += effect;
        try
        {
            PlayAndEnd(b, 5f, true);
            // With a listener present the screen leaves the counting to it: the text stays at "0"
            // and the effect is asked once, for the span from 0 to the full reward.
            Assert.Equal("0", b.Gems.text);
            Assert.Equal(new[] { (0, b.Game.gemReward) }, asked);
        }
        finally { ShopData.GemRewardEffectRequested -= effect; }
    }

    [Fact]
    public void A_win_after_the_campaign_is_finished_counts_no_time()
    {
        using var b = new MatchBench();
        Campaign(18, points: 10, time: 1000f, totalTime: 2000f, finished: true);
        // Picks an earlier level than the slot's 18, so this is a replay in a finished campaign,
        // and saves again because the helper had saved 18 as the selection.
        CampaignData.campaignMapLevelSelected = 4;
        CampaignData.Save();
        PlayAndEnd(b, 20f, true);

        Assert.Equal(1000f, CampaignData.time);
        Assert.Equal(2000f, CampaignData.totalTime);
        // The 2 upgrade points are still given, 10 + 2 = 12, although the 20 s of play add nothing
        // to either time.
        Assert.Equal(12, CampaignData.upgradePoints);
        Assert.DoesNotContain(b.Events, e => e.StartsWith("Finish Level", StringComparison.Ordinal));
        Assert.True(b.Hud.winScreen!.ActiveSelf);
    }

    /// <summary>
    /// Each row wins level 12, which closes the campaign, at another difficulty. The second row
    /// ends with 10 + 2 = 12 points and so misses the no-upgrades achievement; the third is signed
    /// out and so sends neither score nor event.
    /// </summary>
    [Theory]
    [InlineData(0, 22, true, AchievementsData.AchievementType.FINISH_NORMAL, "Finish On Normal")]
    [InlineData(1, 10, true, AchievementsData.AchievementType.FINISH_HARD, "Finish On Hard")]
    [InlineData(2, 22, false, AchievementsData.AchievementType.FINISH_INSANE, "Finish On Insane")]
    public void Finishing_the_campaign_unlocks_its_achievements_reports_the_time_when_signed_in_and_closes_the_campaign(
        int difficulty, int pointsBefore, bool signedIn, AchievementsData.AchievementType finish, string finishEvent)
    {
        using var b = new MatchBench(signedIn: signedIn);
        Campaign(12, difficulty, pointsBefore, time: 1234.5678f);
        PlayAndEnd(b, 10f, true);
        float time = CampaignData.time;

        Assert.True(CampaignData.isCampaignFinished);
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.NameOf(finish)));
        // The win itself gives 2 points: 22 before are the 24 that prove no upgrade was needed.
        Assert.Equal(pointsBefore == 22, AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.DONT_NEED_NO_UPGRADES)));
        Assert.Equal(2 * LootBoxData.STARS_FOR_COMPLETING_CAMPAIGN, b.StarsAwarded());
        // The last win skips the usual win screen and goes on to the closing scene.
        Assert.False(b.Hud.winScreen!.ActiveSelf);
        if (signedIn)
        {
            var (score, board) = Assert.Single(b.T.Games.Scores);
            // The score is the campaign time in whole milliseconds, rounded up: 1234.5678 s would
            // be sent as 1234568.
            Assert.Equal((long)MathF.Ceiling(time * 1000f), score);
            string role = difficulty switch
            {
                0 => GameServiceConfig.LEADERBOARD_CAMPAIGN_NORMAL,
                1 => GameServiceConfig.LEADERBOARD_CAMPAIGN_HARD,
                _ => GameServiceConfig.LEADERBOARD_CAMPAIGN_INSANE,
            };
            Assert.Equal(GameServiceConfig.LeaderboardId(role), board);
            Assert.Contains(finishEvent, b.Events);
        }
        else
        {
            Assert.Empty(b.T.Games.Scores);
            Assert.DoesNotContain(finishEvent, b.Events);
        }
        Assert.Equal("EndOfGame", b.RunUntilSceneChange());
    }

    [Fact]
    public void A_won_endless_night_gives_two_points_without_a_cap_and_the_night_s_kills()
    {
        using var b = new MatchBench(Level.GAME_TYPE.ENDLESS_DEADS);
        CampaignData.upgradePoints = 99;
        CampaignData.Save();
        // The night's kills are the difference of the two counters, 30 - 18 = 12; the win message
        // shows that number first and the total of 30 below it.
        ZeredudOvezaData.zombiesKilled = 30;
        ZeredudOveza.zombiesKilledBefore = 18;
        PlayAndEnd(b, 5f, true);

        // 99 + 2 gives 101, checked again after a fresh load so that neither the award nor the
        // save cuts it down.
        Assert.Equal(101, CampaignData.upgradePoints);
        CampaignData.Load();
        Assert.Equal(101, CampaignData.upgradePoints);
        Assert.Equal(2 * LootBoxData.STARS_FOR_ENDLESS_DEADS, b.StarsAwarded());
        Assert.True(b.Hud.winScreen!.ActiveSelf);
        Assert.True(b.Win.endlessBackground!.ActiveSelf);
        Assert.True(b.GemsEndless.SceneObject.ActiveSelf);
        Assert.False(b.Gems.SceneObject.ActiveSelf);
        Assert.False(b.TimeText.SceneObject.ActiveSelf);
        Assert.True(b.Win.gemLandingPadTournament!.ActiveSelf);
        Assert.False(b.Win.gemLandingPad!.ActiveSelf);
        Assert.False(b.Title.SceneObject.ActiveSelf);
        Assert.Equal("12 " + Localization.Translate("deads_killed_this_night") + "\n30 " + Localization.Translate("deads_killed_total"),
            b.WinMessage.text);
    }

    [Fact]
    public void A_won_tournament_round_moves_the_ladder_on_and_shows_the_opponent()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        b.GivePersona(Personality.Type.ZORBEK);
        TournamentData.Load();
        TournamentData.hasStarted = true;
        // Tiers count down towards the final at 1, so winning at 3 leads to 2.
        TournamentData.tier = 3;
        TournamentData.Save();
        int pointsBefore = CampaignData.upgradePoints;
        PlayAndEnd(b, 5f, true);

        Assert.Equal(2, TournamentData.tier);
        Assert.Equal(2 * LootBoxData.STARS_FOR_TOURNAMNET, b.StarsAwarded());
        Assert.Equal(pointsBefore, CampaignData.upgradePoints);
        Assert.True(b.Hud.winScreen!.ActiveSelf);
        Assert.False(b.Title.SceneObject.ActiveSelf);
        Assert.True(b.Win.tournamentModeProfiles!.ActiveSelf);
        var shown = b.Win.tournamentModeProfiles.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        // Exactly one profile may be active, the one named after the persona given above; a second
        // active child would make the list too long.
        Assert.Equal(new[] { "zorbek" }, shown);
        Assert.Equal("Next time!", b.WinMessage.text);
    }

    [Fact]
    public void Winning_the_tournament_final_gives_the_larger_stars()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        TournamentData.Load();
        TournamentData.hasStarted = true;
        // Tier 1 is the final, so this win completes the tournament and brings its own star amount
        // in place of that for a round.
        TournamentData.tier = 1;
        TournamentData.Save();
        PlayAndEnd(b, 5f, true);
        Assert.True(TournamentData.HasWonTournament());
        Assert.Equal(2 * LootBoxData.STARS_FOR_WINNING_TOURNAMNET, b.StarsAwarded());
        // No persona was given to this bench, so there is no opponent to show.
        Assert.All(b.Win.tournamentModeProfiles!.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_campaign_loss_counts_its_time_once_even_when_restarted_and_hands_out_nothing()
    {
        using var b = new MatchBench();
        Campaign(5, points: 3, time: 100f, totalTime: 300f);
        int gemsBefore = ShopData.gems;
        PlayAndEnd(b, 20f, false);
        // 20 s of play and the 3 s before the defeat screen.
        float length = 23f;

        Assert.True(b.Defeat.ActiveSelf);
        Assert.False(b.OtherControls.ActiveSelf);
        // The precision of 0 compares whole seconds, leaving room for the clock's frame steps. The
        // total goes from 300 to about 323, while the slot's other time stays at 100 because a
        // loss does not count there.
        Assert.Equal(300f + length, CampaignData.totalTime, 0);
        float afterLoss = CampaignData.totalTime;
        Assert.Equal(100f, CampaignData.time);

        b.Game.Restart();
        // The loss has already added its time, so Restart must leave the total exactly as it was.
        Assert.Equal(afterLoss, CampaignData.totalTime);
        Assert.Equal(1f, Time.Scale);
        // The loss's time is saved, so the next match's read of the slot keeps it.
        CampaignData.Load();
        Assert.Equal(afterLoss, CampaignData.totalTime);

        Assert.Equal(0, b.StarsAwarded());
        Assert.Equal(gemsBefore, ShopData.gems);
        Assert.Equal(5, CampaignData.level);
        Assert.Equal(3, CampaignData.upgradePoints);
        b.Host.Step();
        Assert.Equal("Game", b.ActiveScene);
    }

    [Fact]
    public void Restarting_a_running_campaign_match_counts_its_time_once()
    {
        using var b = new MatchBench();
        Campaign(5, totalTime: 50f);
        b.Host.RunFor(10f);
        b.Game.Restart();
        // The first Restart adds the 10 s played, 50 + 10 = 60. A second count would bring about
        // 70.
        b.Game.Restart();
        Assert.Equal(60f, CampaignData.totalTime, 0);
    }

    [Fact]
    public void A_tournament_loss_ends_the_tournament_and_returns_to_its_menu()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        TournamentData.Load();
        TournamentData.hasStarted = true;
        TournamentData.tier = 3;
        TournamentData.Save();
        PlayAndEnd(b, 5f, false);

        Assert.False(TournamentData.hasStarted);
        Assert.True(TournamentData.shouldShowWinLoss);
        Assert.Equal(0, b.StarsAwarded());
        // No exit method is called: the delayed end of a lost round itself starts the way back.
        Assert.Equal("Tournament", b.RunUntilSceneChange());
    }

    [Fact]
    public void A_lost_endless_night_shows_its_defeat_and_closes_the_run()
    {
        using var b = new MatchBench(Level.GAME_TYPE.ENDLESS_DEADS);
        ZeredudOvezaData.currentDay = 4;
        ZeredudOvezaData.zombiesKilled = 40;
        PlayAndEnd(b, 5f, false);

        Assert.True(b.EndlessDefeat.ActiveSelf);
        Assert.Equal(0, ZeredudOvezaData.zombiesKilled);
        // The record is one more than currentDay: a run lost at 4 is stored as 5.
        Assert.Equal(5, ZeredudOvezaData.bestDaysSurvived);
        Assert.Single(b.T.Games.Scores);
        Assert.Equal(0, b.StarsAwarded());
        // The defeat is shown first, and the change to the closing scene then follows without any
        // call from the test.
        Assert.Equal("EndOfDeads", b.RunUntilSceneChange());
    }
}
