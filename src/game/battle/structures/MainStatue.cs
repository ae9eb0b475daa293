using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The statue of a side with its decorations: one crown per statue-income level, a size that grows with the
/// statue-health level, and a sash worn when all six of the player's unit kinds wear skins of one kind, which
/// then earns 4 gold every 10 s and heals 5 health every 5 s while hurt. Also the team-less preview statue of
/// the armory and the skin shop.
/// </summary>
public class MainStatue : Statue
{
    public const string GOLD_INCOME_SASH_EFFECT = "GoldIncomeSash";
    public const int SASH_GOLD = 4;
    public const int SASH_HEAL = 5;

    /// <summary>The unit kinds whose skins decide the sash, the miner's first.</summary>
    private static readonly Type[] sashKinds = { Type.MINER, Type.ARCHER, Type.ZURAROZUVU, Type.ZEZOROVU, Type.REVIVURI, Type.GIANT };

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

    public override void Init(Team? team)
    {
        base.Init(team);
        SetUpgrades(this);
        if (team != null && team.direction == 1) SetupSkinSash();
        lastSashHealTime = 1.5f;
        lastSashIncomeUpdate = 3f;
    }

    protected override void OnStep()
    {
        if (isAllSameSkin)
        {
            if (Time.GameTime - lastSashIncomeUpdate > passiveSashIncomeAwardPeriod)
            {
                if (team != null) team.gold += SASH_GOLD;
                lastSashIncomeUpdate = Time.GameTime;
                if (team != null && team.direction == 1) ShowIncome(GOLD_INCOME_SASH_EFFECT, SASH_GOLD, 0.2f);
            }
            if (health < maxHealth && Time.GameTime - lastSashHealTime > sashHealPeriod)
            {
                Heal(SASH_HEAL, false, false);
                lastSashHealTime = Time.GameTime;
            }
        }
        base.OnStep();
    }

    /// <summary>Crown and size for the statue-income and statue-health levels; the enemy's statue is mirrored.</summary>
    public void SetUpgrades(Statue statue)
    {
        int income = Game.UpgradeLevel(CampaignData.U_STATUE_INCOME);
        for (int k = 0; k < crowns.Count; k++)
        {
            var crown = crowns[k];
            if (crown == null) continue;
            crown.SetActive(k == income - 1);
            Game.SetRenderLayer(crown, SceneObject, -0.1f);
        }
        float s = GrowthScale();
        float m = team != null ? team.direction : 1f;
        Transform.LocalScale = new Vector3(s * m, s, 1f);
    }

    public void SetScaleForUpgradeMenu()
    {
        float s = GrowthScale();
        Transform.LocalScale = new Vector3(s, s, s);
    }

    private float GrowthScale() => scaleIncreasePerLevel * Game.UpgradeLevel(CampaignData.U_STATUE_HEALTH) + 1f;

    /// <summary>The sash bonus holds when the six kinds wear one skin kind other than the default one.</summary>
    public void SetupSkinSash()
    {
        isAllSameSkin = true;
        string minerKind = SkinData.GetCurrentSkin(sashKinds[0]).GetKindName();
        if (minerKind == SkinData.none.name || minerKind == "default") isAllSameSkin = false;
        for (int i = 1; i < sashKinds.Length && isAllSameSkin; i++)
            if (SkinData.GetCurrentSkin(sashKinds[i]).GetKindName() != minerKind) isAllSameSkin = false;

        for (int i = 0; i < sashSkins.Count; i++)
        {
            var sash = sashSkins[i];
            ShowSash(sash, isAllSameSkin && sash?.name == minerKind);
        }
    }

    public void SetSash(string skinName)
    {
        for (int i = 0; i < sashSkins.Count; i++)
        {
            var sash = sashSkins[i];
            ShowSash(sash, sash?.name == skinName);
        }
    }

    /// <summary>A shown sash stands just in front of the statue, behind its crown.</summary>
    private void ShowSash(SashSkin? sash, bool shown)
    {
        var obj = sash?.sprite?.SceneObject;
        if (obj == null) return;
        obj.SetActive(shown);
        if (shown) Game.SetRenderLayer(obj, SceneObject, -0.05f);
    }
}
