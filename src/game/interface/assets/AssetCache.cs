using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The registry of the battle's templates: unit, effect and spell templates loaded by folder, each unit and
/// effect template with a pool of ready instances, and the weapon and armour sprites. Its state is class-wide;
/// the component's only job is the reset when the scene holding it closes.
/// </summary>
public sealed class AssetCache : Component
{
    public const string UNITS_FOLDER = "Units";
    public const string EFFECTS_FOLDER = "Effects";
    public const string SPELLS_FOLDER = "Spells";
    public const int POOL_SIZE = 10;
    public const int LIGHT_POOL_SIZE = 1;

    /// <summary>
    /// The two sprite sheets of the weapon and armour pictures: the one of the soldiers' figure and the one of
    /// the giant's (folders of sprites under "Sprites"); a later sprite of a name replaces an earlier one.
    /// </summary>
    public static readonly string[] weaponAndArmorSheets = { "Sprites/Units", "Sprites/Giant" };

    public static Dictionary<Unit.Type, Unit> unitTemplates = new();
    public static Dictionary<Unit.Type, ObjectPool> units = new();
    public static Dictionary<string, SceneObject> effectTemplates = new();
    public static Dictionary<string, ObjectPool> effects = new();
    public static Spell[]? spells;
    public static bool hasInitedWeaponsAndArmor;
    public static bool didInit;
    public static Dictionary<string, SpriteDrawing> weaponsAndArmor = new();

    /// <summary>A new run of the application: the cache and its sprite table are forgotten.</summary>
    public static void ResetForNewRun()
    {
        unitTemplates = new();
        units = new();
        effectTemplates = new();
        effects = new();
        spells = null;
        hasInitedWeaponsAndArmor = false;
        didInit = false;
        weaponsAndArmor = new();
    }

    /// <summary>
    /// Loads every unit template with a pool (1 instance each for the shop's light set-up, else 10) and, unless
    /// light, every effect template with a pool of 10 and the spell templates. Does nothing while initialised.
    /// </summary>
    public static void Init(bool lightInitForShop = false)
    {
        if (didInit) return;
        Log.Info("Init the asset cache");
        InitWeaponsAndArmorSprites();
        unitTemplates = new();
        units = new();
        effectTemplates = new();
        effects = new();

        Log.Info("Load units");
        int unitPoolSize = lightInitForShop ? LIGHT_POOL_SIZE : POOL_SIZE;
        foreach (var template in Resources.LoadAll(UNITS_FOLDER))
        {
            var unit = template.GetComponentInChildren<Unit>(true);
            if (unit == null) continue;
            if (units.ContainsKey(unit.templateType))
            {
                // Two templates of one unit type: the first one stays, so every request of the type is answered alike.
                Log.Error($"The unit templates '{unitTemplates[unit.templateType].SceneObject.Name}' and '{template.Name}' are both of the type {unit.templateType}; '{template.Name}' is left out.");
                continue;
            }
            unitTemplates[unit.templateType] = unit;
            units.Add(unit.templateType, new ObjectPool(template, unitPoolSize));
        }
        Log.Info("Finished units");

        if (!lightInitForShop)
        {
            Log.Info("Load effects");
            foreach (var template in Resources.LoadAll(EFFECTS_FOLDER))
            {
                if (effects.ContainsKey(template.Name))
                {
                    Log.Error($"Two effect templates are called '{template.Name}'; the second one is left out.");
                    continue;
                }
                effectTemplates[template.Name] = template;
                effects.Add(template.Name, new ObjectPool(template, POOL_SIZE));
            }
            Log.Info("Done effects");
            Log.Info("Load spells");
            var found = new List<Spell>();
            foreach (var template in Resources.LoadAll(SPELLS_FOLDER))
                if (template.GetComponentInChildren<Spell>(true) is { } spell) found.Add(spell);
            spells = found.ToArray();
            Log.Info("Done spells");
        }
        didInit = true;
    }

    /// <summary>Fills the weapon and armour sprites once per run from the two sprite sheets.</summary>
    public static void InitWeaponsAndArmorSprites()
    {
        if (hasInitedWeaponsAndArmor) return;
        Log.Info("Init weapons and armor sprites");
        hasInitedWeaponsAndArmor = true;
        foreach (var sheet in weaponAndArmorSheets)
            foreach (var path in Resources.PathsUnder(sheet))
            {
                SpriteDrawing? sprite;
                try { sprite = Resources.LoadAsset<SpriteDrawing>(path); }
                catch (ContentException e)
                {
                    Log.Error("A weapon or armor sprite was left out: " + e.Message);
                    continue;
                }
                if (sprite != null) weaponsAndArmor[path[(path.LastIndexOf('/') + 1)..]] = sprite;
            }
        Log.Info("Finished weapons and armor sprites");
    }

    /// <summary>An activated pooled instance of the unit template of that type; only loaded types may be asked.</summary>
    public static SceneObject GetUnit(Unit.Type unitType)
    {
        if (!units.TryGetValue(unitType, out var pool))
            throw new KeyNotFoundException($"The asset cache has no unit template of the type {unitType}.");
        return pool.Get();
    }

    /// <summary>An activated pooled instance of the named effect; only loaded effects may be asked.</summary>
    public static SceneObject GetEffect(string effect)
    {
        if (!effects.TryGetValue(effect, out var pool))
            throw new KeyNotFoundException($"The asset cache has no effect called '{effect}'.");
        return pool.Get();
    }

    /// <summary>
    /// The unit template "Units/" + a unit name straight from the resource store, outside the pools (the
    /// armory's previews); none, with a note in the log, when the build has no such unit yet.
    /// </summary>
    public static SceneObject? GetUnitTemplateForArmory(string unitName)
    {
        string path = UNITS_FOLDER + "/" + unitName;
        if (!Resources.Has(path))
        {
            Log.Info($"There is no unit template '{path}' yet.");
            return null;
        }
        try { return Resources.Load(path); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static SceneObject? GetUnitTemplate(Unit.Type unitType) =>
        unitTemplates.TryGetValue(unitType, out var unit) ? unit.SceneObject : null;

    public static SceneObject? GetEffectTemplate(string effectName) =>
        effectTemplates.TryGetValue(effectName, out var template) ? template : null;

    /// <summary>The first loaded spell template (in load order) of the item, or none.</summary>
    public static Spell? GetSpellTemplate(ShopData.Item item)
    {
        if (spells == null) return null;
        for (int i = 0; i < spells.Length; i++)
            if (spells[i].item == item) return spells[i];
        return null;
    }

    public static SpriteDrawing? GetWeaponAndArmorSprite(string n) =>
        weaponsAndArmor.TryGetValue(n, out var sprite) ? sprite : null;

    /// <summary>The scene holding the cache closes: the templates and pools are dropped (their instances go with the scene).</summary>
    protected override void OnDisable()
    {
        unitTemplates = new();
        units = new();
        effectTemplates = new();
        effects = new();
        didInit = false;
        Log.Info("Destroy the asset cache");
    }
}

/// <summary>
/// Every instance of one template; hands out the earliest idle one. When none is idle it grows: it makes half as
/// many again as it holds as dormant copies ahead of need and wakes them one at a time, each when it is asked
/// for, so a spare comes to life exactly when and as a copy made on demand would (the course of a seeded match
/// does not change) and steady play soon makes no new ones.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>The instances that have come to life, in that order.</summary>
    public readonly List<SceneObject> pool = new();
    public readonly SceneObject template;
    private readonly Queue<SceneObject> spares = new();

    /// <summary>Every instance made so far: those that came to life and the dormant spares.</summary>
    public int Made => pool.Count + spares.Count;

    /// <summary>Makes the given number of instances at the scene root, each deactivated at once.</summary>
    public ObjectPool(SceneObject template, int initialSize)
    {
        this.template = template;
        for (int i = 0; i < initialSize; i++)
        {
            var instance = SceneObject.Instantiate(template);
            instance.SetActive(false);
            pool.Add(instance);
        }
    }

    /// <summary>The earliest-made idle instance (not active in the hierarchy), activated; a new one when none is idle.</summary>
    public SceneObject Get()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var instance = pool[i];
            if (!instance.Exists || instance.ActiveInHierarchy) continue;
            instance.SetActive(true);
            return instance;
        }
        var grown = Grow();
        grown.SetActive(true);
        return grown;
    }

    /// <summary>One more instance (active as the template is), added to the pool.</summary>
    public SceneObject Grow()
    {
        if (spares.Count == 0) MakeSpares(Math.Max(1, pool.Count / 2));
        var instance = spares.Dequeue();
        SceneObject.Wake(instance);
        pool.Add(instance);
        return instance;
    }

    /// <summary>Dormant copies made ahead of need; they come to life one by one as the pool grows.</summary>
    public void MakeSpares(int count)
    {
        for (int i = 0; i < count; i++) spares.Enqueue(SceneObject.InstantiateDormant(template));
    }
}
