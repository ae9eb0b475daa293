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

    /// <summary>Asks for the signed-in player's achievements as the service knows them.</summary>
    void LoadAchievements(Action<IReadOnlyList<GameServiceAchievement>> answer);

    /// <summary>Opens the service's own screen of every leaderboard; a service without one only says so.</summary>
    void ShowLeaderboards() => Log.Info("This game service has no leaderboard screen to open.");
}

/// <summary>One achievement of the player as the game service knows it: its identifier and whether it is complete there.</summary>
public readonly record struct GameServiceAchievement(string Id, bool Completed);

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

    public static void ShowLeaderboards()
    {
        try { Current.ShowLeaderboards(); }
        catch (Exception e) { Log.Exception(e, "Opening the game service's leaderboards"); }
    }

    /// <summary>Asks for the player's achievements; a service that cannot be asked is logged and never answers.</summary>
    public static void LoadAchievements(Action<IReadOnlyList<GameServiceAchievement>> answer)
    {
        try { Current.LoadAchievements(answer); }
        catch (Exception e) { Log.Exception(e, "Asking the game service for the player's achievements"); }
    }
}

/// <summary>
/// The offline game service: nobody is ever signed in, every report is answered "not taken" on the next
/// frame, and the player's achievement list is empty.
/// </summary>
public sealed class LocalGameService : IGameService
{
    public bool IsSignedIn => false;

    public void LoadAchievements(Action<IReadOnlyList<GameServiceAchievement>> answer) =>
        MainThreadCallbacks.Post(() => answer(Array.Empty<GameServiceAchievement>()));

    public void ReportAchievement(string achievementId, double percent, Action<bool>? answer)
    {
        if (answer != null) MainThreadCallbacks.Post(() => answer(false));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? answer)
    {
        if (answer != null) MainThreadCallbacks.Post(() => answer(false));
    }
}

/// <summary>
/// A game service for tests: the sign-in state and the player's achievements there are set by the test, and
/// every report is recorded and answered on the next frame.
/// </summary>
public sealed class RecordingGameService : IGameService
{
    public bool SignedIn { get; set; }

    /// <summary>The player's achievements as this service knows them (given in answer to <see cref="LoadAchievements"/>).</summary>
    public List<GameServiceAchievement> PlayerAchievements { get; } = new();

    public void LoadAchievements(Action<IReadOnlyList<GameServiceAchievement>> answer)
    {
        var list = PlayerAchievements.ToArray();
        MainThreadCallbacks.Post(() => answer(list));
    }

    /// <summary>The answer given to every report.</summary>
    public bool Accepts { get; set; } = true;

    public List<(string Id, double Percent)> Achievements { get; } = new();
    public List<(long Score, string LeaderboardId)> Scores { get; } = new();

    public bool IsSignedIn => SignedIn;

    /// <summary>How often the service's leaderboard screen was asked for.</summary>
    public int LeaderboardScreensShown { get; private set; }

    public void ShowLeaderboards() => LeaderboardScreensShown++;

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
