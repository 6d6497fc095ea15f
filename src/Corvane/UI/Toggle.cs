namespace Corvane.UI;

/// <summary>An on/off control: a click flips it, the checkmark graphic shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private readonly Listeners<bool> _changed = new();
    private bool _on;
    private Graphic? _checkmark;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool> ValueChanged { add => _changed.Add(value); remove => _changed.Remove(value); }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Checkmark { get => _checkmark; set { _checkmark = value; Show(); } }

    /// <summary>The state; setting a different one raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn { get => _on; set => Set(value, true); }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) { if (Interactable) IsOn = !_on; }

    internal override void Submit() { if (Interactable) IsOn = !_on; }

    private void Set(bool value, bool notify)
    {
        if (_on == value) return;
        _on = value;
        Show();
        if (notify) _changed.Raise(value, "toggle");
    }

    private void Show() { if (_checkmark != null) _checkmark.Enabled = _on; }
}
