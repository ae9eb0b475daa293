using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A miner: swings a pickaxe at a gold mine, each strike filling its bag from the nearest mine in reach, and
/// carries the bag to its team's wall, where the gold joins the team's gold. Upgrades and level overrides set
/// its bag and swing rate at each initialisation; the gold rush of its team enlarges the bag and speeds the
/// swing while it lasts. Carrying gold it runs with the sack on its back.
/// </summary>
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
    [ContentName(ContentNameKind.Animation)] public List<string> mineAnimations = new();
    [RuntimeOnly] public int originalBagSize;
    [RuntimeOnly] public float originalMiningRate;
    [ContentName(ContentNameKind.Attachment)] public List<string> bagUpgrades = new();
    [ContentName(ContentNameKind.Attachment)] public List<string> pickAxeUpgrades = new();
    public SceneObject? goldCollectedBar;
    public Image? goldBar;
    /// <summary>The runs played while the bag holds gold (the sack on the back); the usual runs when empty.</summary>
    [ContentName(ContentNameKind.Animation)] public List<string> runWithGoldAnimations = new();

    /// <summary>The template's own runs, kept while the carrying runs stand in for them.</summary>
    [RuntimeOnly] private List<string>? emptyBagRunAnimations;
    [RuntimeOnly] private bool reportedNoMineAnimations;

    public const string UPGRADE_BAG = "miner_bag";
    public const string UPGRADE_PICKAXE = "miner_pickaxe";
    /// <summary>A strike reaches a mine this far away, and no farther.</summary>
    public const float MINING_REACH = 1.5f;
    /// <summary>Gold is handed over within this x distance of the wall.</summary>
    public const float DROP_OFF_DISTANCE = 1.0f;
    /// <summary>A new swing is queued behind the current one once it has played this share.</summary>
    private const float QUEUE_NEXT_SWING_AFTER = 0.85f;
    /// <summary>A swing counts as mining until this share of it has played.</summary>
    private const float SWING_HOLDS_UNTIL = 0.9f;
    /// <summary>Share of a full bag paid at once in the tournament with the miner avatar.</summary>
    private const float TOURNAMENT_MINER_BONUS = 0.1f;

    public override bool IsBeingReaped
    {
        get => isBeingReaped;
        set
        {
            if (!isBeingReaped && value && standAnimations.Count > 0)
                PlayAnimation(standAnimations[0], true, 1f, 0, false, false);
            isBeingReaped = value;
        }
    }

    // ---- derived values ----

    /// <summary>Its team's gold rush while that spell is active.</summary>
    private MinerGoldRush? ActiveGoldRush() =>
        team != null && team.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH) ? team.GetSpell(ShopData.Item.MINER_GOLD_RUSH) as MinerGoldRush : null;

    /// <summary>The bag's capacity now: enlarged while its team's gold rush lasts.</summary>
    public int BagCapacity()
    {
        var rush = ActiveGoldRush();
        return rush != null ? (int)MathF.Floor(rush.miningBagCapacityIncrease * bagSize + bagSize) : bagSize;
    }

    /// <summary>The swing's time scale now: the rate (raised by a gold rush) times the factor of a controlled miner.</summary>
    public float SwingTimeScale()
    {
        var rush = ActiveGoldRush();
        float rate = rush != null ? miningRate + miningRate * rush.miningSpeedIncrease : miningRate;
        float control = team != null && team.UnitSelected == this ? userControlledMiningMultiplier : 1f;
        return rate * control;
    }

    // ---- initialisation ----

    public override void Init(Team? team)
    {
        if (!hasInited)
        {
            originalBagSize = bagSize;
            originalMiningRate = miningRate;
            if (goldCollectedBar != null) originalMinerBarScale = goldCollectedBar.Transform.LocalScale;
            emptyBagRunAnimations = runAnimations;
        }
        else
        {
            bagSize = originalBagSize;
            miningRate = originalMiningRate;
            if (emptyBagRunAnimations != null) runAnimations = emptyBagRunAnimations;
            AnimationListsChanged();
        }

        base.Init(team);
        SetMinerBarPosition(true);
        ai = Renew(ref minerAi, static u => new MinerAi(u));

        var game = Game.instance;
        if (game != null && team != null && team == game.friendlyTeam)
        {
            int bagLevel = Game.UpgradeLevel(UPGRADE_BAG);
            int pickaxeLevel = Game.UpgradeLevel(UPGRADE_PICKAXE);
            bagSize = (int)MathF.Floor(minerBagUpgradePercentagePerLevel * bagSize * bagLevel + bagSize);
            miningRate = miningRate + miningRate * minerMiningRateUpgradePercentagePerLevel * pickaxeLevel;
        }
        else if (Level.instance != null)
        {
            var overrides = Level.instance.enemyTeam.customUnits;
            for (int i = 0; i < overrides.Count; i++)
            {
                var o = overrides[i];
                if (o == null || o.unit != Type.MINER) continue;
                bagSize = (int)(o.minerBagSizeMultiplier * bagSize);
                miningRate *= o.minerMiningRateMultiplier;
            }
        }

        if (goldCollectedBar != null)
        {
            var canvas = goldCollectedBar.GetComponent<Canvas>();
            if (canvas != null) canvas.WorldCamera = Camera.Main;
            goldCollectedBar.SetActive(false);
        }
        goldInBag = 0;
    }

    // ---- the swing ----

    /// <summary>Starts or keeps up a swing at the mine; called each step while the miner stands on its spot.</summary>
    public void MineGold(Mine? targetMine)
    {
        if (targetMine == null) return;
        this.targetMine = targetMine;
        if (IsBeingReaped) return;
        if (!IsControlledByPlayer())
            FaceDirection(Mathx.Sign(targetMine.Transform.Position.X - Transform.Position.X));
        if (IsBagFull()) return;
        if (mineAnimations.Count == 0)
        {
            if (!reportedNoMineAnimations)
            {
                reportedNoMineAnimations = true;
                Log.Error($"Miner '{SceneObject.Name}' has no swing animations and cannot mine.");
            }
            return;
        }

        string swing = Rand.Pick(mineAnimations);
        float timeScale = SwingTimeScale();
        var current = GetTrackEntry(0);
        if (current != null && current.Animation.Name == swing) current.TimeScale = timeScale;
        if (current != null && current.AnimationTime > QUEUE_NEXT_SWING_AFTER * current.AnimationEnd && IsMining())
        {
            PlayAnimation(swing, false, timeScale, 0, false, false);
            PlayAnimation(swing, false, timeScale, 0, true, false);
        }
        else
        {
            PlayAnimation(swing, false, timeScale, 0, false, false);
        }
    }

    /// <summary>The strike of a swing (the animation event "Mine"): gold from the nearest mine in reach into the bag.</summary>
    public override void Mine()
    {
        if (targetMine == null) return;
        var from = StrikePoint();
        var mine = targetMine;
        float nearest = Vector2.DistanceSquared(mine.Transform.Position.XY(), from);
        var game = Game.instance;
        if (game != null)
        {
            var mines = game.mines;
            for (int i = 0; i < mines.Count; i++)
            {
                var other = mines[i];
                if (other == null) continue;
                float d = Vector2.DistanceSquared(other.Transform.Position.XY(), from);
                if (d < nearest) { nearest = d; mine = other; }
            }
        }

        var position = Transform.Position;
        int side = (int)Mathx.Sign(mine.Transform.Position.X - position.X);
        if (!CanMine(mine)) return;

        SoundManager.PlayRandomSound("PickAxe", position, 0.3f, true, 200, SoundManager.MIXER_GROUP.DUCK3);
        var spark = Game.SpawnEffect("Mine Spark", (int)(position.Y - 1.5f), Mathx.Lerp(position, position + new Vector3(8f * side, 0f, 0f), 0.1f), "Stage");
        if (spark != null)
        {
            float k = 2.1f * Game.BattlefieldScale(position.Y);
            spark.Transform.LocalScale = new Vector3(k, k, k);
        }

        // After a gold rush ends mid-swing the bag may hold more than it can; such a strike takes nothing.
        bool wasFull = IsBagFull();
        int room = BagCapacity() - goldInBag;
        int wanted = Math.Max(0, Math.Min(amountMinedPerHit, room));
        goldInBag += mine.ExtractGold(wanted);

        // The tournament's miner avatar pays a tenth of the bag at once, for the strike that fills it.
        if (!wasFull && IsBagFull() && game != null && team != null && team == game.friendlyTeam
            && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.MINER)
        {
            int bonus = Mathx.RoundToInt(goldInBag * TOURNAMENT_MINER_BONUS);
            team.gold += bonus;
            ShowGoldPopup(bonus);
        }
    }

    /// <summary>Hands the bag over to the team at its wall.</summary>
    public void DropOffGold()
    {
        if (team == null) return;
        var position = Transform.Position;
        Game.SpawnEffect("Gold Drop Off", (int)(position.Y - 1f), Mathx.Lerp(position, position + new Vector3(0f, 5f, 0f), 0.1f), "Stage");
        team.gold += goldInBag;
        SoundManager.PlayRandomSound("CashGold", position, 0.4f, true, 200, SoundManager.MIXER_GROUP.DUCK3);
        var game = Game.instance;
        if (game != null && team == game.friendlyTeam) ShowGoldPopup(goldInBag);
        goldInBag = 0;
        if (IsControlledByPlayer()) AchievementsData.Unlock(AchievementsData.AchievementType.DROP_OFF_GOLD);
    }

    /// <summary>The floating "+N" over the miner, on the match's floating-text canvas.</summary>
    private void ShowGoldPopup(int amount)
    {
        var popup = AssetCache.GetEffect("GoldIncome");
        var canvas = Game.instance?.screenSpaceCanvas;
        if (canvas != null) popup.SetParent(canvas, false);
        var bounds = skeletonRenderer != null ? skeletonRenderer.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        popup.Transform.Position = bounds.Center + new Vector3(0f, bounds.Extents.Y / 1.8f, 0f);
        InterfaceText.SetFirstLabel(popup, NumberTexts.Plus(amount));
    }

    // ---- queries ----

    /// <summary>True during the first 90 % of a swing.</summary>
    protected override List<string>? OwnAnimations => mineAnimations;

    [RuntimeOnly] private MinerAi? minerAi;

    public bool IsMining()
    {
        var entry = GetTrackEntry(0);
        if (entry == null) return false;
        return HasKind(entry, AnimationKind.Own) && entry.AnimationTime < SWING_HOLDS_UNTIL * entry.AnimationEnd;
    }

    public bool IsBagFull() => goldInBag >= BagCapacity();

    public bool CanMine(Mine mine) =>
        Vector2.Distance(mine.Transform.Position.XY(), StrikePoint()) <= MINING_REACH && !IsBeingReaped;

    /// <summary>
    /// Where the pick strikes from: the figure's place on the field (x and y; the depth z only orders the
    /// drawing, so it does not count in distances).
    /// </summary>
    private Vector2 StrikePoint() => (skeletonRenderer != null ? skeletonRenderer.Transform.Position : Transform.Position).XY();

    // ---- updates ----

    protected override void OnStep()
    {
        base.OnStep();
        if (team == null) return;

        if (hustleParticleEffect != null)
        {
            bool rush = team.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH);
            if (hustleParticleEffect.ActiveSelf != rush) hustleParticleEffect.SetActive(rush);
            Game.SetRenderLayer(hustleParticleEffect, SceneObject, 0f);
        }

        if (goldCollectedBar != null)
        {
            if (team.UnitSelected == this)
            {
                if (!goldCollectedBar.ActiveSelf) goldCollectedBar.SetActive(true);
                if (goldBar != null) goldBar.FillAmount = (float)goldInBag / Math.Max(1, BagCapacity());
                Game.SetRenderLayer(goldCollectedBar, SceneObject, 0f);
            }
            else if (goldCollectedBar.ActiveSelf)
            {
                goldCollectedBar.SetActive(false);
            }
        }

        if (goldInBag != 0 && MathF.Abs(Transform.Position.X - team.wall.Transform.Position.X) < DROP_OFF_DISTANCE)
            DropOffGold();
    }

    protected override void OnFrame()
    {
        // Carrying gold it runs with the sack on its back.
        if (emptyBagRunAnimations != null)
        {
            var run = goldInBag > 0 && runWithGoldAnimations.Count > 0 ? runWithGoldAnimations : emptyBagRunAnimations;
            if (!ReferenceEquals(run, runAnimations))
            {
                runAnimations = run;
                AnimationListsChanged();
            }
        }
        base.OnFrame();
        SetMinerBarPosition(false);
    }

    /// <summary>Places the gold bar over the miner's head, scaled for its depth.</summary>
    public void SetMinerBarPosition(bool isFirst)
    {
        // Placed only while it shows (its x rides with the miner): it is placed again in the frame it shows.
        if (goldCollectedBar == null || (!isFirst && !goldCollectedBar.ActiveSelf)) return;
        var box = boxCollider2d ?? GetComponentInChildren<BoxCollider2D>(true);
        if (box == null) return;
        var bounds = box.Bounds;
        var position = Transform.Position;
        float h = bounds.Size.Y + healthBarHeadOffset + 0.18f;
        float k = Game.BattlefieldScale(position.Y);
        var bar = goldCollectedBar.Transform;
        bar.LocalScale = originalMinerBarScale * k;
        bar.Position = isFirst
            ? new Vector3(bounds.Center.X, bounds.Min.Y + h * k, -0.01f)
            : new Vector3(bar.Position.X, position.Y + h * k, -0.01f);
        Game.SetRenderLayer(goldCollectedBar, SceneObject, -0.01f);
    }

    public override void UpdateDrag()
    {
        if (rigidbody2d == null) return;
        float sinceRun = Time.GameTime - lastRunCommand;
        float drag;
        if (sinceRun < 0.1f)
        {
            if (IsBlocking() && blockingDrag != 0f) drag = blockingDrag;
            else drag = runningDrag * (team != null && team.UnitSelected == this ? 0.75f : 1f);
        }
        else
        {
            drag = sinceRun > 1f ? staticDrag : stoppingDrag;
        }
        if (hasBeenSlowed) drag *= 1.6f;
        rigidbody2d.LinearDrag = drag;
    }

    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot);
        if (goldCollectedBar != null) goldCollectedBar.SetActive(false);
        if (hustleParticleEffect != null) hustleParticleEffect.SetActive(false);
    }

    /// <summary>A swing holds the miner in place, except when the army garrisons and nobody steers it.</summary>
    public override bool CanRun()
    {
        if (IsStunned() || IsDead()) return false;
        if (skeletonAnimation == null || GetTrackEntry(0) == null) return true;
        if (IsAttacking(false)) return false;
        if (!IsMining()) return true;
        return team != null && team.stance == Team.Stance.GARRISON && !IsControlledByPlayer();
    }

    // ---- equipment ----

    public override void SetSlotsFromCampaignData(SkeletalFigure skeletonAnimation, bool shouldUseCampaignUpgradeLevel)
    {
        var skin = GetCurrentSkin();
        if (ReferenceEquals(skin, SkinData.none)) return;
        int pickaxeLevel, bagLevel;
        if (shouldUseCampaignUpgradeLevel)
        {
            pickaxeLevel = Game.UpgradeLevel(UPGRADE_PICKAXE);
            bagLevel = Game.UpgradeLevel(UPGRADE_BAG);
        }
        else
        {
            pickaxeLevel = bagLevel = GetEnemyTeamUpgradeLevel();
        }
        // A skin without a list for a slot leaves that slot as it is.
        SetSlot(skeletonAnimation, SLOT_WEAPON, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.MINER, skin.name, SLOT_WEAPON, pickaxeLevel) ?? "");
        SetSlot(skeletonAnimation, SLOT_BAG, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.MINER, skin.name, SLOT_BAG, bagLevel) ?? "");
    }

    public override void SetSlotsForSkinSelect(InterfaceFigure s, Varnak.Skin skin, int level)
    {
        SetSlot(s, SLOT_WEAPON, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.MINER, skin.name, SLOT_WEAPON, level) ?? "");
        SetSlot(s, SLOT_BAG, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.MINER, skin.name, SLOT_BAG, level) ?? "");
    }
}
