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
    public const string EFFECT_GROUND_SLAM = "GroundSlam";
    public const string SOUND_THUMP = "GiantThump";
    public const string THROW_BONE = "minerarm4";
    public const float GUTS_SPEED = 12f;
    /// <summary>The throw's angle with nothing to aim at, in degrees.</summary>
    public const float GUTS_BLIND_ANGLE = 45f;
    public const float SUMMON_SHARE = 0.9f;
    public const int SMALLEST_CROWD = 4;
    public const int LARGEST_CROWD = 10;
    public const float SLAM_STUN = 2f;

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

    /// <summary>PENDING: the guts throw comes with the arrow.</summary>
    public void SpawnArrow() { }

    // ---- the slam ----

    /// <summary>
    /// The Kai giant's slam: the thump and the dust where the blow lands, then up to
    /// <see cref="numberOfUnitsHitAtOnce"/> of what stands in reach in front. Returns no unit.
    /// </summary>
    public Unit? GiantHitWithDamage(float damage)
    {
        var position = Transform.Position;
        SoundManager.PlayRandomSound(SOUND_THUMP, position, 0.6f, false, 100, SoundManager.MIXER_GROUP.DUCK1);

        var effect = SpawnPooledEffect(EFFECT_GROUND_SLAM);
        var entry = CurrentTrackEntry(BODY_TRACK);
        string playing = entry != null ? entry.Animation.Name : "";
        float reach = 0f;
        float scale = 1f;
        switch (playing)
        {
            case "Giant-Attack": reach = 1.8f; break;
            case "Giant-Attack2": reach = 2.2f; break;
            case "Giant-Stomp": reach = 0.7f; scale = 0.2f; break;
        }
        if (effect != null)
        {
            effect.Transform.LocalScale = new Vector3(scale, scale, scale);
            var point = new Vector3(position.X + directionFacing * reach, position.Y, position.Y);
            var slam = effect.GetComponentInChildren<GroundSlam>();
            if (slam != null) slam.Transform.Position = point;
        }

        targetsToHit.Clear();
        targetsHit.Clear();
        FindTargetsToHit(position, damage, attackRange, numberOfUnitsHitAtOnce, true, 1f);
        return null;
    }

    /// <summary>
    /// Hits up to <paramref name="numCanHit"/> of what stands nearer than the range (in x and y) and was not hit
    /// since the slam began: enemy units first, in their team's order, then barricades within twice the range.
    /// </summary>
    public void FindTargetsToHit(Vector3 position, float damage, float range, int numCanHit, bool isOnlyInFront, float attackPushPowerModifier)
    {
        var enemies = team?.enemyTeam?.units;
        if (enemies != null)
            for (int i = 0; i < enemies.Count; i++)
                if (IsSlamCandidate(enemies[i], position, range, isOnlyInFront)) targetsToHit.Add(enemies[i]);
        var barricades = Game.instance?.barricades;
        if (barricades != null)
            for (int i = 0; i < barricades.Count; i++)
                if (IsSlamCandidate(barricades[i], position, 2f * range, isOnlyInFront)) targetsToHit.Add(barricades[i]);

        for (int i = 0; i < targetsToHit.Count && i < numCanHit; i++)
        {
            var target = targetsToHit[i];
            if (targetsHit.Contains(target)) continue;
            HitTargetGiant(target, damage, attackPushPowerModifier);
            targetsHit.Add(target);
        }
        targetsToHit.Clear();
    }

    private bool IsSlamCandidate(Unit? target, Vector3 position, float range, bool isOnlyInFront)
    {
        if (target == null) return false;
        var p = target.Transform.Position;
        float dx = p.X - position.X, dy = p.Y - position.Y;
        if (!(MathF.Sqrt(dx * dx + dy * dy) < range)) return false;
        if (isOnlyInFront && Mathx.Sign(dx) != directionFacing) return false;
        return !targetsHit.Contains(target);
    }

    /// <summary>
    /// One blow of the slam: never on a unit at or behind its own wall; 2.5 times the damage on a giant and
    /// twice on a statue; a body is pushed away (unless it is falling) and stunned 2 s.
    /// </summary>
    public void HitTargetGiant(Unit? targetHit, float damage, float attackPushPowerModifier)
    {
        if (targetHit == null) return;
        var side = targetHit.team;
        if (side != null)
        {
            float d = side.direction;
            if (!(targetHit.Transform.Position.X * d > side.wall.Transform.Position.X * d)) return;
        }
        float amount = damage;
        if (targetHit.type == Type.GIANT) amount *= 2.5f;
        else if (targetHit.type == Type.STATUE) amount *= 2f;
        targetHit.Damage(amount, directionFacing, this, false, true, DAMAGE_TYPE.NORMAL, false);

        var body = targetHit.rigidbody2d;
        if (body == null) return;
        if (!targetHit.IsFalling())
        {
            float away = Mathx.Sign(targetHit.Transform.Position.X - Transform.Position.X);
            body.AddForce(new Vector2(attackPushPower * attackPushPowerModifier * 2f * (2f + 2.5f * Rand.Value) * away, 0f));
        }
        targetHit.Stun(SLAM_STUN, true);
    }
}
