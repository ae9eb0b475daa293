using Statuefall.Platform;

namespace Statuefall;

/// <summary>Registers the game's scenes and services with an engine; hosts call it once per engine.</summary>
public static class GameBoot
{
    public static void Register(Engine engine)
    {
        // A new run starts with the log on; the main menu's start-up decides whether it stays on.
        Log.Enabled = true;
        RegisterMenus(engine);
        RegisterCampaign(engine);
        RegisterBattle(engine);
        RegisterProgress(engine);
        RegisterScreens(engine);
        ConnectCampaign();
    }

    /// <summary>The main menu first (the game opens there), then the guide and the credits.</summary>
    private static void RegisterMenus(Engine engine)
    {
        MainMenuScene.Register(engine);
        GuideScenes.Register(engine);
        MainMenuScene.ResetForNewRun();
        MainMenu.ResetForNewRun();
        GameServiceManager.ResetForNewRun();
        AdvertisementManager.ResetForNewRun();
        CloudSaveManager.ResetForNewRun();
    }

    /// <summary>The campaign's scenes.</summary>
    private static void RegisterCampaign(Engine engine)
    {
        CampaignMenuScene.Register(engine);
        IntroScene.Register(engine);
        MapScene.Register(engine);
        ArmoryScene.Register(engine);
        EndOfGameScene.Register(engine);
        MapTrail.Reset();
        ArmoryMenu.justCameFromMap = false;
    }

    /// <summary>A change of save slot forgets how far the map's trail was shown; a won level shows its first-win reward.</summary>
    private static void ConnectCampaign()
    {
        CampaignData.SaveSlotChanged += MapTrail.Reset;
        CampaignData.LevelRewardPanelRequested += LevelRewardPanel.ShowForWonLevel;
    }

    /// <summary>
    /// The match scene, the world's gravity, the battle's and the sound's class-wide state, forgotten for a new
    /// run, and the game's mixer (its stored switches applied when the first scene loads).
    /// </summary>
    private static void RegisterBattle(Engine engine)
    {
        GameScene.Register(engine);
        // Arrows and thrown things fall under the world's gravity; the archers aim for exactly this one.
        PhysicsSystem.For(engine).Gravity = new System.Numerics.Vector2(0f, Game.WORLD_GRAVITY);
        GameScene.ResetForNewRun();
        Game.ResetForNewRun();
        Level.ResetForNewRun();
        Zombie.ResetForNewRun();
        AssetCache.ResetForNewRun();
        SoundManager.ResetForNewRun(engine.Random.Seed);
        EffectsRandom.ResetForNewRun(engine.Random.Seed);
        SoundSettingsData.ResetForNewRun();
        MenuMusic.ResetForNewRun();
        Resources.RegisterFolderKind(GameMixer.FOLDER, typeof(AudioMixerSettings));
        GameMixer.Install(engine);
        PushCheck.Register();
    }

    /// <summary>
    /// The progress stores and the services they report to. A new engine is a new run: the class-wide
    /// progress state is forgotten (it is read again from the settings store on demand), the offline game
    /// service is put in, and analytics go to "analytics.log" beside the settings file when the settings
    /// live in a file this copy of the game may write (nowhere otherwise).
    /// </summary>
    private static void RegisterProgress(Engine engine)
    {
        Resources.RegisterFolderKind(Varnak.Skin.FOLDER, typeof(Varnak.Skin));
        Resources.RegisterAssetLoader(Varnak.Skin.LoadAsset);
        Resources.RegisterFolderKind("Config", typeof(GameServiceConfig));

        CampaignData.ResetForNewRun();
        TournamentData.ResetForNewRun();
        ZeredudOvezaData.ResetForNewRun();
        ZeredudOveza.zombiesKilledBefore = 0;
        ShopData.ResetForNewRun();
        LootBoxData.ResetForNewRun();
        SkinData.ResetForNewRun();
        AchievementsData.ResetForNewRun();
        GameServiceConfig.ResetForNewRun();
        AchievementPopup.ResetForNewRun();
        AnalyticsVarnak.ResetForNewRun();
        AttributionController.ResetForNewRun();

        // Local unlocks show in the game's pop-up; upgrade purchases are heard at the camera on the interface's group.
        AchievementsData.PopupRequested += AchievementPopup.AddShowAchievement;
        CampaignData.UpgradeSoundRequested += sound => Hud.PlayInterfaceSound(sound, 1f, 1);
        AttributionService.Current = new LocalAttributionService();

        GameService.Current = new LocalGameService();
        VarnakAnalytics.Service = Settings.Store is FileSettingsStore { ReadOnly: false } file
            ? new LocalAnalyticsService(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file.FilePath)) ?? ".", LocalAnalyticsService.FileName))
            : null;
        if (engine.GetSystem<MainThreadCallbacks>() == null) engine.AddSystem(new MainThreadCallbacks());
        ProgressNotice.Install(engine);
    }

    /// <summary>
    /// The screens around the battle, and the start-up services of a run that does not open on the main menu
    /// (one started on another scene from the command line): its first scene brings up the analytics object and
    /// the attribution, once per run, as the main menu's start-up does otherwise.
    /// </summary>
    private static void RegisterScreens(Engine engine)
    {
        AchievementsMenu.Register(engine);

        void FirstScene(string scene)
        {
            engine.Scenes.SceneLoaded -= FirstScene;
            if (scene != MainMenu.SCENE) StartUpServices.Start();
        }
        engine.Scenes.SceneLoaded += FirstScene;
    }
}
