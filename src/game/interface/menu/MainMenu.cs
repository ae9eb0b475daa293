using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The main menu ("MainMenu"), the hub of the game and the place where the run-wide services come to life.
/// Each time the scene starts it runs the start-up below: the services make themselves once per run (asset
/// sprites, loading overlay, store data, game service, adverts, sound manager, cloud save, analytics), the
/// rest happens on every start (log switch, panels, screen kept awake, frame rate, time scale, sound
/// switches, the once-ever free chest, the safe area). Two panels slide over each other: the main panel and
/// the play panel (<see cref="PlayMenu"/>); their buttons leave for the other scenes through the loading
/// overlay, and a scene this build does not have yet shows the "not in this game yet" notice instead.
/// </summary>
public sealed class MainMenu : Component
{
    public const string SCENE = "MainMenu";
    public const string TRIGGER_IN = "AnimateIn";
    public const string TRIGGER_OUT = "AnimateOut";

    public const string CAMPAIGN_SCENE = "CampaignMenu";
    public const string TOURNAMENT_SCENE = "Tournament";
    public const string GUIDE_SCENE = "GameGuide";
    public const string ACHIEVEMENTS_SCENE = "Achievements";
    public const string CREDITS_SCENE = "Credits";
    public const string SHOP_SCENE = "Shop";
    public const string DEBUG_SCENE = "Debug";

    public const string FREE_CHEST_KEY = "HasAttemptedToGiveLongTermUserFreeChest";
    public const string TIMES_OPENED_KEY = "NumberTimesOpenedApp";
    public const string SEEN_TUTORIAL_KEY = "hasSeenTheTutorial";
    public const int TARGET_FRAME_RATE = 60;
    public const float RATE_PROMPT_DELAY = 1f;

    public const string TOURNAMENT_MISSING_TERM = "notice_tournament_missing";
    public const string GEMS_MISSING_TERM = "notice_gems_missing";
    public const string SKINS_MISSING_TERM = "notice_skins_missing";
    public const string CHESTS_MISSING_TERM = "notice_chests_missing";
    public const string NOT_SIGNED_IN_TERM = "notice_not_signed_in";

    /// <summary>The launch argument of --verbose: the log stays on after the start-up.</summary>
    public const string VERBOSE_ARGUMENT = "verbose";

    public Toggle? musicToggle;
    /// <summary>The rating prompt's object; the rating prompt itself comes with the platform services (none yet).</summary>
    public SceneObject? rateMenu;
    public LanguageSelectMenu? languageSelectMenu;
    public SceneObject? areYouSureForTournamentMenu;
    public Animator? playMenuAnimator;
    public Animator? mainMenuAnimator;
    public SceneObject? mainMenu;
    public SceneObject? playMenu;
    [RuntimeOnly] public CloudSaveManager? cloudSaveManager;

    /// <summary>The game's audio mixer, with the four snapshots the sound switches select.</summary>
    public static AudioMixer audioMixer => AudioSystem.Current.Mixer;

    /// <summary>Set once the sound switches have reached the mixer in this run (the first start moves it at once).</summary>
    private static bool mixerSet;

    // Starts before the other components of the scene, so that their sounds find the sound manager.
    public override int ExecutionOrder => -900;

    internal static void ResetForNewRun() => mixerSet = false;

    /// <summary>Before anything starts: the language menu builds its cards (and hides itself again).</summary>
    protected override void OnCreate() => languageSelectMenu?.SceneObject.SetActive(true);

    protected override void OnStart()
    {
        // 1. The diagnostic log goes quiet, unless the run asked for it (--verbose, or the developer switch).
        Log.Enabled = DeveloperSwitch.IsOn || Engine.Current.LaunchArguments.ContainsKey(VERBOSE_ARGUMENT);
        // 2.
        mainMenu?.SetActive(true);
        playMenu?.SetActive(true);
        // 3, 4: once per run.
        AssetCache.InitWeaponsAndArmorSprites();
        LoadingScreen.Init();
        // 5.
        Screen.SleepTimeout = Screen.NeverSleep;
        // 6 to 10: once per run.
        ShopData.Load();
        GameServiceManager.Init();
        AdvertisementManager.Init();
        SoundManager.Init();
        cloudSaveManager = CloudSaveManager.instance;
        // 11 to 14.
        areYouSureForTournamentMenu?.SetActive(false);
        rateMenu?.SetActive(false);
        Invoke(nameof(InvokeRateDelayed), RATE_PROMPT_DELAY);
        Application.TargetFrameRate = TARGET_FRAME_RATE;
        Time.Scale = 1f;
        // 15: once per run.
        if (AnalyticsVarnak.instance == null || !AnalyticsVarnak.instance.Exists) AnalyticsVarnak.CreateIfMissing();
        AttributionController.PlaceInActiveScene();
        // 16, 17. The first time in a run the mixer moves at once, so that nothing is heard against the switches.
        SoundSettingsData.ApplyToMixer(audioMixer, mixerSet ? SoundSettingsData.SNAPSHOT_TRANSITION : 0f);
        mixerSet = true;
        musicToggle?.SetIsOnWithoutNotify(SoundSettingsData.IsMusicEnabled);
        // 18: once ever.
        GiveLongTermUserFreeChest();
        // 19.
        var safe = Screen.SafeArea;
        Log.Info("Safe area: " + safe + " " + Screen.Width + " " + Screen.Height);
    }

    /// <summary>
    /// The first start of this version: the flag is written at once, and a player who had opened the game more
    /// than twice before gets one basic chest, without its animation. Never again after that.
    /// </summary>
    public static void GiveLongTermUserFreeChest()
    {
        if (Settings.HasKey(FREE_CHEST_KEY)) return;
        Settings.SetInt(FREE_CHEST_KEY, 1);
        if (Settings.GetInt(TIMES_OPENED_KEY, 0) > 2)
        {
            ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1, false);
            Log.Info("Give longer term users a free chest");
        }
        Settings.Save();
    }

    /// <summary>The rating prompt's first look of the run; the prompt is not in this build, so there is none to ask.</summary>
    public void InvokeRateDelayed()
    {
        if (rateMenu == null) return;
        rateMenu.SetActive(true);
    }

    // ---- the main panel's buttons ----

    public void PlayButton() => Load(CAMPAIGN_SCENE);

    /// <summary>The tournament, or its confirmation while the tutorial has not been seen.</summary>
    public void PlayTournamentButton()
    {
        if (Settings.GetInt(SEEN_TUTORIAL_KEY, 0) == 1) LoadOrNotify(TOURNAMENT_SCENE, TOURNAMENT_MISSING_TERM, false);
        else areYouSureForTournamentMenu?.SetActive(true);
    }

    public void EncylopediaButton() => Load(GUIDE_SCENE);

    public void AchievementsButton() => Load(ACHIEVEMENTS_SCENE);

    /// <summary>The game service's leaderboards; without a signed-in game service the player is told so.</summary>
    public void LeaderboardsButton()
    {
        if (!GameServiceManager.ShowLeaderboards()) NotInGameYetNotice.Notify(NOT_SIGNED_IN_TERM);
    }

    /// <summary>Play: the play panel slides in, the main panel out.</summary>
    public void PlayMenuButton()
    {
        playMenuAnimator?.SetTrigger(TRIGGER_IN);
        mainMenuAnimator?.SetTrigger(TRIGGER_OUT);
    }

    /// <summary>Back from the play panel: the main panel slides in again.</summary>
    public void MainMenuButton()
    {
        playMenuAnimator?.SetTrigger(TRIGGER_OUT);
        mainMenuAnimator?.SetTrigger(TRIGGER_IN);
    }

    public void StoreButton() => LoadOrNotify(SHOP_SCENE, NotInGameYetNotice.STORE_TERM, true);

    public void GemsMenuButton() => LoadOrNotify(SHOP_SCENE, GEMS_MISSING_TERM, true);

    public void SkinButton() => LoadOrNotify(SHOP_SCENE, SKINS_MISSING_TERM, true);

    public void OpenChestMenu() => LoadOrNotify(SHOP_SCENE, CHESTS_MISSING_TERM, true);

    public void CreditsButton() => Load(CREDITS_SCENE);

    /// <summary>The music switch: stored at once, and the mixer moves to the switches' snapshot.</summary>
    public void MusicToggle()
    {
        if (musicToggle == null) return;
        SoundSettingsData.SetMusicEnabled(musicToggle.isOn);
        SoundSettingsData.ApplyToMixer(audioMixer, SoundSettingsData.SNAPSHOT_TRANSITION);
    }

    private void Load(string scene) => StartRoutine(LoadingScreen.LoadLevel(scene, true, Game.LOADING_TIME));

    /// <summary>
    /// Leaves for a scene this build may not have yet: with the scene, the menu music stops first when asked
    /// (the store plays its own) and the scene loads; without it the notice says so and the music plays on.
    /// </summary>
    internal bool LoadOrNotify(string scene, string term, bool stopMenuMusic) => LoadOrNotify(this, scene, term, stopMenuMusic);

    internal static bool LoadOrNotify(Component caller, string scene, string term, bool stopMenuMusic)
    {
        if (stopMenuMusic && Engine.Current.Scenes.Exists(scene)) DestroyMenuMusic();
        return NotInGameYetNotice.LoadSceneOrNotify(caller, scene, term, true);
    }

    /// <summary>Stops the menu music at once, when one plays.</summary>
    internal static void DestroyMenuMusic()
    {
        if (MenuMusic.Current is { } music) SceneObject.DestroyImmediate(music.SceneObject);
    }
}

/// <summary>
/// The play panel: the campaign, the endless mode and the tournament, and back. While it is active (in the main
/// menu always, after start-up) the back key closes what is open over the menu, or else reloads the main menu;
/// with the developer switch it opens the developer scene instead, once the build has one.
/// </summary>
public sealed class PlayMenu : Component
{
    public const string ENDLESS_PLAY_SCENE = "ZeredudOvezaPlay";
    public const string ENDLESS_INTRO_SCENE = "ZeredudOvezaIntro";
    public const string SEEN_ENDLESS_INTRO_KEY = "hasSeenZeredudOvezaIntroBefore";
    public const string ENDLESS_MISSING_TERM = "notice_endless_missing";

    public SceneObject? areYouSureForTournamentMenu;
    public LanguageSelectMenu? languageSelectMenu;

    // Before the language menu, so that one press of the back key closes that menu and no more.
    public override int ExecutionOrder => -10;

    protected override void OnStart() => areYouSureForTournamentMenu?.SetActive(false);

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (NotInGameYetNotice.IsShowing) NotInGameYetNotice.Current!.Close();
        else if (areYouSureForTournamentMenu != null && areYouSureForTournamentMenu.ActiveSelf) areYouSureForTournamentMenu.SetActive(false);
        else if (languageSelectMenu != null && languageSelectMenu.IsShown) return; // it closes itself
        else if (DeveloperSwitch.IsOn && Engine.Current.Scenes.Exists(MainMenu.DEBUG_SCENE)) Engine.Current.Scenes.Load(MainMenu.DEBUG_SCENE);
        else BackButton();
    }

    public void PlayButton()
    {
        VarnakAnalytics.ReportEvent("Play Button Classic");
        StartRoutine(LoadingScreen.LoadLevel(MainMenu.CAMPAIGN_SCENE, true, Game.LOADING_TIME));
    }

    /// <summary>The endless mode: its introduction until it has been seen, then straight to the night.</summary>
    public void ZeredudOvezaButton()
    {
        VarnakAnalytics.ReportEvent("Play Button Zeredud Oveza");
        string scene = Settings.GetInt(SEEN_ENDLESS_INTRO_KEY, 0) != 0 ? ENDLESS_PLAY_SCENE : ENDLESS_INTRO_SCENE;
        MainMenu.LoadOrNotify(this, scene, ENDLESS_MISSING_TERM, true);
    }

    public void PlayTournamentButton()
    {
        VarnakAnalytics.ReportEvent("Play Button Tournament");
        if (Settings.GetInt(MainMenu.SEEN_TUTORIAL_KEY, 0) != 1)
        {
            areYouSureForTournamentMenu?.SetActive(true);
            return;
        }
        MainMenu.LoadOrNotify(this, MainMenu.TOURNAMENT_SCENE, MainMenu.TOURNAMENT_MISSING_TERM, true);
    }

    /// <summary>Reloads the main menu through the loading overlay.</summary>
    public void BackButton() => StartRoutine(LoadingScreen.LoadLevel(MainMenu.SCENE, true, Game.LOADING_TIME));
}

/// <summary>The confirmation before the tournament while the tutorial has not been seen: go on to the tournament, or stay.</summary>
public sealed class AreYouSureForTournament : Component
{
    public SceneObject? panel;

    public void ContinueToTournament()
    {
        panel?.SetActive(false);
        NotInGameYetNotice.LoadSceneOrNotify(this, MainMenu.TOURNAMENT_SCENE, MainMenu.TOURNAMENT_MISSING_TERM, false);
    }

    public void Cancel() => panel?.SetActive(false);
}

/// <summary>Hides a list of objects when it starts, and takes its own object (a cover over the scene) away 2 s later.</summary>
public sealed class Preloader : Component
{
    public const float COVER_SECONDS = 2f;

    public List<SceneObject> stuffToSetInactive = new();

    protected override void OnStart()
    {
        foreach (var obj in stuffToSetInactive) obj?.SetActive(false);
        Invoke(nameof(TakeAway), COVER_SECONDS);
    }

    public void TakeAway() => Destroy(SceneObject);
}

/// <summary>The application's version ("v " and the build's version) in its child text; gone when the start-up made no analytics object.</summary>
public sealed class VersionDisplay : Component
{
    public const string PREFIX = "v ";

    protected override void OnStart()
    {
        if (AnalyticsVarnak.instance == null || !AnalyticsVarnak.instance.Exists)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        var text = GetComponentInChildren<Text>(true);
        if (text != null) text.text = PREFIX + Application.Version;
    }
}
