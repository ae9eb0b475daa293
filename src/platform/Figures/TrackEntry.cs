namespace Statuefall.Platform.Figures;

/// <summary>One animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal double trackTime;
    internal double eventMarker = -1d;
    internal float startAt = float.NaN;
    internal bool updated;
    private float timeScale = 1f;
    private float animationEnd;
    private float mixDuration;

    /// <summary>Set while the entry waits in its state's pool of spare entries.</summary>
    internal bool retired;

    internal TrackEntry(int trackIndex, Animation animation, bool loop, float mixDuration) =>
        Reset(trackIndex, animation, loop, mixDuration);

    /// <summary>Makes a spare entry new again.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Animation))]
    internal void Reset(int trackIndex, Animation animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        IsEmptyAnimation = ReferenceEquals(animation, animation.Data.EmptyAnimation);
        Loop = loop;
        trackTime = 0d;
        eventMarker = -1d;
        startAt = float.NaN;
        updated = false;
        timeScale = 1f;
        animationEnd = animation.Duration;
        this.mixDuration = mixDuration;
        MixTime = 0f;
        MixingFrom = null;
        Next = null;
        Delay = 0f;
        retired = false;
    }

    public int TrackIndex { get; private set; }

    public Animation Animation { get; private set; }

    public bool Loop { get; set; }

    /// <summary>True for the entry that <see cref="AnimationState.SetEmptyAnimation"/> made.</summary>
    public bool IsEmptyAnimation { get; private set; }

    /// <summary>Speed of this entry (0 freezes it: its time stands still and it raises no events). Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
    }

    /// <summary>
    /// Seconds since the entry started (times its time scale). Setting it moves the event marker too:
    /// events at or before the new time are taken as passed and do not fire.
    /// </summary>
    public float TrackTime
    {
        get => (float)trackTime;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Track time must be finite.");
            }
            trackTime = value;
            eventMarker = value;
        }
    }

    /// <summary>Where the animation stands: looping, track time modulo the end; otherwise track time held at the end.</summary>
    public float AnimationTime => global::Statuefall.Platform.Figures.Animation.LocalTime((float)trackTime, Loop, animationEnd);

    /// <summary>The time the entry ends (or wraps, when looping); the animation's duration unless set.</summary>
    public float AnimationEnd
    {
        get => animationEnd;
        set => animationEnd = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Animation end must be 0 or more.");
    }

    /// <summary>
    /// Seconds over which this entry fades in over the one it replaced (set it right after starting the entry).
    /// The fade runs in the state's time, whatever this entry's own time scale.
    /// </summary>
    public float MixDuration
    {
        get => mixDuration;
        set => mixDuration = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mix duration must be 0 or more.");
    }

    /// <summary>Seconds of the crossfade done so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry this one is fading in over, while the fade lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one, or none.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Seconds to wait after this entry's predecessor ends before it starts (queued entries).</summary>
    public float Delay { get; internal set; }

    /// <summary>True once the track time has reached the animation end (for a looping entry: its first loop is done).</summary>
    public bool IsComplete => trackTime >= animationEnd;

    /// <summary>Blend factor of this entry over the one it replaced (1 when not fading).</summary>
    internal float MixAlpha => MixingFrom is null || mixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / mixDuration);

    public override string ToString() => $"{TrackIndex}: {Animation.Name}";
}
