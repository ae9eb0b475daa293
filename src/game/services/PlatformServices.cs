using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The single persistent bridge to the platform's game service (<see cref="GameService.Current"/>): made once
/// per run by the main menu's start-up on an object "GameServiceManager" kept across scenes. This build carries
/// the offline game service, where nobody is ever signed in, so nothing signs in by itself here; the sign-in,
/// the saved game and the service's own screens are the platform services' part.
/// </summary>
public sealed class GameServiceManager : Component
{
    public const string OBJECT_NAME = "GameServiceManager";

    public static bool isInited;
    private static GameServiceManager? current;

    public static GameServiceManager? instance => current != null && current.Exists ? current : null;

    /// <summary>Makes the manager once per run.</summary>
    public static void Init()
    {
        Log.Info("Init game service");
        if (isInited) return;
        isInited = true;
        var obj = new SceneObject(OBJECT_NAME);
        current = obj.AddComponent<GameServiceManager>();
        SceneObject.KeepAcrossScenes(obj);
    }

    /// <summary>Whether the player is signed in to the game service.</summary>
    public static bool IsLoggedIn() => GameService.IsSignedIn;

    /// <summary>The service's screen of all leaderboards, when the player is signed in; false (and nothing opened) otherwise.</summary>
    public static bool ShowLeaderboards()
    {
        if (!IsLoggedIn()) return false;
        GameService.ShowLeaderboards();
        return true;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    internal static void ResetForNewRun()
    {
        isInited = false;
        current = null;
    }
}

/// <summary>
/// The advertising service as the game sees it. The offline build's service has no adverts: none is ever
/// ready, and asking to show one shows nothing (no network is used).
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Whether this platform has the service at all.</summary>
    bool IsSupported { get; }

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement);

    void Show(string placement);
}

/// <summary>The advertising service of an offline build: there is none, so no advert is ever ready.</summary>
public sealed class LocalAdvertisingService : IAdvertisingService
{
    public bool IsSupported => false;

    public void Initialize(string gameId, bool testMode) { }

    public bool IsReady(string placement) => false;

    public void Show(string placement) => Log.Info($"No advert to show for \"{placement}\": this build has no advertising service.");
}

/// <summary>
/// The thin facade over the advertising service: it starts the service once per run (from the main menu's
/// start-up), on a persistent object "Advertisement", and answers whether a placement is ready. Adverts are
/// only ever the rewarded ones a player chooses to watch.
/// </summary>
public sealed class AdvertisementManager : Component
{
    public const string OBJECT_NAME = "Advertisement";
    public const string defaultAdID = "iapPromoDefault";
    public const string defaultRewardedAdID = "rewardedVideoZone";
    /// <summary>The service's game identifier: configuration, the setting "advertisingGameId" (empty in the repository).</summary>
    public const string GAME_ID_SETTING = "advertisingGameId";

    public static bool hasInit;
    private static AdvertisementManager? current;

    public static IAdvertisingService Service { get; set; } = new LocalAdvertisingService();

    public static AdvertisementManager? instance => current != null && current.Exists ? current : null;

    public static void Init()
    {
        Log.Info("Attempt to init ads");
        if (hasInit) return;
        try
        {
            if (Service.IsSupported)
            {
                Log.Info("Init ads");
                Service.Initialize(Settings.GetString(GAME_ID_SETTING, ""), false);
            }
            else Log.Info("Platform not supported");
        }
        catch (Exception e) { Log.Error("The advertising service failed to start: " + e.GetType().Name); }
        var obj = new SceneObject(OBJECT_NAME);
        current = obj.AddComponent<AdvertisementManager>();
        SceneObject.KeepAcrossScenes(obj);
        hasInit = true;
    }

    /// <summary>Whether the service has been started and reports the placement ready.</summary>
    public static bool IsReady(string addType)
    {
        if (!hasInit) return false;
        try { return Service.IsReady(addType); }
        catch (Exception e) { Log.Error("Asking the advertising service failed: " + e.GetType().Name); return false; }
    }

    /// <summary>Asks the service to show a placement; callers ask <see cref="IsReady"/> first.</summary>
    public static void ShowAd(string adType)
    {
        try { Service.Show(adType); }
        catch (Exception e) { Log.Error("Showing an advert failed: " + e.GetType().Name); }
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    internal static void ResetForNewRun()
    {
        hasInit = false;
        current = null;
        Service = new LocalAdvertisingService();
    }
}

/// <summary>
/// Keeps the cloud copy of the player's progress in step with the game service's saved game: made on first
/// use on its own object "CloudSaveManager", kept across scenes, and asked to save after every scene load.
/// Nothing is uploaded before the cloud copy has been read in this run, which needs a signed-in game service;
/// offline there is nothing to read and nothing to merge.
/// </summary>
public sealed class CloudSaveManager : Component
{
    public const string OBJECT_NAME = "CloudSaveManager";

    private static CloudSaveManager? current;

    /// <summary>Set once the cloud copy has been read this run (merged, or found unreadable); uploads wait for it.</summary>
    public static bool alreadyLoadedPreviousSave;

    private Engine? listening;

    /// <summary>The manager, made (and kept across scenes) when there is none.</summary>
    public static CloudSaveManager instance
    {
        get
        {
            if (current != null && current.Exists) return current;
            var obj = new SceneObject(OBJECT_NAME);
            current = obj.AddComponent<CloudSaveManager>();
            SceneObject.KeepAcrossScenes(obj);
            return current;
        }
    }

    protected override void OnCreate()
    {
        listening = Engine.Current;
        listening.Scenes.SceneLoaded -= OnSceneLoaded;
        listening.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.Scenes.SceneLoaded -= OnSceneLoaded;
        listening = null;
        if (current == this) current = null;
    }

    private void OnSceneLoaded(string scene) => Save();

    /// <summary>Uploads the player's progress once the cloud copy has been read this run; before that, nothing.</summary>
    public void Save()
    {
        if (!alreadyLoadedPreviousSave) return;
        Log.Info("Cloud save manager attempt save");
        // The record and its upload come with the platform's saved-game service; the offline service has none.
        Log.Info("Nothing is uploaded: this build has no saved-game service.");
    }

    internal static void ResetForNewRun()
    {
        current = null;
        alreadyLoadedPreviousSave = false;
    }
}
