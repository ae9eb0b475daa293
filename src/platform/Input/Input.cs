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

/// <summary>A finger on the screen as a device reports it: which finger and where (pixels, origin bottom left).</summary>
public readonly record struct FingerPoint(int FingerId, Vector2 Position);

/// <summary>
/// One touch this frame: the finger, where it is (pixels, origin at the bottom left), how far it moved
/// since the last frame, the real seconds since the touch last changed (moved, began) and its phase. A
/// finger lifted this frame is reported once more, in the phase <see cref="PointerPhase.Ended"/>, where it
/// was last seen.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, PointerPhase Phase);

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
    /// <summary>The fingers on a touch screen (the desktop has none).</summary>
    public readonly List<FingerPoint> Fingers = new();

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
        MousePosition = other.MousePosition;
        Wheel = other.Wheel;
        HasMouse = other.HasMouse;
        Typed.Clear();
        Typed.AddRange(other.Typed);
        Fingers.Clear();
        Fingers.AddRange(other.Fingers);
    }
}

/// <summary>A device the input system reads once a frame: the window, or a script in tests.</summary>
public interface IInputSource
{
    void Read(InputSnapshot into);
}

/// <summary>
/// Input driven by a test: set keys, move and press the mouse, put fingers down, move and lift them; the
/// state holds until changed.
/// </summary>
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

    /// <summary>Puts a finger down at a point, or moves it there when it is down already.</summary>
    public void SetFinger(int fingerId, Vector2 pixels)
    {
        var fingers = State.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].FingerId != fingerId) continue;
            fingers[i] = new FingerPoint(fingerId, pixels);
            return;
        }
        fingers.Add(new FingerPoint(fingerId, pixels));
    }

    /// <summary>Lifts a finger (nothing when it is not down).</summary>
    public void LiftFinger(int fingerId)
    {
        var fingers = State.Fingers;
        for (int i = fingers.Count - 1; i >= 0; i--)
            if (fingers[i].FingerId == fingerId) fingers.RemoveAt(i);
    }
}

/// <summary>
/// The input system: reads its source at the start of each frame and answers what is held, what went
/// down and what came up this frame. Touches are derived frame to frame from the fingers the device
/// reports (began, moved, stationary, ended). The mouse stands in for the player's finger: it gets the same
/// touch-style phases (<see cref="Input.MouseTouch"/>), but it is never reported as a touch
/// (<see cref="Input.TouchCount"/> counts real touches only; the desktop has none).
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly InputSnapshot previous = new();
    private readonly InputSnapshot now = new();
    private Touch[] touches = new Touch[4];
    private int touchCount;
    /// <summary>Real time at the poll where each finger last changed; a small table, fingers being few.</summary>
    private (int finger, double time)[] changes = new (int, double)[4];
    private int changeCount;
    private double mouseChangeTime;

    public InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    internal InputSnapshot Now => now;
    internal InputSnapshot Previous => previous;
    internal Vector2 MouseDelta;
    internal PointerPhase Phase;
    internal double PhaseStartTime;
    internal Touch MouseTouch;

    internal int TouchCount => touchCount;
    internal Touch TouchAt(int index) => touches[index];

    /// <summary>Whether the mouse has moved, been pressed or scrolled, or a finger has touched the screen, since the engine started.</summary>
    public bool PointerUsed { get; private set; }

    public void PollInput()
    {
        previous.CopyFrom(now);
        Source.Read(now);
        // Samples are taken once a frame, at the end of the frame before: a touch's delta time is the real
        // time between the sample where it last changed and this one.
        double at = Engine.CurrentOrNull?.TimeState.RealTime ?? 0d;
        MouseDelta = now.MousePosition - previous.MousePosition;
        if (!PointerUsed && (MouseDelta != Vector2.Zero || now.MousePosition != Vector2.Zero || now.Wheel != 0f
            || now.Buttons[0] || now.Buttons[1] || now.Buttons[2] || now.Fingers.Count > 0))
            PointerUsed = true;
        bool was = previous.Buttons[0], isDown = now.Buttons[0];
        Phase = (was, isDown) switch
        {
            (false, true) => PointerPhase.Began,
            (true, false) => PointerPhase.Ended,
            (true, true) => MouseDelta != Vector2.Zero ? PointerPhase.Moved : PointerPhase.Stationary,
            _ => PointerPhase.None,
        };
        var mouseDelta = Phase == PointerPhase.Began ? Vector2.Zero : MouseDelta;
        float mouseTime = Phase == PointerPhase.Began ? 0f : (float)(at - mouseChangeTime);
        if (Phase == PointerPhase.Began || mouseDelta != Vector2.Zero) mouseChangeTime = at;
        MouseTouch = new Touch(-1, now.MousePosition, mouseDelta, mouseTime, Phase);
        DeriveTouches(at);
    }

    private void DeriveTouches(double at)
    {
        touchCount = 0;
        var fingers = now.Fingers;
        var before = previous.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            int p = IndexOf(before, f.FingerId);
            if (p < 0)
            {
                SetChange(f.FingerId, at);
                Add(new Touch(f.FingerId, f.Position, Vector2.Zero, 0f, PointerPhase.Began));
                continue;
            }
            var delta = f.Position - before[p].Position;
            float since = (float)(at - ChangeTime(f.FingerId, at));
            if (delta != Vector2.Zero) SetChange(f.FingerId, at);
            Add(new Touch(f.FingerId, f.Position, delta, since, delta != Vector2.Zero ? PointerPhase.Moved : PointerPhase.Stationary));
        }
        for (int i = 0; i < before.Count; i++)
        {
            var f = before[i];
            if (IndexOf(fingers, f.FingerId) >= 0) continue;
            Add(new Touch(f.FingerId, f.Position, Vector2.Zero, (float)(at - ChangeTime(f.FingerId, at)), PointerPhase.Ended));
            ForgetChange(f.FingerId);
        }
    }

    private static int IndexOf(List<FingerPoint> fingers, int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].FingerId == id) return i;
        return -1;
    }

    private void Add(in Touch touch)
    {
        if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[touchCount++] = touch;
    }

    private double ChangeTime(int finger, double fallback)
    {
        for (int i = 0; i < changeCount; i++) if (changes[i].finger == finger) return changes[i].time;
        return fallback;
    }

    private void SetChange(int finger, double time)
    {
        for (int i = 0; i < changeCount; i++)
        {
            if (changes[i].finger != finger) continue;
            changes[i].time = time;
            return;
        }
        if (changeCount == changes.Length) Array.Resize(ref changes, changes.Length * 2);
        changes[changeCount++] = (finger, time);
    }

    private void ForgetChange(int finger)
    {
        for (int i = 0; i < changeCount; i++)
        {
            if (changes[i].finger != finger) continue;
            changes[i] = changes[--changeCount];
            return;
        }
    }
}

/// <summary>
/// What kind of device the game runs on. The desktop is not mobile; tests switch the flag on to run the
/// touch-screen paths. It belongs to the running engine, so a new engine starts on the desktop again.
/// </summary>
public static class Device
{
    public static bool IsMobile
    {
        get => Engine.CurrentOrNull?.IsMobilePlatform ?? false;
        set => Engine.Current.IsMobilePlatform = value;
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

    /// <summary>Real touches only (fingers down this frame and those lifted this frame); the mouse is never reported as one.</summary>
    public static int TouchCount => System?.TouchCount ?? 0;

    /// <summary>A touch of this frame, in the order the device reports its fingers (those lifted this frame last).</summary>
    public static Touch GetTouch(int index)
    {
        var s = System;
        if (s == null || index < 0 || index >= s.TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return s.TouchAt(index);
    }

    /// <summary>
    /// The mouse's left button as a finger (finger id -1): its phase, position, movement since the last frame
    /// (none in the frame it went down) and real seconds since it last changed. The phase is
    /// <see cref="PointerPhase.None"/> while the button is up.
    /// </summary>
    public static Touch MouseTouch => System?.MouseTouch ?? default;

    public static IReadOnlyList<char> Typed => (IReadOnlyList<char>?)System?.Now.Typed ?? Array.Empty<char>();
}
