using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The ground slam of the giants and of the Kai giant of the dead: the thump and the dust where the blow lands,
/// and the blow on up to a number of what stands in reach (enemy units first, in their team's order, then
/// barricades within twice the reach), each pushed away and stunned.
/// </summary>
public static class Slam
{
    /// <summary>
    /// The thump, and the dust ("GroundSlam") where the blow of the animation playing lands: 1.8 ahead for
    /// "Giant-Attack" and 2.2 for "Giant-Attack2" (both times <paramref name="reachFactor"/>), 0.7 and a fifth
    /// of the size for "Giant-Stomp", under the striker otherwise. Returns that point, its z its height.
    /// </summary>
    public static Vector3 Land(Unit striker, float reachFactor)
    {
        var position = striker.Transform.Position;
        SoundManager.PlayRandomSound(Giant.SOUND_THUMP, position, 0.6f, false, 100, SoundManager.MIXER_GROUP.DUCK1);

        var entry = striker.GetTrackEntry(Unit.BODY_TRACK);
        string playing = entry != null ? entry.Animation.Name : "";
        float offset = 0f, scale = 1f;
        switch (playing)
        {
            case Giant.ANIMATION_ATTACK: offset = 1.8f * reachFactor; break;
            case Giant.ANIMATION_ATTACK2: offset = 2.2f * reachFactor; break;
            case Giant.ANIMATION_STOMP: offset = 0.7f; scale = 0.2f; break;
        }
        var point = new Vector3(position.X + striker.directionFacing * offset, position.Y, position.Y);
        var effect = Unit.SpawnPooledEffect(Giant.EFFECT_GROUND_SLAM);
        if (effect != null)
        {
            effect.Transform.LocalScale = new Vector3(scale, scale, scale);
            var dust = effect.GetComponentInChildren<GroundSlam>();
            if (dust != null) dust.Transform.Position = point;
        }
        return point;
    }

    /// <summary>
    /// Hits up to <paramref name="numCanHit"/> of what stands nearer than the range (in x and y) and is not in
    /// <paramref name="targetsHit"/> (what the slam has hit since it began): enemy units first, in their team's
    /// order, then barricades within twice the range. <paramref name="targetsToHit"/> is the striker's scratch list.
    /// </summary>
    public static void FindTargetsToHit(Unit striker, List<Unit> targetsToHit, List<Unit> targetsHit, Vector3 position, float damage,
        float range, int numCanHit, bool isOnlyInFront, float attackPushPowerModifier)
    {
        var enemies = striker.team?.enemyTeam?.units;
        if (enemies != null)
            for (int i = 0; i < enemies.Count; i++)
                if (IsCandidate(striker, targetsHit, enemies[i], position, range, isOnlyInFront)) targetsToHit.Add(enemies[i]);
        var barricades = Game.instance?.barricades;
        if (barricades != null)
            for (int i = 0; i < barricades.Count; i++)
                if (IsCandidate(striker, targetsHit, barricades[i], position, 2f * range, isOnlyInFront)) targetsToHit.Add(barricades[i]);

        for (int i = 0; i < targetsToHit.Count && i < numCanHit; i++)
        {
            var target = targetsToHit[i];
            if (targetsHit.Contains(target)) continue;
            HitTarget(striker, target, damage, attackPushPowerModifier);
            targetsHit.Add(target);
        }
        targetsToHit.Clear();
    }

    private static bool IsCandidate(Unit striker, List<Unit> targetsHit, Unit? target, Vector3 position, float range, bool isOnlyInFront)
    {
        if (target == null) return false;
        var p = target.Transform.Position;
        float dx = p.X - position.X, dy = p.Y - position.Y;
        if (!(MathF.Sqrt(dx * dx + dy * dy) < range)) return false;
        if (isOnlyInFront && Mathx.Sign(dx) != striker.directionFacing) return false;
        return !targetsHit.Contains(target);
    }

    /// <summary>
    /// One blow of a slam: never on a unit at or behind its own wall; 2.5 times the damage on a giant (not a
    /// leader or boss) and twice on a statue; a body is pushed away (unless it is falling) and stunned 2 s.
    /// </summary>
    public static void HitTarget(Unit striker, Unit? targetHit, float damage, float attackPushPowerModifier)
    {
        if (targetHit == null) return;
        var t = targetHit.team;
        if (t != null)
        {
            float d = t.direction;
            if (!(targetHit.Transform.Position.X * d > t.wall.Transform.Position.X * d)) return;
        }
        float amount = damage;
        if (targetHit.type == Unit.Type.GIANT) amount *= 2.5f;
        else if (targetHit.type == Unit.Type.STATUE) amount *= 2f;
        targetHit.Damage(amount, striker.directionFacing, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);

        var body = targetHit.rigidbody2d;
        if (body == null) return;
        if (!targetHit.IsFalling())
        {
            float away = Mathx.Sign(targetHit.Transform.Position.X - striker.Transform.Position.X);
            body.AddForce(new Vector2(striker.attackPushPower * attackPushPowerModifier * 2f * (2f + 2.5f * Rand.Value) * away, 0f));
        }
        targetHit.Stun(Giant.STUN_ON_HIT, true);
    }
}
