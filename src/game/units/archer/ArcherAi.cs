using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The behaviour of every archer, the castle archers included. It does not run the base decision: each step it
/// aims a ballistic shot at its target (the flatter angle that reaches it at the arrow's speed under the
/// world's gravity, leading a moving target), draws gradually, re-targets, and looses only when fully drawn,
/// aimed and allowed to shoot; otherwise it keeps its distance, approaches, marches or keeps to its waypoint.
/// A tournament persona's skilled archer also backs away from close enemies.
/// </summary>
public class ArcherAi : Ai
{
    /// <summary>The arrow's speed at a full draw that the aim reckons with, whatever the arrow template holds.</summary>
    public const float ARROW_SPEED = 15f;
    /// <summary>A fresh aim is held this long without testing range, stance and danger again.</summary>
    public const float AIM_HOLD_TIME = 2f;
    public const float AIM_RANGE_MARGIN = 2f;
    /// <summary>A target nearer than this along the field is too close to shoot.</summary>
    public const float MIN_SHOT_DISTANCE = 0.8f;
    /// <summary>How far apart in depth archer and target may be to shoot: a still target, one moving up or down the band.</summary>
    public const float DEPTH_TOLERANCE = 0.1f;
    public const float MOVING_DEPTH_TOLERANCE = 0.6f;
    /// <summary>How far apart in depth the archer still draws on its target.</summary>
    public const float DRAW_DEPTH = 1f;
    public const float CASTLE_SPOT_TOLERANCE = 0.2f;
    public const float KITE_DISTANCE = 4f;
    public const float KITE_WALL_CLEARANCE = 3f;
    public const float KITE_RANGE_SHARE = 0.9f;
    public const float APPROACH_DISTANCE = 3f;

    public bool isAiming;
    public float lastNotAimingTime;

    public ArcherAi(Unit unit) : base(unit) { }

    public override void Reset()
    {
        base.Reset();
        isAiming = false;
        lastNotAimingTime = 0f;
    }

    private Archer Archer => (Archer)unit;
    private static float Now => Time.GameTime;
    private bool IsCastle => unit is Archer { isCastleArcher: true };
    private Team OwnTeam => unit.team!;
    private float WallX => OwnTeam.wall.Transform.Position.X;

    /// <summary>
    /// The launch angle, in degrees, that reaches a point at the launch height <paramref name="distance"/> away at
    /// speed <paramref name="v"/> under the world's gravity: the flatter of the two, negative while gravity
    /// points down. Beyond reach the angle is 0 and <paramref name="isAbleToHitTarget"/> false.
    /// </summary>
    public static float AimAngle(float distance, out bool isAbleToHitTarget, float v)
    {
        float g = Physics2D.Gravity.Y;
        isAbleToHitTarget = true;
        if (distance == 0f) return 0f;
        float d = v * v * v * v - g * (g * distance * distance);
        if (d < 0f)
        {
            isAbleToHitTarget = false;
            return 0f;
        }
        return MathF.Atan2(g * distance, v * v + MathF.Sqrt(d)) * 57.29578f;
    }

    public float GetRange() => IsCastle ? Archer.castleArcherRange : Archer.range;

    /// <summary>The castle archer's spot along the field: one unit behind the wall, on its own side.</summary>
    public float WallPositionX() => WallX - OwnTeam.direction;

    // ---- the step ----

    public override void Update()
    {
        var archer = Archer;
        int d = OwnTeam.direction;
        var u = archer.Transform.Position;

        // 1. Aim at the target chosen last step.
        bool drawing = false;
        var aimedAt = target;
        if (aimedAt != null && ShouldAim(aimedAt, archer))
        {
            isAiming = true;
            var t = aimedAt.Transform.Position;
            float s = Mathx.Sign(t.X - u.X);
            float lead = aimedAt.rigidbody2d != null ? MathF.Abs(t.X - u.X) / ARROW_SPEED * aimedAt.rigidbody2d.Velocity.X : 0f;
            float angle = AimAngle(MathF.Abs(t.X + lead - u.X), out bool able, ARROW_SPEED);
            archer.targetAim = archer.directionFacing == 1f ? -(s * angle) : s * angle;
            archer.directionFacing = s;
            if (able && MathF.Abs(t.Y - u.Y) < DRAW_DEPTH)
            {
                archer.DrawBowGradually(1f);
                drawing = true;
            }
            else
            {
                archer.UnDrawBow();
            }
        }
        else
        {
            isAiming = false;
            lastNotAimingTime = Now;
            archer.targetAim = 0f;
            archer.UnDrawBow();
        }

        // 2. Choose again.
        UpdateTarget();
        var target2 = target;

        // 3. Shoot, hold, or back away.
        if (CanAttack(target2, archer))
        {
            bool kite = ShouldKite();
            bool ready = archer.IsAttacking(false) && archer.drawPower > 0.99f && archer.IsAimed();
            if (drawing && ready && !kite)
            {
                archer.ReleaseAttack();
                return;
            }
            if (!kite) return;
            RunToTarget(archer, GetTargetAttackSpot(target2!, archer), false);
            return;
        }

        // 4. Close in on a target in reach.
        if (InAgroRange(target2, archer) && (!IsCastle || archer.isCastleArcherActivated))
        {
            var spot = GetTargetAttackSpot(target2!, archer);
            if (!IsCastle && spot.X * d < WallX * d) spot.X = WallX + 0.1f * d;
            if (IsCastle)
            {
                RunToTargetCastleArcher(archer, spot, false);
                FaceDirection(d);
            }
            else
            {
                RunToTarget(archer, spot, false);
            }
            if (MathF.Abs(spot.X - archer.Transform.Position.X) < 0.2f)
                archer.FaceDirection(target2!.Transform.Position.X - archer.Transform.Position.X > 0f ? 1f : -1f);
            return;
        }

        // 5. March on the enemy's statue.
        if (archer.doesAlwaysAttack)
        {
            FaceDirection(d);
            RunToTarget(archer, new Vector2(EnemyHomeX(), archer.Transform.Position.Y), false);
            return;
        }

        // 6. At the waypoint: face the target and count as in the formation.
        if (AtWaypoint(archer, waypoint))
        {
            if (target2 != null) FaceDirection(target2.Transform.Position.X - archer.Transform.Position.X > 0f ? 1 : -1);
            hasMadeItToFormationAfterSpawn = true;
            return;
        }

        // 7. Go there.
        RunToTarget(archer, waypoint, true);
    }

    /// <summary>The enemy's statue, or its castle on a level without one.</summary>
    private float EnemyHomeX()
    {
        var enemy = OwnTeam.enemyTeam;
        if (enemy.statue != null && enemy.statue.SceneObject.Exists) return enemy.statue.Transform.Position.X;
        return enemy.castle.Transform.Position.X;
    }

    // ---- the tests ----

    /// <summary>A stance or a danger that keeps an ordinary archer from aiming, approaching or shooting.</summary>
    private bool HeldBack()
    {
        if (IsCastle) return false;
        if (OwnTeam.stance == Team.Stance.GARRISON) return true;
        return NeedsToRunAway();
    }

    public bool ShouldAim(Unit? target, Unit unit)
    {
        if (target == null) return false;
        if (isAiming && Now - lastNotAimingTime < AIM_HOLD_TIME) return true;
        if (HeldBack()) return false;
        return MathF.Abs(target.Transform.Position.X - unit.Transform.Position.X) < GetRange() + AIM_RANGE_MARGIN;
    }

    public override bool InAgroRange(Unit? target, Unit unit)
    {
        if (target == null || HeldBack()) return false;
        return MathF.Abs(target.Transform.Position.X - unit.Transform.Position.X) < GetRange();
    }

    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (target == null) return false;
        bool castle = IsCastle;
        if (OwnTeam.stance == Team.Stance.GARRISON && !castle) return false;
        if (castle && !Archer.isCastleArcherActivated) return false;
        if (!castle && NeedsToRunAway()) return false;
        var u = unit.Transform.Position;
        var t = target.Transform.Position;
        int d = OwnTeam.direction;
        if (castle && MathF.Abs(u.X - WallPositionX()) > CASTLE_SPOT_TOLERANCE) return false;
        if (!castle && WallX * d > u.X * d) return false;
        if (MathF.Abs(u.X - t.X) < MIN_SHOT_DISTANCE) return false;
        float tolerance = target.rigidbody2d != null && MathF.Abs(target.rigidbody2d.Velocity.Y) > 1f ? MOVING_DEPTH_TOLERANCE : DEPTH_TOLERANCE;
        if (target.type != Unit.Type.BARRICADE && !(MathF.Abs(t.Y - u.Y) < tolerance)) return false;
        return MathF.Abs(t.X - u.X) < GetRange();
    }

    /// <summary>A skilled persona's archer backs away from an enemy within 4, or after a shot from one within 0.9 of its range; never near its own wall.</summary>
    public bool ShouldKite()
    {
        if (!IsBeingUserControlledByPro()) return false;
        var archer = Archer;
        float ux = archer.Transform.Position.X;
        if (MathF.Abs(ux - WallX) < KITE_WALL_CLEARANCE || target == null) return false;
        float dx = MathF.Abs(ux - target.Transform.Position.X);
        if (dx < KITE_DISTANCE) return true;
        return archer.hasReleased && archer.IsAttacking(false) && dx < KITE_RANGE_SHARE * archer.range;
    }

    /// <summary>
    /// Where to stand to shoot: a castle archer at its wall spot; a kiting archer 0.9 of its range from the
    /// target; another 3 from it, or where it stands when already in range, not too close and in front of its
    /// wall. In the target's row, or its own when the target is a barricade.
    /// </summary>
    public override Vector2 GetTargetAttackSpot(Unit target, Unit unit)
    {
        var t = target.Transform.Position;
        var u = unit.Transform.Position;
        if (IsCastle) return new Vector2(WallPositionX(), t.Y);
        float s = Mathx.Sign(u.X - t.X);
        float x;
        if (ShouldKite())
        {
            x = t.X + s * KITE_RANGE_SHARE * GetRange();
        }
        else
        {
            x = t.X + APPROACH_DISTANCE * s;
            float dx = MathF.Abs(u.X - t.X);
            int d = OwnTeam.direction;
            if (dx < GetRange() && dx > 0.9f && WallX * d < u.X * d) x = u.X;
        }
        float y = target.type == Unit.Type.BARRICADE ? u.Y : t.Y;
        return new Vector2(x, y);
    }

    /// <summary>One run command toward a point, facing the way it runs: depth steered when near (or at once when asked), slowing in the last half unit.</summary>
    public override void RunToTarget(Unit unit, Vector2 target, bool adjustYEarly) => RunTowards(unit, target, adjustYEarly, true);

    /// <summary>As <see cref="RunToTarget"/>, without turning: a castle archer keeps facing the field.</summary>
    public void RunToTargetCastleArcher(Unit unit, Vector2 target, bool adjustYEarly) => RunTowards(unit, target, adjustYEarly, false);

    private static void RunTowards(Unit unit, Vector2 target, bool adjustYEarly, bool face)
    {
        var u = unit.Transform.Position;
        float dx = target.X - u.X;
        float vy = adjustYEarly || MathF.Abs(dx) < 7f ? (target.Y - u.Y) * unit.runPower : 0f;
        float vx = (MathF.Abs(dx) > 0.5f ? Mathx.Sign(dx) : dx) * unit.runPower;
        unit.Run(vx, vy, face);
    }

    /// <summary>Distance with depth weighed ten times, from the archer's formation row once it keeps to the formation, so archers prefer targets in their own row.</summary>
    public override float AiDistance(Unit target, Unit unit)
    {
        var u = unit.Transform.Position;
        float uy = IsInTheFormation() && unitsInColumn > 0 ? Team.GetYPositionFromRow(rowInFormation, unitsInColumn) : u.Y;
        var t = target.Transform.Position;
        float dx = t.X - u.X;
        float dy = 10f * (t.Y - uy);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
