/*
 * Checks which renderers draw and in what order: sorting layer, then sorting order, then z, then
 * creation. Square puts coloured 2 × 2 squares on the origin, host.Step builds the frame and
 * ColorAtOrigin reads the colour on top, so the square that shows is the one drawn last. The list
 * of SortingLayers is static and a test adds to it, so it is reset both before and after every
 * test. The last test watches memory instead of order.
 */
using System.Numerics;

namespace Statuefall.Platform.Tests.Rendering;

public sealed class SortingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs after the field initialiser, so the host already exists when the layers are reset.
    /// </summary>
    public SortingTests() => SortingLayers.Reset();

    public void Dispose()
    {
        host.Dispose();
        SortingLayers.Reset();
    }

    /// <summary>
    /// The rectangle is white so that the renderer's Color shows as given. It spans 1 to either
    /// side of x, which keeps a square at x = 10 clear of the origin.
    /// </summary>
    private static ShapeRenderer Square(string name, Color color, string layer, int order, float z, float x = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0f, z);
        var r = obj.AddComponent<ShapeRenderer>();
        r.AddRectangle(Vector2.Zero, new Vector2(2f, 2f), Color.White);
        r.Color = color;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Black stands for nothing drawn, so no square here may be black.
    /// </summary>
    private Color ColorAtOrigin() => FrameInspector.ColorAtWorld(host.Engine.Frame, Vector2.Zero, Color.Black);

    /// <summary>
    /// In the first three rows z favours the back square (-5 against 5), so they fail if z is
    /// weighed before layer or order.
    /// </summary>
    public static TheoryData<string, int, float, string, int, float> FrontCases => new()
    {
        // The second one is drawn over the first.
        { "Background", 50, -5f, "Stage", -50, 5f },   // a later layer wins whatever the order and z
        { "Stage", 0, -5f, "Foreground", 0, 5f },
        { "Stage", 1, -5f, "Stage", 2, 5f },           // then the sorting order, whatever the z
        { "Stage", 0, 3f, "Stage", 0, 1f },            // then the smaller z (lower on the field) in front
        { "Stage", 0, 0.5f, "Stage", 0, -0.5f },
        { "Effects", 0, 0f, "UI", 0, 0f },
    };

    [Theory]
    [MemberData(nameof(FrontCases))]
    public void Drawing_goes_by_layer_then_order_then_larger_z_first(string backLayer, int backOrder, float backZ, string frontLayer, int frontOrder, float frontZ)
    {
        // Made front first, so that creation order alone would give the wrong answer.
        Square("front", Color.Red, frontLayer, frontOrder, frontZ);
        Square("back", Color.Blue, backLayer, backOrder, backZ);
        host.Step();
        Assert.Equal(Color.Red, ColorAtOrigin());
    }

    [Fact]
    public void Equal_keys_draw_in_creation_order_even_when_enabled_in_another()
    {
        var first = Square("first", Color.Red, "Stage", 0, 0f);
        var second = Square("second", Color.Green, "Stage", 0, 0f);
        second.Enabled = false;
        first.Enabled = false;
        // Enabling second before first would put red on top if drawing went by the order of
        // enabling; green shows that creation decides.
        second.Enabled = true;
        first.Enabled = true;
        host.Step();
        Assert.Equal(Color.Green, ColorAtOrigin());
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_draw()
    {
        var r = Square("one", Color.Red, "Stage", 0, 0f);
        host.Step();
        Assert.Equal(1, host.Engine.Frame.Count);

        r.Enabled = false;
        host.Step();
        Assert.Equal(0, host.Engine.Frame.Count);

        r.Enabled = true;
        // Enabled is true again, so the empty frame comes from the inactive object alone.
        r.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(0, host.Engine.Frame.Count);

        r.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(Color.Red, ColorAtOrigin());

        SceneObject.Destroy(r.SceneObject);
        // The count is read after two steps, so the object need not be gone in the first.
        host.Step(2);
        Assert.Equal(0, host.Engine.Frame.Count);
    }

    [Fact]
    public void An_unknown_layer_is_reported_once_and_draws_in_Default()
    {
        // Capturing starts before the stray square exists, so the report is caught whether it
        // comes when the name is set or when the square is drawn.
        using var log = new Log.Capture();
        var stray = Square("stray", Color.Red, "Nowhere", 0, 0f);
        Square("middle", Color.Blue, "Middleground", 0, 0f);
        Square("stage", Color.Green, "Stage", 0, 0f, x: 10f);
        // Three frames, yet one message: the report must not repeat with every frame.
        host.Step(3);

        Assert.Equal(SortingLayers.IndexOf("Default"), stray.SortingLayerIndex);
        Assert.Single(log.Lines, l => l.Message.Contains("'Nowhere'", StringComparison.Ordinal));
        // Default lies above Middleground.
        Assert.Equal(Color.Red, ColorAtOrigin());
    }

    [Fact]
    public void Layers_added_by_the_game_take_their_place()
    {
        SortingLayers.Add("Weather", before: "Foreground");
        Assert.True(SortingLayers.IndexOf("Stage") < SortingLayers.IndexOf("Weather"));
        Assert.True(SortingLayers.IndexOf("Weather") < SortingLayers.IndexOf("Foreground"));

        Square("fore", Color.Red, "Foreground", 0, 0f);
        // An order of 10 and a z of -10 favour this square, and it is made after the red one, yet
        // the later layer Foreground must still cover it.
        Square("weather", Color.Blue, "Weather", 10, -10f);
        Square("stage", Color.Green, "Stage", 0, 0f);
        host.Step();
        Assert.Equal(Color.Red, ColorAtOrigin());
    }

    [Fact]
    public void Alpha_blends_over_what_lies_behind()
    {
        Square("back", Color.Blue, "Stage", 0, 0f);
        Square("front", new Color(1f, 0f, 0f, 0.5f), "Stage", 1, 0f);
        // Half of red over half of blue gives (0.5, 0, 0.5).
        host.Step();
        var c = ColorAtOrigin();
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
    }

    [Fact]
    public void Drawing_a_steady_scene_allocates_nothing()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        Square("square", Color.Red, "Stage", 0, 0f);
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.SpriteName = "Arrow";
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0) });
        line.EndColor = Color.Red;
        var text = new SceneObject("text").AddComponent<TextRenderer>();
        text.Text = "Steady";
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        sparks.EmissionRate = 60f;
        host.Step(120); // warm up: buffers and the particle pool reach their size

        // Set-up and warm-up stay outside the lambda, so that just the steps of a settled scene
        // are measured.
        long allocated = SteadyAllocation.Least(() => host.Step(120));

        // An empty frame would allocate nothing either, so this makes sure that there was
        // something to draw.
        Assert.True(host.Engine.Frame.Count > 10);
        Assert.NotNull(camera);
        Assert.Equal(0, allocated);
    }
}
