/*
 * Verifies what the interface writes into the frame's draw list: the shape and area of image
 * fills, sprite fitting, drawing order, group alpha, text lines, and that steady drawing allocates
 * nothing. Tests build widgets on an InterfaceTestBed, call Draw, and pick their commands out by
 * colour or shape, so a widget under test needs a colour of its own. A command holds only a start
 * and a count into the points of the frame, so the helpers read it together with Frame, straight
 * after drawing. Coordinates are pixels with y pointing up.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

public sealed class DrawingTests : IDisposable
{
    private readonly InterfaceTestBed bed = new();

    public void Dispose() => bed.Dispose();

    private DrawList Frame => bed.Host.Engine.Frame;

    /// <summary>
    /// The absolute value makes the result independent of the winding, which decides the sign of a
    /// polygon's area.
    /// </summary>
    private static float Area(DrawList list, in DrawCommand c) => MathF.Abs(InterfaceGeometry.Area(list.Points.Slice(c.PointStart, c.PointCount)));

    /// <summary>
    /// Draws anew, then adds up the commands of exactly this colour, so a fill split into several
    /// polygons counts as one. Returns 0 if nothing has the colour, which is how an empty fill is
    /// recognised.
    /// </summary>
    private float AreaOf(Color color)
    {
        var drawn = bed.Draw();
        float area = 0f;
        foreach (var c in drawn)
            if (c.Color == color)
            {
                Assert.Equal(DrawShape.Polygon, c.Shape);
                area += Area(Frame, c);
            }
        return area;
    }

    /// <summary>
    /// Weights the mean of each polygon's corners by its area. That mean is not the exact centre of
    /// area for an arbitrary polygon, but it suffices for telling which quadrant a fill lies in.
    /// With nothing drawn in the colour the result is NaN, and Math.Sign then throws.
    /// </summary>
    private Vector2 CentroidOf(Color color)
    {
        var drawn = bed.Draw();
        Vector2 sum = Vector2.Zero;
        float total = 0f;
        foreach (var c in drawn)
        {
            if (c.Color != color) continue;
            var pts = Frame.Points.Slice(c.PointStart, c.PointCount);
            float a = MathF.Abs(InterfaceGeometry.Area(pts));
            var mean = Vector2.Zero;
            foreach (var p in pts) mean += p;
            sum += mean / pts.Length * a;
            total += a;
        }
        return sum / total;
    }

    [Theory]
    [InlineData(ImageFillOrigin.Bottom, true, 200f, 200f)]
    [InlineData(ImageFillOrigin.Bottom, false, 200f, 100f)]
    [InlineData(ImageFillOrigin.Top, true, 200f, 100f)]
    [InlineData(ImageFillOrigin.Right, true, 200f, 80f)]
    [InlineData(ImageFillOrigin.Left, false, 160f, 100f)]
    public void A_radial_fill_of_a_quarter_covers_exactly_a_quarter_of_the_rectangle(ImageFillOrigin origin, bool clockwise, float w, float h)
    {
        var image = InterfaceTestBed.Panel(bed.Canvas().SceneObject, "dial", 100, 100, w, h, Color.Blue);
        image.fillMethod = ImageFillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        // Equal shares of area hold at these amounts because quarter turns end on the axes through
        // the centre, even when the rectangle is not square. An amount such as 0.1 would cover a
        // share that depends on the proportions.
        foreach (float amount in new[] { 0.25f, 0.5f, 0.75f })
        {
            image.FillAmount = amount;
            Assert.Equal(w * h * amount, AreaOf(Color.Blue), 1);
        }
        image.FillAmount = 0f;
        Assert.Equal(0f, AreaOf(Color.Blue));
    }

    [Theory]
    [InlineData(ImageFillOrigin.Bottom, true, -1, -1)]  // from the bottom, clockwise: towards the left
    [InlineData(ImageFillOrigin.Bottom, false, 1, -1)]
    [InlineData(ImageFillOrigin.Top, true, 1, 1)]
    [InlineData(ImageFillOrigin.Right, false, 1, 1)]
    public void A_quarter_fill_covers_the_quadrant_its_origin_and_direction_lead_to(ImageFillOrigin origin, bool clockwise, int sx, int sy)
    {
        var image = InterfaceTestBed.Panel(bed.Canvas().SceneObject, "dial", 100, 100, 200, 200, Color.Blue);
        image.fillMethod = ImageFillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.FillAmount = 0.25f;
        // The panel runs from 100 to 300 both ways, so subtracting its centre at (200, 200) leaves
        // signs that name the quadrant. From the top clockwise and from the right anticlockwise
        // both lead to the upper right.
        var centroid = CentroidOf(Color.Blue) - new Vector2(200, 200);
        Assert.Equal(sx, Math.Sign(centroid.X));
        Assert.Equal(sy, Math.Sign(centroid.Y));
    }

    [Theory]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 100f, 100f, 40f, 50f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 160f, 100f, 40f, 50f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Bottom, 100f, 100f, 100f, 20f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Top, 100f, 130f, 100f, 20f)]
    public void A_linear_fill_draws_its_share_from_its_origin(ImageFillMethod method, ImageFillOrigin origin, float x, float y, float w, float h)
    {
        var image = InterfaceTestBed.Panel(bed.Canvas().SceneObject, "bar", 100, 100, 100, 50, Color.Blue);
        image.fillMethod = method;
        image.fillOrigin = origin;
        // 0.4 of the width of 100 is 40, so a fill from the right starts at 160. 0.4 of the height
        // of 50 is 20, so a fill from the top starts at 130.
        image.FillAmount = 0.4f;
        var cmd = bed.Draw().Find(c => c.Color == Color.Blue);
        var pts = InterfaceTestBed.PointsOf(Frame, cmd);
        Assert.Equal(new Rect(x, y, w, h), BoundsOf(pts));
    }

    /// <summary>
    /// Rounds to three decimals so that rectangles can be compared for equality despite float
    /// noise. An empty array throws, so a command without points cannot pass unnoticed.
    /// </summary>
    private static Rect BoundsOf(Vector2[] pts)
    {
        float x0 = pts.Min(p => p.X), y0 = pts.Min(p => p.Y), x1 = pts.Max(p => p.X), y1 = pts.Max(p => p.Y);
        return new Rect(MathF.Round(x0, 3), MathF.Round(y0, 3), MathF.Round(x1 - x0, 3), MathF.Round(y1 - y0, 3));
    }

    [Fact]
    public void A_radial_fill_cuts_a_sprite_drawing_to_the_same_share()
    {
        var disc = new SpriteDrawing { size = new Vector2(2, 2) };
        disc.shapes.Add(new ShapeSpec { kind = ShapeKind.Circle, radius = 1f, color = Color.Green });
        var image = InterfaceTestBed.Panel(bed.Canvas().SceneObject, "dial", 100, 100, 200, 200);
        image.sprite = disc;
        image.fillMethod = ImageFillMethod.Radial360;
        image.fillOrigin = ImageFillOrigin.Top;
        image.FillAmount = 0.25f;
        // The cut disc is a polygon of 32 sides, not a true circle. The sprite's 2 units span 200
        // pixels, so its radius is 100 and the polygon's area about 31214, against 31416 for the
        // circle; a quarter is about 7804.
        float polygonCircle = 0.5f * 32 * MathF.Sin(MathF.Tau / 32) * 100f * 100f;
        Assert.Equal(polygonCircle / 4f, AreaOf(Color.Green), 0);
        image.FillAmount = 1f;
        var whole = bed.Draw().Find(c => c.Color == Color.Green);
        // A full fill needs no cutting, so the shape stays a circle command with a position and a
        // radius instead of points.
        Assert.Equal(DrawShape.Circle, whole.Shape);
        Assert.Equal(new Vector2(200, 200), whole.Position);
        Assert.Equal(100f, whole.Size.X, 3);
    }

    [Fact]
    public void A_sprite_keeping_its_aspect_is_fitted_and_centred_in_the_rectangle()
    {
        var box = new SpriteDrawing { size = new Vector2(2, 1) };
        box.shapes.Add(new ShapeSpec { kind = ShapeKind.Rectangle, size = new Vector2(2, 1), color = Color.Red });
        var image = InterfaceTestBed.Panel(bed.Canvas().SceneObject, "pic", 0, 0, 100, 100);
        image.sprite = box;
        image.preserveAspect = true;
        var cmd = bed.Draw().Find(c => c.Color == Color.Red);
        // At 2 to 1 the width is the limit: 100 wide gives 50 high, and the 50 left over is split
        // into 25 below and 25 above.
        Assert.Equal(new Rect(0, 25, 100, 50), BoundsOf(InterfaceTestBed.PointsOf(Frame, cmd)));
        image.preserveAspect = false;
        cmd = bed.Draw().Find(c => c.Color == Color.Red);
        Assert.Equal(new Rect(0, 0, 100, 100), BoundsOf(InterfaceTestBed.PointsOf(Frame, cmd)));
    }

    [Fact]
    public void Children_draw_over_parents_later_siblings_over_earlier_and_higher_canvases_over_all()
    {
        // The front canvas gets its panel first, so creation order alone would give the wrong
        // result. The blue channel serves as a label for reading the order back.
        var back = bed.Canvas("back", order: 0).SceneObject;
        var front = bed.Canvas("front", order: 1).SceneObject;
        var top = InterfaceTestBed.Panel(front, "top", 0, 0, 10, 10, new Color(0, 0, 0.1f));
        var parent = InterfaceTestBed.Panel(back, "parent", 0, 0, 10, 10, new Color(0, 0, 0.2f));
        var child = InterfaceTestBed.Panel(parent.SceneObject, "child", 0, 0, 10, 10, new Color(0, 0, 0.3f));
        var sibling = InterfaceTestBed.Panel(back, "sibling", 0, 0, 10, 10, new Color(0, 0, 0.4f));

        var drawn = bed.Draw();
        var order = drawn.Select(c => c.Color.B).ToArray();
        Assert.Equal(new[] { 0.2f, 0.3f, 0.4f, 0.1f }, order);
        Assert.All(drawn, c => Assert.Equal(DrawSpace.Screen, c.Space));
        Assert.True(drawn[3].SortKey > drawn[2].SortKey && drawn[2].SortKey > drawn[1].SortKey && drawn[1].SortKey > drawn[0].SortKey);
        // The second part of the key is 3, the command's place in the whole frame; counted within
        // its own canvas it would be 0.
        Assert.Equal(DrawList.ScreenKey(1, 3), drawn[3].SortKey);

        // Moving the sibling to index 0 puts it before the parent, while the child still follows
        // directly after its parent.
        sibling.SceneObject.SiblingIndex = 0;
        Assert.Equal(new[] { 0.4f, 0.2f, 0.3f, 0.1f }, bed.Draw().Select(c => c.Color.B).ToArray());
        Assert.NotNull(top);
        Assert.NotNull(child);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_every_colour_below_it()
    {
        var canvas = bed.Canvas().SceneObject;
        var outer = InterfaceTestBed.Widget(canvas, "outer", 0, 0, 100, 100).SceneObject;
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = InterfaceTestBed.Panel(outer, "inner", 0, 0, 50, 50, new Color(1, 0, 0, 0.8f));
        inner.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = InterfaceTestBed.Widget(inner.SceneObject, "label", 0, 0, 50, 50).SceneObject.AddComponent<Text>();
        label.text = "x";
        label.color = new Color(0, 1, 0, 1f);
        var alone = InterfaceTestBed.Panel(canvas, "alone", 0, 0, 50, 50, new Color(0, 0, 1, 1f));
        var drawn = bed.Draw();
        // The group on the inner object applies to its own image too: 0.8 × 0.5 × 0.5 = 0.2. The
        // label below it starts at 1 and gets 0.25.
        Assert.Equal(0.2f, drawn.Single(c => c.Color.R == 1f).Color.A, 4);
        Assert.Equal(0.25f, drawn.Single(c => c.Shape == DrawShape.Text).Color.A, 4);
        Assert.Equal(1f, drawn.Single(c => c.Color.B == 1f).Color.A);

        var ignoring = InterfaceTestBed.Panel(inner.SceneObject, "ignoring", 0, 0, 10, 10, new Color(1, 1, 1, 1f));
        // Groups above this one no longer count, so the panel keeps alpha 1 where it would
        // otherwise have 0.25. It is found by red and green together, since the inner image has
        // full red and the label full green.
        ignoring.SceneObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        Assert.Equal(1f, bed.Draw().Single(c => c.Color.G == 1f && c.Color.R == 1f).Color.A);
        Assert.NotNull(alone);
    }

    [Fact]
    public void A_text_breaks_between_words_and_aligns_its_lines()
    {
        TextMetrics.Measurer = new TextMetrics.Estimate(); // 0.55 × size per character
        var label = InterfaceTestBed.Widget(bed.Canvas().SceneObject, "label", 100, 100, 120, 100).SceneObject.AddComponent<Text>();
        label.fontSize = 20f; // 11 pixels a character: ten characters fit in 120
        label.text = "one two three four\nfive";
        label.alignment = BoxAlignment.UpperRight;
        var lines = bed.Draw().Where(c => c.Shape == DrawShape.Text).ToList();
        // "one two three" would take 13 × 11 = 143 pixels and breaks before "three"; "three four"
        // takes 110 and fits. The line feed forces the last break.
        Assert.Equal(new[] { "one two", "three four", "five" }, lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.Equal(220f, l.Position.X));
        Assert.All(lines, l => Assert.Equal(1f, l.AlignX));
        // The box ends at 200 at the top, so the first line sits half a line below it and the
        // others follow 20 apart.
        Assert.Equal(new[] { 190f, 170f, 150f }, lines.Select(l => l.Position.Y));
        Assert.All(lines, l => Assert.Equal(20f, l.Width));

        label.alignment = BoxAlignment.LowerCenter;
        label.verticalOverflow = TextOverflow.Truncate;
        // A height of 45 has room for two lines of 20 but not for three. The third is dropped
        // before the rest is aligned, so "three four" sits at the bottom, at 110.
        label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(120, 45);
        lines = bed.Draw().Where(c => c.Shape == DrawShape.Text).ToList();
        Assert.Equal(new[] { "one two", "three four" }, lines.Select(l => l.Text));
        Assert.Equal(new[] { 130f, 110f }, lines.Select(l => l.Position.Y));
        Assert.All(lines, l => Assert.Equal(160f, l.Position.X));

        label.horizontalOverflow = TextWrap.Overflow;
        label.text = "abcdefghijklmnopqrstuvwxyz";
        Assert.Single(bed.Draw(), c => c.Shape == DrawShape.Text);
        label.horizontalOverflow = TextWrap.Wrap;
        // A word without spaces is cut at ten characters. The remaining "uvwxyz" would be a third
        // line and is lost, because truncation is still on from above.
        Assert.Equal(new[] { "abcdefghij", "klmnopqrst" }, bed.Draw().Where(c => c.Shape == DrawShape.Text).Select(c => c.Text));
    }

    [Fact]
    public void A_mirrored_label_stays_readable_on_its_side_of_the_anchor()
    {
        var label = InterfaceTestBed.Widget(bed.Canvas().SceneObject, "label", 100, 100, 120, 20).SceneObject.AddComponent<Text>();
        label.text = "left";
        label.Transform.LocalScale = new Vector3(-1, 1, 1);
        var line = bed.Draw().Single(c => c.Shape == DrawShape.Text);
        // Scaling by -1 flips the box to the left of x = 100. The text keeps that anchor but is
        // aligned by its right end, so it runs into the flipped box without its letters being
        // mirrored.
        Assert.Equal(100f, line.Position.X);
        Assert.Equal(1f, line.AlignX);
        Assert.Equal(0f, line.Rotation, 3);
    }

    [Fact]
    public void Drawing_an_unchanged_interface_allocates_nothing()
    {
        var canvas = bed.Canvas().SceneObject;
        canvas.AddComponent<CanvasScaler>().scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var row = InterfaceTestBed.Widget(canvas, "row", 0, 600, 1000, 100).SceneObject;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 5;
        layout.controlChildWidth = true;
        layout.childForceExpandWidth = true;
        for (int i = 0; i < 6; i++)
        {
            var b = InterfaceTestBed.Button(row, "b" + i, 0, 0, 100, 100);
            var label = InterfaceTestBed.Widget(b.SceneObject, "label", 0, 0, 100, 100).SceneObject.AddComponent<Text>();
            label.text = "Build " + i;
            b.GetComponent<Image>()!.fillMethod = ImageFillMethod.Radial360;
            // Fills from 0.3 to 0.8 stay partial, so the radial cutting is part of what is
            // measured.
            b.GetComponent<Image>()!.FillAmount = 0.3f + i * 0.1f;
        }
        var view = InterfaceTestBed.Panel(canvas, "view", 100, 100, 400, 300, Color.Clear);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = InterfaceTestBed.Widget(view.SceneObject, "content", 0, 0, 1200, 300);
        scroll.content = content;
        var toggle = InterfaceTestBed.Panel(canvas, "toggle", 600, 100, 40, 40).SceneObject.AddComponent<Toggle>();
        toggle.IsOn = true;
        bed.Mouse.MoveMouse(new Vector2(150, 650));
        // Runs the interface in first, so that one-time allocations are not counted as steady
        // ones.
        bed.Step(10);

        long allocated = SteadyAllocation.Least(() => bed.Step(60));
        // Guards the next assertion: a frame with nothing in it would allocate nothing too.
        Assert.True(Frame.Count > 10, $"drew {Frame.Count}");
        Assert.Equal(0, allocated);
    }
}
