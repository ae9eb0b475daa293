using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

/// <summary>The control canvas on the bench: the Zurarozuvu panel shown, its joystick and a unit under control.</summary>
internal sealed class JoystickBench : IDisposable
{
    public ControlBench C { get; } = new();
    public Joystick Stick { get; }
    public SteeredUnit Unit { get; }
    public SceneObject Panel { get; }

    public JoystickBench(float unitX = 0f)
    {
        var canvas = SceneObject.Instantiate(HudBuilder.BuildControlCanvasTemplate());
        C.Ui.controlCanvas = canvas.GetComponent<Canvas>();
        Panel = canvas.FindChild("ZurarozuvuControls")!;
        Panel.SetActive(true);
        Stick = Panel.GetComponent<Controls>()!.joystick!;
        Unit = C.Unit(new Vector2(unitX, Game.MiddleY));
        C.Ui.UnitSelected = Unit;
        C.Host.Step(1);
        Unit.runs.Clear();
    }

    public Vector3 Rest => Stick.joystickOriginalStartingPosition;

    /// <summary>The screen point of a point in the knob's parent's space.</summary>
    public Vector2 ScreenOf(Vector2 local)
    {
        var world = Stick.joystick!.Parent!.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        return C.Camera.WorldToScreenPoint(new Vector2(world.X, world.Y));
    }

    public static PointerEventData At(Vector2 screen) => new() { Position = screen, PressPosition = screen };

    public void Dispose() => C.Dispose();
}

public sealed class JoystickTests
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Theory]
    [InlineData(-1.5f, -0.8f, 0f, 0f)]    // left of and below the rest: the stick starts at rest
    [InlineData(0.7f, 0.6f, 0.7f, 0.6f)]  // up and to the right: it starts under the thumb
    [InlineData(-1f, 0.5f, 0f, 0.5f)]     // each axis on its own
    public void The_stick_re_centres_under_the_thumb_but_never_left_of_or_below_its_rest(float dx, float dy, float ox, float oy)
    {
        using var j = new JoystickBench();
        var rest = j.Rest;
        var thumb = new Vector2(rest.X + dx, rest.Y + dy);

        j.Stick.BeginDrag(JoystickBench.At(j.ScreenOf(thumb)));

        var origin = new Vector3(rest.X + ox, rest.Y + oy, 0f);
        Near(origin, j.Stick.currentJoystickOrigin);
        Near(origin, j.Stick.joystickBacking!.Transform.LocalPosition);
        Assert.True(j.Stick.isJoystickDown);
        var offset = new Vector2(thumb.X - origin.X, thumb.Y - origin.Y);
        var dir = offset.Length() > 1f ? Vector2.Normalize(offset) : offset;
        Near(new Vector3(dir, 0f), j.Stick.dir);
        Near(origin + new Vector3(dir, 0f), j.Stick.joystick!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0.5f, 0.65f)]  // proportional below the saturation
    [InlineData(3f, 1f)]       // the knob stops at one unit; the unit clamps the push to its run power
    public void Dragging_right_pushes_the_controlled_unit_each_step(float right, float share)
    {
        using var j = new JoystickBench();
        var rest = j.Rest;
        j.Stick.BeginDrag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X, rest.Y))));
        j.Stick.Drag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X + right, rest.Y))));
        Near(new Vector3(MathF.Min(right, 1f), 0f, 0f), j.Stick.dir);

        j.C.Host.Step(2);

        Assert.NotEmpty(j.Unit.runs);
        var run = j.Unit.runs[^1];
        float power = j.Unit.runPower;
        Assert.Equal(MathF.Min(right, 1f) * 1.3f * power, run.X, 2);
        Assert.Equal(0f, run.Y, 3);
        Assert.Equal(share * power, run.Force.X, 2);
    }

    [Fact]
    public void Letting_go_stops_the_push_from_the_next_step_and_puts_the_stick_back_at_rest()
    {
        using var j = new JoystickBench();
        var rest = j.Rest;
        j.Stick.BeginDrag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X + 0.4f, rest.Y + 0.3f))));
        j.Stick.Drag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X + 1.4f, rest.Y + 0.3f))));
        j.C.Host.Step(2);
        Assert.NotEmpty(j.Unit.runs);

        j.Stick.EndDrag(JoystickBench.At(Vector2.Zero));
        j.Unit.runs.Clear();
        j.C.Host.Step(3);

        Assert.Empty(j.Unit.runs);
        Assert.False(j.Stick.isJoystickDown);
        Near(rest, j.Stick.joystick!.Transform.LocalPosition);
        Near(rest, j.Stick.joystickBacking!.Transform.LocalPosition);
    }

    [Fact]
    public void Hiding_the_panel_lets_go_of_the_stick()
    {
        using var j = new JoystickBench();
        var rest = j.Rest;
        j.Stick.BeginDrag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X + 2f, rest.Y + 1f))));
        j.Panel.SetActive(false);
        Assert.False(j.Stick.isJoystickDown);
        Near(rest, j.Stick.joystick!.Transform.LocalPosition);
        Near(rest, j.Stick.joystickBacking!.Transform.LocalPosition);
    }

    [Fact]
    public void A_unit_behind_its_own_wall_is_not_pushed()
    {
        using var j = new JoystickBench(unitX: Battle.UnitBench.FriendlyWallX - 1f);
        var rest = j.Rest;
        j.Stick.BeginDrag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X + 1f, rest.Y))));
        j.Unit.runs.Clear();
        j.C.Host.Step(3);
        // The unit's own step pushes a controlled unit out from behind its wall at run power; the stick adds nothing.
        Assert.Contains(j.Unit.runs, r => r.X == j.Unit.runPower);
        Assert.DoesNotContain(j.Unit.runs, r => MathF.Abs(r.X - 1.3f * j.Unit.runPower) < 0.01f);
    }

    public static TheoryData<float, string> Bands() => new()
    {
        { 0f, "right" },
        { 10f, "" },          // above the horizontal: nothing
        { -10f, "right" },
        { -40f, "downRight" },
        { -90f, "" },         // straight down: nothing
        { -135f, "downLeft" },
        { 170f, "left" },
        { -170f, "left" },
        { 45f, "" },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_direction_bands_stamp_the_game_time(float degrees, string stamped)
    {
        using var j = new JoystickBench();
        j.C.Host.RunFor(0.5f);
        float now = Time.GameTime;
        float r = degrees * MathF.PI / 180f;

        j.Stick.DetectJoystickPositions(new Vector3(MathF.Cos(r), MathF.Sin(r), 0f));

        Assert.Equal(stamped == "right" ? now : 0f, j.Stick.lastJoystickRightTime);
        Assert.Equal(stamped == "downRight" ? now : 0f, j.Stick.lastJoystickDownRightTime);
        Assert.Equal(stamped == "downLeft" ? now : 0f, j.Stick.lastJoystickDownLeftTime);
        Assert.Equal(stamped == "left" ? now : 0f, j.Stick.lastJoystickLeftTime);
    }

    [Fact]
    public void A_drag_that_starts_where_the_stick_lands_points_nowhere_and_counts_as_right()
    {
        using var j = new JoystickBench();
        j.C.Host.RunFor(0.5f);
        var rest = j.Rest;
        j.Stick.BeginDrag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X + 0.5f, rest.Y + 0.5f))));
        Near(Vector3.Zero, j.Stick.dir);
        Assert.Equal(Time.GameTime, j.Stick.lastJoystickRightTime);
    }

    [Fact]
    public void The_mouse_drags_the_stick_through_the_event_system_and_the_unit_walks()
    {
        using var j = new JoystickBench();
        var rest = j.Rest;
        var input = j.C.Input;
        var from = j.ScreenOf(new Vector2(rest.X, rest.Y));
        input.MoveMouse(from);
        j.C.Host.Step(1);
        input.SetButton(MouseButton.Left, true);
        j.C.Host.Step(1);
        for (int i = 1; i <= 10; i++)
        {
            input.MoveMouse(from + new Vector2(10f * i, 0f));
            j.C.Host.Step(1);
        }
        Assert.True(j.Stick.isJoystickDown);
        float x0 = j.Unit.Transform.Position.X;
        j.C.Host.RunFor(0.5f);
        Assert.True(j.Unit.Transform.Position.X > x0 + 0.3f, $"the unit stayed at {j.Unit.Transform.Position.X}");
        Assert.Same(j.Unit, j.C.Ui.unitSelected);

        input.SetButton(MouseButton.Left, false);
        j.C.Host.Step(1);
        Assert.False(j.Stick.isJoystickDown);
        Assert.Same(j.Unit, j.C.Ui.unitSelected);
    }

    [Fact]
    public void Steering_watching_and_tapping_allocate_nothing_per_frame()
    {
        using var j = new JoystickBench();
        var rest = j.Rest;
        var input = j.C.Input;
        // A held stick, the star, the camera and a mouse moving over the field while the unit is controlled;
        // then the mouse pressing and moving with no unit controlled.
        j.Stick.BeginDrag(JoystickBench.At(j.ScreenOf(new Vector2(rest.X + 0.5f, rest.Y))));
        input.MoveMouse(new Vector2(900f, 400f));
        input.SetButton(MouseButton.Left, true);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                input.MoveMouse(new Vector2(900f + (i % 7), 400f));
                j.C.Host.Step(1);
            }
        }
        // Past the first seconds, in which a few one-off caches fill.
        Frames(120);
        j.Unit.runs.Capacity = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        j.C.Ui.DeselectUnit();
        Frames(60);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
