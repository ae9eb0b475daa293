/*
 * Runs the main menu scene headless and checks its start-up, its buttons and sliding panels, the
 * music switch, the Escape key and the launch arguments. A test first prepares settings, scene
 * stubs or service fakes, then opens the scene, presses buttons by name and runs frames until the
 * result can be read. The first two classes keep one MenuHost per test; the last builds its own,
 * because launch arguments are fixed when a host is made. The captured log shows which start-up
 * steps ran, how often and in what order. Restart stands for a new launch on the same settings,
 * while opening the scene again stays within one run.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Menus;

public sealed class MainMenuStartUpTests : IDisposable
{
    private readonly MenuHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_game_opens_on_the_main_menu_and_a_match_still_opens_by_name()
    {
        // The scene registered first is taken as the opening one, so the order of registration
        // matters.
        Assert.Equal(MainMenu.SCENE, t.Host.Engine.Scenes.Registered[0]);
        Assert.True(t.Host.Engine.Scenes.Exists(GameScene.NAME));
    }

    [Fact]
    public void The_start_up_runs_in_order_and_leaves_the_menu_ready()
    {
        // These three values differ from what the start-up must leave behind (1, 60 and
        // NeverSleep), so the checks below pass only if it writes them. The music setting is
        // different: it has to be obeyed and left alone.
        Time.Scale = 0f;
        Application.TargetFrameRate = -1;
        Screen.SleepTimeout = 30;
        Settings.SetInt(SoundSettingsData.MUSIC_KEY, 0);
        t.Open(MainMenu.SCENE);

        // Weapons, game service, adverts, sound switches, safe area: in the start-up's order.
        int[] order =
        {
            t.IndexOf("Init weapons and armor sprites"), t.IndexOf("Init game service"), t.IndexOf("Attempt to init ads"),
            t.IndexOf("Sound: music off"), t.IndexOf("Safe area: "),
        };
        // IndexOf gives -1 for a line that was never logged, and a leading -1 would still count as
        // sorted. Missing steps are therefore ruled out before the order is compared.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i).ToArray(), order);
        Assert.Contains(t.Logs.Lines, l => l.Message == "Safe area: Rect(0, 0, 1280, 720) 1280 720");

        var menu = MenuHost.Find<MainMenu>();
        // Both panels are active at the same time. Which one is on screen depends on their
        // animators, not on these switches.
        Assert.True(menu.mainMenu!.ActiveSelf && menu.playMenu!.ActiveSelf);
        Assert.False(menu.areYouSureForTournamentMenu!.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.False(menu.musicToggle!.isOn);
        Assert.Equal(0f, AudioSystem.Current.Mixer.GetGain("Music"));
        Assert.NotNull(AnalyticsVarnak.instance);
        Assert.NotNull(SoundManager.instance);
        Assert.NotNull(GameServiceManager.instance);
        Assert.NotNull(AdvertisementManager.instance);
        Assert.Same(CloudSaveManager.instance, menu.cloudSaveManager);
        Assert.False(AdvertisementManager.IsReady(AdvertisementManager.defaultRewardedAdID));
        // The fallback is 1, so reading 0 proves that the stored value is still there after the
        // start-up.
        Assert.Equal(0, Settings.GetInt(SoundSettingsData.MUSIC_KEY, 1));
    }

    [Fact]
    public void Two_starts_make_one_of_each_service_and_run_the_every_time_steps_twice()
    {
        t.Open(MainMenu.SCENE);
        // Passing through another scene leaves the main menu and enters it again without a
        // Restart, so whatever is kept for the whole run is still in place at the second opening.
        t.Open(CampaignMenuScene.NAME);
        // Both values are disturbed here, so that finding 1 and 60 afterwards proves that the
        // second opening sets them again.
        Time.Scale = 0.5f;
        Application.TargetFrameRate = 30;
        t.Open(MainMenu.SCENE);

        Assert.Single(SceneObject.FindAll<LoadingScreen>(true));
        Assert.Single(SceneObject.FindAll<GameServiceManager>(true));
        Assert.Single(SceneObject.FindAll<AdvertisementManager>(true));
        Assert.Single(SceneObject.FindAll<CloudSaveManager>(true));
        Assert.Single(SceneObject.FindAll<SoundManager>(true));
        Assert.Single(SceneObject.FindAll<AnalyticsVarnak>(true));
        Assert.Single(SceneObject.FindAll<MenuMusic>(true));
        // The counts separate two kinds of step: sprites and attribution run once in a run, while
        // safe area, game service and adverts run at each opening of the menu.
        Assert.Equal(1, t.Count("Init weapons and armor sprites"));
        Assert.Equal(1, t.Count("Init attribution"));
        Assert.Equal(2, t.Logs.Lines.Count(l => l.Message.StartsWith("Safe area: ", StringComparison.Ordinal)));
        Assert.Equal(2, t.Count("Init game service"));
        Assert.Equal(2, t.Count("Attempt to init ads"));
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(60, Application.TargetFrameRate);
        // The first start moves the mixer at once, the later ones over half a second.
        Assert.Contains(t.Logs.Lines, l => l.Message.StartsWith("Sound: ", StringComparison.Ordinal) && l.Message.EndsWith("over 0 s."));
        Assert.Contains(t.Logs.Lines, l => l.Message.StartsWith("Sound: ", StringComparison.Ordinal) && l.Message.EndsWith("over 0.5 s."));
    }

    /// <summary>
    /// With null the counter is never written, as for a new player. The values 2 and 3 lie on
    /// either side of the limit for the chest.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_first_start_gives_a_long_time_player_one_chest_and_never_again(int? timesOpened, bool chest)
    {
        if (timesOpened is int n) Settings.SetInt(MainMenu.TIMES_OPENED_KEY, n);
        t.Open(MainMenu.SCENE);
        // The flag is set in all three cases, with or without a chest. A player who came with 2
        // openings is therefore settled too, and gets nothing later although the counter is raised
        // to 9 below.
        Assert.Equal(1, Settings.GetInt(MainMenu.FREE_CHEST_KEY, 0));
        Assert.Equal(chest ? 1 : 0, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal(chest ? 1 : 0, t.Count("Give longer term users a free chest"));

        // Later starts, however often the game has been opened by then, give nothing more.
        Settings.SetInt(MainMenu.TIMES_OPENED_KEY, 9);
        // Restart forgets the state of the run but keeps the settings, so the stored flag is what
        // has to hold back a second chest.
        t.Restart();
        t.Open(MainMenu.SCENE);
        Assert.Equal(chest ? 1 : 0, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
    }

    [Fact]
    public void The_version_shows_v_and_the_build_version_once_the_analytics_object_exists()
    {
        t.Open(MainMenu.SCENE);
        var version = MenuHost.Find<VersionDisplay>().GetComponentInChildren<Text>(true)!;
        Assert.Equal("v " + Application.Version, version.text);
        // Demands digits after the v, as in "v 1.2". The comparison above would also pass with a
        // blank version, since both sides would be blank.
        Assert.Matches(@"^v \d+(\.\d+)*", version.text);

        // Without the analytics object the version takes itself away.
        SceneObject.DestroyImmediate(AnalyticsVarnak.instance!.SceneObject);
        var lone = new SceneObject("LoneVersion");
        new SceneObject("Text", lone).AddComponent<Text>();
        lone.AddComponent<VersionDisplay>();
        t.Host.Step();
        Assert.False(lone.Exists);
    }

    [Fact]
    public void The_cover_shows_on_the_first_main_menu_of_a_run_for_two_seconds_and_hides_its_list()
    {
        t.Open(MainMenu.SCENE);
        var cover = MenuHost.Find<Preloader>();
        // The two runs bracket the two seconds: after 1.9 the cover must still exist, and after
        // 2.1 in total it must be gone.
        t.Host.RunFor(1.9f);
        Assert.True(cover.Exists);
        t.Host.RunFor(0.2f);
        Assert.False(cover.Exists);
        t.Open(MainMenu.SCENE);
        Assert.Null(SceneObject.FindFirst<Preloader>(true));

        // A loader built by hand, away from the main menu, tests the list alone: its entries must
        // be off after one frame.
        var hidden = new SceneObject("Hidden");
        var loader = new SceneObject("Loader").AddComponent<Preloader>();
        loader.stuffToSetInactive.Add(hidden);
        t.Host.Step();
        Assert.False(hidden.ActiveSelf);
    }
}

public sealed class MainMenuButtonTests : IDisposable
{
    private readonly MenuHost t = new();

    public MainMenuButtonTests() => t.Host.RunFor(0.1f);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Every button of the two panels: the settings it meets, the scenes this build has besides its own, and where
    /// it leads — a scene, or the notice with its text term, or the tournament's confirmation ("confirm").
    /// </summary>
    public static TheoryData<string, string, string, string> Buttons => new()
    {
        { "Guide", "", "", GameGuide.SCENE },
        { "Achievements", "", "", AchievementsMenu.SCENE },
        { "Credits", "", "", Credits.SCENE },
        { "Tournament", "", "Tournament", "confirm" },
        { "Tournament", MainMenu.SEEN_TUTORIAL_KEY, "", "notice:" + MainMenu.TOURNAMENT_MISSING_TERM },
        { "Tournament", MainMenu.SEEN_TUTORIAL_KEY, "Tournament", "Tournament" },
        { "Leaderboards", "", "", "notice:" + MainMenu.NOT_SIGNED_IN_TERM },
        { "Store", "", "", "notice:" + NotInGameYetNotice.STORE_TERM },
        { "Gems", "", "", "notice:" + MainMenu.GEMS_MISSING_TERM },
        { "Skins", "", "", "notice:" + MainMenu.SKINS_MISSING_TERM },
        { "Chests", "", "", "notice:" + MainMenu.CHESTS_MISSING_TERM },
        { "Store", "", "Shop", "Shop" },
        { "Chests", "", "Shop", "Shop" },
        { "Campaign", "", "", CampaignMenuScene.NAME },
        { "Endless", "", "", "notice:" + PlayMenu.ENDLESS_MISSING_TERM },
        { "Endless", "", "ZeredudOvezaIntro", "ZeredudOvezaIntro" },
        { "Endless", PlayMenu.SEEN_ENDLESS_INTRO_KEY, "ZeredudOvezaIntro ZeredudOvezaPlay", "ZeredudOvezaPlay" },
        { "TournamentCard", "", "Tournament", "confirm" },
        { "TournamentCard", MainMenu.SEEN_TUTORIAL_KEY, "", "notice:" + MainMenu.TOURNAMENT_MISSING_TERM },
        { "TournamentCard", MainMenu.SEEN_TUTORIAL_KEY, "Tournament", "Tournament" },
    };

    /// <summary>
    /// The Tournament rows show how flag and scenes combine. Without the tutorial flag the button
    /// asks for confirmation; with the flag but no scene it shows a notice; with both it opens the
    /// scene. Endless works in a similar way, its flag leading past the intro scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void Every_button_opens_its_scene_or_says_what_is_missing(string button, string flag, string scenes, string expected)
    {
        if (flag.Length > 0) Settings.SetInt(flag, 1);
        // Names are separated by spaces, so "ZeredudOvezaIntro ZeredudOvezaPlay" registers two
        // stubs. Flag and stubs are in place before the menu opens.
        foreach (var scene in scenes.Split(' ', StringSplitOptions.RemoveEmptyEntries)) t.Stub(scene);
        t.Open(MainMenu.SCENE);
        // Kept from before the press, so that the notice branch can check that this same music
        // object is still there.
        var music = MenuMusic.Current;

        MenuHost.Press(button);
        if (expected == "confirm")
        {
            // A second of frames gives a scene change started by mistake the time to show, so that
            // still being on the main menu means something.
            t.Host.RunFor(1f);
            Assert.True(MenuHost.Find<MainMenu>().areYouSureForTournamentMenu!.ActiveSelf, "no confirmation");
            Assert.Equal(MainMenu.SCENE, MenuHost.Active);
        }
        else if (expected.StartsWith("notice:", StringComparison.Ordinal))
        {
            t.Host.RunFor(1f);
            // Cuts off the seven characters of "notice:" and translates the term that remains.
            Assert.Equal(Localization.Translate(expected["notice:".Length..]), MenuHost.NoticeText);
            Assert.Equal(MainMenu.SCENE, MenuHost.Active);
            Assert.True(music != null && music.Exists, "the music stopped for a notice");
        }
        else
        {
            Assert.True(t.WaitFor(expected), $"{button} led to {MenuHost.Active}, not {expected}");
            Assert.Equal(MainMenu.SCENE, LoadingScreen.previousLevel);
            // The store and the modes outside the menus have music of their own.
            if (expected is "Shop" or "Tournament" or "ZeredudOvezaIntro" or "ZeredudOvezaPlay") Assert.Null(MenuMusic.Current);
        }
    }

    [Theory]
    [InlineData("Campaign", "Play Button Classic")]
    [InlineData("Endless", "Play Button Zeredud Oveza")]
    [InlineData("TournamentCard", "Play Button Tournament")]
    public void The_play_panel_reports_which_mode_was_chosen(string button, string analyticsEvent)
    {
        t.Open(MainMenu.SCENE);
        MenuHost.Press(button);
        // The whole list is compared, so a second event, or one sent while the scene opened, fails
        // as well. No scene is stubbed here, so Endless reports its event although it only leads
        // to a notice.
        Assert.Equal(new[] { analyticsEvent }, t.Analytics.Names.ToArray());
    }

    [Fact]
    public void Play_and_back_slide_the_two_panels()
    {
        t.Open(MainMenu.SCENE);
        var menu = MenuHost.Find<MainMenu>();
        MenuHost.Press("Play");
        t.Host.RunFor(0.5f);
        Assert.Equal(MainMenu.TRIGGER_IN, menu.playMenuAnimator!.CurrentStateName);
        Assert.Equal(MainMenu.TRIGGER_OUT, menu.mainMenuAnimator!.CurrentStateName);
        // A panel counts as on screen when the centre of one of its buttons lies within the screen
        // width of 1280. Campaign stands for the play panel and Guide for the main one.
        Assert.True(MenuHost.ButtonNamed("Campaign").SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center.X is > 0 and < 1280);
        Assert.False(MenuHost.ButtonNamed("Guide").SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center.X is > 0 and < 1280);

        MenuHost.Press("Back");
        t.Host.RunFor(0.5f);
        Assert.Equal(MainMenu.TRIGGER_OUT, menu.playMenuAnimator.CurrentStateName);
        Assert.Equal(MainMenu.TRIGGER_IN, menu.mainMenuAnimator.CurrentStateName);
        Assert.True(MenuHost.ButtonNamed("Guide").SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center.X is > 0 and < 1280);
        Assert.Equal(MainMenu.SCENE, MenuHost.Active);
    }

    [Fact]
    public void The_tournament_confirmation_goes_on_to_the_tournament_or_stays()
    {
        t.Open(MainMenu.SCENE);
        var confirm = MenuHost.Find<MainMenu>().areYouSureForTournamentMenu!;
        // The tutorial flag is not set here, so the button asks first instead of going on
        // directly.
        MenuHost.Press("Tournament");
        MenuHost.Press("Cancel");
        Assert.False(confirm.ActiveSelf);

        MenuHost.Press("Tournament");
        MenuHost.Press("Continue");
        Assert.False(confirm.ActiveSelf);
        // Continue closes the confirmation even when there is no scene to go to, and the notice
        // takes its place.
        Assert.Equal(Localization.Translate(MainMenu.TOURNAMENT_MISSING_TERM), MenuHost.NoticeText);
        // The scene is registered only now, so the presses that just ended in a notice must lead
        // to the tournament.
        t.Stub(MainMenu.TOURNAMENT_SCENE);
        MenuHost.Press("Tournament");
        MenuHost.Press("Continue");
        Assert.True(t.WaitFor(MainMenu.TOURNAMENT_SCENE));
    }

    [Fact]
    public void Signed_in_the_leaderboards_button_opens_the_game_service_screen()
    {
        // Set before the scene opens. Signed out, the same button ends in the notice for
        // NOT_SIGNED_IN_TERM, as the button table shows.
        t.Games.SignedIn = true;
        t.Open(MainMenu.SCENE);
        MenuHost.Press("Leaderboards");
        Assert.Equal(1, t.Games.LeaderboardScreensShown);
        Assert.Null(MenuHost.NoticeText);
    }

    [Fact]
    public void The_music_switch_is_stored_moves_the_mixer_and_holds_at_the_next_start()
    {
        t.Open(MainMenu.SCENE);
        var toggle = MenuHost.Find<MainMenu>().musicToggle!;
        Assert.True(toggle.isOn);
        toggle.Press();
        // Mixer moves can take time, half a second in a repeated start-up, so a full second passes
        // before the gain is read.
        t.Host.RunFor(1f);
        Assert.Equal(0, Settings.GetInt(SoundSettingsData.MUSIC_KEY, 1));
        Assert.Equal(0f, AudioSystem.Current.Mixer.GetGain("Music"));
        // The switch may silence the music group only; interface sounds must stay audible.
        Assert.True(AudioSystem.Current.Mixer.GetGain("UI") > 0f);

        t.Restart();
        t.Open(MainMenu.SCENE);
        // The switch has to show the stored choice, or it would claim that music is on while the
        // mixer holds it at 0.
        Assert.False(MenuHost.Find<MainMenu>().musicToggle!.isOn);
        Assert.Equal(0f, AudioSystem.Current.Mixer.GetGain("Music"));
    }

    [Fact]
    public void Escape_closes_what_is_open_first_then_reloads_the_main_menu()
    {
        t.Open(MainMenu.SCENE);
        MenuHost.Press("Store");
        t.Tap(Key.Escape);
        Assert.False(NotInGameYetNotice.IsShowing);
        MenuHost.Press("Tournament");
        t.Tap(Key.Escape);
        Assert.False(MenuHost.Find<MainMenu>().areYouSureForTournamentMenu!.ActiveSelf);
        MenuHost.Press("Language");
        var languages = MenuHost.Find<LanguageSelectMenu>();
        Assert.True(languages.IsShown);
        t.Tap(Key.Escape);
        Assert.False(languages.IsShown);
        // Thirty frames leave room for a load started by one of the three taps to become visible.
        // The loading screen being off shows that each tap closed something and did no more.
        t.Host.Step(30);
        Assert.False(LoadingScreen.instance!.SceneObject.ActiveSelf);

        // The active scene has the same name before and after a reload, so the old menu object is
        // kept: the reload is complete once that object no longer exists.
        var first = MenuHost.Find<MainMenu>();
        t.Tap(Key.Escape);
        Assert.True(LoadingScreen.instance.SceneObject.ActiveSelf);
        Assert.True(t.Host.RunUntil(() => !first.Exists && MenuHost.Active == MainMenu.SCENE, 120));
        Assert.Equal(MainMenu.SCENE, LoadingScreen.previousLevel);
    }
}

/// <summary>Runs of the main menu with launch arguments of their own.</summary>
public sealed class MainMenuLaunchTests
{
    [Fact]
    public void The_start_up_switches_the_log_off_unless_the_run_asked_for_it()
    {
        // This host has a block of its own so that it is disposed before the second one is made.
        // The log switch is static, and Dispose turns it on again.
        using (var quiet = new MenuHost(verbose: false))
        {
            quiet.Open(MainMenu.SCENE);
            Assert.False(Log.Enabled);
            Assert.DoesNotContain(quiet.Logs.Lines, l => l.Message.StartsWith("Safe area", StringComparison.Ordinal));
            // Switching the log off silences ordinary lines, but an error must still reach the
            // capture.
            Log.Error("still written");
            Assert.Contains(quiet.Logs.Lines, l => l.Message == "still written");
        }
        // A new run starts with the log on again.
        Assert.True(Log.Enabled);
        // With verbose off, the developer switch alone has to keep the log on.
        using var developer = new MenuHost(verbose: false, developer: true);
        developer.Open(MainMenu.SCENE);
        Assert.True(Log.Enabled);
    }

    [Fact]
    public void With_the_developer_switch_escape_opens_the_developer_scene_once_the_build_has_one()
    {
        using var dev = new MenuHost(developer: true);
        dev.Open(MainMenu.SCENE);
        var first = MenuHost.Find<MainMenu>();
        dev.Tap(Key.Escape);
        // As long as the developer scene is not registered, the switch makes no difference and
        // Escape reloads the main menu as usual.
        Assert.True(dev.Host.RunUntil(() => !first.Exists && MenuHost.Active == MainMenu.SCENE, 120));

        dev.Stub(MainMenu.DEBUG_SCENE);
        dev.Open(MainMenu.SCENE);
        dev.Tap(Key.Escape);
        // Checked without waiting: this scene is active as soon as the tap is over, whereas the
        // reload above needs further frames.
        Assert.Equal(MainMenu.DEBUG_SCENE, MenuHost.Active);
    }
}
