using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// An install-attribution service: it is given the game's developer key, may write debug output, and is
/// started once with the key and the name of the object that receives its answers. The game tells it
/// nothing else.
/// </summary>
public interface IAttributionService
{
    void SetDeveloperKey(string developerKey);

    void SetDebugOutput(bool on);

    void Start(string developerKey, string receiverName);
}

/// <summary>The attribution service in use: the local one until a platform's is plugged in.</summary>
public static class AttributionService
{
    public static IAttributionService Current { get; set; } = new LocalAttributionService();
}

/// <summary>
/// The attribution service of an offline run: there is no such service, so it records the start, sends
/// nothing and says so in the log. Without a developer key it does not start (logged). The key itself is
/// never written anywhere.
/// </summary>
public sealed class LocalAttributionService : IAttributionService
{
    public bool HasDeveloperKey { get; private set; }
    public bool DebugOutput { get; private set; }
    public bool Started { get; private set; }
    public string ReceiverName { get; private set; } = "";

    public void SetDeveloperKey(string developerKey) => HasDeveloperKey = !string.IsNullOrEmpty(developerKey);

    public void SetDebugOutput(bool on) => DebugOutput = on;

    public void Start(string developerKey, string receiverName)
    {
        if (string.IsNullOrEmpty(developerKey))
        {
            Log.Info($"The attribution service did not start: no developer key is configured (setting \"{AttributionController.DEVELOPER_KEY_SETTING}\").");
            return;
        }
        Started = true;
        ReceiverName = receiverName;
        Log.Info($"The attribution service started for \"{receiverName}\"; this offline build has no attribution service and sends nothing.");
    }
}

/// <summary>
/// Starts the attribution service once per run, from an object of the start-up scene. The developer key
/// and the name of the answer-receiving object are configuration: the settings "attributionDeveloperKey"
/// and "attributionReceiverName" (in the player's data folder, never in the repository). Without a receiver
/// name the controller's own object receives the answers.
/// </summary>
public sealed class AttributionController : Component
{
    public const string DEVELOPER_KEY_SETTING = "attributionDeveloperKey";
    public const string RECEIVER_SETTING = "attributionReceiverName";
    public const string OBJECT_NAME = "AttributionController";

    /// <summary>Whether a start has run in this run.</summary>
    public static bool hasInit;

    /// <summary>Places a controller in the active scene; it starts the service when it starts (once per run).</summary>
    public static void PlaceInActiveScene()
    {
        if (hasInit) return;
        new SceneObject(OBJECT_NAME).AddComponent<AttributionController>();
    }

    protected override void OnStart()
    {
        if (hasInit) return;
        hasInit = true;
        Log.Info("Init attribution");
        string key = Settings.GetString(DEVELOPER_KEY_SETTING, "");
        string receiver = Settings.GetString(RECEIVER_SETTING, "");
        if (receiver.Length == 0) receiver = SceneObject.Name;
        try
        {
            var service = AttributionService.Current;
            service.SetDeveloperKey(key);
            service.SetDebugOutput(true);
            service.Start(key, receiver);
        }
        catch (Exception e)
        {
            // Only the kind of error: the text of an outside service's error could carry the key it was given.
            Log.Error("The attribution service failed to start: " + e.GetType().Name);
        }
    }

    internal static void ResetForNewRun() => hasInit = false;
}
