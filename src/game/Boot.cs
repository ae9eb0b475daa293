using Statuefall.Platform;

namespace Statuefall;

/// <summary>Registers the game's scenes and services with an engine; hosts call it once per engine.</summary>
public static class GameBoot
{
    public static void Register(Engine engine)
    {
        RegisterBattle(engine);
        RegisterProgress(engine);
    }

    /// <summary>
    /// The match scene (the first scene until the menus exist), the world's gravity, the battle's and the sound's class-wide state,
    /// forgotten for a new run, and the game's mixer (its stored switches applied when the first scene loads).
    /// </summary>
    private static void RegisterBattle(Engine engine)
    {
        GameScene.Register(engine);
        // Arrows and thrown things fall under the world's gravity; the archers aim for exactly this one.
        PhysicsSystem.For(engine).Gravity = new System.Numerics.Vector2(0f, Game.WORLD_GRAVITY);
        GameScene.ResetForNewRun();
        Game.ResetForNewRun();
        Level.ResetForNewRun();
        AssetCache.ResetForNewRun();
        SoundManager.ResetForNewRun(engine.Random.Seed);
        EffectsRandom.ResetForNewRun(engine.Random.Seed);
        SoundSettingsData.ResetForNewRun();
        MenuMusic.ResetForNewRun();
        Resources.RegisterFolderKind(GameMixer.FOLDER, typeof(AudioMixerSettings));
        GameMixer.Install(engine);
    }

    /// <summary>
    /// The progress stores and the services they report to. A new engine is a new run: the class-wide
    /// progress state is forgotten (it is read again from the settings store on demand), the offline game
    /// service is put in, and analytics go to "analytics.log" beside the settings file when the settings
    /// live in a file (nowhere otherwise).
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

        GameService.Current = new LocalGameService();
        VarnakAnalytics.Service = Settings.Store is FileSettingsStore file
            ? new LocalAnalyticsService(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file.FilePath)) ?? ".", LocalAnalyticsService.FileName))
            : null;
        if (engine.GetSystem<MainThreadCallbacks>() == null) engine.AddSystem(new MainThreadCallbacks());
    }
}
