using System.Numerics;
using Raylib_cs;
using Statuefall.Platform;
using Key = Statuefall.Platform.Key;
using MouseButton = Statuefall.Platform.MouseButton;

namespace Statuefall.Desktop;

/// <summary>
/// The window's keyboard and mouse as the engine reads them: keys by the game's names, the mouse in
/// pixels with the origin at the bottom left (the window counts from the top left), the three buttons,
/// the wheel and the characters typed this frame. Every press and release counts, in order, whatever the
/// frame rate: the keys come from the library's queue of pressed keys and its key states, the buttons from
/// the recorded button events (<see cref="MouseButtonEvents"/>), and <see cref="InputChanges"/> spreads
/// what happened between two frames over as many frames as it needs.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> Keys = BuildReverseMap();

    private readonly InputChanges changes = new();
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] heldNow = new bool[(int)Key.Count];
    private readonly Key[] pressed = new Key[64];
    private readonly bool[] buttonsHeld = new bool[3];
    private readonly bool recordsButtons;

    public RaylibInput() => recordsButtons = MouseButtonEvents.TryInstall();

    public void Read(InputSnapshot into)
    {
        var mouse = ToBottomLeft(Raylib.GetMousePosition(), Raylib.GetScreenHeight());

        if (recordsButtons) MouseButtonEvents.TakeInto(changes);
        else
        {
            // Without the recorded events only the button states the library keeps frame by frame are known.
            for (int b = 0; b < buttonsHeld.Length; b++)
            {
                bool down = Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b);
                if (down == buttonsHeld[b]) continue;
                buttonsHeld[b] = down;
                changes.AddButton((MouseButton)b, down, mouse);
            }
        }

        int presses = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (Keys.TryGetValue((KeyboardKey)k, out var key) && presses < pressed.Length) pressed[presses++] = key;
        for (int i = 1; i < KeyMap.Length; i++) heldNow[i] = KeyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[i]);
        changes.AddKeyFrame(held, pressed.AsSpan(0, presses), heldNow);

        changes.Deliver(into, mouse);
        into.Wheel = Raylib.GetMouseWheelMove();
        into.HasMouse = true;
        into.Typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) AddCodepoint(into.Typed, c);
    }

    /// <summary>A window point (origin top left, y down) as a screen point (origin bottom left, y up).</summary>
    public static Vector2 ToBottomLeft(Vector2 windowPoint, int windowHeight) => new(windowPoint.X, windowHeight - windowPoint.Y);

    private static void AddCodepoint(List<char> typed, int codepoint)
    {
        if (codepoint < 0x10000)
        {
            typed.Add((char)codepoint);
            return;
        }
        int v = codepoint - 0x10000;
        typed.Add((char)(0xD800 + (v >> 10)));
        typed.Add((char)(0xDC00 + (v & 0x3FF)));
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        return map;
    }

    private static Dictionary<KeyboardKey, Key> BuildReverseMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) map[KeyMap[i]] = (Key)i;
        return map;
    }
}
