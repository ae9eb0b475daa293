using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// A thick line through stored points, of which only the first <see cref="VisibleCount"/> are drawn, so
/// that a line can be laid out in full and revealed bit by bit. Colour and width run from the start
/// values to the end values along the line's length. The points are in world space, or in the object's
/// space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> positions = new();
    /// <summary>How many of the stored points are drawn; below zero, all of them.</summary>
    [ContentField] private int visibleCount = -1;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public bool useWorldSpace = true;
    /// <summary>Joins the last drawn point back to the first.</summary>
    public bool loop;

    /// <summary>The stored points (all of them, drawn or not).</summary>
    public List<Vector3> Positions => positions;

    public int StoredCount => positions.Count;

    /// <summary>How many stored points are drawn; raising it reveals stored points, and it never exceeds the stored count.</summary>
    public int VisibleCount
    {
        get => visibleCount < 0 ? positions.Count : Math.Min(visibleCount, positions.Count);
        set => visibleCount = Math.Max(0, value);
    }

    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Replaces the stored points; every one of them is drawn.</summary>
    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        positions.Clear();
        for (int i = 0; i < points.Count; i++) positions.Add(points[i]);
        visibleCount = -1;
    }

    /// <summary>Sets a stored point; setting the one just past the end adds it.</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if (index == positions.Count) positions.Add(point);
        else positions[index] = point;
    }

    public Vector3 GetPosition(int index) => positions[index];

    protected override Matrix3x2 DrawingMatrix() => useWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld();

    public override void Draw(DrawList list)
    {
        int n = VisibleCount;
        if (n < 2 || Color.A <= 0f) return;
        var m = DrawingMatrix();
        float widthScale = useWorldSpace ? 1f : MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        long key = SortKey;
        var tint = Color;
        bool closed = loop && n > 2;

        if (startColor == endColor && startWidth == endWidth)
        {
            ref var cmd = ref list.Add(DrawShape.Line, DrawSpace.World, startColor * tint, key);
            cmd.Width = startWidth * widthScale;
            cmd.PointStart = list.PointCount;
            for (int i = 0; i < n; i++) list.AddPoint(Point(i, m));
            if (closed) list.AddPoint(Point(0, m));
            cmd.PointCount = list.PointCount - cmd.PointStart;
            return;
        }

        // Colour or width changes along the line: one tapered piece per segment, coloured at its middle.
        int segments = closed ? n : n - 1;
        float total = 0f;
        for (int i = 0; i < segments; i++) total += Vector2.Distance(Point(i, m), Point((i + 1) % n, m));
        float along = 0f;
        for (int i = 0; i < segments; i++)
        {
            var a = Point(i, m);
            var b = Point((i + 1) % n, m);
            float length = Vector2.Distance(a, b);
            float t0 = total > 0f ? along / total : (float)i / segments;
            float t1 = total > 0f ? (along + length) / total : (float)(i + 1) / segments;
            along += length;
            if (length <= 0f) continue;
            var color = Color.Lerp(startColor, endColor, (t0 + t1) * 0.5f) * tint;
            if (color.A <= 0f) continue;
            float w0 = Mathx.Lerp(startWidth, endWidth, t0) * widthScale * 0.5f;
            float w1 = Mathx.Lerp(startWidth, endWidth, t1) * widthScale * 0.5f;
            var normal = new Vector2(-(b.Y - a.Y), b.X - a.X) / length;
            ref var cmd = ref list.Add(DrawShape.Polygon, DrawSpace.World, color, key);
            cmd.PointStart = list.PointCount;
            list.AddPoint(a - normal * w0);
            list.AddPoint(b - normal * w1);
            list.AddPoint(b + normal * w1);
            list.AddPoint(a + normal * w0);
            cmd.PointCount = 4;
        }
    }

    private Vector2 Point(int i, in Matrix3x2 m)
    {
        var p = positions[i];
        return Vector2.Transform(new Vector2(p.X, p.Y), m);
    }

    protected override bool GetLocalBounds(ref Vector2 min, ref Vector2 max)
    {
        int n = VisibleCount;
        if (n == 0) return false;
        // In the drawing's own space; widths are padded there too (close enough under a scaled object).
        float pad = MathF.Max(startWidth, endWidth) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var p = new Vector2(positions[i].X, positions[i].Y);
            ShapeGeometry.Grow(p - new Vector2(pad), ref min, ref max);
            ShapeGeometry.Grow(p + new Vector2(pad), ref min, ref max);
        }
        return true;
    }
}
