/*
 * Drives SkeletalFigure components on scene objects through a headless host, covering time and
 * events, copying, drawing, bones, bounds, missing data and allocation. Stickman.Make puts a
 * configured figure on an object, and Unit adds a FigureOwner that records the events it handles.
 * Tests of time and events step the host, while many drawing and bounds tests freeze the figure
 * with a time scale of 0 and read it directly, so their numbers come from a fixed pose. The host
 * belongs to one test and is disposed after it.
 */
using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

public sealed class SkeletalFigureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// SortingLayers is static, so a layer set-up left by another test would change the draw order
    /// here. It is reset before each test and again in Dispose.
    /// </summary>
    public SkeletalFigureTests() => SortingLayers.Reset();

    public void Dispose()
    {
        host.Dispose();
        SortingLayers.Reset();
    }

    /// <summary>
    /// The handler is bound to a component on the figure's own object, so the owner can be
    /// disabled, probed or copied along with it.
    /// </summary>
    private static (SkeletalFigure Figure, FigureOwner Owner) Unit(string animation, bool loop, Vector3 position = default)
    {
        var figure = Stickman.Make("Unit", position, animation, loop);
        var owner = figure.SceneObject.AddComponent<FigureOwner>();
        figure.EventHandler = owner.OnFigureEvent;
        return (figure, owner);
    }

    // ---- advancing and events ----

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 1)]  // the unit died and disabled itself: its figure plays on
    [InlineData(true, false, 0)]  // the figure itself disabled: it stands still
    public void A_figure_advances_and_raises_events_whatever_the_other_components_of_its_object(bool ownerEnabled, bool figureEnabled, int hits)
    {
        var (figure, owner) = Unit("Attack1", loop: false);
        owner.Enabled = ownerEnabled;
        figure.Enabled = figureEnabled;

        // One second passes the hit of Attack1 at 0.4 s; without looping it is raised just once.
        host.RunFor(1f);

        Assert.Equal(hits, owner.EventCount);
        Assert.All(owner.Events, e => Assert.Equal("Hit", e.Name));
        Assert.Equal(figureEnabled ? 1f : 0f, figure.State!.GetCurrent(0)!.TrackTime, 3);
    }

    /// <summary>
    /// seconds is figureScale x gameScale for one real second. In 1 s the run passes 0.15, 0.45 and
    /// 0.75, so 3 steps; in 0.5 s it passes the first two.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 3)]
    [InlineData(0.5f, 1f, 0.5f, 2)]
    [InlineData(1f, 0.5f, 0.5f, 2)]
    [InlineData(0f, 1f, 0f, 0)]   // frozen
    [InlineData(1f, 0f, 0f, 0)]   // the game paused
    public void The_figure_moves_by_the_scaled_frame_time_times_its_own_time_scale(float figureScale, float gameScale, float seconds, int steps)
    {
        var (figure, owner) = Unit("Run", loop: true);
        figure.TimeScale = figureScale;
        Time.Scale = gameScale;
        float setupThigh = figure.Figure!.FindBone("frontthigh")!.Rotation;

        host.Step(60); // one real second; the run raises "Step" at 0.15 and 0.45 of every 0.6 s

        Assert.Equal(seconds, figure.State!.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(steps, owner.EventCount);
        float thigh = figure.Figure.FindBone("frontthigh")!.Rotation;
        // A frozen figure must keep exactly the rotation read before the first step, hence no
        // tolerance.
        if (seconds == 0f) Assert.Equal(setupThigh, thigh);
        else Assert.NotEqual(setupThigh, thigh);
    }

    [Fact]
    public void Events_are_delivered_once_in_the_animation_stage_after_the_frame_hooks_and_before_the_late_hooks()
    {
        var (figure, owner) = Unit("Attack1", loop: false);
        // The probe notes the frame of each hook; on delivery the frame hook's number must equal
        // the current frame and the late hook's must not yet.
        owner.Probe = figure.SceneObject.AddComponent<StageProbe>();

        host.RunFor(2f);

        var hit = Assert.Single(owner.Events);
        Assert.Equal("Hit", hit.Name);
        Assert.True(hit.AfterFrameHooks, "the event came before the frame hooks");
        Assert.True(hit.BeforeLateHooks, "the event came after the late hooks");
        // 0.4 s into the animation, counted from the first frame.
        Assert.InRange(hit.Frame, 24, 26);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_figure_and_the_others_go_on()
    {
        var (broken, _) = Unit("Attack1", loop: true);
        // Replaces the handler Unit has bound; its owner is discarded, and the log is what counts
        // these hits.
        broken.EventHandler = (_, e) => throw new InvalidOperationException("handler broke on " + e.Name);
        var (healthy, owner) = Unit("Attack1", loop: true);
        using var log = new Log.Capture();

        // The loop is 0.8 s long, so the third hit would come at 2.0 s.
        host.RunFor(1.7f); // two hits each, at 0.4 and 1.2 s

        Assert.Equal(2, owner.EventCount);
        Assert.Equal(2, log.Lines.FindAll(l => l.Message.Contains("handler broke on Hit", StringComparison.Ordinal)).Count);
        Assert.Equal(1.7f, broken.State!.GetCurrent(0)!.TrackTime, 2);
        Assert.Equal(healthy.Figure!.FindBone("frontarm")!.Rotation, broken.Figure!.FindBone("frontarm")!.Rotation, 3);
    }

    [Fact]
    public void Updating_by_hand_moves_by_the_seconds_times_the_time_scale_and_poses_at_once()
    {
        var (figure, owner) = Unit("Attack1", loop: false);
        figure.TimeScale = 0.5f;
        float before = figure.Figure!.FindBone("frontarm")!.Rotation;

        // 0.9 x 0.5 = 0.45 s, just past the hit at 0.4. No host step runs, so the event and the
        // new pose must come from this call.
        figure.Update(0.9f);

        Assert.Equal(0.45f, figure.State!.GetCurrent(0)!.TrackTime, 4);
        Assert.Equal(1, owner.EventCount); // the hit at 0.4 s, raised within the call
        Assert.NotEqual(before, figure.Figure.FindBone("frontarm")!.Rotation);
    }

    // ---- copies ----

    [Fact]
    public void Copies_of_one_template_share_the_data_but_animate_and_handle_events_on_their_own()
    {
        var template = SceneObject.CreateTemplate("Soldier");
        var templateFigure = template.AddComponent<SkeletalFigure>();
        Stickman.Configure(templateFigure, "Run");
        var templateOwner = template.AddComponent<FigureOwner>();
        templateFigure.EventHandler = templateOwner.OnFigureEvent;
        // The template's own figure is built (by reading it) before the copies are made.
        Assert.NotNull(templateFigure.Figure);

        var a = SceneObject.Instantiate(template).GetComponent<SkeletalFigure>()!;
        var b = SceneObject.Instantiate(template).GetComponent<SkeletalFigure>()!;
        // A frozen copy beside a running one shows that time scale, flip and pose are not shared.
        b.TimeScale = 0f;
        a.FlipX = true;
        host.Step(30);
        var c = SceneObject.Instantiate(a.SceneObject).GetComponent<SkeletalFigure>()!; // a copy of a live one

        Assert.Same(templateFigure.FigureData, a.FigureData);
        Assert.Same(a.FigureData, b.FigureData);
        Assert.Same(a.FigureData, c.FigureData);
        Assert.Same(a.Figure!.Data, b.Figure!.Data);
        // Sharing stops at the data: two copies with one Figure or State would move together.
        Assert.Distinct(new object[] { templateFigure.Figure!, a.Figure, b.Figure, c.Figure! });
        Assert.Distinct(new object[] { templateFigure.State!, a.State!, b.State!, c.State! });

        Assert.Equal(0.5f, a.State!.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(0f, b.State!.GetCurrent(0)!.TrackTime);
        Assert.Equal(0f, templateFigure.State!.GetCurrent(0)!.TrackTime);
        Assert.Equal(0f, c.State!.GetCurrent(0)!.TrackTime); // starts afresh from the data
        Assert.True(a.FlipX);
        Assert.True(c.FlipX);
        Assert.False(b.FlipX);
        Assert.False(templateFigure.FlipX);

        // Each copy's handler was re-bound to its own owner.
        Assert.Equal(2, a.GetComponent<FigureOwner>()!.EventCount); // "Step" at 0.15 s and 0.45 s
        // a raised two events in the same time, so zero here and on the template's owner shows
        // that they went to a's owner alone.
        Assert.Equal(0, b.GetComponent<FigureOwner>()!.EventCount);
        Assert.Equal(0, templateOwner.EventCount);
        Assert.NotEqual(a.Figure.FindBone("frontthigh")!.Rotation, b.Figure.FindBone("frontthigh")!.Rotation);
    }

    // ---- drawing ----

    [Theory]
    [InlineData(true, 1f)]   // the figure's flip
    [InlineData(false, -1f)] // a mirrored object
    public void Flipping_mirrors_the_drawing_about_the_object(bool flip, float scaleX)
    {
        // Frozen, and drawn straight into lists of its own, so that the two drawings differ by
        // nothing but the mirroring.
        var figure = Stickman.Make("Guard", new Vector3(2f, 1f, 0f), timeScale: 0f);
        var plain = new DrawList();
        figure.Draw(plain);

        figure.FlipX = flip;
        figure.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        var mirrored = new DrawList();
        figure.Draw(mirrored);

        Assert.True(plain.Count > 10);
        Assert.Equal(plain.Count, mirrored.Count);
        Assert.Equal(plain.PointCount, mirrored.PointCount);
        // The object stands at x = 2, so x becomes 2 x 2 - x; a point at 2.5 goes to 1.5.
        static Vector2 Mirror(Vector2 p) => new(4f - p.X, p.Y);
        for (int i = 0; i < plain.Count; i++)
        {
            Assert.Equal(plain[i].Shape, mirrored[i].Shape);
            Assert.Equal(plain[i].Color, mirrored[i].Color);
            Assert.Equal(plain[i].Width, mirrored[i].Width, 4);
            if (plain[i].Shape is DrawShape.Circle or DrawShape.CircleOutline)
                AssertNear(Mirror(plain[i].Position), mirrored[i].Position);
        }
        for (int k = 0; k < plain.PointCount; k++) AssertNear(Mirror(plain.Points[k]), mirrored.Points[k]);
    }

    /// <summary>
    /// The layer decides first, then the order, then z, where the lower value is in front. In the
    /// first row Stage covers Background although the square has the higher order and the lower z.
    /// </summary>
    public static TheoryData<string, int, float, string, int, float, bool> OrderCases => new()
    {
        // figure layer, order, z; square layer, order, z; figure in front
        { "Stage", 0, 0f, "Background", 10, -5f, true },
        { "Stage", 0, 0f, "Foreground", -10, 5f, false },
        { "Stage", 2, 3f, "Stage", 1, -3f, true },
        { "Stage", 0, 1f, "Stage", 0, -1f, false },  // the square stands lower on the field
        { "Stage", 0, -1f, "Stage", 0, 1f, true },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void Figures_sort_among_other_renderers_by_layer_order_and_z_keeping_their_slot_order(
        string figureLayer, int figureOrder, float figureZ, string squareLayer, int squareOrder, float squareZ, bool figureInFront)
    {
        var square = new SceneObject("Square");
        // The square is placed to cover both sample points: the torso at y = 1.4 and the arm at
        // about 1.46.
        square.Transform.Position = new Vector3(0f, 1.4f, squareZ);
        var shape = square.AddComponent<ShapeRenderer>();
        shape.AddRectangle(Vector2.Zero, new Vector2(1f, 1f), Color.White);
        shape.SortingLayerName = squareLayer;
        shape.SortingOrder = squareOrder;
        var figure = Stickman.Make("Guard", new Vector3(0f, 0f, figureZ), timeScale: 0f);
        figure.SortingLayerName = figureLayer;
        figure.SortingOrder = figureOrder;
        host.Step();

        var torso = figure.FigureToWorld(figure.Figure!.FindBone("torso")!.LocalToWorld(new Vector2(0.4f, 0f)));
        // A point of the front arm where it crosses the torso: the arm's slot comes later in the draw order.
        var arm = figure.FigureToWorld(figure.Figure.FindBone("frontarm")!.LocalToWorld(new Vector2(0.3f, 0f)));
        // Colours are compared as bytes, which hides float rounding. With the square in front both
        // points are white.
        Assert.Equal(figureInFront ? Stickman.Tunic.ToBytes() : Color.White.ToBytes(), ColorAt(torso).ToBytes());
        Assert.Equal(figureInFront ? Stickman.Skin.ToBytes() : Color.White.ToBytes(), ColorAt(arm).ToBytes());
    }

    [Fact]
    public void Tint_and_slot_colours_multiply_into_every_attachment()
    {
        var figure = Stickman.Make("Guard", Vector3.Zero, timeScale: 0f);
        figure.Color = new Color(0.5f, 1f, 1f, 0.5f);
        figure.Figure!.FindSlot("head")!.Color = new FigureColor(1f, 0.5f, 1f, 1f);
        var list = new DrawList();
        figure.Draw(list);

        var headCenter = figure.FigureToWorld(figure.Figure.FindBone("head")!.LocalToWorld(new Vector2(0.22f, 0f)));
        int top = FrameInspector.TopmostAtWorld(list, headCenter);
        Assert.True(top >= 0);
        // Channel by channel: figure (0.5, 1, 1, 0.5) times slot (1, 0.5, 1, 1).
        var expected = Stickman.Skin * new Color(0.5f, 0.5f, 1f, 0.5f);
        Assert.Equal(expected.ToBytes(), list[top].Color.ToBytes());
        // All of one figure's drawing shares the renderer's key.
        for (int i = 0; i < list.Count; i++) Assert.Equal(figure.SortKey, list[i].SortKey);
    }

    // ---- bones and bounds ----

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, false)]
    [InlineData(3f, -2f, 1f, 1f, false)]
    [InlineData(3f, -2f, 2f, 1.5f, false)]
    [InlineData(3f, -2f, 1.5f, 1.5f, true)]
    [InlineData(-1f, 4f, -1f, 1f, false)]
    public void A_bone_s_world_position_follows_the_object_s_position_scale_and_flip(float x, float y, float sx, float sy, bool flip)
    {
        var figure = Stickman.Make("Guard", new Vector3(x, y, 2f), timeScale: 0f);
        figure.Transform.LocalScale = new Vector3(sx, sy, 1f);
        figure.FlipX = flip;

        // The elbow of the front arm in the set-up pose: the shoulder at (0, 1.75), the arm 0.45 long at 285°.
        var elbow = new Vector2(0.45f * MathF.Cos(285f * Mathx.Deg2Rad), 1.75f + 0.45f * MathF.Sin(285f * Mathx.Deg2Rad));
        var world = figure.BoneWorldPosition("frontforearm");

        // For the row (3, -2) with scale 1.5 and flip, the elbow at about (0.116, 1.315) lands at
        // (2.825, -0.027). The flip touches x alone.
        AssertNear(new Vector2(x + sx * (flip ? -1f : 1f) * elbow.X, y + sy * elbow.Y), new Vector2(world.X, world.Y));
        Assert.Equal(2f, world.Z);
    }

    [Fact]
    public void A_rotation_override_holds_a_bone_against_the_animation_once_the_bones_are_updated()
    {
        var figure = Stickman.Make("Archer", new Vector3(1f, 0f, 0f), "Attack1", loop: true);
        // Gets the animation going first, so that the torso may lean and the override is set
        // against a moving pose.
        host.Step(10);

        Assert.True(figure.SetBoneRotation("frontarm", 90f));
        // Setting the override moves nothing yet; the bones take it up here, without waiting for a
        // step.
        figure.UpdateWorldTransform();
        AssertNear(ElbowAtRightAngle(figure), Flat(figure.BoneWorldPosition("frontforearm")));

        host.Step(10); // the animation keys the arm; the override wins
        Assert.Equal(90f, figure.Figure!.FindBone("frontarm")!.Rotation);
        AssertNear(ElbowAtRightAngle(figure), Flat(figure.BoneWorldPosition("frontforearm")));

        // Null lifts the override, and the next step lets the animation key the arm again.
        figure.SetBoneRotation("frontarm", null);
        host.Step();
        Assert.NotEqual(90f, figure.Figure.FindBone("frontarm")!.Rotation);

        using var log = new Log.Capture();
        Assert.False(figure.SetBoneRotation("tail", 10f));
        Assert.True(log.Contains("no bone 'tail'"));
        // An unknown bone yields the object's own position, not an exception.
        Assert.Equal(figure.Transform.Position, figure.BoneWorldPosition("tail"));
    }

    /// <summary>Where the elbow is when the upper arm stands at 90° to the torso, however the torso leans.</summary>
    private static Vector2 ElbowAtRightAngle(SkeletalFigure figure)
    {
        // The arm hangs 0.75 along the torso bone and is 0.45 long. An override is relative to the
        // parent, so the torso's world rotation is added: an upright torso at 90° gives 180°, with
        // the elbow 0.45 to the left of the shoulder.
        var torso = figure.Figure!.FindBone("torso")!;
        var shoulder = torso.LocalToWorld(new Vector2(0.75f, 0f));
        float direction = (torso.WorldRotation + 90f) * Mathx.Deg2Rad;
        return figure.FigureToWorld(shoulder + 0.45f * new Vector2(MathF.Cos(direction), MathF.Sin(direction)));
    }

    [Fact]
    public void Bounds_hold_the_posed_attachments_and_follow_a_moved_scaled_and_mirrored_object_even_while_disabled()
    {
        var figure = Stickman.Make("Guard", Vector3.Zero, timeScale: 0f);
        // Bounds may not depend on an enabled component or on a step having run.
        figure.Enabled = false;
        var b0 = figure.Bounds;
        // The shadow at the feet, the knob of the banner's pole at the top (2.02 + 0.07 drawing units, 0.75 each, above the hip).
        Assert.Equal(-0.08f, b0.Min.Y, 3);
        Assert.Equal(1f + 2.09f * 0.75f, b0.Max.Y, 3);
        Assert.Equal(-0.5f, b0.Min.X, 3);

        figure.Transform.Position = new Vector3(3f, -1f, 2f);
        figure.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        var scaled = figure.Bounds;
        // Each corner is the position plus the scale times the corner at the origin: Min.X is 3 +
        // 2 x -0.5 = 2.
        AssertNear(new Vector2(3f + 2f * b0.Min.X, -1f + 1.5f * b0.Min.Y), Flat(scaled.Min));
        AssertNear(new Vector2(3f + 2f * b0.Max.X, -1f + 1.5f * b0.Max.Y), Flat(scaled.Max));
        Assert.Equal(2f, scaled.Center.Z);

        figure.FlipX = true;
        var flipped = figure.Bounds;
        // The flip is taken back first; together with the negative scale it would cancel out.
        figure.FlipX = false;
        figure.Transform.LocalScale = new Vector3(-2f, 1.5f, 1f);
        var mirrored = figure.Bounds;
        foreach (var m in new[] { flipped, mirrored })
        {
            // Mirroring swaps the sides: the old right edge becomes the new left one, so Min is
            // built from b0.Max.X. Without the swap Min would lie to the right of Max.
            AssertNear(new Vector2(3f - 2f * b0.Max.X, -1f + 1.5f * b0.Min.Y), Flat(m.Min));
            AssertNear(new Vector2(3f - 2f * b0.Min.X, -1f + 1.5f * b0.Max.Y), Flat(m.Max));
        }
    }

    [Fact]
    public void Bounds_follow_the_pose_and_the_attachments_shown()
    {
        var figure = Stickman.Make("Striker", Vector3.Zero, timeScale: 0f);
        float standing = figure.Bounds.Max.Y;

        // Both arm bones straight up: the hand at 1.75 + 0.45 + 0.4, the sword rising from it at 150°.
        figure.SetBoneRotation("frontarm", 0f);
        figure.SetBoneRotation("frontforearm", 0f);
        // The overrides reach the world transforms here, as no step runs in this test.
        figure.UpdateWorldTransform();
        Assert.True(figure.Bounds.Max.Y > 3f, $"{figure.Bounds.Max.Y} (standing: {standing})");

        // Hiding an attachment moves no bone, so the bounds must shrink with no further update.
        figure.Figure!.SetAttachment("weapon", null);
        Assert.InRange(figure.Bounds.Max.Y, 2.6f, 2.7f); // the raised hand, half a forearm's width above 2.6
    }

    // ---- without data ----

    [Fact]
    public void A_figure_without_data_is_reported_once_and_draws_nothing()
    {
        using var log = new Log.Capture();
        var obj = new SceneObject("Empty");
        var figure = obj.AddComponent<SkeletalFigure>();
        // Three frames, so that a report made every frame would appear three times.
        host.Step(3);

        Assert.False(figure.IsValid);
        Assert.Null(figure.Figure);
        Assert.Equal(0, host.Engine.Frame.Count);
        Assert.Single(log.Lines, l => l.Message.Contains("'Empty' has no figure data", StringComparison.Ordinal));
        Assert.Equal(obj.Transform.Position, figure.BoneWorldPosition("head"));
    }

    [Fact]
    public void Unknown_initial_skin_and_animation_are_logged_and_the_figure_still_stands()
    {
        using var log = new Log.Capture();
        var figure = Stickman.Make("Odd", Vector3.Zero, "Dance");
        figure.InitialSkin = "Gold";
        // Make has already assigned the data. Taking it away and giving it back makes the figure
        // start anew, now with the skin name set.
        figure.FigureData = null;
        figure.FigureData = Stickman.Data;
        host.Step();

        Assert.True(figure.IsValid);
        Assert.Null(figure.State!.GetCurrent(0));
        Assert.True(log.Contains("no skin 'Gold'"));
        Assert.True(log.Contains("no animation 'Dance'"));
        Assert.True(host.Engine.Frame.Count > 10);
    }

    // ---- steady state ----

    [Fact]
    public void Advancing_and_drawing_figures_allocates_nothing_frame_after_frame()
    {
        var figures = new List<SkeletalFigure>();
        var owners = new List<FigureOwner>();
        string[] animations = { "Run", "Attack1", "Stand" };
        for (int i = 0; i < 12; i++)
        {
            var (figure, owner) = Unit(animations[i % 3], loop: true, new Vector3(i - 6f, 0f, i * 0.1f));
            // With recording off the owner just counts; a growing event list would allocate by
            // itself and spoil the measurement.
            owner.Record = false;
            figure.FlipX = i % 2 == 0;
            if (i == 5) figure.Figure!.SetSkin("Red");
            figures.Add(figure);
            owners.Add(owner);
        }
        host.Step(120); // warm up: buffers grow, sprites are looked up

        long allocated = SteadyAllocation.Least(() =>
        {
            host.Step(600);
            // foreach over a List uses a struct enumerator, so the loop adds no allocation of its
            // own.
            foreach (var f in figures) _ = f.Bounds;
        });

        Assert.Equal(0, allocated);
        // Guards against an empty success: figures that stood still would allocate nothing either.
        // Four runners alone raise two events every 0.6 s, over 130 in the ten seconds.
        int events = 0;
        foreach (var o in owners) events += o.EventCount;
        Assert.True(events > 100, $"only {events} events were raised");
    }

    // ---- helpers ----

    private Color ColorAt(Vector2 world) => FrameInspector.ColorAtWorld(host.Engine.Frame, world, Color.Black);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Measures the distance between the points, so the tolerance covers both axes together.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
