using System.Numerics;

namespace Statuefall.Platform;

public enum ImageFillMethod
{
    /// <summary>The whole image is drawn whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre, like a clock hand; a quarter of the amount is a quarter of the rectangle.</summary>
    Radial360,
}

/// <summary>Where a fill starts: horizontal fills use Left or Right, vertical ones Bottom or Top, radial ones any.</summary>
public enum ImageFillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A coloured rectangle, or a sprite drawing mapped onto the rectangle (stretched, or fitted keeping its
/// aspect). A fill draws only a part: a horizontal or vertical share, or a radial sweep from an origin
/// (clockwise or not) covering <see cref="FillAmount"/> of the full turn. A sprite's box is its nominal size
/// centred on the drawing's origin.
/// </summary>
public sealed class Image : Graphic
{
    public SpriteDrawing? sprite;
    public bool preserveAspect;
    public ImageFillMethod fillMethod = ImageFillMethod.None;
    public ImageFillOrigin fillOrigin = ImageFillOrigin.Left;
    public bool fillClockwise = true;
    public float fillAmount = 1f;

    private const int CircleSegments = 32;

    public SpriteDrawing? Sprite { get => sprite; set => sprite = value; }

    /// <summary>The share drawn by a fill, in [0, 1].</summary>
    public float FillAmount { get => Mathx.Clamp01(fillAmount); set => fillAmount = Mathx.Clamp01(value); }

    public ImageFillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>The part of the rectangle the image draws in: all of it, or the sprite's aspect fitted inside it.</summary>
    public Rect DrawRect(Rect r)
    {
        if (sprite == null || !preserveAspect || sprite.size.X <= 0f || sprite.size.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float aspect = sprite.size.X / sprite.size.Y;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    protected internal override void Emit(InterfaceDrawContext ctx)
    {
        var area = DrawRect(ctx.Rect);
        if (area.Width <= 0f || area.Height <= 0f) return;
        float amount = FillAmount;
        bool filled = fillMethod != ImageFillMethod.None && amount < 1f;
        if (filled && amount <= 0f) return;

        if (!filled)
        {
            if (sprite == null) ctx.AddRect(area, color);
            else ctx.AddSprite(sprite, SpriteToLocal(area), color);
            return;
        }

        Span<Vector2> points = stackalloc Vector2[FillPieces.MaxPoints];
        Span<int> counts = stackalloc int[FillPieces.MaxPieces];
        int pieces = FillPieces.Build(fillMethod, fillOrigin, fillClockwise, amount, area, points, counts);
        int offset = 0;
        for (int k = 0; k < pieces; k++)
        {
            var region = points.Slice(offset, counts[k]);
            offset += counts[k];
            if (sprite == null) ctx.AddPolygon(region, color);
            else EmitSpriteClipped(ctx, SpriteToLocal(area), region);
        }
    }

    private Matrix3x2 SpriteToLocal(Rect area)
    {
        var s = sprite!;
        float sx = s.size.X != 0f ? area.Width / s.size.X : 1f;
        float sy = s.size.Y != 0f ? area.Height / s.size.Y : 1f;
        return Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(area.Center);
    }

    /// <summary>Draws the sprite's shapes cut to a convex region of the rectangle.</summary>
    private void EmitSpriteClipped(InterfaceDrawContext ctx, Matrix3x2 toLocal, ReadOnlySpan<Vector2> region)
    {
        var s = sprite!;
        Span<Vector2> poly = stackalloc Vector2[CircleSegments + 1];
        for (int i = 0; i < s.shapes.Count; i++)
        {
            var shape = s.shapes[i];
            var c = shape.color * color;
            switch (shape.kind)
            {
                case ShapeKind.Rectangle:
                {
                    var half = shape.size * 0.5f;
                    Span<Vector2> corners = stackalloc Vector2[4] { new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y) };
                    for (int k = 0; k < 4; k++) corners[k] = Vector2.Transform(Mathx.Rotate(corners[k], shape.rotation) + shape.center, toLocal);
                    if (shape.outline)
                    {
                        for (int k = 0; k < 4; k++) ClippedSegment(ctx, corners[k], corners[(k + 1) % 4], shape.width * LocalScale(toLocal), c, region);
                    }
                    else Fill(ctx, corners, c, region);
                    break;
                }
                case ShapeKind.Circle:
                {
                    var pts = poly.Slice(0, CircleSegments);
                    for (int k = 0; k < CircleSegments; k++)
                    {
                        float a = k * MathF.Tau / CircleSegments;
                        pts[k] = Vector2.Transform(shape.center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * shape.radius, toLocal);
                    }
                    if (shape.outline)
                    {
                        for (int k = 0; k < CircleSegments; k++) ClippedSegment(ctx, pts[k], pts[(k + 1) % CircleSegments], shape.width * LocalScale(toLocal), c, region);
                    }
                    else Fill(ctx, pts, c, region);
                    break;
                }
                case ShapeKind.Ring:
                {
                    Span<Vector2> quad = stackalloc Vector2[4];
                    for (int k = 0; k < CircleSegments; k++)
                    {
                        float a0 = k * MathF.Tau / CircleSegments, a1 = (k + 1) * MathF.Tau / CircleSegments;
                        var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                        var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                        quad[0] = Vector2.Transform(shape.center + d0 * shape.innerRadius, toLocal);
                        quad[1] = Vector2.Transform(shape.center + d0 * shape.radius, toLocal);
                        quad[2] = Vector2.Transform(shape.center + d1 * shape.radius, toLocal);
                        quad[3] = Vector2.Transform(shape.center + d1 * shape.innerRadius, toLocal);
                        Fill(ctx, quad, c, region);
                    }
                    break;
                }
                case ShapeKind.Polygon:
                {
                    if (shape.points.Count < 3) break;
                    Span<Vector2> pts = shape.points.Count <= poly.Length ? poly.Slice(0, shape.points.Count) : InterfaceGeometry.Scratch(shape.points.Count);
                    for (int k = 0; k < pts.Length; k++) pts[k] = Vector2.Transform(shape.points[k], toLocal);
                    if (InterfaceGeometry.Area(pts) < 0f) pts.Reverse();
                    Fill(ctx, pts, c, region);
                    break;
                }
                case ShapeKind.Line:
                {
                    for (int k = 0; k + 1 < shape.points.Count; k++)
                        ClippedSegment(ctx, Vector2.Transform(shape.points[k], toLocal), Vector2.Transform(shape.points[k + 1], toLocal), shape.width * LocalScale(toLocal), c, region);
                    break;
                }
            }
        }
    }

    private static float LocalScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private static void Fill(InterfaceDrawContext ctx, Span<Vector2> polygon, Color c, ReadOnlySpan<Vector2> region)
    {
        if (InterfaceGeometry.Area(polygon) < 0f) polygon.Reverse();
        var cut = InterfaceGeometry.ClipToConvex(polygon, region);
        if (cut.Length >= 3) ctx.AddPolygon(cut, c);
    }

    private static void ClippedSegment(InterfaceDrawContext ctx, Vector2 p, Vector2 q, float width, Color c, ReadOnlySpan<Vector2> region)
    {
        if (!InterfaceGeometry.ClipSegment(ref p, ref q, region)) return;
        Span<Vector2> seg = stackalloc Vector2[2] { p, q };
        ctx.AddLine(seg, width, c);
    }
}

/// <summary>The convex pieces a fill covers, in the rectangle's local units.</summary>
internal static class FillPieces
{
    public const int MaxPieces = 4;
    public const int MaxPoints = MaxPieces * 5;

    /// <summary>Writes the pieces (each convex, counter-clockwise) and returns how many.</summary>
    public static int Build(ImageFillMethod method, ImageFillOrigin origin, bool clockwise, float amount, Rect r, Span<Vector2> points, Span<int> counts)
    {
        amount = Mathx.Clamp01(amount);
        switch (method)
        {
            case ImageFillMethod.Horizontal:
            {
                float w = r.Width * amount;
                float x0 = origin == ImageFillOrigin.Right ? r.XMax - w : r.X;
                Quad(points, x0, r.Y, x0 + w, r.YMax);
                counts[0] = 4;
                return 1;
            }
            case ImageFillMethod.Vertical:
            {
                float h = r.Height * amount;
                float y0 = origin == ImageFillOrigin.Top ? r.YMax - h : r.Y;
                Quad(points, r.X, y0, r.XMax, y0 + h);
                counts[0] = 4;
                return 1;
            }
            case ImageFillMethod.Radial360:
            {
                float start = origin switch
                {
                    ImageFillOrigin.Right => 0f,
                    ImageFillOrigin.Top => 90f,
                    ImageFillOrigin.Left => 180f,
                    _ => 270f,
                };
                float sweep = amount * 360f;
                // The covered sector, counter-clockwise from a0 to a0 + sweep.
                float a0 = clockwise ? start - sweep : start;
                int pieces = Math.Max(1, (int)MathF.Ceiling(sweep / 90f - 1e-4f));
                float step = sweep / pieces;
                int offset = 0;
                for (int k = 0; k < pieces; k++)
                {
                    int n = Sector(points.Slice(offset), a0 + step * k, a0 + step * (k + 1), r);
                    counts[k] = n;
                    offset += n;
                }
                return pieces;
            }
            default:
                Quad(points, r.X, r.Y, r.XMax, r.YMax);
                counts[0] = 4;
                return 1;
        }
    }

    private static void Quad(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new Vector2(x0, y0);
        p[1] = new Vector2(x1, y0);
        p[2] = new Vector2(x1, y1);
        p[3] = new Vector2(x0, y1);
    }

    /// <summary>
    /// The part of the rectangle between two angles (at most 90° apart) seen from its centre, worked out on a
    /// square and stretched, so that each quarter turn covers one quarter of the rectangle.
    /// </summary>
    private static int Sector(Span<Vector2> p, float fromDeg, float toDeg, Rect r)
    {
        var centre = r.Center;
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        int n = 0;
        p[n++] = centre;
        p[n++] = centre + OnSquare(fromDeg) * half;
        // A square corner strictly between the two angles, if any.
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float rel = ((corner - fromDeg) % 360f + 360f) % 360f;
            if (rel > 1e-3f && rel < toDeg - fromDeg - 1e-3f) p[n++] = centre + OnSquare(corner) * half;
        }
        p[n++] = centre + OnSquare(toDeg) * half;
        return n;
    }

    /// <summary>Where a ray from the centre of the square [-1, 1]² at an angle meets its edge.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }
}
