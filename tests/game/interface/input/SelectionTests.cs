using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class SelectionTests
{
    // Unit positions on whole pixels of the bench's view, so that distances measured in pixels are exact.
    private static readonly Vector2 Spot = new(700f, 160f);

    public static TheoryData<Pointer, float, bool> Distances() => new()
    {
        { Pointer.Mouse, 2.0f, false }, { Pointer.Mouse, 1.99f, true }, { Pointer.Mouse, 0f, true },
        { Pointer.Finger, 2.0f, false }, { Pointer.Finger, 1.99f, true },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_tap_takes_a_unit_only_strictly_within_two_world_units(Pointer pointer, float distance, bool selects)
    {
        using var c = new ControlBench();
        c.Use(pointer);
        var unit = c.Unit(c.World(Spot));

        c.Tap(pointer, Spot + new Vector2(0f, distance * ControlBench.PixelsPerUnit));

        Assert.Same(selects ? unit : null, c.Ui.unitSelected);
        Assert.Same(selects ? unit : null, c.Friendly.UnitSelected);
    }

    [Theory]
    [InlineData(Pointer.Mouse, false)]
    [InlineData(Pointer.Mouse, true)]
    [InlineData(Pointer.Finger, false)]
    [InlineData(Pointer.Finger, true)]
    public void The_nearer_of_two_units_wins_whatever_their_order(Pointer pointer, bool nearerFirst)
    {
        using var c = new ControlBench();
        c.Use(pointer);
        var tap = Spot;
        Unit near, far;
        if (nearerFirst)
        {
            near = c.Unit(c.World(tap + new Vector2(1.0f * ControlBench.PixelsPerUnit, 0f)));
            far = c.Unit(c.World(tap - new Vector2(1.5f * ControlBench.PixelsPerUnit, 0f)));
        }
        else
        {
            far = c.Unit(c.World(tap - new Vector2(1.5f * ControlBench.PixelsPerUnit, 0f)));
            near = c.Unit(c.World(tap + new Vector2(1.0f * ControlBench.PixelsPerUnit, 0f)));
        }

        c.Tap(pointer, tap);

        Assert.Same(near, c.Ui.unitSelected);
        Assert.NotSame(far, c.Ui.unitSelected);
    }

    [Fact]
    public void The_statue_is_never_taken_and_an_enemy_never_either()
    {
        using var c = new ControlBench();
        var statue = c.Unit(c.World(Spot), Unit.Type.STATUE);
        c.Unit(c.World(Spot + new Vector2(10f, 0f)), team: c.Enemy);

        c.Tap(Pointer.Mouse, Spot);
        Assert.Null(c.Ui.unitSelected);

        var soldier = c.Unit(c.World(Spot + new Vector2(120f, 0f)));
        c.Tap(Pointer.Mouse, Spot);
        Assert.Same(soldier, c.Ui.unitSelected);
        Assert.NotSame(statue, c.Ui.unitSelected);
    }

    [Theory]
    [InlineData(Pointer.Mouse, 6f, false)]
    [InlineData(Pointer.Mouse, 4f, true)]
    [InlineData(Pointer.Finger, 6f, false)]
    [InlineData(Pointer.Finger, 4f, true)]
    public void A_drag_released_over_a_unit_takes_it_only_when_slower_than_a_swipe(Pointer pointer, float worldPerSecond, bool selects)
    {
        using var c = new ControlBench();
        c.Use(pointer);
        var unit = c.Unit(c.World(Spot));
        float perFrame = worldPerSecond * ControlBench.PixelsPerUnit / 60f;
        var start = Spot - new Vector2(perFrame * 20f, 0f);

        c.Press(pointer, start);
        for (int i = 1; i <= 20; i++) c.MoveTo(pointer, start + new Vector2(perFrame * i, 0f));
        c.Release(pointer);

        Assert.Same(selects ? unit : null, c.Ui.unitSelected);
    }

    [Fact]
    public void A_click_does_not_take_a_unit_at_the_press_nor_while_held_only_when_let_go()
    {
        using var c = new ControlBench();
        var unit = c.Unit(c.World(Spot));
        c.Press(Pointer.Mouse, Spot);
        c.Host.Step(5);
        Assert.Null(c.Ui.unitSelected);
        c.Release(Pointer.Mouse);
        Assert.Same(unit, c.Ui.unitSelected);
    }

    [Theory]
    [InlineData(Pointer.Mouse, 1)]
    [InlineData(Pointer.Mouse, 20)]
    [InlineData(Pointer.Finger, 1)]  // begins and ends in consecutive frames
    [InlineData(Pointer.Finger, 20)] // held: still a press on the button, not on the field
    public void A_press_on_an_interface_button_over_a_unit_takes_nothing(Pointer pointer, int heldFrames)
    {
        using var c = new ControlBench();
        c.Use(pointer);
        var unit = c.Unit(c.World(Spot));
        var button = c.ButtonAt(Spot);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        c.Tap(pointer, Spot, heldFrames);

        Assert.Null(c.Ui.unitSelected);
        if (pointer == Pointer.Mouse) Assert.Equal(1, clicks);
        // The same place off the button takes the unit.
        button.SceneObject.SetActive(false);
        c.Tap(pointer, Spot, heldFrames);
        Assert.Same(unit, c.Ui.unitSelected);
    }

    [Fact]
    public void A_press_while_the_game_stands_still_is_no_tap_when_let_go_after_time_runs_again()
    {
        using var c = new ControlBench();
        c.Unit(c.World(Spot));
        // A tap on the empty field first: the last battlefield touch is a live one.
        c.Tap(Pointer.Mouse, Spot + new Vector2(0f, 300f));
        Time.Scale = 0f;
        c.Press(Pointer.Mouse, Spot);
        Time.Scale = 1f;
        c.Release(Pointer.Mouse);
        Assert.Null(c.Ui.unitSelected);
    }

    [Theory]
    [InlineData(Pointer.Mouse, "selection")]
    [InlineData(Pointer.Mouse, "camera")]
    [InlineData(Pointer.Finger, "selection")]
    [InlineData(Pointer.Finger, "camera")]
    public void With_either_switch_off_no_tap_selects(Pointer pointer, string off)
    {
        using var c = new ControlBench();
        c.Use(pointer);
        c.Unit(c.World(Spot));
        if (off == "selection") c.Ui.isUnitSelectionEnabled = false;
        else c.Ui.isCameraMovementEnabled = false;

        c.Tap(pointer, Spot);

        Assert.Null(c.Ui.unitSelected);
    }

    public static TheoryData<float, string> DoubleTaps() => new()
    {
        { 0.5f, "passes" },     // the second release over another unit takes it
        { 0.5f, "ends" },       // the second release on empty field ends control
        { 0.7f, "keeps" },      // too slow: nothing changes
    };

    [Theory]
    [MemberData(nameof(DoubleTaps))]
    public void Two_releases_on_the_field_while_controlling_pass_control_or_end_it(float apart, string outcome)
    {
        using var c = new ControlBench();
        var first = c.Unit(c.World(Spot));
        var second = c.Unit(c.World(Spot + new Vector2(400f, 0f)));
        c.Tap(Pointer.Mouse, Spot);
        Assert.Same(first, c.Ui.unitSelected);

        var target = outcome == "ends" ? Spot + new Vector2(400f, 300f) : Spot + new Vector2(400f, 0f);
        c.Tap(Pointer.Mouse, target, heldFrames: 2);
        Assert.Same(first, c.Ui.unitSelected);
        c.Host.RunFor(apart - 4f / 60f);
        c.Tap(Pointer.Mouse, target, heldFrames: 2);

        var expected = outcome switch { "passes" => second, "ends" => null, _ => first };
        Assert.Same(expected, c.Ui.unitSelected);
    }

    [Fact]
    public void The_double_tap_timer_counts_game_time()
    {
        using var c = new ControlBench();
        c.Unit(c.World(Spot));
        c.Tap(Pointer.Mouse, Spot);
        var ui = c.Ui;
        Assert.NotNull(ui.unitSelected);

        c.Tap(Pointer.Mouse, Spot + new Vector2(0f, 300f), heldFrames: 2);
        Assert.Equal(Time.GameTime, ui.lastTapTime, 3);
    }
}
