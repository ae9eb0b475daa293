/*
 * Checks how a text field in the interface reacts to focus, typing, editing keys and presses
 * outside it, by driving a headless engine frame by frame. The constructor builds a field with its
 * text and placeholder and hooks two lists to its events; the tests then click and type, and
 * compare the field, the lists and the drawn commands. xUnit makes a new instance per test, so the
 * lists start empty, and Dispose tears down the bed.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

public sealed class InputFieldTests : IDisposable
{
    private readonly InterfaceTestBed bed = new();
    private readonly InputField field;
    private readonly Text shown;
    private readonly Image placeholder;
    private readonly List<string> changes = new(), ends = new();

    public InputFieldTests()
    {
        var canvas = bed.Canvas().SceneObject;
        // The box covers x 100 to 400 and y 100 to 140, so the tests' click at (200, 120) lands in
        // it, while (650, 150) lands on the "elsewhere" panel.
        var box = InterfaceTestBed.Panel(canvas, "email", 100, 100, 300, 40);
        field = box.SceneObject.AddComponent<InputField>();
        shown = InterfaceTestBed.Widget(box.SceneObject, "text", 0, 0, 300, 40).SceneObject.AddComponent<Text>();
        shown.fontSize = 20f;
        shown.alignment = BoxAlignment.MiddleLeft;
        placeholder = InterfaceTestBed.Panel(box.SceneObject, "hint", 0, 0, 300, 40, Color.Gray);
        field.textComponent = shown;
        field.placeholder = placeholder;
        field.characterLimit = 6;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        InterfaceTestBed.Panel(canvas, "elsewhere", 600, 100, 100, 100);
    }

    public void Dispose() => bed.Dispose();

    private void Type(string text)
    {
        bed.Mouse.Type(text);
        bed.Step();
    }

    /// <summary>
    /// Down and up go into separate frames, so the engine runs once with the key held and the key
    /// is up again before the next tap.
    /// </summary>
    private void Tap(Key key)
    {
        bed.Mouse.SetKey(key, true);
        bed.Step();
        bed.Mouse.SetKey(key, false);
        bed.Step();
    }

    [Fact]
    public void A_focused_field_takes_typing_up_to_its_limit_and_backspace_until_enter_ends_it()
    {
        Type("ignored");
        Assert.Equal("", field.Text);

        bed.ClickAt(new Vector2(200, 120));
        Assert.True(field.IsFocused);
        Type("ab\tc");
        Assert.Equal("abc", field.Text);
        Assert.Equal("abc", shown.text);
        Type("defgh");
        Assert.Equal("abcdef", field.Text);
        Tap(Key.Backspace);
        // Left puts the caret between d and e without reporting a change, so the X goes in before
        // the e.
        Tap(Key.Left);
        Type("X");
        Assert.Equal("abcdXe", field.Text);
        Tap(Key.Enter);
        Type("zz");

        Assert.False(field.IsFocused);
        // Text typed within one frame is reported once, and letters over the limit of 6 are cut:
        // "abc" plus "defgh" gives "abcdef".
        Assert.Equal(new[] { "abc", "abcdef", "abcde", "abcdXe" }, changes);
        Assert.Equal(new[] { "abcdXe" }, ends);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_editing_and_the_placeholder_shows_only_while_empty()
    {
        bed.ClickAt(new Vector2(200, 120));
        Assert.Contains(bed.Draw(), c => c.Color == Color.Gray);
        Type("hi");
        Assert.DoesNotContain(bed.Draw(), c => c.Color == Color.Gray);
        bed.ClickAt(new Vector2(650, 150));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "hi" }, ends);
        field.Text = "";
        Assert.Contains(bed.Draw(), c => c.Color == Color.Gray);
        Assert.Equal(new[] { "hi", "" }, changes);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_text_while_focused()
    {
        field.SetTextWithoutNotify("abc");
        bed.ClickAt(new Vector2(200, 120));
        field.caretColor = Color.Red;
        var caret = bed.Draw().Find(c => c.Color == Color.Red);
        Assert.Equal(DrawShape.Polygon, caret.Shape);
        float x = InterfaceTestBed.PointsOf(bed.Host.Engine.Frame, caret).Min(p => p.X);
        // The text is left-aligned in a box that starts at x = 100, so the caret's left edge is
        // 100 plus the measured width.
        Assert.Equal(100f + TextMetrics.Measure("abc", 20f).X, x, 2);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_field_that_is_not_interactable_cannot_be_focused()
    {
        field.interactable = false;
        bed.ClickAt(new Vector2(200, 120));
        Type("abc");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}
