using System.Numerics;
using Corvane.Cameras;
using Corvane.Input;

/// <summary>The look input of the course's free-look cameras on the desktop: the mouse dragged with the right button, in pixels per frame.</summary>
internal sealed class PaddleLookInput : ICameraInputSource
{
    private InputControl? _delta, _button;

    /// <inheritdoc />
    public Vector2 ReadAxes()
    {
        var mouse = InputSystem.Mouse;
        _delta ??= mouse.FindControl("delta");
        _button ??= mouse.FindControl("rightButton");
        if (_button == null || _delta == null || !_button.IsPressed) return Vector2.Zero;
        var d = _delta.ReadVector2();
        // Dragging right turns the view right; dragging up raises it.
        return new Vector2(d.X, d.Y);
    }
}
