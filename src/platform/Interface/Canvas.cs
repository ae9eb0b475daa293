using System.Numerics;
using System.Runtime.CompilerServices;

namespace Statuefall.Platform;

/// <summary>How a canvas is placed and drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, laid out on the screen's pixels (origin bottom left); a widget's world position is its screen point.</summary>
    Overlay,
    /// <summary>
    /// Over everything like an overlay, but the canvas is placed over a camera's view, so a widget's world
    /// position is the world point it shows (effects placed at a unit's position appear over it). Without a
    /// camera it behaves as an overlay.
    /// </summary>
    Camera,
    /// <summary>A rectangle in the world at the canvas's transform (health bars), sorted among the world's drawings.</summary>
    World,
}

/// <summary>
/// What a canvas needs from a camera: the mapping between world points and screen pixels (bottom-left
/// origin). The main camera provides it; the interface system uses <see cref="InterfaceSystem.WorldView"/>
/// for canvases that name none.
/// </summary>
public interface ICanvasCamera
{
    Vector2 WorldToScreen(Vector3 world);
    Vector3 ScreenToWorld(Vector2 screen);
}

/// <summary>
/// The root of an interface tree. An overlay canvas covers the screen: its rectangle is the screen in canvas
/// units (pixels divided by the canvas scaler's factor), origin at the bottom left. A world-space canvas lays
/// out its own rectangle (its size delta, around its pivot) in its local units at its transform, and draws in
/// the world with the sort key of its sorting layer and order. Overlay canvases draw in order of
/// <see cref="sortingOrder"/> (then of creation), above all world drawing. A canvas under another canvas is
/// part of it, unless it overrides the sorting order for its subtree.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.Overlay;
    public int sortingOrder;
    /// <summary>World-space canvases: the sorting layer by name (resolved through <see cref="SortingLayerIndex"/>).</summary>
    public string sortingLayerName = "Default";
    /// <summary>A nested canvas: draw its subtree with its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting;

    private ICanvasCamera? worldCamera;

    /// <summary>Turns a sorting layer name into its index for world drawing; the renderers put theirs in. Unknown names give 0.</summary>
    public static Func<string, int>? SortingLayerIndex { get; set; } = SortingLayers.IndexOf;

    /// <summary>The camera this canvas draws with (camera and world modes); none: the interface system's world view.</summary>
    public ICanvasCamera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>The outermost canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>Canvas pixels to screen pixels: the scaler's factor for screen canvases, 1 for world canvases.</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode == CanvasRenderMode.World) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>The sorting layer's index for world drawing.</summary>
    public int SortingLayer => SortingLayerIndex?.Invoke(sortingLayerName) ?? 0;

    internal ICanvasCamera? Camera => worldCamera ?? InterfaceSystem.Current?.WorldView ?? Platform.Camera.Main;

    /// <summary>Whether this canvas draws in screen pixels (overlay and camera modes).</summary>
    public bool DrawsOnScreen => renderMode != CanvasRenderMode.World;

    protected override void OnEnable()
    {
        var list = CanvasRegistry.For(Engine.Current);
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => CanvasRegistry.For(Engine.Current).Remove(this);

    /// <summary>Places a root canvas and sets its rectangle.</summary>
    internal void LayOutRoot(RectTransform rt)
    {
        if (renderMode == CanvasRenderMode.World)
        {
            var size = rt.sizeDelta;
            rt.SetRootRect(new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y));
            return;
        }
        float s = ScaleFactor;
        Vector2 origin = Vector2.Zero;
        Vector2 unit = new(s, s);
        var cam = renderMode == CanvasRenderMode.Camera ? Camera : null;
        if (cam != null)
        {
            var o = cam.ScreenToWorld(Vector2.Zero);
            var x = cam.ScreenToWorld(Vector2.UnitX);
            var y = cam.ScreenToWorld(Vector2.UnitY);
            origin = new Vector2(o.X, o.Y);
            unit = new Vector2(s * (new Vector2(x.X, x.Y) - origin).Length(), s * (new Vector2(y.X, y.Y) - origin).Length());
        }
        var t = Transform;
        var pos = t.Position;
        if (pos.X != origin.X || pos.Y != origin.Y) t.Position = new Vector3(origin.X, origin.Y, pos.Z);
        var parentScale = SceneObject.Parent?.Transform.LossyScale ?? Vector3.One;
        var local = new Vector3(parentScale.X != 0 ? unit.X / parentScale.X : unit.X, parentScale.Y != 0 ? unit.Y / parentScale.Y : unit.Y, t.LocalScale.Z);
        if (t.LocalScale != local) t.LocalScale = local;
        if (t.LocalRotation != 0f) t.LocalRotation = 0f;
        rt.pivot = Vector2.Zero;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
        rt.SetRootRect(new Rect(0f, 0f, rt.sizeDelta.X, rt.sizeDelta.Y));
    }

    /// <summary>The mapping from this canvas's world space to screen pixels.</summary>
    internal Matrix3x2 WorldToScreen()
    {
        if (renderMode == CanvasRenderMode.Overlay) return Matrix3x2.Identity;
        var cam = Camera;
        if (cam == null) return Matrix3x2.Identity;
        var p0 = cam.WorldToScreen(Vector3.Zero);
        var px = cam.WorldToScreen(Vector3.UnitX) - p0;
        var py = cam.WorldToScreen(Vector3.UnitY) - p0;
        return new Matrix3x2(px.X, px.Y, py.X, py.Y, p0.X, p0.Y);
    }
}

/// <summary>The enabled canvases of each engine, in the order they were enabled.</summary>
internal static class CanvasRegistry
{
    private static readonly ConditionalWeakTable<Engine, List<Canvas>> Lists = new();

    public static List<Canvas> For(Engine engine) => Lists.GetValue(engine, static _ => new List<Canvas>());
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width and the height by <see cref="CanvasScaler.matchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
    /// <summary>Grow the canvas so that the whole reference resolution fits.</summary>
    Expand,
    /// <summary>Shrink the canvas so that it lies within the reference resolution.</summary>
    Shrink,
}

/// <summary>
/// Sets a screen canvas's scale factor: a constant one, or one that follows the screen's size against a
/// reference resolution (the canvas is then laid out as if the screen had about that size).
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    /// <summary>The factor in constant-pixel-size mode.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, between them a blend.</summary>
    public float matchWidthOrHeight;

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    /// <summary>The factor in use for the current screen; setting it sets the constant-mode factor.</summary>
    public float ScaleFactor
    {
        get => ScaleFor(Screen.Width, Screen.Height);
        set => scaleFactor = value;
    }

    /// <summary>The factor this scaler gives for a screen of the given size in pixels.</summary>
    public float ScaleFor(float width, float height)
    {
        float factor;
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) factor = scaleFactor;
        else
        {
            float rx = referenceResolution.X > 0 ? width / referenceResolution.X : 1f;
            float ry = referenceResolution.Y > 0 ? height / referenceResolution.Y : 1f;
            factor = screenMatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(rx, ry),
                ScreenMatchMode.Shrink => MathF.Max(rx, ry),
                _ => MathF.Pow(2f, Mathx.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), Mathx.Clamp01(matchWidthOrHeight))),
            };
        }
        return float.IsFinite(factor) && factor > 1e-4f ? factor : 1f;
    }
}

/// <summary>
/// Fades and locks a whole part of the interface: its alpha multiplies every graphic below it; when not
/// interactable no widget below it responds; when it does not block raycasts the pointer passes through.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Mathx.Clamp01(value); }

    public bool Interactable { get => interactable; set => interactable = value; }

    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    /// <summary>Whether the groups above an object (and on it) let its widgets respond.</summary>
    public static bool AllowInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }
}

/// <summary>
/// Clips everything below it to its rectangle (a scroll view's viewport), on the screen: graphics get the
/// rectangle as their clip, and the pointer outside it reaches nothing below.
/// </summary>
public sealed class RectMask : Component
{
}
