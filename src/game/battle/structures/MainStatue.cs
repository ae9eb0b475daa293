using Statuefall.Platform;

namespace Statuefall;

/// <summary>The statue of a side: crowns and size by upgrade level, and a sash for a full set of skins.</summary>
public class MainStatue : Statue
{
    public List<SceneObject> crowns = new();
    public float scaleIncreasePerLevel = 0.1f;
    public List<SashSkin> sashSkins = new();
    [RuntimeOnly] public bool isAllSameSkin;
    [RuntimeOnly] public float lastSashIncomeUpdate = 2f;
    public int passiveSashIncomeAwardPeriod = 10;
    [RuntimeOnly] public float lastSashHealTime = 1f;
    public int sashHealPeriod = 5;

    [Serializable]
    public sealed class SashSkin
    {
        public string name = "";
        public SpriteRenderer? sprite;
    }

    public override void Init(Team? team) => throw new NotImplementedException();
    protected override void OnStep() => throw new NotImplementedException();
    public void SetUpgrades(Statue statue) => throw new NotImplementedException();
    public void SetScaleForUpgradeMenu() => throw new NotImplementedException();
    public void SetupSkinSash() => throw new NotImplementedException();
    public void SetSash(string skinName) => throw new NotImplementedException();
}
