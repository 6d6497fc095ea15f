namespace Corvane.Input;

/// <summary>The mouse: window position in pixels, the movement and wheel scroll of the current frame, three buttons.</summary>
public sealed class Mouse : InputDevice
{
    private readonly InputControl _delta, _scroll;

    internal Mouse() : base("Mouse", "Mouse", connected: true)
    {
        AddVector("position");
        _delta = AddVector("delta");
        _scroll = AddVector("scroll");
        AddLeaf("leftButton");
        AddLeaf("rightButton");
        AddLeaf("middleButton");
    }

    internal override void BeginUpdate()
    {
        InputSystem.SetNow(_delta.A!, 0f); InputSystem.SetNow(_delta.B!, 0f);
        InputSystem.SetNow(_scroll.A!, 0f); InputSystem.SetNow(_scroll.B!, 0f);
    }
}
