using System.Numerics;
using Statuefall.Platform;
using Key = Statuefall.Platform.Key;
using MouseButton = Statuefall.Platform.MouseButton;

namespace Statuefall.Desktop;

/// <summary>
/// Every press and release the window saw, handed to the game in order and one change per key or button a
/// frame. The engine reads its devices once a frame and tells a press from a release by comparing two frames,
/// so a click whose press and release arrive between the same two frames would vanish; here it is delivered as
/// a press in one frame and the release in the next. Changes wait in arrival order: when the next one would
/// change a key or button a second time in this frame, it and everything after it wait for the next frame.
/// </summary>
public sealed class InputChanges
{
    /// <summary>Changes kept at most; beyond that a flood of events loses its newest ones.</summary>
    public const int Capacity = 256;

    private struct Change
    {
        public bool IsButton;
        public int Code;
        public bool Down;
        public Vector2 Position;
    }

    private readonly Change[] pending = new Change[Capacity];
    private int head, count;
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] keyChanged = new bool[(int)Key.Count];
    private readonly bool[] buttonChanged = new bool[3];

    /// <summary>Changes not delivered yet.</summary>
    public int Pending => count;

    /// <summary>Whether the game sees the key held now.</summary>
    public bool KeyDown(Key key) => keys[(int)key];

    /// <summary>Whether the game sees the button held now.</summary>
    public bool ButtonDown(MouseButton button) => buttons[(int)button];

    public void AddKey(Key key, bool down)
    {
        if (key <= Key.None || key >= Key.Count) return;
        Add(new Change { IsButton = false, Code = (int)key, Down = down });
    }

    /// <summary>A button change where it happened (pixels, origin at the bottom left).</summary>
    public void AddButton(MouseButton button, bool down, Vector2 position)
    {
        if ((int)button < 0 || (int)button >= buttons.Length) return;
        Add(new Change { IsButton = true, Code = (int)button, Down = down, Position = position });
    }

    private void Add(in Change change)
    {
        if (count == Capacity) return;
        pending[(head + count) % Capacity] = change;
        count++;
    }

    /// <summary>
    /// Hands this frame's share of the waiting changes to the snapshot: keys and buttons as the game should see
    /// them now, and the mouse where the last delivered button change happened (else where it is now).
    /// </summary>
    public void Deliver(InputSnapshot into, Vector2 mouseNow)
    {
        Array.Clear(keyChanged);
        Array.Clear(buttonChanged);
        var mouse = mouseNow;
        while (count > 0)
        {
            ref var c = ref pending[head];
            bool[] state = c.IsButton ? buttons : keys;
            bool[] changed = c.IsButton ? buttonChanged : keyChanged;
            if (state[c.Code] != c.Down)
            {
                if (changed[c.Code]) break;
                state[c.Code] = c.Down;
                changed[c.Code] = true;
                if (c.IsButton) mouse = c.Position;
            }
            head = (head + 1) % Capacity;
            count--;
        }
        Array.Copy(keys, into.Keys, keys.Length);
        Array.Copy(buttons, into.Buttons, buttons.Length);
        into.MousePosition = mouse;
    }

    /// <summary>
    /// The key changes between two frames, as the window library reports them: the keys held at the last frame
    /// (updated here to those held now), the keys that went down since in the order they did (its queue of
    /// pressed keys) and the keys held now. A key tapped inside one frame goes down and up; a held key pressed
    /// again goes up and down.
    /// </summary>
    public void AddKeyFrame(bool[] held, ReadOnlySpan<Key> pressed, bool[] heldNow)
    {
        foreach (var key in pressed)
        {
            int k = (int)key;
            if (k <= 0 || k >= held.Length) continue;
            if (held[k]) AddKey(key, false);
            AddKey(key, true);
            held[k] = true;
        }
        for (int k = 1; k < held.Length; k++)
        {
            if (held[k] == heldNow[k]) continue;
            held[k] = heldNow[k];
            AddKey((Key)k, heldNow[k]);
        }
    }
}
