using Statuefall.Platform;

namespace Statuefall;

/// <summary>Freeze, slow, burn, poison, stun, regeneration of the controlled unit and garrison healing.</summary>
public partial class Unit
{
    public virtual void Freeze() => throw new NotImplementedException();
    public virtual void Slow() => throw new NotImplementedException();
    public virtual void UpdateSlow() => throw new NotImplementedException();
    public virtual float GetSlowTimeScale() => SLOW_TIMESCALE;
    public virtual void Burn() => throw new NotImplementedException();
    public virtual void Poison(int amount) => throw new NotImplementedException();
    public virtual void Stun(float t, bool shouldFall) => throw new NotImplementedException();
    public void UpdateFreeze() => throw new NotImplementedException();
    public void UpdateBurn() => throw new NotImplementedException();
    public void Heal(int amount, bool canCure, bool isLifeSteal) => throw new NotImplementedException();
    public bool IsFrozen() => hasBeenFrozen;
    public bool IsSlowed() => hasBeenSlowed;
    public bool IsBurnt() => throw new NotImplementedException();
    public bool IsPoisoned() => poisonPerPeriod > 0;
    public bool IsBeingDamaged() => throw new NotImplementedException();

    /// <summary>Regeneration of the controlled unit, garrison healing and poison damage: the end of the per-step update.</summary>
    protected void UpdateHealthEffects() => throw new NotImplementedException();
}
