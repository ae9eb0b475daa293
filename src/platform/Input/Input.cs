using System.Numerics;

namespace Statuefall.Platform;

/// <summary>The keys the game reads. Escape is the game's back key and never closes the window.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum PointerPhase { None, Began, Moved, Stationary, Ended, Canceled }

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a device reports for one frame: the raw state, from which pressed and released are derived.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Buttons = new bool[3];
    /// <summary>Pixels, origin at the bottom left of the window.</summary>
    public Vector2 MousePosition;
    public float Wheel;
    public bool HasMouse = true;
    /// <summary>Characters typed this frame (for text fields).</summary>
    public readonly List<char> Typed = new();

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
        MousePosition = other.MousePosition;
        Wheel = other.Wheel;
        HasMouse = other.HasMouse;
        Typed.Clear();
        Typed.AddRange(other.Typed);
    }
}

/// <summary>A device the input system reads once a frame: the window, or a script in tests.</summary>
public interface IInputSource
{
    void Read(InputSnapshot into);
}

/// <summary>Input driven by a test: set keys, move and press the mouse; the state holds until changed.</summary>
public sealed class ScriptedInput : IInputSource
{
    public InputSnapshot State { get; } = new();

    public void Read(InputSnapshot into)
    {
        into.CopyFrom(State);
        State.Typed.Clear();
        State.Wheel = 0;
    }

    public void SetKey(Key key, bool down) => State.Keys[(int)key] = down;
    public void MoveMouse(Vector2 pixels) => State.MousePosition = pixels;
    public void SetButton(MouseButton button, bool down) => State.Buttons[(int)button] = down;
    public void Type(string text) => State.Typed.AddRange(text);
}

/// <summary>
/// The input system: reads its source at the start of each frame and answers what is held, what went
/// down and what came up this frame. The mouse stands in for the player's finger: <see cref="PointerPhase"/>
/// is derived frame to frame for it, but it is never reported as a touch (<see cref="Input.TouchCount"/>
/// counts real touches only; the desktop has none).
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly InputSnapshot previous = new();
    private readonly InputSnapshot now = new();

    public InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    internal InputSnapshot Now => now;
    internal InputSnapshot Previous => previous;
    internal Vector2 MouseDelta;
    internal PointerPhase Phase;
    internal double PhaseStartTime;

    /// <summary>Whether the mouse has moved, been pressed or scrolled since the engine started.</summary>
    public bool PointerUsed { get; private set; }

    public void PollInput()
    {
        previous.CopyFrom(now);
        Source.Read(now);
        MouseDelta = now.MousePosition - previous.MousePosition;
        if (!PointerUsed && (MouseDelta != Vector2.Zero || now.MousePosition != Vector2.Zero || now.Wheel != 0f
            || now.Buttons[0] || now.Buttons[1] || now.Buttons[2]))
            PointerUsed = true;
        bool was = previous.Buttons[0], isDown = now.Buttons[0];
        Phase = (was, isDown) switch
        {
            (false, true) => PointerPhase.Began,
            (true, false) => PointerPhase.Ended,
            (true, true) => MouseDelta != Vector2.Zero ? PointerPhase.Moved : PointerPhase.Stationary,
            _ => PointerPhase.None,
        };
    }
}

/// <summary>The game's view of the keyboard and mouse this frame.</summary>
public static class Input
{
    private static InputSystem? System => Engine.CurrentOrNull?.GetSystem<InputSystem>();

    public static bool GetKey(Key key) => System is { } s && s.Now.Keys[(int)key];

    public static bool GetKeyDown(Key key) => System is { } s && s.Now.Keys[(int)key] && !s.Previous.Keys[(int)key];

    public static bool GetKeyUp(Key key) => System is { } s && !s.Now.Keys[(int)key] && s.Previous.Keys[(int)key];

    public static bool AnyKey
    {
        get
        {
            if (System is not { } s) return false;
            for (int i = 1; i < s.Now.Keys.Length; i++) if (s.Now.Keys[i]) return true;
            for (int i = 0; i < s.Now.Buttons.Length; i++) if (s.Now.Buttons[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(MouseButton button) => System is { } s && s.Now.Buttons[(int)button];

    public static bool GetMouseButtonDown(MouseButton button) => System is { } s && s.Now.Buttons[(int)button] && !s.Previous.Buttons[(int)button];

    public static bool GetMouseButtonUp(MouseButton button) => System is { } s && !s.Now.Buttons[(int)button] && s.Previous.Buttons[(int)button];

    /// <summary>The mouse in pixels, origin at the bottom left.</summary>
    public static Vector2 MousePosition => System?.Now.MousePosition ?? Vector2.Zero;

    public static Vector2 MouseDelta => System?.MouseDelta ?? Vector2.Zero;

    public static float MouseWheel => System?.Now.Wheel ?? 0f;

    public static bool MousePresent => System?.Now.HasMouse ?? false;

    /// <summary>The phase of the mouse acting as the player's finger (left button).</summary>
    public static PointerPhase PointerPhase => System?.Phase ?? PointerPhase.None;

    /// <summary>Real touches only; the mouse is never reported as one.</summary>
    public static int TouchCount => 0;

    public static IReadOnlyList<char> Typed => (IReadOnlyList<char>?)System?.Now.Typed ?? Array.Empty<char>();
}
