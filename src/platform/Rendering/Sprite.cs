using System.Numerics;

namespace Statuefall.Platform;

/// <summary>Something with a tint that animators and effects may change (renderers, images, texts).</summary>
public interface ITintable
{
    Color Color { get; set; }
}

public enum ShapeKind { Rectangle, Circle, Polygon, Line, Ring }

/// <summary>One shape of a drawing, in the drawing's own units (1 unit = 1 world unit at scale 1).</summary>
[Serializable]
public sealed class ShapeSpec
{
    public ShapeKind kind = ShapeKind.Rectangle;
    /// <summary>Rectangle, circle and ring: the centre.</summary>
    public Vector2 center;
    /// <summary>Rectangle: width and height.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Circle: radius; ring: outer radius.</summary>
    public float radius = 0.5f;
    /// <summary>Ring: inner radius.</summary>
    public float innerRadius;
    /// <summary>Rectangle: rotation in degrees about its centre.</summary>
    public float rotation;
    /// <summary>Polygon: corners in order; line: the points it runs through.</summary>
    public List<Vector2> points = new();
    /// <summary>Line width, or outline width when <see cref="outline"/> is set.</summary>
    public float width = 0.05f;
    public Color color = Color.White;
    /// <summary>Draws only the edge (rectangles, circles and polygons).</summary>
    public bool outline;
}

/// <summary>
/// A named sprite: a small drawing made of shapes, kept in content/Sprites. Shared by every user; never
/// copied with an object.
/// </summary>
[Serializable]
public sealed class SpriteDrawing : IShared
{
    public string name = "";
    /// <summary>The drawing's nominal size, used by images that stretch it to their rectangle.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>The point of the drawing (in its units) that sits on the owner's position.</summary>
    public Vector2 pivot;
    public List<ShapeSpec> shapes = new();

    /// <summary>Adds the drawing to a draw list through a 2D mapping from drawing units to the draw space.</summary>
    public void Emit(DrawList list, in Matrix3x2 toSpace, DrawSpace space, Color tint, long sortKey)
    {
        for (int i = 0; i < shapes.Count; i++) EmitShape(list, shapes[i], toSpace, space, tint, sortKey, pivot);
    }

    public static void EmitShape(DrawList list, ShapeSpec s, in Matrix3x2 m, DrawSpace space, Color tint, long sortKey, Vector2 pivot)
    {
        var color = s.color * tint;
        if (color.A <= 0f) return;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        switch (s.kind)
        {
            case ShapeKind.Rectangle:
            {
                // Rectangles become polygons so that rotation, skew and mirroring all come out right.
                var half = s.size * 0.5f;
                float r = s.rotation * Mathx.Deg2Rad;
                float c = MathF.Cos(r), sn = MathF.Sin(r);
                ref var cmd = ref list.Add(s.outline ? DrawShape.Line : DrawShape.Polygon, space, color, sortKey);
                cmd.Width = s.width * scale;
                cmd.PointStart = list.PointCount;
                Span<Vector2> corners = stackalloc Vector2[4] { new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y) };
                for (int k = 0; k < 4; k++)
                {
                    var p = new Vector2(corners[k].X * c - corners[k].Y * sn, corners[k].X * sn + corners[k].Y * c) + s.center - pivot;
                    list.AddPoint(Vector2.Transform(p, m));
                }
                if (s.outline) list.AddPoint(list.Points[cmd.PointStart]);
                cmd.PointCount = list.PointCount - cmd.PointStart;
                break;
            }
            case ShapeKind.Circle:
            {
                ref var cmd = ref list.Add(s.outline ? DrawShape.CircleOutline : DrawShape.Circle, space, color, sortKey);
                cmd.Position = Vector2.Transform(s.center - pivot, m);
                cmd.Size = new Vector2(s.radius * scale, 0f);
                cmd.Width = s.width * scale;
                break;
            }
            case ShapeKind.Ring:
            {
                ref var cmd = ref list.Add(DrawShape.Ring, space, color, sortKey);
                cmd.Position = Vector2.Transform(s.center - pivot, m);
                cmd.Size = new Vector2(s.innerRadius * scale, s.radius * scale);
                cmd.AngleFrom = 0f;
                cmd.AngleTo = 360f;
                break;
            }
            case ShapeKind.Polygon:
            case ShapeKind.Line:
            {
                if (s.points.Count < 2) return;
                // An outlined polygon is its closed edge.
                bool edge = s.kind == ShapeKind.Line || s.outline;
                ref var cmd = ref list.Add(edge ? DrawShape.Line : DrawShape.Polygon, space, color, sortKey);
                cmd.Width = s.width * scale;
                cmd.PointStart = list.PointCount;
                for (int k = 0; k < s.points.Count; k++) list.AddPoint(Vector2.Transform(s.points[k] - pivot, m));
                if (s.kind == ShapeKind.Polygon && s.outline) list.AddPoint(list.Points[cmd.PointStart]);
                cmd.PointCount = list.PointCount - cmd.PointStart;
                break;
            }
        }
    }
}
