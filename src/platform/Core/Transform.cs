using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// Where an object stands: local position, rotation (Euler degrees; the 2D drawing uses z) and scale relative
/// to its parent. A negative x scale mirrors the object and everything below it.
/// <para>
/// The local matrix, the local-to-world matrix and its inverse are cached. A write stamps only the transform
/// written (with the next tick of one clock shared by all transforms); a cached world matrix holds while no
/// transform up its chain carries a later stamp than the cache, so a read checks the chain and a write costs
/// nothing below it. A refresh multiplies the chain's local matrices in the same order as always.
/// </para>
/// </summary>
public sealed class Transform
{
    private static long clock;

    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;

    // When this transform's own placement (or its parent) last changed, on the shared clock.
    private long changedAt;
    private bool localMatrixValid;
    private Matrix3x2 localMatrix;
    private long worldAt = -1;
    private Matrix3x2 worldMatrix;
    private long inverseAt = -1;
    private bool invertible;
    private Matrix3x2 inverse;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; internal set; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (!Same(localPosition, value)) { localPosition = value; Changed(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set { if (!Same(localEulerAngles, value)) { localEulerAngles = value; Changed(); } }
    }

    /// <summary>The local rotation about z in degrees.</summary>
    public float LocalRotation
    {
        get => localEulerAngles.Z;
        set { if (!Same(localEulerAngles.Z, value)) { localEulerAngles.Z = value; Changed(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (!Same(localScale, value)) { localScale = value; Changed(); } }
    }

    /// <summary>The world position; setting it moves the object so that it lands there.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
        set
        {
            var local = Parent is { } p ? p.InverseTransformPoint(value) : value;
            if (Same(localPosition, local)) return;
            localPosition = local;
            Changed();
        }
    }

    /// <summary>
    /// Moves the object to a world depth (z), leaving its x and y as they are. The depth takes no part in the 2D
    /// placement, so nothing cached for it or below it is refreshed.
    /// </summary>
    public void SetWorldZ(float z)
    {
        float local = Parent is { } p ? p.LocalZOf(z) : z;
        localPosition.Z = local;
    }

    /// <summary>The world rotation about z in degrees (sum of the chain, mirrored by negative scales).</summary>
    public float Rotation
    {
        get
        {
            float r = localEulerAngles.Z;
            for (var t = Parent; t != null; t = t.Parent)
            {
                if (t.localScale.X * t.localScale.Y < 0f) r = -r;
                r += t.localEulerAngles.Z;
            }
            return r;
        }
        set
        {
            float parentRotation = Parent?.Rotation ?? 0f;
            float r = value - parentRotation;
            if (Parent is { } p && p.LossyScale.X * p.LossyScale.Y < 0f) r = -r;
            localEulerAngles.Z = r;
            Changed();
        }
    }

    /// <summary>The product of the scales down the chain (exact for unrotated chains).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (var t = Parent; t != null; t = t.Parent) s *= t.localScale;
            return s;
        }
    }

    /// <summary>The object's x axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            var m = LocalToWorld();
            return Vector2.Normalize(new Vector2(m.M11, m.M12));
        }
    }

    /// <summary>The 2D part of the local-to-world mapping (x and y; z is carried separately).</summary>
    public Matrix3x2 LocalToWorld()
    {
        if (!CacheHolds(worldAt))
        {
            Matrix3x2 m = LocalMatrix();
            for (var t = Parent; t != null; t = t.Parent) m *= t.LocalMatrix();
            worldMatrix = m;
            worldAt = clock;
        }
        return worldMatrix;
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>; false when it has none (a zero scale).</summary>
    private bool WorldToLocal(out Matrix3x2 m)
    {
        if (!CacheHolds(inverseAt))
        {
            invertible = Matrix3x2.Invert(LocalToWorld(), out inverse);
            inverseAt = clock;
        }
        m = inverse;
        return invertible;
    }

    /// <summary>Whether nothing up the chain changed since the given tick.</summary>
    private bool CacheHolds(long at)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t.changedAt > at) return false;
        return true;
    }

    private Matrix3x2 LocalMatrix()
    {
        if (!localMatrixValid)
        {
            localMatrix = Matrix3x2.CreateScale(localScale.X, localScale.Y) *
                Matrix3x2.CreateRotation(localEulerAngles.Z * Mathx.Deg2Rad) *
                Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
            localMatrixValid = true;
        }
        return localMatrix;
    }

    private float WorldZOf(float localZ)
    {
        float z = localZ;
        for (var t = this; t != null; t = t.Parent) z = t.localPosition.Z + t.localScale.Z * z;
        return z;
    }

    /// <summary>Maps a point from this object's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector2 xy = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld());
        return new Vector3(xy.X, xy.Y, WorldZOf(local.Z));
    }

    /// <summary>Maps a point from world space into this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector2 xy = WorldToLocal(out var inv) ? Vector2.Transform(new Vector2(world.X, world.Y), inv) : Vector2.Zero;
        return new Vector3(xy.X, xy.Y, LocalZOf(world.Z));
    }

    /// <summary>A world z in this object's space: the chain undone from the root down.</summary>
    private float LocalZOf(float worldZ)
    {
        float z = Parent is { } p ? p.LocalZOf(worldZ) : worldZ;
        return localScale.Z != 0f ? (z - localPosition.Z) / localScale.Z : 0f;
    }

    /// <summary>Maps a direction (no translation) from this object's space to world space.</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld());

    public void Translate(Vector3 delta) => Position += delta;

    // Bit for bit, so that a write of the same value (even -0 over 0) is no change.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private void Changed()
    {
        changedAt = ++clock;
        localMatrixValid = false;
    }

    /// <summary>The object moved under another parent: what is cached for it and below it no longer holds.</summary>
    internal void ParentChanged() => changedAt = ++clock;

    internal void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localEulerAngles = other.localEulerAngles;
        localScale = other.localScale;
        Changed();
    }
}
