using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>How the window's presses and releases reach the game frame by frame.</summary>
public sealed class InputChangesTests
{
    private static readonly Vector2 Here = new(10f, 20f), There = new(300f, 400f);

    /// <summary>What the game sees over the next frames: "L" left button held, "E" Escape held, "A" key A held, "-" nothing.</summary>
    private static List<string> Frames(InputChanges changes, int frames, Vector2? mouse = null)
    {
        var seen = new List<string>();
        var snapshot = new InputSnapshot();
        for (int i = 0; i < frames; i++)
        {
            changes.Deliver(snapshot, mouse ?? There);
            string s = (snapshot.Buttons[(int)MouseButton.Left] ? "L" : "") + (snapshot.Keys[(int)Key.Escape] ? "E" : "")
                       + (snapshot.Keys[(int)Key.A] ? "A" : "");
            seen.Add(s.Length > 0 ? s : "-");
        }
        return seen;
    }

    [Theory]
    // A click inside one frame: pressed in one frame, released in the next.
    [InlineData("L+ L-", "L - -")]
    // A double click inside one frame takes four frames, in order.
    [InlineData("L+ L- L+ L-", "L - L -")]
    // A press the game already saw is not a change.
    [InlineData("L+ L+ L-", "L - -")]
    // Changes wait in arrival order: the key tap after a click comes once the click is through.
    [InlineData("L+ L- E+ E-", "L E - -")]
    [InlineData("L+ E+ L- E-", "LE - -")]
    public void Every_press_and_release_reaches_the_game_in_order_one_change_a_frame(string arrived, string seen)
    {
        var changes = new InputChanges();
        foreach (var c in arrived.Split(' '))
        {
            bool down = c[1] == '+';
            if (c[0] == 'L') changes.AddButton(MouseButton.Left, down, Here);
            else changes.AddKey(Key.Escape, down);
        }
        Assert.Equal(seen.Split(' '), Frames(changes, seen.Split(' ').Length));
        Assert.Equal(0, changes.Pending);
    }

    [Theory]
    // Tapped between two frames: it shows in the queue of pressed keys only.
    [InlineData(false, 1, false, "A - -")]
    [InlineData(false, 1, true, "A A A")]
    [InlineData(true, 0, false, "- - -")]
    // Held, let go and pressed again between two frames: up, then down.
    [InlineData(true, 1, true, "- A A")]
    // Tapped twice between two frames.
    [InlineData(false, 2, false, "A - A -")]
    public void A_key_s_changes_come_from_its_state_then_and_now_and_the_presses_in_between(bool wasDown, int presses, bool isDown, string seen)
    {
        var changes = new InputChanges();
        var held = new bool[(int)Key.Count];
        var now = new bool[(int)Key.Count];
        if (wasDown)
        {
            // The game saw it held at the last frame.
            held[(int)Key.A] = true;
            changes.AddKey(Key.A, true);
            Frames(changes, 1);
        }
        now[(int)Key.A] = isDown;
        var pressed = Enumerable.Repeat(Key.A, presses).ToArray();

        changes.AddKeyFrame(held, pressed, now);

        Assert.Equal(seen.Split(' '), Frames(changes, seen.Split(' ').Length));
        Assert.Equal(isDown, held[(int)Key.A]);
    }

    [Fact]
    public void A_click_lands_where_it_happened_and_the_mouse_then_follows_the_pointer()
    {
        var changes = new InputChanges();
        changes.AddButton(MouseButton.Left, true, Here);
        changes.AddButton(MouseButton.Left, false, Here + Vector2.One);
        var snapshot = new InputSnapshot();

        changes.Deliver(snapshot, There);
        Assert.Equal(Here, snapshot.MousePosition);
        changes.Deliver(snapshot, There);
        Assert.Equal(Here + Vector2.One, snapshot.MousePosition);
        changes.Deliver(snapshot, There);
        Assert.Equal(There, snapshot.MousePosition);
    }
}

public sealed class MouseButtonEventsTests
{
    [Fact]
    public void The_graphics_library_shipped_with_the_game_names_the_functions_the_button_events_need()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Read(file, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback", "NoSuchFunction");
        Assert.Equal(new[] { "InitWindow", "MouseButtonCallback", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, address => Assert.NotEqual(0UL, address));
    }
}
