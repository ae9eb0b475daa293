using System.Globalization;
using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The store of one save slot of progress: the campaign frontier, the level chosen on the map, the
/// difficulty, upgrade points and the upgrade levels bought with them, completed bonus levels, play times
/// and the one-time stance tips. The campaign keeps slots 0 to 2; the tournament and the endless mode reuse
/// the store in slots 10 and 11. The state is class-wide (one current slot for the whole application), read
/// from the settings store on demand and written back as one compact JSON text under "campaign" + the slot
/// number. Every <see cref="Load"/> re-reads the record and resets the slot's fields first, so a change to
/// them must be saved before anything loads.
///
/// As a component the class is also the designer's instance ("Data/CampaignData"), which carries the
/// difficulty modifier sets of the campaign and of the tournament.
/// </summary>
public sealed class CampaignData : Component
{
    public const string TEMPLATE_PATH = "Data/CampaignData";
    public const string SAVE_KEY_PREFIX = "campaign";

    /// <summary>Per-difficulty factors the match applies.</summary>
    [Serializable]
    public sealed class DifficultyModifiers
    {
        /// <summary>Damage to the enemy's units is divided by this (their effective health).</summary>
        public float health = 1f;
        /// <summary>Factor on damage taken by the player's units.</summary>
        public float damage = 1f;
        /// <summary>Factor on the enemy's unit cost.</summary>
        public float unitCost = 1f;
        /// <summary>Extra enemy miners built at the start of standard levels.</summary>
        public int extraMiners;

        public DifficultyModifiers() { }

        public DifficultyModifiers(float health, float damage, float unitCost, int extraMiners)
        {
            this.health = health;
            this.damage = damage;
            this.unitCost = unitCost;
            this.extraMiners = extraMiners;
        }
    }

    // ---- the designer instance ----

    public DifficultyModifiers normalModifiers = new();
    public DifficultyModifiers hardModifiers = new();
    public DifficultyModifiers insaneModifiers = new();
    public DifficultyModifiers normalTournamentModifiers = new();
    public DifficultyModifiers hardTournamentModifiers = new();
    public DifficultyModifiers insaneTournamentModifiers = new();

    // ---- constants ----

    public static int CAMPAIGN_FINISHED_LEVEL = 12;
    public static int NUM_BONUS_LEVELS = 6;
    public static int NUM_LEVELS_TOTAL = CAMPAIGN_FINISHED_LEVEL + NUM_BONUS_LEVELS;
    public static int MAX_UPGRADE_POINTS = 99;
    public const int TOURNAMENT_SAVE_SLOT = 10;
    public const int ENDLESS_DEADS_SAVE_SLOT = 11;

    public static readonly string U_MINER_BAG = "miner_bag";
    public static readonly string U_MINER_PICKAXE = "miner_pickaxe";
    public static readonly string U_STATUE_INCOME = "statue_income";
    public static readonly string U_STATUE_HEALTH = "statue_health";
    public static readonly string U_CASTLE_ARCHER = "castle_archer";
    public static readonly string U_ZURAROZUVU_SWORD = "zurarozuvu_sword";
    public static readonly string U_ZURAROZUVU_SPEED = "zurarozuvu_speed";
    public static readonly string U_DUZUZADI_ARROW = "duzuzadi_arrow";
    public static readonly string U_ZEZOROVU_HELMET = "zezorovu_helmet";
    public static readonly string U_ZEZOROVU_SPEAR = "zezorovu_spear";
    public static readonly string U_ZEZOROVU_SHIELD = "zezorovu_shield";
    public static readonly string U_REVIVURI_SUMMON = "revivuri_summon";
    public static readonly string U_REVIVURI_STUN = "revivuri_stun";
    public static readonly string U_GIANT_HEALTH = "giant_health";
    public static readonly string U_ENDLESS_BARRICADE = "endless_barricade";

    // ---- the current slot ----

    public static int saveSlotIndex;
    public static bool isLoaded;
    /// <summary>The campaign frontier: the highest story level the player may play; stays 12 once finished.</summary>
    public static int level = 1;
    /// <summary>The level chosen on the map for the next match (1 to 18).</summary>
    public static int campaignMapLevelSelected = 1;
    /// <summary>0 normal, 1 hard, 2 insane.</summary>
    public static int difficulty;
    public static int upgradePoints;
    /// <summary>Seconds of play summed over the won campaign levels until the campaign is finished.</summary>
    public static float time;
    /// <summary>Seconds of play in campaign matches of this slot, won or lost, until the campaign is finished.</summary>
    public static float totalTime;
    public static bool isTrackingTotalPlayTime;
    public static bool isCampaignFinished;
    public static bool hasShownAttackTip;
    public static bool hasShownDefendTip;
    public static string notificationText = "";
    public static Dictionary<int, bool> bonusLevelsComplete = new();
    public static Dictionary<string, int> upgrades = new(StringComparer.Ordinal);
    public static Dictionary<string, string> upgradeTitles = new(StringComparer.Ordinal);
    public static Dictionary<string, string> upgradeDescriptions = new(StringComparer.Ordinal);
    public static Dictionary<string, int> upgradeMaxLevels = new(StringComparer.Ordinal);
    public static readonly string[] levels =
    {
        "level1", "level2", "level3", "level4", "level5", "level6", "level7", "level8", "level9", "level10", "level11", "level12",
    };
    public static CampaignData? data;

    /// <summary>Raised when the current slot changes to another; the campaign map's trail forgets its drawn progress.</summary>
    public static event Action? SaveSlotChanged;

    /// <summary>
    /// Raised by <see cref="NextLevel"/> with the level just won, for the battle interface's first-win reward
    /// panel, which shows <see cref="GetRewardWon(int, IReadOnlyList{LootBoxData.LootBoxItem})"/> of the
    /// level's rewards (no reward hides it).
    /// </summary>
    public static event Action<int>? LevelRewardPanelRequested;

    /// <summary>Raised with a sound group name ("Error", "ArmoryUpgrade", "ArmoryUpgradeMax") when an upgrade is bought; played on the interface's mixer group at the camera.</summary>
    public static event Action<string>? UpgradeSoundRequested;

    // ---- slots ----

    public static string GetSaveSlotFromIndex() => SaveKey(saveSlotIndex);

    private static string SaveKey(int slot) => SAVE_KEY_PREFIX + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes another slot current (campaign 0 to 2, tournament 10, endless mode 11); does not load.</summary>
    public static void SetSaveSlot(int saveSlot)
    {
        if (saveSlot != saveSlotIndex)
        {
            try { SaveSlotChanged?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "Changing the save slot"); }
        }
        saveSlotIndex = saveSlot;
    }

    public static bool IsInTournamentMode() => saveSlotIndex == TOURNAMENT_SAVE_SLOT;

    public static bool IsInZeredudOvezaMode() => saveSlotIndex == ENDLESS_DEADS_SAVE_SLOT;

    public static bool DoesACampaignSaveExist() => Settings.HasKey(SaveKey(0)) || Settings.HasKey(SaveKey(1)) || Settings.HasKey(SaveKey(2));

    public static void SetDifficulty(int newDifficulty) => difficulty = newDifficulty;

    /// <summary>The designer instance (loading the slot first when it has not been read).</summary>
    public static CampaignData? GetData()
    {
        if (!isLoaded) Load();
        return data;
    }

    /// <summary>
    /// The modifiers of the current difficulty (0 normal, 1 hard, any other insane): the tournament's set in
    /// the tournament slot, the campaign's otherwise. Without the designer instance, a neutral set (logged).
    /// </summary>
    public static DifficultyModifiers GetDifficultyModifier()
    {
        var d = GetData();
        if (d == null) return new DifficultyModifiers();
        if (IsInTournamentMode())
            return difficulty == 0 ? d.normalTournamentModifiers : difficulty == 1 ? d.hardTournamentModifiers : d.insaneTournamentModifiers;
        return difficulty == 0 ? d.normalModifiers : difficulty == 1 ? d.hardModifiers : d.insaneModifiers;
    }

    // ---- upgrades ----

    /// <summary>Fills the titles, descriptions and maximum levels of the upgrade keys (by key, so repeating it is harmless).</summary>
    public static void InitUpgrades()
    {
        AddUpgrade(U_MINER_BAG, "Miner Bag", "Miner Bag Description", 3);
        AddUpgrade(U_MINER_PICKAXE, "Miner Pick Axe", "Miner Pickaxe Description", 3);
        AddUpgrade(U_STATUE_INCOME, "Statue Crown", "Statue Income Description", 3);
        AddUpgrade(U_STATUE_HEALTH, "Statue Size", "Statue Health Description", 3);
        AddUpgrade(U_CASTLE_ARCHER, "Castle Archer", "Castle Archer Description", 3);
        AddUpgrade(U_ZURAROZUVU_SWORD, "Zurarozuvu Sword", "Zurarozuvu Sword Description", 4);
        AddUpgrade(U_ZURAROZUVU_SPEED, "Zurarozuvu Helmet", "Zurarozuvu Speed Description", 3);
        AddUpgrade(U_DUZUZADI_ARROW, "Duzuzadi Quiver", "Duzuzadi Arrow Description", 3);
        AddUpgrade(U_ZEZOROVU_HELMET, "Zezorovu Helmet", "Zezorovu Helmet Description", 3);
        AddUpgrade(U_ZEZOROVU_SPEAR, "Zezorovu Spear", "Zezorovu Spear Description", 3);
        AddUpgrade(U_ZEZOROVU_SHIELD, "Zezorovu Shield", "Zezorovu Shield Description", 3);
        AddUpgrade(U_REVIVURI_SUMMON, "Revivuri Hat", "Revivuri Summon Description", 3);
        AddUpgrade(U_REVIVURI_STUN, "Revivuri Staff", "Revivuri Stun Description", 3);
        AddUpgrade(U_GIANT_HEALTH, "Giant Growth", "Giant Health Description", 3);
        AddUpgrade(U_ENDLESS_BARRICADE, "Endless Barricade Title", "Endless Barricade Description", 3);
    }

    private static void AddUpgrade(string key, string title, string description, int max)
    {
        upgradeTitles[key] = title;
        upgradeDescriptions[key] = description;
        upgradeMaxLevels[key] = max;
    }

    /// <summary>The level bought for an upgrade key in the current slot (re-read from storage), 0 when it has none.</summary>
    public static int GetUpgradeLevel(string upgrade)
    {
        Load();
        return upgrades.TryGetValue(upgrade, out int value) ? value : 0;
    }

    public static int GetUpgradeMaxLevel(string upgrade)
    {
        Load();
        return upgradeMaxLevels.TryGetValue(upgrade, out int max) ? max : 3;
    }

    public static string GetUpgradeTitle(string upgrade)
    {
        Load();
        return upgradeTitles.TryGetValue(upgrade, out var title) ? title : "";
    }

    public static string GetUpgradeDescription(string upgrade)
    {
        Load();
        return upgradeDescriptions.TryGetValue(upgrade, out var text) ? text : "";
    }

    /// <summary>Buys one level of an upgrade with one point; the result is the level after the purchase (0 without points).</summary>
    public static int Upgrade(string upgrade)
    {
        if (upgradePoints <= 0)
        {
            PlaySound("Error");
            return 0;
        }
        Load();
        int current = upgrades.TryGetValue(upgrade, out int c) ? c : 0;
        int max = upgradeMaxLevels.TryGetValue(upgrade, out int m) ? m : 3;
        int next = Math.Min(max, current + 1);
        string sound;
        if (next > current)
        {
            upgrades[upgrade] = next;
            upgradePoints--;
            sound = next == max ? "ArmoryUpgradeMax" : "ArmoryUpgrade";
        }
        else sound = "Error";
        PlaySound(sound);
        Save();
        return next;
    }

    public static bool SpendUpgradePoint()
    {
        if (upgradePoints <= 0) return false;
        Load();
        upgradePoints--;
        Save();
        return true;
    }

    private static void PlaySound(string sound)
    {
        try { UpgradeSoundRequested?.Invoke(sound); }
        catch (Exception e) { Log.Exception(e, "Playing the upgrade sound"); }
    }

    // ---- levels ----

    /// <summary>
    /// Moves the campaign on after a won level (<see cref="campaignMapLevelSelected"/>) and saves; false
    /// exactly when this win has finished the campaign. A frontier win gives 2 points (capped at 99) and
    /// opens the next level; other wins give 2 points only once the campaign is finished; a won bonus level
    /// is marked complete. Winning level 3 as the frontier also gives the Zurarozuvu its first sword.
    /// </summary>
    public static bool NextLevel()
    {
        Log.Info("Level finished progression check: " + campaignMapLevelSelected + " " + level);
        try { LevelRewardPanelRequested?.Invoke(campaignMapLevelSelected); }
        catch (Exception e) { Log.Exception(e, "Showing the level reward"); }

        bool frontierWin = campaignMapLevelSelected <= CAMPAIGN_FINISHED_LEVEL && campaignMapLevelSelected == level;
        bool giveSword = false;
        if (frontierWin)
        {
            upgradePoints = Mathx.Clamp(upgradePoints + 2, 0, MAX_UPGRADE_POINTS);
            if (level >= CAMPAIGN_FINISHED_LEVEL)
            {
                level = levels.Length;
                isCampaignFinished = true;
                Save();
                return false;
            }
            giveSword = level == 3;
            level++;
        }
        else
        {
            if (campaignMapLevelSelected > CAMPAIGN_FINISHED_LEVEL)
            {
                Log.Info("Just finished a bonus level");
                bonusLevelsComplete[campaignMapLevelSelected] = true;
                if (CompletionPercentage() >= 1f)
                {
                    switch (difficulty)
                    {
                        case 0: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_NORMAL_100); break;
                        case 1: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_HARD_100); break;
                        case 2: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_INSANE_100); break;
                    }
                }
            }
            if (isCampaignFinished) upgradePoints = Mathx.Clamp(upgradePoints + 2, 0, MAX_UPGRADE_POINTS);
        }
        Save();
        if (giveSword)
        {
            Upgrade(U_ZURAROZUVU_SWORD);
            upgradePoints++;
            Save();
        }
        return true;
    }

    /// <summary>One level back (not saved); a developer key of the map.</summary>
    public static bool PreviousLevel()
    {
        level--;
        return true;
    }

    /// <summary>
    /// The first-win reward of a level: none for a story level or a bonus level already complete; otherwise
    /// the first of the level's designer rewards, none when it has none.
    /// </summary>
    public static LootBoxData.LootBoxItem? GetRewardWon(int wonLevel, IReadOnlyList<LootBoxData.LootBoxItem>? levelRewards)
    {
        if (wonLevel <= CAMPAIGN_FINISHED_LEVEL || IsBonusLevelCompleted(wonLevel)) return null;
        Log.Info("Give rewards for finishing level for first time");
        return levelRewards is { Count: > 0 } ? levelRewards[0] : null;
    }

    public static bool IsBonusLevelCompleted(int levelInQuestion) =>
        bonusLevelsComplete.TryGetValue(levelInQuestion, out bool done) && done;

    /// <summary>Whether a level may be played, seen from the frontier plus an offset (-1 shows the state before the latest step).</summary>
    public static bool IsLevelUnlocked(int levelInQuestion, int offset)
    {
        if (isCampaignFinished) return true;
        int t = level + offset;
        if (levelInQuestion <= CAMPAIGN_FINISHED_LEVEL) return t >= levelInQuestion;
        return levelInQuestion switch
        {
            13 => t > 7,
            14 => t > 8,
            15 => t > 10,
            _ => false,
        };
    }

    /// <summary>(frontier − 1 + completed bonus levels) / (levels in all − 1), from 0 to 1.</summary>
    public static float CompletionPercentage()
    {
        int completed = 0;
        foreach (var done in bonusLevelsComplete.Values) if (done) completed++;
        return (level - 1 + completed) / (float)(NUM_LEVELS_TOTAL - 1);
    }

    /// <summary>The completion of another slot, which becomes the current one (without the trail reset) and is loaded.</summary>
    public static float CompletionPercentage(int saveIndex)
    {
        saveSlotIndex = saveIndex;
        Load();
        return CompletionPercentage();
    }

    // ---- storage ----

    /// <summary>
    /// Reads the current slot. The slot's fields first take their initial values (the difficulty keeps its
    /// own), then every member present in the stored record is read. An empty slot is written at once as a
    /// default record. A stored text that cannot be read is logged and kept under its key + ".damaged", and
    /// the slot starts afresh; a member of the wrong kind keeps its default.
    /// </summary>
    public static void Load()
    {
        if (!isLoaded) data = LoadTemplate();
        InitUpgrades();
        level = 1;
        campaignMapLevelSelected = 1;
        time = 0f;
        totalTime = 0f;
        upgradePoints = 0;
        hasShownAttackTip = false;
        hasShownDefendTip = false;
        isCampaignFinished = false;
        isTrackingTotalPlayTime = false;
        notificationText = "";
        upgrades = new Dictionary<string, int>(StringComparer.Ordinal);
        bonusLevelsComplete = new Dictionary<int, bool>();

        string key = GetSaveSlotFromIndex();
        var root = StoredJson.ReadObject(key, "campaign progress");
        if (root != null)
        {
            StoredJson.ReadInt(root, "level", ref level, key);
            StoredJson.ReadInt(root, "difficulty", ref difficulty, key);
            StoredJson.ReadFloat(root, "time", ref time, key);
            StoredJson.ReadInt(root, "upgradePoints", ref upgradePoints, key);
            StoredJson.ReadBool(root, "hasShownDefendTip", ref hasShownDefendTip, key);
            StoredJson.ReadBool(root, "hasShownAttackTip", ref hasShownAttackTip, key);
            StoredJson.ReadBool(root, "isCampaignFinished", ref isCampaignFinished, key);
            StoredJson.ReadInt(root, "finishedCampaignLevelSelected", ref campaignMapLevelSelected, key);
            StoredJson.ReadString(root, "notificationText", ref notificationText, key);
            StoredJson.ReadBool(root, "isTrackingTotalPlayTime", ref isTrackingTotalPlayTime, key);
            StoredJson.ReadFloat(root, "totalTime", ref totalTime, key);
            var storedUpgrades = StoredJson.GetObject(root, "upgrades", key);
            if (storedUpgrades != null)
                foreach (var (name, value) in storedUpgrades)
                {
                    if (StoredJson.TryGetNumber(value, out double n)) upgrades[name] = StoredJson.TruncateToInt(n);
                    else StoredJson.WrongKind("upgrades." + name, key, "a number");
                }
            var storedBonus = StoredJson.GetObject(root, "bonusLevelsComplete", key);
            if (storedBonus != null)
                foreach (var (name, value) in storedBonus)
                {
                    if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bonusLevel) && StoredJson.TryGetBool(value, out bool done))
                        bonusLevelsComplete[bonusLevel] = done;
                    else StoredJson.WrongKind("bonusLevelsComplete." + name, key, "a level number with true or false");
                }
        }
        else Save();
        isLoaded = true;
    }

    private static CampaignData? LoadTemplate()
    {
        try
        {
            var template = Resources.Load(TEMPLATE_PATH)?.GetComponent<CampaignData>();
            if (template == null) Log.Error($"The campaign data \"{TEMPLATE_PATH}\" is missing; every difficulty plays with neutral modifiers.");
            return template;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Writes the current state as the record of the current slot and flushes the settings store.</summary>
    public static void Save()
    {
        var storedUpgrades = new JsonObject();
        foreach (var (name, value) in upgrades) storedUpgrades[name] = value;
        var storedBonus = new JsonObject();
        foreach (var (bonusLevel, done) in bonusLevelsComplete) storedBonus[bonusLevel.ToString(CultureInfo.InvariantCulture)] = done;
        var record = new JsonObject
        {
            ["level"] = level,
            ["difficulty"] = difficulty,
            ["upgradePoints"] = upgradePoints,
            ["time"] = time,
            ["hasShownAttackTip"] = hasShownAttackTip,
            ["hasShownDefendTip"] = hasShownDefendTip,
            ["isCampaignFinished"] = isCampaignFinished,
            ["finishedCampaignLevelSelected"] = campaignMapLevelSelected,
            ["isTrackingTotalPlayTime"] = isTrackingTotalPlayTime,
            ["notificationText"] = notificationText,
            ["totalTime"] = totalTime,
            ["upgrades"] = storedUpgrades,
            ["bonusLevelsComplete"] = storedBonus,
        };
        Settings.SetString(GetSaveSlotFromIndex(), StoredJson.Write(record));
        Settings.Save();
    }

    /// <summary>Empties the current slot and loads it again, which stores a fresh default record.</summary>
    public static void Reset()
    {
        Settings.DeleteKey(GetSaveSlotFromIndex());
        Settings.Save();
        isLoaded = false;
        level = 1;
        campaignMapLevelSelected = 1;
        time = 0f;
        upgradePoints = 0;
        upgrades = new Dictionary<string, int>(StringComparer.Ordinal);
        bonusLevelsComplete = new Dictionary<int, bool>();
        Load();
    }

    /// <summary>Deletes a slot's record and resets the progress fields; does not load or save.</summary>
    public static void ResetSlot(int slot)
    {
        Settings.DeleteKey(SaveKey(slot));
        Settings.Save();
        isLoaded = false;
        level = 1;
        campaignMapLevelSelected = 1;
        upgradePoints = 0;
        upgrades = new Dictionary<string, int>(StringComparer.Ordinal);
        bonusLevelsComplete = new Dictionary<int, bool>();
    }

    public static void DeleteSaveSlot(int saveSlot)
    {
        if (!Settings.HasKey(SaveKey(saveSlot))) return;
        Settings.DeleteKey(SaveKey(saveSlot));
        ResetSlot(saveSlot);
    }

    // ---- readers of other slots (the current slot is not touched) ----

    /// <summary>The stored frontier of a slot, -1 when it has no record (or an unreadable one).</summary>
    public static int GetSaveSlotProgress(int saveSlot)
    {
        int value = -1;
        if (ReadSlot(saveSlot) is { } root) StoredJson.ReadInt(root, "level", ref value, SaveKey(saveSlot));
        return value;
    }

    public static int GetSaveSlotDifficulty(int saveSlot)
    {
        int value = -1;
        if (ReadSlot(saveSlot) is { } root) StoredJson.ReadInt(root, "difficulty", ref value, SaveKey(saveSlot));
        return value;
    }

    public static float GetSaveSlotTime(int saveSlot)
    {
        float value = 0f;
        if (ReadSlot(saveSlot) is { } root) StoredJson.ReadFloat(root, "time", ref value, SaveKey(saveSlot));
        return value;
    }

    public static bool GetSaveSlotIsFinished(int saveSlot)
    {
        bool value = false;
        if (ReadSlot(saveSlot) is { } root) StoredJson.ReadBool(root, "isCampaignFinished", ref value, SaveKey(saveSlot));
        return value;
    }

    private static JsonObject? ReadSlot(int saveSlot)
    {
        string key = SaveKey(saveSlot);
        if (!Settings.HasKey(key)) return null;
        if (StoredJson.TryParseObject(Settings.GetString(key), out var root, out var problem)) return root;
        Log.Warning($"The stored campaign progress under \"{key}\" cannot be read ({problem}).");
        return null;
    }

    // ---- levels finished at least once (a record apart from the slots) ----

    public const string LEVEL_FINISHED_KEY_PREFIX = "CampaignLevelFinished";

    /// <summary>Whether a level has been marked finished (settings key "CampaignLevelFinished" + its number holds 1), in any slot.</summary>
    public static bool HasFinishedLevelBefore(int levelInQuestion) =>
        Settings.GetInt(LEVEL_FINISHED_KEY_PREFIX + levelInQuestion.ToString(CultureInfo.InvariantCulture)) == 1;

    /// <summary>Marks a level finished (the value 1) and flushes the settings store.</summary>
    public static void RegisterLevelAsFinished(int finishedLevel)
    {
        Settings.SetInt(LEVEL_FINISHED_KEY_PREFIX + finishedLevel.ToString(CultureInfo.InvariantCulture), 1);
        Settings.Save();
    }

    /// <summary>The translated name of a difficulty; "" for any other value.</summary>
    public static string DifficultyToString(int value) => value switch
    {
        0 => Localization.Translate("Normal"),
        1 => Localization.Translate("Hard"),
        2 => Localization.Translate("Insane"),
        _ => "",
    };

    internal static void ResetForNewRun()
    {
        saveSlotIndex = 0;
        isLoaded = false;
        level = 1;
        campaignMapLevelSelected = 1;
        difficulty = 0;
        upgradePoints = 0;
        time = 0f;
        totalTime = 0f;
        isTrackingTotalPlayTime = false;
        isCampaignFinished = false;
        hasShownAttackTip = false;
        hasShownDefendTip = false;
        notificationText = "";
        bonusLevelsComplete = new Dictionary<int, bool>();
        upgrades = new Dictionary<string, int>(StringComparer.Ordinal);
        data = null;
        SaveSlotChanged = null;
        LevelRewardPanelRequested = null;
        UpgradeSoundRequested = null;
    }
}
