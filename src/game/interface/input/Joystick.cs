using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The floating thumb stick of a direct-control panel. It sits on the panel's touch area at the lower left:
/// a drag there re-centres the stick under the thumb (never left of or below its resting place), the knob
/// follows the thumb within one local unit of its knob's parent, and each physics step the controlled unit is
/// pushed the way the stick points. The directions it passes through are stamped with the game time, from
/// which the command panel reads the special-move gesture.
/// </summary>
public sealed class Joystick : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How much harder than its run power the stick pushes a unit at full tilt (each axis is then clamped by the unit).</summary>
    public const float PUSH = 1.3f;
    /// <summary>Half the width, in degrees, of each direction band.</summary>
    public const float BAND = 15f;

    /// <summary>The base ring.</summary>
    public SceneObject? joystickBacking;
    /// <summary>The knob; its parent's local space is the stick's coordinate space.</summary>
    public SceneObject? joystick;
    [RuntimeOnly] public Vector3 joystickOriginalStartingPosition;
    [RuntimeOnly] public Vector3 currentJoystickOrigin;
    [RuntimeOnly] public Vector3 currentJoystickPosition;
    /// <summary>Pointer minus origin, at most 1 long.</summary>
    [RuntimeOnly] public Vector3 dir;
    [RuntimeOnly] public float lastJoystickDownRightTime;
    [RuntimeOnly] public float lastJoystickRightTime;
    [RuntimeOnly] public float lastJoystickDownLeftTime;
    [RuntimeOnly] public float lastJoystickLeftTime;
    [RuntimeOnly] public bool isJoystickDown;
    [RuntimeOnly] public bool isSetup;

    protected override void OnCreate()
    {
        if (joystick == null)
        {
            Log.Error($"The joystick on '{SceneObject.Name}' has no knob.");
            return;
        }
        joystick.GetComponent<RectTransform>()?.Refresh();
        joystickOriginalStartingPosition = joystick.Transform.LocalPosition;
        currentJoystickOrigin = joystickOriginalStartingPosition;
        isSetup = true;
    }

    protected override void OnDisable()
    {
        if (isSetup) Release();
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => BeginDrag(eventData);
    void IDragHandler.OnDrag(PointerEventData eventData) => Drag(eventData);
    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => EndDrag(eventData);

    /// <summary>The thumb lands: the stick re-centres under it, but never left of or below its resting place.</summary>
    public void BeginDrag(PointerEventData eventData)
    {
        isJoystickDown = true;
        var p = PointerToLocal(eventData.Position);
        var rest = joystickOriginalStartingPosition;
        currentJoystickOrigin = new Vector3(MathF.Max(p.X, rest.X), MathF.Max(p.Y, rest.Y), 0f);
        MoveLocal(joystickBacking, currentJoystickOrigin);
        Drag(eventData);
    }

    /// <summary>The thumb moves: the knob follows it within one unit of the origin, and the direction is stamped.</summary>
    public void Drag(PointerEventData eventData)
    {
        var p = PointerToLocal(eventData.Position);
        currentJoystickPosition = new Vector3(p.X, p.Y, 0f);
        dir = Mathx.ClampMagnitude((currentJoystickPosition - currentJoystickOrigin).XY(), 1f).WithZ(0f);
        MoveLocal(joystick, currentJoystickOrigin + dir);
        DetectJoystickPositions(dir);
    }

    public void EndDrag(PointerEventData eventData) => Release();

    /// <summary>
    /// Stamps the game time on the direction the stick points in, by bands of 15° on either side (bounds
    /// strict, the first band that holds decides): straight down stamps nothing; down-right, down-left and
    /// left stamp their times; the bands around 15° and 45° above the right stamp nothing; right stamps its
    /// time, so the right time is stamped only from just below the horizontal up to it.
    /// </summary>
    public void DetectJoystickPositions(Vector3 direction)
    {
        float a = Mathx.Atan2Deg(direction.Y, direction.X);
        float now = Time.GameTime;
        if (MathF.Abs(a + 90f) < BAND) return;
        if (MathF.Abs(a + 45f) < BAND) { lastJoystickDownRightTime = now; return; }
        if (MathF.Abs(a + 135f) < BAND) { lastJoystickDownLeftTime = now; return; }
        if (MathF.Abs(a + 180f) < BAND || MathF.Abs(a - 180f) < BAND) { lastJoystickLeftTime = now; return; }
        if (MathF.Abs(a - 15f) < BAND || MathF.Abs(a - 45f) < BAND) return;
        if (MathF.Abs(a) < BAND) lastJoystickRightTime = now;
    }

    /// <summary>
    /// While held, the controlled unit is pushed the way the stick points, unless it stands behind its own wall:
    /// its run power × 1.3 on each axis, which the unit clamps to its run power.
    /// </summary>
    protected override void OnStep()
    {
        if (!isJoystickDown) return;
        var unit = UserInterface.instance?.unitSelected;
        if (unit == null || !unit.Exists || unit.team == null || unit.IsBehindWall()) return;
        float d = unit.team.direction;
        if (unit.Transform.Position.X * d < unit.team.wall.Transform.Position.X * d) return;
        unit.Run(dir.X * PUSH * unit.runPower, dir.Y * PUSH * unit.runPower, true);
    }

    private void Release()
    {
        isJoystickDown = false;
        MoveLocal(joystick, joystickOriginalStartingPosition);
        MoveLocal(joystickBacking, joystickOriginalStartingPosition);
    }

    /// <summary>A screen point in the local space of the knob's parent, through the main camera (the control canvas is laid over its view).</summary>
    public Vector3 PointerToLocal(Vector2 screen)
    {
        var parent = joystick?.Parent;
        if (parent == null) return Vector3.Zero;
        var camera = Camera.Main;
        if (camera != null)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
            var local = parent.Transform.InverseTransformPoint(world);
            return new Vector3(local.X, local.Y, 0f);
        }
        // No camera: the canvas lies on the screen as an overlay.
        var rt = parent.GetComponent<RectTransform>();
        return rt != null && rt.ScreenToLocal(screen, out var p) ? new Vector3(p.X, p.Y, 0f) : Vector3.Zero;
    }

    private static void MoveLocal(SceneObject? obj, Vector3 local)
    {
        if (obj == null) return;
        var z = obj.Transform.LocalPosition.Z;
        obj.Transform.LocalPosition = new Vector3(local.X, local.Y, z);
    }
}
