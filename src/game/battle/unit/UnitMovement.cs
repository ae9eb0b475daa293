using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>Run commands, turning, drag, the depth-band bounds, walls and barricades, garrison tests and the perspective scale.</summary>
public partial class Unit
{
    public virtual void Run(float x, float y, bool shouldFaceDirection) => throw new NotImplementedException();
    public void BaseRun(float x, float y, bool shouldFaceDirection) => throw new NotImplementedException();
    public virtual void FaceDirection(float direction) => throw new NotImplementedException();
    public virtual float GetRunModifier() => runModifier;
    public virtual void UpdateDrag() => throw new NotImplementedException();
    public void PhysicsDragAndBounds() => throw new NotImplementedException();
    public bool IsBehindWall() => throw new NotImplementedException();
    public bool IsGarrisoned() => throw new NotImplementedException();
    public void Garrison() => isGarrisoned = true;
    public void UnGarrison() => isGarrisoned = false;
    public void SetPosition(Vector3 position) => throw new NotImplementedException();
    public void UpdateBattleFieldScale() => throw new NotImplementedException();

    /// <summary>The unit's per-physics-step update; unit types override it and call this one.</summary>
    protected override void OnStep() => throw new NotImplementedException();
}
