using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>A miner: swings at a mine, fills its bag and carries the gold to its wall.</summary>
public class Miner : Unit
{
    [RuntimeOnly] public Mine? targetMine;
    public int amountMinedPerHit = 25;
    public int bagSize = 100;
    [RuntimeOnly] public int goldInBag;
    public float userControlledMiningMultiplier = 1.5f;
    public float minerBagUpgradePercentagePerLevel = 0.3f;
    public float minerMiningRateUpgradePercentagePerLevel = 0.3f;
    public SceneObject? hustleParticleEffect;
    [RuntimeOnly] public Vector3 originalMinerBarScale = Vector3.One;
    public float miningRate = 1.0f;
    public List<string> mineAnimations = new();
    [RuntimeOnly] public int originalBagSize;
    [RuntimeOnly] public float originalMiningRate;
    public List<string> bagUpgrades = new();
    public List<string> pickAxeUpgrades = new();
    public SceneObject? goldCollectedBar;
    public Image? goldBar;

    public override bool IsBeingReaped { get => isBeingReaped; set => throw new NotImplementedException(); }
    public override void Mine() => throw new NotImplementedException();
    public override void Init(Team? team) => throw new NotImplementedException();
    protected override void OnStep() => throw new NotImplementedException();
    protected override void OnFrame() => throw new NotImplementedException();
    public override void UpdateDrag() => throw new NotImplementedException();
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot) => throw new NotImplementedException();
    public override bool CanRun() => throw new NotImplementedException();
    public override void SetSlotsFromCampaignData(SkeletalFigure skeletonAnimation, bool shouldUseCampaignUpgradeLevel) => throw new NotImplementedException();
    public override void SetSlotsForSkinSelect(InterfaceFigure s, Varnak.Skin skin, int level) => throw new NotImplementedException();

    public void MineGold(Mine? targetMine) => throw new NotImplementedException();
    public bool IsMining() => throw new NotImplementedException();
    public bool IsBagFull() => throw new NotImplementedException();
    public bool CanMine(Mine mine) => throw new NotImplementedException();
    public void DropOffGold() => throw new NotImplementedException();
    public void SetMinerBarPosition(bool isFirst) => throw new NotImplementedException();
}
