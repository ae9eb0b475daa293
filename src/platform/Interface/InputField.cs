namespace Statuefall.Platform;

/// <summary>
/// A one-line text field. A click focuses it (the caret goes to the end); while focused it takes the
/// characters typed this frame (<see cref="Input.Typed"/>, control characters ignored) up to
/// <see cref="characterLimit"/>, Backspace deletes before the caret (repeating while held), Left and Right
/// move the caret, Enter or Escape or a press elsewhere ends the editing. Each change of the text fires the
/// value-changed event; ending the editing fires end-edit. The text shows in <see cref="textComponent"/>, the
/// placeholder while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    public string text = "";
    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public bool readOnly;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>Seconds for one on-off cycle of the caret.</summary>
    public float caretBlinkRate = 0.85f;
    public InterfaceEvent<string> onValueChanged = new();
    public InterfaceEvent<string> onEndEdit = new();

    private bool focused;
    private int caret;
    private float focusTime;
    private float repeatAt;

    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    public InterfaceEvent<string> OnValueChanged => onValueChanged;
    public InterfaceEvent<string> OnEndEdit => onEndEdit;

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => Math.Clamp(caret, 0, text.Length);
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        ShowText();
        if (notify) onValueChanged.Invoke(text, this);
    }

    private void ShowText()
    {
        if (textComponent != null) textComponent.text = text;
        if (placeholder != null) placeholder.visibility = text.Length == 0 ? 1f : 0f;
    }

    internal override void BeforeDrawing()
    {
        ShowText();
        if (textComponent != null) textComponent.caretOwner = focused ? this : null;
    }

    protected override void OnEnable() => ShowText();

    protected override void OnDisable()
    {
        if (focused) EndEdit();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button != MouseButton.Left) return;
        Focus();
    }

    /// <summary>Starts editing (when interactable), ending the editing of any other field.</summary>
    public void Focus()
    {
        if (!IsInteractable() || focused) return;
        var events = EventSystem.Current;
        if (events != null)
        {
            if (events.Focused != null && events.Focused != this) events.Focused.EndEdit();
            events.Focused = this;
        }
        focused = true;
        caret = text.Length;
        focusTime = Time.RealTime;
        if (textComponent != null) textComponent.caretOwner = this;
    }

    /// <summary>Ends the editing and fires end-edit.</summary>
    public void EndEdit()
    {
        if (!focused) return;
        focused = false;
        var events = EventSystem.Current;
        if (events != null && events.Focused == this) events.Focused = null;
        if (textComponent != null) textComponent.caretOwner = null;
        onEndEdit.Invoke(text, this);
    }

    internal bool CaretShown(Text t)
    {
        if (!focused || t != textComponent) return false;
        float period = caretBlinkRate > 0f ? caretBlinkRate : 1f;
        float phase = (Time.RealTime - focusTime) % period;
        return phase < period * 0.5f;
    }

    /// <summary>Takes this frame's typing (the event system calls it while the field is focused).</summary>
    internal void ProcessKeyboard()
    {
        if (!focused) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) { EndEdit(); return; }
        if (readOnly) return;
        string before = text;
        var typed = Input.Typed;
        for (int i = 0; i < typed.Count; i++)
        {
            char ch = typed[i];
            if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            int at = CaretPosition;
            text = string.Concat(text.AsSpan(0, at), new ReadOnlySpan<char>(in ch), text.AsSpan(at));
            caret = at + 1;
        }
        float now = Time.RealTime;
        if (Input.GetKeyDown(Key.Backspace)) { DeleteBack(); repeatAt = now + RepeatDelay; }
        else if (Input.GetKey(Key.Backspace) && now >= repeatAt) { DeleteBack(); repeatAt = now + RepeatInterval; }
        if (Input.GetKeyDown(Key.Left)) caret = Math.Max(0, CaretPosition - 1);
        if (Input.GetKeyDown(Key.Right)) caret = Math.Min(text.Length, CaretPosition + 1);
        if (!ReferenceEquals(before, text) && before != text)
        {
            focusTime = now;
            ShowText();
            onValueChanged.Invoke(text, this);
        }
    }

    private void DeleteBack()
    {
        int at = CaretPosition;
        if (at == 0) return;
        text = text.Remove(at - 1, 1);
        caret = at - 1;
    }
}

/// <summary>
/// Pointer events bound in data or code on any widget: down, up, click, enter, exit and the drag events, each
/// passing the pointer. (A background that only wants the release, such as the battlefield's scroll view,
/// binds its up event here or on the scroll view itself.)
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public InterfaceEvent<PointerEventData> onPointerDown = new();
    public InterfaceEvent<PointerEventData> onPointerUp = new();
    public InterfaceEvent<PointerEventData> onPointerClick = new();
    public InterfaceEvent<PointerEventData> onPointerEnter = new();
    public InterfaceEvent<PointerEventData> onPointerExit = new();
    public InterfaceEvent<PointerEventData> onBeginDrag = new();
    public InterfaceEvent<PointerEventData> onDrag = new();
    public InterfaceEvent<PointerEventData> onEndDrag = new();

    public void OnPointerDown(PointerEventData data) => onPointerDown.Invoke(data, this);
    public void OnPointerUp(PointerEventData data) => onPointerUp.Invoke(data, this);
    public void OnPointerClick(PointerEventData data) => onPointerClick.Invoke(data, this);
    public void OnPointerEnter(PointerEventData data) => onPointerEnter.Invoke(data, this);
    public void OnPointerExit(PointerEventData data) => onPointerExit.Invoke(data, this);
    public void OnBeginDrag(PointerEventData data) => onBeginDrag.Invoke(data, this);
    public void OnDrag(PointerEventData data) => onDrag.Invoke(data, this);
    public void OnEndDrag(PointerEventData data) => onEndDrag.Invoke(data, this);
}
