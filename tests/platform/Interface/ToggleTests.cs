/*
 * Checks how a toggle changes value from code and from clicks, alone and inside a group. Toggles
 * come from MakeToggle, whose listener appends entries such as "a=off" to the shared log, so the
 * tests can assert the order and number of notifications as well as the final values. xUnit builds
 * a new instance for each test case, so the bed and the log start fresh, and Dispose tears the bed
 * down.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

public sealed class ToggleTests : IDisposable
{
    private readonly InterfaceTestBed bed = new();
    private readonly List<string> log = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The panel is 50 by 50 with a corner at (x, 0), so a click at (x + 25, 25) lands in its
    /// middle.
    /// </summary>
    private Toggle MakeToggle(SceneObject parent, string name, float x, bool on = false, ToggleGroup? group = null)
    {
        var image = InterfaceTestBed.Panel(parent, name, x, 0, 50, 50);
        var toggle = image.SceneObject.AddComponent<Toggle>();
        // Value and group are set before the listener is added, so the setup itself leaves nothing
        // in the log.
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(v => log.Add($"{name}={(v ? "on" : "off")}"));
        return toggle;
    }

    [Theory]
    [InlineData(false, true, "t=on")]
    [InlineData(true, false, "t=off")]
    [InlineData(true, true, "")]
    [InlineData(false, false, "")]
    public void Setting_the_value_in_code_fires_only_when_it_changes(bool start, bool set, string expected)
    {
        var toggle = MakeToggle(bed.Canvas().SceneObject, "t", 0, start);
        toggle.IsOn = set;
        Assert.Equal(set, toggle.IsOn);
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void Setting_without_notice_is_silent_and_a_click_flips_and_notifies()
    {
        var toggle = MakeToggle(bed.Canvas().SceneObject, "t", 0);
        toggle.SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        bed.ClickAt(new Vector2(25, 25));
        bed.ClickAt(new Vector2(25, 25));
        // The toggle was silently on, so the first click turns it off and the second turns it on
        // again.
        Assert.Equal(new[] { "t=off", "t=on" }, log);
    }

    [Fact]
    public void The_check_mark_shows_only_while_on()
    {
        var toggle = MakeToggle(bed.Canvas().SceneObject, "t", 0);
        var check = InterfaceTestBed.Panel(toggle.SceneObject, "check", 10, 10, 30, 30, Color.Green);
        toggle.graphic = check;
        toggle.IsOn = true;
        // Only the check is given green here, so the colour is enough to find it among the draw
        // commands.
        Assert.Contains(bed.Draw(), c => c.Color == Color.Green);
        toggle.IsOn = false;
        Assert.DoesNotContain(bed.Draw(), c => c.Color == Color.Green);
    }

    [Fact]
    public void In_a_group_turning_one_on_turns_the_others_off_and_the_one_on_cannot_be_switched_off()
    {
        var canvas = bed.Canvas().SceneObject;
        var group = canvas.AddComponent<ToggleGroup>();
        var a = MakeToggle(canvas, "a", 0, true, group);
        var b = MakeToggle(canvas, "b", 100, false, group);
        var c = MakeToggle(canvas, "c", 200, false, group);
        bed.Step();

        b.IsOn = true;
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        // The toggle losing its place reports before the one taking it. The log was not cleared
        // after the setup step, so this also shows that the step notified nobody.
        Assert.Equal(new[] { "a=off", "b=on" }, log);

        log.Clear();
        bed.ClickAt(new Vector2(125, 25)); // clicking the one that is on
        // A click and an assignment are separate ways in, and the group has to refuse both without
        // a notification.
        b.IsOn = false;
        Assert.True(b.IsOn);
        Assert.Empty(log);

        bed.ClickAt(new Vector2(225, 25));
        Assert.Equal(new[] { false, false, true }, new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Equal(new[] { "b=off", "c=on" }, log);
        Assert.Same(c, group.FirstActive());
    }

    [Fact]
    public void A_group_that_allows_switching_off_may_have_none_on()
    {
        var canvas = bed.Canvas().SceneObject;
        var group = canvas.AddComponent<ToggleGroup>();
        // Without this the step below would turn the first toggle on, as the last test shows.
        group.allowSwitchOff = true;
        var a = MakeToggle(canvas, "a", 0, false, group);
        MakeToggle(canvas, "b", 100, false, group);
        bed.Step();
        Assert.False(group.AnyTogglesOn());

        a.IsOn = true;
        a.IsOn = false;
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "a=on", "a=off" }, log);
    }

    [Fact]
    public void A_group_that_starts_with_none_on_turns_its_first_on_and_one_with_several_keeps_the_first()
    {
        // Built as data builds it: fields set on a template, then the copy comes to life.
        var template = SceneObject.CreateTemplate("ui");
        template.AddComponent<Canvas>();
        var g1 = new SceneObject("g1", template).AddComponent<ToggleGroup>();
        var g2 = new SceneObject("g2", template).AddComponent<ToggleGroup>();
        var states = new (string Name, bool On, ToggleGroup Group)[] { ("a", false, g1), ("b", false, g1), ("c", true, g2), ("d", true, g2) };
        for (int i = 0; i < states.Length; i++)
        {
            var t = InterfaceTestBed.Panel(template, states[i].Name, i * 60, 0, 50, 50).SceneObject.AddComponent<Toggle>();
            // Writing the fields puts two toggles of g2 on at once, a conflict that is left for
            // the copy to settle.
            t.isOn = states[i].On;
            t.group = states[i].Group;
        }

        var copy = SceneObject.Instantiate(template);
        bed.Step();

        bool On(string name) => copy.FindChild(name)!.GetComponent<Toggle>()!.IsOn;
        // In g1 nobody was on, so a is raised; in g2 both were on, so c stays and d drops.
        Assert.Equal(new[] { true, false, true, false }, new[] { On("a"), On("b"), On("c"), On("d") });
    }
}
