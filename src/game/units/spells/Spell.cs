using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A spell cast from an item: bound to a side by <see cref="Init"/>, registered in that side's active spells
/// under its item for as long as its object lives, and gone (its object destroyed) once its cooldown has run
/// out. Casting, for every caster (the player's item buttons, a persona, a level's last stand): an instance of
/// the item's spell template with <see cref="Init"/> called at once (<see cref="Cast"/>); the spell takes effect
/// in its start hook, before its first frame.
/// </summary>
public class Spell : Component
{
    public ShopData.Item item;
    public float cooldown;
    [RuntimeOnly] public float castTime;
    [RuntimeOnly] public Team? team;

    /// <summary>An instance of the template, bound to the side at once.</summary>
    public static Spell Cast(Spell template, Team team)
    {
        var copy = Instantiate(template.SceneObject);
        var spell = copy.GetComponentInChildren<Spell>(true)
            ?? throw new InvalidOperationException($"The spell template '{template.SceneObject.Name}' lost its spell on copying.");
        spell.Init(team);
        return spell;
    }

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

    // ---- what the spells share ----

    /// <summary>A sound of the spell at the main camera's position.</summary>
    protected static void PlaySpellSound(string sound, float volume, bool onlyIfOnScreen, int priority, SoundManager.MIXER_GROUP group) =>
        SoundManager.PlayRandomSound(sound, Camera.Main?.Transform.Position ?? System.Numerics.Vector3.Zero, volume, onlyIfOnScreen, priority, group);

    /// <summary>The units the spell builds for its side at the cast, in order (the summons'); none for the others.</summary>
    public virtual IReadOnlyList<(Unit.Type Type, int Count)> Summoned => Array.Empty<(Unit.Type, int)>();

    /// <summary>Whether the spell is a summon of which no kind of unit has a template in this game: it would bring nobody.</summary>
    public bool SummonsNobody()
    {
        var summoned = Summoned;
        for (int i = 0; i < summoned.Count; i++)
            if (Unit.GetUnitData(summoned[i].Type) != null) return false;
        return summoned.Count > 0;
    }

    /// <summary>
    /// Builds the summoned units for the spell's side as ordinary members of its army (counted in its
    /// population, in formation); a type this game has no template of is logged and skipped.
    /// </summary>
    protected void SummonAll()
    {
        if (team == null) return;
        var summoned = Summoned;
        for (int s = 0; s < summoned.Count; s++)
        {
            var (type, count) = summoned[s];
            if (Unit.GetUnitData(type) == null)
            {
                Log.Error($"The {item} spell cannot summon {type}: there is no template of it.");
                continue;
            }
            for (int i = 0; i < count; i++) team.BuildUnit(type, true, false);
            Log.Info($"The {item} spell summons {count} {type} for the side facing {team.direction}.");
        }
    }

    /// <summary>
    /// What the computer's rage and madness wait for: its army attacking with at least one unit of the kind,
    /// and its most forward unit less than 10 along the field from the target its behaviour has.
    /// </summary>
    protected static bool IsChargingWith(Team team, Unit.Type kind)
    {
        if (team.stance != Team.Stance.ATTACK || team.NumberOfUnitsOfType(kind) <= 0) return false;
        var front = team.mostForwardUnit;
        var target = front?.ai?.target;
        if (front == null || target == null) return false;
        return MathF.Abs(front.Transform.Position.X - target.Transform.Position.X) < 10f;
    }

    /// <summary>What the computer's volley and turret wait for: the other army attacking, its average closer than the distance to this side's statue.</summary>
    protected static bool IsUnderAttack(Team team, float distance)
    {
        var enemy = team.enemyTeam;
        var statue = team.statue;
        if (enemy == null || enemy.stance != Team.Stance.ATTACK || statue == null || !statue.Exists) return false;
        return MathF.Abs(enemy.averageMilitaryPositionX - statue.Transform.Position.X) < distance;
    }
}
