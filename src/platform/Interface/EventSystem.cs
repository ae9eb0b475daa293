using System.Numerics;

namespace Statuefall.Platform;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
/// <summary>Told when a press lands on the widget that would be dragged, before any drag starts (a scroll view stops gliding).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>
/// The pointer as widgets see it: screen pixels with the origin at the bottom left, the press, the widgets
/// pressed and dragged, and what lies under it. One object per pointer, reused from event to event.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse.</summary>
    public int PointerId { get; set; } = -1;
    public MouseButton Button { get; set; } = MouseButton.Left;
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>The wheel's movement this frame.</summary>
    public float ScrollDelta { get; set; }
    /// <summary>The top-most object under the pointer.</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (the nearest pointer-down handler, else click handler).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit by the press itself.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that would be or is dragged.</summary>
    public SceneObject? PointerDrag { get; set; }
    public RaycastHit CurrentRaycast { get; set; }
    public bool HasCurrentRaycast { get; set; }
    public RaycastHit PressRaycast { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Whether releasing now would click (false once a drag took the press away).</summary>
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    /// <summary>Real time of the last press.</summary>
    public float ClickTime { get; set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetPress()
    {
        PointerPress = null;
        RawPointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
    }
}

/// <summary>
/// Routes the mouse to widgets in the frame's interface-events stage. The pointer reaches only the top-most
/// raycast target under it (by canvas order and drawing depth; inactive objects, non-target graphics and
/// canvas groups that do not block raycasts are passed through). Each event goes to the nearest object,
/// from the target up through its parents, with an enabled component handling it, and to every such
/// component on that object.
/// <list type="bullet">
/// <item>Down: to the nearest pointer-down handler; the press belongs to it (or, without one, to the nearest click handler).</item>
/// <item>Begin-drag, drag, end-drag: to the nearest drag handler, once the pointer has moved <see cref="DragThreshold"/> pixels from the press.
/// A drag taken by another object than the pressed one ends the press (pointer-up, no click).</item>
/// <item>Up: to the pressed object. Click: to it as well, when the release happens over it (its nearest click handler is the same) and no drag began.</item>
/// <item>Enter and exit: to the objects under the pointer and their parents as the top-most target changes.</item>
/// </list>
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private InterfaceSystem? ui;
    private readonly PointerEventData pointer = new();
    private List<SceneObject> hovered = new();
    private List<SceneObject> chain = new();
    private bool pressing;
    private SceneObject? lastPressed;

    public EventSystem(InterfaceSystem? ui = null) => this.ui = ui;

    /// <summary>The event system of the running engine, or none.</summary>
    public static EventSystem? Current => Engine.CurrentOrNull?.GetSystem<EventSystem>();

    /// <summary>The interface system whose layout and raycast targets this system uses (one is added to the engine when it has none).</summary>
    public InterfaceSystem Interface
    {
        get
        {
            if (ui != null) return ui;
            var engine = Engine.Current;
            ui = engine.GetSystem<InterfaceSystem>();
            if (ui == null) { ui = new InterfaceSystem(); engine.AddSystem(ui); }
            return ui;
        }
    }

    /// <summary>How far (pixels) the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The text field taking typed characters, or none.</summary>
    public InputField? Focused { get; internal set; }

    /// <summary>The mouse pointer's current state.</summary>
    public PointerEventData Pointer => pointer;

    public void InterfaceEvents()
    {
        var layout = Interface;
        if (layout.NeedsLayout())
        {
            layout.Layout();
            ProcessPointer(layout);
        }
        var field = Focused;
        if (field != null)
        {
            if (!field.IsActiveAndEnabled || !field.Exists) Focused = null;
            else field.ProcessKeyboard();
        }
    }

    public void SceneUnloaded(Scene scene)
    {
        hovered.Clear();
        chain.Clear();
        pointer.ResetPress();
        pointer.PointerEnter = null;
        pressing = false;
        lastPressed = null;
        if (Focused is { Exists: false }) Focused = null;
    }

    /// <summary>Whether the mouse is over an interface raycast target that counts as interface.</summary>
    public bool IsPointerOverInterface() => IsPointerOverInterface(-1);

    /// <summary>
    /// As <see cref="IsPointerOverInterface()"/> for a pointer id: the mouse is -1, any other id is the finger of
    /// a touch this frame (false when no such finger touches the screen).
    /// </summary>
    public bool IsPointerOverInterface(int pointerId)
    {
        if (pointerId < 0) return Input.MousePresent && IsOverInterface(Input.MousePosition);
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == pointerId) return IsOverInterface(touch.Position);
        }
        return false;
    }

    /// <summary>Whether a screen point lies on an interface raycast target that counts as interface.</summary>
    public bool IsOverInterface(Vector2 screen) => Interface.Raycast(screen, out var hit) && hit.Graphic.countsAsInterface;

    private void ProcessPointer(InterfaceSystem layout)
    {
        var d = pointer;
        if (!Input.MousePresent)
        {
            UpdateHover(null);
            return;
        }
        var pos = Input.MousePosition;
        d.PointerId = -1;
        d.Button = MouseButton.Left;
        d.Position = pos;
        d.Delta = Input.MouseDelta;
        d.ScrollDelta = Input.MouseWheel;
        bool hasHit = layout.Raycast(pos, out var hit);
        d.CurrentRaycast = hit;
        d.HasCurrentRaycast = hasHit;
        var target = hasHit ? hit.Object : null;

        if (Input.GetMouseButtonDown(MouseButton.Left)) Press(target, hit);
        UpdateHover(target);
        if (pressing) Drag();
        if (Input.GetMouseButtonUp(MouseButton.Left) && pressing) Release(target);
        if (d.ScrollDelta != 0f && target != null) ExecuteHierarchy<IScrollHandler>(target, d, static (h, e) => h.OnScroll(e));
    }

    private void Press(SceneObject? target, in RaycastHit hit)
    {
        var d = pointer;
        d.PressPosition = d.Position;
        d.PressRaycast = hit;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.Delta = Vector2.Zero;

        // A press anywhere but on the focused text field ends its editing.
        if (Focused != null && (target == null || target.GetComponentInParent<InputField>() != Focused)) Focused.EndEdit();

        var pressed = target != null ? ExecuteHierarchy<IPointerDownHandler>(target, d, static (h, e) => h.OnPointerDown(e)) : null;
        pressed ??= target != null ? FindHandler<IPointerClickHandler>(target) : null;
        float now = Time.RealTime;
        d.ClickCount = pressed != null && pressed == lastPressed && now - d.ClickTime < 0.3f ? d.ClickCount + 1 : 1;
        d.ClickTime = now;
        lastPressed = pressed;
        d.PointerPress = pressed;
        d.RawPointerPress = target;
        d.PointerDrag = target != null ? FindHandler<IDragHandler>(target) : null;
        if (d.PointerDrag != null) Execute<IInitializePotentialDragHandler>(d.PointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
        pressing = true;
    }

    private void Drag()
    {
        var d = pointer;
        var dragged = d.PointerDrag;
        if (dragged == null || !dragged.Exists) return;
        if (!d.Dragging && Vector2.DistanceSquared(d.Position, d.PressPosition) >= DragThreshold * DragThreshold)
        {
            Execute<IBeginDragHandler>(dragged, d, static (h, e) => h.OnBeginDrag(e));
            d.Dragging = true;
            // A drag is never a click, even on a widget that takes both.
            d.EligibleForClick = false;
        }
        if (!d.Dragging) return;
        if (d.PointerPress != null && d.PointerPress != dragged)
        {
            // The drag takes the press away from what was pressed: it is released without a click.
            Execute<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.Delta != Vector2.Zero) Execute<IDragHandler>(dragged, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? target)
    {
        var d = pointer;
        var pressed = d.PointerPress;
        if (pressed != null && pressed.Exists)
        {
            Execute<IPointerUpHandler>(pressed, d, static (h, e) => h.OnPointerUp(e));
            var clickHandler = target != null ? FindHandler<IPointerClickHandler>(target) : null;
            if (d.EligibleForClick && clickHandler == pressed) Execute<IPointerClickHandler>(pressed, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.PointerDrag is { Exists: true } dragged && d.Dragging) Execute<IEndDragHandler>(dragged, d, static (h, e) => h.OnEndDrag(e));
        d.ResetPress();
        pressing = false;
    }

    private void UpdateHover(SceneObject? target)
    {
        var d = pointer;
        if (target == d.PointerEnter && AllAlive(hovered)) return;
        chain.Clear();
        for (var o = target; o != null; o = o.Parent) chain.Add(o);
        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (!chain.Contains(old) && old.Exists) Execute<IPointerExitHandler>(old, d, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var now = chain[i];
            if (!hovered.Contains(now)) Execute<IPointerEnterHandler>(now, d, static (h, e) => h.OnPointerEnter(e));
        }
        (hovered, chain) = (chain, hovered);
        d.PointerEnter = target;
    }

    private static bool AllAlive(List<SceneObject> list)
    {
        for (int i = 0; i < list.Count; i++) if (!list[i].Exists) return false;
        return true;
    }

    // ---- dispatch ----

    /// <summary>Sends an event to every enabled handler on exactly this object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        bool handled = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            handled = true;
            try { send(handler, data); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{obj.Name}' (pointer event)"); }
        }
        return handled;
    }

    /// <summary>Sends an event to the nearest object, from this one up, that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject start, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (o.ActiveInHierarchy && Execute(o, data, send)) return o;
        return null;
    }

    /// <summary>The nearest object, from this one up, with an enabled handler of the event.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    // ---- helpers for code and tests ----

    /// <summary>
    /// Clicks a widget as the pointer would, from its object up: pointer down, up and click to the handlers
    /// found there. Nothing happens for an inactive object; a non-interactable button ignores it.
    /// </summary>
    public static void Click(Component widget) => Click(widget.SceneObject);

    public static void Click(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        var d = new PointerEventData { Button = MouseButton.Left, EligibleForClick = true, ClickCount = 1 };
        if (rt != null) d.Position = d.PressPosition = rt.ScreenRect.Center;
        var pressed = ExecuteHierarchy<IPointerDownHandler>(obj, d, static (h, e) => h.OnPointerDown(e)) ?? FindHandler<IPointerClickHandler>(obj);
        if (pressed == null) return;
        d.PointerPress = pressed;
        Execute<IPointerUpHandler>(pressed, d, static (h, e) => h.OnPointerUp(e));
        if (FindHandler<IPointerClickHandler>(obj) == pressed) Execute<IPointerClickHandler>(pressed, d, static (h, e) => h.OnPointerClick(e));
    }
}
