using Statuefall.Platform;

namespace Statuefall;

/// <summary>The HUD's build taps, stance toggles and control panels.</summary>
public sealed partial class Hud
{
    public void BuildMiner() => throw new NotImplementedException();
    public void BuildZurarozuvu() => throw new NotImplementedException();
    public void BuildArcher() => throw new NotImplementedException();
    public void BuildZezorovu() => throw new NotImplementedException();
    public void BuildRevivuri() => throw new NotImplementedException();
    public void BuildGiant() => throw new NotImplementedException();
    public void Garrison(bool isGarrison) => throw new NotImplementedException();
    public void Defend(bool isDefend) => throw new NotImplementedException();
    public void Attack(bool isAttack) => throw new NotImplementedException();
    public void UnitBuildSound() => throw new NotImplementedException();
    public void ActivateUnitControls(Unit.Type type) => throw new NotImplementedException();
    public void HideUnitControls() => throw new NotImplementedException();
}
