using System.Numerics;

namespace Statuefall.Platform;

/// <summary>Extents and hit tests of the shapes that drawings are made of.</summary>
public static class ShapeGeometry
{
    /// <summary>Grows min and max to hold a shape, in the drawing's units less its pivot.</summary>
    public static void Encapsulate(ShapeSpec s, Vector2 pivot, ref Vector2 min, ref Vector2 max)
    {
        switch (s.kind)
        {
            case ShapeKind.Rectangle:
            {
                var half = s.size * 0.5f;
                float pad = s.outline ? s.width * 0.5f : 0f;
                half += new Vector2(pad);
                if (s.rotation == 0f)
                {
                    Grow(s.center - half - pivot, ref min, ref max);
                    Grow(s.center + half - pivot, ref min, ref max);
                    break;
                }
                for (int k = 0; k < 4; k++)
                {
                    var corner = new Vector2((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y);
                    Grow(Mathx.Rotate(corner, s.rotation) + s.center - pivot, ref min, ref max);
                }
                break;
            }
            case ShapeKind.Circle:
            case ShapeKind.Ring:
            {
                float r = s.radius + (s.outline && s.kind == ShapeKind.Circle ? s.width * 0.5f : 0f);
                Grow(s.center - new Vector2(r) - pivot, ref min, ref max);
                Grow(s.center + new Vector2(r) - pivot, ref min, ref max);
                break;
            }
            case ShapeKind.Polygon:
            case ShapeKind.Line:
            {
                float pad = s.kind == ShapeKind.Line || s.outline ? s.width * 0.5f : 0f;
                for (int k = 0; k < s.points.Count; k++)
                {
                    Grow(s.points[k] - new Vector2(pad) - pivot, ref min, ref max);
                    Grow(s.points[k] + new Vector2(pad) - pivot, ref min, ref max);
                }
                break;
            }
        }
    }

    /// <summary>Grows min and max to hold every shape of a drawing; false when it has none.</summary>
    public static bool Encapsulate(SpriteDrawing drawing, ref Vector2 min, ref Vector2 max)
    {
        var shapes = drawing.shapes;
        for (int i = 0; i < shapes.Count; i++) Encapsulate(shapes[i], drawing.pivot, ref min, ref max);
        return shapes.Count > 0;
    }

    public static void Grow(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    /// <summary>The world box around a local box carried through a mapping (mirroring and rotation included).</summary>
    public static Bounds WorldBounds(in Matrix3x2 m, Vector2 min, Vector2 max, float z)
    {
        var a = Vector2.Transform(min, m);
        var lo = a;
        var hi = a;
        Grow(Vector2.Transform(new Vector2(max.X, min.Y), m), ref lo, ref hi);
        Grow(Vector2.Transform(new Vector2(min.X, max.Y), m), ref lo, ref hi);
        Grow(Vector2.Transform(max, m), ref lo, ref hi);
        var b = new Bounds();
        b.SetMinMax(lo.WithZ(z), hi.WithZ(z));
        return b;
    }

    /// <summary>Twice the signed area of a polygon: positive when its corners run counter-clockwise (y up).</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            sum += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return sum;
    }

    /// <summary>Whether a point lies inside a polygon (even-odd rule, either winding).</summary>
    public static bool InPolygon(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Mathx.Clamp01(Vector2.Dot(p - a, ab) / lengthSquared) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Whether a point lies within half the width of a polyline.</summary>
    public static bool NearPolyline(ReadOnlySpan<Vector2> points, float width, Vector2 p)
    {
        float half = width * 0.5f;
        if (points.Length == 1) return Vector2.Distance(points[0], p) <= half;
        for (int i = 0; i + 1 < points.Length; i++)
            if (DistanceToSegment(p, points[i], points[i + 1]) <= half) return true;
        return false;
    }

    /// <summary>The corners of a rectangle given by its centre, size and rotation in degrees, counter-clockwise.</summary>
    public static void RectangleCorners(Vector2 center, Vector2 size, float rotation, Span<Vector2> corners)
    {
        var h = size * 0.5f;
        corners[0] = center + Mathx.Rotate(new Vector2(-h.X, -h.Y), rotation);
        corners[1] = center + Mathx.Rotate(new Vector2(h.X, -h.Y), rotation);
        corners[2] = center + Mathx.Rotate(new Vector2(h.X, h.Y), rotation);
        corners[3] = center + Mathx.Rotate(new Vector2(-h.X, h.Y), rotation);
    }
}

/// <summary>
/// Cuts a simple polygon (convex or concave, either winding) into triangles by clipping ears. The triangles
/// come out counter-clockwise (y up). Its buffers are reused from call to call.
/// </summary>
public sealed class Triangulator
{
    private int[] ring = new int[64];
    private int[] triangles = new int[192];
    private int triangleCount;

    /// <summary>Indices into the polygon, three per triangle.</summary>
    public ReadOnlySpan<int> Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        triangleCount = 0;
        int n = polygon.Length;
        if (n >= 2 && polygon[n - 1] == polygon[0]) n--; // a closing point repeats the first
        if (n < 3) return ReadOnlySpan<int>.Empty;
        if (ring.Length < n) ring = new int[Math.Max(n, ring.Length * 2)];
        int needed = (n - 2) * 3;
        if (triangles.Length < needed) triangles = new int[Math.Max(needed, triangles.Length * 2)];

        // The working ring of corners, without repeated neighbours, counter-clockwise.
        int count = 0;
        for (int i = 0; i < n; i++)
            if (count == 0 || polygon[i] != polygon[ring[count - 1]]) ring[count++] = i;
        if (count > 1 && polygon[ring[count - 1]] == polygon[ring[0]]) count--;
        if (count < 3) return ReadOnlySpan<int>.Empty;
        if (ShapeGeometry.SignedArea2(polygon[..n]) < 0f) Array.Reverse(ring, 0, count);

        if (IsConvex(polygon, count))
        {
            // A fan; corners on a straight edge would only add empty slivers.
            for (int i = 1; i + 1 < count; i++)
                if (Cross(polygon[ring[0]], polygon[ring[i]], polygon[ring[i + 1]]) > 1e-12f) Emit(ring[0], ring[i], ring[i + 1]);
            return triangles.AsSpan(0, triangleCount);
        }

        int guard = count * count + 8;
        int at = 0;
        while (count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int step = 0; step < count; step++)
            {
                int i = (at + step) % count;
                int prev = ring[(i + count - 1) % count], cur = ring[i], next = ring[(i + 1) % count];
                float turn = Cross(polygon[prev], polygon[cur], polygon[next]);
                if (MathF.Abs(turn) <= 1e-12f)
                {
                    // A corner on a straight edge encloses nothing: drop it.
                    RemoveAt(i, ref count);
                    at = i % Math.Max(count, 1);
                    clipped = true;
                    break;
                }
                if (turn < 0f || ContainsOther(polygon, count, prev, cur, next)) continue;
                Emit(prev, cur, next);
                RemoveAt(i, ref count);
                at = i % count;
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Not a simple polygon (it crosses itself): fan out what is left rather than loop forever.
                for (int i = 1; i + 1 < count; i++) Emit(ring[0], ring[i], ring[i + 1]);
                count = 0;
            }
        }
        if (count == 3 && Cross(polygon[ring[0]], polygon[ring[1]], polygon[ring[2]]) > 0f) Emit(ring[0], ring[1], ring[2]);
        return triangles.AsSpan(0, triangleCount);
    }

    private bool IsConvex(ReadOnlySpan<Vector2> polygon, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var a = polygon[ring[(i + count - 1) % count]];
            var b = polygon[ring[i]];
            var c = polygon[ring[(i + 1) % count]];
            if (Cross(a, b, c) < 0f) return false;
        }
        return true;
    }

    private bool ContainsOther(ReadOnlySpan<Vector2> polygon, int count, int a, int b, int c)
    {
        var pa = polygon[a];
        var pb = polygon[b];
        var pc = polygon[c];
        for (int k = 0; k < count; k++)
        {
            int v = ring[k];
            if (v == a || v == b || v == c) continue;
            var p = polygon[v];
            if (p == pa || p == pb || p == pc) continue;
            if (Cross(pa, pb, p) >= 0f && Cross(pb, pc, p) >= 0f && Cross(pc, pa, p) >= 0f) return true;
        }
        return false;
    }

    private void RemoveAt(int i, ref int count)
    {
        Array.Copy(ring, i + 1, ring, i, count - i - 1);
        count--;
    }

    private void Emit(int a, int b, int c)
    {
        triangles[triangleCount++] = a;
        triangles[triangleCount++] = b;
        triangles[triangleCount++] = c;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
