namespace SkyCab.Engine;

/// <summary>Tints of a selectable's target graphic in each state, multiplied with the graphic's own colour.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Something the pointer or the keyboard can operate. Subclasses that override OnEnable, OnDisable or
/// a pointer handler call the base method, which keeps the state and the event system's list right.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the state; the graphic on the same object when left empty.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [NonSerialized] private bool _pointerInside;
    [NonSerialized] private bool _pointerDown;
    [NonSerialized] private bool _selected;

    public bool isPointerInside => _pointerInside;
    public bool isPointerDown => _pointerDown;

    /// <summary>Interactable, enabled, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled && !g.interactable) return false;
        return true;
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : _selected ? SelectionState.Selected
        : SelectionState.Normal;

    internal Color currentTint => currentSelectionState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Selected => colors.selectedColor,
        _ => colors.normalColor,
    };

    /// <summary>Makes this the element that keyboard and gamepad act on.</summary>
    public void Select() => EventSystem.current?.SetSelected(this);

    protected override void OnEnable()
    {
        targetGraphic ??= GetComponent<Graphic>();
        EventSystem.current?.Register(this);
    }

    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        EventSystem.current?.Unregister(this);
    }

    /// <summary>Keeps the visuals in step with configured values; run by the event system every frame.</summary>
    internal virtual void Refresh()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic != null) targetGraphic.TintedBy = this;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pointerDown = false;
    public virtual void OnSelect() => _selected = true;
    public virtual void OnDeselect() => _selected = false;
}

/// <summary>A push button: a click, Enter or the gamepad's South button raises <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly GameEvent onClick = new();

    /// <summary>Raised after any button's own click listeners ran: one place for a click sound.</summary>
    public static event Action<Button>? anyPressed;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        Press();
    }

    public void OnSubmit() => Press();

    private void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
        anyPressed?.Invoke(this);
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly GameEvent<bool> onValueChanged = new();
    public Graphic? graphic;
    private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            UpdateGraphic();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == 0) Flip();
    }

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (IsInteractable()) isOn = !isOn;
    }

    internal override void Refresh()
    {
        base.Refresh();
        UpdateGraphic();
    }

    private void UpdateGraphic()
    {
        if (graphic.IsAlive() && graphic!.enabled != _isOn) graphic.enabled = _isOn;
    }
}
