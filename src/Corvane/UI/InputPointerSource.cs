using System.Numerics;
using Corvane.Input;

namespace Corvane.UI;

/// <summary>
/// The UI's pointer and keys read through the input system, from its own action map "UI": Navigate
/// (arrows, the d-pad, the left stick), Submit (Enter, the pad's south button), Cancel (Esc, the pad's
/// east button), Point and Click (the mouse's position and left button), Scroll (the wheel) and the
/// text-editing keys. So real devices and an input script drive menus alike. A key that an enabled
/// action of another map also reads (gameplay) is left to that action: it neither moves the selection
/// nor a selected slider, nor submits or cancels. Held navigation and deletion keys repeat.
/// </summary>
public sealed class InputPointerSource : IPointerSource
{
    /// <summary>Seconds a navigation key is held before it repeats.</summary>
    public const float RepeatDelay = 0.5f;
    /// <summary>Seconds between repeats of a held navigation key.</summary>
    public const float RepeatInterval = 0.05f;

    private const string Text = """
    {
        "name": "UI Input",
        "maps": [ {
            "name": "UI",
            "actions": [
                { "name": "Navigate", "type": "Value", "expectedControlType": "Vector2" },
                { "name": "Submit", "type": "Button" },
                { "name": "Cancel", "type": "Button" },
                { "name": "Point", "type": "Value", "expectedControlType": "Vector2" },
                { "name": "Click", "type": "Button" },
                { "name": "Scroll", "type": "Value", "expectedControlType": "Vector2" },
                { "name": "Backspace", "type": "Button" },
                { "name": "Delete", "type": "Button" },
                { "name": "Home", "type": "Button" },
                { "name": "End", "type": "Button" },
                { "name": "Tab", "type": "Button" }
            ],
            "bindings": [
                { "name": "Arrows", "path": "2DVector", "action": "Navigate", "isComposite": true },
                { "name": "up", "path": "<Keyboard>/upArrow", "action": "Navigate", "isPartOfComposite": true },
                { "name": "down", "path": "<Keyboard>/downArrow", "action": "Navigate", "isPartOfComposite": true },
                { "name": "left", "path": "<Keyboard>/leftArrow", "action": "Navigate", "isPartOfComposite": true },
                { "name": "right", "path": "<Keyboard>/rightArrow", "action": "Navigate", "isPartOfComposite": true },
                { "name": "up", "path": "<Gamepad>/dpad/up", "action": "Navigate", "isPartOfComposite": true },
                { "name": "down", "path": "<Gamepad>/dpad/down", "action": "Navigate", "isPartOfComposite": true },
                { "name": "left", "path": "<Gamepad>/dpad/left", "action": "Navigate", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/dpad/right", "action": "Navigate", "isPartOfComposite": true },
                { "path": "<Gamepad>/leftStick", "action": "Navigate", "processors": "AxisDeadzone(min=0.5,max=1)" },
                { "path": "<Keyboard>/enter", "action": "Submit" },
                { "path": "<Gamepad>/buttonSouth", "action": "Submit" },
                { "path": "<Keyboard>/escape", "action": "Cancel" },
                { "path": "<Gamepad>/buttonEast", "action": "Cancel" },
                { "path": "<Mouse>/position", "action": "Point" },
                { "path": "<Mouse>/leftButton", "action": "Click" },
                { "path": "<Mouse>/scroll", "action": "Scroll" },
                { "path": "<Keyboard>/backspace", "action": "Backspace" },
                { "path": "<Keyboard>/delete", "action": "Delete" },
                { "path": "<Keyboard>/home", "action": "Home" },
                { "path": "<Keyboard>/end", "action": "End" },
                { "path": "<Keyboard>/tab", "action": "Tab" }
            ]
        } ]
    }
    """;

    private readonly InputActionAsset _asset;
    private readonly InputActionMap _map;
    private readonly InputAction _point, _scroll;
    private readonly Held _navigate = new(), _backspace = new(), _delete = new();
    private UiKeys _pressed;
    private bool _clickHeld, _clickedSincePoll;
    private int _generation = -1;

    /// <summary>Builds the UI map and starts it listening.</summary>
    public InputPointerSource()
    {
        _asset = InputActionAsset.FromJson(Text);
        _map = _asset.FindActionMap("UI", throwIfNotFound: true)!;
        _point = _map.FindAction("Point", true)!;
        _scroll = _map.FindAction("Scroll", true)!;
        var navigate = _map.FindAction("Navigate", true)!;
        navigate.Performed += ctx => _navigate.Set(Claimed(ctx.Control) ? UiKeys.None : Directions(ctx.ReadVector2()), ref _pressed);
        navigate.Canceled += _ => _navigate.Set(UiKeys.None, ref _pressed);
        OnPress("Submit", UiKeys.Submit);
        OnPress("Cancel", UiKeys.Cancel);
        OnPress("Home", UiKeys.Home);
        OnPress("End", UiKeys.End);
        OnPress("Tab", UiKeys.Tab);
        OnHold("Backspace", _backspace, UiKeys.Backspace);
        OnHold("Delete", _delete, UiKeys.Delete);
        var click = _map.FindAction("Click", true)!;
        click.Performed += _ => { _clickHeld = true; _clickedSincePoll = true; };
        click.Canceled += _ => _clickHeld = false;
        _generation = InputSystem.Generation;
        _map.Enable();
    }

    /// <summary>The map the UI reads ("UI").</summary>
    public InputActionMap Map => _map;

    /// <inheritdoc />
    public void Poll(PointerState s)
    {
        if (_generation != InputSystem.Generation)
        {
            // The input system was installed afresh: listen to its devices again.
            _generation = InputSystem.Generation;
            _map.Disable();
            _map.Enable();
            _pressed = UiKeys.None;
            _clickHeld = _clickedSincePoll = false;
        }
        s.ClearFrame();
        s.FromMouse = true;
        s.Present = InputSystem.Mouse.Connected;
        s.Position = _point.ReadVector2();
        s.Pressed = _clickHeld || _clickedSincePoll;
        _clickedSincePoll = false;
        s.Wheel = _scroll.ReadVector2().Y;
        float now = Time.UnscaledTime;
        var keys = _pressed | _navigate.Repeat(now) | _backspace.Repeat(now) | _delete.Repeat(now);
        _pressed = UiKeys.None;
        s.Keys = keys;
        foreach (char c in InputSystem.Keyboard.Typed) s.AddTyped(c);
    }

    private void OnPress(string action, UiKeys key) =>
        _map.FindAction(action, true)!.Performed += ctx => { if (!Claimed(ctx.Control)) _pressed |= key; };

    private void OnHold(string action, Held held, UiKeys key)
    {
        var a = _map.FindAction(action, true)!;
        a.Performed += ctx => held.Set(Claimed(ctx.Control) ? UiKeys.None : key, ref _pressed);
        a.Canceled += _ => held.Set(UiKeys.None, ref _pressed);
    }

    /// <summary>Whether an enabled action outside the UI map reads <paramref name="control"/>.</summary>
    private bool Claimed(InputControl? control)
    {
        if (control == null) return false;
        foreach (var leaf in control.Leaves)
            foreach (var listener in leaf.Listeners)
                if (listener.Map != _map) return true;
        return false;
    }

    private static UiKeys Directions(Vector2 v)
    {
        var k = UiKeys.None;
        if (v.Y >= 0.5f) k |= UiKeys.Up;
        else if (v.Y <= -0.5f) k |= UiKeys.Down;
        if (v.X >= 0.5f) k |= UiKeys.Right;
        else if (v.X <= -0.5f) k |= UiKeys.Left;
        return k;
    }

    /// <summary>Keys held down: a newly held key counts as pressed at once, then repeats while held.</summary>
    private sealed class Held
    {
        private UiKeys _keys;
        private float _next = float.PositiveInfinity;

        public void Set(UiKeys keys, ref UiKeys pressed)
        {
            var added = keys & ~_keys;
            if (added != UiKeys.None) { pressed |= added; _next = float.NaN; }
            _keys = keys;
        }

        public UiKeys Repeat(float now)
        {
            if (_keys == UiKeys.None) return UiKeys.None;
            // The first poll after a press starts the delay.
            if (float.IsNaN(_next)) { _next = now + RepeatDelay; return UiKeys.None; }
            if (now < _next) return UiKeys.None;
            _next = now + RepeatInterval;
            return _keys;
        }
    }
}
