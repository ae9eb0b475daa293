using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Stars and star chests: stars handed out for won matches gather towards the next star chest (every
/// <see cref="CHEST_UNLOCK_WITH_STARS_AMOUNT"/> stars make one), kept under the settings key
/// "lootBoxSaveData". Also the one reward type of the game, <see cref="LootBoxItem"/>.
/// </summary>
public static class LootBoxData
{
    public const string SETTINGS_KEY = "lootBoxSaveData";

    public static int CHEST_UNLOCK_WITH_STARS_AMOUNT = 20;
    public static int STARS_FOR_CAMPAIGN = 3;
    public static int STARS_FOR_COMPLETING_CAMPAIGN = 5;
    public static int STARS_FOR_ENDLESS_DEADS = 1;
    public static int STARS_FOR_TOURNAMNET = 3;
    public static int STARS_FOR_WINNING_TOURNAMNET = 5;

    /// <summary>The star progress.</summary>
    [Serializable]
    public sealed class LootBoxSaveData
    {
        /// <summary>Stars gathered toward the next star chest.</summary>
        public int lootBoxUnlockWithStars;
        /// <summary>Star chests earned and not yet collected.</summary>
        public int lootBoxesToCollect;
    }

    /// <summary>
    /// One reward: gems, an item, a skin or stars, with its weight in the chest prize table. Designers set
    /// lists of these in level and panel templates.
    /// </summary>
    [Serializable]
    public sealed class LootBoxItem
    {
        public enum LootType { GEM = 0, ITEM = 1, SKIN = 2, STAR = 3 }

        public LootType lootType;
        /// <summary>Gems for GEM, stars for STAR; 1 for the other kinds.</summary>
        public int amount;
        public int rarity = 1;
        public ShopData.Item itemType;
        public Varnak.Skin? skin;

        public LootBoxItem() { }

        public LootBoxItem(LootType type, int amount, int rarity)
        {
            lootType = type;
            this.amount = amount;
            this.rarity = rarity;
        }

        public LootBoxItem(LootType type, int amount, int rarity, ShopData.Item itemType) : this(type, amount, rarity) => this.itemType = itemType;

        public LootBoxItem(LootType type, int amount, int rarity, Varnak.Skin skin) : this(type, amount, rarity) => this.skin = skin;

        /// <summary>
        /// Gives the reward: stars through <see cref="AwardStars"/> (which doubles them), gems, one item, or
        /// the skin for free. A skin already owned pays a quarter of its cost in gems instead (halves to the
        /// even neighbour) and gives false.
        /// </summary>
        public bool GiveToUser(SceneObject? origin, bool hasAnimation)
        {
            Log.Info("Give reward to user: " + amount + " " + lootType);
            switch (lootType)
            {
                case LootType.STAR:
                    AwardStars(amount);
                    return true;
                case LootType.GEM:
                    ShopData.GiveGems(amount, null, hasAnimation, null, origin);
                    return true;
                case LootType.ITEM:
                    ShopData.GiveItem(itemType, 1, hasAnimation);
                    return true;
                default:
                    if (skin == null)
                    {
                        Log.Error("A skin reward names no skin; nothing was given.");
                        return false;
                    }
                    if (SkinData.IsPurchased(Varnak.Skin.GetTypeFromSkinnableUnit(skin.unit), skin.name))
                    {
                        ShopData.GiveGems(Mathx.RoundToInt(GEM_BECAUSE_ALREADY_OWN_FRACTION * skin.cost), null, hasAnimation, null, origin);
                        return false;
                    }
                    SkinData.Purchase(skin, true);
                    return true;
            }
        }

        /// <summary>The display name of the odds panel.</summary>
        public string GetName() => lootType switch
        {
            LootType.GEM => amount + " Gems",
            LootType.ITEM => ShopData.GetItemData(itemType)?.title ?? itemType.ToString(),
            LootType.SKIN => skin == null ? "" : skin.unit + " " + skin.title,
            _ => "",
        };

        public override string ToString() => lootType switch
        {
            LootType.GEM => rarity + " - Gems: " + amount,
            LootType.ITEM => rarity + " - Item: " + itemType,
            LootType.SKIN => rarity + " - Skin: " + (skin?.name ?? ""),
            _ => "",
        };

        /// <summary>The share of a skin's cost paid as gems when a won skin is already owned.</summary>
        public static float GEM_BECAUSE_ALREADY_OWN_FRACTION = 0.25f;
    }

    public static LootBoxSaveData? lootBoxSaveData;
    public static bool isLoaded;

    /// <summary>Raised with the stars held before an award and the stars awarded; the stars pop-up counts them up.</summary>
    public static event Action<int, int>? StarsAwarded;

    /// <summary>Raised to play a sound of the interface by its group name.</summary>
    public static event Action<string>? SoundRequested;

    /// <summary>Once: reads the star record, or stores a zero one.</summary>
    public static void Load()
    {
        if (isLoaded) return;
        isLoaded = true;
        lootBoxSaveData = new LootBoxSaveData();
        var root = StoredJson.ReadObject(SETTINGS_KEY, "star progress");
        if (root == null)
        {
            Save();
            return;
        }
        StoredJson.ReadInt(root, "lootBoxUnlockWithStars", ref lootBoxSaveData.lootBoxUnlockWithStars, SETTINGS_KEY);
        StoredJson.ReadInt(root, "lootBoxesToCollect", ref lootBoxSaveData.lootBoxesToCollect, SETTINGS_KEY);
    }

    public static void Save()
    {
        Load();
        var record = lootBoxSaveData!;
        Settings.SetString(SETTINGS_KEY, StoredJson.Write(new JsonObject
        {
            ["lootBoxUnlockWithStars"] = record.lootBoxUnlockWithStars,
            ["lootBoxesToCollect"] = record.lootBoxesToCollect,
        }));
        Settings.Save();
    }

    public static int GetCurrentStars()
    {
        Load();
        return lootBoxSaveData!.lootBoxUnlockWithStars;
    }

    public static int GetNumberOfStarChestsToCollect()
    {
        Load();
        return lootBoxSaveData!.lootBoxesToCollect;
    }

    /// <summary>
    /// Awards twice the given stars: the stars pop-up counts them up, "Award Stars" is reported, and when
    /// the stars reach <see cref="CHEST_UNLOCK_WITH_STARS_AMOUNT"/> one star chest waits to be collected
    /// (once per award; the rest carries over). Saved at once.
    /// </summary>
    public static void AwardStars(int amount)
    {
        Load();
        int before = GetCurrentStars();
        amount = Mathx.AddSaturated(amount, amount);
        try { StarsAwarded?.Invoke(before, amount); }
        catch (Exception e) { Log.Exception(e, "Showing the stars pop-up"); }
        lootBoxSaveData!.lootBoxUnlockWithStars = Mathx.AddSaturated(lootBoxSaveData.lootBoxUnlockWithStars, amount);
        VarnakAnalytics.ReportEvent("Award Stars", new Dictionary<string, object> { ["stars"] = amount }, null);
        if (lootBoxSaveData.lootBoxUnlockWithStars >= CHEST_UNLOCK_WITH_STARS_AMOUNT)
        {
            lootBoxSaveData.lootBoxUnlockWithStars -= CHEST_UNLOCK_WITH_STARS_AMOUNT;
            lootBoxSaveData.lootBoxesToCollect = Mathx.AddSaturated(lootBoxSaveData.lootBoxesToCollect, 1);
        }
        Save();
    }

    /// <summary>Moves the waiting star chests into the inventory (they fly in) and saves.</summary>
    public static void CollectStarChests()
    {
        Load();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, lootBoxSaveData!.lootBoxesToCollect, true);
        lootBoxSaveData.lootBoxesToCollect = 0;
        SoundRequested?.Invoke("Get_a_Star");
        Save();
    }

    internal static void ResetForNewRun()
    {
        lootBoxSaveData = null;
        isLoaded = false;
        StarsAwarded = null;
        SoundRequested = null;
    }
}
