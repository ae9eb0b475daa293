using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The 44 achievements: their table, the set the player has unlocked (settings key "achievements"), and
/// unlocking. When the player is signed in to the game service an unlock is also reported there (the
/// service shows its own notice); otherwise the game's own pop-up is asked for through
/// <see cref="PopupRequested"/> (<see cref="AchievementPopup"/> listens). After a sign-in the set is merged
/// with the service's list (<see cref="SyncWithGameService"/>).
/// </summary>
public static class AchievementsData
{
    public const string SETTINGS_KEY = "achievements";

    public enum AchievementType
    {
        FINISH_NORMAL = 0,
        FINISH_HARD = 1,
        FINISH_INSANE = 2,
        FIRST_KILL_AS_ZURAROZUVU = 3,
        FIRST_KILL_AS_ARCHER = 4,
        FIRST_KILL_AS_ZEZOROVU = 5,
        FIRST_KILL_AS_REVIVURI = 6,
        FIRST_KILL_AS_GIANT = 7,
        DAMAGE_FROM_BEHIND = 8,
        THROW_A_SPEAR = 9,
        SWORD_JUMP = 10,
        DROP_OFF_GOLD = 11,
        MAX_POPULATION = 12,
        EIGHT_MINERS = 13,
        PHALANX = 14,
        ARCHER_CLAN = 15,
        FULL_MINER = 16,
        FULL_DUZUZADI = 17,
        FULL_ZURAROZUVU = 18,
        FULL_ZEZOROVU = 19,
        FULL_REVIVURI = 20,
        FULL_STATUE = 21,
        FULL_GIANT = 22,
        DONT_NEED_NO_UPGRADES = 23,
        WIN_NORMAL_CROWN = 24,
        WIN_HARD_CROWN = 25,
        WIN_INSANE_CROWN = 26,
        UNLOCK_ALL_AVATARS = 27,
        UNLOCK_DUZUZADI_AVATAR = 28,
        UNLOCK_ZEZOROVU_AVATAR = 29,
        UNLOCK_REVIVURI_AVATAR = 30,
        UNLOCK_GIANT_AVATAR = 31,
        ENDLESS_DEAD_1_DAY = 32,
        ENDLESS_DEAD_5_DAY = 33,
        ENDLESS_DEAD_10_DAY = 34,
        ENDLESS_DEAD_20_DAY = 35,
        ENDLESS_DEAD_KILL_100 = 36,
        ENDLESS_DEAD_KILL_1000 = 37,
        ENDLESS_DEAD_KILL_KAI_WITH_USER = 38,
        ENDLESS_DEAD_BARRICADE = 39,
        ENDLESS_DEAD_VERAROR_LIVES = 40,
        FINISH_NORMAL_100 = 41,
        FINISH_HARD_100 = 42,
        FINISH_INSANE_100 = 43,
    }

    /// <summary>One row of the table: English title and description, and the game service's identifier.</summary>
    public sealed class Achievement
    {
        public AchievementType type;
        public string name = "";
        public string description = "";
        public string gameServiceId = "";
    }

    public static bool isLoaded;

    /// <summary>Unlocked achievements by type name; present with true means unlocked (a stored false still counts as present).</summary>
    public static Dictionary<string, bool> achievementsUnlocked = new(StringComparer.Ordinal);

    public static Dictionary<string, Achievement> achievements = new(StringComparer.Ordinal);

    /// <summary>Raised with the type name when an achievement is unlocked locally and was not reported to a signed-in service; the pop-up shows it.</summary>
    public static event Action<string>? PopupRequested;

    private static readonly (AchievementType Type, string Title, string Description)[] Table =
    {
        (AchievementType.FINISH_NORMAL, "Finish on Normal", "Finish the game on normal difficulty"),
        (AchievementType.FINISH_HARD, "Finish on Hard", "Finish the game on hard difficulty"),
        (AchievementType.FINISH_INSANE, "Finish on Insane", "Finish the game on insane difficulty"),
        (AchievementType.FIRST_KILL_AS_ZURAROZUVU, "First Kill As Zurarozuvu", "Kill an enemy unit while controlling a Zurarozuvu"),
        (AchievementType.FIRST_KILL_AS_ARCHER, "First Kill As Duzuzadi", "Kill an enemy unit while controlling a Duzuzadi"),
        (AchievementType.FIRST_KILL_AS_ZEZOROVU, "First Kill As Zezorovu", "Kill an enemy unit while controlling a Zezorovu"),
        (AchievementType.FIRST_KILL_AS_REVIVURI, "First Kill As Revivuri", "Kill an enemy unit while controlling a Revivuri"),
        (AchievementType.FIRST_KILL_AS_GIANT, "First Kill As Giant", "Kill an enemy unit while controlling a Giant"),
        (AchievementType.DAMAGE_FROM_BEHIND, "Damage From Behind", "Damage a unit from behind"),
        (AchievementType.THROW_A_SPEAR, "Throw A Spear", "Throw a spear while controlling the Zezorovu"),
        (AchievementType.SWORD_JUMP, "Sword Jump", "Perform a Zurarozuvu jump attack"),
        (AchievementType.DROP_OFF_GOLD, "Drop Off Gold", "Drop off a full bag of gold as the Miner"),
        (AchievementType.MAX_POPULATION, "Max Population", "Build units to reach the max population limit within the game"),
        (AchievementType.EIGHT_MINERS, "Full Economy", "Build 8 miners to have a full working economy"),
        (AchievementType.PHALANX, "Phalanx", "Have 8 Zezorovus stand together in a formation"),
        (AchievementType.ARCHER_CLAN, "Archer Clan", "Build 12 Duzuzadis"),
        (AchievementType.FULL_MINER, "Max Miner", "Unlock all Miner upgrades"),
        (AchievementType.FULL_DUZUZADI, "Max Duzuzadi", "Unlock all Duzuzadi upgrades"),
        (AchievementType.FULL_ZURAROZUVU, "Max Zurarozuvu", "Unlock all Zurarozuvu upgrades"),
        (AchievementType.FULL_ZEZOROVU, "Max Zezorovu", "Unlock all Zezorovu upgrades"),
        (AchievementType.FULL_REVIVURI, "Max Revivuri", "Unlock all Revivuri upgrades"),
        (AchievementType.FULL_STATUE, "Max Statue", "Unlock all Statue upgrades"),
        (AchievementType.FULL_GIANT, "Max Giant", "Unlock all Giant upgrades"),
        (AchievementType.DONT_NEED_NO_UPGRADES, "Don't Need No Upgrades", "Finish campaign without spending a single upgrade point"),
        (AchievementType.WIN_NORMAL_CROWN, "Win Normal Crown", "Win Crown Of Vizazara on Normal Difficulty"),
        (AchievementType.WIN_HARD_CROWN, "Win Hard Crown", "Win Crown Of Vizazara on Hard Difficulty"),
        (AchievementType.WIN_INSANE_CROWN, "Win Insane Crown", "Win Crown Of Vizazara on Insane Difficulty"),
        (AchievementType.UNLOCK_ALL_AVATARS, "Unlock All Avatars", "Unlock All Avatars"),
        (AchievementType.UNLOCK_DUZUZADI_AVATAR, "Unlock Duzuzadi Avatar", "Unlock Duzuzadi avatar within the Crown Of Vizazara."),
        (AchievementType.UNLOCK_ZEZOROVU_AVATAR, "Unlock Zezorovu Avatar", "Unlock Zezorovu avatar within the Crown Of Vizazara."),
        (AchievementType.UNLOCK_REVIVURI_AVATAR, "Unlock Revivuri Avatar", "Unlock Revivuri avatar within the Crown Of Vizazara."),
        (AchievementType.UNLOCK_GIANT_AVATAR, "Unlock Giant Avatar", "Unlock Giant avatar within the Crown Of Vizazara."),
        (AchievementType.ENDLESS_DEAD_1_DAY, "Survived 1 Night", "Survived 1 Night"),
        (AchievementType.ENDLESS_DEAD_5_DAY, "Survived 5 Nights", "Survived 5 Nights"),
        (AchievementType.ENDLESS_DEAD_10_DAY, "Survived 10 Nights", "Survived 10 Nights"),
        (AchievementType.ENDLESS_DEAD_20_DAY, "Survived 20 Nights", "Survived 20 Nights"),
        (AchievementType.ENDLESS_DEAD_KILL_100, "100 Zombies Killed", "100 Zombies Killed"),
        (AchievementType.ENDLESS_DEAD_KILL_1000, "1000 Zombies Killed", "1000 Zombies Killed"),
        (AchievementType.ENDLESS_DEAD_KILL_KAI_WITH_USER, "Killing the Kai", "While controlling a unit kill the Dead-Kai."),
        (AchievementType.ENDLESS_DEAD_BARRICADE, "Barricade", "Construct a barricade in Zeredud Oveza mode."),
        (AchievementType.ENDLESS_DEAD_VERAROR_LIVES, "Veraror Lives!", "Veraror the Zezorovu survives 10 nights."),
        (AchievementType.FINISH_NORMAL_100, "100 Percent Normal", "Finish campaign on Normal difficulty to 100% including all bonus missions"),
        (AchievementType.FINISH_HARD_100, "100 Percent Hard", "Finish campaign on Hard difficulty to 100% including all bonus missions"),
        (AchievementType.FINISH_INSANE_100, "100 Percent Insane", "Finish campaign on Insane difficulty to 100% including all bonus missions"),
    };

    private static readonly string[] Names = Enum.GetNames<AchievementType>();

    /// <summary>The type name of an achievement (the key of the stored set), without allocating.</summary>
    public static string NameOf(AchievementType type) =>
        (uint)type < (uint)Names.Length ? Names[(int)type] : type.ToString();

    /// <summary>Fills the table (by type name, so repeating it is harmless).</summary>
    public static void InitAchievementDescriptions()
    {
        foreach (var (type, title, description) in Table)
        {
            string name = type.ToString();
            achievements[name] = new Achievement { type = type, name = title, description = description, gameServiceId = GameServiceConfig.AchievementId(name) };
        }
    }

    /// <summary>Fills the table and reads the stored set. Until a stored set exists the store does not count as loaded, so later calls look again.</summary>
    public static void Load()
    {
        if (isLoaded) return;
        InitAchievementDescriptions();
        if (!Settings.HasKey(SETTINGS_KEY)) return;
        string text = Settings.GetString(SETTINGS_KEY);
        Log.Info(text);
        var root = StoredJson.ReadObject(SETTINGS_KEY, "achievements");
        if (root == null) return;
        var set = StoredJson.GetObject(root, "achievementsUnlocked", SETTINGS_KEY);
        if (set != null)
        {
            achievementsUnlocked.Clear();
            foreach (var (name, value) in set)
            {
                if (StoredJson.TryGetBool(value, out bool unlocked)) achievementsUnlocked[name] = unlocked;
                else StoredJson.WrongKind("achievementsUnlocked." + name, SETTINGS_KEY, "true or false");
            }
        }
        isLoaded = true;
    }

    public static void Save()
    {
        var set = new JsonObject();
        foreach (var (name, unlocked) in achievementsUnlocked) set[name] = unlocked;
        Settings.SetString(SETTINGS_KEY, StoredJson.Write(new JsonObject { ["achievementsUnlocked"] = set }));
        Settings.Save();
    }

    /// <summary>Whether the achievement of that type name is unlocked.</summary>
    public static bool IsUnlocked(string name)
    {
        if (!isLoaded) Load();
        return achievementsUnlocked.TryGetValue(name, out bool unlocked) && unlocked;
    }

    /// <summary>
    /// Unlocks an achievement. Signed in, it is reported to the game service as complete on every call (also
    /// when unlocked long ago). The first local unlock is recorded, logged and saved, and asks for the pop-up
    /// unless it was reported; an achievement already present changes nothing locally.
    /// </summary>
    public static void Unlock(AchievementType achievement)
    {
        if (!isLoaded) Load();
        string name = NameOf(achievement);
        bool reported = false;
        if (GameService.IsSignedIn)
        {
            string id = achievements.TryGetValue(name, out var row) ? row.gameServiceId : "";
            if (id.Length > 0)
            {
                GameService.ReportAchievement(id, 100.0, ok => Log.Info("Social Platform Unlock: " + (ok ? "True" : "False")));
                reported = true;
            }
            else Log.Warning($"The achievement {name} has no game service identifier; it was not reported.");
        }
        if (achievementsUnlocked.ContainsKey(name)) return;
        achievementsUnlocked[name] = true;
        Log.Info("Unlock: " + name);
        Save();
        if (!reported)
        {
            try { PopupRequested?.Invoke(name); }
            catch (Exception e) { Log.Exception(e, "Showing the achievement pop-up"); }
        }
    }

    /// <summary>
    /// Merges the local set with the player's achievements on the game service, both ways (after a sign-in):
    /// one completed there becomes unlocked here, and one unlocked here but not complete there is reported
    /// to the service (its answer is not awaited). The list is answered on a later frame; nothing is saved
    /// here, so the merged set is written with the next unlock. Signed out, nothing happens.
    /// </summary>
    public static void SyncWithGameService()
    {
        if (!isLoaded) Load();
        if (!GameService.IsSignedIn) return;
        GameService.LoadAchievements(MergeServiceAchievements);
    }

    private static void MergeServiceAchievements(IReadOnlyList<GameServiceAchievement> answer)
    {
        foreach (var entry in answer)
        {
            Achievement? row = null;
            foreach (var candidate in achievements.Values)
                if (candidate.gameServiceId.Length > 0 && candidate.gameServiceId == entry.Id) { row = candidate; break; }
            if (row == null) continue;
            string name = NameOf(row.type);
            if (entry.Completed) achievementsUnlocked[name] = true;
            else if (achievementsUnlocked.TryGetValue(name, out bool unlocked) && unlocked) GameService.ReportAchievement(entry.Id, 100.0, null);
        }
    }

    internal static void ResetForNewRun()
    {
        isLoaded = false;
        achievementsUnlocked = new Dictionary<string, bool>(StringComparer.Ordinal);
        achievements = new Dictionary<string, Achievement>(StringComparer.Ordinal);
        PopupRequested = null;
    }
}
