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

    public Ai(Unit unit)
    {
        this.unit = unit;
        throw new NotImplementedException();
    }

    // ---- virtual operations, in slot order ----
    public virtual void Update() => throw new NotImplementedException();
    public virtual void UpdateBlock() => throw new NotImplementedException();
    public virtual bool NeedsToRunAway() => throw new NotImplementedException();
    public virtual void UpdateTarget() => throw new NotImplementedException();
    public virtual Vector2 GetTargetAttackSpot(Unit target, Unit unit) => throw new NotImplementedException();
    public virtual void RunToTarget(Unit unit, Vector2 point, bool adjustYEarly) => throw new NotImplementedException();
    public virtual bool InAgroRange(Unit? target, Unit unit) => throw new NotImplementedException();
    public virtual bool CanAttack(Unit? target, Unit unit) => throw new NotImplementedException();
    public virtual float AiDistance(Unit target, Unit unit) => throw new NotImplementedException();

    // ---- other operations ----
    public void FaceDirection(int direction) => throw new NotImplementedException();
    public static bool AtWaypoint(Unit unit, Vector2 point) => throw new NotImplementedException();
    public void SetWaypoint(Vector2 point)
    {
        waypoint = point;
        reachedWaypoint = false;
    }
    public bool IsInTheFormation() => throw new NotImplementedException();
    public bool IsBeingUserControlledByPro() => throw new NotImplementedException();
    public bool IsUnderThreat() => throw new NotImplementedException();
}
