using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// An orthographic camera looking at the field from its object's position. <see cref="OrthographicSize"/>
/// is half the visible height in world units; the visible width follows from the screen's aspect. Screen
/// points are pixels with the origin at the bottom left. The camera neither turns nor zooms with its
/// object's rotation or scale.
/// </summary>
public sealed class Camera : Component, ICanvasCamera
{
    public const string MainTag = "MainCamera";

    [ContentField] private float orthographicSize = 5f;
    [ContentField] private Color backgroundColor = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>The main camera: the first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.GetSystem<RenderSystem>()?.MainCamera;

    /// <summary>Every enabled camera on an active object, in creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        Engine.CurrentOrNull?.GetSystem<RenderSystem>()?.Cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    /// <summary>Half the visible height in world units (never below a small positive size).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = MathF.Max(1e-3f, value);
    }

    /// <summary>What the window is cleared to before the world is drawn.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Screen width over height.</summary>
    public float Aspect => View.Aspect;

    public Vector3 Position => Transform.Position;

    public float VisibleHeight => 2f * orthographicSize;

    public float VisibleWidth => View.VisibleWidth;

    /// <summary>How many pixels one world unit covers on the screen.</summary>
    public float PixelsPerUnit => View.PixelsPerUnit;

    /// <summary>The part of the world the camera shows (lower-left corner and size).</summary>
    public Rect VisibleWorldRect => View.VisibleWorldRect;

    /// <summary>This camera on the current screen, as a value (what the window draws through).</summary>
    public CameraView View
    {
        get
        {
            var p = Transform.Position;
            return new CameraView(new Vector2(p.X, p.Y), OrthographicSize, Screen.Width, Screen.Height);
        }
    }

    /// <summary>A world point in screen pixels; z is the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = View.WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(s.X, s.Y, world.Z - Transform.Position.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => View.WorldToScreen(world);

    /// <summary>A screen point (pixels) in the world; its z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = View.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w.X, w.Y, Transform.Position.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.ScreenToWorld(screen);

    // Camera and world canvases lay themselves out over this camera's view.
    Vector2 ICanvasCamera.WorldToScreen(Vector3 world) => WorldToScreenPoint(new Vector2(world.X, world.Y));
    Vector3 ICanvasCamera.ScreenToWorld(Vector2 screen) { var w = ScreenToWorldPoint(screen); return new Vector3(w.X, w.Y, 0f); }

    /// <summary>A screen point as a fraction of the screen (0..1 on both axes, origin bottom left).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height);

    protected override void OnEnable() => RenderSystem.Of(Engine.Current).Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.GetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// An orthographic view as plain numbers: where it looks, half its height in world units and the screen it
/// fills. Used for drawing and for conversions without a camera object.
/// </summary>
public readonly struct CameraView
{
    public readonly Vector2 Center;
    public readonly float OrthographicSize;
    public readonly int ScreenWidth;
    public readonly int ScreenHeight;

    public CameraView(Vector2 center, float orthographicSize, int screenWidth, int screenHeight)
    {
        Center = center;
        OrthographicSize = orthographicSize > 0f ? orthographicSize : 5f;
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
    }

    /// <summary>The view of the main camera on the current screen; without one, a view of size 5 at the origin.</summary>
    public static CameraView Current => Camera.Main?.View ?? new CameraView(Vector2.Zero, 5f, Screen.Width, Screen.Height);

    public float Aspect => (float)ScreenWidth / ScreenHeight;

    public float PixelsPerUnit => ScreenHeight / (2f * OrthographicSize);

    public float VisibleWidth => 2f * OrthographicSize * Aspect;

    public float VisibleHeight => 2f * OrthographicSize;

    public Rect VisibleWorldRect => new(Center.X - VisibleWidth * 0.5f, Center.Y - OrthographicSize, VisibleWidth, VisibleHeight);

    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - Center.X) * ppu + ScreenWidth * 0.5f, (world.Y - Center.Y) * ppu + ScreenHeight * 0.5f);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector2((screen.X - ScreenWidth * 0.5f) / ppu + Center.X, (screen.Y - ScreenHeight * 0.5f) / ppu + Center.Y);
    }
}
