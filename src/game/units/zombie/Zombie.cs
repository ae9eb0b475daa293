using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The one unit class behind every kind of the dead: the plain zombie, the riser, the tank, the thrower, the
/// runner, the riser crawler, the Dead-Kai, the two leaders and the Kai giant. What a zombie can do is chosen by
/// the flags and values of its template: rising from the ground, crawling on after a killing blow, pouncing,
/// throwing guts, raising risers, seizing a unit with a conversion channel, slamming like a giant, summoning a
/// crowd. The special strikes are in ZombieSpecials.cs; the behaviour is <see cref="ZombieAi"/>. Zombies are
/// always built for the enemy team, wear no skins and carry no upgrades.
/// </summary>
public partial class Zombie : Unit, IRiseKnockBack
{
    public const string SOUND_WALKING = "DeadsWalking";
    /// <summary>Longest wait between two groans of the horde.</summary>
    public const float GROAN_INTERVAL = 20f;
    public const float POUNCE_SHARE = 0.6f;
    public const float RISE_SHARE = 0.97f;
    public const float POUNCE_STUN = 1.5f;
    public const float RISE_KNOCK_BACK_STUN = 1.5f;
    public const float RISE_KNOCK_BACK_REACH = 1f;

    // ---- fields, in declared order ("template" values come from the unit templates) ----
    [RuntimeOnly] public bool isInCrawlMode;
    [ContentName(ContentNameKind.Animation)] public string transitionToCrawlModeAnimation = "Zombie-Deathinto-Crawl";
    [ContentName(ContentNameKind.Animation)] public List<string> crawlWalkAnimations = new() { "Zombie-Crawl" };
    [ContentName(ContentNameKind.Animation)] public List<string> crawlAttackAnimations = new() { "Zombie-Crawler-Attack1", "Zombie-Crawler-Attack2" };
    [ContentName(ContentNameKind.Animation)] public List<string> crawlStandAnimations = new() { "Zombie-Stand" };
    [ContentName(ContentNameKind.Animation)] public List<string> crawlDeathAnimations = new() { "Zombie-Crawl-Death" };
    [ContentName(ContentNameKind.Animation)] public List<string> normalWalkAnimations = new() { "Zombie-Walk" };
    [ContentName(ContentNameKind.Animation)] public List<string> normalAttackAnimations = new() { "Zombie-Crawler-Attack1", "Zombie-Crawler-Attack2" };
    [ContentName(ContentNameKind.Animation)] public List<string> normalStandAnimations = new() { "Zombie-Crawl" };
    [ContentName(ContentNameKind.Animation)] public List<string> normalDeathAnimations = new() { "Zombie-Deathinto-Crawl" };
    [ContentName(ContentNameKind.Animation)] public string giantKaiSummonAnimation = "";
    /// <summary>
    /// When the zombie began to crawl. Damage that arrives less than <see cref="CRAWL_GRACE"/> after it is
    /// ignored; nothing records the time yet, so the grace never acts (whether falling into the crawl should
    /// record it is an open question).
    /// </summary>
    [RuntimeOnly] public float timeStartedCrawling;
    public bool canPounce = true;
    public float pounceAttackDamage = 20f;
    [ContentName(ContentNameKind.Animation)] public List<string> pounceAttackAnimations = new() { "Zombie-Pounce" };
    [RuntimeOnly] public bool hasPounceHit;
    [RuntimeOnly] public float lastPounceAttack;
    public float POUNCE_ATTACK_COOLDOWN = 10f;
    [RuntimeOnly] public float pouncePower = 5f;
    public bool isRiser = true;
    public bool isAlwaysCrawler;
    [ContentName(ContentNameKind.Animation)] public string riseAnimation = "Zombie-Rise-Up";
    public float crawlPower = 20f;
    public float baseWalkPower = 60f;
    public float walkPowerVariation = 5f;
    public float runScalingFactor = 1f;
    public bool isRangedZombie;
    [ContentName(ContentNameKind.Animation)] public string zombieThrowAnimation = "Zombie-Attack2";
    [RuntimeOnly] public bool hasShot;
    public bool isSummoner;
    public bool isGiantKaiSummoner;
    [RuntimeOnly] public float lastSummonTime;
    public float summonCooldown = 5f;
    public float summonMinCooldown = 2f;
    [RuntimeOnly] public int numberOfSummons;
    public int numSummonsTillMinCooldown = 20;
    public bool isAbleToCrawl = true;
    public float crawlChance;
    public bool isAbleToConvert;
    [RuntimeOnly] public int waveNumber;
    [RuntimeOnly] public ConversionChannel? currentConversionChannel;
    public float convertCooldown = 10f;
    [RuntimeOnly] public float lastConvertEndTime;
    /// <summary>The next groan of the horde: one time for all zombies, kept across matches (0 until the first check).</summary>
    public static float nextZombieWalkingNoiseTime;
    public bool isImmuneToHeadShots;
    public bool hasGiantKnockUpAttack;
    [RuntimeOnly] public List<Unit> targetsToHit = new();
    [RuntimeOnly] public List<Unit> targetsHit = new();
    public int numberOfUnitsHitAtOnce = 3;

    public const float CRAWL_GRACE = 1.5f;

    /// <summary>The template's run power, restored at every initialisation before the walk power is drawn.</summary>
    [RuntimeOnly] private float originalRunPower;
    [RuntimeOnly] private ZombieAi? zombieAi;

    /// <summary>A new run of the program: the horde's first groan is only scheduled again.</summary>
    public static void ResetForNewRun() => nextZombieWalkingNoiseTime = 0f;

    // ---- life ----

    public override void Init(Team? team)
    {
        if (!hasInited) originalRunPower = runPower;
        else runPower = originalRunPower;

        base.Init(team);
        float now = Time.GameTime;

        isZombie = true;
        isInCrawlMode = false;
        runAnimations = normalWalkAnimations;
        attackAnimations = normalAttackAnimations;
        standAnimations = normalStandAnimations;
        deathAnimations = normalDeathAnimations;
        AnimationListsChanged();
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        hasBeenSlowed = false;
        hasBeenFrozen = false;
        freezeStartTime = float.NegativeInfinity;
        slowStartTime = float.NegativeInfinity;

        lastSummonTime = now;
        // The Kai giant's weak spot opens only while it calls up a crowd.
        if (isGiantKaiSummoner && critCollider2d != null) critCollider2d.Enabled = false;
        if (templateType != Type.ZOMBIE_KAI_GIANT)
            runPower = baseWalkPower - walkPowerVariation + 2f * walkPowerVariation * Rand.Value;

        ai = Renew(ref zombieAi, static u => new ZombieAi(u));

        // Out of sight for a moment, so that a body taken from the pool never shows its last pose.
        if (skeletonAnimation != null) skeletonAnimation.Visible = false;
        Invoke(nameof(EnableRenderer), 0.1f);

        deadKindOf = null;
        if (isRiser)
        {
            var entry = PlayAnimation(riseAnimation, false, 1f, BODY_TRACK, false, true);
            if (entry != null) entry.MixDuration = 0f;
        }

        waveNumber = 0;
        if (isAlwaysCrawler) SwitchToCrawl();
        numberOfSummons = 0;
    }

    /// <summary>Shows the figure again after the moment out of sight that every initialisation begins with.</summary>
    public void EnableRenderer()
    {
        if (skeletonAnimation != null) skeletonAnimation.Visible = true;
    }

    /// <summary>Falls into the crawl: the crawling lists and power from now on, and the fall plays.</summary>
    public void SwitchToCrawl()
    {
        isInCrawlMode = true;
        runAnimations = crawlWalkAnimations;
        attackAnimations = crawlAttackAnimations;
        standAnimations = crawlStandAnimations;
        deathAnimations = crawlDeathAnimations;
        AnimationListsChanged();
        runPower = crawlPower;
        PlayAnimation(transitionToCrawlModeAnimation, false, 1f, BODY_TRACK, false, true);
    }

    /// <summary>A new riser throws the first enemy unit within reach (in list order) off its feet; at most one.</summary>
    public void KnockBackAroundRise()
    {
        var enemies = team?.enemyTeam?.units;
        if (enemies == null) return;
        var p = Transform.Position;
        for (int i = 0; i < enemies.Count; i++)
        {
            var u = enemies[i];
            if (u == null || u == this) continue;
            var q = u.Transform.Position;
            float dx = q.X - p.X, dy = q.Y - p.Y;
            if (MathF.Sqrt(dx * dx + dy * dy) >= RISE_KNOCK_BACK_REACH) continue;
            u.Damage(attackDamage, Mathx.Sign(dx), this, false, true, DAMAGE_TYPE.NORMAL, false);
            u.Stun(RISE_KNOCK_BACK_STUN, true);
            return;
        }
    }

    // ---- the pounce ----

    /// <summary>Leaps at the target when the zombie may attack and its pounce has cooled down; the blow lands on the pounce's hit event.</summary>
    public void PounceAttack()
    {
        if (!CanAttack()) return;
        float now = Time.GameTime;
        if (!(now - lastPounceAttack > POUNCE_ATTACK_COOLDOWN)) return;
        hasPounceHit = false;
        string animation = RandomEntry(pounceAttackAnimations);
        if (animation.Length > 0) PlayAnimation(animation, false, 1f, BODY_TRACK, false, true);
        lastPounceAttack = now;
    }

    public bool IsInPounceAttack()
    {
        var e = CurrentTrackEntry(BODY_TRACK);
        return e != null && (DeadKindOf(e) & DeadKind.Pounce) != 0 && e.AnimationTime < POUNCE_SHARE * e.AnimationEnd;
    }

    public bool IsRising()
    {
        var e = CurrentTrackEntry(BODY_TRACK);
        return e != null && (DeadKindOf(e) & DeadKind.Rise) != 0 && e.AnimationTime < RISE_SHARE * e.AnimationEnd;
    }

    // ---- updates ----

    protected override void OnStep()
    {
        if (IsInPounceAttack() && rigidbody2d != null)
        {
            // Until the bite lands the leap keeps its running drag; the drive lasts the whole leap.
            if (!hasPounceHit) rigidbody2d.LinearDrag = runningDrag;
            rigidbody2d.AddForce(new Vector2(Mathx.Sign(directionFacing) * pouncePower, 0f));
        }

        // The horde groans once in a while, at whichever zombie comes to the check first.
        float now = Time.GameTime;
        if (now > nextZombieWalkingNoiseTime)
        {
            if (nextZombieWalkingNoiseTime != 0f)
                SoundManager.PlayRandomSound(SOUND_WALKING, Transform.Position, 1f, false, 60, SoundManager.MIXER_GROUP.DUCK2);
            nextZombieWalkingNoiseTime = now + GROAN_INTERVAL * SoundManager.random.Value;
        }

        base.OnStep();
    }

    protected override void OnFrame()
    {
        var channel = currentConversionChannel;
        if (channel != null && !channel.IsChannelingFor(this))
        {
            currentConversionChannel = null;
            lastConvertEndTime = Time.GameTime;
        }

        // The Kai giant's weak spot is open only while it calls up its crowd.
        if (isGiantKaiSummoner && critCollider2d != null)
        {
            bool open = IsInGiantSummonAnimation();
            if (critCollider2d.Enabled != open) critCollider2d.Enabled = open;
        }

        base.OnFrame();
    }

    public override float GetRunModifier() => type == Type.ZOMBIE_KAI_GIANT ? runModifier : runScalingFactor * runPower;

    public override bool MustRunAtFullTimeScale() => base.MustRunAtFullTimeScale() || IsInPounceAttack();

    // ---- attacks ----

    /// <summary>
    /// The summoner's shrinking cooldown and the reaper's channel hold an attack back; a summoner is not held
    /// back by an attack in progress, and a reaper attacks only to seize a unit.
    /// </summary>
    public override bool CanAttack()
    {
        float now = Time.GameTime;
        float cooldown = summonCooldown + Mathx.Clamp01((float)numberOfSummons / numSummonsTillMinCooldown) * (summonMinCooldown - summonCooldown);
        if (isSummoner && now - lastSummonTime < cooldown) return false;
        if (currentConversionChannel != null) return false;
        if (isSummoner) return true;
        if (!isAbleToConvert) return base.CanAttack();

        bool cooled = now - lastConvertEndTime > convertCooldown;
        bool hasTarget = HasConversionTarget();
        NoteConversionCheck(cooled, hasTarget);
        return cooled && hasTarget;
    }

    // The reaper's diagnostic line, written when what it says changes (written every step it would flood the
    // log and make a text each step).
    [RuntimeOnly] private bool conversionNoted;
    [RuntimeOnly] private bool notedCooled;
    [RuntimeOnly] private bool notedHasTarget;
    [RuntimeOnly] private Unit? notedTarget;

    private void NoteConversionCheck(bool cooled, bool hasTarget)
    {
        var target = ai?.target;
        if (!Log.Enabled || (conversionNoted && cooled == notedCooled && hasTarget == notedHasTarget && target == notedTarget)) return;
        conversionNoted = true;
        notedCooled = cooled;
        notedHasTarget = hasTarget;
        notedTarget = target;
        Log.Info("Converstion target? " + (cooled ? "True" : "False") + " " + (hasTarget ? "True" : "False") + " " + (target != null ? target.SceneObject.Name : "null"));
    }

    public override void Attack()
    {
        if (!CanAttack()) return;
        RemoveAllArrows();
        if (isRangedZombie && !isInCrawlMode)
        {
            PlayAnimation(zombieThrowAnimation, false, 1f, BODY_TRACK, false, false);
            hasShot = false;
        }
        else
        {
            string animation = RandomEntry(attackAnimations);
            if (animation.Length > 0) PlayAnimation(animation, false, 1f, BODY_TRACK, false, false);
        }
        if (ai?.target != null) directionFacing = Mathx.Sign(ai.target.Transform.Position.X - Transform.Position.X);
    }

    /// <summary>Every hit event of the current animation: a crowd, a slam, a bite (a pounce's stuns) or, once per throw, the throw's deed.</summary>
    public override void Hit()
    {
        if (IsInGiantSummonAnimation())
        {
            SummonCrowd();
            return;
        }
        if (hasGiantKnockUpAttack)
        {
            GiantHitWithDamage(attackDamage * damageMultiplier);
            return;
        }
        if (!isRangedZombie)
        {
            hasPounceHit = true;
            if (!IsInPounceAttack())
            {
                HitWithDamage(attackDamage);
                return;
            }
            HitWithDamage(pounceAttackDamage)?.Stun(POUNCE_STUN, true);
            return;
        }
        if (hasShot) return;
        hasShot = true;
        if (isAbleToConvert && Time.GameTime - lastConvertEndTime > convertCooldown && HasConversionTarget()) Convert();
        else if (isSummoner) SpawnRiser();
        else SpawnArrow();
    }

    public override bool CanBePushed() => !IsRising();

    // ---- damage and death ----

    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit)
    {
        if (timeStartedCrawling > 0f && Time.GameTime - timeStartedCrawling < CRAWL_GRACE) return;
        if (isInCrawlMode || isImmuneToHeadShots) isHeadShot = false;
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit);
        if (IsDead() && type == Type.ZOMBIE_KAI && inflictor != null && inflictor == UserInterface.instance?.unitSelected)
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_KILL_KAI_WITH_USER);
    }

    /// <summary>
    /// Ends the zombie's channel; a body blow may leave it crawling on at full health instead of dying. A true
    /// death counts in the endless mode's kill totals.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        var channel = currentConversionChannel;
        if (channel != null && channel.caster == this) channel.ChannelFinish();

        if (!isInCrawlMode && !isHeadShot && !isSpearHeadShot && isAbleToCrawl && Rand.Value < crawlChance / 100f)
        {
            // Crawling on: the next frame sees the channel ended and starts its cooldown.
            health = maxHealth;
            SwitchToCrawl();
            return;
        }
        currentConversionChannel = null;
        ZeredudOvezaData.zombiesKilled += 1;
        ZeredudOvezaData.totalZombiesKilled += 1;
        base.Kill(isHeadShot, dir, isSpearHeadShot);
    }

    // ---- status effects the giant shrugs off ----

    public override void Freeze()
    {
        if (type != Type.ZOMBIE_KAI_GIANT) base.Freeze();
    }

    public override void Slow()
    {
        if (type != Type.ZOMBIE_KAI_GIANT) base.Slow();
    }

    public override void Stun(float t, bool shouldFall)
    {
        if (type == Type.ZOMBIE_LEADER || type == Type.ZOMBIE_TANK_LEADER || type == Type.ZOMBIE_KAI_GIANT) return;
        base.Stun(t, shouldFall);
    }

    // ---- what the zombie is doing ----

    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        if (CurrentTrackEntry(BODY_TRACK) == null) return false;
        if (IsInPounceAttack()) return true;
        return base.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections();
    }

    /// <summary>
    /// One answer for both questions: an attack until 0.8 of it, a crawling bite, the crowd summon, the fall
    /// into the crawl and the rise until 0.98, and a pounce. So a zombie cannot run while it rises or falls.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var e = CurrentTrackEntry(BODY_TRACK);
        if (e == null) return false;
        float t = e.AnimationTime, end = e.AnimationEnd;
        if (HasKind(e, AnimationKind.Attack) && t < 0.8f * end) return true;
        var kind = DeadKindOf(e);
        if ((kind & DeadKind.CrawlAttack) != 0 && t < 0.98f * end) return true;
        if ((kind & (DeadKind.GiantSummon | DeadKind.CrawlTransition | DeadKind.Rise)) != 0 && t < 0.98f * end) return true;
        return IsInPounceAttack();
    }

    // Slots, skins and the stand pose are the template's own: nothing to dress and no pose to replace the rise.
    public override void SetToSetupPose() { }
    public override void SetSlots(SkeletalFigure s) { }
    public override void SetSlot(SkeletalFigure s, string slot, string attachment) { }
    public override void SetSlotsFromCampaignData(SkeletalFigure skeletonAnimation, bool shouldUseCampaignUpgradeLevel) { }

    protected override List<string>? OwnAnimations => pounceAttackAnimations;

    // ---- what an animation is, for a zombie ----

    [Flags]
    private enum DeadKind { None = 0, Pounce = 1, CrawlAttack = 2, Rise = 4, CrawlTransition = 8, GiantSummon = 16 }

    // The body track's animation last classified and what it is; the names are compared only when it changes.
    [RuntimeOnly] private Animation? deadKindOf;
    [RuntimeOnly] private DeadKind deadKind;

    private DeadKind DeadKindOf(TrackEntry e)
    {
        var animation = e.Animation;
        if (ReferenceEquals(animation, deadKindOf)) return deadKind;
        string name = animation.Name;
        var k = DeadKind.None;
        if (HasKind(e, AnimationKind.Own)) k |= DeadKind.Pounce;
        if (crawlAttackAnimations.Contains(name)) k |= DeadKind.CrawlAttack;
        if (riseAnimation.Length > 0 && name == riseAnimation) k |= DeadKind.Rise;
        if (transitionToCrawlModeAnimation.Length > 0 && name == transitionToCrawlModeAnimation) k |= DeadKind.CrawlTransition;
        if (giantKaiSummonAnimation.Length > 0 && name == giantKaiSummonAnimation) k |= DeadKind.GiantSummon;
        deadKindOf = animation;
        deadKind = k;
        return k;
    }
}
