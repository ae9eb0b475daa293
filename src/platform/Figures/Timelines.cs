namespace Statuefall.Platform.Figures;

public enum TimelineKind
{
    Rotate,
    Translate,
    Scale,
    Shear,
    Attachment,
    Color,
}

/// <summary>How a key moves to the next one.</summary>
public enum CurveType
{
    Linear,
    Stepped,
}

/// <summary>
/// Keys of one property over time. Timelines are immutable and may be shared by several animations.
/// </summary>
public abstract class Timeline
{
    private protected readonly float[] times;

    private protected Timeline(float[] times)
    {
        this.times = times;
    }

    public abstract TimelineKind Kind { get; }

    public int KeyCount => times.Length;

    public float GetKeyTime(int key) => times[key];

    /// <summary>
    /// Poses the figure at <paramref name="time"/>. Bone properties move by
    /// <c>weight * (target - base)</c>, where base is the pose the figure had before its track was applied
    /// (<paramref name="fromBase"/>) or the current value; slot properties are set only when <paramref name="top"/>.
    /// </summary>
    internal abstract void Apply(Figure figure, float time, float weight, bool fromBase, bool top);

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    private protected int FindKey(float time)
    {
        float[] t = times;
        if (time < t[0])
        {
            return -1;
        }
        int lo = 0;
        int hi = t.Length - 1;
        if (time >= t[hi])
        {
            return hi;
        }
        // t[lo] <= time < t[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>The blend factor between key <paramref name="key"/> and the next one.</summary>
    private protected float Fraction(int key, CurveType[] curves, float time)
    {
        if (key >= times.Length - 1 || curves[key] == CurveType.Stepped)
        {
            return 0f;
        }
        float t0 = times[key];
        return (time - t0) / (times[key + 1] - t0);
    }

    internal static float WrapDegrees(float degrees) => degrees - 360f * MathF.Floor((degrees + 180f) / 360f);
}

/// <summary>A timeline of one bone.</summary>
public abstract class BoneTimeline : Timeline
{
    private protected readonly CurveType[] curves;

    private protected BoneTimeline(BoneData bone, float[] times, CurveType[] curves) : base(times)
    {
        Bone = bone;
        this.curves = curves;
    }

    public BoneData Bone { get; }
    public int BoneIndex => Bone.Index;
    public string BoneName => Bone.Name;

    public CurveType GetCurve(int key) => curves[key];
}

/// <summary>A timeline of one slot.</summary>
public abstract class SlotTimeline : Timeline
{
    private protected SlotTimeline(SlotData slot, float[] times) : base(times)
    {
        Slot = slot;
    }

    public SlotData Slot { get; }
    public int SlotIndex => Slot.Index;
}

/// <summary>Rotation keys in degrees, added to the bone's set-up rotation.</summary>
public sealed class RotateTimeline : BoneTimeline
{
    private readonly float[] values;

    internal RotateTimeline(BoneData bone, float[] times, float[] values, CurveType[] curves) : base(bone, times, curves)
    {
        this.values = values;
    }

    public override TimelineKind Kind => TimelineKind.Rotate;

    public float GetValue(int key) => values[key];

    internal override void Apply(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        int k = FindKey(time);
        if (k < 0)
        {
            return;
        }
        float f = Fraction(k, curves, time);
        float v = f == 0f ? values[k] : values[k] + (values[k + 1] - values[k]) * f;
        Bone bone = figure.bones[Bone.Index];
        float target = Bone.Rotation + v;
        float from = fromBase ? figure.basePose[Bone.Index].Rotation : bone.Rotation;
        float diff = target - from;
        if (weight < 1f)
        {
            diff = WrapDegrees(diff);
        }
        bone.Rotation += diff * weight;
    }
}

/// <summary>Keys with an x and a y value; the base of the translate, scale and shear timelines.</summary>
public abstract class PairTimeline : BoneTimeline
{
    private protected readonly float[] xs;
    private protected readonly float[] ys;

    private protected PairTimeline(BoneData bone, float[] times, float[] xs, float[] ys, CurveType[] curves) : base(bone, times, curves)
    {
        this.xs = xs;
        this.ys = ys;
    }

    public float GetX(int key) => xs[key];
    public float GetY(int key) => ys[key];

    private protected bool Evaluate(float time, out float x, out float y)
    {
        int k = FindKey(time);
        if (k < 0)
        {
            x = 0f;
            y = 0f;
            return false;
        }
        float f = Fraction(k, curves, time);
        x = xs[k];
        y = ys[k];
        if (f != 0f)
        {
            x += (xs[k + 1] - x) * f;
            y += (ys[k + 1] - y) * f;
        }
        return true;
    }
}

/// <summary>Translation keys, added to the bone's set-up position.</summary>
public sealed class TranslateTimeline : PairTimeline
{
    internal TranslateTimeline(BoneData bone, float[] times, float[] xs, float[] ys, CurveType[] curves) : base(bone, times, xs, ys, curves)
    {
    }

    public override TimelineKind Kind => TimelineKind.Translate;

    internal override void Apply(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        if (!Evaluate(time, out float x, out float y))
        {
            return;
        }
        Bone bone = figure.bones[Bone.Index];
        float bx = fromBase ? figure.basePose[Bone.Index].X : bone.X;
        float by = fromBase ? figure.basePose[Bone.Index].Y : bone.Y;
        bone.X += (Bone.X + x - bx) * weight;
        bone.Y += (Bone.Y + y - by) * weight;
    }
}

/// <summary>Scale keys, multiplying the bone's set-up scale.</summary>
public sealed class ScaleTimeline : PairTimeline
{
    internal ScaleTimeline(BoneData bone, float[] times, float[] xs, float[] ys, CurveType[] curves) : base(bone, times, xs, ys, curves)
    {
    }

    public override TimelineKind Kind => TimelineKind.Scale;

    internal override void Apply(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        if (!Evaluate(time, out float x, out float y))
        {
            return;
        }
        Bone bone = figure.bones[Bone.Index];
        float bx = fromBase ? figure.basePose[Bone.Index].ScaleX : bone.ScaleX;
        float by = fromBase ? figure.basePose[Bone.Index].ScaleY : bone.ScaleY;
        bone.ScaleX += (Bone.ScaleX * x - bx) * weight;
        bone.ScaleY += (Bone.ScaleY * y - by) * weight;
    }
}

/// <summary>Shear keys in degrees, added to the bone's set-up shear.</summary>
public sealed class ShearTimeline : PairTimeline
{
    internal ShearTimeline(BoneData bone, float[] times, float[] xs, float[] ys, CurveType[] curves) : base(bone, times, xs, ys, curves)
    {
    }

    public override TimelineKind Kind => TimelineKind.Shear;

    internal override void Apply(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        if (!Evaluate(time, out float x, out float y))
        {
            return;
        }
        Bone bone = figure.bones[Bone.Index];
        float bx = fromBase ? figure.basePose[Bone.Index].ShearX : bone.ShearX;
        float by = fromBase ? figure.basePose[Bone.Index].ShearY : bone.ShearY;
        bone.ShearX += (Bone.ShearX + x - bx) * weight;
        bone.ShearY += (Bone.ShearY + y - by) * weight;
    }
}

/// <summary>Attachment keys (always stepped); a key without a name empties the slot.</summary>
public sealed class AttachmentTimeline : SlotTimeline
{
    private readonly string?[] names;

    internal AttachmentTimeline(SlotData slot, float[] times, string?[] names) : base(slot, times)
    {
        this.names = names;
    }

    public override TimelineKind Kind => TimelineKind.Attachment;

    public string? GetName(int key) => names[key];

    internal override void Apply(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        if (!top)
        {
            return;
        }
        int k = FindKey(time);
        if (k < 0)
        {
            return;
        }
        figure.slots[Slot.Index].ShowAttachment(names[k]);
    }
}

/// <summary>Slot colour keys (with alpha).</summary>
public sealed class ColorTimeline : SlotTimeline
{
    private readonly FigureColor[] colors;
    private readonly CurveType[] curves;

    internal ColorTimeline(SlotData slot, float[] times, FigureColor[] colors, CurveType[] curves) : base(slot, times)
    {
        this.colors = colors;
        this.curves = curves;
    }

    public override TimelineKind Kind => TimelineKind.Color;

    public FigureColor GetColor(int key) => colors[key];

    internal override void Apply(Figure figure, float time, float weight, bool fromBase, bool top)
    {
        if (!top)
        {
            return;
        }
        int k = FindKey(time);
        if (k < 0)
        {
            return;
        }
        float f = Fraction(k, curves, time);
        FigureColor c = f == 0f ? colors[k] : FigureColor.Lerp(colors[k], colors[k + 1], f);
        Slot slot = figure.slots[Slot.Index];
        slot.Color = weight >= 1f ? c : FigureColor.Lerp(slot.Color, c, weight);
    }
}
