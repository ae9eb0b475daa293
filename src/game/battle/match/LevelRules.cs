using Statuefall.Platform;

namespace Statuefall;

/// <summary>The level's rules during a match: spawn timer, the computer opponent, the win rule, spawn groups, tips, risers and the end-of-match camera.</summary>
public partial class Level
{
    /// <summary>The per-frame update; special levels override it.</summary>
    protected virtual void LevelUpdate() => throw new NotImplementedException();
    public virtual void EndOfGameCheeringAndStatueFall() => throw new NotImplementedException();
    public virtual void UpdateSpawnGroups() => throw new NotImplementedException();
    public virtual void UpdateWinCondition() => throw new NotImplementedException();

    public Unit RiserSpawn(bool insideFriendlyArmy, Unit? unitToSpawnAround) => throw new NotImplementedException();
    public void ShowTutorialMessage(string message, bool doesHaveBlockImage) => throw new NotImplementedException();
    public void HideTutorialMessage() => throw new NotImplementedException();
    public void DelayedHideTutorialMessage() => throw new NotImplementedException();
    public void CheckForStanceTips() => throw new NotImplementedException();
    public void ShowAttackTip() => throw new NotImplementedException();
    public void ShowDefendTip() => throw new NotImplementedException();
    public void ShowReinforcementsTip() => throw new NotImplementedException();
    public void ShowPoisonTip() => throw new NotImplementedException();
    public void HideTips() => throw new NotImplementedException();
    public void FixCameraToPosition(float targetX) => throw new NotImplementedException();
    public void DisableAllInteractions() => throw new NotImplementedException();
    public void EnableAllInteractions() => throw new NotImplementedException();

    protected override void OnFrame() => LevelUpdate();
    protected override void OnLateFrame() => UpdateBackgroundParallax();
}
