/*
 * Checks a horizontally scrolled view: setting its position in code, dragging, gliding after
 * release, behaviour past the edge, pointer events and clipping. The constructor builds a masked
 * view over wider content and records the horizontal position from each change event. Tests then
 * set the position or drag with the scripted pointer, and compare the content's offset with the
 * recorded events. The content is 800 wider than the view, so a normalized position n stands for
 * an offset of -800 × n.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

public sealed class ScrollRectTests : IDisposable
{
    private readonly InterfaceTestBed bed = new();
    private readonly List<float> changes = new();
    private readonly ScrollRect view;
    private readonly RectTransform content;

    /// <summary>A 400 × 300 view at (100, 100) over content 1200 wide, scrolled horizontally.</summary>
    public ScrollRectTests()
    {
        var canvas = bed.Canvas().SceneObject;
        var background = InterfaceTestBed.Panel(canvas, "view", 100, 100, 400, 300, Color.Clear);
        background.SceneObject.AddComponent<RectMask>();
        view = background.SceneObject.AddComponent<ScrollRect>();
        view.vertical = false;
        var c = new SceneObject("content", background.SceneObject).AddComponent<RectTransform>();
        c.anchorMin = c.anchorMax = c.pivot = new Vector2(0f, 1f);
        c.sizeDelta = new Vector2(1200f, 300f);
        content = c;
        view.content = c;
        view.OnValueChanged.AddListener(p => changes.Add(p.X));
        // This first step settles the new widgets with the listener already attached, and it must
        // report nothing, because the tests count changes from zero.
        bed.Step();
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// A value of 1.5 is clamped to 1 and fires once. A value of -1 is clamped to 0, where the
    /// content already rests, so no event follows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(-1f, 0f, false)]
    public void Setting_the_position_in_code_is_clamped_and_fires_only_on_a_change(float set, float expected, bool fires)
    {
        view.HorizontalNormalizedPosition = set;
        Assert.Equal(expected, view.HorizontalNormalizedPosition, 4);
        Assert.Equal(-800f * expected, content.AnchoredPosition.X, 2);
        Assert.Equal(fires ? new[] { expected } : Array.Empty<float>(), changes.ToArray());

        bed.Step(3); // nothing moves, nothing more is reported
        Assert.Equal(fires ? 1 : 0, changes.Count);
        view.HorizontalNormalizedPosition = expected;
        Assert.Equal(fires ? 1 : 0, changes.Count);
    }

    /// <summary>
    /// The drag starts inside the view and spreads over one frame per step, so the view sees a
    /// moving pointer and not a jump. Passing release as false leaves the button held, and the
    /// caller has to release it.
    /// </summary>
    private void DragBy(float dx, int steps, bool release = true)
    {
        var p = new Vector2(300, 250);
        bed.MoveTo(p);
        bed.Press();
        for (int i = 0; i < steps; i++)
        {
            p.X += dx / steps;
            bed.MoveTo(p);
        }
        if (release) bed.Release();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_reports_each_change()
    {
        DragBy(-200f, 10, release: false);
        Assert.True(view.IsDragging);
        // The first 20 pixels are taken by the drag threshold; the rest moves the content.
        Assert.Equal(-180f, content.AnchoredPosition.X, 1);
        Assert.Equal(180f / 800f, view.HorizontalNormalizedPosition, 3);
        // Ten moves of 20 pixels give nine reports, since the first move only starts the drag.
        Assert.Equal(9, changes.Count);
        for (int i = 1; i < changes.Count; i++) Assert.True(changes[i] > changes[i - 1]);
    }

    [Fact]
    public void After_release_the_content_glides_in_real_time_then_stops()
    {
        DragBy(-200f, 10, release: false);
        Time.Scale = 0f; // gliding uses real time: it goes on in a paused game
        bed.Release();
        float atRelease = content.AnchoredPosition.X;
        bed.Step(10);
        float later = content.AnchoredPosition.X;
        Assert.True(later < atRelease - 20f, $"kept moving: {atRelease} -> {later}");

        bed.Host.RunFor(0.1f);
        bed.Step(60 * 5);
        // The velocity has to reach exactly zero, not just a small value; the 30 frames below then
        // show that neither the content nor the event count moves on.
        Assert.Equal(Vector2.Zero, view.Velocity);
        float rest = content.AnchoredPosition.X;
        int reported = changes.Count;
        bed.Step(30);
        Assert.Equal(rest, content.AnchoredPosition.X);
        Assert.Equal(reported, changes.Count);
        // The position was 0.225 at release, so the lower bound proves a glide of at least 60
        // pixels, and the upper one that it stayed within the content.
        Assert.InRange(view.HorizontalNormalizedPosition, 0.3f, 1f);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void Pulled_past_its_edge_the_content_springs_back_or_stops(ScrollMovement movement)
    {
        view.movementType = movement;
        DragBy(150f, 10, release: false);
        if (movement == ScrollMovement.Clamped) Assert.Equal(0f, content.AnchoredPosition.X);
        else
        {
            Assert.True(content.AnchoredPosition.X > 0f);
            // The pointer travels 150 pixels, so staying below 130 shows that the content lags
            // behind it by more than the drag threshold alone would explain.
            Assert.True(content.AnchoredPosition.X < 130f, "the pull is damped");
        }
        bed.Release();
        bed.Step(120);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Releasing_a_press_on_the_view_fires_its_pointer_up_event_after_a_tap_and_after_a_drag()
    {
        int ups = 0;
        view.OnPointerUpEvent.AddListener(_ => ups++);
        bed.ClickAt(new Vector2(300, 250));
        Assert.Equal(1, ups);
        DragBy(-100f, 5);
        Assert.Equal(2, ups);
    }

    [Fact]
    public void The_viewport_clips_the_content_in_drawing_and_for_the_pointer()
    {
        var item = InterfaceTestBed.Panel(content.SceneObject, "item", 350, 100, 200, 100, Color.Red);
        // The item reaches from x = 450 to 650 on screen; the view ends at 500.
        var drawn = bed.Draw();
        var cmd = drawn.Find(c => c.Color == Color.Red);
        // The command carries the view's screen rectangle as its clip, and the pointer obeys the
        // same limit: (600, 200) lies on the item but outside the view, so nothing is hit.
        Assert.Equal(new Rect(100, 100, 400, 300), cmd.Clip);
        Assert.True(bed.Ui.Raycast(new Vector2(470, 200), out var hit));
        Assert.Same(item, hit.Graphic);
        Assert.False(bed.Ui.Raycast(new Vector2(600, 200), out _));
    }
}
