using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The behaviour of every zombie. It keeps no formation, never blocks and never runs away: each step it picks
/// the nearest worthwhile enemy, pounces when the spot it wants lies about 3 ahead, lets a Kai giant call up
/// its crowd, strikes what is in reach, chases what is near and otherwise walks on toward the enemy statue (a
/// Kai giant holds a point 30 in front of the player's wall instead). Throwers keep their distance; runners
/// and the Dead-Kai go for archers and miners first.
/// </summary>
public sealed class ZombieAi : Ai
{
    /// <summary>How far ahead of the zombie the wanted spot lies when it pounces.</summary>
    public const float POUNCE_REACH = 3f;
    public const float POUNCE_POWER_PER_UNIT = 40f;
    /// <summary>A thrower stands this far from its target when it comes to it.</summary>
    public const float THROWER_DISTANCE = 3f;
    /// <summary>Where the Kai giant waits: this far in front of the player's wall.</summary>
    public const float KAI_GIANT_HOLD = 30f;

    /// <summary>The zombie's rigid body, looked up when the behaviour is made.</summary>
    public Rigidbody2D? rigidbody2d;

    public ZombieAi(Unit unit) : base(unit) => rigidbody2d = unit.GetComponent<Rigidbody2D>();

    public override void Reset()
    {
        base.Reset();
        rigidbody2d = unit.GetComponent<Rigidbody2D>();
    }

    private Zombie Zombie => (Zombie)unit;

    /// <summary>The pounce's forward force for a spot this far away: 40 a unit.</summary>
    public void SetPouncePowerFromDistance(float distance) => Zombie.pouncePower = POUNCE_POWER_PER_UNIT * distance;

    public override void Update()
    {
        UpdateTarget();
        var zombie = Zombie;
        var p = unit.Transform.Position;
        var t = target;

        if (t != null && !zombie.isInCrawlMode && zombie.canPounce)
        {
            float spot = GetTargetAttackSpot(t, unit).X;
            if (t.rigidbody2d != null) spot += 1.2f * t.rigidbody2d.Velocity.X;
            if (MathF.Abs(spot - (p.X + POUNCE_REACH * unit.directionFacing)) < 0.5f && MathF.Abs(p.Y - t.Transform.Position.Y) < 0.3f)
            {
                SetPouncePowerFromDistance(MathF.Abs(spot - p.X));
                zombie.PounceAttack();
            }
        }

        if (zombie.CanGiantKaiSummon()) zombie.GiantKaiSummon();

        if (CanAttack(t, unit))
        {
            unit.Attack();
            unit.ReleaseAttack();
            return;
        }

        var team = unit.team!;
        int d = team.direction;
        if (t != null && InAgroRange(t, unit))
        {
            var spot = GetTargetAttackSpot(t, unit);
            float wallX = team.wall.Transform.Position.X;
            if (spot.X * d < wallX * d) spot.X = wallX + 0.1f * d;
            if (Vector3.Distance(p, new Vector3(spot, 0f)) < 1f || zombie.isRangedZombie)
                FaceDirection(Mathx.Sign(t.Transform.Position.X - p.X) > 0f ? 1 : -1);
            RunToTarget(unit, spot, false);
            return;
        }

        FaceDirection(d);
        var enemy = team.enemyTeam;
        if (unit.type == Unit.Type.ZOMBIE_KAI_GIANT)
        {
            float hold = enemy.wall.Transform.Position.X + KAI_GIANT_HOLD * enemy.direction;
            RunToTarget(unit, new Vector2(hold, Game.MiddleY), false);
            return;
        }
        float home = enemy.statue != null && enemy.statue.SceneObject.Exists ? enemy.statue.Transform.Position.X : enemy.castle.Transform.Position.X;
        RunToTarget(unit, new Vector2(home, p.Y), false);
    }

    public override bool NeedsToRunAway() => false;

    /// <summary>In reach along x (a quarter of it against a target running away faster than 1), never from behind the own wall.</summary>
    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (target == null || NeedsToRunAway()) return false;
        float reach = unit.attackRange * unit.attackRangeMultiplier;
        var team = unit.team!;
        int d = team.direction;
        var u = unit.Transform.Position;
        if (team.wall.Transform.Position.X * d > u.X * d) return false;
        var q = target.Transform.Position;
        bool isBarricade = target.type == Unit.Type.BARRICADE;
        float tx = isBarricade ? q.X - 1.5f * d : q.X;
        if (unit.type == Unit.Type.ZOMBIE_KAI && isBarricade) return false;
        bool runsAway = false;
        if (target.rigidbody2d != null)
        {
            float vx = target.rigidbody2d.Velocity.X;
            runsAway = Mathx.Sign(vx) == Mathx.Sign(q.X - u.X) && MathF.Abs(vx) > 1f;
        }
        reach *= runsAway ? 0.25f : 0.8f;
        return MathF.Abs(tx - u.X) < reach && (Zombie.isSummoner || MathF.Abs(q.Y - u.Y) < 0.2f || isBarricade);
    }

    /// <summary>A target less than 5 ahead (a thrower: 0.7 of its reach), or anywhere behind, draws a chase; never a barricade for the Dead-Kai.</summary>
    public override bool InAgroRange(Unit? target, Unit unit)
    {
        if (target == null || (unit.type == Unit.Type.ZOMBIE_KAI && target.type == Unit.Type.BARRICADE) || NeedsToRunAway()) return false;
        float range = Zombie.isRangedZombie ? unit.attackRange * 0.7f : AGRO_RANGE;
        int d = unit.team!.direction;
        return (unit.Transform.Position.X + range * d) * d > target.Transform.Position.X * d;
    }

    /// <summary>A thrower stands 3 from its target on the side it comes from, or holds its ground once in range beyond its wall.</summary>
    public override Vector2 GetTargetAttackSpot(Unit target, Unit unit)
    {
        if (!Zombie.isRangedZombie) return base.GetTargetAttackSpot(target, unit);
        var q = target.Transform.Position;
        var u = unit.Transform.Position;
        float s = Mathx.Sign(u.X - q.X);
        float sx = q.X + THROWER_DISTANCE * s;
        float apart = MathF.Abs(q.X - u.X);
        var team = unit.team!;
        int d = team.direction;
        if (apart < unit.attackRange && apart > 0.9f && team.wall.Transform.Position.X * d < u.X * d) sx = u.X;
        return new Vector2(sx, q.Y);
    }

    /// <summary>
    /// The ranking of targets: depth (from the formation row) counts ten times, a statue's distance along the
    /// field fifteen times, a miner's three; runners and the Dead-Kai weigh everything but archers and miners
    /// twenty times.
    /// </summary>
    public override float AiDistance(Unit target, Unit unit)
    {
        var u = unit.Transform.Position;
        var q = target.Transform.Position;
        float dx = q.X - u.X;
        float dy = q.Y - formationY;
        float w;
        if (target.type == Unit.Type.STATUE) w = 15f;
        else if ((unit.templateType == Unit.Type.ZOMBIE_RUNNER || unit.templateType == Unit.Type.ZOMBIE_KAI)
                 && target.type != Unit.Type.ARCHER && target.type != Unit.Type.MINER) w = 20f;
        else w = target.IsMilitaryUnit() ? 1f : 3f;
        return MathF.Sqrt(10f * dy * (10f * dy) + w * dx * (w * dx));
    }
}
