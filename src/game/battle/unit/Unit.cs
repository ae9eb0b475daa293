using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The component every piece on the battlefield carries; every unit type derives from it. This file holds the
/// data model, creation from the pools, initialisation, the animation-event handler, cost and skin queries and
/// removal. The other parts of the class: UnitAnimation.cs (animation states), UnitMovement.cs (movement and
/// physics), UnitStatus.cs (status effects), UnitAppearance.cs (skins, slots, health bar, marker) and
/// UnitCombat.cs (attack, block, hits, damage and death).
/// </summary>
public partial class Unit
{
    public enum DAMAGE_TYPE { NORMAL = 0, FIRE = 1, CRIT = 2, POISON = 3 }

    // ---- constants ----
    public const float SKIN_STUN_REDUCTION = 0.2f;
    public const float USER_CONTROLLED_ATTACK_SPEED = 1.3f;
    public const float BONUS_TO_ZOMBIE_RATIO = 1.3f;
    public const float LIFESTEAL_RATIO = 0.1f;
    public const float USER_CONTROLLED_SPLASH_HIT_LIMIT = 4.0f;
    public const float USER_CONTROLLED_SPLASH_RANGE = 1.0f;
    public const float USER_CONTROLLED_SPLASH_MODIFIER = 0.2f;
    public const float SKIN_DAMAGE_REFLECT = 0.2f;
    public const float BURN_PERIOD = 10.0f;
    public const float LEAF_BUILD_COST_DESCREASE = 0.9f;
    public const float SLOW_TIME_PERIOD = 1.0f;
    public const float SLOW_TIMESCALE = 0.5f;
    public const float FREEZE_TIME_PERIOD = 1.3f;
    public const float FREEZE_TIMESCALE = 0.0f;
    public const float BURN_AMOUNT_PER_SECOND = 8.0f;
    public const float BURN_TIMES_PER_SECOND = 0.25f;

    // ---- class-wide values ----
    public static readonly Type[] formationOrder =
    {
        Type.ZURAROZUVU_GENERAL, Type.GIANT, Type.MINION, Type.ZEZOROVU_VERAROR, Type.ZEZOROVU, Type.ZURAROZUVU,
        Type.ZURAROZUVU_ENDLESS_DEADS, Type.ARCHER, Type.REVIVURI, Type.VAVUD, Type.MINER, Type.STATUE, Type.GIANT_BOSS,
        Type.GIANT_LEADER, Type.ZEZOROVU_GOLD, Type.ZOMBIE, Type.ZOMBIE_RISER, Type.ZOMBIE_TANK, Type.ZOMBIE_THROWER,
        Type.ZOMBIE_RUNNER, Type.ZOMBIE_RISER_CRAWLER, Type.ZOMBIE_KAI, Type.ZOMBIE_LEADER, Type.ZOMBIE_TANK_LEADER,
    };
    public static readonly Type[] buyOrder = { Type.GIANT, Type.REVIVURI, Type.ZEZOROVU, Type.ZURAROZUVU, Type.ARCHER, Type.MINER };
    public const float BLOCK_COOLDOWN = 0.5f;
    public const string SLOT_ARROW = "Arrow1";
    public const string SLOT_QUIVER = "Quiver1";
    public const string SLOT_BAG = "bag";
    public const string SLOT_WEAPON = "weapon";
    public const string SLOT_HELMET = "helm";
    public const string SLOT_GIANT_HELMET = "giant-helm";
    public static float healthRegenPerSecondWhenUserControlled = 2f;
    public static float healthRegenTimePeriod = 5f;
    public static float lastHealthRegenTime;

    // ---- instance fields, in declared order ("template" values come from the unit templates) ----
    [RuntimeOnly] public List<Unit> targetsToHitWithSplash = new();
    public float USER_CONTROLLED_SPEED = 1.3f;
    public float USER_CONTROLLED_EXTRA_SPEED = 1.3f;
    [RuntimeOnly] public float burnStartTime = float.NegativeInfinity;
    [RuntimeOnly] public float burnLastBurn = float.NegativeInfinity;
    [RuntimeOnly] public float slowStartTime = float.NegativeInfinity;
    [RuntimeOnly] public bool hasBeenSlowed;
    [RuntimeOnly] public float freezeStartTime = float.NegativeInfinity;
    [RuntimeOnly] public bool hasBeenFrozen;
    [RuntimeOnly] public bool isZombie;
    public int cost;
    public int buildTime;
    public int population = 1;
    public Formation.Group formationGroup = Formation.Group.GIANTS;
    public float userControlledDamageMultiplier = 2f;
    [RuntimeOnly] public SkeletalFigure? skeletonAnimation;
    [RuntimeOnly] public Renderer? skeletonRenderer;
    public float attackSpeedModifier = 1f;
    [RuntimeOnly] public float directionFacing = 1f;
    [RuntimeOnly] public float intendedRunDirection = 1f;
    [RuntimeOnly] public Rigidbody2D? rigidbody2d;
    [RuntimeOnly] public Collider2D? collider2d;
    public Collider2D? critCollider2d;
    [RuntimeOnly] public BoxCollider2D? boxCollider2d;
    public float attackRange = 1.5f;
    public float attackRangeSecondLine = 1.5f;
    [RuntimeOnly] public float lastDamagedTime;
    [RuntimeOnly] public float health = 100f;
    public string enemySkin = "";
    public string skin = "";
    [RuntimeOnly] public Vector3 originalHealthBarScale = Vector3.One;
    public float attackPushPower = 5000f;
    public float attackDamage = 50f;
    public float maxHealth = 100f;
    public float runModifier = 1.7f;
    public List<string> runAnimations = new();
    public List<string> runWhileBlockingAnimations = new();
    public List<string> standAnimations = new();
    public List<string> standWhileBlockingAnimations = new();
    public List<string> attackAnimations = new();
    public List<string> attackAnimationsSecondLine = new();
    public List<string> attackWhileBlockingAnimations = new();
    public List<string> deathAnimations = new();
    public List<string> headShotDeathAnimations = new() { "Death-Headshot" };
    public string headShotFrontDeathAnimation = "Death-Headshot-Forward";
    public List<string> headShotSpearDeathAnimations = new() { "Death-Headshot-Zezorovu-Spear", "Death-Headshot-Spear" };
    public string headShotSpearFrontDeathAnimation = "Death-Headshot-Forward-Spear";
    public List<string> blockAnimations = new();
    public List<string> idleAnimations = new();
    public List<string> fallAnimations = new();
    public List<string> fallLongAnimations = new();
    public float stoppingDrag;
    public float runningDrag;
    public float blockingDrag;
    public float staticDrag = 10f;
    [RuntimeOnly] public float lastIdleAnimationPlayTime;
    public float idleAnimationChance = 0.0001f;
    public float idleAnimationGapTime = 8f;
    public string unitSelectedAnimation = "Control-Unit1";
    [RuntimeOnly] public bool doesAlwaysAttack;
    [RuntimeOnly] public int id = -1;
    public Type type = Type.MINION;
    public Type templateType = Type.MINION;
    public float runPower = 50f;
    [RuntimeOnly] public float lastBlockTime;
    [RuntimeOnly] public float lastRunCommand;
    [RuntimeOnly] public bool isGarrisoned;
    [RuntimeOnly] public Ai? ai;
    [RuntimeOnly] public Team? team;
    [RuntimeOnly] public float timeStunnedTill;
    [RuntimeOnly] public Slot? starSlot;
    [RuntimeOnly] public float blockTime;
    [RuntimeOnly] public bool hasHit = true;
    [RuntimeOnly] public bool hasInited;
    public string slot_helm = "";
    public string slot_weapon = "";
    public string slot_arrow1 = "";
    public string slot_bag = "";
    public string slot_quiver = "";
    [RuntimeOnly] public Vector3 originalScale = Vector3.One;
    [RuntimeOnly] public Vector3 originalBoxColliderScale = Vector3.One;
    [RuntimeOnly] public HealthBar? healthBar;
    public float healthBarHeadOffset = 0.08f;
    public float healthBarScalingRatio = 1f;
    public float headShotBonusDamage = 30f;
    [RuntimeOnly] public float healthMutliplier = 1f;
    [RuntimeOnly] public float damageMultiplier = 1f;
    public string spawnSound = "Spawn";
    public string deathSound = "Death";
    public string headShotDeathSound = "";
    public string painSound = "Pain";
    public string impactSound = "ImpactGeneric";
    public string strikeSound = "StrikeGeneric";
    public string blockSound = "BlockGeneric";
    public string neutralAnimationAfterBlocking = "";
    [RuntimeOnly] public Animation? basicRunWithOnlyArms;
    [RuntimeOnly] public float lastGarrisonHealthTime;
    [RuntimeOnly] public float garrisonHealRatePerSecond = 4f;
    public float garrisonTimePeriod = 2f;
    public int critBonusDamageInflictedToSelf;
    [RuntimeOnly] public int lifeStealed;
    public float healthPercentageToSkirmishUntil = 0.8f;
    [RuntimeOnly] public float lastHealthChange;
    public float healthBarShowTimeAfterChange = 5f;
    [RuntimeOnly] public float attackRangeMultiplier = 1f;
    [RuntimeOnly] public Slot? swooshSlot;
    [RuntimeOnly] public int poisonPerPeriod;
    [RuntimeOnly] public float poisonTimePeriod = 2f;
    [RuntimeOnly] public float lastPoisonTime;
    [RuntimeOnly] public bool isBeingReaped;
    [RuntimeOnly] public Varnak.Skin? currentSkin;
    [RuntimeOnly] public float freezeTimeScale;

    // ---- virtual operations, in slot order ----
    public virtual bool IsBeingReaped { get => isBeingReaped; set => isBeingReaped = value; }
    public virtual void Mine() { }
    public virtual void Init(Team? team) => throw new NotImplementedException();
    // SetToSetupPose, CreateHealthBar, SetHealthBarPosition, SetSlots, SetSlot: UnitAnimation.cs and UnitAppearance.cs
    public virtual bool UpdatePlayerInterface() => false;

    // ---- class operations ----
    public static SceneObject CreateUnit(Type unitType) => throw new NotImplementedException();
    public static Unit? GetUnitData(Type unitType) => throw new NotImplementedException();

    public int GetCost(bool isOwnedByUser) => throw new NotImplementedException();
    public Varnak.Skin GetCurrentSkin() => throw new NotImplementedException();
    public bool IsDead() => health <= 0f;
    public bool IsMilitaryUnit() => type != Type.MINER && type != Type.STATUE;
    public bool IsZombie() => isZombie;
    public static int GetEnemyTeamUpgradeLevel() => CampaignData.difficulty + 1;
    public void SetMultipliers(float healthMutliplier, float damageMultiplier)
    {
        this.healthMutliplier = healthMutliplier;
        this.damageMultiplier = damageMultiplier;
    }
    public List<string> StandAnimations => standAnimations;
    public List<string> DeathAnimations { get => deathAnimations; set => deathAnimations = value; }

    public void RemoveTheSwoosh() => throw new NotImplementedException();
    public void Remove() => throw new NotImplementedException();
    public void RemoveWithoutKilling() => throw new NotImplementedException();
    public void RemoveAllArrows() => throw new NotImplementedException();

    /// <summary>The skeleton's animation events: "Hit", "hit" and "Cast" strike, "Mine" mines, "Sound" plays a group.</summary>
    protected void OnAnimationEvent(TrackEntry entry, FigureEvent e) => throw new NotImplementedException();
}
