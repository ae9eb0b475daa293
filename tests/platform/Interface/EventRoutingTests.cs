/*
 * Tests which widget receives pointer events: the top-most one hit, or the nearest parent with a
 * handler if the hit widget has none. Buttons created with the shared list add their name to it
 * when clicked, so a test lists the names it expects in order. DragRecorder does the same for the
 * raw events of one object. Most tests move, press and release through the test bed, and some also
 * send clicks from code, which skip the search for what lies under the pointer.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

/// <summary>
/// Handles click and press as well as dragging, so an unwanted click after a drag would show up in
/// its list.
/// </summary>
public sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerDownHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Set by begin and drag but not by end, so after a drag it holds the last position that was
    /// reported while moving.
    /// </summary>
    public Vector2 LastPosition;
    public void OnBeginDrag(PointerEventData data) { Events.Add("begin"); LastPosition = data.Position; }
    public void OnDrag(PointerEventData data) { Events.Add("drag"); LastPosition = data.Position; }
    public void OnEndDrag(PointerEventData data) => Events.Add("end");
    public void OnPointerClick(PointerEventData data) => Events.Add("click");
    public void OnPointerDown(PointerEventData data) => Events.Add("down");
}

public sealed class EventRoutingTests : IDisposable
{
    private readonly InterfaceTestBed bed = new();
    /// <summary>
    /// Starts empty for each test, because xUnit creates a new instance of the class per test.
    /// </summary>
    private readonly List<string> clicks = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_click_reaches_only_the_top_most_of_overlapping_widgets()
    {
        var canvas = bed.Canvas().SceneObject;
        InterfaceTestBed.Button(canvas, "under", 100, 100, 200, 200, clicks);
        var over = InterfaceTestBed.Button(canvas, "over", 150, 150, 200, 200, clicks);
        InterfaceTestBed.Button(over.SceneObject, "child", 10, 10, 50, 50, clicks);

        // Positions are relative to the parent: the child at (10, 10) inside "over" at (150, 150)
        // covers 160 to 210 both ways.
        bed.ClickAt(new Vector2(170, 170));   // under "over" and "under", inside "child"
        bed.ClickAt(new Vector2(250, 250));   // "over" only covers "under" here
        bed.ClickAt(new Vector2(120, 120));   // only "under"

        Assert.Equal(new[] { "child", "over", "under" }, clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_its_creation_order()
    {
        var high = bed.Canvas("High", order: 5).SceneObject;
        var low = bed.Canvas("Low", order: -1).SceneObject;
        InterfaceTestBed.Button(high, "high", 0, 0, 300, 300, clicks);
        InterfaceTestBed.Button(low, "low", 0, 0, 600, 600, clicks);

        bed.ClickAt(new Vector2(100, 100));
        // Outside the 300 pixels of "high" there is just "low", so the lower canvas still gets
        // clicks where nothing covers it.
        bed.ClickAt(new Vector2(500, 500));

        Assert.Equal(new[] { "high", "low" }, clicks);
    }

    [Theory]
    [InlineData("inactive", "under")]
    [InlineData("parent inactive", "under")]
    [InlineData("not interactable", "")]
    [InlineData("group not interactable", "")]
    [InlineData("component disabled", "")]
    [InlineData("group lets raycasts through", "under,top")]
    [InlineData("not a raycast target", "under,top")]
    public void A_button_that_cannot_be_clicked_does_nothing_and_one_that_lets_the_pointer_through_passes_it_on(string how, string expected)
    {
        var canvas = bed.Canvas().SceneObject;
        InterfaceTestBed.Button(canvas, "under", 0, 0, 400, 400, clicks);
        var holder = InterfaceTestBed.Widget(canvas, "holder", 0, 0, 400, 400).SceneObject;
        var top = InterfaceTestBed.Button(holder, "top", 100, 100, 100, 100, clicks);
        // The button is clicked twice below, first by pointer and then from code, and the expected
        // names tell the cases apart. An inactive button lets the pointer through and ignores the
        // code click: "under". A disabled one still blocks the pointer and ignores both: an empty
        // string. One that merely lets rays pass still answers the code click: "under,top".
        switch (how)
        {
            case "inactive": top.SceneObject.SetActive(false); break;
            case "parent inactive": holder.SetActive(false); break;
            case "not interactable": top.interactable = false; break;
            case "group not interactable": holder.AddComponent<CanvasGroup>().interactable = false; break;
            case "component disabled": top.Enabled = false; break;
            case "group lets raycasts through": holder.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "not a raycast target": top.GetComponent<Image>()!.raycastTarget = false; break;
        }

        bed.ClickAt(new Vector2(150, 150));
        EventSystem.Click(top);

        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void Events_bubble_from_a_label_to_the_button_holding_it()
    {
        var canvas = bed.Canvas().SceneObject;
        var button = InterfaceTestBed.Button(canvas, "button", 0, 0, 200, 60, clicks);
        var label = InterfaceTestBed.Widget(button.SceneObject, "label", 0, 0, 200, 60).SceneObject.AddComponent<Text>();
        label.text = "Go";

        bed.MoveTo(new Vector2(50, 30));
        Assert.True(bed.Ui.Raycast(new Vector2(50, 30), out var hit));
        // The ray stops at the label, which covers the whole button and has no click handler. The
        // click below therefore reaches the button by way of the parent.
        Assert.Same(label, hit.Graphic);
        bed.Press();
        bed.Release();

        Assert.Equal(new[] { "button" }, clicks);
    }

    [Fact]
    public void Releasing_over_another_widget_clicks_neither()
    {
        var canvas = bed.Canvas().SceneObject;
        InterfaceTestBed.Button(canvas, "a", 0, 0, 100, 100, clicks);
        InterfaceTestBed.Button(canvas, "b", 200, 0, 100, 100, clicks);

        bed.MoveTo(new Vector2(50, 50));
        bed.Press();
        // Press and release must land on the same widget for a click. "a" saw only the press and
        // "b" only the release.
        bed.MoveTo(new Vector2(250, 50));
        bed.Release();

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_held_button_reads_Pressed_and_shows_its_state_colour()
    {
        var canvas = bed.Canvas().SceneObject;
        var button = InterfaceTestBed.Button(canvas, "b", 0, 0, 100, 100);
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);

        Assert.Equal("Normal", button.StateName);
        bed.MoveTo(new Vector2(50, 50));
        Assert.Equal("Highlighted", button.StateName);
        bed.Press();
        // Gives the colour change time to finish; the image is expected at the full pressed
        // colour, not partway to it.
        bed.Step(5);
        Assert.Equal("Pressed", button.StateName);
        var drawn = bed.Draw();
        Assert.Equal(0.5f, drawn[0].Color.R, 3);
        bed.Release();
        // The pointer is still over the button, so release leads back to Highlighted and not to
        // Normal.
        Assert.Equal("Highlighted", button.StateName);
        bed.MoveTo(new Vector2(500, 500));
        Assert.Equal("Normal", button.StateName);
        button.interactable = false;
        Assert.Equal("Disabled", button.StateName);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_with_the_pointer_and_ends_without_a_click()
    {
        var canvas = bed.Canvas().SceneObject;
        var area = InterfaceTestBed.Panel(canvas, "area", 0, 0, 400, 400).SceneObject.AddComponent<DragRecorder>();
        bed.Events.DragThreshold = 10f;

        bed.MoveTo(new Vector2(100, 100));
        bed.Press();
        // 6 pixels from the press is below the threshold of 10, so there is no drag yet. The next
        // position is 15 away and raises begin and the first drag together.
        bed.MoveTo(new Vector2(106, 100));
        Assert.Equal(new[] { "down" }, area.Events);
        bed.MoveTo(new Vector2(115, 100));
        bed.MoveTo(new Vector2(140, 120));
        bed.Step(2); // a still pointer sends no drag
        bed.Release();

        // The release happens over the same object that was pressed, yet no click follows, because
        // a drag has begun.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "end" }, area.Events);
        Assert.Equal(new Vector2(140, 120), area.LastPosition);
    }

    [Fact]
    public void A_drag_inside_a_button_on_a_draggable_view_releases_the_button_without_clicking_it()
    {
        var canvas = bed.Canvas().SceneObject;
        var area = InterfaceTestBed.Panel(canvas, "area", 0, 0, 400, 400).SceneObject.AddComponent<DragRecorder>();
        var button = InterfaceTestBed.Button(area.SceneObject, "b", 50, 50, 100, 100, clicks);

        bed.MoveTo(new Vector2(100, 100));
        bed.Press();
        Assert.Equal("Pressed", button.StateName);
        bed.MoveTo(new Vector2(130, 100));
        Assert.NotEqual("Pressed", button.StateName);
        // Returns to the point of the press, so distance alone cannot explain the missing click:
        // the drag has already taken it from the button.
        bed.MoveTo(new Vector2(100, 100));
        bed.Release();

        Assert.Empty(clicks);
        // There is no "down" here, because the button handles the press itself and it does not
        // travel on to the area. Dragging is not handled by the button, so it does reach the area.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, area.Events);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_over_a_widget_that_counts()
    {
        var canvas = bed.Canvas().SceneObject;
        var background = InterfaceTestBed.Panel(canvas, "field", 0, 0, 1280, 720, Color.Clear);
        background.countsAsInterface = false;
        InterfaceTestBed.Button(canvas, "b", 100, 100, 100, 100);

        bed.MoveTo(new Vector2(150, 150));
        Assert.True(bed.Events.IsPointerOverInterface());
        bed.MoveTo(new Vector2(600, 400));
        Assert.False(bed.Events.IsPointerOverInterface());
        // The pointer stays where it is from here on; the answer must follow changes to the widget
        // without a new move.
        background.countsAsInterface = true;
        Assert.True(bed.Events.IsPointerOverInterface());
        background.SceneObject.SetActive(false);
        Assert.False(bed.Events.IsPointerOverInterface());
    }

    [Fact]
    public void A_click_from_code_reaches_the_handler_through_the_label()
    {
        var canvas = bed.Canvas().SceneObject;
        var button = InterfaceTestBed.Button(canvas, "b", 0, 0, 100, 100, clicks);
        var label = InterfaceTestBed.Widget(button.SceneObject, "label", 0, 0, 100, 100).SceneObject.AddComponent<Text>();

        // The label has no handler, so this click climbs to the button, while Press calls the
        // button directly. Each path must count once, hence two entries.
        EventSystem.Click(label);
        button.Press();

        Assert.Equal(new[] { "b", "b" }, clicks);
    }
}
