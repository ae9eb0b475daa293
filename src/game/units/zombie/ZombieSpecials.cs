using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The strikes of the dead that do more than bite: the Kai giant's crowd of risers, the summoner's riser, the
/// reaper's start of a conversion channel, the thrower's guts and the ground slam. Each runs on a hit event of
/// the zombie's current animation, except the start of a crowd summon, which the behaviour asks for.
/// </summary>
public partial class Zombie
{
    public const string EFFECT_GUTS = "Guts";
    public const string EFFECT_CONVERSION_CHANNEL = "ConversionChannel";
    public const string THROW_BONE = "minerarm4";
    public const float GUTS_SPEED = 12f;
    /// <summary>The throw's angle with nothing to aim at, in degrees.</summary>
    public const float GUTS_BLIND_ANGLE = 45f;
    public const float SUMMON_SHARE = 0.9f;
    public const int SMALLEST_CROWD = 4;
    public const int LARGEST_CROWD = 10;

    // ---- the crowd ----

    public bool IsInGiantSummonAnimation()
    {
        var e = CurrentTrackEntry(BODY_TRACK);
        return e != null && (DeadKindOf(e) & DeadKind.GiantSummon) != 0 && e.AnimationTime < SUMMON_SHARE * e.AnimationEnd;
    }

    public bool CanGiantKaiSummon() => isGiantKaiSummoner && !IsAttacking(false) && Time.GameTime - lastSummonTime > summonCooldown;

    /// <summary>Begins the crowd summon; the risers come up on the summon's hit event.</summary>
    public void GiantKaiSummon()
    {
        PlayAnimation(giantKaiSummonAnimation, false, 1f, BODY_TRACK, false, false);
        lastSummonTime = Time.GameTime;
    }

    /// <summary>A crowd of risers, larger every third crowd: 4 at first, 10 from the eighteenth on.</summary>
    public void SummonCrowd()
    {
        waveNumber += 1;
        int n = Math.Clamp(waveNumber / 3 + SMALLEST_CROWD, SMALLEST_CROWD, LARGEST_CROWD);
        for (int i = 0; i < n; i++) SpawnRiser();
    }

    /// <summary>One riser out of the ground near this zombie (never behind the player's wall); a summoner counts it.</summary>
    public void SpawnRiser()
    {
        var level = Level.instance;
        if (level == null)
        {
            Log.Error($"Zombie '{SceneObject.Name}': there is no level to raise a riser in.");
            return;
        }
        level.RiserSpawn(false, this);
        if (!isSummoner) return;
        numberOfSummons += 1;
        lastSummonTime = Time.GameTime;
    }

    // ---- the reaper ----

    /// <summary>
    /// The behaviour's target may be seized: it is no statue, it has a side (a barricade has none) and it stands
    /// at or beyond its own wall.
    /// </summary>
    public bool HasConversionTarget()
    {
        var target = ai?.target;
        if (target == null || !target.SceneObject.Exists || target.type == Type.STATUE) return false;
        var side = target.team;
        if (side == null) return false;
        float d = side.direction;
        return target.Transform.Position.X * d >= side.wall.Transform.Position.X * d;
    }

    /// <summary>Sends a conversion channel at the behaviour's target, when it may be seized.</summary>
    public void Convert()
    {
        if (!HasConversionTarget()) return;
        var effect = SpawnPooledEffect(EFFECT_CONVERSION_CHANNEL);
        if (effect == null) return;
        var channel = effect.GetComponentInChildren<ConversionChannel>();
        if (channel == null)
        {
            Log.Error($"The effect \"{EFFECT_CONVERSION_CHANNEL}\" has no ConversionChannel component; nothing is seized.");
            effect.SetActive(false);
            return;
        }
        channel.ChannelStart(this, ai!.target!);
        currentConversionChannel = channel;
        lastConvertEndTime = Time.GameTime;
    }

    // ---- the thrower ----

    /// <summary>
    /// Throws guts from the hand, upwards in either facing, at the flatter angle that reaches the target at the
    /// guts' speed (45 degrees with no target), a little flatter at random.
    /// </summary>
    public void SpawnArrow()
    {
        var gutsObject = SpawnPooledEffect(EFFECT_GUTS);
        if (gutsObject == null) return;
        var guts = gutsObject.GetComponent<Arrow>();
        if (guts == null)
        {
            Log.Error($"The effect \"{EFFECT_GUTS}\" has no Arrow component; nothing is thrown.");
            gutsObject.SetActive(false);
            return;
        }
        var position = Transform.Position;
        guts.damage = attackDamage;
        guts.team = team;
        guts.launchY = position.Y;

        // The hand's place in the figure, at the figure's scale, on the side the zombie's own scale puts it.
        Vector2 offset = Vector2.Zero;
        var hand = skeletonAnimation?.Figure?.FindBone(THROW_BONE);
        if (hand != null && skeletonAnimation != null)
        {
            offset = hand.WorldPosition * skeletonAnimation.Transform.LocalScale.X;
            offset.X *= Mathx.Sign(Transform.LocalScale.X);
        }
        gutsObject.Transform.Position = new Vector3(position.X + offset.X, position.Y + offset.Y, position.Z);

        var target = ai?.target;
        float a = target != null
            ? ArcherAi.AimAngle(MathF.Abs(target.Transform.Position.X - position.X), out _, GUTS_SPEED)
            : GUTS_BLIND_ANGLE;
        float theta = MathF.Abs(a) * (0.9f + 0.05f * Rand.Value) * Mathx.Deg2Rad;
        guts.Init(new Vector2(directionFacing * MathF.Cos(theta), MathF.Sin(theta)), 1f, this);
        if (team != null) team.lastProjectileLaunchTime = Time.GameTime;
    }

    // ---- the slam ----

    /// <summary>
    /// The Kai giant's slam, the giants' own without the earthquake: the thump and the dust where the blow lands,
    /// then up to <see cref="numberOfUnitsHitAtOnce"/> of what stands in reach in front. Returns no unit.
    /// </summary>
    public Unit? GiantHitWithDamage(float damage)
    {
        Slam.Land(this, 1f);
        targetsToHit.Clear();
        targetsHit.Clear();
        FindTargetsToHit(Transform.Position, damage, attackRange, numberOfUnitsHitAtOnce, true, 1f);
        return null;
    }

    /// <summary>The slam's blow on up to <paramref name="numCanHit"/> of what stands in reach (see <see cref="Slam.FindTargetsToHit"/>).</summary>
    public void FindTargetsToHit(Vector3 position, float damage, float range, int numCanHit, bool isOnlyInFront, float attackPushPowerModifier) =>
        Slam.FindTargetsToHit(this, targetsToHit, targetsHit, position, damage, range, numCanHit, isOnlyInFront, attackPushPowerModifier);

    /// <summary>One blow of the slam (see <see cref="Slam.HitTarget"/>).</summary>
    public void HitTargetGiant(Unit? targetHit, float damage, float attackPushPowerModifier) =>
        Slam.HitTarget(this, targetHit, damage, attackPushPowerModifier);
}
