namespace Statuefall.Platform.Figures;

/// <summary>
/// A named animation of one <see cref="FigureData"/>: timelines and event keys over <see cref="Duration"/> seconds.
/// Immutable.
/// </summary>
public sealed class Animation
{
    internal readonly Timeline[] timelines;
    internal readonly FigureEvent[] events;
    // The same timelines split by what they move: bones (posed only when someone reads the bones) and slots.
    private readonly Timeline[] boneTimelines;
    private readonly Timeline[] slotTimelines;

    internal Animation(FigureData data, string name, float duration, Timeline[] timelines, FigureEvent[] events)
    {
        Data = data;
        Name = name;
        Duration = duration;
        this.timelines = timelines;
        this.events = events;
        boneTimelines = Array.FindAll(timelines, static t => t is BoneTimeline);
        slotTimelines = Array.FindAll(timelines, static t => t is not BoneTimeline);
    }

    /// <summary>The figure data whose bones and slots the timelines refer to.</summary>
    public FigureData Data { get; }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Timelines in file order: bone timelines first, then slot timelines.</summary>
    public IReadOnlyList<Timeline> Timelines => timelines;

    /// <summary>Event keys sorted by time.</summary>
    public IReadOnlyList<FigureEvent> Events => events;

    /// <summary>
    /// A new animation of the same data and duration made of this animation's bone timelines
    /// (rotate, translate, scale, shear) of the bones that <paramref name="includeBone"/> accepts;
    /// slot timelines and events are left out. The timelines are shared, not copied.
    /// The new animation is not added to <see cref="Data"/>.
    /// </summary>
    public Animation CreateFromBoneTimelines(string name, Predicate<BoneData> includeBone)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(includeBone);
        var picked = new List<Timeline>();
        foreach (Timeline t in timelines)
        {
            if (t is BoneTimeline bt && includeBone(bt.Bone))
            {
                picked.Add(t);
            }
        }
        return new Animation(Data, name, Duration, picked.ToArray(), []);
    }

    /// <summary>
    /// Poses <paramref name="figure"/> at <paramref name="time"/> seconds by hand, blending from its current
    /// pose by <paramref name="alpha"/> (1 = exactly the keyed pose). Attachment keys are applied; no events are
    /// raised. With <paramref name="loop"/> the time wraps at the duration, otherwise it is held at the end.
    /// Call <see cref="Figure.UpdateWorldTransform"/> afterwards.
    /// </summary>
    public void Apply(Figure figure, float time, bool loop, float alpha)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (!ReferenceEquals(figure.Data, Data))
        {
            throw new ArgumentException($"Animation '{Name}' belongs to figure data '{Data.Name}', not to '{figure.Data.Name}'.", nameof(figure));
        }
        Apply(figure, LocalTime(time, loop, Duration), alpha, fromBase: false, top: true);
    }

    internal void Apply(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        Timeline[] ts = timelines;
        for (int i = 0; i < ts.Length; i++)
        {
            ts[i].Apply(figure, time, weight, fromBase, top);
        }
    }

    // Bone and slot timelines touch apart what they move (bones, slots), so applying one kind and later the
    // other gives the same pose as applying the timelines in file order.

    /// <summary>Applies only the bone timelines.</summary>
    internal void ApplyBones(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        Timeline[] ts = boneTimelines;
        for (int i = 0; i < ts.Length; i++)
        {
            ts[i].Apply(figure, time, weight, fromBase, top);
        }
    }

    /// <summary>Applies only the slot timelines (attachments and colours).</summary>
    internal void ApplySlots(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        Timeline[] ts = slotTimelines;
        for (int i = 0; i < ts.Length; i++)
        {
            ts[i].Apply(figure, time, weight, fromBase, top);
        }
    }

    internal static float LocalTime(float time, bool loop, float end)
    {
        if (time <= 0f)
        {
            return 0f;
        }
        if (loop)
        {
            return end > 0f ? time % end : 0f;
        }
        return time < end ? time : end;
    }

    public override string ToString() => Name;
}
