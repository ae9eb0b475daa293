using System.Numerics;

namespace Statuefall.Platform;

/// <summary>A graphic found under a screen point.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Graphic graphic, Canvas canvas, Vector2 screenPosition, long sortKey, int order)
    {
        Graphic = graphic;
        Canvas = canvas;
        ScreenPosition = screenPosition;
        SortKey = sortKey;
        Order = order;
    }

    public Graphic Graphic { get; }
    public SceneObject Object => Graphic.SceneObject;
    /// <summary>The root canvas the graphic is drawn on.</summary>
    public Canvas Canvas { get; }
    public Vector2 ScreenPosition { get; }
    /// <summary>The graphic's draw sort key; larger is drawn later (on top).</summary>
    public long SortKey { get; }
    /// <summary>The graphic's place in the drawing order among equal keys.</summary>
    public int Order { get; }

    public bool IsAbove(in RaycastHit other) => SortKey != other.SortKey ? SortKey > other.SortKey : Order > other.Order;
}

/// <summary>
/// Lays out every canvas and draws it. Each pass goes through the root canvases (world canvases first, then
/// screen canvases by sorting order and creation), lays each widget out against its parent (layout groups
/// arranging their children on the way), and, when drawing, lets each graphic emit its commands into the
/// frame's draw list: screen canvases in pixels with <see cref="DrawList.ScreenKey"/> (canvas order, then a
/// depth that grows in drawing order, so children draw over parents and later siblings over earlier ones),
/// world canvases in world units with <see cref="DrawList.WorldKey"/> of their sorting layer and order. The
/// pass also records the raycast targets, which the event system and <see cref="Raycast"/> use.
/// </summary>
public sealed class InterfaceSystem : IEngineSystem
{
    private struct Entry
    {
        public Graphic Graphic;
        public Canvas Canvas;
        public Matrix3x2 ScreenToLocal;
        public Rect Rect;
        public Rect Clip;
        public bool HasClip;
        public long Key;
        public int Order;
    }

    private struct VisitState
    {
        public float Alpha;
        public bool Blocks;
        public int SortingOrder;
        public Rect Clip;
        public bool HasClip;
    }

    private readonly List<Canvas> roots = new();
    private Entry[] entries = new Entry[256];
    private int entryCount;
    private readonly InterfaceDrawContext context = new();

    // The canvas being visited.
    private DrawList? drawList;
    private Canvas root = null!;
    private bool onScreen, canRaycast;
    private Matrix3x2 toScreen;
    private int layerIndex;
    private float canvasZ;
    private int depth, order;

    /// <summary>The interface system of the running engine, or none.</summary>
    public static InterfaceSystem? Current => Engine.CurrentOrNull?.GetSystem<InterfaceSystem>();

    /// <summary>Adds the interface system and the event system to an engine; returns the event system.</summary>
    public static EventSystem Install(Engine engine)
    {
        var ui = engine.GetSystem<InterfaceSystem>();
        if (ui == null) { ui = new InterfaceSystem(); engine.AddSystem(ui); }
        var events = engine.GetSystem<EventSystem>();
        if (events == null) { events = new EventSystem(ui); engine.AddSystem(events); }
        return events;
    }

    /// <summary>The camera used by camera- and world-mode canvases that name none (the main camera puts itself here).</summary>
    public ICanvasCamera? WorldView { get; set; }

    /// <summary>The enabled canvases of the running engine, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => CanvasRegistry.For(Engine.Current);

    public void Render()
    {
        if (Engine.Current.Draws) Pass(Engine.Current.Frame);
        else if (NeedsLayout()) Pass(null);
    }

    /// <summary>
    /// Whether the interface has to be laid out: always while frames are drawn; without drawing only once the
    /// pointer has been used (the layout places the raycast targets the pointer needs).
    /// </summary>
    internal bool NeedsLayout()
    {
        var engine = Engine.Current;
        return engine.Draws || engine.GetSystem<InputSystem>() is not { PointerUsed: false };
    }

    /// <summary>Lays out every canvas now and records the raycast targets (no drawing).</summary>
    public void Layout() => Pass(null);

    public void SceneUnloaded(Scene scene)
    {
        var canvases = CanvasRegistry.For(Engine.Current);
        for (int i = canvases.Count - 1; i >= 0; i--) if (!canvases[i].Exists) canvases.RemoveAt(i);
    }

    private void Pass(DrawList? list)
    {
        var canvases = CanvasRegistry.For(Engine.Current);
        roots.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.Exists) { canvases.RemoveAt(i); continue; }
            if (c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        }
        // World canvases first, then screen canvases by sorting order, ties by creation.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, roots[j])) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
        drawList = list;
        entryCount = 0;
        depth = 0;
        order = 0;
        for (int i = 0; i < roots.Count; i++) VisitRoot(roots[i]);
        drawList = null;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        int sa = a.DrawsOnScreen ? 1 : 0, sb = b.DrawsOnScreen ? 1 : 0;
        if (sa != sb) return sa < sb;
        if (sa == 1 && a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.Sequence < b.Sequence;
    }

    private void VisitRoot(Canvas canvas)
    {
        root = canvas;
        var rt = canvas.RectTransform;
        canvas.LayOutRoot(rt);
        onScreen = canvas.DrawsOnScreen;
        toScreen = canvas.WorldToScreen();
        canRaycast = onScreen || canvas.Camera != null;
        layerIndex = canvas.SortingLayer;
        canvasZ = canvas.Transform.Position.Z;
        var state = new VisitState { Alpha = 1f, Blocks = true, SortingOrder = canvas.sortingOrder };
        Visit(canvas.SceneObject, rt, canvas.Transform.LocalToWorld(), state);
    }

    private static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.LocalRotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    private void Visit(SceneObject obj, RectTransform rt, Matrix3x2 world, VisitState state)
    {
        var comps = obj.Components;
        var rect = rt.CachedRect;
        var drawMatrix = onScreen ? world * toScreen : world;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.Destroyed) continue;
            switch (c)
            {
                case CanvasGroup g:
                    if (g.ignoreParentGroups) { state.Alpha = Mathx.Clamp01(g.alpha); state.Blocks = g.blocksRaycasts; }
                    else { state.Alpha *= Mathx.Clamp01(g.alpha); state.Blocks &= g.blocksRaycasts; }
                    break;
                case RectMask when canRaycast:
                {
                    // Clips are screen rectangles: a world canvas needs a camera to have one.
                    var screenRect = RectTransform.Bounds(rect, world * toScreen);
                    state.Clip = state.HasClip ? Intersect(state.Clip, screenRect) : screenRect;
                    state.HasClip = true;
                    break;
                }
                case Canvas nested when nested != root && nested.overrideSorting:
                    state.SortingOrder = nested.sortingOrder;
                    break;
                case Selectable s:
                    s.ApplyTint();
                    s.BeforeDrawing();
                    break;
            }
        }
        // Everything below a mask that shows nothing is cut away.
        bool clippedAway = state.HasClip && (state.Clip.Width <= 0f || state.Clip.Height <= 0f);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.Destroyed) continue;
            long key = onScreen ? DrawList.ScreenKey(state.SortingOrder, depth) : DrawList.WorldKey(layerIndex, state.SortingOrder, canvasZ);
            depth++;
            int seq = order++;
            if (clippedAway) continue;
            if (drawList != null)
            {
                var ctx = context;
                ctx.List = drawList;
                ctx.Matrix = drawMatrix;
                ctx.Space = onScreen ? DrawSpace.Screen : DrawSpace.World;
                ctx.SortKey = key;
                var t = g.transitionTint;
                ctx.Tint = new Color(t.R, t.G, t.B, t.A * state.Alpha * g.visibility);
                ctx.Clip = state.HasClip ? state.Clip : default;
                ctx.Rect = rect;
                ctx.Scale = MathF.Sqrt(MathF.Abs(drawMatrix.M11 * drawMatrix.M22 - drawMatrix.M12 * drawMatrix.M21));
                try { g.Emit(ctx); }
                catch (Exception e) { Log.Exception(e, $"{g.GetType().Name} on '{obj.Name}' (drawing)"); }
            }
            if (g.raycastTarget && state.Blocks && canRaycast && Matrix3x2.Invert(world * toScreen, out var inverse))
            {
                if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
                entries[entryCount++] = new Entry
                {
                    Graphic = g, Canvas = root, ScreenToLocal = inverse, Rect = rect,
                    Clip = state.Clip, HasClip = state.HasClip, Key = key, Order = seq,
                };
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var crt = RectTransform.ForContainer(child);
            crt.Compute(rect);
            Visit(child, crt, LocalMatrix(child.Transform) * world, state);
        }
    }

    private static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---- raycasts ----

    private bool Hits(int i, Vector2 screen)
    {
        ref var e = ref entries[i];
        var g = e.Graphic;
        if (!g.raycastTarget || !g.IsActiveAndEnabled) return false;
        if (e.HasClip && !e.Clip.Contains(screen)) return false;
        var local = Vector2.Transform(screen, e.ScreenToLocal);
        return e.Rect.Contains(local) && g.HitsLocalPoint(local);
    }

    private RaycastHit HitOf(int i, Vector2 screen)
    {
        ref var e = ref entries[i];
        return new RaycastHit(e.Graphic, e.Canvas, screen, e.Key, e.Order);
    }

    /// <summary>The top-most raycast target under a screen point (pixels, bottom-left origin), as of the last layout.</summary>
    public bool Raycast(Vector2 screen, out RaycastHit hit)
    {
        int best = -1;
        for (int i = 0; i < entryCount; i++)
        {
            if (!Hits(i, screen)) continue;
            if (best < 0 || entries[i].Key > entries[best].Key || (entries[i].Key == entries[best].Key && entries[i].Order > entries[best].Order)) best = i;
        }
        hit = best >= 0 ? HitOf(best, screen) : default;
        return best >= 0;
    }

    /// <summary>Every raycast target under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastHit> results)
    {
        results.Clear();
        for (int i = 0; i < entryCount; i++) if (Hits(i, screen)) results.Add(HitOf(i, screen));
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && h.IsAbove(results[j])) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
    }
}
