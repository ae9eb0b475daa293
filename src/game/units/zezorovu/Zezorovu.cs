using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The spear bearer: fights with its spear behind a shield that turns away a share of the blows that can be
/// blocked, and throws the spear once; until it has the spear back it fights with a sword. The spear comes
/// back behind its own wall once the sword is in hand, or 10 s after the throw for the golden spear bearer and
/// for the player's with the tournament's spear-bearer avatar. The player's upgrades raise its damage, health
/// and block chance; the madness spell of its team quickens its attacks and, on the player's side, its blows.
/// The same component serves the golden spear bearer's template.
/// </summary>
public class Zezorovu : Unit
{
    public const string EFFECT_SPEAR = "Spear";
    public const string EFFECT_BLOCK_TICK = "BlockTick";
    public const string SOUND_IMPACT_SHIELD = "ImpactShield";
    /// <summary>The bone the spear leaves from.</summary>
    public const string THROWING_BONE = "minerarm4";
    /// <summary>Seconds from the spear leaving the hand to the sword being drawn.</summary>
    public const float SWORD_DELAY = 0.36666667f;
    /// <summary>Seconds after a throw when the golden spear bearer and the avatar's take their spear up again anywhere.</summary>
    public const float REARM_ANYWHERE_AFTER = 10f;
    /// <summary>The reach left while the spear is out: the attack spot moves this much closer to the target.</summary>
    public const float SWORD_REACH = 0.85f;
    /// <summary>Degrees the throw leaves above the horizontal.</summary>
    public const float THROW_LIFT = 5f;
    /// <summary>The model of the thrown spear that flies.</summary>
    public const int THROWN_SPEAR_MODEL = 1;

    public float shieldUpgradePercentagePerLevel = 0.2f;
    public float helmetUpgradePercentagePerLevel = 0.2f;
    public float spearDamageUpgradePercentagePerLevel = 0.2f;
    public float blockChanceUpgradePercentargePerLevel = 0.1f;
    [RuntimeOnly] public float originalAttackDamage;
    [RuntimeOnly] public float originalMaxHealth;
    [RuntimeOnly] public float originalZezorovuBlockChance;
    /// <summary>The sword attachment of the weapon slot, drawn once the spear is thrown.</summary>
    public string sword = "";
    /// <summary>The throw; its "Hit" event is the moment the spear leaves.</summary>
    public string spearThrowAnimation = "";
    /// <summary>The probability that a blow that can be blocked is turned away by the shield.</summary>
    public float zezorovuBlockChance;
    /// <summary>Shown while the team's madness lasts.</summary>
    public SceneObject? madnessEffect;
    public float spearDamage = 200f;
    [RuntimeOnly] public Attachment? spearToReattach;
    [RuntimeOnly] public Attachment? swordToAttach;
    [RuntimeOnly] public bool hasThrownSpear;
    [RuntimeOnly] public float timeSpearThrown;

    [RuntimeOnly] private ZezorovuAi? spearAi;
    [RuntimeOnly] private Slot? weaponSlot;
    // The throw is the type's own animation: one list, kept while the throw's name stays the same.
    [RuntimeOnly] private List<string>? throwAnimations;

    protected override List<string>? OwnAnimations
    {
        get
        {
            if (throwAnimations == null || !ReferenceEquals(throwAnimations[0], spearThrowAnimation))
                throwAnimations = new List<string>(1) { spearThrowAnimation };
            return throwAnimations;
        }
    }

    // ---- life ----

    /// <summary>
    /// Prepares the spear bearer for a side. The template's damage, health and block chance are kept from the
    /// first use and every later use starts from them, so upgrades never compound. Every use starts holding
    /// the spear: a sword drawn or a spear thrown in the last life is undone and a pending draw is dropped.
    /// </summary>
    public override void Init(Team? team)
    {
        if (!hasInited)
        {
            originalAttackDamage = attackDamage;
            originalMaxHealth = maxHealth;
            originalZezorovuBlockChance = zezorovuBlockChance;
        }
        else
        {
            attackDamage = originalAttackDamage;
            maxHealth = originalMaxHealth;
            zezorovuBlockChance = originalZezorovuBlockChance;
        }

        CancelInvoke(nameof(PullOutSword));
        if (hasThrownSpear && spearToReattach != null && weaponSlot != null) weaponSlot.Attachment = spearToReattach;

        base.Init(team);

        var game = Game.instance;
        if (team != null && game != null && team == game.friendlyTeam)
        {
            int shield = Game.UpgradeLevel(CampaignData.U_ZEZOROVU_SHIELD);
            int helmet = Game.UpgradeLevel(CampaignData.U_ZEZOROVU_HELMET);
            int spear = Game.UpgradeLevel(CampaignData.U_ZEZOROVU_SPEAR);
            attackDamage = MathF.Floor(originalAttackDamage + originalAttackDamage * spearDamageUpgradePercentagePerLevel * spear);
            maxHealth = originalMaxHealth * (1f + shieldUpgradePercentagePerLevel * shield + helmetUpgradePercentagePerLevel * helmet);
            zezorovuBlockChance = originalZezorovuBlockChance + blockChanceUpgradePercentargePerLevel * shield;
        }

        health = maxHealth;
        var figure = skeletonAnimation?.Figure;
        weaponSlot = figure?.FindSlot(SLOT_WEAPON);
        swordToAttach = figure != null && sword.Length > 0 ? figure.GetAttachment(SLOT_WEAPON, sword) : null;
        if (figure != null && sword.Length > 0 && swordToAttach == null)
            Log.Error($"The figure of {SceneObject.Name} has no sword '{sword}' for the slot '{SLOT_WEAPON}'.");
        hasThrownSpear = false;
        attackRangeMultiplier = 1f;
        ai = Renew(ref spearAi, static u => new ZezorovuAi(u));
    }

    /// <summary>The madness effect, taking the spear up again, then the base step.</summary>
    protected override void OnStep()
    {
        if (madnessEffect != null)
        {
            bool madness = IsMad();
            if (madnessEffect.ActiveSelf != madness) madnessEffect.SetActive(madness);
            Game.SetRenderLayer(madnessEffect, SceneObject, 0f);
        }

        if (IsBehindOwnWall())
        {
            if (!hasThrownSpear)
            {
                base.OnStep();
                return;
            }
            if (swordToAttach != null && weaponSlot != null && weaponSlot.Attachment == swordToAttach)
            {
                ReArm();
                base.OnStep();
                return;
            }
        }

        if (hasThrownSpear && Time.GameTime - timeSpearThrown > REARM_ANYWHERE_AFTER && TakesSpearUpAnywhere()) ReArm();
        base.OnStep();
    }

    protected override void OnFrame() => base.OnFrame();

    /// <summary>The spear goes back into the hand: the reach is whole again.</summary>
    private void ReArm()
    {
        if (weaponSlot != null) weaponSlot.Attachment = spearToReattach;
        hasThrownSpear = false;
        attackRangeMultiplier = 1f;
    }

    private bool IsBehindOwnWall()
    {
        if (team == null) return false;
        float d = team.direction;
        return Transform.Position.X * d < team.wall.Transform.Position.X * d;
    }

    /// <summary>The golden spear bearer, and the player's in the tournament with the spear-bearer avatar.</summary>
    private bool TakesSpearUpAnywhere()
    {
        if (templateType == Type.ZEZOROVU_GOLD) return true;
        var game = Game.instance;
        return team != null && game != null && team == game.friendlyTeam && CampaignData.IsInTournamentMode()
            && TournamentData.GetAvatarType() == TournamentData.AvatarType.ZEZOROVU;
    }

    // ---- the spear throw ----

    /// <summary>
    /// Starts a throw when the spear bearer may attack and holds its spear; false, and nothing happens,
    /// otherwise. The spear leaves on the throw's "Hit" event. A throw of the unit the player steers earns
    /// its achievement when it starts.
    /// </summary>
    public bool ThrowSpear()
    {
        if (!CanAttack() || hasThrownSpear) return false;
        hasHit = false;
        // The guard on the overlay track would hold the arms still through the throw.
        PlayAnimation("", false, 1f, OVERLAY_TRACK, false, false);
        if (PlayAnimation(spearThrowAnimation, false, 1f, BODY_TRACK, false, true) == null) return false;
        if (IsControlledByPlayer()) AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);
        return true;
    }

    /// <summary>In the first 95 % of the throw.</summary>
    public bool IsThrowingSpear()
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        return entry != null && HasKind(entry, AnimationKind.Own) && entry.AnimationTime < 0.95f * entry.AnimationEnd;
    }

    /// <summary>
    /// The spear leaves the hand: a pooled "Spear" flies from the throwing hand, 5° above the way the spear
    /// bearer faces, at its own speed, with the spear's damage (doubled in the player's hand). The hand is
    /// empty until the sword is drawn a moment later.
    /// </summary>
    public void SpawnSpear()
    {
        var spear = SpawnPooledEffect(EFFECT_SPEAR);
        if (spear != null) Launch(spear);

        spearToReattach = weaponSlot?.Attachment;
        if (weaponSlot != null) weaponSlot.Attachment = null;
        hasThrownSpear = true;
        timeSpearThrown = Time.GameTime;
        attackRangeMultiplier = SWORD_REACH;
        Invoke(nameof(PullOutSword), SWORD_DELAY);
    }

    private void Launch(SceneObject spear)
    {
        var position = skeletonAnimation != null ? skeletonAnimation.BoneWorldPosition(THROWING_BONE) : Transform.Position;
        spear.Transform.Position = new Vector3(position.X, position.Y, Transform.Position.Z);
        float lift = THROW_LIFT * Mathx.Deg2Rad;
        var direction = new Vector2(Mathx.Sign(directionFacing) * MathF.Cos(lift), MathF.Sin(lift));

        var arrow = spear.GetComponent<Arrow>();
        if (arrow != null)
        {
            arrow.damage = IsSelectedByOwnTeam() ? spearDamage * userControlledDamageMultiplier : spearDamage;
            arrow.team = team;
            arrow.launchY = Transform.Position.Y;
            arrow.Init(direction, 1f, this);
        }
        else Log.Error($"The effect '{EFFECT_SPEAR}' has no Arrow; it does not fly.");

        // The player's own throw is the one the arrow camera may follow.
        if (IsControlledByPlayer() && Hud.instance?.archerControls is { } controls) controls.arrow = spear;
        if (team != null) team.lastProjectileLaunchTime = Time.GameTime;
        spear.GetComponent<SpearUpgradePicker>()?.SetSpear(THROWN_SPEAR_MODEL);
    }

    /// <summary>The sword is drawn into the empty hand (a hand that took something up meanwhile keeps it).</summary>
    public void PullOutSword()
    {
        if (weaponSlot != null && weaponSlot.Attachment == null) weaponSlot.Attachment = swordToAttach;
    }

    // ---- fighting ----

    public override void Attack()
    {
        if (!CanAttack()) return;
        base.Attack();
        // Madness quickens the blow on either side.
        if (GetMadness() is { } madness && CurrentTrackEntry(BODY_TRACK) is { } entry) entry.TimeScale = madness.zezorovuAttackSpeedIncrease;
    }

    /// <summary>One blow per attack: a throw lets the spear go, any other attack strikes, harder under the player's madness.</summary>
    public override void Hit()
    {
        if (hasHit) return;
        if (IsThrowingSpear())
        {
            SpawnSpear();
        }
        else
        {
            float factor = 1f;
            var game = Game.instance;
            if (team != null && game != null && team == game.friendlyTeam && GetMadness() is { } madness)
                factor = madness.zezorovuDamageIncrease;
            HitWithDamage(factor * attackDamage);
        }
        hasHit = true;
    }

    /// <summary>
    /// The shield: every blow draws a number, and a blow that can be blocked is turned away when the number
    /// falls below the block chance; a spark shows over the spear bearer and the shield rings.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit)
    {
        float r = Rand.Value;
        if (health > 0f && isBlockable && r < zezorovuBlockChance)
        {
            ShowBlock();
            return;
        }
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit);
    }

    private void ShowBlock()
    {
        var tick = SpawnPooledEffect(EFFECT_BLOCK_TICK);
        var first = GetComponentInChildren<Renderer>();
        var centre = first != null ? first.Bounds.Center : Transform.Position;
        if (tick != null)
        {
            var canvas = Game.instance?.screenSpaceCanvas;
            if (canvas != null) tick.SetParent(canvas, false);
            tick.Transform.Position = new Vector3(centre.X, centre.Y, centre.Z - 0.2f);
        }
        SoundManager.PlayRandomSound(SOUND_IMPACT_SHIELD, Transform.Position, 0.4f, true, 253, SoundManager.MIXER_GROUP.DUCK3);
    }

    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot);
        madnessEffect?.SetActive(false);
    }

    /// <summary>A throw or an attack counts for the first 85 % (nearly finished) or 95 % of it.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = CurrentTrackEntry(BODY_TRACK);
        if (entry == null || !HasKind(entry, AnimationKind.AnyAttack | AnimationKind.Own)) return false;
        float share = checkIfCloseToFinishedAttacking ? 0.85f : 0.95f;
        return entry.AnimationTime < share * entry.AnimationEnd;
    }

    // ---- equipment ----

    /// <summary>
    /// The plain spear bearer in a skin shows the skin's spear, helmet and shield of its levels: the campaign's
    /// for the player, the difficulty's otherwise. The golden one keeps its own look.
    /// </summary>
    public override void SetSlotsFromCampaignData(SkeletalFigure skeleton, bool shouldUseCampaignUpgradeLevel)
    {
        if (templateType != Type.ZEZOROVU) return;
        var skin = GetCurrentSkin();
        if (skin == SkinData.none) return;
        int spear = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_ZEZOROVU_SPEAR) : GetEnemyTeamUpgradeLevel();
        int helmet = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_ZEZOROVU_HELMET) : GetEnemyTeamUpgradeLevel();
        int shield = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_ZEZOROVU_SHIELD) : GetEnemyTeamUpgradeLevel();
        SetSlot(skeleton, SLOT_WEAPON, Attachment(skin, SLOT_WEAPON, spear));
        SetSlot(skeleton, SLOT_HELMET, Attachment(skin, SLOT_HELMET, helmet));
        SetSlot(skeleton, SLOT_ARROW, Attachment(skin, SLOT_ARROW, shield));
    }

    public override void SetSlotsForSkinSelect(InterfaceFigure graphic, Varnak.Skin skin, int level)
    {
        SetSlot(graphic, SLOT_WEAPON, Attachment(skin, SLOT_WEAPON, level));
        SetSlot(graphic, SLOT_HELMET, Attachment(skin, SLOT_HELMET, level));
        SetSlot(graphic, SLOT_ARROW, Attachment(skin, SLOT_ARROW, level));
    }

    private static string Attachment(Varnak.Skin skin, string slot, int level) =>
        SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZEZOROVU, skin.name, slot, level) ?? "";

    // ---- madness ----

    private bool IsMad() => team != null && team.IsSpellActive(ShopData.Item.ZEZOROVU_MADNESS);

    private ZezorovuMadness? GetMadness() =>
        team != null && team.IsSpellActive(ShopData.Item.ZEZOROVU_MADNESS) ? team.GetSpell(ShopData.Item.ZEZOROVU_MADNESS) as ZezorovuMadness : null;
}

/// <summary>
/// The spear bearer's behaviour: the base behaviour, one spear throw when it has been granted one (the madness
/// spell grants it) at a target ahead, more than 3 and less than 8 away along the field and within half a unit
/// in depth, and its own guard: running, it keeps its shield down before archers and giants (and with no
/// target), and otherwise advances behind the shield when threatened.
/// </summary>
public sealed class ZezorovuAi : Ai, ISingleSpearThrow
{
    public const float THROW_MIN_DISTANCE = 3f;
    public const float THROW_MAX_DISTANCE = 8f;
    public const float THROW_DEPTH = 0.5f;

    /// <summary>One throw is allowed; used up only by a throw that starts.</summary>
    public bool canThrowASpear;

    public ZezorovuAi(Unit unit) : base(unit) { }

    public override void Reset()
    {
        base.Reset();
        canThrowASpear = false;
    }

    public void EnableASingleSpearThrow() => canThrowASpear = true;

    public override void Update()
    {
        var t = target;
        if (t != null && canThrowASpear && unit is Zezorovu spearBearer)
        {
            var u = unit.Transform.Position;
            var p = t.Transform.Position;
            float dx = p.X - u.X;
            float distance = MathF.Abs(dx);
            if (unit.directionFacing == Mathx.Sign(dx) && distance > THROW_MIN_DISTANCE && distance < THROW_MAX_DISTANCE
                && MathF.Abs(p.Y - u.Y) < THROW_DEPTH && spearBearer.ThrowSpear())
                canThrowASpear = false;
        }
        base.Update();
    }

    public override void UpdateBlock()
    {
        if (unit.IsRunning())
        {
            var t = target;
            if (t == null || t.type == Unit.Type.ARCHER || t.type == Unit.Type.GIANT || t.type == Unit.Type.GIANT_BOSS) return;
        }
        if (IsUnderThreat() && !RunsAway()) unit.Block();
    }
}
