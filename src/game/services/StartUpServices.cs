namespace Statuefall;

/// <summary>
/// The run-wide services that the start of the application brings up: the analytics object that logs every
/// scene change, and the attribution service's start. The run's first scene brings them up (the game hooks
/// its first scene load); each does its work once per run however often this is called.
/// </summary>
public static class StartUpServices
{
    public static void Start()
    {
        AnalyticsVarnak.CreateIfMissing();
        AttributionController.PlaceInActiveScene();
    }
}
