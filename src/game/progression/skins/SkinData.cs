using System.Text.Json.Nodes;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The skin store: the catalogue of skins (every asset under "Skins") and the player's skin progress —
/// which skins are owned and which one each unit type wears — kept under the settings key "skinData". It
/// loads itself on first use, once per run, and saves after every change.
/// </summary>
public static class SkinData
{
    public const string SETTINGS_KEY = "skinData";

    /// <summary>The placeholder skin "Default": no attachments, no perks, cost 0. Worn by enemy units and by unit types without skins.</summary>
    public static Varnak.Skin none = MakePlaceholder();

    public static Varnak.Skin None => none;

    public static bool isLoaded;

    /// <summary>Every skin of the catalogue, in the order the resource store gave them.</summary>
    public static List<Varnak.Skin> skins = new();

    public static Dictionary<Varnak.Skin.SkinableUnit, List<Varnak.Skin>> skinsForUnit = new();
    public static Dictionary<Unit.Type, string> currentSkinForEachUnit = new();
    public static Dictionary<Unit.Type, List<string>> purchasedSkins = new();

    private static Varnak.Skin MakePlaceholder() => new() { name = "Default", title = "Default", description = "" };

    /// <summary>Loads the catalogue and the stored progress; does nothing after the first call.</summary>
    public static void Load()
    {
        if (isLoaded) return;
        isLoaded = true;
        LoadCatalogue();

        var root = StoredJson.ReadObject(SETTINGS_KEY, "skin choices");
        if (root == null)
        {
            Save();
            return;
        }
        if (root.ContainsKey("currentSkins"))
        {
            currentSkinForEachUnit.Clear();
            var current = StoredJson.GetObject(root, "currentSkins", SETTINGS_KEY);
            if (current != null)
            {
                foreach (var (typeName, value) in current)
                {
                    if (!Enum.TryParse(typeName, false, out Unit.Type type) || !Enum.IsDefined(type) || IsNumber(typeName)) continue;
                    if (StoredJson.TryGetString(value, out var skinName)) currentSkinForEachUnit[type] = skinName;
                    else StoredJson.WrongKind("currentSkins." + typeName, SETTINGS_KEY, "a text");
                }
            }
        }
        Log.Info("Load purchase data");
        if (root.ContainsKey("purchasedSkins"))
        {
            purchasedSkins.Clear();
            var owned = StoredJson.GetObject(root, "purchasedSkins", SETTINGS_KEY);
            if (owned != null)
            {
                foreach (var (typeName, value) in owned)
                {
                    if (!Enum.TryParse(typeName, false, out Unit.Type type) || !Enum.IsDefined(type) || IsNumber(typeName)) continue;
                    if (value is not JsonArray names)
                    {
                        StoredJson.WrongKind("purchasedSkins." + typeName, SETTINGS_KEY, "a list");
                        continue;
                    }
                    if (!purchasedSkins.TryGetValue(type, out var list)) purchasedSkins[type] = list = new List<string>();
                    foreach (var item in names)
                    {
                        if (StoredJson.TryGetString(item, out var skinName)) list.Add(skinName);
                        else StoredJson.WrongKind("purchasedSkins." + typeName + "[]", SETTINGS_KEY, "a text");
                    }
                }
            }
        }
    }

    // Enum.TryParse also takes numbers ("5"); stored keys are value names only.
    private static bool IsNumber(string text) => text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-' || text[0] == '+');

    private static void LoadCatalogue()
    {
        skins.Clear();
        skinsForUnit.Clear();
        foreach (var path in Resources.PathsUnder(Varnak.Skin.FOLDER))
        {
            Varnak.Skin? skin;
            try { skin = Resources.LoadAsset<Varnak.Skin>(path); }
            catch (ContentException e)
            {
                Log.Error("A skin was left out of the catalogue: " + e.Message);
                continue;
            }
            if (skin == null) continue;
            skins.Add(skin);
            if (!skinsForUnit.TryGetValue(skin.unit, out var list)) skinsForUnit[skin.unit] = list = new List<Varnak.Skin>();
            list.Add(skin);
        }
    }

    /// <summary>Writes the record under "skinData" and flushes the settings store. An empty map is written as null.</summary>
    public static void Save()
    {
        JsonObject? current = null;
        if (currentSkinForEachUnit.Count > 0)
        {
            current = new JsonObject();
            foreach (var (type, skinName) in currentSkinForEachUnit) current[type.ToString()] = skinName;
        }
        JsonObject? owned = null;
        if (purchasedSkins.Count > 0)
        {
            owned = new JsonObject();
            foreach (var (type, names) in purchasedSkins)
            {
                var list = new JsonArray();
                foreach (var n in names) list.Add(n);
                owned[type.ToString()] = list;
            }
        }
        string text = StoredJson.Write(new JsonObject { ["currentSkins"] = current, ["purchasedSkins"] = owned });
        Log.Info(text);
        Settings.SetString(SETTINGS_KEY, text);
        Settings.Save();
    }

    /// <summary>The store's own list of a unit type's skins (not a copy); none for a type without skins.</summary>
    public static List<Varnak.Skin>? GetSkins(Unit.Type unitType)
    {
        Varnak.Skin.SkinableUnit kind;
        switch (unitType)
        {
            case Unit.Type.ZURAROZUVU: kind = Varnak.Skin.SkinableUnit.ZURAROZUVU; break;
            case Unit.Type.ARCHER: kind = Varnak.Skin.SkinableUnit.ARCHER; break;
            case Unit.Type.ZEZOROVU: kind = Varnak.Skin.SkinableUnit.ZEZOROVU; break;
            case Unit.Type.REVIVURI: kind = Varnak.Skin.SkinableUnit.REVIVURI; break;
            case Unit.Type.GIANT: kind = Varnak.Skin.SkinableUnit.GIANT; break;
            case Unit.Type.MINER: kind = Varnak.Skin.SkinableUnit.MINER; break;
            default: return null;
        }
        return GetSkins(kind);
    }

    /// <summary>The store's own list of a skinnable kind's skins (not a copy); none for a kind without skins.</summary>
    public static List<Varnak.Skin>? GetSkins(Varnak.Skin.SkinableUnit unitType)
    {
        Load();
        return skinsForUnit.TryGetValue(unitType, out var list) ? list : null;
    }

    /// <summary>The first skin of the list with that asset name, else the placeholder.</summary>
    public static Varnak.Skin GetSkinFromName(List<Varnak.Skin>? list, string name)
    {
        if (list != null)
            for (int i = 0; i < list.Count; i++)
                if (list[i].name == name) return list[i];
        return none;
    }

    /// <summary>
    /// The skin a unit type wears: the stored choice when it names one of the type's skins; otherwise the
    /// type's first free skin, which is then equipped; the placeholder when the type has no (free) skin.
    /// </summary>
    public static Varnak.Skin GetCurrentSkin(Unit.Type unit)
    {
        Load();
        var list = GetSkins(unit);
        if (currentSkinForEachUnit.TryGetValue(unit, out var stored))
        {
            var skin = GetSkinFromName(list, stored);
            if (skin != none) return skin;
        }
        if (list == null) return none;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].cost != 0) continue;
            SetSkin(unit, list[i].name, false);
            return list[i];
        }
        return none;
    }

    /// <summary>
    /// Whether the player owns the skin: free skins (and names matching no skin) always, others once bought
    /// or given. The skin is looked up among every kind kept under the type, so castle-archer and statue
    /// skins (kept under MINER) are owned only once bought, like any other.
    /// </summary>
    public static bool IsPurchased(Unit.Type unit, string skinName)
    {
        Load();
        if (FindOwnable(unit, skinName).cost == 0) return true;
        return purchasedSkins.TryGetValue(unit, out var owned) && owned.Contains(skinName);
    }

    /// <summary>The skin of that name among the kinds whose choices and owned lists are kept under the type; the placeholder when none.</summary>
    private static Varnak.Skin FindOwnable(Unit.Type unit, string skinName)
    {
        foreach (var (kind, list) in skinsForUnit)
        {
            if (Varnak.Skin.GetTypeFromSkinnableUnit(kind) != unit) continue;
            var skin = GetSkinFromName(list, skinName);
            if (skin != none) return skin;
        }
        return none;
    }

    public static bool IsPurchased(Varnak.Skin? skin) =>
        skin != null && IsPurchased(Varnak.Skin.GetTypeFromSkinnableUnit(skin.unit), skin.name);

    /// <summary>Buys a skin with gems, or gives it when free; true when the player owns it afterwards.</summary>
    public static bool Purchase(Unit.Type unit, string skinName, bool isFree)
    {
        Load();
        if (IsPurchased(unit, skinName)) return true;
        var skin = FindOwnable(unit, skinName);
        ShopData.Load();
        if (ShopData.gems < skin.cost && !isFree) return false;
        if (!isFree)
        {
            ShopData.gems -= skin.cost;
            ShopData.gemsToDisplay = ShopData.gems;
        }
        if (!purchasedSkins.TryGetValue(unit, out var owned)) purchasedSkins[unit] = owned = new List<string>();
        owned.Add(skinName);
        ShopData.Save();
        Save();
        if (skin.cost >= 1)
            VarnakAnalytics.ReportEvent("Purchase Skin", new Dictionary<string, object> { ["skin"] = skinName, ["cost"] = skin.cost }, null);
        return true;
    }

    public static bool Purchase(Varnak.Skin skin, bool isFree) =>
        Purchase(Varnak.Skin.GetTypeFromSkinnableUnit(skin.unit), skin.name, isFree);

    /// <summary>Equips an owned skin for a unit type; false when it is not owned.</summary>
    public static bool SetSkin(Unit.Type unit, string skinName, bool isUserAction)
    {
        if (!IsPurchased(unit, skinName)) return false;
        currentSkinForEachUnit[unit] = skinName;
        Log.Info("Set skin for: " + unit + " as " + skinName);
        Save();
        if (isUserAction) VarnakAnalytics.ReportEvent("Equip Skin", new Dictionary<string, object> { ["skin"] = skinName }, null);
        return true;
    }

    /// <summary>
    /// The attachment that the named skin of a kind puts on a slot at an upgrade level: the entry
    /// min(level, count − 1) of the slot's list (a level below 0 gives the first); the empty text when the
    /// list is empty (the unit then leaves the slot as it is); none when the kind has no skins or the slot
    /// is not one of the five.
    /// </summary>
    public static string? GetAttachment(Varnak.Skin.SkinableUnit unit, string skin, string slot, int level)
    {
        Load();
        if (!skinsForUnit.TryGetValue(unit, out var list)) return null;
        var attachments = GetSkinFromName(list, skin).AttachmentsOf(slot);
        if (attachments == null) return null;
        if (attachments.Length == 0) return "";
        int index = level < 0 ? 0 : level >= attachments.Length ? attachments.Length - 1 : level;
        return attachments[index];
    }

    internal static void ResetForNewRun()
    {
        isLoaded = false;
        none = MakePlaceholder();
        skins = new List<Varnak.Skin>();
        skinsForUnit = new Dictionary<Varnak.Skin.SkinableUnit, List<Varnak.Skin>>();
        currentSkinForEachUnit = new Dictionary<Unit.Type, string>();
        purchasedSkins = new Dictionary<Unit.Type, List<string>>();
    }
}
