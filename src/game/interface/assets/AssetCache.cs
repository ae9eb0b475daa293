using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The registry of the battle's templates: unit, effect and spell templates loaded by folder, each unit and
/// effect template with a pool of ready instances, and the weapon and armour sprites. Its state is class-wide;
/// the component's only job is the reset when the scene holding it closes.
/// </summary>
public sealed class AssetCache : Component
{
    public static Dictionary<Unit.Type, Unit> unitTemplates = new();
    public static Dictionary<Unit.Type, ObjectPool> units = new();
    public static Dictionary<string, SceneObject> effectTemplates = new();
    public static Dictionary<string, ObjectPool> effects = new();
    public static Spell[]? spells;
    public static bool hasInitedWeaponsAndArmor;
    public static bool didInit;
    public static Dictionary<string, SpriteDrawing> weaponsAndArmor = new();

    public static void Init(bool lightInitForShop = false) => throw new NotImplementedException();
    public static void InitWeaponsAndArmorSprites() => throw new NotImplementedException();
    public static SceneObject GetUnit(Unit.Type unitType) => throw new NotImplementedException();
    public static SceneObject GetEffect(string effect) => throw new NotImplementedException();
    public static SceneObject? GetUnitTemplate(Unit.Type unitType) => throw new NotImplementedException();
    public static SceneObject? GetEffectTemplate(string effectName) => throw new NotImplementedException();
    public static Spell? GetSpellTemplate(ShopData.Item item) => throw new NotImplementedException();
    public static SpriteDrawing? GetWeaponAndArmorSprite(string n) => throw new NotImplementedException();

    protected override void OnDisable() => throw new NotImplementedException();
}

/// <summary>Every instance ever made of one template; hands out the earliest idle one and grows by one when none is idle.</summary>
public sealed class ObjectPool
{
    public readonly List<SceneObject> pool = new();
    public readonly SceneObject template;

    public ObjectPool(SceneObject template, int initialSize)
    {
        this.template = template;
        throw new NotImplementedException();
    }

    public SceneObject Get() => throw new NotImplementedException();
    public SceneObject Grow() => throw new NotImplementedException();
}
