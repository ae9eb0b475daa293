/*
 * Gives the interface tests a headless engine to drive by script, with helpers that build widgets,
 * move and press the pointer, and hand back what was drawn. Input is set on Mouse and a frame must
 * then run for the interface to react, so the pointer helpers step by themselves and ClickAt takes
 * three frames. Screen is static state that the constructor sets and Dispose puts back to 1280 ×
 * 720, so a bed has to be disposed before other tests rely on that size. TestCamera reads the same
 * Screen to map between world and pixels.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

/// <summary>A headless engine with scripted input, the interface and event systems, and widget builders.</summary>
public sealed class InterfaceTestBed : IDisposable
{
    public HeadlessHost Host { get; }
    public ScriptedInput Mouse => Host.Input;
    public EventSystem Events { get; }
    public InterfaceSystem Ui => Events.Interface;

    public InterfaceTestBed(int width = 1280, int height = 720)
    {
        Screen.Set(width, height, 96f);
        Host = new HeadlessHost();
        Events = InterfaceSystem.Install(Host.Engine);
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.Set(1280, 720, 96f);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public Canvas Canvas(string name = "Canvas", int order = 0, CanvasRenderMode mode = CanvasRenderMode.Overlay)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>A widget anchored at its parent's bottom left, its bottom-left corner at (x, y).</summary>
    public static RectTransform Widget(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        // With both anchors on one point the parent's size has no part in the widget's, so
        // sizeDelta is the plain width and height.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Panel(SceneObject parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var image = Widget(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.color = color ?? Color.White;
        return image;
    }

    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, List<string>? journal = null)
    {
        var image = Panel(parent, name, x, y, w, h);
        var button = image.SceneObject.AddComponent<Button>();
        if (journal != null) button.OnClick.AddListener(() => journal.Add(name));
        return button;
    }

    public void MoveTo(Vector2 p)
    {
        Mouse.MoveMouse(p);
        Step();
    }

    public void Press()
    {
        Mouse.SetButton(MouseButton.Left, true);
        Step();
    }

    public void Release()
    {
        Mouse.SetButton(MouseButton.Left, false);
        Step();
    }

    public void ClickAt(Vector2 p)
    {
        MoveTo(p);
        Press();
        Release();
    }

    /// <summary>Runs one frame and returns the commands drawn, in drawing order.</summary>
    public List<DrawCommand> Draw()
    {
        // Stepping first lets changes made since the last frame show in the result; it also means
        // that a call moves the engine on by a frame.
        Step();
        var frame = Host.Engine.Frame;
        var result = new List<DrawCommand>();
        foreach (int i in frame.Order()) result.Add(frame[i]);
        return result;
    }

    /// <summary>
    /// PointStart and PointCount index the points of one list, so the list must be the one the
    /// command was drawn into.
    /// </summary>
    public static Vector2[] PointsOf(DrawList list, in DrawCommand c) => list.Points.Slice(c.PointStart, c.PointCount).ToArray();
}

/// <summary>An orthographic camera stand-in: 100 pixels per world unit, world origin at the screen's centre.</summary>
public sealed class TestCamera : ICanvasCamera
{
    public float PixelsPerUnit = 100f;
    /// <summary>
    /// On a 1280 × 720 screen (2.7, 2.1) gives 270 + 640 = 910 and 210 + 360 = 570. Z is ignored
    /// here and comes back as 0 from ScreenToWorld, so a round trip loses depth.
    /// </summary>
    public Vector2 WorldToScreen(Vector3 world) => new(world.X * PixelsPerUnit + Screen.Width / 2f, world.Y * PixelsPerUnit + Screen.Height / 2f);
    public Vector3 ScreenToWorld(Vector2 screen) => new((screen.X - Screen.Width / 2f) / PixelsPerUnit, (screen.Y - Screen.Height / 2f) / PixelsPerUnit, 0f);
}
