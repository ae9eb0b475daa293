using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Every ballistic projectile of a match: the archers' and castle archers' arrows, the arrow rain's, the spear
/// fighter's thrown spear, the thrower's missile. The launcher sets <see cref="damage"/>, <see cref="team"/> and
/// <see cref="launchY"/> (and may attach a flame), then calls <see cref="Init"/>. The projectile flies under the
/// world's gravity, turns along its velocity, strikes the first fitting unit whose hit box it enters (within a
/// band around its launch height, in front of the victim's wall; the top 45 % of the box is a head shot), and
/// stops: it lodges in what it struck or in the ground, fades and is deactivated, back into its pool.
/// </summary>
public sealed class Arrow : Component, ITriggerListener
{
    public const string IMPACT_SOUND = "ArrowImpact";
    public const string IMPACT_EFFECT = "ArrowImpact";
    /// <summary>The share of a hit box from its top that counts as the head.</summary>
    public const float HEAD_SHARE = 0.45f;
    /// <summary>How far in depth from its launch height a projectile strikes a unit, and a launcher's own target.</summary>
    public const float HIT_BAND = 0.4f;
    public const float TARGET_HIT_BAND = 1.0f;
    /// <summary>How long a projectile in the ground or in a statue stays before it fades.</summary>
    public const float LODGED_STAY = 4f;

    [RuntimeOnly] public float launchY;
    [RuntimeOnly] public Rigidbody2D? rigidbody2d;
    [RuntimeOnly] public float damage;
    [RuntimeOnly] public Team? team;
    [RuntimeOnly] public bool hasStopped;
    [RuntimeOnly] public Unit? inflictor;
    public float projectileSpeed = 15f;
    [RuntimeOnly] public bool hasEffect;
    [RuntimeOnly] public SceneObject? ArrowEffect;
    [RuntimeOnly] public Vector3 originalScale = Vector3.Zero;
    public bool doesStickIn = true;
    public bool causesHeadShotAnimation = true;
    public int poisonAmount;
    public bool hasReducedDamageToStatue;
    public float DAMAGE_REDUCTION_TO_STATUE = 0.3f;
    public SpriteRenderer? inFlightArrow;
    public List<SpriteRenderer> inGroundArrows = new();
    [RuntimeOnly] public float fadeTime;
    public float fadeOffset = 0.3f;
    public float fadeOutOver = 1f;

    /// <summary>The projectile's own trigger, found when its object first comes to life.</summary>
    [RuntimeOnly] private Collider2D? collider;

    protected override void OnCreate()
    {
        rigidbody2d = GetComponent<Rigidbody2D>();
        collider = GetComponent<Collider2D>();
    }

    /// <summary>Launches the projectile along <paramref name="arrowVector"/> at <paramref name="drawPower"/> times its speed.</summary>
    public void Init(Vector2 arrowVector, float drawPower, Unit? inflictor)
    {
        hasStopped = false;
        rigidbody2d ??= GetComponent<Rigidbody2D>();
        collider ??= GetComponent<Collider2D>();
        SetSpriteRendererForInGround();

        if (rigidbody2d != null)
        {
            rigidbody2d.IsKinematic = false;
            rigidbody2d.FreezeRotation = false;
        }
        if (collider != null) collider.Enabled = true;
        if (SceneObject.Parent != null) SceneObject.SetParent(null, true);

        if (rigidbody2d != null) rigidbody2d.Velocity = arrowVector.Normalized() * drawPower * projectileSpeed;
        this.inflictor = inflictor;
        Enabled = true;

        if (originalScale == Vector3.Zero) originalScale = Transform.LocalScale;
        Transform.LocalScale = originalScale * Game.BattlefieldScale(launchY);
        Game.SetRenderLayer(SceneObject, inflictor != null ? inflictor.Transform.Position.Y : launchY);

        // Pointing along its flight from the first frame it shows, then turned by the physics steps.
        if (rigidbody2d != null) Transform.Rotation = VelocityAngle(rigidbody2d.Velocity);
        UpdateRotation();
    }

    /// <summary>The flying sprite while in the air; one of the lodged sprites, at random, once stopped.</summary>
    public void SetSpriteRendererForInGround()
    {
        if (inFlightArrow != null) inFlightArrow.Enabled = !hasStopped;
        for (int i = 0; i < inGroundArrows.Count; i++)
        {
            var sprite = inGroundArrows[i];
            if (sprite == null) continue;
            sprite.Enabled = false;
            sprite.Color = Color.White;
        }
        if (hasStopped && inGroundArrows.Count > 0)
        {
            var shown = inGroundArrows[EffectsRandom.Range(0, inGroundArrows.Count)];
            if (shown != null) shown.Enabled = true;
        }
    }

    /// <summary>While flying, the body turns to the direction of its velocity at the next physics step.</summary>
    public void UpdateRotation()
    {
        if (hasStopped || rigidbody2d == null) return;
        rigidbody2d.MoveRotation(VelocityAngle(rigidbody2d.Velocity));
    }

    private static float VelocityAngle(Vector2 v) => MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg;

    /// <summary>Back into the pool: deactivated, at the scene's root, with nothing pending.</summary>
    public void SetInActive()
    {
        SceneObject.SetActive(false);
        if (SceneObject.Parent != null) SceneObject.SetParent(null, true);
        CancelInvoke();
    }

    protected override void OnFrame()
    {
        if (!hasStopped)
        {
            // Below the height it left from, it has come down to the ground.
            if (Transform.Position.Y < launchY) StopProjectile(null, null, true);
            else UpdateRotation();
            return;
        }

        if (fadeTime > fadeOffset)
        {
            if (fadeOutOver == 0f)
            {
                SetInActive();
                return;
            }
            float t = (fadeTime - fadeOffset) / fadeOutOver;
            if (t >= 1f)
            {
                SetInActive();
                return;
            }
            var faded = Color.Lerp(Color.White, new Color(1f, 1f, 1f, 0f), t);
            for (int i = 0; i < inGroundArrows.Count; i++)
                if (inGroundArrows[i] != null) inGroundArrows[i].Color = faded;
        }
        fadeTime += Time.Delta;
    }

    /// <summary>The hit rule: the unit whose hit box (a collider on a child of the unit's object) the projectile entered.</summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (hasStopped || other == null || !other.Exists) return;
        var stuckInto = other.Transform.Parent;
        if (stuckInto == null || !stuckInto.SceneObject.Exists) return;
        var hit = stuckInto.SceneObject.GetComponent<Unit>();
        if (hit == null || hit.IsDead()) return;

        bool isBarricade = hit.type == Unit.Type.BARRICADE;
        // Barricades are struck whatever their side; a unit of no side or of the launcher's is passed.
        if (!isBarricade && (hit.team == null || hit.team == team)) return;

        bool critHit = hit.critCollider2d != null && ReferenceEquals(other, hit.critCollider2d);
        float band = inflictor != null && inflictor.ai != null && inflictor.ai.target == hit ? TARGET_HIT_BAND : HIT_BAND;
        var at = Transform.Position;
        var hitAt = hit.Transform.Position;
        bool headShot = false;
        if (MathF.Abs(hitAt.Y - launchY) < band)
        {
            if (!isBarricade)
            {
                // A unit behind its own wall is out of reach.
                var own = hit.team!;
                if (!(hitAt.X * own.direction > own.wall.Transform.Position.X * own.direction)) return;
            }
            if (!isBarricade && hit.type != Unit.Type.STATUE)
            {
                var bounds = other.Bounds;
                float height = bounds.Size.Y;
                headShot = height > 0f && (bounds.Max.Y - at.Y) / height < HEAD_SHARE;
            }
        }
        else if (!isBarricade)
        {
            return;
        }

        float bonus = inflictor != null ? inflictor.headShotBonusDamage : 0f;
        if (hasReducedDamageToStatue && hit.type == Unit.Type.STATUE) damage *= DAMAGE_REDUCTION_TO_STATUE;
        float amount = damage + (critHit ? hit.critBonusDamageInflictedToSelf : headShot ? bonus : 0f);
        float direction = rigidbody2d != null ? Mathx.Sign(rigidbody2d.Velocity.X) : 1f;
        hit.Damage(amount, direction, inflictor, headShot && causesHeadShotAnimation, critHit, Unit.DAMAGE_TYPE.NORMAL, false);
        if (poisonAmount > 0) hit.Poison(poisonAmount);

        // A head shot that killed leaves nothing behind.
        StopProjectile(stuckInto, hit, !headShot || !hit.IsDead());
    }

    /// <summary>
    /// Stops the flight: lodged in <paramref name="stuckInto"/> (keeping its place), or in the ground with the
    /// impact sound; a flame goes out in a burst; then it stays a while and fades, or goes at once.
    /// </summary>
    public void StopProjectile(Transform? stuckInto, Unit? unit, bool shouldStick)
    {
        if (hasStopped) return;
        hasStopped = true;
        if (rigidbody2d != null)
        {
            rigidbody2d.IsKinematic = true;
            rigidbody2d.Velocity = Vector2.Zero;
            rigidbody2d.FreezeRotation = true;
        }
        SetSpriteRendererForInGround();
        if (collider != null) collider.Enabled = false;

        if (stuckInto != null)
        {
            SceneObject.SetParent(stuckInto.SceneObject, true);
            var drawnBeside = RendererBeside(stuckInto);
            if (drawnBeside != null)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, p.Y, drawnBeside.Transform.Position.Z + 0.1f);
            }
        }
        else
        {
            SoundManager.PlayRandomSound(IMPACT_SOUND, Transform.Position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        }

        if (hasEffect && ArrowEffect != null && ArrowEffect.ActiveInHierarchy) PutOutFlame();

        fadeOutOver = 1f;
        fadeTime = 0f;
        if (!(shouldStick && doesStickIn)) SetInActive();
        else if (stuckInto == null) fadeOffset = LODGED_STAY;
        else if (unit == null) fadeOffset = 0f;
        else if (unit.type == Unit.Type.STATUE) fadeOffset = LODGED_STAY;
        else
        {
            // In a living body it goes on the next frame but one, without a fade.
            fadeOffset = 0f;
            fadeOutOver = 0f;
        }
    }

    /// <summary>A renderer among the children of the object that holds what the projectile lodged in, if any.</summary>
    private static Renderer? RendererBeside(Transform stuckInto)
    {
        var holder = stuckInto.Parent;
        if (holder == null) return null;
        var children = holder.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var renderer = children[i].GetComponentInChildren<Renderer>();
            if (renderer != null) return renderer;
        }
        return null;
    }

    /// <summary>The flame bursts at the point and is left to burn out on its own timer.</summary>
    private void PutOutFlame()
    {
        var flame = ArrowEffect!;
        if (AssetCache.effects.ContainsKey(IMPACT_EFFECT))
        {
            var burst = AssetCache.GetEffect(IMPACT_EFFECT);
            var right = Transform.Right;
            burst.Transform.Position = Transform.Position + new Vector3(0.3f * right.X, 0.3f * right.Y, 0f);
        }
        SetEmission(flame, false);
        flame.SetParent(null, true);
        flame.GetComponent<SetInActiveAfterTimeOnDemand>()?.StartTimer();
        hasEffect = false;
    }

    /// <summary>Starts or stops the emission of an effect's particle system and of its first child's.</summary>
    public static void SetEmission(SceneObject effect, bool emitting)
    {
        SetEmission(effect.GetComponent<ParticleSystem>(), emitting);
        if (effect.Children.Count > 0) SetEmission(effect.Children[0].GetComponent<ParticleSystem>(), emitting);
    }

    private static void SetEmission(ParticleSystem? particles, bool emitting)
    {
        if (particles == null) return;
        if (emitting) particles.Play();
        else particles.Stop();
    }
}
