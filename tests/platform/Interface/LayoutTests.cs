/*
 * Checks where widgets end up: first under the row, column, grid and fitting components, then
 * through anchors, canvas scaling, transforms and the overlay, camera and world canvases. The
 * tests build a small widget tree in a test bed, set component fields, and compare the resulting
 * rectangles, drawn points or pointer hits with figures worked out by hand. LayoutTests shares one
 * bed and canvas set up before each test, while RectTransformTests creates its bed inside the test
 * because the screen size varies. Y grows upwards, so the first item of a column has the highest
 * y.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

public sealed class LayoutTests : IDisposable
{
    private readonly InterfaceTestBed bed = new();
    private readonly SceneObject canvas;

    public LayoutTests() => canvas = bed.Canvas().SceneObject;

    public void Dispose() => bed.Dispose();

    private static RectTransform Child(SceneObject parent, string name, float w, float h) =>
        InterfaceTestBed.Widget(parent, name, 0, 0, w, h);

    /// <summary>
    /// Rounding to two decimals lets the tests compare the tuple for exact equality in spite of
    /// float error.
    /// </summary>
    private static (float X, float Y) Corner(RectTransform rt) { var r = rt.CanvasRect; return (MathF.Round(r.X, 2), MathF.Round(r.Y, 2)); }

    /// <summary>
    /// The padding takes 10 on the left and 5 at the top, leaving 490 × 95; the children need 100 +
    /// 20 + 60 = 180. Centred, the first starts at 10 + (490 - 180) / 2 = 165 and sits (95 - 50) /
    /// 2 = 22.5 up. Height is aligned per child, which is why the 40 high one gets 27.5.
    /// </summary>
    [Theory]
    [InlineData(BoxAlignment.UpperLeft, 10f, 45f, 130f, 55f)]
    [InlineData(BoxAlignment.MiddleCenter, 165f, 22.5f, 285f, 27.5f)]
    [InlineData(BoxAlignment.LowerRight, 320f, 0f, 440f, 0f)]
    public void A_horizontal_group_places_children_left_to_right_with_padding_spacing_and_alignment(BoxAlignment align, float x0, float y0, float x1, float y1)
    {
        var row = InterfaceTestBed.Widget(canvas, "row", 0, 0, 500, 100).SceneObject;
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.padding = new LayoutPadding(10, 0, 5, 0);
        group.spacing = 20;
        group.childAlignment = align;
        var a = Child(row, "a", 100, 50);
        var b = Child(row, "b", 60, 40);

        Assert.Equal((x0, y0), Corner(a));
        Assert.Equal((x1, y1), Corner(b));
        Assert.Equal(new Vector2(100, 50), a.Size);
    }

    [Fact]
    public void A_group_orders_children_by_sibling_index_and_skips_inactive_or_ignored_ones()
    {
        var row = InterfaceTestBed.Widget(canvas, "row", 0, 0, 500, 100).SceneObject;
        row.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        var a = Child(row, "a", 100, 100);
        var hidden = Child(row, "hidden", 100, 100);
        var ignored = Child(row, "ignored", 100, 100);
        var b = Child(row, "b", 50, 100);
        hidden.SceneObject.SetActive(false);
        ignored.SceneObject.AddComponent<LayoutElement>().ignoreLayout = true;

        // The hidden and ignored children take up neither width nor spacing, so b follows a
        // directly at 100 + 10. Once b is moved to the front, a starts at 50 + 10 = 60.
        Assert.Equal(110f, Corner(b).X);
        b.SceneObject.SiblingIndex = 0;
        bed.Step();
        Assert.Equal(0f, Corner(b).X);
        Assert.Equal(60f, Corner(a).X);
    }

    [Fact]
    public void A_vertical_group_that_controls_and_expands_sizes_shares_the_free_height()
    {
        var column = InterfaceTestBed.Widget(canvas, "column", 0, 0, 200, 300).SceneObject;
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        group.controlChildWidth = group.controlChildHeight = true;
        group.childForceExpandWidth = group.childForceExpandHeight = true;
        var items = new List<RectTransform>();
        foreach (float h in new[] { 50f, 50f, 100f })
        {
            var rt = Child(column, "item", 10, 10);
            rt.SceneObject.AddComponent<LayoutElement>().preferredHeight = h;
            items.Add(rt);
        }
        // The preferred heights add up to 200 and the two gaps to 20, so 80 of the 300 is free and
        // each item gets a third, about 26.67, on top of its own height. The tops then run 300,
        // 213.33, 126.67, and the last item ends at 0.
        float extra = (300f - 220f) / 3f;
        float top = 300f;
        foreach (var (rt, h) in items.Zip(new[] { 50f, 50f, 100f }))
        {
            var r = rt.CanvasRect;
            Assert.Equal(200f, r.Width, 3);
            Assert.Equal(h + extra, r.Height, 3);
            Assert.Equal(top, r.YMax, 3);
            top -= h + extra + 10f;
        }
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_children()
    {
        var list = InterfaceTestBed.Widget(canvas, "list", 0, 0, 200, 10).SceneObject;
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.padding = new LayoutPadding(0, 0, 4, 6);
        group.spacing = 2;
        list.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(list, "row", 200, 30);
        // Top padding, four rows, three gaps and bottom padding make 136, which replaces the
        // height of 10 the list was built with.
        Assert.Equal(4 + 4 * 30 + 3 * 2 + 6, list.GetComponent<RectTransform>()!.Size.Y, 3);
    }

    /// <summary>
    /// Two columns and five cells make a block 110 wide and 130 high, held at the grid's upper
    /// left, with rows at y 260, 215 and 170. The start corner is a corner of that block, not of
    /// the 300 × 300 grid, so LowerRight puts cell 0 at (60, 170). On the vertical axis cell 1 goes
    /// below cell 0, at 215.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 4, 0f, 170f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 1, 60f, 260f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 0, 60f, 170f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 1, 0f, 215f)]
    public void A_grid_fills_cells_from_its_start_corner(GridCorner corner, GridAxis axis, int index, float x, float y)
    {
        var grid = InterfaceTestBed.Widget(canvas, "grid", 0, 0, 300, 300).SceneObject;
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(50, 40);
        g.spacing = new Vector2(10, 5);
        g.startCorner = corner;
        g.startAxis = axis;
        g.constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        g.constraintCount = axis == GridAxis.Horizontal ? 2 : 3;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(Child(grid, "cell" + i, 10, 10));

        Assert.Equal((x, y), Corner(cells[index]));
        Assert.Equal(new Vector2(50, 40), cells[index].Size);
    }
}

public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// Stays null until a test creates it with the screen size it needs, so Dispose has to allow
    /// for null.
    /// </summary>
    private InterfaceTestBed? bed;

    public void Dispose() => bed?.Dispose();

    /// <summary>
    /// Match 0 follows the width ratio and match 1 the height ratio. In between, the ratios blend
    /// as powers, not as a plain average: 1280 × 1440 has ratios 1 and 2, and halfway gives √2 ≈
    /// 1.41421, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1600, 720, 0f, 1.25f)]
    [InlineData(1600, 720, 1f, 1f)]
    [InlineData(1280, 1440, 0.5f, 1.41421f)]
    public void Anchors_and_the_canvas_scaler_place_widgets_at_any_screen_size(int width, int height, float match, float scale)
    {
        bed = new InterfaceTestBed(width, height);
        var canvas = bed.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = match;
        Assert.Equal(scale, canvas.ScaleFactor, 4);

        var corner = InterfaceTestBed.Widget(canvas.SceneObject, "corner", 0, 0, 100, 50);
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.anchoredPosition = new Vector2(-10, -10);
        var panel = InterfaceTestBed.Widget(canvas.SceneObject, "panel", 0, 0, 0, 0);
        panel.Stretch(20, 20, 20, 20);

        // The canvas measures the screen size divided by the scale. At 640 × 360 and scale 0.5 it
        // is 1280 × 720 units again, so the corner widget sits at (1170, 660) in units and (585,
        // 330) in pixels.
        float cw = width / scale, ch = height / scale;
        AssertRect(new Rect(cw - 110, ch - 60, 100, 50), corner.CanvasRect);
        AssertRect(new Rect((cw - 110) * scale, (ch - 60) * scale, 100 * scale, 50 * scale), corner.ScreenRect);
        AssertRect(new Rect(20, 20, cw - 40, ch - 40), panel.CanvasRect);
        AssertRect(new Rect(20 * scale, 20 * scale, width - 40 * scale, height - 40 * scale), panel.ScreenRect);
    }

    /// <summary>
    /// The tolerance absorbs the error of an expected scale given to only a few decimals, which
    /// grows when multiplied by screen sizes.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.05);
        Assert.Equal(expected.Y, actual.Y, 0.05);
        Assert.Equal(expected.Width, actual.Width, 0.05);
        Assert.Equal(expected.Height, actual.Height, 0.05);
    }

    /// <summary>
    /// The width ratio is 1280 / 800 = 1.6 and the height ratio 720 / 900 = 0.8; Expand takes the
    /// smaller and Shrink the larger. The factor of 2 set in the test counts only in the constant
    /// mode.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0.8f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 1.6f)]
    public void The_scaler_gives_its_factor_by_mode(CanvasScaleMode mode, ScreenMatchMode match, float expected)
    {
        bed = new InterfaceTestBed(1280, 720);
        var scaler = bed.Canvas().SceneObject.AddComponent<CanvasScaler>();
        scaler.scaleMode = mode;
        scaler.ScaleFactor = 2f;
        scaler.referenceResolution = new Vector2(800, 900);
        scaler.screenMatchMode = match;
        Assert.Equal(expected, scaler.ScaleFactor, 4);
    }

    [Fact]
    public void Moving_a_widget_by_its_transform_or_to_a_screen_point_moves_its_rectangle()
    {
        bed = new InterfaceTestBed();
        var canvas = bed.Canvas();
        canvas.SceneObject.AddComponent<CanvasScaler>().scaleFactor = 2f;
        var parent = InterfaceTestBed.Widget(canvas.SceneObject, "parent", 100, 50, 200, 200);
        var w = InterfaceTestBed.Widget(parent.SceneObject, "w", 10, 10, 40, 20);
        w.pivot = new Vector2(0.5f, 0.5f);
        // Canvas units are 2 pixels: the pivot sits at (100 + 10, 50 + 10) × 2.
        Assert.Equal(new Vector2(220, 120), w.ScreenPosition);
        Assert.Equal(new Vector2(220, 120), w.Transform.Position.XY());

        w.SetScreenPosition(new Vector2(400, 300));
        Assert.Equal(new Vector2(400, 300), w.ScreenPosition);
        // A screen point is halved into canvas units and the parent's corner is taken off: 400 / 2
        // - 100 = 100 and 300 / 2 - 50 = 100.
        Assert.Equal(new Vector2(100, 100), w.AnchoredPosition);

        w.Transform.Position = new Vector3(500, 500, 0);
        Assert.Equal(new Vector2(500, 500), w.ScreenPosition);
        Assert.Equal(new Vector2(150, 200), w.AnchoredPosition);

        w.Transform.LocalPosition += new Vector3(5, 0, 0);
        bed.Step();
        Assert.Equal(new Vector2(155, 200), w.AnchoredPosition);
        // LocalPosition is in canvas units, so adding 5 moves the pivot 10 pixels, to x = 510. The
        // widget is 80 × 40 pixels around its central pivot, which puts its corner at (470, 480).
        Assert.Equal(new Rect(470, 480, 80, 40), w.ScreenRect);

        Assert.True(w.ContainsScreenPoint(new Vector2(471, 481)));
        Assert.False(w.ContainsScreenPoint(new Vector2(551, 481)));

        // A layout group still places its children, whatever their transforms say.
        parent.SceneObject.AddComponent<HorizontalLayoutGroup>();
        w.Transform.LocalPosition = new Vector3(-300, 0, 0);
        bed.Step();
        Assert.Equal(0f, w.CanvasRect.X - parent.CanvasRect.X, 3);
    }

    [Fact]
    public void A_scaled_widget_draws_and_is_hit_through_its_transform()
    {
        bed = new InterfaceTestBed();
        var canvas = bed.Canvas().SceneObject;
        var image = InterfaceTestBed.Panel(canvas, "big", 100, 100, 100, 100, Color.Red);
        image.RectTransform.pivot = Vector2.Zero;
        image.Transform.LocalScale = new Vector3(2, 2, 1);
        var cmd = bed.Draw().Single(c => c.Color == Color.Red);
        var pts = InterfaceTestBed.PointsOf(bed.Host.Engine.Frame, cmd);
        // Scaling by 2 about the bottom-left pivot stretches the panel from 100 to 300. The hit at
        // (290, 290) would miss the unscaled panel, which ends at 200.
        Assert.Equal(new Vector2(300, 300), pts[2]);
        Assert.True(bed.Ui.Raycast(new Vector2(290, 290), out _));
    }

    [Fact]
    public void A_world_canvas_lays_out_in_world_units_at_its_transform_and_sorts_among_the_world()
    {
        bed = new InterfaceTestBed();
        // This lookup is static and outlives the test, so the finally block has to clear it even
        // when an assertion fails.
        Canvas.SortingLayerIndex = name => name == "Stage" ? 3 : 0;
        try
        {
            var unit = new SceneObject("unit");
            unit.Transform.Position = new Vector3(3, 2, 1.5f);
            var barCanvasObj = new SceneObject("HealthBarCanvas", unit);
            var canvas = barCanvasObj.AddComponent<Canvas>();
            canvas.renderMode = CanvasRenderMode.World;
            canvas.sortingLayerName = "Stage";
            canvas.sortingOrder = 4;
            var rt = canvas.RectTransform;
            rt.sizeDelta = new Vector2(100, 20);
            rt.pivot = new Vector2(0.5f, 0f);
            barCanvasObj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            var bar = InterfaceTestBed.Panel(barCanvasObj, "bar", 0, 0, 0, 0, Color.Green);
            bar.RectTransform.Stretch();
            bar.fillMethod = ImageFillMethod.Horizontal;
            bar.FillAmount = 0.5f;

            var cmd = bed.Draw().Single(c => c.Color == Color.Green);
            Assert.Equal(DrawSpace.World, cmd.Space);
            Assert.Equal(DrawList.WorldKey(3, 4, 1.5f), cmd.SortKey);
            var pts = InterfaceTestBed.PointsOf(bed.Host.Engine.Frame, cmd);
            // At scale 0.01 the 100 × 20 canvas is 1 × 0.2 world units. Its pivot is at the middle
            // of the bottom edge, on (3, 2), so it spans x 2.5 to 3.5, and a fill of one half
            // stops drawing at 3.0.
            Assert.Equal(2.5f, pts.Min(p => p.X), 4);
            Assert.Equal(3.0f, pts.Max(p => p.X), 4);
            Assert.Equal(2.0f, pts.Min(p => p.Y), 4);
            Assert.Equal(2.2f, pts.Max(p => p.Y), 4);
            Assert.Equal(new Rect(0, 0, 100, 20), bar.RectTransform.CanvasRect);

            // The pointer reaches a world canvas only through a camera.
            var camera = new TestCamera();
            var over = camera.WorldToScreen(new Vector3(2.7f, 2.1f, 0));
            Assert.False(bed.Ui.Raycast(over, out _));
            bed.Ui.WorldView = camera;
            bed.Step();
            Assert.True(bed.Ui.Raycast(over, out var hit));
            Assert.Same(bar, hit.Graphic);
            var screenRect = bar.RectTransform.ScreenRect;
            // The rectangle ignores the fill: it starts at 2.5 × 100 + 640 = 890 and 2 × 100 + 360
            // = 560, and keeps the full width of 100 pixels.
            Assert.Equal(new Rect(890, 560, 100, 20), new Rect(MathF.Round(screenRect.X, 2), MathF.Round(screenRect.Y, 2), MathF.Round(screenRect.Width, 2), MathF.Round(screenRect.Height, 2)));
        }
        finally { Canvas.SortingLayerIndex = null; }
    }

    [Fact]
    public void On_a_camera_canvas_a_widget_placed_at_a_world_point_shows_over_it()
    {
        bed = new InterfaceTestBed();
        var camera = new TestCamera();
        bed.Ui.WorldView = camera;
        var canvas = bed.Canvas(mode: CanvasRenderMode.Camera).SceneObject;
        var popup = InterfaceTestBed.Panel(canvas, "popup", 0, 0, 40, 40, Color.Yellow);
        popup.RectTransform.pivot = new Vector2(0.5f, 0.5f);

        // On a camera canvas a position is a world point, not pixels as on an overlay canvas. Here
        // (-2, 1) maps to pixel (440, 460), and the centred 40 × 40 popup draws from x = 420 up to
        // y = 480.
        popup.Transform.Position = new Vector3(-2, 1, 0);
        var expected = camera.WorldToScreen(new Vector3(-2, 1, 0));
        Assert.Equal(expected.X, popup.RectTransform.ScreenPosition.X, 2);
        Assert.Equal(expected.Y, popup.RectTransform.ScreenPosition.Y, 2);
        var cmd = bed.Draw().Single(c => c.Color == Color.Yellow);
        Assert.Equal(DrawSpace.Screen, cmd.Space);
        var pts = InterfaceTestBed.PointsOf(bed.Host.Engine.Frame, cmd);
        Assert.Equal(expected.X - 20, pts.Min(p => p.X), 2);
        Assert.Equal(expected.Y + 20, pts.Max(p => p.Y), 2);
    }
}
