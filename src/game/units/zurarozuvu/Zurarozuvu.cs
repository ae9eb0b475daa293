using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The sword fighter: the base melee attack plus a jump attack (a leap driven by a force each physics step,
/// with its own damage and a 10 s cooldown for units the player does not steer), the player's sword and
/// speed upgrades, and the rage spell's effects while it is active on its team. The same component serves
/// the general and the endless-mode variant with their own template values; it never looks at the type.
/// </summary>
public class Zurarozuvu : Unit
{
    public float jumpAttackDamage;
    [ContentName(ContentNameKind.Animation)] public List<string> jumpAttackAnimations = new();
    [RuntimeOnly] public bool hasJumpAttackHit;
    public float zurarozuvuDamagePercentagePerLevel = 0.3f;
    public float zurarozuvuSpeedPercentagePerLevel = 0.04f;
    public float zurarozuvuHealthPercentagePerLevel = 0.2f;
    [RuntimeOnly] public float originalRunningDrag;
    [RuntimeOnly] public float originalAttackDamage;
    [RuntimeOnly] public float originalJumpAttackDamage;
    [RuntimeOnly] public float originalMaxHealth;
    /// <summary>Sword attachments by upgrade level; carried for the interface, the unit itself reads the skin's lists.</summary>
    [ContentName(ContentNameKind.Attachment)] public List<string> swordUpgrades = new();
    /// <summary>Helmet attachments by upgrade level; carried for the interface, the unit itself reads the skin's lists.</summary>
    [ContentName(ContentNameKind.Attachment)] public List<string> helmetUpgrades = new();
    [RuntimeOnly] public float lastJumpAttack;
    public static float JUMP_ATTACK_COOLDOWN = 10f;
    public SceneObject? rageParticleEffect;
    public float rageRunningDragDecrease;

    /// <summary>The share of a jump animation during which the unit leaps, counts as attacking and may not turn.</summary>
    public const float JUMP_ATTACK_SHARE = 0.8f;

    /// <summary>The share of an attack animation during which the unit counts as attacking (for either question).</summary>
    public const float ATTACK_SHARE = 0.8f;

    // ---- the jump attack ----

    /// <summary>Leaps at the enemy if allowed; the blow lands on the jump animation's hit event.</summary>
    public void JumpAttack()
    {
        if (!CanAttack()) return;
        bool controlled = IsControlledByPlayer();
        if (!controlled && !(Time.GameTime - lastJumpAttack > JUMP_ATTACK_COOLDOWN)) return;
        if (controlled) AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);

        hasJumpAttackHit = false;
        string animation = RandomEntry(jumpAttackAnimations);
        if (animation.Length > 0) PlayAnimation(animation, false, 1f, 0, false, false);
        lastJumpAttack = Time.GameTime;
        hasHit = false;
    }

    protected override List<string>? OwnAnimations => jumpAttackAnimations;

    [RuntimeOnly] private ZurarozuvuAi? swordAi;

    public bool IsInJumpAttack()
    {
        var entry = CurrentTrackEntry(0);
        return entry != null && HasKind(entry, AnimationKind.Own)
            && entry.AnimationTime < JUMP_ATTACK_SHARE * entry.AnimationEnd;
    }

    // ---- life ----

    public override void Init(Team? team)
    {
        // Upgrades start from the template's values every time, so they never compound over reuses.
        if (!hasInited)
        {
            originalRunningDrag = runningDrag;
            originalAttackDamage = attackDamage;
            originalJumpAttackDamage = jumpAttackDamage;
            originalMaxHealth = maxHealth;
        }
        else
        {
            runningDrag = originalRunningDrag;
            attackDamage = originalAttackDamage;
            jumpAttackDamage = originalJumpAttackDamage;
            maxHealth = originalMaxHealth;
        }

        base.Init(team);

        if (team != null && Game.instance != null && team == Game.instance.friendlyTeam)
        {
            // Health and running drag both follow the speed upgrade.
            int speed = Game.UpgradeLevel(CampaignData.U_ZURAROZUVU_SPEED);
            int sword = Game.UpgradeLevel(CampaignData.U_ZURAROZUVU_SWORD);
            maxHealth = originalMaxHealth + originalMaxHealth * zurarozuvuHealthPercentagePerLevel * speed;
            health = maxHealth;
            runningDrag = originalRunningDrag - originalRunningDrag * zurarozuvuSpeedPercentagePerLevel * speed;
            attackDamage = MathF.Floor(originalAttackDamage + originalAttackDamage * zurarozuvuDamagePercentagePerLevel * sword);
            jumpAttackDamage = MathF.Floor(originalJumpAttackDamage + originalJumpAttackDamage * zurarozuvuDamagePercentagePerLevel * sword);
        }

        ai = Renew(ref swordAi, static u => new ZurarozuvuAi(u));
    }

    protected override void OnStep()
    {
        bool rage = IsRaging();
        if (rageParticleEffect != null)
        {
            if (rageParticleEffect.ActiveSelf != rage) rageParticleEffect.SetActive(rage);
            Game.SetRenderLayer(rageParticleEffect, SceneObject, 0f);
        }

        if (IsInJumpAttack() && rigidbody2d != null)
        {
            // Until the blow lands the leap keeps its running drag; the forward drive lasts the whole leap.
            if (!hasJumpAttackHit) rigidbody2d.LinearDrag = runningDrag;
            rigidbody2d.AddForce(new Vector2(Mathx.Sign(directionFacing) * runPower, 0f));
        }

        base.OnStep();
    }

    protected override void OnFrame() => base.OnFrame();

    public override void UpdateDrag()
    {
        if (rigidbody2d != null) rigidbody2d.LinearDrag = TypeDrag(runningDrag - (IsRaging() ? rageRunningDragDecrease : 0f));
    }

    public override void Run(float x, float y, bool shouldFaceDirection)
    {
        if (!IsBeingReaped) BaseRun(x, y, shouldFaceDirection);
    }

    // ---- fighting ----

    public override void Attack()
    {
        if (!CanAttack()) return;
        base.Attack();
        // Rage quickens the swing on either side.
        if (GetRage() is { } rage && CurrentTrackEntry(0) is { } entry) entry.TimeScale = rage.zurarozuvuAttackSpeedIncrease;
    }

    public override void Hit()
    {
        if (hasHit) return;
        hasJumpAttackHit = true;

        // Rage adds damage only on the player's side.
        float factor = 1f;
        if (team != null && Game.instance != null && team == Game.instance.friendlyTeam && GetRage() is { } rage)
            factor = rage.zurarozuvuDamageIncrease;
        float damage = IsInJumpAttack() ? jumpAttackDamage : attackDamage;
        HitWithDamage(factor * damage);
        hasHit = true;
    }

    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot);
        rageParticleEffect?.SetActive(false);
    }

    // The two questions below are asked many times a frame: each reads the body track's entry and its kind once.

    /// <summary>During a jump attack's leap, and in the middle of a swing (strictly between 40 % and 80 % of it).</summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        var entry = CurrentTrackEntry(0);
        if (entry == null) return false;
        var kind = KindOf(entry);
        if ((kind & (AnimationKind.Own | AnimationKind.AnyAttack)) == 0) return false;
        float t = entry.AnimationTime, end = entry.AnimationEnd;
        if ((kind & AnimationKind.Own) != 0 && t < JUMP_ATTACK_SHARE * end) return true;
        return (kind & AnimationKind.AnyAttack) != 0 && t > 0.4f * end && t < 0.8f * end;
    }

    /// <summary>Both questions get the same answer: the first 80 % of an attack, or a jump attack's leap.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = CurrentTrackEntry(0);
        if (entry == null) return false;
        var kind = KindOf(entry);
        if ((kind & (AnimationKind.Own | AnimationKind.AnyAttack)) == 0) return false;
        float t = entry.AnimationTime, end = entry.AnimationEnd;
        if ((kind & AnimationKind.AnyAttack) != 0 && t < ATTACK_SHARE * end) return true;
        return (kind & AnimationKind.Own) != 0 && t < JUMP_ATTACK_SHARE * end;
    }

    // ---- equipment ----

    public override void SetSlotsFromCampaignData(SkeletalFigure skeleton, bool shouldUseCampaignUpgradeLevel)
    {
        var skin = GetCurrentSkin();
        if (skin == SkinData.none) return;
        int helmetLevel = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_ZURAROZUVU_SPEED) : GetEnemyTeamUpgradeLevel();
        int swordLevel = shouldUseCampaignUpgradeLevel ? Game.UpgradeLevel(CampaignData.U_ZURAROZUVU_SWORD) : GetEnemyTeamUpgradeLevel();
        SetSlot(skeleton, SLOT_HELMET, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, skin.name, SLOT_HELMET, helmetLevel) ?? "");
        SetSlot(skeleton, SLOT_WEAPON, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, skin.name, SLOT_WEAPON, swordLevel) ?? "");
    }

    public override void SetSlotsForSkinSelect(InterfaceFigure graphic, Varnak.Skin skin, int level)
    {
        SetSlot(graphic, SLOT_HELMET, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, skin.name, SLOT_HELMET, level) ?? "");
        SetSlot(graphic, SLOT_WEAPON, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, skin.name, SLOT_WEAPON, level) ?? "");
    }

    // ---- rage ----

    private bool IsRaging() => team != null && team.IsSpellActive(ShopData.Item.ZURAROZUVU_RAGE);

    private ZurarozuvuRage? GetRage() =>
        team != null && team.IsSpellActive(ShopData.Item.ZURAROZUVU_RAGE) ? team.GetSpell(ShopData.Item.ZURAROZUVU_RAGE) as ZurarozuvuRage : null;
}

/// <summary>
/// The sword fighter's behaviour: on top of the base behaviour it leaps when the place the unit will reach in
/// one second at its present speed meets the target's attack spot, led by 0.8 s of the target's movement.
/// </summary>
public sealed class ZurarozuvuAi : Ai
{
    public Rigidbody2D? rigidbody2d;

    public ZurarozuvuAi(Unit unit) : base(unit) => rigidbody2d = unit.GetComponent<Rigidbody2D>();

    public override void Reset()
    {
        base.Reset();
        rigidbody2d = unit.GetComponent<Rigidbody2D>();
    }

    public override void Update()
    {
        var t = target;
        if (colInFormation <= 1 && t != null && rigidbody2d != null && MathF.Abs(rigidbody2d.Velocity.X) > 2f)
        {
            float spot = GetTargetAttackSpot(t, unit).X;
            if (t.rigidbody2d != null) spot += 0.8f * t.rigidbody2d.Velocity.X;
            var p = unit.Transform.Position;
            if (MathF.Abs(spot - (p.X + rigidbody2d.Velocity.X)) < 0.05f && MathF.Abs(p.Y - t.Transform.Position.Y) < 0.3f
                && unit is Zurarozuvu sword)
                sword.JumpAttack();
        }
        base.Update();
    }
}
