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
    [ContentName(ContentNameKind.FigureSkin)] public string enemySkin = "";
    [ContentName(ContentNameKind.FigureSkin)] public string skin = "";
    [RuntimeOnly] public Vector3 originalHealthBarScale = Vector3.One;
    public float attackPushPower = 5000f;
    public float attackDamage = 50f;
    public float maxHealth = 100f;
    public float runModifier = 1.7f;
    [ContentName(ContentNameKind.Animation)] public List<string> runAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> runWhileBlockingAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> standAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> standWhileBlockingAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> attackAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> attackAnimationsSecondLine = new();
    [ContentName(ContentNameKind.Animation)] public List<string> attackWhileBlockingAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> deathAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> headShotDeathAnimations = new() { "Death-Headshot" };
    [ContentName(ContentNameKind.Animation)] public string headShotFrontDeathAnimation = "Death-Headshot-Forward";
    [ContentName(ContentNameKind.Animation)] public List<string> headShotSpearDeathAnimations = new() { "Death-Headshot-Zezorovu-Spear", "Death-Headshot-Spear" };
    [ContentName(ContentNameKind.Animation)] public string headShotSpearFrontDeathAnimation = "Death-Headshot-Forward-Spear";
    [ContentName(ContentNameKind.Animation)] public List<string> blockAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> idleAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> fallAnimations = new();
    [ContentName(ContentNameKind.Animation)] public List<string> fallLongAnimations = new();
    public float stoppingDrag;
    public float runningDrag;
    public float blockingDrag;
    public float staticDrag = 10f;
    [RuntimeOnly] public float lastIdleAnimationPlayTime;
    public float idleAnimationChance = 0.0001f;
    public float idleAnimationGapTime = 8f;
    [ContentName(ContentNameKind.Animation)] public string unitSelectedAnimation = "Control-Unit1";
    [RuntimeOnly] public bool doesAlwaysAttack;
    [RuntimeOnly] public int id = -1;
    /// <summary>The kind that game rules test, as template files name it ("type" names the component there).</summary>
    public Type unitType = Type.MINION;
    /// <summary>The kind that game rules test.</summary>
    public Type type { get => unitType; set => unitType = value; }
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
    [ContentName(ContentNameKind.Attachment)] public string slot_helm = "";
    [ContentName(ContentNameKind.Attachment)] public string slot_weapon = "";
    [ContentName(ContentNameKind.Attachment)] public string slot_arrow1 = "";
    [ContentName(ContentNameKind.Attachment)] public string slot_bag = "";
    [ContentName(ContentNameKind.Attachment)] public string slot_quiver = "";
    [RuntimeOnly] public Vector3 originalScale = Vector3.One;
    /// <summary>How much larger than its template the unit is drawn (a giant's upgrade); 1 unless a unit type says otherwise.</summary>
    [RuntimeOnly] public float sizeFactor = 1f;
    [RuntimeOnly] public Vector3 originalBoxColliderScale = Vector3.One;
    [RuntimeOnly] public HealthBar? healthBar;
    public float healthBarHeadOffset = 0.08f;
    public float healthBarScalingRatio = 1f;
    public float headShotBonusDamage = 30f;
    [RuntimeOnly] public float healthMutliplier = 1f;
    [RuntimeOnly] public float damageMultiplier = 1f;
    [ContentName(ContentNameKind.SoundGroup)] public string spawnSound = "Spawn";
    [ContentName(ContentNameKind.SoundGroup)] public string deathSound = "Death";
    [ContentName(ContentNameKind.SoundGroup)] public string headShotDeathSound = "";
    [ContentName(ContentNameKind.SoundGroup)] public string painSound = "Pain";
    [ContentName(ContentNameKind.SoundGroup)] public string impactSound = "ImpactGeneric";
    [ContentName(ContentNameKind.SoundGroup)] public string strikeSound = "StrikeGeneric";
    [ContentName(ContentNameKind.SoundGroup)] public string blockSound = "BlockGeneric";
    [ContentName(ContentNameKind.Animation)] public string neutralAnimationAfterBlocking = "";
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

    /// <summary>Scratch list of the projectiles lodged in the unit, filled when it shakes them off.</summary>
    [RuntimeOnly] private readonly List<Arrow> lodgedProjectiles = new();

    public const string SLOT_STAR = "root";
    public const string SLOT_SWOOSH = "Swoosh";

    // ---- virtual operations, in slot order ----
    public virtual bool IsBeingReaped { get => isBeingReaped; set => isBeingReaped = value; }
    public virtual void Mine() { }

    /// <summary>
    /// Prepares the unit for a side: the first time the skeleton, body, event handler and health bar are found
    /// or made; every time the skin and slots are dressed, health is full, a new behaviour is made and what the
    /// instance brought from its last life in the pool (being reaped, stun, burn, freeze, slow, life steal, a
    /// pending removal from its last death) is cleared.
    /// </summary>
    public virtual void Init(Team? team)
    {
        float now = Time.GameTime;
        if (!hasInited)
        {
            skeletonAnimation = SceneObject.GetComponentInChildren<SkeletalFigure>(true);
            starSlot = skeletonAnimation?.Figure?.FindSlot(SLOT_STAR);
            skeletonRenderer = skeletonAnimation?.SceneObject.GetComponentInChildren<Renderer>(true);
            if (skeletonRenderer != null) skeletonRenderer.SortingLayerName = Level.STAGE_LAYER;
            rigidbody2d = GetComponent<Rigidbody2D>();
            collider2d ??= GetComponent<Collider2D>();
            boxCollider2d = SceneObject.GetComponentInChildren<BoxCollider2D>(true);
            if (boxCollider2d != null) originalBoxColliderScale = boxCollider2d.Transform.LocalScale;
            if (skeletonAnimation != null) skeletonAnimation.EventHandler = OnAnimationEvent;
            if (skeletonRenderer != null) originalScale = skeletonRenderer.Transform.LocalScale;
            CreateHealthBar();
            if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
            hasBeenSlowed = false;
            hasBeenFrozen = false;
            lastHealthChange = now;
        }

        // A pooled instance comes back as new: nothing of its last life holds it.
        CancelInvoke(nameof(Remove));
        CancelInvoke(nameof(RemoveTheSwoosh));
        isBeingReaped = false;
        timeStunnedTill = 0f;
        burnStartTime = float.NegativeInfinity;
        burnLastBurn = float.NegativeInfinity;
        slowStartTime = float.NegativeInfinity;
        freezeStartTime = float.NegativeInfinity;
        hasBeenFrozen = false;
        freezeTimeScale = 0f;
        lifeStealed = 0;
        sizeFactor = 1f;
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;

        doesAlwaysAttack = false;
        SetToSetupPose();
        bool isPlayer = team != null && team.IsPlayerTeam;
        if (isPlayer) currentSkin = SkinData.GetCurrentSkin(templateType);
        if (skeletonAnimation != null)
        {
            SetSlots(skeletonAnimation);
            if (isPlayer) SetSlotsFromCampaignData(skeletonAnimation, true);
        }
        swooshSlot = skeletonAnimation?.Figure?.FindSlot(SLOT_SWOOSH);
        this.team = team;
        health = maxHealth;
        lastRunCommand = now;
        ai = Renew(ref ownAi, static u => new Ai(u));
        hasInited = true;
        Enabled = true;
        if (collider2d != null) collider2d.Enabled = true;
        hasBeenSlowed = false;
        poisonPerPeriod = 0;
        SoundManager.PlayRandomSound(spawnSound, Transform.Position, 1.5f, false, 1, SoundManager.MIXER_GROUP.DEFAULT);
        if (healthBar != null) healthBar.SetBarLook(Color.White, team != null && team.direction == 1 ? healthBar.goodBar : healthBar.badBar);
        if (starSlot != null) starSlot.Attachment = null;
        if (skeletonRenderer != null) Game.SetRenderLayer(skeletonRenderer.SceneObject, skeletonRenderer.SceneObject, 0f);
        UpdateBattleFieldScale();
    }

    // The behaviour objects of this instance, kept across its lives in the pool and made as new on each Init.
    [RuntimeOnly] private Ai? ownAi;

    /// <summary>The behaviour kept in the slot, made as new again; a new one the first time.</summary>
    protected T Renew<T>(ref T? kept, Func<Unit, T> make) where T : Ai
    {
        if (kept != null && kept.unit == this)
        {
            kept.Reset();
            return kept;
        }
        return kept = make(this);
    }

    // SetToSetupPose, CreateHealthBar, SetHealthBarPosition, SetSlots, SetSlot: UnitAnimation.cs and UnitAppearance.cs
    public virtual bool UpdatePlayerInterface() => false;

    /// <summary>The collider on the unit's own object, found once when the object first comes to life.</summary>
    protected override void OnCreate() => collider2d = GetComponent<Collider2D>();

    // ---- class operations ----

    /// <summary>An activated pooled instance of the type's template, not yet on a team; the caller places it and calls <see cref="Init"/>.</summary>
    public static SceneObject CreateUnit(Type unitType) => AssetCache.GetUnit(unitType);

    /// <summary>The unit component of the type's template (never an instance), or none when the cache holds no template of it.</summary>
    public static Unit? GetUnitData(Type unitType) => AssetCache.GetUnitTemplate(unitType)?.GetComponent<Unit>();

    /// <summary>
    /// The gold price: the template cost, for the player's side 10 % less with the build-cost skin and a
    /// quarter less for a giant with the tournament's giant avatar; rounded, halves to even (32-bit floats,
    /// so 125 with the perk costs 112 and 15 costs 14).
    /// </summary>
    public int GetCost(bool isOwnedByUser)
    {
        float price = cost;
        if (isOwnedByUser)
        {
            if (GetCurrentSkin().hasBuildCostDecrease) price *= LEAF_BUILD_COST_DESCREASE;
            if (type == Type.GIANT && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.GIANT)
                price *= 0.75f;
        }
        return (int)MathF.Round(price, MidpointRounding.ToEven);
    }

    /// <summary>The skin whose perks apply: the one worn; none for an enemy unit; else the player's choice for the template type.</summary>
    public Varnak.Skin GetCurrentSkin()
    {
        if (currentSkin != null) return currentSkin;
        if (team != null && team.IsEnemyTeam) return SkinData.none;
        return SkinData.GetCurrentSkin(templateType);
    }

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

    // ---- removal ----

    /// <summary>Clears the weapon trail of the death blow.</summary>
    public void RemoveTheSwoosh()
    {
        if (swooshSlot != null) swooshSlot.Attachment = null;
    }

    /// <summary>Deactivates the body, which returns it to its pool.</summary>
    public void Remove() => SceneObject.SetActive(false);

    /// <summary>Takes the unit off the field at once, without death animation, sound or delayed calls.</summary>
    public void RemoveWithoutKilling()
    {
        team?.RemoveUnit(this);
        if (starSlot != null) starSlot.Attachment = null;
        Enabled = false;
        health = 0f;
        healthBar?.SceneObject.SetActive(false);
        if (collider2d != null) collider2d.Enabled = false;
        Remove();
    }

    /// <summary>Every projectile lodged in the unit is put away: a unit that attacks or raises its guard shakes them off.</summary>
    public void RemoveAllArrows()
    {
        lodgedProjectiles.Clear();
        SceneObject.GetComponentsInChildren(lodgedProjectiles);
        for (int i = 0; i < lodgedProjectiles.Count; i++) lodgedProjectiles[i].SetInActive();
        lodgedProjectiles.Clear();
    }

    /// <summary>The skeleton's animation events: "Hit", "hit" and "Cast" strike, "Mine" mines, "Sound" plays a group.</summary>
    protected void OnAnimationEvent(TrackEntry entry, FigureEvent e)
    {
        switch (e.Name)
        {
            case "Hit":
            case "hit":
            case "Cast":
                Hit();
                return;
            case "Mine":
                Mine();
                return;
            case "Sound":
                if (string.IsNullOrEmpty(e.Text)) return;
                PlayEventSound(e.Text, e.Float);
                return;
        }
    }

    /// <summary>The texts of "Sound" events that stand for a footstep rather than name a sound group.</summary>
    public static readonly string[] FOOTSTEP_EVENT_SOUNDS = { "Step", "FootstepGrass" };

    /// <summary>
    /// A "Sound" event: the group named by its text (line breaks left out) at the factor of its number (1 for 0).
    /// Footsteps sound only for giants.
    /// </summary>
    private void PlayEventSound(string text, float number)
    {
        string name = text.IndexOf('\n') >= 0 || text.IndexOf('\r') >= 0 ? text.Replace("\n", "").Replace("\r", "") : text;
        float volume = number == 0f ? 1f : number;
        var at = Transform.Position;
        if (Array.IndexOf(FOOTSTEP_EVENT_SOUNDS, name) >= 0)
        {
            if (type == Type.GIANT)
                SoundManager.PlayRandomSound("FootstepGiant", at, volume, false, 255, SoundManager.MIXER_GROUP.DUCK3);
            else if (type == Type.GIANT_BOSS || type == Type.GIANT_LEADER)
                SoundManager.PlayRandomSound("FootstepBossGiant", at, volume, false, 255, SoundManager.MIXER_GROUP.DUCK2);
            return;
        }
        SoundManager.PlayRandomSound(name, at, volume, false, 80, SoundManager.MIXER_GROUP.DEFAULT);
    }
}

