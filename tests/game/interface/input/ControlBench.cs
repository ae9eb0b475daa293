using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

/// <summary>
/// The unit bench with what direct control needs around it: the main camera (80 pixels a world unit on the
/// 1280 × 720 screen, looking at (0, −1)), the battlefield's scroll view wired to the user interface as in the
/// match, an overlay canvas for interface widgets, the marker stars and the pools. The camera stands still
/// unless the bench is given a range for it. Units stand where they are put: nothing steers them.
/// </summary>
internal sealed class ControlBench : IDisposable
{
    public const float PixelsPerUnit = 80f;

    public UnitBench B { get; } = new();
    public HeadlessHost Host => B.Host;
    public ScriptedInput Input => Host.Input;
    public UserInterface Ui => B.Interface;
    public Game Game => B.Game;
    public Team Friendly => B.Friendly;
    public Team Enemy => B.Enemy;
    public Camera Camera { get; }
    public ScrollRect ScrollView { get; }
    public SceneObject Overlay { get; }

    public ControlBench(float cameraRange = 0f)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = GameScene.CameraStart;
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = GameScene.CAMERA_SIZE;
        Game.cameraBounds = new Bounds(Vector3.Zero, new Vector3(cameraRange, 0f, 0f));
        ScrollView = GameScene.MakeScrollView(Game, Ui);
        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<Canvas>().sortingOrder = 10;
        Overlay = overlay;
        AssetCache.Init(false);
        Game.star = SceneObject.Instantiate(Resources.Load(Game.STAR_TEMPLATE)!);
        Game.enemyStar = SceneObject.Instantiate(Resources.Load(Game.ENEMY_STAR_TEMPLATE)!);
        Host.Step(1);
    }

    /// <summary>A player's unit standing at a world point (on the team's list unless told otherwise).</summary>
    public SteeredUnit Unit(Vector2 at, Unit.Type type = Statuefall.Unit.Type.ZURAROZUVU, Team? team = null)
    {
        team ??= Friendly;
        var unit = UnitBench.StandingUnit<SteeredUnit>(type + "Unit", type, team, at.X, at.Y, out _);
        unit.ai = new Ai(unit);
        team.units.Add(unit);
        return unit;
    }

    /// <summary>Where a world point is on the screen now.</summary>
    public Vector2 Screen(Vector2 world) => Camera.WorldToScreenPoint(world);

    /// <summary>The world point under a screen pixel now.</summary>
    public Vector2 World(Vector2 screen) => Camera.ScreenToWorldPoint(screen);

    /// <summary>A button on the overlay canvas with its centre at a screen point.</summary>
    public Button ButtonAt(Vector2 screen, float size = 60f)
    {
        var obj = new SceneObject("Button", Overlay);
        var rt = RectTransform.Of(obj);
        rt.sizeDelta = new Vector2(size, size);
        rt.SetScreenPosition(screen);
        obj.AddComponent<Image>().raycastTarget = true;
        var button = obj.AddComponent<Button>();
        Host.Step(1);
        return button;
    }

    // ---- the pointer: the mouse, or a finger on a touch screen ----

    public void Press(Pointer pointer, Vector2 screen)
    {
        if (pointer == Pointer.Mouse)
        {
            Input.MoveMouse(screen);
            Host.Step(1);
            Input.SetButton(MouseButton.Left, true);
        }
        else Input.SetFinger(0, screen);
        Host.Step(1);
    }

    public void MoveTo(Pointer pointer, Vector2 screen)
    {
        if (pointer == Pointer.Mouse) Input.MoveMouse(screen);
        else Input.SetFinger(0, screen);
        Host.Step(1);
    }

    public void Release(Pointer pointer)
    {
        if (pointer == Pointer.Mouse) Input.SetButton(MouseButton.Left, false);
        else Input.LiftFinger(0);
        Host.Step(1);
    }

    /// <summary>Presses, holds for some frames and lets go at the same point.</summary>
    public void Tap(Pointer pointer, Vector2 screen, int heldFrames = 3)
    {
        Press(pointer, screen);
        if (heldFrames > 1) Host.Step(heldFrames - 1);
        if (pointer == Pointer.Mouse) Input.MoveMouse(screen);
        else Input.SetFinger(0, screen);
        Release(pointer);
    }

    /// <summary>Sets the kind of device: a finger stands for a touch screen, the mouse for the desktop.</summary>
    public void Use(Pointer pointer) => Device.IsMobile = pointer == Pointer.Finger;

    public void Dispose()
    {
        Time.Scale = 1f;
        B.Dispose();
    }
}

public enum Pointer { Mouse, Finger }

/// <summary>A unit that records the run commands it is given and the force they left on its body.</summary>
internal sealed class SteeredUnit : Unit
{
    public readonly List<(float X, float Y, Vector2 Force)> runs = new();

    public override void Run(float x, float y, bool shouldFaceDirection)
    {
        var before = rigidbody2d?.AccumulatedForce ?? Vector2.Zero;
        base.Run(x, y, shouldFaceDirection);
        runs.Add((x, y, (rigidbody2d?.AccumulatedForce ?? Vector2.Zero) - before));
    }

    public override void UpdateHealthBar() { }
    protected override void OnFrame() { }
}
