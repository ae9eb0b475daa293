namespace Statuefall;

/// <summary>
/// The run-wide services a run needs even when it does not open on the main menu (started on another scene
/// from the command line): the analytics object that logs every scene change, and the attribution service's
/// start. The main menu's start-up brings them up in its own order; otherwise the run's first scene does (the
/// game hooks its first scene load). Each does its work once per run however often this is called.
/// </summary>
public static class StartUpServices
{
    public static void Start()
    {
        AnalyticsVarnak.CreateIfMissing();
        AttributionController.PlaceInActiveScene();
    }
}
