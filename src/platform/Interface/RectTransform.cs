using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// The rectangle of a widget, laid out against its parent's rectangle. Anchors (fractions of the parent's
/// rectangle, origin at its bottom left) fix the reference corners; the size delta is added to the span
/// between them; the anchored position moves the pivot away from the anchors' reference point. Units are
/// canvas units (canvas pixels; on a world-space canvas its own local units).
/// <para>
/// The object's <see cref="Platform.Transform"/> follows: its local x and y are kept at the pivot's place in
/// the parent's frame (whose origin is the parent's pivot), so drawing, rotation and scale go through the
/// transform as for any object. Moving the transform (local or world position) moves the rectangle: at the
/// next layout or read the pivot stays where the transform was put and the anchored position follows (a
/// layout group still places its children). A widget is laid out as soon as it comes to life, so a copy
/// placed right after it is made stays where it was placed. A template's own "position" is not used: its
/// place is its anchored position.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 pivot = new(0.5f, 0.5f);

    // The rectangle from the last layout, relative to the pivot, and the local position written then.
    private Rect rect;
    private Vector2 written;
    private bool hasWritten;
    // Made for a plain object met inside a canvas: it fills its parent and keeps its transform's offset.
    private bool adoptTransform;
    // Placed by its parent's layout group in this layout: the group wins over a moved transform.
    private bool placedByGroup;

    /// <summary>The rectangle of the widget relative to its pivot, in its own units (as laid out last).</summary>
    public Rect Rect { get { Refresh(); return rect; } }

    internal Rect CachedRect => rect;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Refresh(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Refresh(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Refresh(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Refresh(); } }

    public Vector2 AnchoredPosition
    {
        get { Refresh(); return anchoredPosition; }
        set { Refresh(); anchoredPosition = value; Refresh(); }
    }

    /// <summary>The laid-out size (the rectangle's width and height).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle on its root canvas, in canvas units with the canvas's bottom-left corner at 0.</summary>
    public Rect CanvasRect
    {
        get
        {
            Refresh();
            var canvas = RootCanvas;
            var m = Transform.LocalToWorld();
            if (canvas != null && Matrix3x2.Invert(canvas.Transform.LocalToWorld(), out var inv)) m *= inv;
            var r = Bounds(rect, m);
            if (canvas != null)
            {
                // A world-space canvas's own rectangle is centred on its pivot, not started at its origin.
                var root = canvas.RectTransform.rect;
                r.X -= root.X;
                r.Y -= root.Y;
            }
            return r;
        }
    }

    /// <summary>The rectangle on the screen in pixels (bottom-left origin): the bounding box of its corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Refresh();
            return Bounds(rect, Transform.LocalToWorld() * WorldToScreen());
        }
    }

    /// <summary>The pivot's place on the screen in pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Refresh();
            return Vector2.Transform(Vector2.Zero, Transform.LocalToWorld() * WorldToScreen());
        }
    }

    /// <summary>Moves the widget so that its pivot lands on a screen point (pixels, bottom-left origin).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        Refresh();
        if (!Matrix3x2.Invert(WorldToScreen(), out var screenToWorld)) return;
        var world = Vector2.Transform(screen, screenToWorld);
        var parent = SceneObject.Parent;
        Vector2 local = world;
        if (parent != null && Matrix3x2.Invert(parent.Transform.LocalToWorld(), out var inv)) local = Vector2.Transform(world, inv);
        var lp = Transform.LocalPosition;
        anchoredPosition += local - new Vector2(lp.X, lp.Y);
        Refresh();
    }

    /// <summary>Turns a screen point into a point relative to this widget's pivot; false when it cannot be mapped.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Refresh();
        if (Matrix3x2.Invert(Transform.LocalToWorld() * WorldToScreen(), out var inv))
        {
            local = Vector2.Transform(screen, inv);
            return true;
        }
        local = Vector2.Zero;
        return false;
    }

    /// <summary>Whether a screen point lies on the widget's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && rect.Contains(local);

    /// <summary>Sets the width or height (axis 0 or 1) whatever the anchors, by changing the size delta.</summary>
    public void SetSize(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        if (axis == 0) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        Refresh();
    }

    /// <summary>Anchors to all four sides of the parent with the given insets (a stretched panel).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y);
        Refresh();
    }

    /// <summary>The canvas this widget is drawn on (the nearest one above it or on it), or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The outermost canvas above this widget, whose placement lays out the whole tree.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled) found = c;
            }
            return found;
        }
    }

    // ---- layout ----

    /// <summary>The rectangle transform of an object, added (100 × 100, centred) when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>As <see cref="Of"/> for a plain object met inside a canvas: a new one fills the parent and keeps the object's offset.</summary>
    internal static RectTransform ForContainer(SceneObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = new RectTransform
        {
            anchorMin = Vector2.Zero,
            anchorMax = Vector2.One,
            sizeDelta = Vector2.Zero,
            adoptTransform = true,
        };
        obj.AddComponent(rt);
        return rt;
    }

    /// <summary>Brings this widget's rectangle and transform up to date with everything above it.</summary>
    public void Refresh()
    {
        if (SceneObject == null) return;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled && canvas.IsRootCanvas)
        {
            canvas.LayOutRoot(this);
            return;
        }
        Compute(ParentRect());
    }

    private Rect ParentRect()
    {
        var parent = SceneObject.Parent;
        if (parent == null) return default;
        var prt = parent.GetComponent<RectTransform>();
        if (prt == null)
        {
            // A plain object between widgets: lay it out like a container only inside a canvas.
            if (parent.GetComponentInParent<Canvas>() == null) return default;
            prt = ForContainer(parent);
        }
        prt.Refresh();
        return prt.rect;
    }

    // Laid out as soon as it comes to life, so that a move of the transform right after (an effect placed
    // where it should appear) is taken into the rectangle.
    protected override void OnEnable() => Refresh();

    /// <summary>Lays this widget out against its parent's rectangle, then arranges its children if it has a layout group.</summary>
    internal void Compute(in Rect parentRect)
    {
        LayoutGroup? group = null;
        ContentSizeFitter? fitter = null;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is LayoutGroup g && g.Enabled && group == null) group = g;
            else if (c is ContentSizeFitter f && f.Enabled && fitter == null) fitter = f;
        }
        if (fitter != null) fitter.Fit(this, parentRect);

        Vector2 pMin = new(parentRect.X, parentRect.Y), pSize = new(parentRect.Width, parentRect.Height);
        Vector2 aMin = pMin + anchorMin * pSize, aMax = pMin + anchorMax * pSize;
        var reference = aMin + (aMax - aMin) * pivot;
        var lp = Transform.LocalPosition;
        bool moved = hasWritten && (lp.X != written.X || lp.Y != written.Y);
        if (adoptTransform || (moved && !placedByGroup))
        {
            // The transform was moved by other code (or this is a plain object's first layout): the pivot
            // stays where the transform put it.
            anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        }
        adoptTransform = false;
        placedByGroup = false;
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = reference + anchoredPosition;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        WriteLocal(pivotPoint);
        if (group != null) group.Arrange(this);
    }

    /// <summary>Sets the rectangle of a root canvas (laid out by the canvas, not against a parent).</summary>
    internal void SetRootRect(Rect r)
    {
        rect = r;
        hasWritten = false;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled) { g.Arrange(this); break; }
    }

    private void WriteLocal(Vector2 p)
    {
        var lp = Transform.LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        written = p;
        hasWritten = true;
    }

    /// <summary>The size this widget would have with its current anchors against a parent rectangle.</summary>
    internal Vector2 SizeIn(in Rect parentRect) =>
        (anchorMax - anchorMin) * new Vector2(parentRect.Width, parentRect.Height) + sizeDelta;

    /// <summary>Places the widget along one axis of its parent for a layout group: measured from the parent's left (axis 0) or top (axis 1).</summary>
    internal void PlaceAlongAxis(int axis, float position, float size)
    {
        placedByGroup = true;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = size;
            anchoredPosition.X = position + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchoredPosition.Y = -position - size * (1f - pivot.Y);
        }
    }

    /// <summary>The mapping from the root canvas's world space to screen pixels.</summary>
    internal Matrix3x2 WorldToScreen()
    {
        var canvas = RootCanvas;
        return canvas != null ? canvas.WorldToScreen() : Matrix3x2.Identity;
    }

    internal static Rect Bounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
