namespace Corvane.UI;

/// <summary>A control that raises <see cref="Clicked"/> when clicked, tapped or submitted while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly Listeners _clicked = new();

    /// <summary>Raised on each click while interactable; every handler runs even if one throws.</summary>
    public event Action Clicked { add => _clicked.Add(value); remove => _clicked.Remove(value); }

    /// <summary>Clicks the button from code (does nothing while not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) _clicked.Raise("button click");
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Click();

    internal override void Submit() => Click();
}
