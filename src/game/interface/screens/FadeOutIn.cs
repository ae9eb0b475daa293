using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A full-screen fade (an object tagged "Fade" holding a canvas group, made from the template "FadeOutIn"):
/// it outlives the scene change after it is made and goes away once faded out. Both rates are per frame,
/// so a fade's length follows the frame rate: from fully shown, fading out takes 228 frames (3.8 s at 60
/// frames a second) before the object is destroyed.
/// </summary>
public sealed class FadeOutIn : Component
{
    public const string TEMPLATE_PATH = "FadeOutIn";
    public const string TAG = "Fade";
    /// <summary>Share of the way to transparent covered each frame while fading out.</summary>
    public const float FADE_OUT_RATE = 0.02f;
    /// <summary>Share of the way to opaque covered by each step of fading in.</summary>
    public const float FADE_IN_RATE = 0.03f;
    /// <summary>Below this alpha the faded-out overlay is destroyed.</summary>
    public const float GONE_BELOW = 0.01f;

    [RuntimeOnly] public bool isFadingOut;

    /// <summary>The group whose alpha fades (the object's own, or the first below it).</summary>
    public CanvasGroup? canvasGroup;

    protected override void OnCreate()
    {
        canvasGroup ??= GetComponent<CanvasGroup>() ?? GetComponentInChildren<CanvasGroup>(true);
        if (canvasGroup == null) Log.Error($"The fade overlay '{SceneObject.Name}' has no canvas group; it cannot fade.");
    }

    protected override void OnStart() => SceneObject.KeepAcrossScenes(Overlay);

    /// <summary>The whole overlay: the root of this object's tree.</summary>
    private SceneObject Overlay
    {
        get
        {
            var root = SceneObject;
            while (root.Parent != null) root = root.Parent;
            return root;
        }
    }

    protected override void OnFrame()
    {
        if (isFadingOut) FadeOut();
    }

    public void StartFadeOut() => isFadingOut = true;

    /// <summary>One step of fading out; once nearly transparent the overlay is destroyed at once.</summary>
    public void FadeOut()
    {
        if (canvasGroup == null) return;
        float alpha = canvasGroup.alpha;
        canvasGroup.Alpha = alpha + FADE_OUT_RATE * (0f - alpha);
        if (canvasGroup.alpha < GONE_BELOW) SceneObject.DestroyImmediate(Overlay);
    }

    /// <summary>One step of fading in; the caller repeats it each frame.</summary>
    public void FadeIn()
    {
        if (canvasGroup == null) return;
        float alpha = canvasGroup.alpha;
        canvasGroup.Alpha = alpha + FADE_IN_RATE * (1f - alpha);
    }
}
