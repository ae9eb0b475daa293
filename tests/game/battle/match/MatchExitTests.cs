/*
 * Checks the ways out of a match: quitting, continuing after a win, saving an endless night, the
 * main menu, restarting and the store laid over the match. The tests put the static campaign or
 * tournament data and the Game's fields into the wanted state, call one exit method, then let the
 * bench run until the scene changes. The order matters: the state is set after the bench is built
 * and before the exit method reads it.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

public sealed class MatchExitTests
{
    [Theory]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, true, false, 2, "Armory")]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, true, false, 0, "Map")]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, true, true, 2, "Map")]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, false, false, 2, "Map")]
    [InlineData(Level.GAME_TYPE.TOURNAMENT, true, false, 0, "Tournament")]
    [InlineData(Level.GAME_TYPE.TOURNAMENT, false, false, 0, "Tournament")]
    [InlineData(Level.GAME_TYPE.ENDLESS_DEADS, true, false, 0, "Armory")]
    [InlineData(Level.GAME_TYPE.ENDLESS_DEADS, false, false, 0, "EndOfDeads")]
    public void Quit_leads_by_mode_and_result(Level.GAME_TYPE mode, bool won, bool campaignFinished, int points, string scene)
    {
        using var b = new MatchBench(mode);
        CampaignData.isCampaignFinished = campaignFinished;
        CampaignData.upgradePoints = points;
        // The result is written straight into the fields instead of calling Win, which would hand
        // out rewards: a campaign win adds 2 upgrade points, so the row with 0 points, which must
        // lead to the map, would no longer have 0.
        b.Game.winningTeam = won ? b.Friendly : b.Enemy;
        b.Game.hasEnded = true;

        b.Game.Quit();
        // Time stands still from the call to Quit until the new scene is there, and must run again
        // by then, or the next scene would start frozen.
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(scene, b.RunUntilSceneChange());
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Quitting_a_tournament_round_that_was_not_won_gives_the_tournament_up()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        TournamentData.Load();
        TournamentData.hasStarted = true;
        TournamentData.Save();
        // No winner has been set here, so leaving in the middle of a round counts as not having
        // won it.
        b.Game.Quit();
        Assert.False(TournamentData.hasStarted);
    }

    [Fact]
    public void Quit_stops_the_music_and_every_sound_of_the_match()
    {
        using var b = new MatchBench();
        var music = b.Game.SceneObject.AddComponent<AudioSource>();
        b.Game.backgroundMusic = music;
        var effect = new SceneObject("Effect").AddComponent<AudioSource>();
        effect.Clip = AudioClip.Get("Sounds/ImpactStone_1");
        effect.Play();
        // Proves the effect is really sounding first; otherwise its silence after Quit would prove
        // nothing.
        Assert.True(effect.IsPlaying);

        // The sound manager's voices live across scenes; they stop too.
        SoundManager.Init();
        b.Host.Step(1);
        SoundManager.PlayRandomSound("Error", Vector3.Zero);
        var voices = new List<AudioSource>();
        AudioSystem.Current.GetSources(voices);
        // Makes sure a voice from another scene is playing, so that the check after Quit covers
        // more than the match's own sources.
        Assert.Contains(voices, v => v.IsPlaying && v.SceneObject.Scene != b.Game.SceneObject.Scene);

        b.Game.Quit();
        Assert.False(music.Enabled);
        Assert.False(effect.IsPlaying);
        voices.Clear();
        AudioSystem.Current.GetSources(voices);
        // An empty list would satisfy the next assertion without showing anything, so there must
        // still be sources to look at.
        Assert.NotEmpty(voices);
        Assert.DoesNotContain(voices, v => v.IsPlaying);
    }

    [Theory]
    [InlineData(2, new[] { UnitUnlocked.UnitType.ARCHER, UnitUnlocked.UnitType.CASTLE_ARCHER })]
    [InlineData(4, new[] { UnitUnlocked.UnitType.ZURAROZUVU })]
    [InlineData(5, new[] { UnitUnlocked.UnitType.ZEZOROVU })]
    [InlineData(7, new[] { UnitUnlocked.UnitType.REVIVURI })]
    [InlineData(10, new[] { UnitUnlocked.UnitType.GIANT })]
    public void Continuing_at_a_level_that_unlocks_units_shows_them(int level, UnitUnlocked.UnitType[] units)
    {
        using var b = new MatchBench();
        CampaignData.level = level;
        // Shown by hand, as no match was won here; the method then has to hide it in favour of the
        // unlock menu.
        b.Hud.winScreen!.SetActive(true);

        b.Game.ShowUnlockOrQuit();

        // The comparison includes order and count: at level 2 the archer comes first and the
        // castle archer second, with nothing left over.
        Assert.Equal(units, UnitUnlocked.unitsToUnlock.ToArray());
        Assert.True(b.UnitUnlockedMenu.ActiveSelf);
        Assert.False(b.Hud.winScreen.ActiveSelf);
        // Thirty frames without a scene change show that the unlock menu holds the player in the
        // match instead of quitting behind it.
        b.Host.Step(30);
        Assert.Equal("Test", b.ActiveScene);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(12)]
    public void Continuing_at_any_other_level_leaves_the_match(int level)
    {
        using var b = new MatchBench();
        CampaignData.level = level;
        b.Game.winningTeam = b.Friendly;
        b.Game.ShowUnlockOrQuit();
        Assert.Empty(UnitUnlocked.unitsToUnlock);
        Assert.False(b.UnitUnlockedMenu.ActiveSelf);
        Assert.NotEqual("Test", b.RunUntilSceneChange());
    }

    /// <summary>
    /// The two rows lie one second either side of the 30 s limit. At 29 s the scene changes and the
    /// notice stays hidden; at 31 s the notice appears and the match stays.
    /// </summary>
    [Theory]
    [InlineData(29f, true)]
    [InlineData(31f, false)]
    public void Saving_and_quitting_an_endless_night_works_only_in_its_first_half_minute(float seconds, bool leaves)
    {
        using var b = new MatchBench(Level.GAME_TYPE.ENDLESS_DEADS);
        var notice = new SceneObject("CanNotSaveAndQuit");
        notice.SetActive(false);
        b.Game.zeredudOvezaCanNotSaveAndQuit = notice;
        b.Host.RunFor(seconds);

        b.Game.SaveAndQuitForZeredudOveza();

        Assert.Equal(!leaves, notice.ActiveSelf);
        b.Host.RunFor(1f);
        Assert.Equal(leaves ? "ZeredudOvezaPlay" : "Test", b.ActiveScene);
    }

    [Fact]
    public void The_main_menu_button_goes_through_the_loading_screen()
    {
        using var b = new MatchBench();
        b.Game.MainMenu();
        Assert.True(LoadingScreen.instance!.SceneObject.ActiveSelf);
        Assert.Equal("MainMenu", b.RunUntilSceneChange());
    }

    [Fact]
    public void Restarting_a_tournament_round_gives_the_tournament_up()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        TournamentData.Load();
        TournamentData.hasStarted = true;
        TournamentData.Save();
        // Time is stopped beforehand, as it is after a match has ended, so the later check shows
        // that Restart itself sets it going again.
        Time.Scale = 0f;
        b.Game.Restart();
        Assert.Equal(1f, Time.Scale);
        Assert.False(TournamentData.hasStarted);
        Assert.Equal("Tournament", b.RunUntilSceneChange());
    }

    [Fact]
    public void The_store_opens_once_over_the_match_and_closing_it_restarts_time_and_touch()
    {
        using var b = new MatchBench();
        var input = new SceneObject("Input", b.Hud.SceneObject).AddComponent<UserInterface>();
        // Supplies a small store template of one root and one child, enough for the root named
        // "Shop" to be counted in the scene.
        using var content = new TestContent((Game.SHOP_TEMPLATE, "{ \"name\": \"Shop\", \"children\": [ { \"name\": \"ShopWindow\" } ] }"));

        b.Game.OpenShop();
        // The second call must change nothing. A second store would give two roots named "Shop"
        // and fail the Single check below.
        b.Game.OpenShop();
        Assert.Equal(0f, Time.Scale);
        Assert.True(LoadingScreen.isManualMode);
        b.Host.Step(3);
        Assert.Single(b.Host.Engine.Scenes.Active.Roots, r => r.Name == "Shop");
        Assert.False(input.Enabled);

        b.Game.CloseShop();
        Assert.False(b.Game.isShowingShop);
        Assert.Equal(1f, Time.Scale);
        Assert.True(input.Enabled);
    }

    [Fact]
    public void Without_a_store_template_the_match_goes_on()
    {
        using var b = new MatchBench();
        b.Game.OpenShop();
        b.Host.Step(3);
        // With no template supplied, a failed opening must leave nothing behind: the flag, the
        // time scale and the loading screen's manual mode are all back to normal, or the match
        // would hang behind a store that never came.
        Assert.False(b.Game.isShowingShop);
        Assert.Equal(1f, Time.Scale);
        Assert.False(LoadingScreen.isManualMode);
        Assert.True(b.Logs.Contains("The store template"));
    }
}
