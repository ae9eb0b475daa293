using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>A miner's behaviour: picks a mine and a spot, mines until the bag is full, goes home, comes back.</summary>
public sealed class MinerAi : Ai
{
    public bool isMining = true;
    public Mine? currentMine;
    public bool isAbleToMine = true;

    public MinerAi(Unit unit) : base(unit) => throw new NotImplementedException();

    public override void Update() => throw new NotImplementedException();
    public override void RunToTarget(Unit unit, Vector2 target, bool adjustYEarly) => throw new NotImplementedException();
    private void UpdateMineTarget() => throw new NotImplementedException();
}
