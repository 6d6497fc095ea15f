using System.Numerics;

namespace Corvane.UI;

/// <summary>The look a control is in.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints a control's target graphic takes in each state (multiplied with its colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    /// <summary>White when normal, slightly darker on hover and press, accent-tinted when selected, faded when disabled.</summary>
    public static ColorBlock Default => new(Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.7f, 0.7f, 0.7f),
        new Color(1f, 0.85f, 0.7f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
}

/// <summary>
/// Base of the controls: an interactable flag, a target graphic tinted by state (normal, hover,
/// pressed, selected, disabled) and a selected state for keyboard and gamepad navigation (arrows
/// move the selection to the nearest control in that direction, Enter submits it).
/// </summary>
public abstract class Selectable : UiComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    internal static readonly List<Selectable> Active = new(32);
    private bool _interactable = true, _hover, _pressed;
    private Graphic? _target;
    private ColorBlock _colors = ColorBlock.Default;

    /// <summary>Whether the control reacts to the pointer and keys; a control that does not still blocks the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) { _pressed = false; if (IsSelected) UiSystem.Select(null); }
            RefreshLook();
        }
    }

    /// <summary>The graphic tinted by state (the object's own graphic unless set).</summary>
    public Graphic? TargetGraphic { get => _target ??= GetComponent<Graphic>(); set { if (_target != null) _target.StateTint = Color.White; _target = value; RefreshLook(); } }
    /// <summary>Tints for each state.</summary>
    public ColorBlock Colors { get => _colors; set { _colors = value; RefreshLook(); } }
    /// <summary>The look the control is in now.</summary>
    public SelectionState State =>
        !_interactable ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hover ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;
    /// <summary>True while this is the UI's selected control.</summary>
    public bool IsSelected => UiSystem.Selected == this;
    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerOver => _hover;

    /// <summary>Makes this the selected control.</summary>
    public void Select() => UiSystem.Select(this);

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hover = true;
        RefreshLook();
        if (_interactable) UiSystem.RaiseHighlighted(this);
    }
    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData) { _hover = false; RefreshLook(); }
    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!_interactable) return;
        _pressed = true;
        if (!IsSelected) UiSystem.Select(this);
        RefreshLook();
        UiSystem.RaisePressed(this);
    }
    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData) { _pressed = false; RefreshLook(); }

    /// <summary>Enter or the confirm button while selected.</summary>
    internal virtual void Submit() { }
    /// <summary>An arrow while selected; true when the control used it (a slider moving its value).</summary>
    protected internal virtual bool Move(Vector2 direction) => false;
    /// <summary>The selection came to or left this control.</summary>
    internal virtual void SelectionChanged(bool selected)
    {
        RefreshLook();
        // The pointer already announced a control it is over.
        if (selected && !_hover && _interactable) UiSystem.RaiseHighlighted(this);
    }

    internal void RefreshLook()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.StateTint = State switch
        {
            SelectionState.Disabled => _colors.Disabled,
            SelectionState.Pressed => _colors.Pressed,
            SelectionState.Highlighted => _colors.Highlighted,
            SelectionState.Selected => _colors.Selected,
            _ => _colors.Normal,
        };
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Active.Add(this);
        RefreshLook();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Active.Remove(this);
        _hover = false; _pressed = false;
        if (IsSelected) UiSystem.Select(null);
        RefreshLook();
    }
}
