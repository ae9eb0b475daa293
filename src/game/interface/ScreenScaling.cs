using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Keeps a panel inside the screen's safe area (away from notches and rounded corners), per axis: its anchors
/// are the safe rectangle as parts of the screen. It looks at creation and every frame, and sets the anchors
/// (and logs) only when the rectangle has changed. On the desktop the safe area is the whole window.
/// </summary>
public sealed class SafeAreaRect : Component
{
    [RuntimeOnly] public RectTransform? Panel;
    [RuntimeOnly] public Rect LastSafeArea = new(0, 0, 0, 0);
    public bool adjustX = true;
    public bool adjustY = true;

    protected override void OnCreate()
    {
        Panel = RectTransform.Of(SceneObject);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        var r = GetSafeArea();
        if (r != LastSafeArea) ApplySafeArea(r);
    }

    /// <summary>The safe rectangle: the safe area's extent on the axes that follow it, the whole screen on the others.</summary>
    public Rect GetSafeArea()
    {
        var safe = Screen.SafeArea;
        float x = adjustX ? safe.X : 0f, w = adjustX ? safe.Width : Screen.Width;
        float y = adjustY ? safe.Y : 0f, h = adjustY ? safe.Height : Screen.Height;
        return new Rect(x, y, w, h);
    }

    private void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        if (Panel == null) return;
        float sw = Screen.Width, sh = Screen.Height;
        Panel.AnchorMin = new Vector2(r.X / sw, r.Y / sh);
        Panel.AnchorMax = new Vector2((r.X + r.Width) / sw, (r.Y + r.Height) / sh);
        Log.Info($"New safe area applied to {SceneObject.Name}: x={r.X}, y={r.Y}, w={r.Width}, h={r.Height} on full extents w={Screen.Width}, h={Screen.Height}");
    }
}

/// <summary>
/// Scales an object by how much wider or narrower the camera's picture is than a base aspect ratio, up to a
/// largest scale. Without <see cref="invert"/> the scale grows as the picture nears the base ratio from above;
/// a picture narrower than the base keeps <see cref="baseScale"/>. With <see cref="invert"/> it grows with the
/// excess width (and shrinks below the base).
/// </summary>
public sealed class RectScaler : Component
{
    public Camera? camera;
    public float scalingFactor = 1.69f;
    public float exponent = 1f;
    public bool invert;
    public float baseAspectRatio = 1.74f;
    public float baseScale = 1f;
    public float maxScale = 2f;

    protected override void OnFrame() => Scale();

    public void Scale()
    {
        var cam = camera ?? Camera.Main;
        if (cam == null) return;
        float s = ScaleFor(cam.Aspect);
        var scale = new Vector3(s, s, s);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    /// <summary>The scale for a picture of the given aspect ratio (width over height).</summary>
    public float ScaleFor(float aspect)
    {
        float d = aspect - baseAspectRatio;
        // Below the base ratio the reciprocal turns negative: the object would be mirrored and blown up.
        if (!invert && d < 0f) return MathF.Min(baseScale, maxScale);
        float v = (invert ? d : 1f / d) * scalingFactor;
        float s = baseScale + MathF.Pow(v, exponent);
        if (float.IsNaN(s)) s = baseScale; // a fractional power of a negative number
        return MathF.Min(s, maxScale);
    }
}

/// <summary>
/// Sizes a canvas by the screen's physical width: a screen <see cref="normalizeAroundWidthInInches"/> wide draws
/// the interface at factor 1, smaller and larger ones between the bounds, times a modifier. It acts on a canvas
/// scaler of constant pixel size; the new factor is logged when it changes.
/// </summary>
public sealed class CanvasScalerPhysicalSizeModifier : Component
{
    [RuntimeOnly] public CanvasScaler? canvasScaler;
    public float normalizeAroundWidthInInches = 6f;
    public float modifier = 1f;
    public float scaleLowerBound = 0.7f;
    public float scaleUpperBound = 1.5f;

    private float lastLogged = float.NaN;

    protected override void OnCreate() => canvasScaler = GetComponent<CanvasScaler>();

    protected override void OnFrame()
    {
        if (canvasScaler == null) return;
        float inches = Screen.Width / (Screen.Dpi > 0f ? Screen.Dpi : 96f);
        float factor = FactorFor(inches);
        canvasScaler.ScaleFactor = factor;
        if (factor != lastLogged)
        {
            lastLogged = factor;
            Log.Info(factor.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + inches.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public float FactorFor(float widthInInches) =>
        Mathx.Clamp(widthInInches / normalizeAroundWidthInInches, scaleLowerBound, scaleUpperBound) * modifier;
}

/// <summary>Shows its target only while the main camera's picture is narrower (or, without <see cref="ifLessThan"/>, wider) than an aspect ratio; at exactly that ratio it is hidden either way.</summary>
public sealed class AspectRatioDisabler : Component
{
    public float aspectRatio;
    public SceneObject? target;
    public bool ifLessThan = true;

    protected override void OnFrame()
    {
        var cam = Camera.Main;
        if (cam == null || target == null) return;
        bool show = ShowsAt(cam.Aspect);
        if (target.ActiveSelf != show) target.SetActive(show);
    }

    public bool ShowsAt(float aspect) => ifLessThan ? aspect < aspectRatio : aspect > aspectRatio;
}

/// <summary>Makes its canvas draw with the current main camera, every frame.</summary>
public sealed class SetCanvasCameraToMain : Component
{
    [RuntimeOnly] public Canvas? canvas;

    protected override void OnStart() => canvas = GetComponent<Canvas>();

    protected override void OnFrame()
    {
        if (canvas == null) return;
        var main = Camera.Main;
        if (!ReferenceEquals(canvas.WorldCamera, main)) canvas.WorldCamera = main;
    }
}

/// <summary>Marks an object that belongs to the browser build only: any other build switches it off when it starts.</summary>
public sealed class OnlyShowInBrowserBuild : Component
{
    protected override void OnStart() => SceneObject.SetActive(false);
}

/// <summary>Marks an object the browser build hides; this build keeps it.</summary>
public sealed class HideInBrowserBuild : Component { }

/// <summary>Marks a group the browser build dims and locks; this build leaves it alone.</summary>
public sealed class DimInBrowserBuild : Component { }

/// <summary>Marks an object a build for another store hides; this build keeps it.</summary>
public sealed class HideInOtherStoreBuild : Component { }
