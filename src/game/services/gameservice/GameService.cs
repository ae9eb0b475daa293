using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The platform's game service as the game uses it: whether the local player is signed in, achievement
/// progress and leaderboard scores. Answers arrive on the main thread on a later frame
/// (<see cref="MainThreadCallbacks"/>), never inside the call.
/// </summary>
public interface IGameService
{
    bool IsSignedIn { get; }

    /// <summary>Reports an achievement's progress in percent (100 is complete); the answer tells whether the service took it.</summary>
    void ReportAchievement(string achievementId, double percent, Action<bool>? answer);

    /// <summary>Reports a score to a leaderboard; the answer tells whether the service took it.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? answer);
}

/// <summary>The game service in use: the local one until a platform's is plugged in.</summary>
public static class GameService
{
    public static IGameService Current { get; set; } = new LocalGameService();

    /// <summary>Whether the player is signed in; false when asking the service fails (logged).</summary>
    public static bool IsSignedIn
    {
        get
        {
            try { return Current.IsSignedIn; }
            catch (Exception e) { Log.Exception(e, "Asking the game service for the sign-in state"); return false; }
        }
    }

    public static void ReportAchievement(string achievementId, double percent, Action<bool>? answer)
    {
        try { Current.ReportAchievement(achievementId, percent, answer); }
        catch (Exception e) { Log.Exception(e, "Reporting an achievement to the game service"); }
    }

    public static void ReportScore(long score, string leaderboardId, Action<bool>? answer)
    {
        try { Current.ReportScore(score, leaderboardId, answer); }
        catch (Exception e) { Log.Exception(e, "Reporting a score to the game service"); }
    }
}

/// <summary>
/// The offline game service: nobody is ever signed in, and every report is answered "not taken" on the
/// next frame.
/// </summary>
public sealed class LocalGameService : IGameService
{
    public bool IsSignedIn => false;

    public void ReportAchievement(string achievementId, double percent, Action<bool>? answer)
    {
        if (answer != null) MainThreadCallbacks.Post(() => answer(false));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? answer)
    {
        if (answer != null) MainThreadCallbacks.Post(() => answer(false));
    }
}

/// <summary>A game service for tests: the sign-in state is set by the test, and every report is recorded and answered on the next frame.</summary>
public sealed class RecordingGameService : IGameService
{
    public bool SignedIn { get; set; }

    /// <summary>The answer given to every report.</summary>
    public bool Accepts { get; set; } = true;

    public List<(string Id, double Percent)> Achievements { get; } = new();
    public List<(long Score, string LeaderboardId)> Scores { get; } = new();

    public bool IsSignedIn => SignedIn;

    public void ReportAchievement(string achievementId, double percent, Action<bool>? answer)
    {
        Achievements.Add((achievementId, percent));
        bool result = Accepts && SignedIn;
        if (answer != null) MainThreadCallbacks.Post(() => answer(result));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? answer)
    {
        Scores.Add((score, leaderboardId));
        bool result = Accepts && SignedIn;
        if (answer != null) MainThreadCallbacks.Post(() => answer(result));
    }
}
