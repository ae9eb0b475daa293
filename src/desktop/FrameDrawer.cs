using System.Numerics;
using Raylib_cs;
using Statuefall.Platform;
using Color = Statuefall.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Statuefall.Desktop;

/// <summary>
/// Draws a frame's draw list into the window in its order. World commands go through a camera view
/// (world units to pixels, y up); screen commands are already in pixels with the origin at the bottom
/// left. Both are flipped to the window's top-left origin only at the last step. Clip rectangles become
/// scissor rectangles; polygons are cut into triangles; thick lines are drawn as quads with round joins.
/// </summary>
public sealed class FrameDrawer
{
    private readonly WindowFont font;
    private readonly Triangulator triangulator = new();
    private Vector2[] scratch = new Vector2[256];
    private int windowHeight;
    private Rect currentClip;

    public FrameDrawer(WindowFont font) => this.font = font;

    public void Draw(DrawList list, in CameraView view, int width, int height)
    {
        windowHeight = height;
        currentClip = default;
        var order = list.Order();
        for (int k = 0; k < order.Length; k++)
        {
            ref var c = ref list[order[k]];
            if (c.Color.A <= 0f) continue;
            SetClip(c.Clip);
            if (c.Space == DrawSpace.World) DrawWorld(list, c, view);
            else DrawScreen(list, c);
        }
        SetClip(default);
    }

    private void SetClip(Rect clip)
    {
        bool wanted = clip.Width > 0f && clip.Height > 0f;
        bool active = currentClip.Width > 0f && currentClip.Height > 0f;
        if (wanted == active && (!wanted || clip == currentClip)) return;
        if (active) Raylib.EndScissorMode();
        if (wanted)
        {
            int x = (int)MathF.Floor(clip.X);
            int top = (int)MathF.Floor(windowHeight - clip.YMax);
            int w = (int)MathF.Ceiling(clip.XMax) - x;
            int h = (int)MathF.Ceiling(windowHeight - clip.Y) - top;
            Raylib.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
        }
        currentClip = wanted ? clip : default;
    }

    // ---- the two spaces: everything is turned into y-up pixels first ----

    private void DrawWorld(DrawList list, in DrawCommand c, in CameraView view)
    {
        float ppu = view.PixelsPerUnit;
        var points = list.Points;
        switch (c.Shape)
        {
            case DrawShape.Polygon:
            case DrawShape.Line:
            {
                var span = Scratch(c.PointCount);
                for (int i = 0; i < c.PointCount; i++) span[i] = view.WorldToScreen(points[c.PointStart + i]);
                if (c.Shape == DrawShape.Polygon) FillPolygon(span, c.Color);
                else Polyline(span, c.Width * ppu, c.Color);
                break;
            }
            default:
            {
                var pixel = c;
                pixel.Position = view.WorldToScreen(c.Position);
                pixel.Size = c.Size * ppu;
                pixel.Width = c.Width * ppu;
                DrawPixels(pixel);
                break;
            }
        }
    }

    private void DrawScreen(DrawList list, in DrawCommand c)
    {
        switch (c.Shape)
        {
            case DrawShape.Polygon:
            case DrawShape.Line:
            {
                var span = Scratch(c.PointCount);
                list.Points.Slice(c.PointStart, c.PointCount).CopyTo(span);
                if (c.Shape == DrawShape.Polygon) FillPolygon(span, c.Color);
                else Polyline(span, c.Width, c.Color);
                break;
            }
            default:
                DrawPixels(c);
                break;
        }
    }

    /// <summary>Draws a command whose numbers are all y-up pixels.</summary>
    private void DrawPixels(in DrawCommand c)
    {
        var color = ToRaylib(c.Color);
        switch (c.Shape)
        {
            case DrawShape.Rectangle:
            {
                Span<Vector2> corners = stackalloc Vector2[4];
                ShapeGeometry.RectangleCorners(c.Position, c.Size, c.Rotation, corners);
                FillConvex(corners, color);
                break;
            }
            case DrawShape.RectangleOutline:
            {
                Span<Vector2> corners = stackalloc Vector2[5];
                ShapeGeometry.RectangleCorners(c.Position, c.Size, c.Rotation, corners);
                corners[4] = corners[0];
                Polyline(corners, c.Width, c.Color);
                break;
            }
            case DrawShape.Circle:
                if (c.Size.X > 0f) Raylib.DrawCircleSector(Flip(c.Position), c.Size.X, 0f, 360f, Segments(c.Size.X), color);
                break;
            case DrawShape.CircleOutline:
            {
                float half = MathF.Max(c.Width, 1f) * 0.5f;
                float outer = c.Size.X + half;
                Raylib.DrawRing(Flip(c.Position), MathF.Max(0f, c.Size.X - half), outer, 0f, 360f, Segments(outer), color);
                break;
            }
            case DrawShape.Ring:
            {
                if (c.Size.Y <= 0f) break;
                // Counter-clockwise from the right with y up is clockwise in the window: swap and negate.
                float from = c.AngleFrom, to = c.AngleTo;
                if (to < from) (from, to) = (to, from);
                Raylib.DrawRing(Flip(c.Position), MathF.Max(0f, c.Size.X), c.Size.Y, -to, -from, Segments(c.Size.Y), color);
                break;
            }
            case DrawShape.Text:
                if (!string.IsNullOrEmpty(c.Text)) font.Draw(c.Text, Flip(c.Position), c.Width, c.Rotation, c.AlignX, c.AlignY, color);
                break;
        }
    }

    // ---- primitives (y-up pixels in, window pixels out) ----

    private void FillPolygon(Span<Vector2> p, Color color)
    {
        var rl = ToRaylib(color);
        if (p.Length == 3 || p.Length == 4 && IsConvexQuad(p))
        {
            FillConvex(p, rl);
            return;
        }
        var tris = triangulator.Triangulate(p);
        for (int i = 0; i + 2 < tris.Length; i += 3) Triangle(p[tris[i]], p[tris[i + 1]], p[tris[i + 2]], rl);
    }

    private static bool IsConvexQuad(ReadOnlySpan<Vector2> p)
    {
        float sign = 0f;
        for (int i = 0; i < 4; i++)
        {
            var a = p[i];
            var b = p[(i + 1) & 3];
            var c = p[(i + 2) & 3];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross == 0f) continue;
            if (sign != 0f && MathF.Sign(cross) != MathF.Sign(sign)) return false;
            sign = cross;
        }
        return true;
    }

    private void FillConvex(ReadOnlySpan<Vector2> p, RlColor color)
    {
        for (int i = 1; i + 1 < p.Length; i++) Triangle(p[0], p[i], p[i + 1], color);
    }

    /// <summary>A filled triangle given in y-up pixels, in either winding.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f) return;
        // The library wants the corners counter-clockwise as seen in the window; flipping y turns a
        // counter-clockwise triangle (y up) clockwise, so such triangles go in reversed.
        if (cross > 0f) Raylib.DrawTriangle(Flip(a), Flip(c), Flip(b), color);
        else Raylib.DrawTriangle(Flip(a), Flip(b), Flip(c), color);
    }

    private void Polyline(ReadOnlySpan<Vector2> p, float width, Color color)
    {
        if (p.Length == 0) return;
        var rl = ToRaylib(color);
        if (width <= 1.5f)
        {
            float w = MathF.Max(width, 1f);
            for (int i = 0; i + 1 < p.Length; i++) Raylib.DrawLineEx(Flip(p[i]), Flip(p[i + 1]), w, rl);
            return;
        }
        float half = width * 0.5f;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i + 1 < p.Length; i++)
        {
            var a = p[i];
            var b = p[i + 1];
            var d = b - a;
            float length = d.Length();
            if (length <= 0f) continue;
            var n = new Vector2(-d.Y, d.X) * (half / length);
            quad[0] = a - n; quad[1] = b - n; quad[2] = b + n; quad[3] = a + n;
            FillConvex(quad, rl);
        }
        // Round joins where segments meet (and where a closed line meets itself).
        int segments = Segments(half);
        for (int i = 1; i + 1 < p.Length; i++) Raylib.DrawCircleSector(Flip(p[i]), half, 0f, 360f, segments, rl);
        if (p.Length > 2 && p[0] == p[^1]) Raylib.DrawCircleSector(Flip(p[0]), half, 0f, 360f, segments, rl);
        if (p.Length == 1) Raylib.DrawCircleSector(Flip(p[0]), half, 0f, 360f, segments, rl);
    }

    private Vector2 Flip(Vector2 p) => new(p.X, windowHeight - p.Y);

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.75f), 12, 96);

    private Span<Vector2> Scratch(int n)
    {
        if (scratch.Length < n) scratch = new Vector2[Math.Max(n, scratch.Length * 2)];
        return scratch.AsSpan(0, n);
    }

    public static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
