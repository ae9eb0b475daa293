using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>Freeze, slow, burn, poison, stun, regeneration of the controlled unit and garrison healing.</summary>
public partial class Unit
{
    /// <summary>Settings key set once the poison tip has been shown on this device.</summary>
    public const string HAS_SEEN_POISON_KEY = "hasSeenPoison";
    public const string POISON_TIP = "tip_poison";
    public const string EFFECT_SNOWFLAKE = "SnowFlake";
    /// <summary>Seconds after the last damage that a unit counts as being damaged.</summary>
    public const float BEING_DAMAGED_PERIOD = 2f;

    // ---- freeze ----

    /// <summary>Starts (or restarts) a freeze: for 1.3 s the unit's animation eases to a standstill and it cannot run.</summary>
    public virtual void Freeze()
    {
        freezeStartTime = Time.GameTime;
        hasBeenFrozen = true;
        freezeTimeScale = 1f;
    }

    public void UpdateFreeze()
    {
        if (!hasBeenFrozen)
        {
            return;
        }
        if (Time.GameTime - freezeStartTime > FREEZE_TIME_PERIOD)
        {
            SetFigureTimeScale(1f);
            hasBeenFrozen = false;
            return;
        }
        if (IsFalling())
        {
            return;
        }
        float current = skeletonAnimation != null ? skeletonAnimation.TimeScale : freezeTimeScale;
        if (current < 0.1f)
        {
            if (rigidbody2d != null)
            {
                rigidbody2d.Velocity = Vector2.Zero;
            }
            freezeTimeScale = FREEZE_TIMESCALE;
            SetFigureTimeScale(FREEZE_TIMESCALE);
        }
        else
        {
            freezeTimeScale = Mathx.Lerp(freezeTimeScale, FREEZE_TIMESCALE, 4f * Time.FixedStep);
            SetFigureTimeScale(freezeTimeScale);
        }
    }

    // ---- slow ----

    /// <summary>Starts (or restarts) a slow of 1 s, with a snowflake over the unit.</summary>
    public virtual void Slow()
    {
        slowStartTime = Time.GameTime;
        hasBeenSlowed = true;
        SceneObject? flake = SpawnPooledEffect(EFFECT_SNOWFLAKE);
        if (flake != null)
        {
            flake.Transform.Position = Transform.Position + new Vector3(0f, 1f, 0f);
        }
    }

    public virtual void UpdateSlow()
    {
        if (!hasBeenSlowed)
        {
            return;
        }
        if (Time.GameTime - slowStartTime > SLOW_TIME_PERIOD)
        {
            SetFigureTimeScale(1f);
            hasBeenSlowed = false;
        }
        else if (!IsFalling())
        {
            SetFigureTimeScale(GetSlowTimeScale());
        }
    }

    public virtual float GetSlowTimeScale() => SLOW_TIMESCALE;

    private void SetFigureTimeScale(float value)
    {
        if (skeletonAnimation != null)
        {
            skeletonAnimation.TimeScale = value;
        }
    }

    // ---- burn ----

    /// <summary>Burns for 10 s from now; a new burn lengthens the window and keeps the rhythm of the damage.</summary>
    public virtual void Burn() => burnStartTime = Time.GameTime;

    public void UpdateBurn()
    {
        float now = Time.GameTime;
        if (now - burnStartTime < BURN_PERIOD && now - burnLastBurn > 1f / BURN_TIMES_PER_SECOND)
        {
            float direction = team != null ? -team.direction : 0f;
            Damage(BURN_AMOUNT_PER_SECOND / BURN_TIMES_PER_SECOND, direction, null, false, false, DAMAGE_TYPE.FIRE, false);
            burnLastBurn = now;
        }
    }

    // ---- poison ----

    /// <summary>
    /// Poisons the unit with this damage every 2 s until a curing heal; a new poison replaces the amount.
    /// The first poisoning ever on the device shows the poison tip.
    /// </summary>
    public virtual void Poison(int amount)
    {
        if (GetCurrentSkin().isResistantToPoison)
        {
            return;
        }
        if (Settings.GetInt(HAS_SEEN_POISON_KEY, 0) == 0)
        {
            Settings.SetInt(HAS_SEEN_POISON_KEY, 1);
            if (Level.instance != null)
            {
                Level.instance.ShowTutorialMessage(POISON_TIP, false);
                Level.instance.DelayedHideTutorialMessage();
            }
        }
        poisonPerPeriod = amount;
    }

    // ---- stun ----

    /// <summary>Stuns for t seconds (less with the stun-reduction perk), knocking the unit down when asked; never lengthens a running stun.</summary>
    public virtual void Stun(float t, bool shouldFall)
    {
        if (IsStunned())
        {
            return;
        }
        float length = GetCurrentSkin().hasStunReduction ? t * SKIN_STUN_REDUCTION : t;
        timeStunnedTill = Time.GameTime + length;
        if (rigidbody2d != null)
        {
            rigidbody2d.LinearDrag = runningDrag;
        }
        if (shouldFall && !IsDead() && FigureState != null && fallAnimations.Count > 0)
        {
            FigureState.ClearTrack(OVERLAY_TRACK);
            PlayAnimation(fallAnimations[Rand.Range(0, fallAnimations.Count)], false, 1f, BODY_TRACK, false, true);
        }
    }

    // ---- healing ----

    /// <summary>Heals up to full health and shows the amount asked as a floating number; a curing heal ends poison.</summary>
    public void Heal(int amount, bool canCure, bool isLifeSteal)
    {
        if (amount == 0)
        {
            return;
        }
        health = MathF.Min(health + amount, maxHealth);
        ShowHealingNumber(amount);
        lastHealthChange = Time.GameTime;
        if (canCure)
        {
            poisonPerPeriod = 0;
        }
    }

    /// <summary>The floating number over the unit's drawing, kept on screen between the two screen edges.</summary>
    private void ShowHealingNumber(int amount)
    {
        Vector3 position;
        Renderer? drawing = SceneObject.GetComponentInChildren<Renderer>();
        if (drawing != null)
        {
            Bounds b = drawing.Bounds;
            position = new Vector3(b.Center.X, b.Center.Y + b.Extents.Y, b.Center.Z - 0.2f);
        }
        else
        {
            position = Transform.Position - new Vector3(0f, 0f, 0.2f);
        }
        Game? game = Game.instance;
        if (game != null)
        {
            Collider2D? left = game.screenEdgeLeft?.GetComponent<Collider2D>();
            Collider2D? right = game.screenEdgeRight?.GetComponent<Collider2D>();
            if (left != null && position.X < left.Bounds.Max.X + 0.4f)
            {
                position.X = left.Bounds.Max.X + 0.4f;
            }
            if (right != null && position.X > right.Bounds.Min.X)
            {
                position.X = right.Bounds.Min.X;
            }
        }
        HealthTick? tick = SpawnPooledEffect(EFFECT_HEALTH_TICK)?.GetComponent<HealthTick>();
        tick?.init(-(int)directionFacing, position, amount, HealthTick.DisplayType.HEALING, false, 0.25f);
    }

    // ---- queries ----

    public bool IsFrozen() => hasBeenFrozen;
    public bool IsSlowed() => hasBeenSlowed;
    public bool IsBurnt() => Time.GameTime - burnStartTime < BURN_PERIOD;
    public bool IsPoisoned() => poisonPerPeriod > 0;
    public bool IsBeingDamaged() => Time.GameTime - lastDamagedTime < BEING_DAMAGED_PERIOD;

    /// <summary>Regeneration of the controlled unit, garrison healing and poison damage: the end of the per-step update.</summary>
    protected void UpdateHealthEffects()
    {
        float now = Time.GameTime;
        if (team == null)
        {
            return;
        }
        // One regeneration timer for every unit of both teams: whichever selected unit comes first takes it.
        if (health < maxHealth && team.UnitSelected == this && now - lastHealthRegenTime > healthRegenTimePeriod)
        {
            Heal((int)(healthRegenPerSecondWhenUserControlled * healthRegenTimePeriod), false, false);
            lastHealthRegenTime = now;
            lastHealthChange = now;
        }
        if (Game.instance != null && team == Game.instance.friendlyTeam && health < maxHealth && IsGarrisoned()
            && now - lastGarrisonHealthTime > garrisonTimePeriod)
        {
            Heal((int)(garrisonTimePeriod * garrisonHealRatePerSecond), true, false);
            lastGarrisonHealthTime = now;
        }
        if (poisonPerPeriod > 0 && now - lastPoisonTime > poisonTimePeriod)
        {
            Damage(poisonPerPeriod, 0f, null, false, false, DAMAGE_TYPE.POISON, false);
            lastPoisonTime = now;
        }
    }
}
