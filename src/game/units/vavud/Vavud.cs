using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The healer. It never deals damage: its attack plays an attack animation whose hit events heal its
/// behaviour's target, a wounded unit of its own side (itself included), and cure its poison. It cannot heal in
/// the first second after it was made; its body turns into a dark swirl when it dies.
/// </summary>
public class Vavud : Unit
{
    public float healAmount = 40f;
    public float healCooldown = 1f;
    [RuntimeOnly] public float lastHealTime;
    [ContentName(ContentNameKind.Animation)] public string healingAnimation = "";
    [RuntimeOnly] public float lastHealEffectSpawn;

    public const string EFFECT_HEAL = "VavudHeal";
    public const string EFFECT_DEATH = "VavudDeath";
    /// <summary>Seconds after it was made during which a healer does not heal.</summary>
    public const float FIRST_HEAL_DELAY = 1f;
    /// <summary>The heal of the player's controlled healer, as a factor of <see cref="healAmount"/>.</summary>
    public const float CONTROLLED_HEAL_FACTOR = 1.5f;
    public const float CAST_SHARE = 0.9f;
    public const float ATTACK_SHARE = 0.8f;

    [RuntimeOnly] private VavudAi? healerAi;
    [RuntimeOnly] private Animation? healingClip;

    public override void Init(Team? team)
    {
        base.Init(team);
        // A healer that died hid its figure.
        if (skeletonRenderer != null) skeletonRenderer.Enabled = true;
        ai = Renew(ref healerAi, static u => new VavudAi(u));
        lastHealEffectSpawn = Time.GameTime;
        healingClip = skeletonAnimation?.FigureData?.FindAnimation(healingAnimation);
    }

    /// <summary>While the player steers the healer its team does not run its behaviour, so its target is kept up here.</summary>
    protected override void OnFrame()
    {
        if (IsControlledByPlayer()) healerAi?.UpdateTarget();
        base.OnFrame();
    }

    // ---- healing ----

    public bool IsCastingHeal()
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        return entry != null && healingClip != null && ReferenceEquals(entry.Animation, healingClip)
            && entry.AnimationTime < CAST_SHARE * entry.AnimationEnd;
    }

    public bool CanCastHeal() => base.CanAttack() && Time.GameTime - lastHealTime > healCooldown;

    /// <summary>Plays the heal-cast animation toward the target when the cooldown allows.</summary>
    public void CastHeal()
    {
        if (!CanCastHeal()) return;
        FaceTarget();
        PlayAnimation(healingAnimation, false, 1f, BODY_TRACK, false, true);
        lastHealTime = Time.GameTime;
    }

    /// <summary>
    /// The heal attack: toward a target, not in the middle of another, not in the healer's first second; the
    /// sound and the glow come now, the heal itself on the animation's hit events.
    /// </summary>
    public override void Attack()
    {
        var target = ai?.target;
        if (!base.CanAttack() || target == null || IsAttacking(false) || !(Time.GameTime - lastHealEffectSpawn > FIRST_HEAL_DELAY)) return;
        FaceTarget();
        SoundManager.PlayRandomSound(strikeSound, Transform.Position, 0.4f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var glow = SpawnPooledEffect(EFFECT_HEAL);
        if (glow != null)
        {
            glow.Transform.LocalScale = new Vector3(3f * directionFacing, 3f, 3f);
            glow.Transform.Position = Transform.Position + new Vector3(1.15f * directionFacing, 2f, 0f);
            Game.SetRenderLayer(glow, SceneObject, 0f);
        }
        base.Attack();
        // The base attack turns to the target's side, which for the healer itself is always right: it faces its side's way.
        if (target == this && team != null && !IsControlledByPlayer()) directionFacing = team.direction;
    }

    private void FaceTarget()
    {
        var target = ai?.target;
        if (target == null) return;
        if (target == this) FaceDirection(team != null ? team.direction : directionFacing);
        else FaceDirection(Mathx.Sign(target.Transform.Position.X - Transform.Position.X));
    }

    /// <summary>Every hit event heals the target (half as much again while the player steers the healer) and cures its poison.</summary>
    public override void Hit()
    {
        var target = ai?.target;
        // A target that died in this frame is not healed: its body would die a second time.
        if (target == null || !target.Exists || target.IsDead()) return;
        float factor = IsControlledByPlayer() ? CONTROLLED_HEAL_FACTOR : 1f;
        target.Heal((int)(healAmount * factor), true, false);
    }

    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        var swirl = SpawnPooledEffect(EFFECT_DEATH);
        if (swirl != null)
        {
            swirl.Transform.Position = Transform.Position;
            Game.SetRenderLayer(swirl, SceneObject, 0f);
        }
        if (skeletonRenderer != null) skeletonRenderer.Enabled = false;
        base.Kill(isHeadShot, dir, isSpearHeadShot);
    }

    // ---- states ----

    /// <summary>A healer does not turn while it casts its heal.</summary>
    public override void FaceDirection(float direction)
    {
        if (IsCastingHeal()) return;
        base.FaceDirection(direction);
    }

    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        if (entry == null) return false;
        if (HasKind(entry, AnimationKind.Attack) && entry.AnimationTime < ATTACK_SHARE * entry.AnimationEnd) return true;
        return IsCastingHeal();
    }
}

/// <summary>
/// The healer's behaviour: the base behaviour with a wounded ally in reach as its target, changed for one
/// clearly more wounded when one is found (one ally is weighed a step), and the heal as its attack.
/// </summary>
public sealed class VavudAi : Ai
{
    /// <summary>How much lower a candidate's health share must be, as a factor, to replace a target in agro range.</summary>
    public const float SWITCH_FACTOR = 1.2f;

    public VavudAi(Unit unit) : base(unit) { }

    /// <summary>A wounded unit of the healer's own side within reach along x, unless the healer runs away.</summary>
    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (target == null || target.team != unit.team || target.health >= target.maxHealth || RunsAway()) return false;
        return MathF.Abs(target.Transform.Position.X - unit.Transform.Position.X) < unit.attackRange;
    }

    /// <summary>
    /// Drops a target that died, garrisoned, changed sides or was healed to full; then weighs one random unit of
    /// the own side: wounded, within reach, no statue, and clearly more wounded than the target.
    /// </summary>
    public override void UpdateTarget()
    {
        var own = unit.team;
        if (own == null) return;
        if (target != null && (target.IsDead() || target.IsGarrisoned() || target.team != own || target.health == target.maxHealth))
            target = null;
        float current = target != null ? target.health / target.maxHealth : float.MaxValue;
        float factor = target == null || InAgroRange(target, unit) ? SWITCH_FACTOR : 1f;

        var units = own.units;
        if (units.Count == 0) return;
        var pick = units[Rand.Range(0, units.Count)];
        if (pick == null || !pick.Exists || pick.IsDead() || pick.IsGarrisoned()) return;
        if (MathF.Abs(pick.Transform.Position.X - unit.Transform.Position.X) < unit.attackRange && pick.health != pick.maxHealth
            && pick.type != Unit.Type.STATUE && factor * (pick.health / pick.maxHealth) < current)
            target = pick;
    }
}
