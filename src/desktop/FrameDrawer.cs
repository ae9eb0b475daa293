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
/// scissor rectangles.
/// <para>
/// A command whose pixels would all fall outside the window (or outside its clip rectangle) is dropped before it
/// reaches the library: its bounds, widened by its stroke and a pixel, are tested first. Every filled shape —
/// polygons, rectangles, circles, rings, line segments as quads, round joins — goes out as plain triangles, so the
/// library keeps one batch (one draw call) until a text or a scissor change needs another. Circles and joins take
/// as few segments as keep their edge within about a third of a pixel of the true circle, so tiny ones cost a few
/// triangles; joins of lines thinner than two pixels are left out (they would cover less than a pixel).
/// </para>
/// </summary>
public sealed class FrameDrawer
{
    /// <summary>The most segments a circle is drawn with.</summary>
    public const int MaxSegments = 96;

    private readonly WindowFont font;
    private readonly Triangulator triangulator = new();
    private readonly Vector2[]?[] unitCircles = new Vector2[]?[MaxSegments + 1];
    private Vector2[] scratch = new Vector2[256];
    private int windowWidth;
    private int windowHeight;
    private Rect currentClip;

    public FrameDrawer(WindowFont font) => this.font = font;

    /// <summary>Whether commands wholly off the window are dropped (on; off only to compare).</summary>
    public bool Culls { get; set; } = true;

    /// <summary>When set, every call made to the library in a frame is also written down here, in order.</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Commands of the last frame that could show (not fully transparent).</summary>
    public int Commands { get; private set; }

    /// <summary>Of those, the ones dropped as off the window.</summary>
    public int Culled { get; private set; }

    public void Draw(DrawList list, in CameraView view, int width, int height)
    {
        windowWidth = width;
        windowHeight = height;
        currentClip = default;
        Commands = Culled = 0;
        var order = list.Order();
        for (int k = 0; k < order.Length; k++)
        {
            ref var c = ref list[order[k]];
            if (c.Color.A <= 0f) continue;
            Commands++;
            if (c.Space == DrawSpace.World) DrawWorld(list, c, view);
            else DrawScreen(list, c);
        }
        SetClip(default);
    }

    private void SetClip(Rect clip)
    {
        bool wanted = HasArea(clip);
        bool active = HasArea(currentClip);
        if (wanted == active && (!wanted || clip == currentClip)) return;
        if (active) EndScissor();
        if (wanted)
        {
            int x = (int)MathF.Floor(clip.X);
            int top = (int)MathF.Floor(windowHeight - clip.YMax);
            int w = (int)MathF.Ceiling(clip.XMax) - x;
            int h = (int)MathF.Ceiling(windowHeight - clip.Y) - top;
            BeginScissor(x, top, Math.Max(0, w), Math.Max(0, h));
        }
        currentClip = wanted ? clip : default;
    }

    private static bool HasArea(Rect r) => r.Width > 0f && r.Height > 0f;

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
                DrawPoints(span, c, c.Width * ppu);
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
                DrawPoints(span, c, c.Width);
                break;
            }
            default:
                DrawPixels(c);
                break;
        }
    }

    /// <summary>A polygon or a line whose points are y-up pixels.</summary>
    private void DrawPoints(Span<Vector2> p, in DrawCommand c, float width)
    {
        if (p.Length == 0) return;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < p.Length; i++)
        {
            min = Vector2.Min(min, p[i]);
            max = Vector2.Max(max, p[i]);
        }
        float reach = c.Shape == DrawShape.Line ? MathF.Max(width, 1f) * 0.5f : 0f;
        if (!Shows(min - new Vector2(reach), max + new Vector2(reach), c.Clip)) return;
        SetClip(c.Clip);
        if (c.Shape == DrawShape.Polygon) FillPolygon(p, ToRaylib(c.Color));
        else Polyline(p, width, ToRaylib(c.Color));
    }

    /// <summary>Draws a command whose numbers are all y-up pixels.</summary>
    private void DrawPixels(in DrawCommand c)
    {
        if (!Shows(c)) return;
        SetClip(c.Clip);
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
                Polyline(corners, c.Width, color);
                break;
            }
            case DrawShape.Circle:
                if (c.Size.X > 0f) Ring(c.Position, 0f, c.Size.X, 0f, 360f, color);
                break;
            case DrawShape.CircleOutline:
            {
                float half = MathF.Max(c.Width, 1f) * 0.5f;
                Ring(c.Position, MathF.Max(0f, c.Size.X - half), c.Size.X + half, 0f, 360f, color);
                break;
            }
            case DrawShape.Ring:
            {
                if (c.Size.Y <= 0f) break;
                float from = c.AngleFrom, to = c.AngleTo;
                if (to < from) (from, to) = (to, from);
                Ring(c.Position, MathF.Max(0f, c.Size.X), c.Size.Y, from, to, color);
                break;
            }
            case DrawShape.Text:
                if (!string.IsNullOrEmpty(c.Text)) Text(c.Text, Flip(c.Position), c.Width, c.Rotation, c.AlignX, c.AlignY, color);
                break;
        }
    }

    // ---- what is on screen ----

    /// <summary>Whether a command given in y-up pixels (not a polygon or line) may put a pixel in the window.</summary>
    private bool Shows(in DrawCommand c)
    {
        float reach;
        switch (c.Shape)
        {
            case DrawShape.Rectangle:
                reach = 0.5f * (MathF.Abs(c.Size.X) + MathF.Abs(c.Size.Y));
                break;
            case DrawShape.RectangleOutline:
                reach = 0.5f * (MathF.Abs(c.Size.X) + MathF.Abs(c.Size.Y) + MathF.Max(c.Width, 1f));
                break;
            case DrawShape.Circle:
                reach = c.Size.X;
                break;
            case DrawShape.CircleOutline:
                reach = c.Size.X + MathF.Max(c.Width, 1f) * 0.5f;
                break;
            case DrawShape.Ring:
                reach = MathF.Max(c.Size.X, c.Size.Y);
                break;
            case DrawShape.Text:
            {
                if (string.IsNullOrEmpty(c.Text)) return false;
                // However it is aligned and turned, the box stays within its width plus its height of the anchor.
                var box = font.Measure(c.Text, c.Width);
                reach = box.X + box.Y;
                break;
            }
            default:
                return true;
        }
        var r = new Vector2(reach);
        return Shows(c.Position - r, c.Position + r, c.Clip);
    }

    /// <summary>Whether a box in y-up pixels meets the window (and the clip rectangle), with a pixel to spare.</summary>
    private bool Shows(Vector2 min, Vector2 max, Rect clip)
    {
        if (!Culls) return true;
        bool shows = max.X >= -1f && min.X <= windowWidth + 1f && max.Y >= -1f && min.Y <= windowHeight + 1f
            && (!HasArea(clip) || (max.X >= clip.X - 1f && min.X <= clip.XMax + 1f && max.Y >= clip.Y - 1f && min.Y <= clip.YMax + 1f));
        if (!shows) Culled++;
        return shows;
    }

    // ---- primitives (y-up pixels in, window pixels out) ----

    private void FillPolygon(Span<Vector2> p, RlColor color)
    {
        if (p.Length == 3 || p.Length == 4 && IsConvexQuad(p))
        {
            FillConvex(p, color);
            return;
        }
        var tris = triangulator.Triangulate(p);
        for (int i = 0; i + 2 < tris.Length; i += 3) Triangle(p[tris[i]], p[tris[i + 1]], p[tris[i + 2]], color);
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

    /// <summary>Line segments as quads of the width (at least a pixel), with round joins where they meet.</summary>
    private void Polyline(ReadOnlySpan<Vector2> p, float width, RlColor color)
    {
        if (p.Length == 0) return;
        float half = MathF.Max(width, 1f) * 0.5f;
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
            FillConvex(quad, color);
        }
        // Round joins where segments meet (and where a closed line meets itself); a lone point is a dot.
        if (p.Length == 1)
        {
            Ring(p[0], 0f, half, 0f, 360f, color);
            return;
        }
        if (half < 1f) return;
        for (int i = 1; i + 1 < p.Length; i++) Ring(p[i], 0f, half, 0f, 360f, color);
        if (p.Length > 2 && p[0] == p[^1]) Ring(p[0], 0f, half, 0f, 360f, color);
    }

    /// <summary>
    /// The part of a ring between two radii (a disc from radius 0) from one angle to another, in degrees
    /// counter-clockwise from the right.
    /// </summary>
    private void Ring(Vector2 center, float inner, float outer, float fromDegrees, float toDegrees, RlColor color)
    {
        if (outer <= 0f || toDegrees <= fromDegrees) return;
        float sweep = MathF.Min(toDegrees - fromDegrees, 360f);
        bool whole = sweep >= 360f;
        int full = Segments(outer);
        if (whole)
        {
            // A whole circle walks the kept table of its segment count.
            var unit = UnitCircle(full);
            for (int i = 0; i < full; i++)
            {
                var u0 = unit[i];
                var u1 = unit[i + 1];
                if (inner <= 0f) Triangle(center, center + u0 * outer, center + u1 * outer, color);
                else
                {
                    Triangle(center + u0 * inner, center + u0 * outer, center + u1 * outer, color);
                    Triangle(center + u0 * inner, center + u1 * outer, center + u1 * inner, color);
                }
            }
            return;
        }
        int segments = Math.Max(1, (int)MathF.Ceiling(full * sweep / 360f));
        float step = sweep / segments * Mathx.Deg2Rad;
        float start = fromDegrees * Mathx.Deg2Rad;
        var previous = new Vector2(MathF.Cos(start), MathF.Sin(start));
        for (int i = 1; i <= segments; i++)
        {
            float angle = start + i * step;
            var next = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (inner <= 0f) Triangle(center, center + previous * outer, center + next * outer, color);
            else
            {
                Triangle(center + previous * inner, center + previous * outer, center + next * outer, color);
                Triangle(center + previous * inner, center + next * outer, center + next * inner, color);
            }
            previous = next;
        }
    }

    /// <summary>
    /// How many segments a circle of the radius (pixels) is drawn with: as few as keep the true edge within a
    /// third of a pixel, at least 4, at most <see cref="MaxSegments"/>.
    /// </summary>
    public static int Segments(float radius)
    {
        const float tolerance = 0.35f;
        if (radius <= tolerance * 2f) return 4;
        float angle = MathF.Acos(1f - tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / angle), 4, MaxSegments);
    }

    /// <summary>The corners of a unit circle in so many segments (the first repeated at the end), made once.</summary>
    private Vector2[] UnitCircle(int segments)
    {
        var unit = unitCircles[segments];
        if (unit != null) return unit;
        unit = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            unit[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        unit[segments] = unit[0];
        return unitCircles[segments] = unit;
    }

    // ---- the calls to the library (window pixels from here on) ----

    /// <summary>A filled triangle given in y-up pixels, in either winding.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f) return;
        // The library wants the corners counter-clockwise as seen in the window; flipping y turns a
        // counter-clockwise triangle (y up) clockwise, so such triangles go in reversed.
        Vector2 fa = Flip(a), fb, fc;
        if (cross > 0f) { fb = Flip(c); fc = Flip(b); }
        else { fb = Flip(b); fc = Flip(c); }
        Raylib.DrawTriangle(fa, fb, fc, color);
        Recording?.Triangle(fa, fb, fc, color);
    }

    private void Text(string text, Vector2 anchor, float size, float rotation, float alignX, float alignY, RlColor color)
    {
        font.Draw(text, anchor, size, rotation, alignX, alignY, color);
        Recording?.Text(text, anchor, size, rotation, alignX, alignY, color);
    }

    private void BeginScissor(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        Recording?.BeginScissor(x, y, width, height);
    }

    private void EndScissor()
    {
        Raylib.EndScissorMode();
        Recording?.EndScissor();
    }

    private Vector2 Flip(Vector2 p) => new(p.X, windowHeight - p.Y);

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

/// <summary>
/// The calls a <see cref="FrameDrawer"/> made to the library for one frame, in order, so that they can be made
/// again on their own (the benchmark's plain replay).
/// </summary>
public sealed class DrawRecording
{
    private enum Kind { Triangle, Text, BeginScissor, EndScissor }

    private struct Call
    {
        public Kind Kind;
        public Vector2 A, B, C;
        public RlColor Color;
        public string? Text;
        public float Size, Rotation, AlignX, AlignY;
        public int X, Y, Width, Height;
    }

    private Call[] calls = new Call[1024];

    /// <summary>The calls written down.</summary>
    public int Count { get; private set; }

    /// <summary>Of those, the triangles.</summary>
    public int Triangles { get; private set; }

    /// <summary>Of those, the texts.</summary>
    public int Texts { get; private set; }

    public void Clear() => Count = Triangles = Texts = 0;

    internal void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        ref var call = ref Next(Kind.Triangle);
        call.A = a; call.B = b; call.C = c; call.Color = color;
        Triangles++;
    }

    internal void Text(string text, Vector2 anchor, float size, float rotation, float alignX, float alignY, RlColor color)
    {
        ref var call = ref Next(Kind.Text);
        call.Text = text; call.A = anchor; call.Size = size; call.Rotation = rotation;
        call.AlignX = alignX; call.AlignY = alignY; call.Color = color;
        Texts++;
    }

    internal void BeginScissor(int x, int y, int width, int height)
    {
        ref var call = ref Next(Kind.BeginScissor);
        call.X = x; call.Y = y; call.Width = width; call.Height = height;
    }

    internal void EndScissor() => Next(Kind.EndScissor);

    private ref Call Next(Kind kind)
    {
        if (Count == calls.Length) Array.Resize(ref calls, calls.Length * 2);
        ref var call = ref calls[Count++];
        call = default;
        call.Kind = kind;
        return ref call;
    }

    /// <summary>Makes every written call again, straight to the library, in order.</summary>
    public void Replay(WindowFont font)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref calls[i];
            switch (c.Kind)
            {
                case Kind.Triangle: Raylib.DrawTriangle(c.A, c.B, c.C, c.Color); break;
                case Kind.Text: font.Draw(c.Text!, c.A, c.Size, c.Rotation, c.AlignX, c.AlignY, c.Color); break;
                case Kind.BeginScissor: Raylib.BeginScissorMode(c.X, c.Y, c.Width, c.Height); break;
                case Kind.EndScissor: Raylib.EndScissorMode(); break;
            }
        }
    }
}
