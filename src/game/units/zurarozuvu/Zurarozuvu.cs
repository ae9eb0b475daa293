using Statuefall.Platform;

namespace Statuefall;

/// <summary>The sword fighter: its own attacks, upgrades and the jump attack.</summary>
public class Zurarozuvu : Unit
{
    public float jumpAttackDamage;
    public List<string> jumpAttackAnimations = new();
    [RuntimeOnly] public bool hasJumpAttackHit;
    public float zurarozuvuDamagePercentagePerLevel = 0.3f;
    public float zurarozuvuSpeedPercentagePerLevel = 0.04f;
    public float zurarozuvuHealthPercentagePerLevel = 0.2f;
    [RuntimeOnly] public float originalRunningDrag;
    [RuntimeOnly] public float originalAttackDamage;
    [RuntimeOnly] public float originalJumpAttackDamage;
    [RuntimeOnly] public float originalMaxHealth;
    public List<string> swordUpgrades = new();
    public List<string> helmetUpgrades = new();
    [RuntimeOnly] public float lastJumpAttack;
    public static float JUMP_ATTACK_COOLDOWN = 10f;
    public SceneObject? rageParticleEffect;
    public float rageRunningDragDecrease;

    public void JumpAttack() => throw new NotImplementedException();
    public bool IsInJumpAttack() => throw new NotImplementedException();

    public override void Init(Team? team) => throw new NotImplementedException();
    protected override void OnStep() => throw new NotImplementedException();
    protected override void OnFrame() => base.OnFrame();
    public override void UpdateDrag() => throw new NotImplementedException();
    public override void Run(float x, float y, bool shouldFaceDirection) => throw new NotImplementedException();
    public override void Attack() => throw new NotImplementedException();
    public override void Hit() => throw new NotImplementedException();
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot) => throw new NotImplementedException();
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections() => throw new NotImplementedException();
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking) => throw new NotImplementedException();
    public override void SetSlotsFromCampaignData(SkeletalFigure skeleton, bool shouldUseCampaignUpgradeLevel) => throw new NotImplementedException();
    public override void SetSlotsForSkinSelect(InterfaceFigure graphic, Varnak.Skin skin, int level) => throw new NotImplementedException();
}

/// <summary>The sword fighter's behaviour.</summary>
public sealed class ZurarozuvuAi : Ai
{
    public Rigidbody2D? rigidbody2d;

    public ZurarozuvuAi(Unit unit) : base(unit) => rigidbody2d = unit.GetComponent<Rigidbody2D>();

    public override void Update() => throw new NotImplementedException();
}
