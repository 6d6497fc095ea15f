using Corvane;
using Corvane.Cameras;
using Corvane.UI;

/// <summary>Switches a camera input provider off while the pointer is over the control that carries it.</summary>
public sealed class UIHoverHandler : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Whether the pointer is over the control.</summary>
    public bool isPointerOverUI;
    /// <summary>The camera input provider switched.</summary>
    public CameraInputProvider? cikam;

    /// <inheritdoc />
    public void OnPointerEnter(PointerEventData eventData)
    {
        isPointerOverUI = true;
        if (cikam != null) cikam.Enabled = false;
    }

    /// <inheritdoc />
    public void OnPointerExit(PointerEventData eventData)
    {
        isPointerOverUI = false;
        if (cikam != null) cikam.Enabled = true;
    }
}
