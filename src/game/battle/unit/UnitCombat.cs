using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// Attack and block, the blow's target, splash, damage with every factor, life steal and death.
/// An attack only plays an animation: the blow lands on the animation's hit event, which runs <see cref="Hit"/>.
/// Every loss of health goes through <see cref="Damage"/>. A barricade has no team, and burning, poison and
/// reflected damage have no inflictor, so every read of either is guarded.
/// </summary>
public partial class Unit
{
    public const string EFFECT_HEALTH_TICK = "HealthTick";
    public const string EFFECT_BLOOD = "Blood";
    public const string SOUND_IMPACT_STONE = "ImpactStone";
    public const string SOUND_IMPACT_FLESH = "ImpactFlesh";
    public const string SOUND_STRIKE_SHIELD = "StrikeShield";
    public const string ZEZOROVU_BLOCK_ATTACK_ANIMATION = "Zezorovu-Block-Attack2";

    // ---- attack and guard ----

    public virtual bool CanAttack()
    {
        if (!IsControlledByPlayer() && team != null && team.stance == Team.Stance.GARRISON
            && formationGroup != Formation.Group.GIANTS && !IsBeingReaped)
            return false;
        if (IsAttacking(true)) return false;
        return !IsStunned();
    }

    public virtual void Attack()
    {
        if (!CanAttack()) return;
        hasHit = false;
        RemoveAllArrows();

        bool controlled = IsControlledByPlayer();
        float timeScale = attackSpeedModifier;
        if (controlled && GetCurrentSkin().hasUserControlledSpeedAndAttackSpeed) timeScale = USER_CONTROLLED_ATTACK_SPEED;

        string animation = RandomEntry(attackAnimations);
        if (ai != null && !ai.isAtFrontOfFormation && attackAnimationsSecondLine.Count > 0 && !controlled)
        {
            // The second line strikes past the first.
            animation = RandomEntry(attackAnimationsSecondLine);
        }
        else if (IsBlocking() && attackWhileBlockingAnimations.Count > 0)
        {
            animation = RandomEntry(attackWhileBlockingAnimations);
            PlayAnimation("", false, 1f, 1, false, false);
        }
        if (animation.Length > 0) PlayAnimation(animation, false, timeScale, 0, false, true);

        if (ai?.target != null && !controlled)
            directionFacing = Mathx.Sign(ai.target.Transform.Position.X - Transform.Position.X);
    }

    public virtual void ReleaseAttack() { }

    public virtual bool CanBlockAttack()
    {
        var overlay = CurrentTrackEntry(1);
        return overlay != null && blockAnimations.Count > 0 && HasKind(overlay, AnimationKind.Block);
    }

    public virtual bool IsAttacking(bool checkIfCloseToFinishing)
    {
        var entry = CurrentTrackEntry(0);
        if (entry == null) return false;
        float share = checkIfCloseToFinishing ? 0.85f : 0.98f;
        if (HasKind(entry, AnimationKind.AnyAttack))
            return entry.AnimationTime < share * entry.AnimationEnd;
        return false;
    }

    public virtual bool IsAttackingWhileBlocking()
    {
        var entry = CurrentTrackEntry(0);
        return entry != null && HasKind(entry, AnimationKind.AttackWhileBlocking) && entry.AnimationTime < entry.AnimationEnd;
    }

    /// <summary>Raises the guard (or keeps it up): the guard holds for <see cref="BLOCK_COOLDOWN"/> after the last call.</summary>
    public void Block()
    {
        if (IsStunned() || IsBeingReaped || blockAnimations.Count == 0) return;

        if (!IsInBlockAnimation() && !IsAttacking(false))
        {
            RemoveAllArrows();
            var body = CurrentTrackEntry(0);
            if (body != null && CurrentTrackEntry(1) == null)
            {
                if (body.Animation.Name.Contains("Stand", StringComparison.Ordinal))
                    SoundManager.PlayRandomSound(blockSound, Transform.Position, 0.3f, true, 255, SoundManager.MIXER_GROUP.DUCK3);

                // The overlay carries on the arms of the current motion until the per-frame update puts the guard pose there.
                var overlay = IsRunning() && basicRunWithOnlyArms != null
                    ? PlayAnimation(basicRunWithOnlyArms, false, 1f, 1, false, false)
                    : PlayAnimation(body.Animation, false, 1f, 1, false, false);
                if (overlay != null)
                {
                    overlay.TrackTime = body.AnimationTime;
                    skeletonAnimation?.ApplyPose();
                }
            }

            if (IsRunning() && runWhileBlockingAnimations.Count > 0)
                PlayAnimation(RandomEntry(runWhileBlockingAnimations), true, GetRunModifier(), 0, false, false);
            else if (standWhileBlockingAnimations.Count > 0)
                PlayAnimation(RandomEntry(standWhileBlockingAnimations), false, 1f, 0, false, false);
        }

        blockTime = Time.GameTime;

        float speed = rigidbody2d != null ? rigidbody2d.Speed : 0f;
        if (speed < 0.5f && !IsControlledByPlayer())
        {
            if (ai?.target != null) FaceDirection(Mathx.Sign(ai.target.Transform.Position.X - Transform.Position.X));
            else if (team != null) FaceDirection(team.direction);
        }
    }

    public void BlockAttack() => lastBlockTime = Time.GameTime;

    // ---- the blow ----

    /// <summary>The hit event of an attack: one attack lands at most one blow, however many hit events it has.</summary>
    public virtual void Hit()
    {
        if (hasHit) return;
        HitWithDamage(attackDamage);
        hasHit = true;
    }

    /// <summary>The force a blow gives its target for one physics step, per point of the striker's push power.</summary>
    public const float PUSH_FORCE_PER_POWER = 10f;

    /// <summary>
    /// How far a blow of the push power slides a body of the mass along the ground under a drag: the force of
    /// one physics step gives it a speed that the drag then takes away, step by step (v / drag in all).
    /// </summary>
    public static float PushDistance(float pushPower, float mass, float drag)
    {
        if (mass <= 0f || drag <= 0f) return float.PositiveInfinity;
        float speed = pushPower * PUSH_FORCE_PER_POWER * Time.FixedStep / mass;
        return speed / drag;
    }

    public virtual Unit? HitWithDamage(float damage)
    {
        var target = FindTargetHit();
        if (target == null) return null;

        target.Damage(damage, directionFacing, this, false, true, DAMAGE_TYPE.NORMAL, false);
        if (target.rigidbody2d != null && target.CanBePushed())
        {
            float away = Mathx.Sign(target.Transform.Position.X - Transform.Position.X);
            target.rigidbody2d.AddForce(new Vector2(attackPushPower * PUSH_FORCE_PER_POWER * away, 0f));
        }
        if (IsControlledByPlayer() && GetCurrentSkin().hasUserControlledSplash)
            SplashDamage(target.Transform.Position, damage * USER_CONTROLLED_SPLASH_MODIFIER, target);
        return target;
    }

    /// <summary>
    /// What a blow strikes: the nearest enemy in front along x within 1.5 × reach and the depth tolerance,
    /// then the barricades in front within 2.5 × reach at any depth; the behaviour's current target wins at
    /// once, and of two at the same distance the earlier in its list.
    /// </summary>
    public Unit? FindTargetHit()
    {
        float reach = (ai != null && ai.colInFormation == 1 ? attackRangeSecondLine : attackRange) * attackRangeMultiplier;
        float depthTolerance = IsControlledByPlayer() ? 0.5f : 3f;
        var current = ai?.target;
        var position = Transform.Position;

        Unit? best = null;
        float bestDx = float.MaxValue;

        var enemies = team?.enemyTeam?.units;
        if (enemies != null)
        {
            for (int i = 0; i < enemies.Count; i++)
            {
                var u = enemies[i];
                if (u == null || u == this) continue;
                var p = u.Transform.Position;
                float dx = MathF.Abs(p.X - position.X);
                if (dx < 1.5f * reach && Mathx.Sign(p.X - position.X) == directionFacing && MathF.Abs(p.Y - position.Y) < depthTolerance)
                {
                    if (u == current) return u;
                    if (best == null || dx < bestDx)
                    {
                        best = u;
                        bestDx = dx;
                    }
                }
            }
        }

        var barricades = Game.instance?.barricades;
        if (barricades != null)
        {
            for (int i = 0; i < barricades.Count; i++)
            {
                var b = barricades[i];
                if (b == null) continue;
                float bx = b.Transform.Position.X;
                float dx = MathF.Abs(position.X - bx);
                if (dx < 2.5f * reach && Mathx.Sign(bx - position.X) == directionFacing)
                {
                    if (b == current) return b;
                    if (best == null || dx < bestDx)
                    {
                        best = b;
                        bestDx = dx;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Part of a blow of the controlled unit lands on up to four others round the struck one.</summary>
    public virtual void SplashDamage(Vector3 position, float amount, Unit? targetHit)
    {
        targetsToHitWithSplash.Clear();
        var own = Transform.Position;

        var enemies = team?.enemyTeam?.units;
        if (enemies != null)
        {
            for (int i = 0; i < enemies.Count; i++)
            {
                var u = enemies[i];
                if (u == null || u == targetHit) continue;
                var p = u.Transform.Position;
                float dx = p.X - position.X, dy = p.Y - position.Y;
                if (MathF.Sqrt(dx * dx + dy * dy) < USER_CONTROLLED_SPLASH_RANGE) targetsToHitWithSplash.Add(u);
            }
        }

        var barricades = Game.instance?.barricades;
        if (barricades != null)
        {
            for (int i = 0; i < barricades.Count; i++)
            {
                var b = barricades[i];
                if (b == null) continue;
                var p = b.Transform.Position;
                float dx = p.X - own.X, dy = p.Y - own.Y;
                if (MathF.Sqrt(dx * dx + dy * dy) < 2f) targetsToHitWithSplash.Add(b);
            }
        }

        float direction = team != null ? team.direction : directionFacing;
        for (int i = 0; i < targetsToHitWithSplash.Count && i < USER_CONTROLLED_SPLASH_HIT_LIMIT; i++)
            targetsToHitWithSplash[i].Damage(amount, direction, this, false, true, DAMAGE_TYPE.NORMAL, false);
        targetsToHitWithSplash.Clear();
    }

    public virtual bool CanBePushed() => true;

    public virtual bool CanReceiveReflectDamage() => true;

    // ---- damage ----

    /// <summary>
    /// The one road by which health is lost. <paramref name="direction"/> is the way the blow travels (±1);
    /// <paramref name="inflictor"/> is none for burning, poison and reflected damage.
    /// </summary>
    public virtual void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit)
    {
        if (health <= 0f) return;

        var position = Transform.Position;
        bool isStone = type == Type.STATUE || type == Type.BARRICADE;
        var game = Game.instance;
        float now = Time.GameTime;

        if (damageType != DAMAGE_TYPE.FIRE)
        {
            SoundManager.PlayRandomSound(painSound, position, 1.5f, false, 200, SoundManager.MIXER_GROUP.DUCK2);
            if (isStone) impactSound = SOUND_IMPACT_STONE;
            else SoundManager.PlayRandomSound(SOUND_IMPACT_FLESH, position, 0.3f, false, 255, SoundManager.MIXER_GROUP.DUCK2);
            if (inflictor != null)
            {
                string strike = inflictor.IsStrikingWithShield() ? SOUND_STRIKE_SHIELD : inflictor.strikeSound;
                SoundManager.PlayRandomSound(strike, position, 0.3f, false, 254, SoundManager.MIXER_GROUP.DUCK2);
            }
            SoundManager.PlayRandomSound(impactSound, position, 0.4f, false, 253, SoundManager.MIXER_GROUP.DUCK2);
        }

        if (game != null && team != null && team == game.friendlyTeam) amount *= game.difficultyModifers.damage;
        if (inflictor != null) amount *= inflictor.damageMultiplier;

        if (CanBlockAttack())
        {
            lastBlockTime = now;
            amount *= 0.3f;
        }

        // A blow from behind: never on a statue, never a head shot.
        if (inflictor != null && direction == directionFacing && type != Type.STATUE && !isHeadShot)
        {
            amount *= 2f;
            isCrit = true;
            if (inflictor.IsControlledByPlayer()) AchievementsData.Unlock(AchievementsData.AchievementType.DAMAGE_FROM_BEHIND);
        }

        if (type != Type.BARRICADE && inflictor != null && inflictor.IsSelectedByOwnTeam())
            amount *= inflictor.userControlledDamageMultiplier;

        if (team != null) team.lastTeamDamagedTime = now;
        lastDamagedTime = now;

        var displayed = damageType;
        if (damageType == DAMAGE_TYPE.NORMAL && inflictor != null && isZombie && inflictor.GetCurrentSkin().hasBonusToZombie)
        {
            amount *= BONUS_TO_ZOMBIE_RATIO;
            displayed = DAMAGE_TYPE.CRIT;
        }

        // The number shows the damage before this unit's own health factors.
        var firstRenderer = GetComponentInChildren<Renderer>();
        ShowDamageNumber(firstRenderer, (int)direction, amount, DisplayTypeFromDamageType(displayed), isCrit, inflictor);

        if (inflictor != null)
        {
            if (!isStone)
            {
                var blood = SpawnPooledEffect(EFFECT_BLOOD);
                if (blood != null) blood.Transform.Position = position;
            }
            else if (StoneParticleSystem.instance?.particleSystem is { } stones)
            {
                float depth = firstRenderer != null ? firstRenderer.Transform.Position.Z : position.Z;
                stones.Transform.Position = new Vector3(position.X, position.Y, depth);
                stones.Emit(Rand.Range(0, 2) + 1);
            }
        }

        if (healthMutliplier != 0f) amount *= 1f / healthMutliplier;
        if (game != null && team != null && team == game.enemyTeam && game.difficultyModifers.health != 0f)
            amount *= 1f / game.difficultyModifers.health;

        // Reflected damage has no inflictor, so it never reflects back.
        if (currentSkin != null && currentSkin.hasDamageReflect && inflictor != null && inflictor.CanReceiveReflectDamage())
            inflictor.Damage(MathF.Ceiling(amount * SKIN_DAMAGE_REFLECT), direction, null, false, false, DAMAGE_TYPE.FIRE, false);

        var perks = inflictor?.currentSkin;
        if (perks != null && inflictor != null)
        {
            if (perks.hasUserControlledBurn && inflictor.IsSelectedByOwnTeam()) Burn();
            if (perks.hasSlowWhenDamageEnemy) Slow();
            if (perks.hasUserControlledFreeze && inflictor.IsControlledByPlayer()) Freeze();
        }

        health -= amount;

        if (inflictor != null && inflictor.health < inflictor.maxHealth && inflictor.GetCurrentSkin().hasLifeSteal)
            inflictor.AddLifeSteal((int)(amount * LIFESTEAL_RATIO));

        lastHealthChange = now;
        if (health > 0f) return;

        if (inflictor != null && inflictor.IsControlledByPlayer()) UpdateAchievementsForUnitControlledKills(inflictor, this);
        Kill(isHeadShot, (int)direction, isHeadShot && inflictor != null && inflictor.type == Type.ZEZOROVU);
    }

    public static HealthTick.DisplayType DisplayTypeFromDamageType(DAMAGE_TYPE damageType) => damageType switch
    {
        DAMAGE_TYPE.NORMAL => HealthTick.DisplayType.NORMAL,
        DAMAGE_TYPE.FIRE => HealthTick.DisplayType.FIRE,
        DAMAGE_TYPE.POISON => HealthTick.DisplayType.POISON,
        DAMAGE_TYPE.CRIT => HealthTick.DisplayType.CRIT,
        _ => HealthTick.DisplayType.NORMAL,
    };

    public void AddLifeSteal(int amount) => lifeStealed += amount;

    /// <summary>Heals what the blows of this frame stole, as one number; the end of every per-frame update.</summary>
    public void ApplyLifeSteal()
    {
        if (lifeStealed < 1) return;
        Heal(lifeStealed, false, false);
        lifeStealed = 0;
    }

    public static void UpdateAchievementsForUnitControlledKills(Unit? inflictor, Unit target)
    {
        if (inflictor == null) return;
        switch (inflictor.type)
        {
            case Type.ZURAROZUVU:
                if (Game.UpgradeLevel(CampaignData.U_ZURAROZUVU_SWORD) > 0)
                    AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_ZURAROZUVU);
                break;
            case Type.ARCHER: AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_ARCHER); break;
            case Type.ZEZOROVU: AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_ZEZOROVU); break;
            case Type.REVIVURI: AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_REVIVURI); break;
            case Type.GIANT: AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_GIANT); break;
        }
    }

    // ---- death ----

    /// <summary>
    /// Plays the death, takes the unit off its team at once and stops its updates; the body lies on the
    /// field and its object is deactivated (back to its pool) 25 s later.
    /// </summary>
    public virtual void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        slowStartTime = float.NegativeInfinity;
        hasBeenSlowed = false;

        // Taken off the team once, even when killed twice by a script.
        if (team != null && team.units.Contains(this)) team.RemoveUnit(this);

        if (starSlot != null) starSlot.Attachment = null;
        Enabled = false;

        health = 0f;
        healthBar?.SceneObject.SetActive(false);
        if (collider2d != null) collider2d.Enabled = false;

        PlayAnimation("", false, 1f, 1, false, false);
        if (skeletonAnimation != null)
        {
            skeletonAnimation.TimeScale = 1f;
            if (skeletonAnimation.State is { } state) state.TimeScale = 1f;
        }
        hasBeenFrozen = false;
        if (rigidbody2d != null) rigidbody2d.LinearDrag = staticDrag;

        string sound = (isHeadShot || isSpearHeadShot) && headShotDeathSound.Length > 0 ? headShotDeathSound : deathSound;
        SoundManager.PlayRandomSound(sound, Transform.Position, 1.5f, false, 100, SoundManager.MIXER_GROUP.DUCK1);

        bool fromRight = dir == 1;
        bool flipped = skeletonAnimation != null && skeletonAnimation.FlipX;
        string animation;
        bool noBlend = false;
        if (isSpearHeadShot && isHeadShot && headShotSpearDeathAnimations.Count > 0)
        {
            animation = flipped != fromRight ? headShotSpearFrontDeathAnimation : RandomEntry(headShotSpearDeathAnimations);
            noBlend = true;
        }
        else if (isHeadShot && headShotDeathAnimations.Count > 0)
        {
            animation = flipped != fromRight ? headShotFrontDeathAnimation : RandomEntry(headShotDeathAnimations);
            noBlend = true;
        }
        else
        {
            animation = RandomEntry(deathAnimations);
        }
        if (animation.Length > 0)
        {
            var entry = PlayAnimation(animation, false, 1f, 0, false, false);
            if (entry != null && noBlend) entry.MixDuration = 0f;
        }

        Invoke(nameof(RemoveTheSwoosh), 0.5f);
        Invoke(nameof(Remove), 25f);
    }

    // ---- helpers ----

    /// <summary>Whether this is the unit the player steers directly (its behaviour does not run).</summary>
    public bool IsControlledByPlayer()
    {
        var ui = UserInterface.instance;
        return ui != null && ui.unitSelected == this;
    }

    /// <summary>Whether this is its own team's directly controlled unit (the player's, or a persona's on the enemy side).</summary>
    public bool IsSelectedByOwnTeam() => team != null && team.unitSelected == this;

    /// <summary>A spear fighter striking from behind its shield makes the blow ring on the shield.</summary>
    private bool IsStrikingWithShield()
    {
        if (type != Type.ZEZOROVU && type != Type.ZEZOROVU_GOLD && type != Type.ZEZOROVU_ELITE) return false;
        var entry = CurrentTrackEntry(0);
        return entry != null && entry.Animation.Name == ZEZOROVU_BLOCK_ATTACK_ANIMATION;
    }

    /// <summary>The current entry of a skeleton track; none without a skeleton, on an empty track or while the track plays nothing.</summary>
    protected TrackEntry? CurrentTrackEntry(int track)
    {
        var entry = skeletonAnimation?.State?.GetCurrent(track);
        return entry == null || entry.IsEmptyAnimation ? null : entry;
    }

    /// <summary>A random entry of a list of names; "" for an empty list.</summary>
    protected static string RandomEntry(List<string> names) =>
        names.Count == 0 ? "" : names.Count == 1 ? names[0] : names[Rand.Range(0, names.Count)];

    /// <summary>An effect from the pools, or none (logged once) when the cache holds no such effect.</summary>
    protected internal static SceneObject? SpawnPooledEffect(string name)
    {
        if (!AssetCache.effects.ContainsKey(name))
        {
            if (missingEffects.Add(name)) Log.Error($"Unit: there is no pooled effect \"{name}\"; it is not shown.");
            return null;
        }
        return AssetCache.GetEffect(name);
    }

    private static readonly HashSet<string> missingEffects = new(StringComparer.Ordinal);

    private void ShowDamageNumber(Renderer? firstRenderer, int direction, float amount, HealthTick.DisplayType displayType, bool isCrit, Unit? inflictor)
    {
        var tick = SpawnPooledEffect(EFFECT_HEALTH_TICK)?.GetComponent<HealthTick>();
        if (tick == null) return;

        Vector3 point;
        if (firstRenderer == null)
        {
            point = Transform.Position;
        }
        else
        {
            var bounds = firstRenderer.Bounds;
            if (type == Type.BARRICADE && inflictor != null)
            {
                var from = inflictor.Transform.Position;
                point = new Vector3(bounds.Center.X, from.Y, from.Z);
            }
            else
            {
                point = bounds.Center + new Vector3(0f, bounds.Extents.Y / 1.8f, 0f);
            }
        }
        tick.init(direction, point, (int)amount, displayType, isCrit, maxHealth != 0f ? amount / maxHealth : 0f);
    }
}
