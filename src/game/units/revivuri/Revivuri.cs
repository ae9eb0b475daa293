using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The caster. Its attack is a blast in front of it that pushes, stuns and damages up to three enemy units and
/// every barricade it reaches; it also summons minions up to a maximum of its own. Both take effect on the
/// animation's hit event: a cast only starts the stun or the summon animation. Its minions, its cast stamps
/// and the count against its maximum carry over to the next life of a pooled caster.
/// </summary>
public class Revivuri : Unit
{
    [ContentName(ContentNameKind.Animation)] public string stunAnimation = "";
    [ContentName(ContentNameKind.Animation)] public string summonAnimation = "";
    public static int MIN_SPAWNED_MINIONS = 2;
    public static int SUMMON_COOLDOWN = 5;
    public static int STUN_COOLDOWN = 6;
    public float stunDuration = 3f;
    public float stunDamage = 10f;
    [RuntimeOnly] public float lastStunCast;
    [RuntimeOnly] public float lastSummonCast;
    [RuntimeOnly] public List<Unit> minions = new();
    [RuntimeOnly] public List<Unit> minionsToRemove = new();
    public float stunUpgradePercentagePerLevel = 0.2f;
    public int extraMinionPerUpgradeLevel = 1;
    [RuntimeOnly] public int maxMinions = 1;
    [RuntimeOnly] public float originalMaxHealth;
    [RuntimeOnly] public float originalStunDuration;
    [RuntimeOnly] public List<Unit> unitsToDamage = new();
    public float userControlledDragMultiplier = 0.8f;
    public float userControlledCooldownMultiplier = 0.8f;

    public const string EFFECT_STUN = "RevivuriStun";
    public const string EFFECT_SCORCH = "ExplosionGroundScorch";
    public const string EFFECT_SPAWN_MINION = "SpawnMinion";
    public const string SOUND_STUN = "Stun";
    public const string SOUND_SUMMON = "SummonMinion";
    public const string SOUND_SPAWN_MINION = "SpawnMinion";
    /// <summary>How far in front of the caster the blast's flash and scorch mark appear.</summary>
    public const float BLAST_OFFSET = 4f;
    /// <summary>Units one blast pushes, stuns and damages at most (barricades come on top).</summary>
    public const int UNITS_STUNNED_AT_ONCE = 3;
    /// <summary>The share of the stun or summon animation during which the caster counts as attacking.</summary>
    public const float CAST_SHARE = 0.9f;
    /// <summary>The share of an attack animation during which the caster counts as attacking.</summary>
    public const float ATTACK_SHARE = 0.8f;

    [RuntimeOnly] private RevivuriAi? casterAi;
    // The two casts' animations, looked up once, so the queries compare references and not names.
    [RuntimeOnly] private Animation? stunClip, summonClip;

    // ---- life ----

    public override void Init(Team? team)
    {
        // The template's values are kept at the first use and restored on every later one.
        if (!hasInited)
        {
            originalStunDuration = stunDuration;
            originalMaxHealth = maxHealth;
        }
        else
        {
            stunDuration = originalStunDuration;
            maxHealth = originalMaxHealth;
        }

        base.Init(team);

        if (IsAvatarOfPlayer(team))
        {
            maxHealth *= 2f;
            health = maxHealth;
        }
        ai = Renew(ref casterAi, static u => new RevivuriAi(u));
        bool isPlayer = team != null && Game.instance != null && team == Game.instance.friendlyTeam;
        maxMinions = isPlayer
            ? MIN_SPAWNED_MINIONS + extraMinionPerUpgradeLevel * Game.UpgradeLevel(CampaignData.U_REVIVURI_SUMMON)
            : MIN_SPAWNED_MINIONS + CampaignData.difficulty;

        var data = skeletonAnimation?.FigureData;
        stunClip = data?.FindAnimation(stunAnimation);
        summonClip = data?.FindAnimation(summonAnimation);
    }

    /// <summary>The player's caster in the tournament with the caster avatar: double health and two minions a summon.</summary>
    private static bool IsAvatarOfPlayer(Team? team) =>
        team != null && Game.instance != null && team == Game.instance.friendlyTeam
        && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.REVIVURI;

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateMinions();
    }

    /// <summary>Forgets the minions that died or are gone (collected first: the list is not changed while walked).</summary>
    public void UpdateMinions()
    {
        for (int i = 0; i < minions.Count; i++)
        {
            var minion = minions[i];
            if (minion == null || !minion.Exists || minion.IsDead()) minionsToRemove.Add(minion!);
        }
        for (int i = 0; i < minionsToRemove.Count; i++) minions.Remove(minionsToRemove[i]);
        minionsToRemove.Clear();
    }

    // ---- cooldowns ----

    private float SummonCooldownLength => (IsSelectedByOwnTeam() ? userControlledCooldownMultiplier : 1f) * SUMMON_COOLDOWN;

    /// <summary>How far the blast's cooldown has run, 0 right after a blast to 1 when it is ready.</summary>
    public float StunCooldown() => Mathx.Clamp01((Time.GameTime - lastStunCast) / STUN_COOLDOWN);

    /// <summary>How far the summon's cooldown has run (shorter while the caster is its team's controlled unit); 1 when ready.</summary>
    public float SummonCooldown() => Mathx.Clamp01((Time.GameTime - lastSummonCast) / SummonCooldownLength);

    // ---- the blast ----

    public override bool CanAttack() => !IsDead() && !IsAttacking(false) && !IsStunned() && !IsBeingReaped;

    /// <summary>Casts the blast when it is ready; the caster turns to its behaviour's target unless the player steers it.</summary>
    public override void Attack()
    {
        if (!CanAttack() || !(Time.GameTime - lastStunCast > STUN_COOLDOWN)) return;
        CastStun();
        var target = ai?.target;
        if (target != null && !IsControlledByPlayer())
            directionFacing = Mathx.Sign(target.Transform.Position.X - Transform.Position.X);
    }

    /// <summary>Starts the stun animation when the blast is ready; the blast comes on its hit event.</summary>
    public void CastStun()
    {
        if (!(Time.GameTime - lastStunCast > STUN_COOLDOWN) || !CanAttack()) return;
        PlayAnimation(stunAnimation, false, 1f, BODY_TRACK, false, true);
        lastStunCast = Time.GameTime;
    }

    /// <summary>Every hit event of the stun animation makes a blast, every one of the summon animation a minion.</summary>
    public override void Hit()
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        if (entry == null) return;
        if (stunClip != null && ReferenceEquals(entry.Animation, stunClip))
        {
            StunOpponents();
            return;
        }
        if (summonClip != null && ReferenceEquals(entry.Animation, summonClip))
        {
            SpawnMinion();
            if (IsAvatarOfPlayer(team)) SpawnMinion();
        }
    }

    /// <summary>
    /// The blast: the first three enemy units (in their team's order) nearer than the reach and in front are
    /// pushed back, stunned and then damaged; every barricade in reach in front is damaged too.
    /// </summary>
    public void StunOpponents()
    {
        unitsToDamage.Clear();
        var position = Transform.Position;
        SoundManager.PlayRandomSound(SOUND_STUN, position, 1f, false, 200, SoundManager.MIXER_GROUP.DUCK2);

        float middle = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;
        var flashAt = new Vector3(position.X + BLAST_OFFSET * directionFacing, middle, middle);
        var flash = SpawnPooledEffect(EFFECT_STUN);
        if (flash != null) flash.Transform.Position = flashAt;
        var scorch = SpawnPooledEffect(EFFECT_SCORCH)?.GetComponentInChildren<ExplosionScorch>();
        if (scorch != null) scorch.Transform.Position = flashAt;

        var enemies = team?.enemyTeam?.units;
        if (enemies != null)
        {
            int handled = 0;
            for (int i = 0; i < enemies.Count && handled < UNITS_STUNNED_AT_ONCE; i++)
            {
                var enemy = enemies[i];
                if (!InBlast(enemy, position)) continue;
                handled++;
                if (!enemy.IsFalling() && enemy.rigidbody2d != null)
                {
                    float push = 2f * attackPushPower * (2f + 2.5f * Rand.Value) * Mathx.Sign(enemy.Transform.Position.X - position.X);
                    enemy.rigidbody2d.AddForce(new Vector2(push, 0f));
                }
                enemy.Stun(stunDuration, true);
                unitsToDamage.Add(enemy);
            }
        }
        var barricades = Game.instance?.barricades;
        if (barricades != null)
            for (int i = 0; i < barricades.Count; i++)
                if (InBlast(barricades[i], position)) unitsToDamage.Add(barricades[i]);

        // The computer's caster grows with the player's own upgrade: the level is the campaign's for both sides.
        float damage = stunDamage + stunDamage * stunUpgradePercentagePerLevel * Game.UpgradeLevel(CampaignData.U_REVIVURI_STUN);
        if (IsSelectedByOwnTeam()) damage *= userControlledDamageMultiplier;
        float ownDirection = team != null ? team.direction : directionFacing;
        for (int i = 0; i < unitsToDamage.Count; i++)
        {
            var target = unitsToDamage[i];
            float direction = target.rigidbody2d != null ? Mathx.Sign(target.rigidbody2d.Position.X - position.X)
                : target.team != null ? Mathx.Sign(target.team.direction)
                : ownDirection;
            target.Damage(damage, direction, this, false, true, DAMAGE_TYPE.NORMAL, false);
        }
        unitsToDamage.Clear();
    }

    private bool InBlast(Unit? target, Vector3 position)
    {
        if (target == null) return false;
        var p = target.Transform.Position;
        return Vector3.Distance(p, position) < attackRange && Mathx.Sign(p.X - position.X) == directionFacing;
    }

    // ---- the summon ----

    /// <summary>Room for one more minion, and not in the middle of a cast.</summary>
    public bool CanSummon() => minions.Count < maxMinions && !IsAttacking(false);

    /// <summary>Starts the summon animation when the summon is ready and there is room; the minion comes on its hit event.</summary>
    public void CastSummon()
    {
        if (!(Time.GameTime - lastSummonCast > SummonCooldownLength) || !CanSummon()) return;
        SoundManager.PlayRandomSound(SOUND_SUMMON, Transform.Position, 0.6f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        PlayAnimation(summonAnimation, false, 1f, BODY_TRACK, false, true);
        lastSummonCast = Time.GameTime;
    }

    /// <summary>Builds one minion for the caster's team one unit ahead of it (the maximum is not asked again here).</summary>
    public void SpawnMinion()
    {
        if (team == null) return;
        var effect = SpawnPooledEffect(EFFECT_SPAWN_MINION);
        var minion = team.BuildUnit(Type.MINION, true, doesAlwaysAttack);
        minion.SetPosition(Transform.Position + new Vector3(team.direction, 0f, 0f));
        if (effect != null)
        {
            var body = minion.boxCollider2d ?? minion.collider2d;
            var centre = body != null ? body.Bounds.Center : minion.Transform.Position;
            float depth = skeletonRenderer != null ? skeletonRenderer.Transform.Position.Z - 1f : Transform.Position.Z - 1f;
            effect.Transform.Position = new Vector3(centre.X, centre.Y, depth);
        }
        minions.Add(minion);
        SoundManager.PlayRandomSound(SOUND_SPAWN_MINION, Transform.Position, 0.5f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
    }

    // ---- states ----

    /// <summary>Counting as attacking: an attack animation in its first 80 %, the stun or the summon in its first 90 %.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        if (entry == null) return false;
        float t = entry.AnimationTime, end = entry.AnimationEnd;
        if (HasKind(entry, AnimationKind.Attack) && t < ATTACK_SHARE * end) return true;
        var clip = entry.Animation;
        return (ReferenceEquals(clip, stunClip) || ReferenceEquals(clip, summonClip)) && t < CAST_SHARE * end;
    }

    public override void UpdateDrag()
    {
        if (rigidbody2d == null) return;
        float running = IsSelectedByOwnTeam() ? runningDrag * userControlledDragMultiplier : runningDrag;
        rigidbody2d.LinearDrag = TypeDrag(running);
    }

    /// <summary>A skin's damage reflection never strikes a caster.</summary>
    public override bool CanReceiveReflectDamage() => false;

    // ---- equipment ----

    /// <summary>The hat follows the summon upgrade, the staff the stun upgrade (the enemy's the difficulty), from the skin worn.</summary>
    public override void SetSlotsFromCampaignData(SkeletalFigure skeleton, bool shouldUseCampaignUpgradeLevel)
    {
        var skin = GetCurrentSkin();
        if (ReferenceEquals(skin, SkinData.none)) return;
        int hatLevel = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_REVIVURI_SUMMON) : GetEnemyTeamUpgradeLevel();
        int staffLevel = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_REVIVURI_STUN) : GetEnemyTeamUpgradeLevel();
        SetSlot(skeleton, SLOT_HELMET, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.REVIVURI, skin.name, SLOT_HELMET, hatLevel) ?? "");
        SetSlot(skeleton, SLOT_WEAPON, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.REVIVURI, skin.name, SLOT_WEAPON, staffLevel) ?? "");
    }

    public override void SetSlotsForSkinSelect(InterfaceFigure graphic, Varnak.Skin skin, int level)
    {
        SetSlot(graphic, SLOT_HELMET, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.REVIVURI, skin.name, SLOT_HELMET, level) ?? "");
        SetSlot(graphic, SLOT_WEAPON, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.REVIVURI, skin.name, SLOT_WEAPON, level) ?? "");
    }
}

/// <summary>The caster's behaviour: the base behaviour, with the blast as its attack, and a summon whenever there is room.</summary>
public sealed class RevivuriAi : Ai
{
    public RevivuriAi(Unit unit) : base(unit) { }

    public override void Update()
    {
        base.Update();
        if (unit is Revivuri caster && caster.CanSummon()) caster.CastSummon();
    }

    /// <summary>A target nearer along x than the reach draws the caster in, unless it runs away.</summary>
    public override bool InAgroRange(Unit? target, Unit unit)
    {
        if (target == null || RunsAway()) return false;
        return MathF.Abs(target.Transform.Position.X - unit.Transform.Position.X) < unit.attackRange;
    }

    /// <summary>The blast is cast at a target within 80 % of the reach along x (the second line's reach in the second column).</summary>
    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (target == null || RunsAway()) return false;
        float range = colInFormation == 1 ? unit.attackRangeSecondLine : unit.attackRange;
        return MathF.Abs(target.Transform.Position.X - unit.Transform.Position.X) < 0.8f * range;
    }
}
