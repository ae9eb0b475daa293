using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The player's wealth outside a match: the gem balance, the count of each item held (the in-match spells
/// and the chest), and the value the gem counters show while gems fly in. The balance and the items are
/// kept together under the settings key "items" in the secured (enciphered) settings store and saved
/// after every change. As a component, the class is also the designer's store template
/// ("Data/ShopData"): the item catalogue and the gem tuning.
/// </summary>
public sealed class ShopData : Component
{
    public const string TEMPLATE_PATH = "Data/ShopData";
    public const string ITEMS_KEY = "items";
    public const string INTENSIFY_KEY = "intensifyItemToRedeem";
    public const string GEM_REWARD_EFFECT = "Effects/GemRewardEffect";
    public const string ITEM_REWARD_EFFECT = "Effects/ItemRewardEffect";

    /// <summary>Spell and chest items; stored and keyed by value name.</summary>
    public enum Item
    {
        MINER_GOLD_RUSH = 0,
        ZURAROZUVU_RAGE = 1,
        DUZUZADI_RAIN = 2,
        ZEZOROVU_MADNESS = 3,
        SPAWN_VAVUD = 4,
        STATUE_TURRET = 5,
        GOLDEN_ZEZOROVU = 6,
        THE_ELITE = 7,
        THE_ANCIENT_GIANT = 8,
        BASIC_LOOT_BOX = 9,
    }

    /// <summary>One row of the item catalogue.</summary>
    [Serializable]
    public sealed class ItemData
    {
        public Item item;
        /// <summary>Price in gems; must be positive (the chest prize weights divide by it).</summary>
        public int cost = 1;
        public string title = "";
        public string description = "";
        public bool showEvenIfHaveNone;
        public bool isInGameSpell = true;
    }

    /// <summary>The pending partner reward.</summary>
    [Serializable]
    public sealed class IntensifyItemToRedeem
    {
        public string email = "";
        public string transactionId = "";
        public string itemId = "";
        public bool hasBeenRedeemed;
    }

    // ---- template fields ----

    public int minGemsPerLevel = 2;
    public int maxGemsPerFinishedLevel = 10;
    public int gemsForWatchingAd = 10;
    public int lootBoxCostBasic = 150;
    public ItemData[] items = Array.Empty<ItemData>();

    // ---- the store ----

    public static int gems;
    public static float gemsToDisplay;
    public static ShopData? data;
    public static bool isLoaded;
    public static Dictionary<string, int> inventory = new(StringComparer.Ordinal);
    public static IntensifyItemToRedeem? intensifyItemToRedeem;

    /// <summary>The order of the item cards in the item shop.</summary>
    public static readonly Item[] shopOrder =
    {
        Item.MINER_GOLD_RUSH, Item.ZURAROZUVU_RAGE, Item.DUZUZADI_RAIN, Item.ZEZOROVU_MADNESS, Item.STATUE_TURRET,
        Item.SPAWN_VAVUD, Item.GOLDEN_ZEZOROVU, Item.THE_ELITE, Item.THE_ANCIENT_GIANT, Item.BASIC_LOOT_BOX,
    };

    /// <summary>
    /// Raised to start a gem reward effect (from "Effects/GemRewardEffect"): start and end balance and the
    /// object the gems fly from. The effect raises <see cref="gemsToDisplay"/> as its gems land.
    /// </summary>
    public static event Action<int, int, SceneObject?>? GemRewardEffectRequested;

    /// <summary>Whether a gem reward effect answers <see cref="GemRewardEffectRequested"/> (and so counts a gem text up itself).</summary>
    public static bool HasGemRewardEffect => GemRewardEffectRequested != null;

    /// <summary>Raised to start an item reward effect (from "Effects/ItemRewardEffect"): the item, its delay in seconds, and whether it flies to the item's shop card.</summary>
    public static event Action<Item, float, bool>? ItemRewardEffectRequested;

    private static Engine? sceneHandlerEngine;

    /// <summary>Once per run: loads the template and the stored records.</summary>
    public static void Load()
    {
        if (isLoaded) return;
        var engine = Engine.CurrentOrNull;
        if (engine != null && engine != sceneHandlerEngine)
        {
            engine.Scenes.SceneLoaded += OnSceneLoaded;
            sceneHandlerEngine = engine;
        }
        isLoaded = true;
        data = LoadTemplate();

        if (Settings.HasKey(INTENSIFY_KEY)) ReadIntensifyRecord();

        if (!SecuredSettings.HasKey(ITEMS_KEY))
        {
            Save();
            return;
        }
        // A damaged record is kept aside as it was stored (still enciphered); the last good copy's record is used
        // when it opens, else the balance starts at 0.
        var root = StoredJson.ReadObject(ITEMS_KEY, "gems and items", SecuredSettings.TryDecipher);
        if (root == null)
        {
            Save();
            return;
        }
        StoredJson.ReadInt(root, "gems", ref gems, ITEMS_KEY);
        gemsToDisplay = gems;
        var stored = StoredJson.GetObject(root, "inventory", ITEMS_KEY);
        if (stored != null)
        {
            inventory.Clear();
            foreach (var (name, value) in stored)
            {
                if (StoredJson.TryGetNumber(value, out double count)) inventory[name] = StoredJson.TruncateToInt(count);
                else StoredJson.WrongKind("inventory." + name, ITEMS_KEY, "a number");
            }
        }
    }

    private static ShopData? LoadTemplate()
    {
        try
        {
            var template = Resources.Load(TEMPLATE_PATH)?.GetComponent<ShopData>();
            if (template == null) Log.Error($"The store template \"{TEMPLATE_PATH}\" is missing; the default gem tuning is used and no items are known.");
            return template;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static void ReadIntensifyRecord()
    {
        string text = Settings.GetString(INTENSIFY_KEY);
        Log.Info(text);
        var root = StoredJson.ReadObject(INTENSIFY_KEY, "partner reward");
        if (root == null) return;
        var record = new IntensifyItemToRedeem();
        StoredJson.ReadString(root, "email", ref record.email, INTENSIFY_KEY);
        StoredJson.ReadString(root, "transactionId", ref record.transactionId, INTENSIFY_KEY);
        StoredJson.ReadString(root, "itemId", ref record.itemId, INTENSIFY_KEY);
        StoredJson.ReadBool(root, "hasBeenRedeemed", ref record.hasBeenRedeemed, INTENSIFY_KEY);
        intensifyItemToRedeem = record;
    }

    private static void OnSceneLoaded(string scene) => gemsToDisplay = gems;

    /// <summary>Writes the gems and items (enciphered) and the pending partner reward, and flushes; nothing before <see cref="Load"/>, so defaults never overwrite stored wealth.</summary>
    public static void Save()
    {
        if (!isLoaded) return;
        var stock = new JsonObject();
        foreach (var (name, count) in inventory) stock[name] = count;
        SecuredSettings.SetString(ITEMS_KEY, StoredJson.Write(new JsonObject { ["gems"] = gems, ["inventory"] = stock }));
        if (intensifyItemToRedeem != null)
        {
            var r = intensifyItemToRedeem;
            Settings.SetString(INTENSIFY_KEY, StoredJson.Write(new JsonObject
            {
                ["email"] = r.email, ["transactionId"] = r.transactionId, ["itemId"] = r.itemId, ["hasBeenRedeemed"] = r.hasBeenRedeemed,
            }));
        }
        Settings.Save();
    }

    /// <summary>
    /// Adds gems and saves. The analytics event (if named) carries the amount as "increment". With an
    /// animation a gem reward effect raises the shown balance as its gems land; without one the shown
    /// balance follows at once. An amount of 0 does nothing at all.
    /// </summary>
    public static void GiveGems(int amount, string? gameServiceEvent, bool hasAnimation, string? analyticsEventName, SceneObject? origin)
    {
        Load();
        Log.Info("Give gems: " + amount);
        if (amount == 0) return;
        int startGems = gems;
        gems = Mathx.AddSaturated(gems, amount);
        int endGems = gems;
        VarnakAnalytics.ReportEvent(analyticsEventName, gameServiceEvent, amount);
        Save();
        if (hasAnimation && GemRewardEffectRequested != null) GemRewardEffectRequested(startGems, endGems, origin);
        else gemsToDisplay += amount;
    }

    /// <summary>
    /// Starts the gem reward effect for gems already given (the shown balance goes back to the start and rises
    /// as the effect's gems land); nothing happens while no effect listens.
    /// </summary>
    public static void ShowGemRewardEffect(int startGems, int endGems, SceneObject? origin)
    {
        if (GemRewardEffectRequested == null) return;
        gemsToDisplay = startGems;
        GemRewardEffectRequested(startGems, endGems, origin);
    }

    /// <summary>Takes gems (not below 0) and saves.</summary>
    public static void SpendGems(int amount)
    {
        Load();
        gems = (int)Math.Clamp((long)gems - amount, 0L, int.MaxValue);
        gemsToDisplay = gems;
        Save();
    }

    /// <summary>Adds items and saves; chests report "Chest Received".</summary>
    public static void GiveItem(Item item, int count, bool hasAnimation)
    {
        Load();
        string key = item.ToString();
        inventory.TryGetValue(key, out int held);
        inventory[key] = Mathx.AddSaturated(held, count);
        if (item == Item.BASIC_LOOT_BOX)
            VarnakAnalytics.ReportEvent("Chest Received", new Dictionary<string, object> { ["chests"] = count }, null);
        if (count > 0 && hasAnimation)
            for (int i = 0; i < count; i++) ItemRewardEffectRequested?.Invoke(item, 0.4f + 0.4f * Rand.Value, false);
        Save();
    }

    /// <summary>Uses up one item; false (and nothing reported) when none is held.</summary>
    public static bool ConsumeItem(Item item)
    {
        Load();
        string key = item.ToString();
        if (!inventory.TryGetValue(key, out int held) || held <= 0) return false;
        int cost = GetItemData(item)?.cost ?? 0;
        VarnakAnalytics.ReportEvent("Gems Spent", null, cost);
        string? itemEvent = ConsumeEvent(item);
        if (itemEvent != null) VarnakAnalytics.ReportEvent(itemEvent, null, cost);
        inventory[key] = held - 1;
        Save();
        return true;
    }

    /// <summary>The analytics event of using one such item; none for the vavud and the chest.</summary>
    public static string? ConsumeEvent(Item item) => item switch
    {
        Item.MINER_GOLD_RUSH => "Miner Gold Rush",
        Item.ZURAROZUVU_RAGE => "Zurarozuvu Rage",
        Item.DUZUZADI_RAIN => "Duzuzadi Rain",
        Item.ZEZOROVU_MADNESS => "Zezorovu Madness",
        Item.STATUE_TURRET => "Turret Power",
        Item.GOLDEN_ZEZOROVU => "Golden Zezorovu",
        Item.THE_ELITE => "Summon The Elite",
        Item.THE_ANCIENT_GIANT => "Didevav Era Zidiz",
        _ => null,
    };

    /// <summary>The count held; 0 for an item without an entry.</summary>
    public static int GetNumberOfItemInInventory(Item item) =>
        inventory.TryGetValue(item.ToString(), out int held) ? held : 0;

    /// <summary>The first catalogue row of the item; none when the catalogue has none.</summary>
    public static ItemData? GetItemData(Item item)
    {
        Load();
        if (data == null) return null;
        foreach (var row in data.items)
            if (row.item == item) return row;
        return null;
    }

    public static int GetLootBoxCost()
    {
        Load();
        return data?.lootBoxCostBasic ?? 150;
    }

    /// <summary>
    /// The gem reward of a won match, given at once: a draw between the template's minimum and maximum,
    /// halved (rounded down) in the endless mode, then doubled in every mode — so 4 to 20 gems in the
    /// campaign and the tournament and an even 2 to 10 in the endless mode with the default tuning. The
    /// arguments do not change the amount. The win screen's gem text counts up through a gem reward effect.
    /// </summary>
    public static int GenerateGems(int levelFinishTime, int difficulty)
    {
        Load();
        int min = data?.minGemsPerLevel ?? 2, max = data?.maxGemsPerFinishedLevel ?? 10;
        int raw = Mathx.FloorToInt(Rand.Value * (max - min) + min);
        int n = GemReward(Mathx.Clamp(raw, min, max), CampaignData.IsInZeredudOvezaMode());
        GiveGems(n, GameServiceConfig.EventId(GameServiceConfig.EVENT_LEVEL_GEMS), false, "Gems", null);
        GemRewardEffectRequested?.Invoke(0, n, null);
        return n;
    }

    /// <summary>The reward for a raw draw: halved (rounded down) in the endless mode, then doubled.</summary>
    internal static int GemReward(int rawDraw, bool isEndless) => 2 * (isEndless ? rawDraw / 2 : rawDraw);

    internal static void ResetForNewRun()
    {
        if (sceneHandlerEngine != null) sceneHandlerEngine.Scenes.SceneLoaded -= OnSceneLoaded;
        sceneHandlerEngine = null;
        gems = 0;
        gemsToDisplay = 0;
        data = null;
        isLoaded = false;
        inventory = new Dictionary<string, int>(StringComparer.Ordinal);
        intensifyItemToRedeem = null;
        GemRewardEffectRequested = null;
        ItemRewardEffectRequested = null;
    }
}
