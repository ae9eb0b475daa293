namespace Statuefall.Platform;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the player works: it can be made non-interactable (by itself or a canvas group above it), and it
/// shows its state (normal, highlighted under the pointer, pressed while held, disabled) by tinting its
/// target graphic. <see cref="StateName"/> gives the state as a name, so "Pressed" can be read while the
/// pointer holds it down.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the state; none: the first graphic on this object.</summary>
    public Graphic? targetGraphic;
    /// <summary>Tint the target graphic by state (off: leave its colour alone).</summary>
    public bool colorTransition = true;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool pointerInside;
    private bool pointerDown;

    public static readonly string NormalName = "Normal", HighlightedName = "Highlighted", PressedName = "Pressed", DisabledName = "Disabled";

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>Interactable itself, enabled, active, and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowInteraction(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>"Normal", "Highlighted", "Pressed" or "Disabled".</summary>
    public string StateName => CurrentState switch
    {
        SelectionState.Pressed => PressedName,
        SelectionState.Highlighted => HighlightedName,
        SelectionState.Disabled => DisabledName,
        _ => NormalName,
    };

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed => CurrentState == SelectionState.Pressed;

    public bool IsPointerInside => pointerInside;

    protected override void OnCreate() => _ = TargetGraphic;

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        if (TargetGraphic is { } g) g.transitionTint = Color.White;
    }

    /// <summary>Brings what the widget shows up to date just before its canvas is drawn.</summary>
    internal virtual void BeforeDrawing() { }

    /// <summary>Puts the state's colour on the target graphic (the interface system does so before drawing).</summary>
    internal void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (!colorTransition) { g.transitionTint = Color.White; return; }
        g.transitionTint = CurrentState switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (data.Button != MouseButton.Left) return;
        pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        if (data.Button != MouseButton.Left) return;
        pointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData data) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData data) => pointerInside = false;
}

/// <summary>A button: a click (pointer down and up on it) runs its click event, when it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public InterfaceEvent onClick = new();

    /// <summary>The click event: listeners added in code run after the calls bound in data.</summary>
    public InterfaceEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button != MouseButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code; nothing happens when it is inactive or not interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke(this);
    }
}

/// <summary>
/// An on/off switch. Its value-changed event fires whenever <see cref="IsOn"/> changes: set in code or by a
/// click. <see cref="SetIsOnWithoutNotify"/> changes it silently. In a group only one toggle is on at a time.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public bool isOn;
    public ToggleGroup? group;
    /// <summary>Shown while on (a check mark), hidden while off.</summary>
    public Graphic? graphic;
    public InterfaceEvent<bool> onValueChanged = new();

    public InterfaceEvent<bool> OnValueChanged => onValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn) group.TurnOthersOff(this, true);
            }
        }
    }

    protected override void OnEnable()
    {
        group?.Register(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    // A group set as a field after the toggle was enabled learns of it here or at the next layout.
    internal override void BeforeDrawing() => group?.Register(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (group != null && IsActiveAndEnabled) group.Register(this);
        if (!value && group != null && group.IsActiveAndEnabled && !group.allowSwitchOff && !group.AnyOtherOn(this)) return;
        isOn = value;
        if (value && group != null && group.IsActiveAndEnabled) group.TurnOthersOff(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value, this);
    }

    private void UpdateGraphic()
    {
        if (graphic != null) graphic.visibility = isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button != MouseButton.Left) return;
        Press();
    }

    /// <summary>Flips the toggle as a click would (not when inactive or non-interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off (each firing its event). Unless
/// switching off is allowed, the toggle that is on cannot be turned off, and one is turned on at start.
/// </summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    // Members register while enabled; entries that no longer name this group are dropped when met.
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    private bool IsMember(Toggle t) => t.group == this && t.IsActiveAndEnabled;

    protected override void OnStart() => EnsureValidState();

    /// <summary>The first member that is on, or none.</summary>
    public Toggle? FirstActive()
    {
        for (int i = 0; i < toggles.Count; i++) if (IsMember(toggles[i]) && toggles[i].isOn) return toggles[i];
        return null;
    }

    public bool AnyTogglesOn() => FirstActive() != null;

    internal bool AnyOtherOn(Toggle except)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != except && IsMember(toggles[i]) && toggles[i].isOn) return true;
        return false;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == on || !IsMember(t) || !t.isOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>Turns every member off (only when switching off is allowed).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        if (!allowSwitchOff) return;
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (!IsMember(t)) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>One on (unless switching off is allowed) and never more than one.</summary>
    public void EnsureValidState()
    {
        toggles.RemoveAll(t => t.group != this || !t.Exists);
        Toggle? first = null;
        for (int i = 0; i < toggles.Count; i++)
            if (IsMember(toggles[i]) && toggles[i].isOn) { first = toggles[i]; break; }
        if (first == null && !allowSwitchOff)
        {
            for (int i = 0; i < toggles.Count; i++)
                if (IsMember(toggles[i])) { toggles[i].IsOn = true; return; }
            return;
        }
        if (first != null) TurnOthersOff(first, true);
    }
}
