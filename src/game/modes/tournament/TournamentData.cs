using System.Globalization;
using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// What the tournament mode remembers: crowns won per difficulty, the chosen avatar, the ladder of the
/// tournament under way with the level of each round, the player's row in it, and whether a result waits to
/// be shown. Class-wide state, read from the settings store on demand and written back as one JSON text under
/// "tournament". As a component the class is also the designer's instance ("Data/TournamentData"): the avatars
/// and the round levels.
/// </summary>
public sealed class TournamentData : Component
{
    public const string TEMPLATE_PATH = "Data/TournamentData";
    public const string SETTINGS_KEY = "tournament";

    /// <summary>What the tournament scene shows.</summary>
    public enum STATE { READY_TO_START = 1, IN_PROGRESS = 2, WIN_LOSS = 3 }

    /// <summary>The player's avatar; in tournament matches the player's units of the matching type get a bonus.</summary>
    public enum AvatarType { NONE = 0, MINER = 1, ZURAROZUVU = 2, DUZUZADI = 3, ZEZOROVU = 4, REVIVURI = 5, GIANT = 6 }

    [Serializable]
    public sealed class AvatarData
    {
        /// <summary>Total crowns needed to unlock the avatar.</summary>
        public int crownsRequired;
        /// <summary>The avatar's name, also the key of its pictures.</summary>
        public string name = "";
        /// <summary>Localisation term.</summary>
        public string description = "";
    }

    [Serializable]
    public sealed class LevelData
    {
        public string levelTitle = "";
        /// <summary>Level template name, loaded as "Tournament/" + this under the level folder.</summary>
        public string levelName = "";
        public int upgradePoints;
        public string levelDescription = "";
    }

    // ---- the designer instance ----

    public AvatarData[] avatars = Array.Empty<AvatarData>();
    public LevelData[] levels = Array.Empty<LevelData>();

    // ---- the store ----

    public static int NUM_ROUNDS = 5;
    public static int crownsNormal;
    public static int crownsHard;
    public static int crownsInsane;
    public static string avatar = "Miner";
    /// <summary>The player's row of the ladder: 4 first round, 3 quarter-finals, 2 semi-finals, 1 final, 0 won; -1 the floor; 5 before the first ladder.</summary>
    public static int tier = 5;
    public static bool isLoaded;
    public static bool hasStarted;
    /// <summary>Whole seconds since 1970 at the last finish of a started tournament.</summary>
    public static long lastTournamentFinishTime;
    public static bool shouldShowWinLoss;
    public static int difficulty;
    /// <summary>The ladder, row by row, as persona type names (row 0 holds 1 entry, rows 1 to 4 hold 2, 4, 8 and 16).</summary>
    public static List<List<string>> tournamentTree = new();
    /// <summary>Five level names; entry <see cref="tier"/> is the level of the round played at that tier.</summary>
    public static List<string> roundLevels = new();
    public static TournamentData? data;

    /// <summary>
    /// Set by <see cref="Load"/> when the stored ladder or round levels are missing, damaged or incomplete:
    /// the ladder generation then draws a new bracket (at tier 4) and saves.
    /// </summary>
    public static bool ladderNeedsGenerating;

    private static bool recordRead;

    // ---- loading and saving ----

    /// <summary>Loads the designer instance on the first call, then reads the stored record over the fields in memory.</summary>
    public static void Load()
    {
        if (!isLoaded) data = LoadTemplate();
        ReadRecord();
        isLoaded = true;
    }

    private static TournamentData? LoadTemplate()
    {
        try
        {
            var template = Resources.Load(TEMPLATE_PATH)?.GetComponent<TournamentData>();
            if (template == null) Log.Error($"The tournament data \"{TEMPLATE_PATH}\" is missing; no avatars or round levels are known.");
            return template;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static void ReadRecord()
    {
        recordRead = true;
        var root = StoredJson.ReadObject(SETTINGS_KEY, "tournament state") ?? new JsonObject();
        StoredJson.ReadInt(root, "tier", ref tier, SETTINGS_KEY);
        StoredJson.ReadInt(root, "crownsNormal", ref crownsNormal, SETTINGS_KEY);
        StoredJson.ReadInt(root, "crownsHard", ref crownsHard, SETTINGS_KEY);
        StoredJson.ReadInt(root, "crownsInsane", ref crownsInsane, SETTINGS_KEY);
        StoredJson.ReadInt(root, "difficulty", ref difficulty, SETTINGS_KEY);
        StoredJson.ReadString(root, "avatar", ref avatar, SETTINGS_KEY);
        StoredJson.ReadBool(root, "hasStarted", ref hasStarted, SETTINGS_KEY);
        StoredJson.ReadBool(root, "shouldShowWinLoss", ref shouldShowWinLoss, SETTINGS_KEY);
        string finishTime = "";
        if (StoredJson.ReadString(root, "lastTournamentFinishTime", ref finishTime, SETTINGS_KEY))
            lastTournamentFinishTime = long.TryParse(finishTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long t) ? t : 0;

        bool roundLevelsRead = false;
        if (StoredJson.GetArray(root, "roundLevels", SETTINGS_KEY) is { } storedLevels)
        {
            roundLevels.Clear();
            foreach (var item in storedLevels) roundLevels.Add(StoredJson.TryGetString(item, out var name) ? name : "");
            roundLevelsRead = true;
        }

        bool ladderRead = false, ladderDamaged = false;
        if (StoredJson.GetArray(root, "tournamentLadder", SETTINGS_KEY) is { } storedLadder)
        {
            ladderRead = true;
            tournamentTree = new List<List<string>>();
            foreach (var rowNode in storedLadder)
            {
                if (rowNode is not JsonArray rowArray)
                {
                    ladderDamaged = true;
                    continue;
                }
                var row = new List<string>(rowArray.Count);
                foreach (var entry in rowArray) row.Add(StoredJson.TryGetString(entry, out var persona) ? persona : "FILLER");
                tournamentTree.Add(row);
            }
        }

        // A ladder with fewer rows, or fewer round levels, than the tournament plays is redrawn as well.
        ladderNeedsGenerating = !(roundLevelsRead && ladderRead && !ladderDamaged
                                  && tournamentTree.Count >= NUM_ROUNDS && roundLevels.Count >= NUM_ROUNDS);
        if (ladderNeedsGenerating) Log.Info("The tournament has no usable ladder; a new one is to be drawn.");
    }

    /// <summary>Reads the stored record before the first change of a run, so a change never writes defaults over stored crowns.</summary>
    private static void EnsureRead()
    {
        if (!recordRead) Load();
    }

    /// <summary>Writes the record under "tournament" and flushes the settings store.</summary>
    public static void Save()
    {
        var ladder = new JsonArray();
        foreach (var row in tournamentTree)
        {
            var r = new JsonArray();
            foreach (var persona in row) r.Add(persona);
            ladder.Add(r);
        }
        var levelsArray = new JsonArray();
        foreach (var name in roundLevels) levelsArray.Add(name);
        var record = new JsonObject
        {
            ["tier"] = tier,
            ["crownsNormal"] = crownsNormal,
            ["crownsHard"] = crownsHard,
            ["crownsInsane"] = crownsInsane,
            ["avatar"] = avatar,
            ["difficulty"] = difficulty,
            ["shouldShowWinLoss"] = shouldShowWinLoss,
            ["hasStarted"] = hasStarted,
            ["lastTournamentFinishTime"] = lastTournamentFinishTime.ToString(CultureInfo.InvariantCulture),
            ["tournamentLadder"] = ladder,
            ["roundLevels"] = levelsArray,
        };
        Settings.SetString(SETTINGS_KEY, StoredJson.Write(record));
        Settings.Save();
    }

    // ---- state ----

    public static STATE GetTournamentState() =>
        shouldShowWinLoss ? STATE.WIN_LOSS : hasStarted ? STATE.IN_PROGRESS : STATE.READY_TO_START;

    /// <summary>Resumes a lost tournament at the same round.</summary>
    public static void ContinueTournament()
    {
        EnsureRead();
        hasStarted = true;
        shouldShowWinLoss = false;
        Save();
    }

    /// <summary>One round on after a won round (never below -1), saved.</summary>
    public static void ProgressToNextRound()
    {
        EnsureRead();
        tier = Math.Max(-1, tier - 1);
        Save();
    }

    public static bool HasWonTournament() => tier <= 0;

    public static int TotalCrowns() => Mathx.AddSaturated(Mathx.AddSaturated(crownsNormal, crownsHard), crownsInsane);

    /// <summary>
    /// Ends the running tournament: a won one gives the difficulty's crown with its achievement and the
    /// avatar achievements now reached; won or lost, the result waits to be shown. A tournament not under way
    /// is only marked ended and saved, so calling this again changes nothing more.
    /// </summary>
    public static void FinishTournament()
    {
        EnsureRead();
        if (hasStarted)
        {
            if (HasWonTournament()) AwardCrown();
            lastTournamentFinishTime = UnixTimeNow();
            shouldShowWinLoss = true;
        }
        hasStarted = false;
        Save();
    }

    private static void AwardCrown()
    {
        VarnakAnalytics.ReportEvent("Win Tournament");
        switch (difficulty)
        {
            case 0:
                crownsNormal = Mathx.AddSaturated(crownsNormal, 1);
                AchievementsData.Unlock(AchievementsData.AchievementType.WIN_NORMAL_CROWN);
                VarnakAnalytics.ReportEvent("Win Normal Crown");
                break;
            case 1:
                crownsHard = Mathx.AddSaturated(crownsHard, 1);
                AchievementsData.Unlock(AchievementsData.AchievementType.WIN_HARD_CROWN);
                VarnakAnalytics.ReportEvent("Win Hard Crown");
                break;
            case 2:
                crownsInsane = Mathx.AddSaturated(crownsInsane, 1);
                AchievementsData.Unlock(AchievementsData.AchievementType.WIN_INSANE_CROWN);
                VarnakAnalytics.ReportEvent("Win Insane Crown");
                break;
        }
        var records = data?.avatars ?? Array.Empty<AvatarData>();
        bool anyLocked = false;
        foreach (var record in records)
        {
            int total = TotalCrowns();
            if (total >= record.crownsRequired && AvatarUnlock(record.name) is { } unlock)
            {
                AchievementsData.Unlock(unlock.Achievement);
                VarnakAnalytics.ReportEvent(unlock.Event);
            }
            if (total < record.crownsRequired) anyLocked = true;
        }
        // Without avatar records nothing has been unlocked, so "all avatars" is not either.
        if (records.Length > 0 && !anyLocked)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.UNLOCK_ALL_AVATARS);
            VarnakAnalytics.ReportEvent("Unlock All Avatars");
        }
    }

    private static (AchievementsData.AchievementType Achievement, string Event)? AvatarUnlock(string name) => name switch
    {
        "Duzuzadi" => (AchievementsData.AchievementType.UNLOCK_DUZUZADI_AVATAR, "Unlock Duzuzadi Avatar"),
        "Zezorovu" => (AchievementsData.AchievementType.UNLOCK_ZEZOROVU_AVATAR, "Unlock Zezorovu Avatar"),
        "Revivuri" => (AchievementsData.AchievementType.UNLOCK_REVIVURI_AVATAR, "Unlock Revivuri Avatar"),
        "Giant" => (AchievementsData.AchievementType.UNLOCK_GIANT_AVATAR, "Unlock Giant Avatar"),
        _ => null,
    };

    /// <summary>The localised name of the current round; "" outside tiers 0 to 4.</summary>
    public static string GetTournamentRound() => tier switch
    {
        4 => Localization.Translate("First Round"),
        3 => Localization.Translate("Quater Finals"),
        2 => Localization.Translate("Semi Finals"),
        1 => Localization.Translate("Finals"),
        0 => Localization.Translate("Finished"),
        _ => "",
    };

    public static long UnixTimeNow() => WallClock.UnixSeconds;

    // ---- avatars ----

    /// <summary>The avatar bonus of the chosen avatar, by exact (case-sensitive) name; does not load.</summary>
    public static AvatarType GetAvatarType() => avatar switch
    {
        "Miner" => AvatarType.MINER,
        "Zurarozuvu" => AvatarType.ZURAROZUVU,
        "Duzuzadi" => AvatarType.DUZUZADI,
        "Zezorovu" => AvatarType.ZEZOROVU,
        "Revivuri" => AvatarType.REVIVURI,
        "Giant" => AvatarType.GIANT,
        _ => AvatarType.NONE,
    };

    public static AvatarData? GetAvatarData(string name)
    {
        if (data == null) return null;
        foreach (var record in data.avatars)
            if (record.name == name) return record;
        return null;
    }

    public static bool IsAvatarUnlocked(string name) =>
        GetAvatarData(name) is { } record && record.crownsRequired <= TotalCrowns();

    /// <summary>Chooses an avatar that has a record; otherwise logs "Avatar set failed" and changes nothing.</summary>
    public static void SetAvatar(string name)
    {
        EnsureRead();
        if (GetAvatarData(name) == null)
        {
            Log.Info("Avatar set failed");
            return;
        }
        avatar = name;
        string? selectEvent = name switch
        {
            "Miner" => "Avatar Miner Select",
            "Zurarozuvu" => "Avatar Zurarozuvu Select",
            "Duzuzadi" => "Avatar Duzuzadi Select",
            "Zezorovu" => "Avatar Zezorovu Select",
            "Revivuri" => "Avatar Revivuri Select",
            "Giant" => "Avatar Giant Select",
            _ => null,
        };
        VarnakAnalytics.ReportEvent(selectEvent);
        Save();
    }

    internal static void ResetForNewRun()
    {
        crownsNormal = crownsHard = crownsInsane = 0;
        avatar = "Miner";
        tier = 5;
        isLoaded = false;
        hasStarted = false;
        lastTournamentFinishTime = 0;
        shouldShowWinLoss = false;
        difficulty = 0;
        tournamentTree = new List<List<string>>();
        roundLevels = new List<string>();
        data = null;
        ladderNeedsGenerating = false;
        recordRead = false;
    }
}
