using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// A widget that draws: images, texts and any drawing that lives on a canvas. It draws over its rectangle
/// through its object's transform, tinted by its colour, the alpha of the canvas groups above it and the
/// state colour of a button using it; it is hit by the pointer when it is a raycast target.
/// </summary>
public abstract class Graphic : Component, ITintable
{
    public Color color = Color.White;
    /// <summary>The pointer hits this graphic (and reaches the widgets above it).</summary>
    public bool raycastTarget = true;
    /// <summary>
    /// Whether a pointer over this graphic counts as over the interface. The full-screen scroll view behind
    /// the battlefield turns it off: touching it is touching the field.
    /// </summary>
    public bool countsAsInterface = true;

    // Set by widgets that use this graphic: a selectable's state colour, a toggle's on/off visibility.
    internal Color transitionTint = Color.White;
    internal float visibility = 1f;
    private RectTransform? rectTransform;

    public Color Color { get => color; set => color = value; }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public RectTransform RectTransform
    {
        get
        {
            var rt = rectTransform;
            if (rt == null || rt.SceneObject != SceneObject || !rt.Exists) rectTransform = rt = RectTransform.Of(SceneObject);
            return rt;
        }
    }

    /// <summary>The canvas this graphic draws on, or none.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    protected override void OnCreate() => _ = RectTransform;

    /// <summary>Adds the graphic's drawing. The context maps its rectangle (relative to the pivot) to the draw space.</summary>
    protected internal abstract void Emit(InterfaceDrawContext context);

    /// <summary>Whether a point relative to the pivot, already inside the rectangle, hits the graphic.</summary>
    protected internal virtual bool HitsLocalPoint(Vector2 local) => true;
}

/// <summary>
/// Where and how a graphic draws this frame: the draw list, the mapping from its local units (relative to its
/// pivot) to the draw space, the space, the sort key, the tint of its groups and state, and the clip.
/// </summary>
public sealed class InterfaceDrawContext
{
    public DrawList List { get; internal set; } = null!;
    public Matrix3x2 Matrix { get; internal set; }
    public DrawSpace Space { get; internal set; }
    public long SortKey { get; internal set; }
    /// <summary>Multiplies every colour the graphic draws (canvas-group alpha, button state).</summary>
    public Color Tint { get; internal set; }
    /// <summary>Screen clip rectangle; zero size means none.</summary>
    public Rect Clip { get; internal set; }
    /// <summary>The graphic's rectangle relative to its pivot.</summary>
    public Rect Rect { get; internal set; }
    /// <summary>Length of one local unit in the draw space (for widths and font sizes).</summary>
    public float Scale { get; internal set; }

    /// <summary>Adds a filled polygon given in local units.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> local, Color color)
    {
        if (local.Length < 3) return;
        var c = color * Tint;
        if (c.A <= 0f) return;
        ref var cmd = ref List.Add(DrawShape.Polygon, Space, c, SortKey);
        cmd.Clip = Clip;
        cmd.PointStart = List.PointCount;
        var m = Matrix;
        for (int i = 0; i < local.Length; i++) List.AddPoint(Vector2.Transform(local[i], m));
        cmd.PointCount = local.Length;
    }

    /// <summary>Adds a filled rectangle given in local units.</summary>
    public void AddRect(Rect local, Color color)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = new Vector2(local.X, local.Y);
        p[1] = new Vector2(local.XMax, local.Y);
        p[2] = new Vector2(local.XMax, local.YMax);
        p[3] = new Vector2(local.X, local.YMax);
        AddPolygon(p, color);
    }

    /// <summary>Adds a line through points given in local units; the width is in local units too.</summary>
    public void AddLine(ReadOnlySpan<Vector2> local, float width, Color color)
    {
        if (local.Length < 2) return;
        var c = color * Tint;
        if (c.A <= 0f) return;
        ref var cmd = ref List.Add(DrawShape.Line, Space, c, SortKey);
        cmd.Clip = Clip;
        cmd.Width = width * Scale;
        cmd.PointStart = List.PointCount;
        var m = Matrix;
        for (int i = 0; i < local.Length; i++) List.AddPoint(Vector2.Transform(local[i], m));
        cmd.PointCount = local.Length;
    }

    /// <summary>Adds one line of text: the anchor in local units, the size in local units, the horizontal alignment about the anchor (0 left, 0.5 centre, 1 right); the anchor is the line's vertical middle.</summary>
    public void AddText(string text, Vector2 anchor, float size, float alignX, Color color)
    {
        if (text.Length == 0) return;
        var c = color * Tint;
        if (c.A <= 0f) return;
        ref var cmd = ref List.Add(DrawShape.Text, Space, c, SortKey);
        cmd.Clip = Clip;
        var m = Matrix;
        cmd.Position = Vector2.Transform(anchor, m);
        cmd.Width = size * Scale;
        cmd.Text = text;
        cmd.AlignY = 0.5f;
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f)
        {
            // A mirrored widget (a unit facing the other way) keeps its text readable: the line turns
            // instead, and hangs from the other side of its anchor.
            cmd.Rotation = Mathx.Atan2Deg(-m.M12, -m.M11);
            cmd.AlignX = 1f - alignX;
        }
        else
        {
            cmd.Rotation = Mathx.Atan2Deg(m.M12, m.M11);
            cmd.AlignX = alignX;
        }
    }

    /// <summary>Adds a sprite drawing through a mapping from drawing units to local units.</summary>
    public void AddSprite(SpriteDrawing sprite, in Matrix3x2 spriteToLocal, Color color)
    {
        var m = spriteToLocal * Matrix;
        int first = List.Count;
        sprite.EmitWithoutPivot(List, m, Space, color * Tint, SortKey);
        for (int i = first; i < List.Count; i++) List[i].Clip = Clip;
    }
}

internal static class SpriteDrawingInterface
{
    /// <summary>Emits a drawing with its origin (not its pivot) on the mapping's origin.</summary>
    public static void EmitWithoutPivot(this SpriteDrawing sprite, DrawList list, in Matrix3x2 m, DrawSpace space, Color tint, long key)
    {
        for (int i = 0; i < sprite.shapes.Count; i++) SpriteDrawing.EmitShape(list, sprite.shapes[i], m, space, tint, key, Vector2.Zero);
    }
}

/// <summary>Polygon clipping for fills: shapes cut to convex regions, without allocating.</summary>
internal static class InterfaceGeometry
{
    private static Vector2[] bufferA = new Vector2[256];
    private static Vector2[] bufferB = new Vector2[256];
    private static Vector2[] scratch = new Vector2[64];

    /// <summary>A shared buffer of at least the given length (grows once, then is reused).</summary>
    public static Span<Vector2> Scratch(int length)
    {
        if (scratch.Length < length) scratch = new Vector2[Math.Max(length, scratch.Length * 2)];
        return scratch.AsSpan(0, length);
    }

    /// <summary>
    /// Cuts a polygon to a convex region given counter-clockwise (Sutherland–Hodgman); the result lives in a
    /// shared buffer valid until the next call.
    /// </summary>
    public static ReadOnlySpan<Vector2> ClipToConvex(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> region)
    {
        int need = subject.Length + region.Length + 4;
        if (bufferA.Length < need * 2) { bufferA = new Vector2[need * 2]; bufferB = new Vector2[need * 2]; }
        var input = bufferA;
        var output = bufferB;
        subject.CopyTo(input);
        int count = subject.Length;
        for (int e = 0; e < region.Length && count > 0; e++)
        {
            var a = region[e];
            var b = region[(e + 1) % region.Length];
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                var p = input[i];
                var q = input[(i + 1) % count];
                float sp = Side(a, b, p), sq = Side(a, b, q);
                bool pin = sp >= 0f, qin = sq >= 0f;
                if (pin) output[n++] = p;
                if (pin != qin) output[n++] = p + (q - p) * (sp / (sp - sq));
            }
            (input, output) = (output, input);
            count = n;
        }
        return new ReadOnlySpan<Vector2>(input, 0, count);
    }

    /// <summary>Cuts a segment to a convex region given counter-clockwise; false when nothing is left.</summary>
    public static bool ClipSegment(ref Vector2 p, ref Vector2 q, ReadOnlySpan<Vector2> region)
    {
        float t0 = 0f, t1 = 1f;
        var d = q - p;
        for (int e = 0; e < region.Length; e++)
        {
            var a = region[e];
            var b = region[(e + 1) % region.Length];
            float sp = Side(a, b, p);
            float sd = Cross(b - a, d);
            if (MathF.Abs(sd) < 1e-12f)
            {
                if (sp < 0f) return false;
                continue;
            }
            float t = -sp / sd;
            if (sd > 0f) t0 = MathF.Max(t0, t); else t1 = MathF.Min(t1, t);
            if (t0 > t1) return false;
        }
        var start = p + d * t0;
        q = p + d * t1;
        p = start;
        return true;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => Cross(b - a, p - a);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>The area of a simple polygon (positive when counter-clockwise).</summary>
    public static float Area(ReadOnlySpan<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }
}
