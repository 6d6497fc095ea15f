using System.Numerics;
using Corvane;
using Corvane.Input;
using Corvane.UI;

/// <summary>
/// A screen area that measures how far the pointer that pressed it moved during the last frame
/// (window pixels, y up). The pointer id picks the touch by its index in the current touch list;
/// without such a touch the mouse position is read. It is a touch control: a mouse press on it acts
/// as a finger.
/// </summary>
public sealed class TouchField : Component, IPointerDownHandler, IPointerUpHandler, ITouchControl
{
    /// <summary>The pointer's movement during the last frame; zero while released.</summary>
    public Vector2 TouchDist;
    /// <summary>The pointer position seen last.</summary>
    public Vector2 PointerOld;
    /// <summary>The pointer that pressed the area.</summary>
    public int PointerId;
    /// <summary>Whether the area is pressed.</summary>
    public bool Pressed;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.PointerId;
        PointerOld = eventData.Position;
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => Pressed = false;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!Pressed) { TouchDist = Vector2.Zero; return; }
        if (PointerId < 0 || !InputSystem.Touchscreen.TryGetTouchPosition(PointerId, out var p))
        {
            // The mouse reports from the top; pointer events count from the bottom.
            var mouse = InputSystem.Mouse.FindControl("position")!.ReadVector2();
            p = new Vector2(mouse.X, UiSystem.ScreenSize.Y - mouse.Y);
        }
        TouchDist = p - PointerOld;
        PointerOld = p;
    }
}
