using System.Runtime.ExceptionServices;

namespace Statuefall.Platform.Figures;

/// <summary>Receives an event key of an entry's animation when the entry's time crosses it.</summary>
public delegate void FigureEventHandler(TrackEntry entry, FigureEvent figureEvent);

/// <summary>Receives an entry that reached its end (non-looping: once; looping: at every loop).</summary>
public delegate void TrackCompleteHandler(TrackEntry entry);

/// <summary>
/// Plays animations of one <see cref="FigureData"/> on numbered tracks. Track 0 poses the figure from the set-up
/// pose; each higher track is layered over the result and moves only the bones its timelines key.
/// <see cref="Update"/> advances time and raises events; <see cref="Apply"/> poses a figure.
/// </summary>
public sealed class AnimationState
{
    private TrackEntry?[] tracks = new TrackEntry?[2];
    private readonly Dictionary<(Animation From, Animation To), float> mixes = new();
    private readonly List<QueuedEvent> queue = new(16);
    private bool dispatching;
    // Entries that fell out of use go back to a pool at the start of the next update (by then no queued event
    // refers to them), so steady play makes no garbage. Callers must not keep an entry across updates.
    private readonly List<TrackEntry> retired = new(SpareEntries);
    private readonly Stack<TrackEntry> spare = new(SpareEntries);

    /// <summary>Entries made with the state, enough for two tracks fading through quick changes and queueing, so that play makes none later.</summary>
    private const int SpareEntries = 16;
    private float timeScale = 1f;
    private float defaultMix;

    public AnimationState(FigureData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        for (int i = 0; i < SpareEntries; i++) spare.Push(new TrackEntry(0, data.EmptyAnimation, false, 0f) { retired = true });
    }

    public FigureData Data { get; }

    /// <summary>Speed of the whole state; 0 stops every track and raises no events. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
    }

    /// <summary>Crossfade seconds between two animations on a track when no pair mix is set.</summary>
    public float DefaultMix
    {
        get => defaultMix;
        set => defaultMix = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mix must be 0 or more.");
    }

    /// <summary>The one event handler; called after the update for each event crossed, on any track.</summary>
    public FigureEventHandler? EventHandler { get; set; }

    /// <summary>The one completion handler; called after the update for each entry that reached its end.</summary>
    public TrackCompleteHandler? CompleteHandler { get; set; }

    /// <summary>Number of track slots in use (tracks beyond it are empty).</summary>
    public int TrackCount => tracks.Length;

    /// <summary>The crossfade seconds from one animation to another, by name.</summary>
    public void SetMix(string fromName, string toName, float duration)
    {
        if (duration < 0f || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Mix must be 0 or more.");
        }
        mixes[(Find(fromName), Find(toName))] = duration;
    }

    public float GetMix(Animation from, Animation to) =>
        mixes.TryGetValue((from, to), out float d) ? d : defaultMix;

    /// <summary>The entry playing on the track, or none.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Length ? tracks[track] : null;

    public TrackEntry SetAnimation(int track, string animationName, bool loop) => SetAnimation(track, Find(animationName), loop);

    /// <summary>
    /// Plays the animation on the track at once, replacing what plays there (fading from it over the mix
    /// duration) and dropping anything queued. Setting the same animation again restarts it.
    /// </summary>
    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        Check(animation);
        EnsureTrack(track);
        TrackEntry? current = tracks[track];
        var entry = Rent(track, animation, loop, current is null ? 0f : GetMix(current.Animation, animation));
        Replace(track, entry);
        return entry;
    }

    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay) => AddAnimation(track, Find(animationName), loop, delay);

    /// <summary>
    /// Queues the animation after the last entry of the track. It starts when that entry reaches its end plus
    /// <paramref name="delay"/> (for a looping entry, the end of the loop it is in when queued). On an empty track
    /// it becomes current at once and holds its first pose for <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int track, Animation animation, bool loop, float delay)
    {
        Check(animation);
        if (delay < 0f || !float.IsFinite(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "Delay must be 0 or more.");
        }
        EnsureTrack(track);
        TrackEntry? last = tracks[track];
        if (last is null)
        {
            var first = Rent(track, animation, loop, 0f);
            first.Delay = delay;
            first.trackTime = -delay;
            tracks[track] = first;
            return first;
        }
        while (last.Next is not null)
        {
            last = last.Next;
        }
        var entry = Rent(track, animation, loop, GetMix(last.Animation, animation));
        entry.Delay = delay;
        if (ReferenceEquals(last, tracks[track]) && last.Loop && last.AnimationEnd > 0f)
        {
            double end = last.AnimationEnd;
            entry.startAt = (float)((Math.Floor(Math.Max(0d, last.trackTime) / end) + 1d) * end + delay);
        }
        last.Next = entry;
        return entry;
    }

    /// <summary>
    /// Fades the track out over <paramref name="mixDuration"/> seconds, after which it has no current entry.
    /// Does nothing and returns none when the track is already empty.
    /// </summary>
    public TrackEntry? SetEmptyAnimation(int track, float mixDuration)
    {
        if (mixDuration < 0f || !float.IsFinite(mixDuration))
        {
            throw new ArgumentOutOfRangeException(nameof(mixDuration), mixDuration, "Mix must be 0 or more.");
        }
        if (GetCurrent(track) is null)
        {
            return null;
        }
        var entry = Rent(track, Data.EmptyAnimation, false, mixDuration);
        Replace(track, entry);
        return entry;
    }

    /// <summary>Empties the track at once: no current entry, nothing queued, no fade.</summary>
    public void ClearTrack(int track)
    {
        if (track >= 0 && track < tracks.Length)
        {
            Retire(tracks[track]);
            tracks[track] = null;
        }
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Length; i++)
        {
            Retire(tracks[i]);
        }
        Array.Clear(tracks);
    }

    /// <summary>
    /// Advances every track by <paramref name="deltaTime"/> seconds (times the state's and each entry's time scale),
    /// starts queued entries that are due, ends finished fades, then raises the events crossed, in track order.
    /// Handlers may change or clear tracks.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (deltaTime < 0f || !float.IsFinite(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time must be 0 or more.");
        }
        Recycle();
        float delta = deltaTime * timeScale;
        TrackEntry?[] ts = tracks;
        for (int i = 0; i < ts.Length; i++)
        {
            TrackEntry? e = ts[i];
            if (e is null)
            {
                continue;
            }
            e.updated = true;
            AdvanceMix(e, delta);
            float d = delta * e.TimeScale;
            if (d > 0f)
            {
                e.trackTime += d;
                QueueCrossings(e);
            }
            while (e.Next is TrackEntry n)
            {
                double threshold = float.IsNaN(n.startAt) ? (double)e.AnimationEnd + n.Delay : n.startAt;
                if (e.trackTime < threshold)
                {
                    break;
                }
                double over = e.trackTime - threshold;
                e.Next = null;
                n.MixingFrom = e;
                n.MixTime = 0f;
                n.updated = true;
                ts[i] = n;
                if (over > 0d && e.TimeScale > 0f)
                {
                    double real = over / e.TimeScale;
                    n.MixTime = (float)real;
                    if (n.TimeScale > 0f)
                    {
                        n.trackTime += real * n.TimeScale;
                        QueueCrossings(n);
                    }
                }
                e = n;
            }
            if (e.MixingFrom is not null && e.MixTime >= e.MixDuration)
            {
                Retire(e.MixingFrom);
                e.MixingFrom = null;
            }
            if (e.IsEmptyAnimation && e.MixingFrom is null && e.Next is null)
            {
                Retire(e);
                ts[i] = null;
            }
        }
        Dispatch();
    }

    /// <summary>
    /// Poses <paramref name="figure"/>: bones from the set-up pose, then each track in order, with crossfades.
    /// Slots keep what game code set unless an animation keys them. Raises no events. Call
    /// <see cref="Figure.UpdateWorldTransform"/> afterwards. Returns false when no track has an entry.
    /// </summary>
    public bool Apply(Figure figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (!ReferenceEquals(figure.Data, Data))
        {
            throw new ArgumentException($"Figure '{figure.Data.Name}' does not use the data '{Data.Name}' of this animation state.", nameof(figure));
        }
        figure.SetBonesToSetupPose();
        bool any = false;
        TrackEntry?[] ts = tracks;
        for (int i = 0; i < ts.Length; i++)
        {
            TrackEntry? e = ts[i];
            if (e is null)
            {
                continue;
            }
            any = true;
            figure.SnapshotBase();
            ApplyEntry(figure, e, 1f, top: true);
        }
        return any;
    }

    private static void ApplyEntry(Figure figure, TrackEntry e, float weight, bool top)
    {
        float alpha = e.MixAlpha;
        if (e.MixingFrom is TrackEntry from && alpha < 1f)
        {
            ApplyEntry(figure, from, weight * (1f - alpha), top: false);
        }
        e.Animation.Apply(figure, e.AnimationTime, weight * alpha, fromBase: true, top);
    }

    /// <summary>
    /// Poses the slots of <paramref name="figure"/> as <see cref="Apply"/> would, and writes down what its bones
    /// need, so that <see cref="ApplyBones"/> can pose them later exactly as <see cref="Apply"/> would have now,
    /// however the tracks move in between. Returns the number of layers written.
    /// </summary>
    internal int ApplySlotsAndRecord(Figure figure, ref BoneLayer[] layers)
    {
        int count = 0;
        TrackEntry?[] ts = tracks;
        for (int i = 0; i < ts.Length; i++)
        {
            TrackEntry? e = ts[i];
            if (e is null)
            {
                continue;
            }
            bool trackStart = true;
            RecordEntry(figure, e, 1f, top: true, ref trackStart, ref layers, ref count);
        }
        return count;
    }

    private static void RecordEntry(Figure figure, TrackEntry e, float weight, bool top, ref bool trackStart, ref BoneLayer[] layers, ref int count)
    {
        float alpha = e.MixAlpha;
        if (e.MixingFrom is TrackEntry from && alpha < 1f)
        {
            RecordEntry(figure, from, weight * (1f - alpha), top: false, ref trackStart, ref layers, ref count);
        }
        float time = e.AnimationTime;
        float w = weight * alpha;
        e.Animation.ApplySlots(figure, time, w, fromBase: true, top);
        if (count == layers.Length)
        {
            Array.Resize(ref layers, Math.Max(4, layers.Length * 2));
        }
        layers[count++] = new BoneLayer(e.Animation, time, w, top, trackStart);
        trackStart = false;
    }

    /// <summary>Poses the bones from layers written by <see cref="ApplySlotsAndRecord"/>: set-up pose, then each layer.</summary>
    internal static void ApplyBones(Figure figure, BoneLayer[] layers, int count)
    {
        figure.SetBonesToSetupPose();
        for (int i = 0; i < count; i++)
        {
            ref readonly BoneLayer layer = ref layers[i];
            if (layer.TrackStart)
            {
                figure.SnapshotBase();
            }
            layer.Animation.ApplyBones(figure, layer.Time, layer.Weight, fromBase: true, layer.Top);
        }
    }

    private void AdvanceMix(TrackEntry e, float delta)
    {
        TrackEntry? from = e.MixingFrom;
        if (from is null)
        {
            return;
        }
        AdvanceMix(from, delta);
        if (from.MixingFrom is not null && from.MixTime >= from.MixDuration)
        {
            Retire(from.MixingFrom);
            from.MixingFrom = null;
        }
        from.trackTime += (double)delta * from.TimeScale;
        e.MixTime += delta;
    }

    /// <summary>Queues the events and completions in (event marker, track time] and moves the marker.</summary>
    private void QueueCrossings(TrackEntry e)
    {
        double from = e.eventMarker;
        double to = e.trackTime;
        e.eventMarker = to;
        if (to <= from)
        {
            return;
        }
        FigureEvent[] events = e.Animation.events;
        double end = e.AnimationEnd;
        bool empty = e.IsEmptyAnimation;
        if (e.Loop && end > 0d)
        {
            long first = from < 0d ? 0L : (long)Math.Floor(from / end);
            long last = (long)Math.Floor(to / end);
            for (long n = first; n <= last; n++)
            {
                double offset = n * end;
                for (int k = 0; k < events.Length; k++)
                {
                    FigureEvent ev = events[k];
                    if (ev.Time > end)
                    {
                        break;
                    }
                    double at = offset + ev.Time;
                    if (at > to)
                    {
                        break;
                    }
                    if (at > from)
                    {
                        queue.Add(new QueuedEvent(e, ev));
                    }
                }
                double boundary = offset + end;
                if (!empty && boundary > from && boundary <= to)
                {
                    queue.Add(new QueuedEvent(e, null));
                }
            }
            return;
        }
        double lo = Math.Min(from, end);
        double hi = Math.Min(to, end);
        for (int k = 0; k < events.Length; k++)
        {
            FigureEvent ev = events[k];
            if (ev.Time > hi)
            {
                break;
            }
            if (ev.Time > lo)
            {
                queue.Add(new QueuedEvent(e, ev));
            }
        }
        if (!empty && end > from && end <= to)
        {
            queue.Add(new QueuedEvent(e, null));
        }
    }

    private void Dispatch()
    {
        if (dispatching || queue.Count == 0)
        {
            return;
        }
        dispatching = true;
        ExceptionDispatchInfo? firstFault = null;
        List<Exception>? faults = null;
        try
        {
            // Handlers may update or change the state; events they cause are appended and delivered here too.
            for (int i = 0; i < queue.Count; i++)
            {
                QueuedEvent q = queue[i];
                try
                {
                    if (q.Event is FigureEvent ev)
                    {
                        EventHandler?.Invoke(q.Entry, ev);
                    }
                    else
                    {
                        CompleteHandler?.Invoke(q.Entry);
                    }
                }
                catch (Exception ex)
                {
                    if (firstFault is null)
                    {
                        firstFault = ExceptionDispatchInfo.Capture(ex);
                    }
                    else
                    {
                        (faults ??= [firstFault.SourceException]).Add(ex);
                    }
                }
            }
        }
        finally
        {
            queue.Clear();
            dispatching = false;
        }
        if (faults is not null)
        {
            throw new AggregateException("Several figure event handlers failed.", faults);
        }
        firstFault?.Throw();
    }

    private void Replace(int track, TrackEntry entry)
    {
        TrackEntry? current = tracks[track];
        if (current is not null)
        {
            Retire(current.Next);
            current.Next = null;
            // An entry replaced before it was ever advanced never showed: fade from what it was fading from.
            entry.MixingFrom = current.updated ? current : current.MixingFrom;
            if (!current.updated)
            {
                current.MixingFrom = null;
                Retire(current);
            }
        }
        entry.MixTime = 0f;
        tracks[track] = entry;
    }

    private TrackEntry Rent(int track, Animation animation, bool loop, float mixDuration)
    {
        if (spare.Count == 0)
        {
            return new TrackEntry(track, animation, loop, mixDuration);
        }
        TrackEntry entry = spare.Pop();
        entry.Reset(track, animation, loop, mixDuration);
        return entry;
    }

    /// <summary>Marks an entry, what it fades from and what is queued after it, as out of use.</summary>
    private void Retire(TrackEntry? entry)
    {
        while (entry is not null && !entry.retired)
        {
            entry.retired = true;
            retired.Add(entry);
            Retire(entry.MixingFrom);
            entry = entry.Next;
        }
    }

    private void Recycle()
    {
        for (int i = 0; i < retired.Count; i++)
        {
            TrackEntry e = retired[i];
            e.MixingFrom = null;
            e.Next = null;
            spare.Push(e);
        }
        retired.Clear();
    }

    private Animation Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Data.FindAnimation(name)
            ?? throw new ArgumentException($"Figure '{Data.Name}' has no animation '{name}'.", nameof(name));
    }

    private void Check(Animation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (!ReferenceEquals(animation.Data, Data))
        {
            throw new ArgumentException($"Animation '{animation.Name}' belongs to figure data '{animation.Data.Name}', not to '{Data.Name}'.", nameof(animation));
        }
    }

    private void EnsureTrack(int track)
    {
        if (track < 0 || track > 63)
        {
            throw new ArgumentOutOfRangeException(nameof(track), track, "Track index must be in 0..63.");
        }
        if (track >= tracks.Length)
        {
            Array.Resize(ref tracks, track + 1);
        }
    }

    private readonly record struct QueuedEvent(TrackEntry Entry, FigureEvent? Event);
}

/// <summary>One animation's share of a bone pose: where it stands, how much it counts, and whether its track starts here.</summary>
internal readonly record struct BoneLayer(Animation Animation, float Time, float Weight, bool Top, bool TrackStart);
