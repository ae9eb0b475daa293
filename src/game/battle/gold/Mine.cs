using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>A gold mine: two mining spots, gold that runs out, a picture that shrinks with it.</summary>
public class Mine : Component
{
    public static int MAX_MINERS_PER_MINE = 2;
    public int gold = 2500;
    [RuntimeOnly] public int startingGold;
    [RuntimeOnly] public float startingScale;
    public Renderer? rocksSprite;
    public Renderer? goldSprite;
    public SceneObject? goldToScale;
    [RuntimeOnly] public List<Miner> miners = new();
    public static float MINING_OFFSET = 1.0f;

    protected override void OnCreate() => throw new NotImplementedException();
    public bool HasSpaceForMiner(Miner miner) => throw new NotImplementedException();
    public bool MinerAlreadyHasSpot(Miner miner) => throw new NotImplementedException();
    public bool ReserveSpotForMiner(Miner miner) => throw new NotImplementedException();
    public Vector3 GetMiningSpotForMiner(Miner miner) => throw new NotImplementedException();
    public void RelinquishSpotForMiner(Miner miner) => throw new NotImplementedException();
    public int ExtractGold(int amount) => throw new NotImplementedException();
    public bool HasGold() => gold > 0;
    private void UpdateMiners() => throw new NotImplementedException();
}
