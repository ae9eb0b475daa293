/*
 * Runs the components that fit the interface to the window, and those that depend on the build, on
 * a headless host. A test typically sets the static Screen, steps the host so that the components
 * see the new size, then reads back scale, anchors, visibility or log lines. xUnit makes a new
 * instance for each test case, so host, log capture and camera start afresh, while the window size
 * is static and is put back in Dispose.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class ScreenScalingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Log.Capture log = new();

    public ScreenScalingTests()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>();
    }

    public void Dispose()
    {
        log.Dispose();
        Screen.Set(1280, 720, 96f);
        host.Dispose();
    }

    /// <summary>
    /// An inverted scaler at 2.0 gives 1 + (2.0 − 1.74) × 1.69 = 1.4394. At 1.6 the difference is
    /// negative, and its fractional power would be NaN, so the rows with exponent 0.5 pin the
    /// result to 1 there.
    /// </summary>
    [Theory]
    [InlineData(2.0f, false, 1f, 2f)]
    [InlineData(2.0f, true, 1f, 1.4394f)]
    [InlineData(1.74f, false, 1f, 2f)]
    [InlineData(1.6f, false, 1f, 1f)]
    [InlineData(4f / 3f, false, 1f, 1f)]
    [InlineData(1.6f, false, 0.5f, 1f)]
    [InlineData(1.6f, true, 0.5f, 1f)]
    [InlineData(4f, false, 0.5f, 1.8648f)]
    public void The_rect_scaler_grows_near_and_above_the_base_ratio_and_keeps_its_base_scale_below_it(float aspect, bool invert, float exponent, float expected)
    {
        var scaler = new SceneObject("Scaled").AddComponent<RectScaler>();
        scaler.invert = invert;
        scaler.exponent = exponent;
        Assert.Equal(expected, scaler.ScaleFor(aspect), 3);
        Assert.True(float.IsFinite(scaler.ScaleFor(aspect)) && scaler.ScaleFor(aspect) > 0f);
    }

    [Fact]
    public void The_rect_scaler_follows_the_window_every_frame()
    {
        var scaler = new SceneObject("Scaled").AddComponent<RectScaler>();
        scaler.invert = true;
        Screen.Set(2000, 1000, 96f);
        host.Step();
        Assert.Equal(1.4394f, scaler.Transform.LocalScale.X, 3);
        Screen.Set(1600, 1000, 96f);
        host.Step();
        // 1 − 0.14 × 1.69 = 0.7634: with the scaler's own exponent, an inverted scale does shrink
        // below 1.
        Assert.Equal(1f + (1.6f - 1.74f) * 1.69f, scaler.Transform.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(1.5f, true, 1.4f, true)]
    [InlineData(1.5f, true, 1.6f, false)]
    [InlineData(1.5f, false, 1.6f, true)]
    [InlineData(1.5f, false, 1.4f, false)]
    [InlineData(1.6f, true, 1.6f, false)]
    [InlineData(1.6f, false, 1.6f, false)]
    public void The_aspect_ratio_disabler_shows_its_target_only_strictly_below_or_above_the_ratio(float ratio, bool ifLessThan, float aspect, bool shown)
    {
        var target = new SceneObject("Target");
        var disabler = new SceneObject("Disabler").AddComponent<AspectRatioDisabler>();
        disabler.target = target;
        disabler.aspectRatio = ratio;
        disabler.ifLessThan = ifLessThan;
        // At a height of 1000 the aspect becomes the width, 1.4 giving 1400. Rounding comes first
        // because the cast alone would cut 1399.99 to 1399.
        Screen.Set((int)MathF.Round(aspect * 1000f), 1000, 96f);
        host.Step();
        Assert.Equal(shown, target.ActiveSelf);
    }

    [Fact]
    public void The_safe_area_panel_spans_the_whole_window_and_follows_a_change_once()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Safe", canvas);
        var safe = panel.AddComponent<SafeAreaRect>();
        host.Step(3);
        var rt = panel.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
        // Three frames but one line: the panel logs only when the area changes.
        Assert.Single(log.Lines, l => l.Message.StartsWith("New safe area applied to Safe", StringComparison.Ordinal));

        // A notch on the left, 40 pixels wide, and the screen turned: the anchors follow on the next frame.
        Screen.Set(1600, 900, 96f);
        Screen.SafeArea = new Rect(40, 0, 1560, 900);
        host.Step(3);
        // The notch takes 40 of 1600 pixels, 0.025 of the width. The area's right edge is 40 +
        // 1560 = 1600, so anchorMax stays at one.
        Assert.Equal(new Vector2(40f / 1600f, 0f), rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
        Assert.Equal(2, log.Lines.Count(l => l.Message.StartsWith("New safe area applied to Safe", StringComparison.Ordinal)));
        Assert.Contains(log.Lines, l => l.Message == "New safe area applied to Safe: x=40, y=0, w=1560, h=900 on full extents w=1600, h=900");

        // Only the sides follow without adjustY.
        safe.adjustY = false;
        Screen.SafeArea = new Rect(40, 30, 1560, 840);
        host.Step();
        // With adjustY the vertical anchors would be 30 / 900 and 870 / 900; without it they keep
        // 0 and 1.
        Assert.Equal(new Vector2(40f / 1600f, 0f), rt.anchorMin);
        Assert.Equal(1f, rt.anchorMax.Y);
    }

    /// <summary>
    /// 576 pixels at 96 dpi are 6 inches and give 1. Three inches give 0.7 and twenty give 1.5,
    /// closer to 1 than the plain ratios 0.5 and 3.33. With a dpi of 0 no width in inches can be
    /// worked out, and the factor must still be finite.
    /// </summary>
    [Theory]
    [InlineData(576, 96f, 1f)]
    [InlineData(288, 96f, 0.7f)]
    [InlineData(1920, 96f, 1.5f)]
    [InlineData(1920, 0f, 1.5f)]
    public void The_physical_size_modifier_scales_the_canvas_by_the_screens_width_in_inches(int width, float dpi, float factor)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<CanvasScalerPhysicalSizeModifier>();
        Screen.Set(width, 500, dpi);
        host.Step(3);
        Assert.Equal(factor, scaler.scaleFactor, 3);
        // The space after the number keeps "1" from matching a line that begins with "1.5". A
        // single match in three frames shows that the factor is not logged per frame.
        Assert.Single(log.Lines, l => l.Message.StartsWith(factor.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_canvas_draws_with_the_main_camera_and_the_build_markers_act_as_in_this_build()
    {
        var canvas = new SceneObject("Canvas");
        var c = canvas.AddComponent<Canvas>();
        c.renderMode = CanvasRenderMode.Camera;
        canvas.AddComponent<SetCanvasCameraToMain>();
        var browserOnly = new SceneObject("BrowserOnly");
        browserOnly.AddComponent<OnlyShowInBrowserBuild>();
        // One object carries three markers, so it stays active only if none of them hides it.
        var others = new SceneObject("Others");
        others.AddComponent<HideInBrowserBuild>();
        others.AddComponent<DimInBrowserBuild>();
        others.AddComponent<HideInOtherStoreBuild>();
        host.Step(2);
        Assert.Same(Camera.Main, c.WorldCamera);
        Assert.False(browserOnly.ActiveSelf);
        Assert.True(others.ActiveSelf);
    }
}
