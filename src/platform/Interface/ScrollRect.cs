using System.Numerics;

namespace Statuefall.Platform;

public enum ScrollMovement
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: content (usually larger) moved inside a viewport by dragging, by the wheel or from code.
/// The normalised position runs from 0 (content's left or bottom edge at the viewport's) to 1 (its right or
/// top edge at the viewport's) on each axis; setting it is clamped to [0, 1]. After a drag the content keeps
/// gliding with the release speed, slowing by <see cref="decelerationRate"/> per second of real time (it
/// glides while the game is paused), and an elastic view springs back into range. The value-changed event
/// fires whenever the normalised position changes, from code, dragging or gliding; a change to the same
/// value fires nothing. The pointer-up event fires when a press on the view (dragged or not) is released.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible area; none: this widget's own rectangle.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Elastic views: about how long (seconds) the spring takes to bring the content back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>The share of the gliding speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per step of the wheel.</summary>
    public float scrollSensitivity = 20f;
    public InterfaceEvent<Vector2> onValueChanged = new();
    public InterfaceEvent<PointerEventData> onPointerUp = new();

    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousContentPosition;
    private Vector2 lastReported;
    private bool hasReported;

    public InterfaceEvent<Vector2> OnValueChanged => onValueChanged;
    public InterfaceEvent<PointerEventData> OnPointerUpEvent => onPointerUp;

    public RectTransform? Content { get => content; set => content = value; }

    public RectTransform Viewport => viewport ?? RectTransform.Of(SceneObject);

    /// <summary>The gliding speed in the content's parent units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    protected override void OnEnable()
    {
        hasReported = false;
        velocity = Vector2.Zero;
        dragging = false;
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    // ---- bounds in the viewport's units ----

    private bool Bounds(out Rect view, out Rect contentBounds)
    {
        view = default;
        contentBounds = default;
        if (content == null || !content.Exists) return false;
        var vp = Viewport;
        view = vp.Rect;
        var c = content.Rect;
        if (!Matrix3x2.Invert(vp.Transform.LocalToWorld(), out var inv)) return false;
        contentBounds = RectTransform.Bounds(c, content.Transform.LocalToWorld() * inv);
        return true;
    }

    /// <summary>Content bounds grown to the view's size where the content is smaller, keeping its pivot's place.</summary>
    private Rect Padded(Rect view, Rect c)
    {
        var pivot = content!.pivot;
        if (c.Width < view.Width)
        {
            float excess = view.Width - c.Width;
            c.X -= excess * pivot.X;
            c.Width = view.Width;
        }
        if (c.Height < view.Height)
        {
            float excess = view.Height - c.Height;
            c.Y -= excess * pivot.Y;
            c.Height = view.Height;
        }
        return c;
    }

    /// <summary>How far the content (moved by a delta) must move back to lie over the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted || !Bounds(out var view, out var c)) return Vector2.Zero;
        c = Padded(view, c);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float min = c.X + delta.X, max = c.XMax + delta.X;
            if (min > view.X + 1e-3f) offset.X = view.X - min;
            else if (max < view.XMax - 1e-3f) offset.X = view.XMax - max;
        }
        if (vertical)
        {
            float min = c.Y + delta.Y, max = c.YMax + delta.Y;
            if (min > view.Y + 1e-3f) offset.Y = view.Y - min;
            else if (max < view.YMax - 1e-3f) offset.Y = view.YMax - max;
        }
        return offset;
    }

    // ---- normalised position ----

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            EnsureBaseline();
            SetNormalized(0, value.X, notify: false);
            SetNormalized(1, value.Y, notify: false);
            ReportIfChanged();
        }
    }

    private float Normalized(int axis)
    {
        if (!Bounds(out var view, out var c)) return 0f;
        c = Padded(view, c);
        float hidden = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (hidden <= 1e-3f) return 0f;
        return axis == 0 ? (view.X - c.X) / hidden : (view.Y - c.Y) / hidden;
    }

    private void SetNormalized(int axis, float value, bool notify = true)
    {
        EnsureBaseline();
        if (!Bounds(out var view, out var c)) return;
        c = Padded(view, c);
        value = Mathx.Clamp01(value);
        float hidden = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (hidden <= 1e-3f) return;
        float targetMin = (axis == 0 ? view.X : view.Y) - value * hidden;
        float delta = targetMin - (axis == 0 ? c.X : c.Y);
        if (MathF.Abs(delta) > 1e-3f) MoveContent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        if (notify) ReportIfChanged();
    }

    /// <summary>Moves the content by a delta given in the viewport's units.</summary>
    private void MoveContent(Vector2 viewDelta)
    {
        var parent = content!.SceneObject.Parent;
        var local = viewDelta;
        if (parent != null && Matrix3x2.Invert(parent.Transform.LocalToWorld(), out var inv))
            local = Vector2.TransformNormal(Vector2.TransformNormal(viewDelta, Viewport.Transform.LocalToWorld()), inv);
        content.AnchoredPosition += local;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!horizontal) position.X = content!.AnchoredPosition.X;
        if (!vertical) position.Y = content!.AnchoredPosition.Y;
        if (position != content!.AnchoredPosition) content.AnchoredPosition = position;
    }

    /// <summary>Fires the value-changed event when the normalised position differs from the one last reported.</summary>
    private void ReportIfChanged()
    {
        if (!hasReported) { EnsureBaseline(); return; }
        var now = new Vector2(Normalized(0), Normalized(1));
        if (MathF.Abs(now.X - lastReported.X) < 1e-5f && MathF.Abs(now.Y - lastReported.Y) < 1e-5f) return;
        lastReported = now;
        onValueChanged.Invoke(now, this);
    }

    /// <summary>Takes the position before the first change as the one last reported, so that the change itself is reported.</summary>
    private void EnsureBaseline()
    {
        if (hasReported || content == null || !content.Exists) return;
        hasReported = true;
        lastReported = new Vector2(Normalized(0), Normalized(1));
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData data) { }

    public void OnPointerUp(PointerEventData data) => onPointerUp.Invoke(data, this);

    public void OnInitializePotentialDrag(PointerEventData data)
    {
        if (data.Button == MouseButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (data.Button != MouseButton.Left || content == null) return;
        if (!Viewport.ScreenToLocal(data.Position, out pointerStartLocal)) return;
        contentStartPosition = content.AnchoredPosition;
        previousContentPosition = contentStartPosition;
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging || data.Button != MouseButton.Left || content == null) return;
        if (!Viewport.ScreenToLocal(data.Position, out var local)) return;
        EnsureBaseline();
        var pointerDelta = ViewToContentParent(local - pointerStartLocal);
        var position = contentStartPosition + pointerDelta;
        var offset = Offset(ViewDelta(position - content.AnchoredPosition));
        position += ViewToContentParent(offset);
        if (movementType == ScrollMovement.Elastic && Bounds(out var view, out _))
        {
            var off = ViewToContentParent(offset);
            if (offset.X != 0f) position.X -= Rubber(off.X, view.Width);
            if (offset.Y != 0f) position.Y -= Rubber(off.Y, view.Height);
        }
        SetContentPosition(position);
        ReportIfChanged();
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (data.Button != MouseButton.Left) return;
        dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (content == null) return;
        EnsureBaseline();
        var delta = new Vector2(0f, data.ScrollDelta * scrollSensitivity);
        if (horizontal && !vertical) delta = new Vector2(-delta.Y, 0f);
        var position = content.AnchoredPosition + ViewToContentParent(delta);
        if (movementType == ScrollMovement.Clamped) position += ViewToContentParent(Offset(ViewDelta(position - content.AnchoredPosition)));
        SetContentPosition(position);
        ReportIfChanged();
    }

    private static float Rubber(float over, float viewSize) =>
        (1f - 1f / (MathF.Abs(over) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(over);

    // The content's parent and the viewport usually share units; these convert when they do not.
    private Vector2 ViewToContentParent(Vector2 v)
    {
        var parent = content!.SceneObject.Parent;
        if (parent == null || !Matrix3x2.Invert(parent.Transform.LocalToWorld(), out var inv)) return v;
        return Vector2.TransformNormal(Vector2.TransformNormal(v, Viewport.Transform.LocalToWorld()), inv);
    }

    private Vector2 ViewDelta(Vector2 contentParentDelta)
    {
        var parent = content!.SceneObject.Parent;
        if (parent == null || !Matrix3x2.Invert(Viewport.Transform.LocalToWorld(), out var inv)) return contentParentDelta;
        return Vector2.TransformNormal(Vector2.TransformNormal(contentParentDelta, parent.Transform.LocalToWorld()), inv);
    }

    // ---- gliding and springing back, in real time ----

    protected override void OnLateFrame()
    {
        if (content == null || !content.Exists) return;
        EnsureBaseline();
        float dt = Time.UnscaledDelta;
        var position = content.AnchoredPosition;
        if (dragging)
        {
            if (inertia && dt > 0f)
            {
                var now = (position - previousContentPosition) / dt;
                velocity = Vector2.Lerp(velocity, now, MathF.Min(1f, dt * 10f));
            }
            previousContentPosition = position;
            ReportIfChanged();
            return;
        }
        var offset = ViewToContentParent(Offset(Vector2.Zero));
        if ((velocity != Vector2.Zero || offset != Vector2.Zero) && dt > 0f)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == ScrollMovement.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, MathF.Max(0.01f, elasticity), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(Mathx.Clamp01(decelerationRate), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (movementType == ScrollMovement.Clamped)
            {
                var back = ViewToContentParent(Offset(ViewDelta(position - content.AnchoredPosition)));
                position += back;
                if (back.X != 0f) velocity.X = 0f;
                if (back.Y != 0f) velocity.Y = 0f;
            }
            SetContentPosition(position);
        }
        previousContentPosition = content.AnchoredPosition;
        ReportIfChanged();
    }

    /// <summary>A critically damped spring towards a target (time about <paramref name="smoothTime"/>).</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            speed = 0f;
        }
        return result;
    }
}
