using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// Reads a frame's drawing without a window: which commands cover a point and what colour the point ends
/// up, composited in drawing order. World commands are tested in world units and screen commands at the
/// pixel the point falls on through the given view; clip rectangles are honoured.
/// </summary>
public static class FrameInspector
{
    /// <summary>The colour at a world point after every command covering it has been laid over the background.</summary>
    public static Color ColorAtWorld(DrawList list, Vector2 world, Color background) =>
        ColorAtWorld(list, world, background, CameraView.Current);

    public static Color ColorAtWorld(DrawList list, Vector2 world, Color background, in CameraView view)
    {
        var result = background;
        var pixel = view.WorldToScreen(world);
        var order = list.Order();
        for (int k = 0; k < order.Length; k++)
        {
            ref var c = ref list[order[k]];
            if (!Covers(list, c, world, pixel)) continue;
            float a = Mathx.Clamp01(c.Color.A);
            result = new Color(
                c.Color.R * a + result.R * (1f - a),
                c.Color.G * a + result.G * (1f - a),
                c.Color.B * a + result.B * (1f - a),
                a + result.A * (1f - a));
        }
        return result;
    }

    /// <summary>The index of the last-drawn command covering a world point, or -1.</summary>
    public static int TopmostAtWorld(DrawList list, Vector2 world) => TopmostAtWorld(list, world, CameraView.Current);

    public static int TopmostAtWorld(DrawList list, Vector2 world, in CameraView view)
    {
        var pixel = view.WorldToScreen(world);
        var order = list.Order();
        for (int k = order.Length - 1; k >= 0; k--)
            if (Covers(list, list[order[k]], world, pixel)) return order[k];
        return -1;
    }

    /// <summary>How many commands of a shape (any shape when none) there are.</summary>
    public static int Count(DrawList list, DrawShape? shape = null, DrawSpace? space = null)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if ((shape == null || c.Shape == shape) && (space == null || c.Space == space)) n++;
        }
        return n;
    }

    /// <summary>Whether a command covers a point given both in world units and as the pixel it falls on.</summary>
    public static bool Covers(DrawList list, in DrawCommand c, Vector2 world, Vector2 pixel)
    {
        if (c.Clip.Width > 0f && c.Clip.Height > 0f && !c.Clip.Contains(pixel)) return false;
        var p = c.Space == DrawSpace.World ? world : pixel;
        switch (c.Shape)
        {
            case DrawShape.Rectangle:
            case DrawShape.RectangleOutline:
            {
                Span<Vector2> corners = stackalloc Vector2[5];
                ShapeGeometry.RectangleCorners(c.Position, c.Size, c.Rotation, corners);
                if (c.Shape == DrawShape.Rectangle) return ShapeGeometry.InPolygon(corners[..4], p);
                corners[4] = corners[0];
                return ShapeGeometry.NearPolyline(corners, c.Width, p);
            }
            case DrawShape.Circle:
                return Vector2.Distance(p, c.Position) <= c.Size.X;
            case DrawShape.CircleOutline:
                return MathF.Abs(Vector2.Distance(p, c.Position) - c.Size.X) <= c.Width * 0.5f;
            case DrawShape.Ring:
            {
                float d = Vector2.Distance(p, c.Position);
                if (d < c.Size.X || d > c.Size.Y) return false;
                if (c.AngleTo - c.AngleFrom >= 360f) return true;
                float angle = Mathx.Atan2Deg(p.Y - c.Position.Y, p.X - c.Position.X);
                float from = c.AngleFrom;
                while (angle < from) angle += 360f;
                while (angle >= from + 360f) angle -= 360f;
                return angle <= c.AngleTo;
            }
            case DrawShape.Polygon:
                return c.PointCount >= 3 && ShapeGeometry.InPolygon(list.Points.Slice(c.PointStart, c.PointCount), p);
            case DrawShape.Line:
                return c.PointCount >= 1 && ShapeGeometry.NearPolyline(list.Points.Slice(c.PointStart, c.PointCount), c.Width, p);
            case DrawShape.Text:
            {
                if (string.IsNullOrEmpty(c.Text) || c.Width <= 0f) return false;
                var box = TextMetrics.Measure(c.Text, 100f) * (c.Width / 100f);
                var local = Mathx.Rotate(p - c.Position, -c.Rotation);
                float x0 = -c.AlignX * box.X, y0 = -c.AlignY * box.Y;
                return local.X >= x0 && local.X <= x0 + box.X && local.Y >= y0 && local.Y <= y0 + box.Y;
            }
            default:
                return false;
        }
    }
}
