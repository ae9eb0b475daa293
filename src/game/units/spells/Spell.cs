using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A spell cast from an item: bound to a side by <see cref="Init"/>, registered in that side's active spells
/// under its item for as long as its object lives, and gone (its object destroyed) once its cooldown has run
/// out. Casting, for every caster: instantiate the item's spell template and call <see cref="Init"/> at once.
/// </summary>
public class Spell : Component
{
    public ShopData.Item item;
    public float cooldown;
    [RuntimeOnly] public float castTime;
    [RuntimeOnly] public Team? team;

    /// <summary>Whether the player may use the item now: the three unit spells need a unit of their kind.</summary>
    public static bool MayCast(ShopData.Item item)
    {
        var friendly = Game.instance?.friendlyTeam;
        return item switch
        {
            ShopData.Item.MINER_GOLD_RUSH => friendly != null && friendly.NumberOfUnitsOfType(Unit.Type.MINER) > 0,
            ShopData.Item.ZURAROZUVU_RAGE => friendly != null && friendly.NumberOfUnitsOfType(Unit.Type.ZURAROZUVU) > 0,
            ShopData.Item.ZEZOROVU_MADNESS => friendly != null && friendly.NumberOfUnitsOfType(Unit.Type.ZEZOROVU) > 0,
            _ => true,
        };
    }

    /// <summary>
    /// Binds the spell to its side and makes it the side's active spell of its item, replacing an earlier one.
    /// The cast time is stamped here too, so that the spell reads as fresh before its start hook runs.
    /// </summary>
    public virtual void Init(Team team)
    {
        this.team = team;
        castTime = Time.GameTime;
        team.spells[item] = this;
    }

    /// <summary>Whether the computer opponent should cast this spell for a side now; yes unless a spell says otherwise.</summary>
    public virtual bool AiShouldCast(Team team) => true;

    /// <summary>1 at the cast, falling linearly to 0 when the cooldown has passed.</summary>
    public float GetCooldownRatioRemaining() => Mathx.Clamp01(1f - (Time.GameTime - castTime) / cooldown);

    /// <summary>The spell takes effect: it runs before the spell's first frame, after <see cref="Init"/>. Subclasses call it first.</summary>
    protected override void OnStart() => castTime = Time.GameTime;

    /// <summary>The expiry check; subclasses call it first.</summary>
    protected override void OnFrame()
    {
        if (GetCooldownRatioRemaining() <= 0f) Destroy(SceneObject);
    }

    /// <summary>Leaves the side's active spells, unless a newer spell of the same item has taken the entry since.</summary>
    protected override void OnDestroy()
    {
        if (team != null && team.spells.TryGetValue(item, out var active) && ReferenceEquals(active, this))
            team.spells.Remove(item);
    }
}
