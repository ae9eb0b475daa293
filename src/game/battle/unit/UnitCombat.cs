using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>Attack and block, the blow's target, splash, damage with every factor, life steal and death.</summary>
public partial class Unit
{
    public virtual bool CanAttack() => throw new NotImplementedException();
    public virtual void Attack() => throw new NotImplementedException();
    public virtual void ReleaseAttack() { }
    public virtual bool CanBlockAttack() => throw new NotImplementedException();
    public virtual bool IsAttacking(bool checkIfCloseToFinishing) => throw new NotImplementedException();
    public virtual bool IsAttackingWhileBlocking() => throw new NotImplementedException();
    public void Block() => throw new NotImplementedException();
    public void BlockAttack() => lastBlockTime = Time.GameTime;

    public virtual void Hit() => throw new NotImplementedException();
    public virtual Unit? HitWithDamage(float damage) => throw new NotImplementedException();
    public virtual void SplashDamage(Vector3 position, float amount, Unit? targetHit) => throw new NotImplementedException();
    public virtual bool CanBePushed() => true;
    public virtual bool CanReceiveReflectDamage() => true;
    public virtual void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit) => throw new NotImplementedException();
    public virtual void Kill(bool isHeadShot, int dir, bool isSpearHeadShot) => throw new NotImplementedException();

    public Unit? FindTargetHit() => throw new NotImplementedException();
    public static HealthTick.DisplayType DisplayTypeFromDamageType(DAMAGE_TYPE damageType) => throw new NotImplementedException();
    public void AddLifeSteal(int amount) => lifeStealed += amount;
    public void ApplyLifeSteal() => throw new NotImplementedException();
    public static void UpdateAchievementsForUnitControlledKills(Unit? inflictor, Unit target) => throw new NotImplementedException();
}
