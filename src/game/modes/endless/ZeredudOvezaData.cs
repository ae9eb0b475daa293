using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The state of an endless run between nights, each value under its own settings key beginning
/// "zeredudOveza_": the nights won, the gold and statue damage carried over, the surviving units with
/// their wounds, the kinds of dead met, a barricade bought for the next night, and the kill counters and
/// best result. Nothing is cached: every read goes to the settings store. The run's upgrade points and
/// upgrades live in campaign save slot 11.
/// </summary>
public static class ZeredudOvezaData
{
    public const string KEY_CURRENT_DAY = "zeredudOveza_currentDay";
    public const string KEY_GOLD = "zeredudOveza_gold";
    public const string KEY_STATUE_HEALTH_LOST = "zeredudOveza_statueHealthLost";
    public const string KEY_UNITS = "zeredudOveza_units";
    public const string KEY_UNITS_SEEN = "zeredudOveza_unitsSeen";
    public const string KEY_HAS_BARRICADE = "zeredudOveza_hasBarricade";
    public const string KEY_ZOMBIES_KILLED = "zeredudOveza_zombiesKilled";
    public const string KEY_TOTAL_ZOMBIES_KILLED = "zeredudOveza_totalZombiesKilled";
    public const string KEY_BEST_DAYS_SURVIVED = "zeredudOveza_bestDaysSurvived";
    public const string DISCOVERED_PREFIX = "EndlessDeadDiscovered_";

    /// <summary>The kinds of dead whose first appearance in a run raises an alert.</summary>
    public static readonly Unit.Type[] alertUnits =
    {
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_THROWER, Unit.Type.ZOMBIE_RUNNER,
        Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_KAI, Unit.Type.ZOMBIE_LEADER, Unit.Type.ZOMBIE_TANK_LEADER,
    };

    /// <summary>The friendly units alive at dawn: template types and, at the same index, health lost.</summary>
    [Serializable]
    public sealed class Units
    {
        public Unit.Type[] units = Array.Empty<Unit.Type>();
        public float[] healthLoss = Array.Empty<float>();
    }

    /// <summary>The kinds of dead sent in the current run, in the order first sent.</summary>
    [Serializable]
    public sealed class UnitsSeen
    {
        public Unit.Type[] units = Array.Empty<Unit.Type>();
    }

    /// <summary>The nights of the run that <see cref="StartNewZeredudOvezaCampaign"/> last closed.</summary>
    public static int daysSurvivedInLastRun;

    /// <summary>Nights won in the current run (the night being played is this + 1). Writing it unlocks the night achievements reached.</summary>
    public static int currentDay
    {
        get => Settings.GetInt(KEY_CURRENT_DAY, 0);
        set
        {
            Settings.SetInt(KEY_CURRENT_DAY, value);
            if (value >= 20) AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_20_DAY);
            if (value >= 10) AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_10_DAY);
            if (value >= 5) AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_5_DAY);
            if (value >= 1) AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_1_DAY);
        }
    }

    public static int gold
    {
        get => Settings.GetInt(KEY_GOLD, 500);
        set => Settings.SetInt(KEY_GOLD, value);
    }

    /// <summary>The player's statue's maximum health minus its health at the last dawn.</summary>
    public static float statueHealthLost
    {
        get => Settings.GetFloat(KEY_STATUE_HEALTH_LOST, 500f);
        set => Settings.SetFloat(KEY_STATUE_HEALTH_LOST, value);
    }

    /// <summary>Whether a barricade was chosen in the armory for the coming night (stored as 1).</summary>
    public static bool hasBarricade
    {
        get => Settings.HasKey(KEY_HAS_BARRICADE) && Settings.GetInt(KEY_HAS_BARRICADE) == 1;
        set => Settings.SetInt(KEY_HAS_BARRICADE, value ? 1 : 0);
    }

    /// <summary>Zombies killed in the current run.</summary>
    public static int zombiesKilled
    {
        get => Settings.GetInt(KEY_ZOMBIES_KILLED, 0);
        set => Settings.SetInt(KEY_ZOMBIES_KILLED, value);
    }

    /// <summary>Zombies killed over all runs; writing 1000 or more, or 100 or more, unlocks the kill achievements (the larger first).</summary>
    public static int totalZombiesKilled
    {
        get => Settings.GetInt(KEY_TOTAL_ZOMBIES_KILLED, 0);
        set
        {
            Settings.SetInt(KEY_TOTAL_ZOMBIES_KILLED, value);
            if (value >= 1000) AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_KILL_1000);
            if (value >= 100) AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_KILL_100);
        }
    }

    public static int bestDaysSurvived
    {
        get => Settings.GetInt(KEY_BEST_DAYS_SURVIVED, 0);
        set => Settings.SetInt(KEY_BEST_DAYS_SURVIVED, value);
    }

    /// <summary>The survivors at the last dawn; an absent or unreadable record has none.</summary>
    public static Units units
    {
        get
        {
            var record = new Units();
            var root = StoredJson.ReadObject(KEY_UNITS, "endless survivors");
            if (root == null) return record;
            record.units = ReadTypes(root, KEY_UNITS);
            if (StoredJson.GetArray(root, "healthLoss", KEY_UNITS) is { } losses)
            {
                var list = new List<float>(losses.Count);
                foreach (var item in losses) list.Add(StoredJson.TryGetNumber(item, out double d) ? (float)d : 0f);
                record.healthLoss = list.ToArray();
            }
            return record;
        }
    }

    /// <summary>Stores the survivors at dawn (and logs the record).</summary>
    public static void SetUnits(Unit.Type[] types, float[] healthLoss)
    {
        var typesArray = new JsonArray();
        foreach (var t in types) typesArray.Add((int)t);
        var lossArray = new JsonArray();
        foreach (var l in healthLoss) lossArray.Add(l);
        string text = StoredJson.Write(new JsonObject { ["units"] = typesArray, ["healthLoss"] = lossArray });
        Log.Info(text);
        Settings.SetString(KEY_UNITS, text);
    }

    /// <summary>The kinds of dead met in this run; an empty list is stored first when there is none.</summary>
    public static Unit.Type[] unitsSeen
    {
        get
        {
            if (!Settings.HasKey(KEY_UNITS_SEEN)) unitsSeen = Array.Empty<Unit.Type>();
            var root = StoredJson.ReadObject(KEY_UNITS_SEEN, "endless dead seen");
            return root == null ? Array.Empty<Unit.Type>() : ReadTypes(root, KEY_UNITS_SEEN);
        }
        set
        {
            var typesArray = new JsonArray();
            foreach (var t in value) typesArray.Add((int)t);
            Settings.SetString(KEY_UNITS_SEEN, StoredJson.Write(new JsonObject { ["units"] = typesArray }));
        }
    }

    private static Unit.Type[] ReadTypes(JsonObject root, string key)
    {
        if (StoredJson.GetArray(root, "units", key) is not { } array) return Array.Empty<Unit.Type>();
        var list = new List<Unit.Type>(array.Count);
        foreach (var item in array)
        {
            if (StoredJson.TryGetNumber(item, out double d) && Enum.IsDefined((Unit.Type)StoredJson.TruncateToInt(d)))
                list.Add((Unit.Type)StoredJson.TruncateToInt(d));
            else StoredJson.WrongKind("units[]", key, "a unit type number");
        }
        return list.ToArray();
    }

    /// <summary>Adds a kind to the list of dead met unless it is already there.</summary>
    public static void SeenUnit(Unit.Type type)
    {
        var seen = unitsSeen;
        if (Array.IndexOf(seen, type) >= 0) return;
        var extended = new Unit.Type[seen.Length + 1];
        seen.CopyTo(extended, 0);
        extended[^1] = type;
        Log.Info("Seen unit: " + type);
        unitsSeen = extended;
    }

    /// <summary>Makes the endless save slot current and loads it.</summary>
    public static void SwitchToZeredudOvezaMode()
    {
        Log.Info("Switch to Zeredud Oveza Mode");
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_DEADS_SAVE_SLOT);
        CampaignData.Load();
    }

    /// <summary>Reports the night in which the run ended to the nights leaderboard and to analytics.</summary>
    public static void Finish()
    {
        int nights = currentDay + 1;
        GameService.ReportScore(nights, GameServiceConfig.LeaderboardId(GameServiceConfig.LEADERBOARD_ENDLESS_NIGHTS),
            _ => Log.Info("Reported endless dead days survived"));
        VarnakAnalytics.ReportEvent("zeredudOvezaNightsSurvived", new Dictionary<string, object> { ["nights"] = nights }, null);
    }

    /// <summary>
    /// Closes the previous run and prepares a new one: records its nights (as best when better), clears the
    /// run's units, night, gold, kills and dead met (the barricade, statue damage, total kills and best stay),
    /// clears the alerts, and resets save slot 11 at campaign level 12.
    /// </summary>
    public static void StartNewZeredudOvezaCampaign()
    {
        Log.Info("Starting new Zeredud Oveza Campaign");
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_DEADS_SAVE_SLOT);
        CampaignData.Load();
        daysSurvivedInLastRun = currentDay + 1;
        if (bestDaysSurvived < daysSurvivedInLastRun) bestDaysSurvived = daysSurvivedInLastRun;
        Settings.DeleteKey(KEY_UNITS);
        Settings.DeleteKey(KEY_CURRENT_DAY);
        Settings.DeleteKey(KEY_GOLD);
        Settings.DeleteKey(KEY_ZOMBIES_KILLED);
        Settings.DeleteKey(KEY_UNITS_SEEN);
        foreach (var kind in alertUnits) Settings.SetInt(DISCOVERED_PREFIX + kind, 0);
        Settings.Save();
        CampaignData.ResetSlot(CampaignData.ENDLESS_DEADS_SAVE_SLOT);
        CampaignData.level = 12;
        CampaignData.Save();
    }

    internal static void ResetForNewRun() => daysSurvivedInLastRun = 0;
}
