/*
 * Drives fingers and the mouse through the bed's simulated input and checks what Input, the
 * interface events and Device report. Changes made with SetFinger, MoveMouse or SetButton are read
 * after a step, so each test sets the input, steps, then asserts on that frame. Input and Device
 * are static and reflect the engine in use, which matters in the tests that create a second host
 * beside the bed.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

public sealed class TouchInputTests : IDisposable
{
    private readonly InterfaceTestBed bed = new();
    private const float Frame = 1f / 60f;

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Searches by id because a touch's index can change when another finger leaves. A missing
    /// finger throws, so a test fails with its id instead of reading some other touch.
    /// </summary>
    private static Touch Finger(int id)
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).FingerId == id) return Input.GetTouch(i);
        throw new InvalidOperationException($"finger {id} is not on the screen");
    }

    [Fact]
    public void Fingers_become_touches_that_begin_move_rest_and_end_once()
    {
        var input = bed.Mouse;
        input.SetFinger(3, new Vector2(100, 100));
        bed.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Touch(3, new Vector2(100, 100), Vector2.Zero, 0f, PointerPhase.Began), Input.GetTouch(0));

        input.SetFinger(3, new Vector2(110, 95));
        input.SetFinger(5, new Vector2(400, 300));
        bed.Step();
        Assert.Equal(2, Input.TouchCount);
        var moved = Finger(3);
        Assert.Equal(PointerPhase.Moved, moved.Phase);
        // From (100, 100) to (110, 95) is a change of (10, -5).
        Assert.Equal(new Vector2(10, -5), moved.DeltaPosition);
        Assert.Equal(Frame, moved.DeltaTime, 4);
        Assert.Equal(PointerPhase.Began, Finger(5).Phase);

        // Resting for two frames, then moving: the delta time runs from the last change.
        bed.Step(2);
        Assert.Equal(PointerPhase.Stationary, Finger(3).Phase);
        Assert.Equal(Vector2.Zero, Finger(3).DeltaPosition);
        input.SetFinger(3, new Vector2(130, 95));
        bed.Step();
        Assert.Equal(PointerPhase.Moved, Finger(3).Phase);
        // Two resting frames plus the moving one make three frames since the last change.
        Assert.Equal(3 * Frame, Finger(3).DeltaTime, 4);

        input.LiftFinger(3);
        bed.Step();
        var ended = Finger(3);
        Assert.Equal(PointerPhase.Ended, ended.Phase);
        // The ended touch is still listed for this one frame, at the place where the finger was
        // last set.
        Assert.Equal(new Vector2(130, 95), ended.Position);
        bed.Step();
        Assert.Equal(1, Input.TouchCount);
        // With finger 3 gone, finger 5 is now at index 0, and index 1 equals the count and throws.
        Assert.Equal(5, Input.GetTouch(0).FingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void The_mouse_has_the_phases_of_a_finger_but_is_never_a_touch()
    {
        var input = bed.Mouse;
        input.MoveMouse(new Vector2(50, 50));
        bed.Step();
        // Moving without a button held is no touch phase at all.
        Assert.Equal(PointerPhase.None, Input.MouseTouch.Phase);

        input.MoveMouse(new Vector2(60, 50));
        input.SetButton(MouseButton.Left, true);
        bed.Step();
        Assert.Equal(0, Input.TouchCount);
        var began = Input.MouseTouch;
        // The mouse also moved by 10 in the frame of the press, yet a touch that begins reports no
        // movement.
        Assert.Equal((-1, PointerPhase.Began, Vector2.Zero), (began.FingerId, began.Phase, began.DeltaPosition));

        input.MoveMouse(new Vector2(80, 40));
        bed.Step();
        var moved = Input.MouseTouch;
        Assert.Equal((PointerPhase.Moved, new Vector2(20, -10)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal(Frame, moved.DeltaTime, 4);

        bed.Step();
        Assert.Equal(PointerPhase.Stationary, Input.MouseTouch.Phase);
        input.SetButton(MouseButton.Left, false);
        bed.Step();
        Assert.Equal(PointerPhase.Ended, Input.MouseTouch.Phase);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_finger_is_over_the_interface_on_a_widget_but_not_on_one_that_does_not_count()
    {
        var canvas = bed.Canvas().SceneObject;
        InterfaceTestBed.Button(canvas, "button", 100, 100, 100, 100);
        var field = InterfaceTestBed.Panel(canvas, "field", 300, 100, 100, 100);
        field.raycastTarget = true;
        // The field can still be hit by a ray; only this flag keeps it from counting as interface.
        field.countsAsInterface = false;
        bed.Mouse.SetFinger(1, new Vector2(150, 150));
        bed.Mouse.SetFinger(2, new Vector2(350, 150));
        bed.Step();

        Assert.True(bed.Events.IsPointerOverInterface(1));
        Assert.False(bed.Events.IsPointerOverInterface(2));
        // No finger 7 was ever put down, and -1 is the id that the mouse touch carries.
        Assert.False(bed.Events.IsPointerOverInterface(7));
        Assert.False(bed.Events.IsPointerOverInterface(-1));
    }

    [Fact]
    public void A_finger_lays_the_interface_out_in_a_run_that_draws_nothing()
    {
        using var host = new HeadlessHost(new HostOptions { Draw = false });
        // The canvas and button below name no engine, so they must land in this newest host for
        // its events to find them.
        var events = InterfaceSystem.Install(host.Engine);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>().SceneObject;
        InterfaceTestBed.Button(canvas, "button", 100, 100, 100, 100);
        host.Step(2);
        host.Input.SetFinger(1, new Vector2(150, 150));
        host.Step();
        Assert.True(events.IsPointerOverInterface(1));
    }

    [Fact]
    public void The_device_is_the_desktop_unless_set_and_a_new_engine_starts_on_the_desktop()
    {
        Assert.False(Device.IsMobile);
        Device.IsMobile = true;
        Assert.True(Device.IsMobile);
        // The bed's engine is still alive and was set to mobile, so a false here comes from the
        // new engine's own state.
        using var other = new HeadlessHost();
        Assert.False(Device.IsMobile);
    }
}
