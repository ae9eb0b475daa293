using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>The animations a unit chooses each frame, and the queries about the animation it is in.</summary>
public partial class Unit
{
    public TrackEntry? PlayAnimation(string animation, bool loop, float timeScale, int track, bool playAfter, bool forcePlay) => throw new NotImplementedException();
    public TrackEntry? PlayAnimation(Animation animation, bool loop, float timeScale, int track, bool playAfter, bool forcePlay) => throw new NotImplementedException();

    public bool IsStunned() => throw new NotImplementedException();
    public bool IsBlocking() => throw new NotImplementedException();
    public virtual bool CanRun() => throw new NotImplementedException();
    public bool IsFalling() => throw new NotImplementedException();
    public bool IsInStandAnimation() => throw new NotImplementedException();
    public bool IsInIdle() => throw new NotImplementedException();
    public bool IsRunning() => throw new NotImplementedException();
    public bool IsInUnitSelectAnimation() => throw new NotImplementedException();
    public bool IsInBlockAnimation() => throw new NotImplementedException();
    public bool IsInBlockTransition() => throw new NotImplementedException();
    public virtual bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections() => throw new NotImplementedException();
    public virtual bool MustRunAtFullTimeScale() => throw new NotImplementedException();

    public virtual void SetToSetupPose() => throw new NotImplementedException();
    public bool EndOfGameAnimationUpdate() => throw new NotImplementedException();
    public void CreateRunWithArmsAnimation() => throw new NotImplementedException();

    /// <summary>The unit's per-frame update; unit types override it and call this one.</summary>
    protected override void OnFrame() => throw new NotImplementedException();

    /// <summary>Runs after all per-frame updates; nothing in the base.</summary>
    protected override void OnLateFrame() { }
}
