using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// Told when one of the colliders it looks after starts to overlap another enabled collider and at least one
/// of the two is a trigger. A listener looks after the colliders on its own object and on the objects below
/// it, down to (and including) the first object that carries a <see cref="Rigidbody2D"/>: the body's
/// object hears about all colliders of that body.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>
/// A shape on an object that other shapes can overlap. Its world shape follows the object's transform at
/// once (position, rotation, scale; a negative scale mirrors it). Disabled colliders and colliders on
/// inactive objects overlap nothing, but their <see cref="Bounds"/> can still be read.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>The most corners a shape may give for the overlap tests.</summary>
    public const int MaxCorners = 8;

    [ContentField] private bool isTrigger;
    [ContentField] private Vector2 offset;

    // Physics system bookkeeping.
    internal int PhysicsIndex = -1;
    internal long ContactId;
    internal Vector2 StepMin, StepMax;
    internal Vector2[]? StepCorners;
    internal int StepCornerCount;
    /// <summary>Whether the step's shape is its own bounding box (an unturned box): overlapping bounds then overlap.</summary>
    internal bool StepIsBounds;
    private Rigidbody2D? stepBody;
    private long stepBodyStamp = -1;

    /// <summary>A trigger only reports overlaps; there is no contact solving in this engine either way.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector2 Offset { get => offset; set => offset = value; }

    /// <summary>The nearest body at or above this collider's object, or none.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            // Looked up again only when some object changed parent or components since the last look.
            long now = SceneObject.StructureClock;
            if (attachedAt != now)
            {
                attached = SceneObject.GetComponentInParent<Rigidbody2D>();
                attachedAt = now;
            }
            return attached;
        }
    }

    private Rigidbody2D? attached;
    private long attachedAt = -1;

    /// <summary>The smallest axis-aligned world box around the shape, as the transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[MaxCorners];
            int n = GetWorldCorners(corners);
            Geometry2D.BoundsOf(corners[..n], out var min, out var max);
            float z = Transform.Position.Z;
            var b = new Bounds();
            b.SetMinMax(new Vector3(min, z), new Vector3(max, z));
            return b;
        }
    }

    /// <summary>Whether a world point lies in the shape (edges included). Ignores the enabled flag.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Span<Vector2> corners = stackalloc Vector2[MaxCorners];
        int n = GetWorldCorners(corners);
        return Geometry2D.ContainsPoint(corners[..n], point);
    }

    /// <summary>Whether this shape and another overlap as they stand now (edges touching count). Ignores the enabled flags.</summary>
    public bool Overlaps(Collider2D other)
    {
        Span<Vector2> a = stackalloc Vector2[MaxCorners];
        Span<Vector2> b = stackalloc Vector2[MaxCorners];
        int na = GetWorldCorners(a);
        int nb = other.GetWorldCorners(b);
        return Geometry2D.ConvexOverlap(a[..na], b[..nb]);
    }

    /// <summary>
    /// Writes the shape's outline in world space as a convex polygon (at most <see cref="MaxCorners"/>
    /// corners, either winding) and returns the number of corners.
    /// </summary>
    public abstract int GetWorldCorners(Span<Vector2> corners);

    /// <summary>
    /// <see cref="GetWorldCorners"/>, also telling whether the shape is a rectangle with its sides along the axes,
    /// exactly (so that it is its own bounds).
    /// </summary>
    private protected virtual int GetWorldCorners(Span<Vector2> corners, out bool isBounds)
    {
        isBounds = false;
        return GetWorldCorners(corners);
    }

    protected sealed override void OnEnable() => PhysicsSystem.For(Engine.Current).AddCollider(this);

    protected sealed override void OnDisable() => PhysicsSystem.For(Engine.Current).RemoveCollider(this);

    /// <summary>Fills the physics system's per-step copy of the world shape.</summary>
    internal void CaptureForStep()
    {
        StepCorners ??= new Vector2[MaxCorners];
        StepCornerCount = GetWorldCorners(StepCorners, out StepIsBounds);
        Geometry2D.BoundsOf(StepCorners.AsSpan(0, StepCornerCount), out StepMin, out StepMax);
    }

    /// <summary>
    /// The attached body as it was when the step's overlaps were found: looked up the first time the step asks
    /// (only colliders that come near a trigger are asked) and kept for the rest of that step.
    /// </summary>
    internal Rigidbody2D? BodyForStep(long stamp)
    {
        if (stepBodyStamp != stamp)
        {
            stepBodyStamp = stamp;
            stepBody = AttachedRigidbody;
        }
        return stepBody;
    }
}

/// <summary>A rectangle of a size around the offset, in the object's own space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [ContentField] private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's own units (negative values count as their size).</summary>
    public Vector2 Size { get => size; set => size = value; }

    public override int GetWorldCorners(Span<Vector2> corners) => Corners(corners, Transform.LocalToWorld());

    // Without turning terms each corner shares its x with one neighbour and its y with the other, bit for bit, so
    // the shape is its bounds and the separating-axis test can only agree with the bounds.
    private protected override int GetWorldCorners(Span<Vector2> corners, out bool isBounds)
    {
        var m = Transform.LocalToWorld();
        isBounds = m.M12 == 0f && m.M21 == 0f;
        return Corners(corners, m);
    }

    private int Corners(Span<Vector2> corners, in Matrix3x2 m)
    {
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var o = Offset;
        corners[0] = Vector2.Transform(new Vector2(o.X - half.X, o.Y - half.Y), m);
        corners[1] = Vector2.Transform(new Vector2(o.X + half.X, o.Y - half.Y), m);
        corners[2] = Vector2.Transform(new Vector2(o.X + half.X, o.Y + half.Y), m);
        corners[3] = Vector2.Transform(new Vector2(o.X - half.X, o.Y + half.Y), m);
        return 4;
    }
}

/// <summary>Small geometry helpers for convex outlines.</summary>
public static class Geometry2D
{
    public static void BoundsOf(ReadOnlySpan<Vector2> points, out Vector2 min, out Vector2 max)
    {
        if (points.Length == 0) { min = max = Vector2.Zero; return; }
        min = max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
    }

    /// <summary>Whether a point lies in a convex polygon of either winding (edges count as inside).</summary>
    public static bool ContainsPoint(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        int n = polygon.Length;
        if (n == 0) return false;
        BoundsOf(polygon, out var min, out var max);
        if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) return false;
        if (n < 3) return true;
        bool anyPositive = false, anyNegative = false;
        float tolerance = 1e-6f * MathF.Max(1f, MathF.Max(max.X - min.X, max.Y - min.Y));
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            var edge = b - a;
            float length = edge.Length();
            if (length == 0f) continue;
            float side = (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X)) / length;
            if (side > tolerance) anyPositive = true;
            else if (side < -tolerance) anyNegative = true;
            if (anyPositive && anyNegative) return false;
        }
        return true;
    }

    /// <summary>Whether two convex polygons overlap (separating axis test; touching counts as overlapping).</summary>
    public static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        BoundsOf(a, out var aMin, out var aMax);
        BoundsOf(b, out var bMin, out var bMax);
        if (aMax.X < bMin.X || bMax.X < aMin.X || aMax.Y < bMin.Y || bMax.Y < aMin.Y) return false;
        return !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);
    }

    private static bool HasSeparatingEdge(ReadOnlySpan<Vector2> shape, ReadOnlySpan<Vector2> other)
    {
        int n = shape.Length;
        if (n < 2) return false;
        for (int i = 0; i < n; i++)
        {
            var edge = shape[(i + 1) % n] - shape[i];
            var axis = new Vector2(-edge.Y, edge.X);
            float length = axis.Length();
            if (length == 0f) continue;
            axis /= length;
            Project(shape, axis, out float minA, out float maxA);
            Project(other, axis, out float minB, out float maxB);
            float tolerance = 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(maxA), MathF.Abs(maxB)));
            if (maxA < minB - tolerance || maxB < minA - tolerance) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> shape, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(shape[0], axis);
        for (int i = 1; i < shape.Length; i++)
        {
            float d = Vector2.Dot(shape[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
