using System.Collections;
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// A cloud of the scenery drifting left at its own speed, drawn at start between <see cref="minSpeed"/> and
/// <see cref="maxSpeed"/> world units a second; once it has passed left of <see cref="left"/> it jumps to
/// <see cref="right"/> and drifts in again.
/// </summary>
public sealed class Cloud : Component
{
    public float minSpeed = 0.02f;
    public float maxSpeed = 0.1f;
    [RuntimeOnly] public float speed;
    /// <summary>The wrap-around bounds: only their x counts.</summary>
    public SceneObject? left;
    public SceneObject? right;

    protected override void OnStart() => speed = EffectsRandom.Range(minSpeed, maxSpeed);

    protected override void OnFrame()
    {
        var p = Transform.Position;
        p.X -= speed * Time.Delta;
        if (left != null && right != null && p.X < left.Transform.Position.X) p.X = right.Transform.Position.X;
        Transform.Position = p;
    }
}

/// <summary>
/// The sky of a sunset level darkening: over <see cref="animationLengthInSeconds"/> its picture slides and stretches
/// from the initial to the goal values, then holds them. The values read as those of a texture on the sky: an offset of
/// y shows the picture y of its own heights further up (so it moves down), a scale of y fits y heights of it into the
/// sky (so it is drawn 1/y as tall). The picture is that of the sky renderer's object, <see cref="textureHeight"/>
/// world units tall at scale 1, taken with its place and size when the animation starts.
/// </summary>
public sealed class SunSetAnimator : Component
{
    public float animationLengthInSeconds;
    public float initialOffsetY;
    public float goalOffsetY;
    public float initialYScale = 1f;
    public float goalYScale = 1f;
    /// <summary>World height of the sky's picture at scale 1.</summary>
    public float textureHeight = 1f;
    /// <summary>The sky's renderer: its own renderer, taken at start, when not set.</summary>
    public Renderer? material;
    [RuntimeOnly] public float timePassed;

    private Vector3 baseLocalPosition;
    private Vector3 baseLocalScale;

    protected override void OnStart()
    {
        material ??= GetComponent<Renderer>();
        if (material == null)
        {
            Log.Error($"SunSetAnimator on '{SceneObject.Name}' has no sky renderer to move.");
            return;
        }
        baseLocalPosition = material.Transform.LocalPosition;
        baseLocalScale = material.Transform.LocalScale;
        Apply();
    }

    protected override void OnFrame()
    {
        if (material == null) return;
        timePassed += Time.Delta;
        Apply();
    }

    /// <summary>How far the animation has come, 0 to 1.</summary>
    public float Progress => animationLengthInSeconds > 0f ? Mathx.Clamp01(timePassed / animationLengthInSeconds) : 1f;

    public float OffsetY => initialOffsetY + (goalOffsetY - initialOffsetY) * Progress;

    public float YScale => initialYScale + (goalYScale - initialYScale) * Progress;

    private void Apply()
    {
        float scale = YScale;
        if (scale <= 0f) return; // no picture fits into none of its heights
        var sky = material!.Transform;
        sky.LocalPosition = new Vector3(baseLocalPosition.X, baseLocalPosition.Y - OffsetY * textureHeight / scale, baseLocalPosition.Z);
        sky.LocalScale = new Vector3(baseLocalScale.X, baseLocalScale.Y / scale, baseLocalScale.Z);
    }
}

/// <summary>Switches its object off a set time of game time after the timer starts; a deactivation first stops the wait.</summary>
public abstract class DeactivationTimer : Component
{
    public float secondsToWait = 1f;

    private Routine? waiting;

    /// <summary>Starts a fresh wait (a wait already running is dropped).</summary>
    protected void StartWaiting()
    {
        StopRoutine(waiting);
        waiting = StartRoutine(DeactivateLater(secondsToWait));
    }

    private IEnumerator DeactivateLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SceneObject.SetActive(false);
    }
}

/// <summary>Deactivates its object (returning a pooled effect to its pool) a set time after each time it is activated.</summary>
public sealed class SetInActiveAfterTime : DeactivationTimer
{
    protected override void OnEnable() => StartWaiting();
}

/// <summary>Deactivates its object (returning a pooled effect to its pool) a set time after <see cref="StartTimer"/>; projectiles start it when they stop.</summary>
public sealed class SetInActiveAfterTimeOnDemand : DeactivationTimer
{
    /// <summary>Waits <see cref="DeactivationTimer.secondsToWait"/> of game time, then deactivates the object.</summary>
    public void StartTimer() => StartWaiting();
}

/// <summary>Starts its object's animation one frame after the object is shown: the animator is off for the first frame.</summary>
public sealed class AnimateAfterLoad : Component
{
    private Animator? animator;
    private int shownInFrame = -1;

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.Enabled = false;
        shownInFrame = Time.FrameCount;
    }

    protected override void OnFrame()
    {
        if (shownInFrame < 0 || Time.FrameCount <= shownInFrame) return;
        shownInFrame = -1;
        if (animator != null) animator.Enabled = true;
    }
}

/// <summary>One named list of calls that an animation event can run.</summary>
[Serializable]
public sealed class AnimationAction
{
    public string name = "";
    /// <summary>The calls bound in the template.</summary>
    public InterfaceEvent actionEvent = new();

    /// <summary>Runs every call bound to the action.</summary>
    public void InvokeAnimationAction() => actionEvent.Invoke();

    internal void InvokeAnimationAction(Component owner) => actionEvent.Invoke(owner);
}

/// <summary>Named lists of calls for animation events: an event "InvokeAnimationAction" with a name runs the lists of that name.</summary>
public sealed class AnimationActions : Component
{
    public List<AnimationAction> events = new();

    /// <summary>Runs the calls of every entry called <paramref name="name"/>.</summary>
    public void InvokeAnimationAction(string name)
    {
        for (int i = 0; i < events.Count; i++)
            if (events[i].name == name) events[i].InvokeAnimationAction(this);
    }
}

/// <summary>
/// Replays an animation now and then: while shown, after r × <see cref="randomPeriodToWaitFor"/> +
/// <see cref="constantPeriodToWaitFor"/> seconds (r between 0 and 1, drawn afresh each time) it plays again.
/// </summary>
public abstract class TimedReplay : Component
{
    public float randomPeriodToWaitFor;
    public float constantPeriodToWaitFor;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(SetAnimation));
        WhenShown();
        ScheduleNext();
    }

    /// <summary>Plays the animation from its start and waits for the next time.</summary>
    public void SetAnimation()
    {
        // Calls still fire on a hidden object; the next showing starts the round again.
        if (!IsActiveAndEnabled) return;
        Replay();
        ScheduleNext();
    }

    private void ScheduleNext() => Invoke(nameof(SetAnimation), EffectsRandom.Value * randomPeriodToWaitFor + constantPeriodToWaitFor);

    protected virtual void WhenShown() { }

    protected abstract void Replay();
}

/// <summary>Replays the animator state <see cref="animation"/> (layer 0) from its start at random intervals.</summary>
public sealed class AnimationTimeOffset : TimedReplay
{
    public string animation = "";

    protected override void Replay() => GetComponent<Animator>()?.Play(animation, 0, 0f);
}

/// <summary>The same with a simple clip player: stopped when shown, its first clip replayed at random intervals.</summary>
public sealed class AnimationTimeOffsetForAnimations : TimedReplay
{
    protected override void WhenShown() => GetComponent<ClipPlayer>()?.Stop();

    protected override void Replay() => GetComponent<ClipPlayer>()?.Play();
}

/// <summary>Freezes its animator on one random frame of the state it starts in.</summary>
public sealed class GotoRandomAndStop : Component
{
    protected override void OnStart()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.Play(animator.GetCurrentStateName(0), 0, EffectsRandom.Value);
        animator.Speed = 0f;
    }
}

/// <summary>Starts its figure's animation (track 0) <see cref="offset"/> seconds in, so that figures side by side do not move in step.</summary>
public sealed class SkeletonAnimationOffset : Component
{
    public float offset;

    protected override void OnStart()
    {
        var state = GetComponent<SkeletalFigure>()?.State ?? GetComponent<InterfaceFigure>()?.State;
        var entry = state?.GetCurrent(0);
        if (entry != null) entry.TrackTime = offset;
    }
}

/// <summary>
/// Idles a figure through weighted animations: each time an animation of its figure completes, one of
/// <see cref="animations"/> is picked with a chance in proportion to its weight and loops on track 0 at a slightly
/// varied speed. Works on the world figure and the interface figure of its object, each if present.
/// </summary>
public sealed class SkeletonAnimationRandomator : Component
{
    [Serializable]
    public sealed class WeightedAnimation
    {
        public string animation = "";
        public float weight;
    }

    public const float SCREEN_MIN_SPEED = 0.9f;
    public const float WORLD_MIN_SPEED = 0.8f;
    public const float MAX_SPEED = 1.05f;

    public List<WeightedAnimation> animations = new();

    private float total;
    private SkeletalFigure? world;
    private InterfaceFigure? screen;

    protected override void OnStart()
    {
        total = 0f;
        for (int i = 0; i < animations.Count; i++) total += animations[i].weight;
        screen = GetComponent<InterfaceFigure>();
        world = GetComponent<SkeletalFigure>();
        if (screen != null) screen.CompleteHandler += ScreenAnimationCompleted;
        if (world != null) world.CompleteHandler += WorldAnimationCompleted;
    }

    protected override void OnDestroy()
    {
        if (screen != null) screen.CompleteHandler -= ScreenAnimationCompleted;
        if (world != null) world.CompleteHandler -= WorldAnimationCompleted;
    }

    private void ScreenAnimationCompleted(TrackEntry entry) => PickNext(screen?.State, SCREEN_MIN_SPEED);

    private void WorldAnimationCompleted(TrackEntry entry) => PickNext(world?.State, WORLD_MIN_SPEED);

    /// <summary>The animation a draw of <paramref name="v"/> (0 to 1) picks: the first whose running sum of weights passes v × total; none at v = 1.</summary>
    public WeightedAnimation? Pick(float v)
    {
        float sum = 0f;
        for (int i = 0; i < animations.Count; i++)
        {
            sum += animations[i].weight;
            if (sum > v * total) return animations[i];
        }
        return null;
    }

    private void PickNext(AnimationState? state, float minSpeed)
    {
        if (state == null) return;
        var next = Pick(EffectsRandom.Value);
        if (next == null) return;
        if (state.Data.FindAnimation(next.animation) == null)
        {
            Log.Error($"SkeletonAnimationRandomator on '{SceneObject.Name}': the figure '{state.Data.Name}' has no animation '{next.animation}'.");
            return;
        }
        state.SetAnimation(0, next.animation, true);
        state.TimeScale = EffectsRandom.Range(minSpeed, MAX_SPEED);
    }
}

/// <summary>Keeps its figure moving while the game is paused (pause screens): the figure runs on real time.</summary>
public sealed class SkeletonAnimatorWhenGamePaused : Component
{
    protected override void OnStart()
    {
        // Real time instead of game time, not on top of it: the figure's own advance already runs every frame.
        var figure = GetComponent<SkeletalFigure>();
        if (figure != null) figure.UnscaledTime = true;
    }
}

/// <summary>Fixed attachments on its figure's slots, put on at start ("" empties a slot).</summary>
public sealed class SkeletonSlots : Component
{
    [Serializable]
    public sealed class SlotSettings
    {
        public string slot = "";
        public string attachment = "";
    }

    public List<SlotSettings> skeletonSlots = new();

    protected override void OnStart()
    {
        var world = GetComponent<SkeletalFigure>();
        var screen = GetComponent<InterfaceFigure>();
        for (int i = 0; i < skeletonSlots.Count; i++)
        {
            var setting = skeletonSlots[i];
            string? attachment = setting.attachment.Length > 0 ? setting.attachment : null;
            if (screen != null) screen.SetAttachment(setting.slot, attachment);
            if (world?.Figure is not { } figure) continue;
            try { figure.SetAttachment(setting.slot, attachment); }
            catch (ArgumentException e) { Log.Error($"SkeletonSlots on '{SceneObject.Name}': {e.Message}"); }
        }
    }
}

/// <summary>
/// Marks the rain of a foreground: the particle system under the object that carries it is the rain, which the
/// night's background finds and stops when the field gets crowded. The marker itself does nothing.
/// </summary>
public sealed class Rain : Component
{
}
