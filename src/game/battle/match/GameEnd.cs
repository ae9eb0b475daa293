using System.Collections;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The end of a match: the first <see cref="Win"/> or <see cref="Lose"/> decides it and lets the losing
/// statue fall; a few seconds later time stops, the game mode's rewards are handed out, progress is saved and
/// the win or defeat screen shows. Also the exits of those screens and of the pause menu, and the store
/// opened over a running match.
/// </summary>
public partial class Game
{
    public const float WIN_DELAY = 4f;
    public const float LOSE_DELAY = 3f;
    public const float LOADING_TIME = 0.25f;
    public const float SAVE_AND_QUIT_TIME = 30f;
    public const string STATUE_DEATH_EFFECT = "StatueDeath";
    public const string SHOP_TEMPLATE = "Shop";
    /// <summary>The outcome a headless run prints once the match is decided.</summary>
    public const string OUTCOME_WIN = "win";
    public const string OUTCOME_LOSS = "loss";

    /// <summary>This match's play time has been added to the campaign slot (it is counted once, however the match is left).</summary>
    [RuntimeOnly] public bool hasCountedPlayTime;

    private static Level.GAME_TYPE GameType() => Level.instance != null ? Level.instance.GetGameType() : Level.GAME_TYPE.CAMPAIGN;

    private Hud? Interface => hud != null ? hud : Hud.instance;

    private WinMenu? WinScreenMenu => Interface?.winScreen?.GetComponent<WinMenu>();

    private bool PlayerWon => winningTeam != null && winningTeam == friendlyTeam;

    // ---- the decision ----

    /// <summary>The player's team wins, unless the match is already decided.</summary>
    public void Win()
    {
        if (hasEnded) return;
        // Decided before the fall is played, so that nothing in the fall can let a second decision through.
        hasEnded = true;
        winningTeam = friendlyTeam;
        Engine.CurrentOrNull?.ReportOutcome(OUTCOME_WIN);
        Invoke(nameof(DelayedWin), WIN_DELAY);
        StatueFall();
    }

    /// <summary>The enemy wins, unless the match is already decided; in the tournament the persona gloats.</summary>
    public void Lose()
    {
        Log.Info("Lose");
        if (hasEnded) return;
        hasEnded = true;
        winningTeam = enemyTeam;
        Engine.CurrentOrNull?.ReportOutcome(OUTCOME_LOSS);
        Invoke(nameof(DelayedLose), LOSE_DELAY);
        StatueFall();
        if (GameType() == Level.GAME_TYPE.TOURNAMENT)
        {
            var persona = Level.instance?.personality;
            if (persona != null) persona.Say(persona.aiWon);
        }
    }

    /// <summary>Puts the losing statue under a "StatueDeath" effect, whose animation carries out the fall.</summary>
    public void StatueFall()
    {
        if (winningTeam != null && winningTeam == enemyTeam && GameType() == Level.GAME_TYPE.ENDLESS_DEADS)
        {
            Log.Info("No statue fall if in zeredud oveza mode and has lost");
            return;
        }
        if (winningTeam == null) return;
        Statue? statue = winningTeam == friendlyTeam ? enemyStatue : friendlyStatue;
        if (statue == null || !statue.Exists) return;
        if (!statue.SceneObject.ActiveInHierarchy)
        {
            // Last-man-standing levels hide both statues: there is nothing on the field to fall.
            Log.Info("No statue fall for a statue that is not on the field");
            return;
        }

        SceneObject effect;
        try { effect = AssetCache.GetEffect(STATUE_DEATH_EFFECT); }
        catch (Exception e)
        {
            Log.Error($"The statue cannot fall: the effect \"{STATUE_DEATH_EFFECT}\" is missing ({e.Message}).");
            return;
        }
        var collider = statue.GetComponentInChildren<Collider2D>(true);
        var at = statue.Transform.Position;
        float x = collider != null ? collider.Bounds.Center.X : at.X;
        effect.Transform.Position = new System.Numerics.Vector3(x, at.Y, at.Z);
        SetRenderLayer(effect, at.Y);

        var death = effect.GetComponentInChildren<StatueDeath>(true);
        if (death?.statueParent != null) statue.SceneObject.SetParent(death.statueParent, true);
        else Log.Error($"The effect \"{STATUE_DEATH_EFFECT}\" has no statue parent; the statue stays where it stood.");
    }

    // ---- rewards ----

    /// <summary>4 s after a win: time stops, the mode's rewards are handed out and the win screen shows.</summary>
    public void DelayedWin()
    {
        var hudNow = Interface;
        var menu = WinScreenMenu;
        InterfaceText.SetActive(hudNow?.personalityMessage, false);
        InterfaceText.SetActive(menu?.endlessBackground, false);
        InterfaceText.SetActive(menu?.gemsEndlessText, false);
        InterfaceText.SetActive(menu?.gemLandingPadTournament, false);
        InterfaceText.SetActive(hudNow?.levelRewardPanel, false);

        switch (GameType())
        {
            case Level.GAME_TYPE.TOURNAMENT: WinTournament(menu); break;
            case Level.GAME_TYPE.ENDLESS_DEADS: WinEndlessNight(menu); break;
            default: WinCampaignLevel(menu); break;
        }
        ReportResultRecorded();
    }

    /// <summary>Tells the host that the result is recorded, and what was saved: the campaign level reached, the tournament round, the endless night.</summary>
    private static void ReportResultRecorded()
    {
        var engine = Engine.CurrentOrNull;
        if (engine == null) return;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        switch (GameType())
        {
            case Level.GAME_TYPE.TOURNAMENT: engine.Report("tier", TournamentData.tier.ToString(culture)); break;
            case Level.GAME_TYPE.ENDLESS_DEADS: engine.Report("night", (ZeredudOvezaData.currentDay + 1).ToString(culture)); break;
            default: engine.Report("reached", CampaignData.level.ToString(culture)); break;
        }
        engine.ReportResultRecorded();
    }

    private void WinTournament(WinMenu? menu)
    {
        Log.Info("Won a tournament level");
        var persona = Level.instance?.personality;
        ShowOnlyProfileOf(menu, persona);

        TournamentData.ProgressToNextRound();
        LootBoxData.AwardStars(TournamentData.HasWonTournament() ? LootBoxData.STARS_FOR_WINNING_TOURNAMNET : LootBoxData.STARS_FOR_TOURNAMNET);

        HideInterface();
        Time.Scale = 0f;
        GemsStep();

        ShowWinScreen(true);
        InterfaceText.SetActive(menu?.titleText, false);
        InterfaceText.SetActive(menu?.tournamentModeProfiles, true);
        TimesStep(menu);
        if (persona != null && persona.aiLost.Count > 0) InterfaceText.Set(menu?.winMessageText, Rand.Pick(persona.aiLost));
        FadeStep();
    }

    /// <summary>Activates exactly the profile child named after the persona's type (none without a persona).</summary>
    private static void ShowOnlyProfileOf(WinMenu? menu, Personality? persona)
    {
        var profiles = menu?.tournamentModeProfiles;
        if (profiles == null) return;
        string? name = persona?.type.ToString().ToLowerInvariant();
        var children = profiles.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SetActive(name != null && children[i].Name.ToLowerInvariant() == name);
    }

    private void WinEndlessNight(WinMenu? menu)
    {
        Log.Info("Won an zeredud oveza day");
        LootBoxData.AwardStars(LootBoxData.STARS_FOR_ENDLESS_DEADS);

        InterfaceText.SetActive(menu?.endlessBackground, true);
        InterfaceText.SetActive(menu?.gemsEndlessText, true);
        InterfaceText.SetActive(menu?.gemsText, false);
        InterfaceText.SetActive(menu?.timeText, false);
        InterfaceText.SetActive(menu?.gemLandingPadTournament, true);
        InterfaceText.SetActive(menu?.gemLandingPad, false);
        InterfaceText.SetActive(menu?.titleText, true);
        InterfaceText.SetActive(menu?.tournamentModeProfiles, false);

        HideInterface();
        CampaignData.upgradePoints = Mathx.AddSaturated(CampaignData.upgradePoints, 2);
        CampaignData.Save();
        Time.Scale = 0f;
        GemsStep();

        ShowWinScreen(true);
        int killed = ZeredudOvezaData.zombiesKilled;
        InterfaceText.Set(menu?.winMessageText,
            (killed - ZeredudOveza.zombiesKilledBefore) + " " + Localization.Translate("deads_killed_this_night") + "\n"
            + killed + " " + Localization.Translate("deads_killed_total"));
        InterfaceText.SetActive(menu?.titleText, false);
        TimesStep(menu);
        FadeStep();
    }

    private void WinCampaignLevel(WinMenu? menu)
    {
        InterfaceText.SetActive(menu?.titleText, true);
        InterfaceText.SetActive(menu?.tournamentModeProfiles, false);

        bool wasFinished = CampaignData.isCampaignFinished;
        Log.Info("Was campaign already finished: " + wasFinished);
        if (!wasFinished) UpdateLevelFinishedEvents();
        bool notFinished = CampaignData.NextLevel();
        Log.Info("Is not finished campaign: " + notFinished);
        if (!wasFinished) CountPlayTime(true);

        Time.Scale = 0f;
        VarnakAnalytics.ReportEvent("Level Completed");
        HideInterface();
        GemsStep();

        if (wasFinished || notFinished)
        {
            ShowWinScreen(true);
            LootBoxData.AwardStars(LootBoxData.STARS_FOR_CAMPAIGN);
            TimesStep(menu);
            InterfaceText.Set(menu?.winMessageText, Localization.Translate(Level.instance?.winMessage ?? ""));
            FadeStep();
        }
        else FinishCampaign();
        CampaignData.Save();
    }

    /// <summary>This win has finished the campaign: the difficulty's achievement, the finishing time and the closing scene.</summary>
    private void FinishCampaign()
    {
        int difficulty = CampaignData.difficulty;
        AchievementsData.Unlock(difficulty switch
        {
            0 => AchievementsData.AchievementType.FINISH_NORMAL,
            1 => AchievementsData.AchievementType.FINISH_HARD,
            _ => AchievementsData.AchievementType.FINISH_INSANE,
        });
        LootBoxData.AwardStars(LootBoxData.STARS_FOR_COMPLETING_CAMPAIGN);
        if (CampaignData.upgradePoints == 24) AchievementsData.Unlock(AchievementsData.AchievementType.DONT_NEED_NO_UPGRADES);
        if (GameService.IsSignedIn)
        {
            long score = (long)MathF.Ceiling(CampaignData.time * 1000f);
            string role = difficulty switch
            {
                0 => GameServiceConfig.LEADERBOARD_CAMPAIGN_NORMAL,
                1 => GameServiceConfig.LEADERBOARD_CAMPAIGN_HARD,
                _ => GameServiceConfig.LEADERBOARD_CAMPAIGN_INSANE,
            };
            GameService.ReportScore(score, GameServiceConfig.LeaderboardId(role), null);
            VarnakAnalytics.ReportEvent(difficulty switch { 0 => "Finish On Normal", 1 => "Finish On Hard", _ => "Finish On Insane" });
        }
        CampaignData.Save();
        ChangeScene("EndOfGame", false);
    }

    /// <summary>The gem reward, made while the win screen is up so that the gem effect finds its text and landing pad.</summary>
    private void GemsStep()
    {
        ShowWinScreen(true);
        gemReward = ShopData.GenerateGems((int)Time.GameTime, CampaignData.difficulty);
        CampaignData.Save();
        ShowWinScreen(false);
    }

    /// <summary>
    /// The match time, and the gems just won: a gem reward effect counts its text up from "0" as its gems land;
    /// without one the text shows the reward at once (both gem texts, whichever the mode shows).
    /// </summary>
    private void TimesStep(WinMenu? menu)
    {
        InterfaceText.Set(menu?.timeText, FormatTime((int)Time.SinceSceneLoad));
        string gems = ShopData.HasGemRewardEffect ? "0" : gemReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        InterfaceText.Set(menu?.gemsText, gems);
        InterfaceText.Set(menu?.gemsEndlessText, gems);
    }

    private static void FadeStep()
    {
        var fade = SceneObject.FindWithTag("Fade")?.GetComponent<FadeOutIn>();
        if (fade != null) fade.isFadingOut = true;
    }

    private void ShowWinScreen(bool on) => InterfaceText.SetActive(Interface?.winScreen, on);

    /// <summary>Deactivates every direct child of the interface object.</summary>
    private void HideInterface()
    {
        var root = Interface?.SceneObject;
        if (root == null) return;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) children[i].SetActive(false);
    }

    /// <summary>
    /// Adds this match's length to the slot's play time, once per match, and saves it (an unsaved sum would be
    /// lost when the next match re-reads the slot). Nothing grows once the campaign is finished.
    /// </summary>
    private void CountPlayTime(bool towardsFinishingTime)
    {
        if (hasCountedPlayTime) return;
        hasCountedPlayTime = true;
        float seconds = Time.SinceSceneLoad;
        if (towardsFinishingTime) CampaignData.time += seconds;
        CampaignData.totalTime += seconds;
        CampaignData.Save();
    }

    public void UpdateLevelFinishedEvents()
    {
        int level = CampaignData.level;
        if (level >= 1 && level <= 12) VarnakAnalytics.ReportEvent("Finish Level " + level);
    }

    /// <summary>Minutes and seconds, each with two digits at least: 65 gives "01:05", 754 gives "12:34".</summary>
    public static string FormatTime(int seconds)
    {
        int minutes = seconds / 60;
        int rest = seconds % 60;
        return (seconds < 600 ? "0" : "") + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":"
               + (rest <= 9 ? "0" : "") + rest.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>3 s after a loss: time stops and the mode's defeat follows; nothing is handed out.</summary>
    public void DelayedLose()
    {
        Time.Scale = 0f;
        HideInterface();
        switch (GameType())
        {
            case Level.GAME_TYPE.TOURNAMENT:
                TournamentData.FinishTournament();
                Quit();
                break;
            case Level.GAME_TYPE.ENDLESS_DEADS:
                InterfaceText.SetActive(Interface?.zeredudOvezaDefeatScreen, true);
                Quit();
                break;
            default:
                if (!CampaignData.isCampaignFinished) CountPlayTime(false);
                InterfaceText.SetActive(Interface?.defeatScreen, true);
                break;
        }
        ReportResultRecorded();
    }

    // ---- exits ----

    public void Restart()
    {
        Time.Scale = 1f;
        switch (GameType())
        {
            case Level.GAME_TYPE.TOURNAMENT:
                TournamentData.FinishTournament();
                ChangeScene("Tournament");
                break;
            case Level.GAME_TYPE.ENDLESS_DEADS:
                break;
            default:
                if (!CampaignData.isCampaignFinished) CountPlayTime(false);
                Engine.Current.Scenes.Load("Game");
                break;
        }
    }

    /// <summary>The win screen's continue button: the unit-unlocked screen at the slot levels that unlock units, else leave.</summary>
    public void ShowUnlockOrQuit()
    {
        int level = CampaignData.level;
        switch (level)
        {
            case 2:
                UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.ARCHER);
                UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.CASTLE_ARCHER);
                break;
            case 4: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.ZURAROZUVU); break;
            case 5: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.ZEZOROVU); break;
            case 7: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.REVIVURI); break;
            case 10: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.GIANT); break;
            default:
                Quit();
                return;
        }
        Log.Info("Show unlock: " + level);
        InterfaceText.SetActive(Interface?.unitUnlockedMenu, true);
        ShowWinScreen(false);
    }

    public void Quit()
    {
        Time.Scale = 0f;
        if (backgroundMusic != null) backgroundMusic.Enabled = false;
        // Every playing source, the sound manager's voices kept across scenes too: nothing plays on over the
        // loading screen.
        AudioSystem.StopAll();

        switch (GameType())
        {
            case Level.GAME_TYPE.ENDLESS_DEADS:
                if (PlayerWon) ChangeScene("Armory");
                else
                {
                    ZeredudOvezaData.Finish();
                    ZeredudOvezaData.StartNewZeredudOvezaCampaign();
                    ChangeScene("EndOfDeads");
                }
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                if (!PlayerWon) TournamentData.FinishTournament();
                ChangeScene("Tournament");
                break;
            default:
                CampaignProgressToNextScreen();
                break;
        }
    }

    public void CampaignProgressToNextScreen()
    {
        bool toArmory = !CampaignData.isCampaignFinished && PlayerWon && CampaignData.upgradePoints > 0;
        ChangeScene(toArmory ? "Armory" : "Map");
    }

    public void MainMenu() => ChangeScene("MainMenu");

    public void SaveAndQuitForZeredudOveza()
    {
        if (Time.SinceSceneLoad < SAVE_AND_QUIT_TIME) ChangeScene("ZeredudOvezaPlay");
        else InterfaceText.SetActive(zeredudOvezaCanNotSaveAndQuit, true);
    }

    /// <summary>Every scene change of the match goes through the loading screen.</summary>
    private void ChangeScene(string sceneName, bool shouldShowLoadingImage = true) =>
        StartRoutine(LoadingScreen.LoadLevel(sceneName, shouldShowLoadingImage, LOADING_TIME));

    // ---- the store over a running match ----

    public void OpenShop()
    {
        if (isShowingShop) return;
        isShowingShop = true;
        Time.Scale = 0f;
        StartRoutine(LoadShopAsync());
    }

    public IEnumerator LoadShopAsync()
    {
        LoadingScreen.ShowLoadingScreen();
        var request = Resources.LoadAsync(SHOP_TEMPLATE);
        while (!request.IsDone) yield return null;
        var template = request.Asset;
        if (template == null)
        {
            Log.Error($"The store template \"{SHOP_TEMPLATE}\" is missing; the match goes on without it.");
            LoadingScreen.HideLoadingScreen();
            CloseShop();
            yield break;
        }
        Instantiate(template);
        SetTouchInput(false);
    }

    public void CloseShop()
    {
        isShowingShop = false;
        Time.Scale = 1f;
        SetTouchInput(true);
    }

    /// <summary>The interface's touch input: the match's input component, found under the interface or on its own.</summary>
    private void SetTouchInput(bool on)
    {
        var input = Interface?.GetComponentInChildren<UserInterface>(true) ?? UserInterface.instance;
        if (input != null) input.Enabled = on;
    }
}
