using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The game service's identifiers, a configuration file ("Config/GameService"): one achievement
/// identifier per achievement type name, the leaderboards by their role, and the event identifiers passed
/// along with gem grants.
/// </summary>
[Serializable]
public sealed class GameServiceConfig
{
    public const string Path = "Config/GameService";

    public const string LEADERBOARD_CAMPAIGN_NORMAL = "campaignNormal";
    public const string LEADERBOARD_CAMPAIGN_HARD = "campaignHard";
    public const string LEADERBOARD_CAMPAIGN_INSANE = "campaignInsane";
    public const string LEADERBOARD_ENDLESS_NIGHTS = "endlessNights";
    public const string EVENT_LEVEL_GEMS = "levelGems";
    public const string EVENT_CAMPAIGN_GEMS = "campaignGems";

    public Dictionary<string, string> achievements = new();
    public Dictionary<string, string> leaderboards = new();
    public Dictionary<string, string> events = new();

    private static bool reportedMissing;

    /// <summary>The configuration, or an empty one (logged once) when the file is missing or unreadable.</summary>
    public static GameServiceConfig Current
    {
        get
        {
            GameServiceConfig? config = null;
            try { config = Resources.LoadAsset<GameServiceConfig>(Path); }
            catch (ContentException e) { if (!reportedMissing) Log.Error(e.Message); reportedMissing = true; }
            if (config != null) return config;
            if (!reportedMissing) Log.Error($"The game service configuration \"{Path}\" is missing; no identifiers are known.");
            reportedMissing = true;
            return Empty;
        }
    }

    private static readonly GameServiceConfig Empty = new();

    public static string AchievementId(string achievementName) =>
        Current.achievements.TryGetValue(achievementName, out var id) ? id : "";

    public static string LeaderboardId(string role) =>
        Current.leaderboards.TryGetValue(role, out var id) ? id : "";

    public static string EventId(string role) =>
        Current.events.TryGetValue(role, out var id) ? id : "";

    internal static void ResetForNewRun() => reportedMissing = false;
}
