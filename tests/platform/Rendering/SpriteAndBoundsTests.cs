/*
 * Checks the bounds, drawing and loading of sprites, shapes and world texts. Bounds are read
 * straight from a renderer without a step, while drawing is checked by calling host.Step and then
 * looking at a colour or a command in the frame. Several tests rest on the content sprite "Arrow":
 * its extents, the colour of its head and its three shapes, so a change to that drawing must be
 * carried over here.
 */
using System.Numerics;

namespace Statuefall.Platform.Tests.Rendering;

public sealed class SpriteAndBoundsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares x and y to four decimals; z is left to the caller.
    /// </summary>
    private static void AssertBounds(Bounds b, float minX, float minY, float maxX, float maxY)
    {
        Assert.Equal(minX, b.Min.X, 4);
        Assert.Equal(minY, b.Min.Y, 4);
        Assert.Equal(maxX, b.Max.X, 4);
        Assert.Equal(maxY, b.Max.Y, 4);
    }

    [Theory]
    // The arrow spans x -0.6..0.6 and y -0.3..0.3 around its pivot.
    [InlineData(1f, 1f, false, -0.6f, -0.3f, 0.6f, 0.3f)]
    [InlineData(2f, 3f, false, -1.2f, -0.9f, 1.2f, 0.9f)]
    [InlineData(-2f, 3f, false, -1.2f, -0.9f, 1.2f, 0.9f)]
    [InlineData(-2f, 3f, true, -1.2f, -0.9f, 1.2f, 0.9f)]
    public void Bounds_of_a_scaled_and_mirrored_sprite(float sx, float sy, bool flip, float minX, float minY, float maxX, float maxY)
    {
        // A scale of -2 turns x -0.6..0.6 into 1.2..-1.2, so the ends must be put in order again
        // for Min to stay below Max. The arrow's extents are symmetric about its pivot, hence the
        // flipped row expects the same numbers.
        var obj = new SceneObject("arrow");
        obj.Transform.Position = new Vector3(10f, 5f, 2f);
        obj.Transform.LocalScale = new Vector3(sx, sy, 1f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.SpriteName = "Arrow";
        r.FlipX = flip;
        r.Enabled = false; // readable while disabled
        var b = r.Bounds;
        AssertBounds(b, 10f + minX, 5f + minY, 10f + maxX, 5f + maxY);
        // The flat drawing takes its z from the object.
        Assert.Equal(2f, b.Center.Z);
    }

    /// <summary>
    /// Flip and negative scale each mirror once, so together they cancel out: -1 with a flip has
    /// the tip at +0.55 again, just inside the arrow's end at 0.6.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.55f)]
    [InlineData(-1f, false, -0.55f)]
    [InlineData(1f, true, -0.55f)]
    [InlineData(-1f, true, 0.55f)]
    public void A_negative_scale_or_a_flip_mirrors_the_drawing(float scaleX, bool flip, float tipX)
    {
        var obj = new SceneObject("arrow");
        obj.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.SpriteName = "Arrow";
        r.FlipX = flip;
        host.Step();
        var tipColour = FrameInspector.ColorAtWorld(host.Engine.Frame, new Vector2(tipX, 0f), Color.Black);
        var otherSide = FrameInspector.ColorAtWorld(host.Engine.Frame, new Vector2(-tipX, 0f), Color.Black);
        Assert.True(Color.TryParseHex("#C8A040", out var head));
        Assert.Equal(head.ToBytes(), tipColour.ToBytes());
        // The far side must differ, or a drawing with the head's colour at both ends would pass.
        Assert.NotEqual(head.ToBytes(), otherSide.ToBytes());
    }

    [Fact]
    public void Bounds_of_shapes_follow_rotation_and_parent_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // In degrees and counter-clockwise: +x turns to +y, which is why y runs 0..1 and not
        // -1..0.
        child.Transform.LocalRotation = 90f;
        var r = child.AddComponent<ShapeRenderer>();
        // Takes centre and size: 0.5 with a width of 1 gives x 0..1.
        r.AddRectangle(new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), Color.White);
        // Local x 0..1, y -0.25..0.25; turned a quarter: x -0.25..0.25, y 0..1; doubled, at (2, 0).
        AssertBounds(r.Bounds, 1.5f, 0f, 2.5f, 2f);
    }

    [Fact]
    public void A_missing_sprite_is_logged_and_draws_nothing()
    {
        using var log = new Log.Capture();
        var r = new SceneObject("ghost").AddComponent<SpriteRenderer>();
        r.SpriteName = "NoSuchSpriteAnywhere";
        host.Step();
        Assert.Null(r.Sprite);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'NoSuchSpriteAnywhere'", StringComparison.Ordinal));
        Assert.Equal(0, host.Engine.Frame.Count);
        // Without a sprite the bounds are still readable and have no size.
        Assert.Equal(Vector3.Zero, r.Bounds.Size);
    }

    [Fact]
    public void Sprites_load_from_content_once_and_are_shared_by_copies()
    {
        var arrow = Sprites.Get("Arrow");
        Assert.NotNull(arrow);
        Assert.Equal("Arrow", arrow!.name);
        Assert.Equal(3, arrow.shapes.Count);
        Assert.Same(arrow, Sprites.Get("Arrow"));
        // Resources wants the folder in the path, where Sprites.Get takes the bare name.
        Assert.Equal(typeof(SpriteDrawing), Resources.KindOf("Sprites/Arrow"));

        var template = SceneObject.CreateTemplate("holder");
        template.AddComponent<SpriteRenderer>().Sprite = arrow;
        var copy = SceneObject.Instantiate(template).GetComponent<SpriteRenderer>()!;
        // Instantiate must hand on the reference to the sprite, not clone the drawing.
        Assert.Same(arrow, copy.Sprite);
    }

    [Fact]
    public void A_broken_sprite_file_is_reported_by_file_and_field()
    {
        // The misspelt "radus" must raise an error that names it, rather than be skipped and leave
        // the circle with a default radius.
        var text = "{ \"shapes\": [ { \"kind\": \"Circle\", \"radus\": 1 } ] }";
        var e = Assert.Throws<ContentException>(() => Sprites.Read(text, "Sprites/Bad.json"));
        Assert.Contains("Sprites/Bad.json", e.Message);
        Assert.Contains("radus", e.Message);
        // The name comes from the path without folder and extension, and an empty list of shapes
        // is valid.
        Assert.Equal("Drawn", Sprites.Read("{ \"shapes\": [] }", "Sprites/Drawn.json").name);
    }

    [Fact]
    public void A_world_text_is_drawn_at_its_object_with_its_size_and_alignment()
    {
        var obj = new SceneObject("label");
        obj.Transform.Position = new Vector3(2f, 3f, 0f);
        // The negative x scale must not mirror the text: its bounds still begin at x = 2.
        obj.Transform.LocalScale = new Vector3(-2f, 2f, 1f);
        var t = obj.AddComponent<TextRenderer>();
        t.Text = "+25";
        t.FontSize = 0.5f;
        t.Alignment = TextAlignment.Left;
        t.VerticalAlignment = TextVerticalAlignment.Bottom;
        t.Color = new Color(1f, 1f, 0f, 0.5f);
        host.Step();

        ref var c = ref host.Engine.Frame[0];
        Assert.Equal(DrawShape.Text, c.Shape);
        Assert.Equal("+25", c.Text);
        Assert.Equal(new Vector2(2f, 3f), c.Position);
        // For a text, Width carries the scaled font size: 0.5 × 2 = 1.
        Assert.Equal(1f, c.Width);
        Assert.Equal((0f, 0f), (c.AlignX, c.AlignY));
        Assert.Equal(0.5f, c.Color.A);
        var b = t.Bounds;
        Assert.Equal(2f, b.Min.X, 4);
        Assert.Equal(3f, b.Min.Y, 4);
        Assert.Equal(1f, b.Size.Y, 4);
    }
}
