using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The behaviour of one unit: picks a target among the enemy units and barricades, attacks it in reach,
/// chases it when near, otherwise keeps to the formation or walks to its waypoint, runs away when the
/// stance asks for it and blocks when enemies are close. Each unit type replaces it with its own subclass.
/// </summary>
public class Ai
{
    public Unit unit;
    public Unit? target;
    public Vector2 waypoint;
    public bool reachedWaypoint = true;
    public static float AGRO_RANGE = 5f;
    public Unit? unitToFollowInFormation;
    public int rowInFormation;
    public int colInFormation;
    public int unitsInColumn;
    public Unit? unitToStayBehind;
    public float formationY;
    public bool isAtFrontOfFormation;
    public float safetyOffset;
    public bool hasMadeItToFormationAfterSpawn;
    public bool neededToRunAway;
    public float lastDirectionChangeTime;
    public float lastFollowUpdate;
    public const float DIRECTION_CHANGE_FREQUENCY = 1.0f;
    public float personalityControlledY;
    public float personalityNextYControlShift;

    /// <summary>How far (along x, in the team's direction) beyond its castle a defending unit may go before it runs back.</summary>
    public const float DEFEND_RUN_AWAY_LIMIT = 21f;
    /// <summary>How much further in a unit that runs back comes before it stops running away.</summary>
    public const float RUN_AWAY_RETURN_MARGIN = 4f;
    /// <summary>Distance along x within which the enemy's most forward unit threatens a unit (plus its own offset).</summary>
    public const float THREAT_DISTANCE = 13f;
    /// <summary>Seconds after an enemy projectile that a defending army counts as under threat.</summary>
    public const float PROJECTILE_THREAT_TIME = 5f;
    /// <summary>A unit near its place behind an embattled unit re-issues its run command at most this often.</summary>
    public const float FOLLOW_REISSUE_TIME = 5f;

    // Within one decision (Update) the run-away test is made once: its answer cannot change in between.
    private bool deciding;
    private bool runAwayKnown;
    private bool runAway;

    public Ai(Unit unit)
    {
        this.unit = unit;
        Reset();
    }

    /// <summary>
    /// Makes the behaviour as new for its unit's next life (a pooled unit keeps its behaviour object): every
    /// field as a new one has it, and a new random safety offset.
    /// </summary>
    public virtual void Reset()
    {
        target = null;
        waypoint = Vector2.Zero;
        reachedWaypoint = true;
        unitToFollowInFormation = null;
        rowInFormation = 0;
        colInFormation = 0;
        unitsInColumn = 0;
        unitToStayBehind = null;
        formationY = 0f;
        isAtFrontOfFormation = false;
        hasMadeItToFormationAfterSpawn = false;
        neededToRunAway = false;
        lastDirectionChangeTime = 0f;
        lastFollowUpdate = 0f;
        personalityControlledY = 0f;
        personalityNextYControlShift = 0f;
        deciding = runAwayKnown = runAway = false;
        safetyOffset = Rand.ValueExclusive * 3f;
    }

    /// <summary>The run-away test, made once per decision (asked outside one, it is made afresh).</summary>
    protected bool RunsAway()
    {
        if (!deciding) return NeedsToRunAway();
        if (!runAwayKnown)
        {
            runAway = NeedsToRunAway();
            runAwayKnown = true;
        }
        return runAway;
    }

    private Team Team => unit.team!;
    private int Direction => unit.team!.direction;
    private static float Now => Time.GameTime;
    private static Unit? Controlled => UserInterface.instance?.unitSelected;
    private static Vector2 PositionOf(Unit u) => u.Transform.Position.XY();
    private float WallX => Team.wall.Transform.Position.X;

    // ---- virtual operations, in slot order ----

    /// <summary>The per-step decision: attack, chase, march, or keep to the formation or the waypoint.</summary>
    public virtual void Update()
    {
        if (unit.hasBeenFrozen)
        {
            return;
        }
        deciding = true;
        runAwayKnown = false;
        try
        {
            Decide();
        }
        finally
        {
            deciding = false;
        }
    }

    private void Decide()
    {
        UpdateTarget();
        int d = Direction;
        Vector2 u = PositionOf(unit);

        if (CanAttack(target, unit))
        {
            unit.Attack();
            unit.ReleaseAttack();
            Finish();
            return;
        }

        if (target != null && InAgroRange(target, unit)
            && (unit.doesAlwaysAttack || isAtFrontOfFormation || target.type == Unit.Type.STATUE
                || (target.type == Unit.Type.GIANT && colInFormation == 1)))
        {
            Vector2 spot = GetTargetAttackSpot(target, unit);
            float wallX = WallX;
            if (spot.X * d < wallX * d)
            {
                spot.X = wallX + 0.1f * d;
            }
            RunToTarget(unit, spot, false);
            if (Vector3.Distance(unit.Transform.Position, new Vector3(spot, 0f)) < 1f && unit.type != Unit.Type.VAVUD)
            {
                FaceDirection(Mathx.Sign(spot.X - u.X) > 0f ? 1 : -1);
            }
            Finish();
            return;
        }

        if (unit.doesAlwaysAttack)
        {
            FaceDirection(d);
            RunToTarget(unit, new Vector2(EnemyHomeX(), u.Y), false);
            return;
        }

        Unit? ahead = unitToFollowInFormation;
        if (Team.stance != Team.Stance.GARRISON && ahead != null && ahead != Controlled && !ahead.IsBeingReaped && HasArrived(ahead))
        {
            Follow(ahead);
            return;
        }
        Unit? stayBehind = unitToStayBehind;
        if (Team.stance == Team.Stance.GARRISON || stayBehind == null || stayBehind == Controlled || !HasArrived(stayBehind))
        {
            GoToWaypoint(d);
            return;
        }
        Follow(stayBehind);
    }

    /// <summary>Raises the guard when standing under threat and not running away.</summary>
    public virtual void UpdateBlock()
    {
        if (!unit.IsRunning() && IsUnderThreat() && !RunsAway())
        {
            unit.Block();
        }
    }

    /// <summary>
    /// The stance's run-away test: every unit but the giants in the garrison; in defence, a unit that went more
    /// than 21 beyond its castle, until it is back within 17.
    /// </summary>
    public virtual bool NeedsToRunAway()
    {
        if (unit.doesAlwaysAttack || unit == Controlled)
        {
            return false;
        }
        Team team = Team;
        if (team.stance == Team.Stance.GARRISON && unit.formationGroup != Formation.Group.GIANTS)
        {
            return true;
        }
        if (team.stance == Team.Stance.DEFEND && unit != team.UnitSelected)
        {
            int d = team.direction;
            float castleX = team.castle.Transform.Position.X;
            float limit = DEFEND_RUN_AWAY_LIMIT;
            if (Level.instance != null && Level.instance.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH)
            {
                limit = MathF.Abs(castleX - team.GetDefendPositionX()) + 7f;
            }
            float r = neededToRunAway ? limit - RUN_AWAY_RETURN_MARGIN : limit;
            if (unit.Transform.Position.X * d > (castleX + r * d) * d)
            {
                neededToRunAway = true;
                return true;
            }
        }
        neededToRunAway = false;
        return false;
    }

    /// <summary>
    /// Keeps or replaces the target: one random enemy is weighed each step, and in the attack stance the
    /// barricades on the way are preferred.
    /// </summary>
    public virtual void UpdateTarget()
    {
        Team enemy = Team.enemyTeam;
        if (target != null && (target.IsDead() || target.IsGarrisoned() || target.team != enemy))
        {
            target = null;
        }
        float current = target != null ? AiDistance(target, unit) : float.MaxValue;
        float factor = target == null || InAgroRange(target, unit) ? 1.2f : 1f;
        List<Unit> candidates = enemy.units;
        if (candidates.Count > 0)
        {
            Unit candidate = candidates[Rand.Range(0, candidates.Count)];
            if (candidate != null && candidate.SceneObject.Exists && !candidate.IsDead() && !candidate.IsGarrisoned()
                && factor * AiDistance(candidate, unit) < current)
            {
                target = candidate;
            }
        }
        if (Team.stance != Team.Stance.ATTACK || Game.instance == null)
        {
            return;
        }
        List<Barricade> barricades = Game.instance.barricades;
        float ux = unit.Transform.Position.X;
        for (int i = 0; i < barricades.Count; i++)
        {
            Barricade b = barricades[i];
            if (target == null)
            {
                target = b;
                continue;
            }
            float bx = b.Transform.Position.X;
            float tx = target.Transform.Position.X;
            if (MathF.Abs(bx - ux) < MathF.Abs(tx - ux) && Mathx.Sign(bx - ux) == Mathx.Sign(tx - ux))
            {
                target = b;
            }
        }
    }

    /// <summary>Where the unit stands to strike the target: its reach short of it on the side it comes from, leading a retreating target.</summary>
    public virtual Vector2 GetTargetAttackSpot(Unit target, Unit unit)
    {
        Vector2 p = PositionOf(target);
        Vector2 u = PositionOf(unit);
        if (target.rigidbody2d != null)
        {
            float vx = target.rigidbody2d.Velocity.X;
            if (Mathx.Sign(vx) == Mathx.Sign(p.X - u.X))
            {
                p.X += 0.8f * vx;
            }
        }
        float s = Mathx.Sign(u.X - p.X);
        if (target.type == Unit.Type.BARRICADE)
        {
            p.Y = u.Y;
        }
        return new Vector2(p.X + unit.attackRangeMultiplier * s * unit.attackRange * 0.7f, p.Y);
    }

    /// <summary>
    /// One run command toward a point: full power along x until the last half unit, depth steered when near
    /// (or at once when asked); a unit that turned less than a second ago does not turn back.
    /// </summary>
    public virtual void RunToTarget(Unit unit, Vector2 point, bool adjustYEarly)
    {
        Vector2 u = PositionOf(unit);
        float dx = point.X - u.X;
        float dy = point.Y - u.Y;
        bool steerY = adjustYEarly || MathF.Abs(dx) < 7f;
        float vy = steerY ? dy * unit.runPower : 0f;
        float side = Mathx.Sign(dx);
        Team team = unit.team!;
        int d = team.direction;
        Ai behaviour = unit.ai ?? this;
        if (unit.directionFacing != side && Now - behaviour.lastDirectionChangeTime <= DIRECTION_CHANGE_FREQUENCY
            && u.X * d >= team.wall.Transform.Position.X * d)
        {
            if (MathF.Abs(dy) > 0.1f)
            {
                unit.Run(0f, vy, false);
            }
            else
            {
                unit.FaceDirection(Mathx.Sign(d));
            }
            return;
        }
        float vx = MathF.Abs(dx) > 0.5f ? side * unit.runPower : dx * unit.runPower;
        unit.Run(vx, vy, true);
        if (unit.directionFacing != side)
        {
            behaviour.lastDirectionChangeTime = Now;
        }
    }

    /// <summary>A target less than 5 ahead of the unit (or anywhere behind it) draws it into a chase, unless it is running away.</summary>
    public virtual bool InAgroRange(Unit? target, Unit unit)
    {
        if (target == null || RunsAway())
        {
            return false;
        }
        int d = unit.team!.direction;
        return target.Transform.Position.X * d < unit.Transform.Position.X * d + AGRO_RANGE;
    }

    /// <summary>Whether the unit may strike the target now: in reach along x and in its row (a barricade in any row), never from behind its own wall.</summary>
    public virtual bool CanAttack(Unit? target, Unit unit)
    {
        if (target == null || unit.IsBeingReaped || RunsAway())
        {
            return false;
        }
        float reach = colInFormation == 1 ? unit.attackRangeSecondLine : unit.attackRange * unit.attackRangeMultiplier;
        Team team = unit.team!;
        int d = team.direction;
        Vector2 u = PositionOf(unit);
        if (team.wall.Transform.Position.X * d > u.X * d)
        {
            return false;
        }
        Vector2 t = PositionOf(target);
        if (IsBeingUserControlledByPro())
        {
            Vector2 spot = GetTargetAttackSpot(target, unit);
            return MathF.Abs(spot.X - u.X) < 0.15f * reach && MathF.Abs(spot.Y - u.Y) < 0.1f;
        }
        bool isBarricade = target.type == Unit.Type.BARRICADE;
        float tx = isBarricade ? t.X - 1.5f * d : t.X;
        bool movingAway = false;
        if (target.rigidbody2d != null)
        {
            float vx = target.rigidbody2d.Velocity.X;
            movingAway = Mathx.Sign(vx) == Mathx.Sign(t.X - u.X) && MathF.Abs(vx) > 1f;
        }
        reach *= movingAway ? 0.25f : 0.8f;
        return MathF.Abs(tx - u.X) < reach && (MathF.Abs(t.Y - u.Y) < 0.2f || isBarricade);
    }

    /// <summary>
    /// The weighted distance that ranks targets: depth counts ten times, a statue's distance along the field
    /// fifteen times and a miner's three times; a persona's controlled unit prefers archers and revivuris.
    /// </summary>
    public virtual float AiDistance(Unit target, Unit unit)
    {
        Vector2 u = PositionOf(unit);
        float uy = IsInTheFormation() ? formationY : u.Y;
        Vector2 t = PositionOf(target);
        float dx = t.X - u.X;
        float dy = t.Y - uy;
        float w = target.type == Unit.Type.STATUE ? 15f : target.IsMilitaryUnit() ? 1f : 3f;
        float s = 10f * dy * (10f * dy) + w * dx * (w * dx);
        Team team = unit.team!;
        if (team.UnitSelected == unit && Game.instance != null && team == Game.instance.enemyTeam)
        {
            if (target.type == Unit.Type.REVIVURI)
            {
                s *= 0.4f;
            }
            else if (target.type == Unit.Type.ARCHER)
            {
                s *= 0.5f;
            }
        }
        return MathF.Sqrt(s);
    }

    // ---- other operations ----

    /// <summary>Turns the unit, but at most once a second.</summary>
    public void FaceDirection(int direction)
    {
        float now = Now;
        if (now - lastDirectionChangeTime > DIRECTION_CHANGE_FREQUENCY)
        {
            unit.FaceDirection(direction);
            lastDirectionChangeTime = now;
        }
    }

    public static bool AtWaypoint(Unit unit, Vector2 point) => Vector2.Distance(PositionOf(unit), point) < 0.1f;

    public void SetWaypoint(Vector2 point)
    {
        waypoint = point;
        reachedWaypoint = false;
    }

    /// <summary>Counts for the layout once the unit has reached its formation (at once while the army is small); never for a unit that always attacks.</summary>
    public bool IsInTheFormation()
    {
        if (unit.doesAlwaysAttack)
        {
            return false;
        }
        return hasMadeItToFormationAfterSpawn || Team.militaryPopulation < 10;
    }

    /// <summary>The unit is steered by a tournament persona who is good at it.</summary>
    public bool IsBeingUserControlledByPro()
    {
        if (Team.UnitSelected != unit)
        {
            return false;
        }
        Level? level = Level.instance;
        return level != null && level.GetGameType() == Level.GAME_TYPE.TOURNAMENT
            && level.personality != null && level.personality.userControlSkill == Personality.UserControlSkill.PRO;
    }

    /// <summary>Enemy arrows lately (in defence), or the enemy's most forward unit near.</summary>
    public bool IsUnderThreat()
    {
        Team team = Team;
        Team enemy = team.enemyTeam;
        if (team.stance == Team.Stance.DEFEND && Now - enemy.lastProjectileLaunchTime < PROJECTILE_THREAT_TIME)
        {
            return true;
        }
        Unit? front = enemy.mostForwardUnit;
        return front != null && MathF.Abs(front.Transform.Position.X - unit.Transform.Position.X) < THREAT_DISTANCE + safetyOffset;
    }

    // ---- the steps of Update ----

    private static bool HasArrived(Unit u) => u.ai != null && u.ai.hasMadeItToFormationAfterSpawn;

    /// <summary>
    /// The x the marching units head for: the enemy statue, or the enemy's castle on levels where the enemy
    /// has no statue.
    /// </summary>
    private float EnemyHomeX()
    {
        Team enemy = Team.enemyTeam;
        if (enemy.statue != null && enemy.statue.SceneObject.Exists)
        {
            return enemy.statue.Transform.Position.X;
        }
        return enemy.castle.Transform.Position.X;
    }

    private void GoToWaypoint(int d)
    {
        if (AtWaypoint(unit, waypoint))
        {
            FaceDirection(d);
            Finish();
            return;
        }
        if (!IsBeingUserControlledByPro() || (Game.instance != null && Game.instance.barricades.Count > 0))
        {
            RunToTarget(unit, waypoint, true);
            return;
        }
        // A skilled persona roams its selected unit up and down the band on the way to the enemy statue.
        float now = Now;
        if (now > personalityNextYControlShift)
        {
            personalityControlledY = Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * Rand.Value;
            personalityNextYControlShift = now + Rand.Value * 7f;
        }
        RunToTarget(unit, new Vector2(EnemyHomeX(), personalityControlledY), true);
    }

    /// <summary>Keeps to a place a row gap behind the leader, in the unit's own row, on the formation's slant.</summary>
    private void Follow(Unit leader)
    {
        Team team = Team;
        int d = team.direction;
        Vector2 l = PositionOf(leader);
        Vector2 u = PositionOf(unit);
        float leaderVx = leader.rigidbody2d != null ? leader.rigidbody2d.Velocity.X : 0f;
        float fx = l.X - Formation.ROW_GAP * d + leaderVx / 2f;
        float fy = Team.GetYPositionFromRow(rowInFormation, unitsInColumn);
        var spot = new Vector2(fx - team.GetXOffsetFromY(fx, l.Y) + team.GetXOffsetFromY(fx, fy), fy);

        if (target != null && Vector3.Distance(unit.Transform.Position, new Vector3(spot, leader.Transform.Position.Z)) < 0.1f)
        {
            if (unit.type == Unit.Type.VAVUD)
            {
                FaceDirection(Mathx.Sign(d) > 0f ? 1 : -1);
            }
            else
            {
                FaceDirection(Mathx.Sign(target.Transform.Position.X - u.X) > 0f ? 1 : -1);
            }
        }

        if (MathF.Abs(spot.X - u.X) < 4f)
        {
            if (!leader.IsStunned()
                && (MathF.Abs(spot.X - u.X) > 0.7f || !leader.IsBeingDamaged() || Now - lastFollowUpdate > FOLLOW_REISSUE_TIME))
            {
                RunToTarget(unit, spot, false);
                lastFollowUpdate = Now;
            }
            Finish();
            return;
        }
        RunToTarget(unit, spot, false);
        lastFollowUpdate = Now;
    }

    private void Finish()
    {
        hasMadeItToFormationAfterSpawn = true;
        UpdateBlock();
    }
}
