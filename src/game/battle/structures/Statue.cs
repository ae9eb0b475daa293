using Statuefall.Platform;

namespace Statuefall;

/// <summary>A side's statue: a unit that earns income, takes damage and falls; immune to status effects.</summary>
public class Statue : Unit
{
    public Renderer? renderer;
    public float passiveIncomePerSecond = 1f;
    public float passiveIncomeUpgradePerLevel = 1f;
    public int passiveIncomeAwardPeriod = 5;
    [RuntimeOnly] public float lastPassiveIncomeTime;
    public float statueHealthUpgradePercentagePerLevel = 1f;
    public bool isPassiveIncomeEnabled = true;
    public Animator? towerPowerAnimator;
    [RuntimeOnly] public float statueShieldTimeActivated;
    public float SHIELD_TIME = 8f;

    protected override void OnCreate() => throw new NotImplementedException();
    public override void Init(Team? team) => throw new NotImplementedException();
    public override void CreateHealthBar() => throw new NotImplementedException();
    public override void SetHealthBarPosition(bool isFirst) { }
    protected override void OnStep() => throw new NotImplementedException();
    public override void Poison(int amount) { }
    protected override void OnFrame() => throw new NotImplementedException();
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit) => throw new NotImplementedException();
    public override void Freeze() { }
    public override void Slow() { }
    public override void Burn() { }
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot) => throw new NotImplementedException();

    public void AcivateShield() => throw new NotImplementedException();
    public void SetHealth(int newHealth)
    {
        health = newHealth;
        maxHealth = newHealth;
    }
}

/// <summary>The statue's behaviour: it does nothing.</summary>
public sealed class StatueAi : Ai
{
    public StatueAi(Unit unit) : base(unit) { }
    public override void Update() { }
}

/// <summary>On the "StatueDeath" effect: the losing statue is moved under <see cref="statueParent"/> and the effect's animation carries out the fall.</summary>
public sealed class StatueDeath : Component
{
    public SceneObject? statueParent;
}
