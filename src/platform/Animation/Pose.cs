using System.Numerics;

namespace Statuefall.Platform;

/// <summary>Something the animator system advances once a frame.</summary>
internal interface IAnimated
{
    int AnimationIndex { get; set; }
    bool UsesUnscaledTime { get; }
    void Advance(float seconds);
    /// <summary>Whether the playback that raised events under this version is still going on.</summary>
    bool IsStillPlaying(int version);
}

/// <summary>
/// The animated values of one animator: a channel per (target object, property) that its clips touch,
/// sampled into a buffer every frame (layers and blends combine there) and then written to the objects.
/// Channels are bound once, when the animator is enabled; nothing is allocated while playing.
/// </summary>
internal sealed class Pose
{
    private readonly List<SceneObject> targets = new();
    private readonly List<ITintable?> tints = new();
    private readonly List<AnimatedProperty> properties = new();
    private readonly Dictionary<(SceneObject, AnimatedProperty), int> index = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float[] values = Array.Empty<float>();
    private int[] written = Array.Empty<int>();
    private int[] writtenInLayer = Array.Empty<int>();
    private int pass, layerPass;

    /// <summary>The channel of each curve of the clip (-1 for curves whose target is missing).</summary>
    public int[] Bind(SceneObject root, AnimationClip clip)
    {
        clip.Prepare();
        var map = new int[clip.curves.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var curve = clip.curves[i];
            map[i] = -1;
            var target = curve.path.Length == 0 ? root : root.FindByPath(curve.path);
            if (target == null)
            {
                Warn($"The clip '{clip.name}' animates '{curve.path}', which is not below '{root.Name}'.");
                continue;
            }
            ITintable? tint = null;
            if (IsColour(curve.property))
            {
                tint = target.GetComponent<ITintable>();
                if (tint == null)
                {
                    Warn($"The clip '{clip.name}' tints '{PathName(curve.path)}' below '{root.Name}', which has nothing to tint.");
                    continue;
                }
            }
            var property = curve.property == AnimatedProperty.Alpha ? AnimatedProperty.ColorA : curve.property;
            if (!index.TryGetValue((target, property), out int channel))
            {
                channel = targets.Count;
                targets.Add(target);
                tints.Add(tint);
                properties.Add(property);
                index[(target, property)] = channel;
            }
            map[i] = channel;
        }
        if (values.Length < targets.Count)
        {
            Array.Resize(ref values, targets.Count);
            Array.Resize(ref written, targets.Count);
            Array.Resize(ref writtenInLayer, targets.Count);
        }
        return map;
    }

    /// <summary>
    /// Whether bindings made by this pose can serve again: every curve found its target then, and every target is
    /// still there (a target that was missing, or has gone, needs a fresh binding).
    /// </summary>
    public bool StillBound(int[]?[][] maps)
    {
        for (int l = 0; l < maps.Length; l++)
            for (int s = 0; s < maps[l].Length; s++)
            {
                var map = maps[l][s];
                if (map == null) continue;
                for (int i = 0; i < map.Length; i++) if (map[i] < 0) return false;
            }
        for (int i = 0; i < targets.Count; i++) if (!targets[i].Exists) return false;
        return true;
    }

    private static string PathName(string path) => path.Length == 0 ? "(itself)" : path;

    private void Warn(string message)
    {
        if (warned.Add(message)) Log.Warning(message);
    }

    private static bool IsColour(AnimatedProperty p) => p is AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB
        or AnimatedProperty.ColorA or AnimatedProperty.Alpha;

    public void BeginPose() => pass++;

    public void BeginLayer() => layerPass++;

    /// <summary>
    /// Samples a clip at a time (seconds into the clip) into the buffer. With a weight below 1 the values are
    /// blended onto what this layer has already sampled for the same channels.
    /// </summary>
    public void Sample(AnimationClip clip, int[] map, float time, float weight)
    {
        if (scratch.Length < map.Length) scratch = new float[map.Length];
        float never = float.NaN;
        Sample(clip, map, time, weight, scratch, ref never);
    }

    private float[] scratch = Array.Empty<float>();

    /// <summary>
    /// As <see cref="Sample(AnimationClip, int[], float, float)"/>, keeping the curves' values in
    /// <paramref name="sampled"/> with the time they were taken at: sampled again at the same time (a state standing
    /// still, or held at its end), the clip is not evaluated again, as a curve's value depends on the time alone.
    /// </summary>
    public void Sample(AnimationClip clip, int[] map, float time, float weight, float[] sampled, ref float sampledAt)
    {
        var curves = clip.curves;
        int n = Math.Min(Math.Min(map.Length, curves.Count), sampled.Length);
        bool again = BitConverter.SingleToInt32Bits(time) == BitConverter.SingleToInt32Bits(sampledAt);
        sampledAt = time;
        for (int i = 0; i < n; i++)
        {
            int ch = map[i];
            if (ch < 0) continue;
            float v = again ? sampled[i] : sampled[i] = curves[i].Evaluate(time);
            if (weight < 1f && writtenInLayer[ch] == layerPass) v = values[ch] + (v - values[ch]) * weight;
            values[ch] = v;
            written[ch] = pass;
            writtenInLayer[ch] = layerPass;
        }
    }

    /// <summary>Writes what this pass sampled to the objects; active flags last.</summary>
    public void Apply()
    {
        int n = targets.Count;
        for (int ch = 0; ch < n; ch++)
            if (written[ch] == pass && properties[ch] != AnimatedProperty.Active) Write(ch);
        for (int ch = 0; ch < n; ch++)
            if (written[ch] == pass && properties[ch] == AnimatedProperty.Active) Write(ch);
    }

    private void Write(int ch)
    {
        var target = targets[ch];
        if (!target.Exists) return;
        float v = values[ch];
        var t = target.Transform;
        switch (properties[ch])
        {
            case AnimatedProperty.PositionX: { var p = t.LocalPosition; if (p.X != v) t.LocalPosition = p with { X = v }; break; }
            case AnimatedProperty.PositionY: { var p = t.LocalPosition; if (p.Y != v) t.LocalPosition = p with { Y = v }; break; }
            case AnimatedProperty.ScaleX: { var s = t.LocalScale; if (s.X != v) t.LocalScale = s with { X = v }; break; }
            case AnimatedProperty.ScaleY: { var s = t.LocalScale; if (s.Y != v) t.LocalScale = s with { Y = v }; break; }
            case AnimatedProperty.Rotation: if (t.LocalRotation != v) t.LocalRotation = v; break;
            case AnimatedProperty.Active:
            {
                bool on = v >= 0.5f;
                if (target.ActiveSelf != on) target.SetActive(on);
                break;
            }
            default:
            {
                var tint = tints[ch];
                if (tint == null) break;
                var c = tint.Color;
                var next = c;
                switch (properties[ch])
                {
                    case AnimatedProperty.ColorR: next.R = v; break;
                    case AnimatedProperty.ColorG: next.G = v; break;
                    case AnimatedProperty.ColorB: next.B = v; break;
                    default: next.A = v; break;
                }
                if (next != c) tint.Color = next;
                break;
            }
        }
    }

    /// <summary>Where a state's clip stands at a playing time: wrapped when it loops, held at its ends when not.</summary>
    public static float ClipTime(float time, float length, bool loop)
    {
        if (loop)
        {
            if (length <= 0f) return 0f;
            float t = time % length;
            return t < 0f ? t + length : t;
        }
        return time < 0f ? 0f : time > length ? length : time;
    }

    /// <summary>
    /// Raises the clip's events whose times are crossed when the playing time goes from one value to another
    /// (the start counts only when inclusive). Stops and returns false as soon as an event handler has
    /// changed what the owner plays.
    /// </summary>
    public static bool RaiseEvents(IAnimated owner, int version, SceneObject target, AnimationClip clip, float length, bool loop,
        float from, float to, bool inclusive)
    {
        var events = clip.events;
        if (events.Count == 0 || from == to) return true;
        bool forward = to > from;
        if (!loop || length <= 0f)
        {
            if (forward)
            {
                for (int i = 0; i < events.Count; i++)
                    if (Crossed(events[i].time, from, to, inclusive, true) && !Raise(owner, version, target, events[i], clip)) return false;
            }
            else
            {
                for (int i = events.Count - 1; i >= 0; i--)
                    if (Crossed(events[i].time, from, to, inclusive, false) && !Raise(owner, version, target, events[i], clip)) return false;
            }
            return true;
        }
        // A looping clip: every lap of the crossed span, capped so that a huge step cannot run away.
        const int MaxLaps = 64;
        int firstLap = (int)MathF.Floor((forward ? from : to) / length);
        int lastLap = (int)MathF.Floor((forward ? to : from) / length);
        if (lastLap - firstLap > MaxLaps)
        {
            if (forward) firstLap = lastLap - MaxLaps;
            else lastLap = firstLap + MaxLaps;
        }
        if (forward)
        {
            for (int lap = firstLap; lap <= lastLap; lap++)
                for (int i = 0; i < events.Count; i++)
                {
                    float t = lap * length + events[i].time;
                    if (Crossed(t, from, to, inclusive, true) && !Raise(owner, version, target, events[i], clip)) return false;
                }
        }
        else
        {
            for (int lap = lastLap; lap >= firstLap; lap--)
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    float t = lap * length + events[i].time;
                    if (Crossed(t, from, to, inclusive, false) && !Raise(owner, version, target, events[i], clip)) return false;
                }
        }
        return true;
    }

    private static bool Crossed(float t, float from, float to, bool inclusive, bool forward) =>
        forward ? (inclusive ? t >= from : t > from) && t <= to
                : (inclusive ? t <= from : t < from) && t >= to;

    private static bool Raise(IAnimated owner, int version, SceneObject target, ClipEvent e, AnimationClip clip)
    {
        AnimationEvents.Raise(target, e, clip);
        return owner.IsStillPlaying(version);
    }
}
