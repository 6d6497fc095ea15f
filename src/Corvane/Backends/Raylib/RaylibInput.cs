using System.Numerics;
using Corvane.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Corvane.Backends.Raylib;

/// <summary>The few raylib input calls the desktop poller makes, so a test can stand in for real devices.</summary>
public interface IRawInput
{
    /// <summary>The next key of the frame's pressed-key queue, 0 when empty.</summary>
    int GetKeyPressed();
    /// <summary>The next typed character (a code point), 0 when none is left.</summary>
    int GetCharPressed();
    /// <summary>Whether the key is held.</summary>
    bool IsKeyDown(KeyboardKey key);
    /// <summary>The pointer in window pixels, origin top left.</summary>
    Vector2 GetMousePosition();
    /// <summary>The pointer's movement this frame.</summary>
    Vector2 GetMouseDelta();
    /// <summary>The wheel's movement this frame.</summary>
    Vector2 GetMouseWheelMoveV();
    /// <summary>Whether the mouse button is held.</summary>
    bool IsMouseButtonDown(MouseButton button);
    /// <summary>Whether a pad is in slot <paramref name="gamepad"/>.</summary>
    bool IsGamepadAvailable(int gamepad);
    /// <summary>Whether the pad's button is held.</summary>
    bool IsGamepadButtonDown(int gamepad, GamepadButton button);
    /// <summary>The pad's axis as raylib reports it (sticks −1..1 with y down, triggers −1..1 once used).</summary>
    float GetGamepadAxisMovement(int gamepad, GamepadAxis axis);
}

/// <summary>raylib itself (valid once the window is open).</summary>
internal sealed class RaylibRawInput : IRawInput
{
    public int GetKeyPressed() => RL.GetKeyPressed();
    public int GetCharPressed() => RL.GetCharPressed();
    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);
    public Vector2 GetMousePosition() => RL.GetMousePosition();
    public Vector2 GetMouseDelta() => RL.GetMouseDelta();
    public Vector2 GetMouseWheelMoveV() => RL.GetMouseWheelMoveV();
    public bool IsMouseButtonDown(MouseButton button) => RL.IsMouseButtonDown(button);
    public bool IsGamepadAvailable(int gamepad) => RL.IsGamepadAvailable(gamepad);
    public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => RL.IsGamepadButtonDown(gamepad, button);
    public float GetGamepadAxisMovement(int gamepad, GamepadAxis axis) => RL.GetGamepadAxisMovement(gamepad, axis);
}

/// <summary>
/// Reads raylib's keyboard, typed text, mouse and gamepads once per frame and queues what changed on
/// the input system's devices. raylib samples the held state once per frame, so a key pressed and
/// released between two frames is only in its key queue: such a key is queued as a press followed by
/// a release. The mouse stays a mouse: it acts as a finger only through the UI, over a touch control.
/// </summary>
internal sealed class RaylibInput : IInputPoller
{
    private static readonly (string Name, KeyboardKey Key)[] KeyTable = BuildKeyTable();

    private static readonly (string Control, GamepadButton Button)[] ButtonTable =
    [
        ("buttonSouth", GamepadButton.RightFaceDown), ("buttonEast", GamepadButton.RightFaceRight),
        ("buttonWest", GamepadButton.RightFaceLeft), ("buttonNorth", GamepadButton.RightFaceUp),
        ("dpad/up", GamepadButton.LeftFaceUp), ("dpad/down", GamepadButton.LeftFaceDown),
        ("dpad/left", GamepadButton.LeftFaceLeft), ("dpad/right", GamepadButton.LeftFaceRight),
        ("leftShoulder", GamepadButton.LeftTrigger1), ("rightShoulder", GamepadButton.RightTrigger1),
        ("leftStickPress", GamepadButton.LeftThumb), ("rightStickPress", GamepadButton.RightThumb),
        ("select", GamepadButton.MiddleLeft), ("start", GamepadButton.MiddleRight),
    ];

    private static readonly (string Control, GamepadAxis Axis, float Sign)[] AxisTable =
    [
        ("leftStick/x", GamepadAxis.LeftX, 1f), ("leftStick/y", GamepadAxis.LeftY, -1f),
        ("rightStick/x", GamepadAxis.RightX, 1f), ("rightStick/y", GamepadAxis.RightY, -1f),
        ("leftTrigger", GamepadAxis.LeftTrigger, 1f), ("rightTrigger", GamepadAxis.RightTrigger, 1f),
    ];

    private readonly IRawInput _raw;
    private readonly InputControl[] _keys;
    private readonly bool[] _keyDown;
    private readonly int[] _slotOfKey = new int[512];
    private readonly Pad[] _pads = new Pad[InputSystem.MaxGamepads];
    private readonly InputControl _mouseX, _mouseY, _mouseDx, _mouseDy, _scrollX, _scrollY;
    private readonly InputControl[] _mouseButtons;

    public RaylibInput() : this(new RaylibRawInput()) { }

    /// <summary>A poller reading <paramref name="raw"/>. The devices live for the whole run, so the controls found here stay the live ones.</summary>
    public RaylibInput(IRawInput raw)
    {
        _raw = raw;
        Array.Fill(_slotOfKey, -1);
        _keys = new InputControl[KeyTable.Length];
        _keyDown = new bool[KeyTable.Length];
        for (int i = 0; i < KeyTable.Length; i++)
        {
            _keys[i] = InputSystem.Keyboard.Key(KeyTable[i].Name) ?? throw new InvalidOperationException($"The keyboard has no key '{KeyTable[i].Name}'.");
            _slotOfKey[(int)KeyTable[i].Key] = i;
        }
        for (int i = 0; i < _pads.Length; i++) _pads[i] = new Pad(InputSystem.Gamepads[i]);
        var m = InputSystem.Mouse;
        _mouseX = m.FindControl("position/x")!; _mouseY = m.FindControl("position/y")!;
        _mouseDx = m.FindControl("delta/x")!; _mouseDy = m.FindControl("delta/y")!;
        _scrollX = m.FindControl("scroll/x")!; _scrollY = m.FindControl("scroll/y")!;
        _mouseButtons = [m.FindControl("leftButton")!, m.FindControl("rightButton")!, m.FindControl("middleButton")!];
    }

    public void Poll()
    {
        PollKeyboard();
        PollMouse();
        for (int i = 0; i < _pads.Length; i++) PollPad(i, _pads[i]);
    }

    private void PollKeyboard()
    {
        // Keys in the queue went down during the last frame, whatever their state is now.
        for (int code = _raw.GetKeyPressed(); code != 0; code = _raw.GetKeyPressed())
        {
            int slot = code >= 0 && code < _slotOfKey.Length ? _slotOfKey[code] : -1;
            if (slot < 0) continue;
            // Down before and pressed again: it was released in between.
            if (_keyDown[slot]) InputSystem.QueueValue(_keys[slot], 0f);
            InputSystem.QueueValue(_keys[slot], 1f);
            _keyDown[slot] = true;
        }
        for (int i = 0; i < _keys.Length; i++)
        {
            bool down = _raw.IsKeyDown(KeyTable[i].Key);
            if (down == _keyDown[i]) continue;
            _keyDown[i] = down;
            InputSystem.QueueValue(_keys[i], down ? 1f : 0f);
        }
        for (int c = _raw.GetCharPressed(); c != 0; c = _raw.GetCharPressed())
        {
            if (c <= 0xFFFF) InputSystem.QueueText((char)c);
            else
            {
                string pair = char.ConvertFromUtf32(c); // rare: characters beyond the basic plane
                InputSystem.QueueText(pair[0]); InputSystem.QueueText(pair[1]);
            }
        }
    }

    private void PollMouse()
    {
        var p = _raw.GetMousePosition();
        Queue(_mouseX, p.X); Queue(_mouseY, p.Y);
        var d = _raw.GetMouseDelta();
        Queue(_mouseDx, d.X); Queue(_mouseDy, d.Y);
        var s = _raw.GetMouseWheelMoveV();
        Queue(_scrollX, s.X); Queue(_scrollY, s.Y);
        Queue(_mouseButtons[0], _raw.IsMouseButtonDown(MouseButton.Left) ? 1f : 0f);
        Queue(_mouseButtons[1], _raw.IsMouseButtonDown(MouseButton.Right) ? 1f : 0f);
        Queue(_mouseButtons[2], _raw.IsMouseButtonDown(MouseButton.Middle) ? 1f : 0f);
    }

    private void PollPad(int index, Pad pad)
    {
        bool available = _raw.IsGamepadAvailable(index);
        // Only raylib's own changes count, so a pad connected by an input script stays connected.
        if (available != pad.WasAvailable)
        {
            InputSystem.QueueConnection(pad.Device, available);
            if (!available) pad.Forget();
        }
        pad.WasAvailable = available;
        if (!available) return;
        for (int i = 0; i < ButtonTable.Length; i++)
        {
            float v = _raw.IsGamepadButtonDown(index, ButtonTable[i].Button) ? 1f : 0f;
            if (v != pad.Buttons[i]) { pad.Buttons[i] = v; InputSystem.QueueValue(pad.ButtonControls[i], v); }
        }
        for (int i = 0; i < AxisTable.Length; i++)
        {
            float raw = _raw.GetGamepadAxisMovement(index, AxisTable[i].Axis);
            float v;
            if (AxisTable[i].Axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                // Triggers report -1..1 once moved, but 0 before their first use: that is rest, not half way.
                if (raw != 0f) pad.TriggerSeen[i] = true;
                v = pad.TriggerSeen[i] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
            }
            else v = raw * AxisTable[i].Sign;
            if (v != pad.Axes[i]) { pad.Axes[i] = v; InputSystem.QueueValue(pad.AxisControls[i], v); }
        }
    }

    private static void Queue(InputControl leaf, float v)
    {
        if (leaf.State != v) InputSystem.QueueValue(leaf, v);
    }

    private static (string, KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(string, KeyboardKey)>();
        for (int i = 0; i < 26; i++) t.Add((((char)('a' + i)).ToString(), KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) t.Add((((char)('0' + i)).ToString(), KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) t.Add(("f" + (i + 1), KeyboardKey.F1 + i));
        t.AddRange([
            ("space", KeyboardKey.Space), ("enter", KeyboardKey.Enter), ("escape", KeyboardKey.Escape), ("tab", KeyboardKey.Tab),
            ("backspace", KeyboardKey.Backspace), ("delete", KeyboardKey.Delete), ("insert", KeyboardKey.Insert),
            ("home", KeyboardKey.Home), ("end", KeyboardKey.End), ("pageUp", KeyboardKey.PageUp), ("pageDown", KeyboardKey.PageDown),
            ("upArrow", KeyboardKey.Up), ("downArrow", KeyboardKey.Down), ("leftArrow", KeyboardKey.Left), ("rightArrow", KeyboardKey.Right),
            ("leftShift", KeyboardKey.LeftShift), ("rightShift", KeyboardKey.RightShift),
            ("leftCtrl", KeyboardKey.LeftControl), ("rightCtrl", KeyboardKey.RightControl),
            ("leftAlt", KeyboardKey.LeftAlt), ("rightAlt", KeyboardKey.RightAlt),
            ("minus", KeyboardKey.Minus), ("equals", KeyboardKey.Equal), ("comma", KeyboardKey.Comma), ("period", KeyboardKey.Period),
            ("slash", KeyboardKey.Slash), ("semicolon", KeyboardKey.Semicolon), ("quote", KeyboardKey.Apostrophe),
            ("leftBracket", KeyboardKey.LeftBracket), ("rightBracket", KeyboardKey.RightBracket),
            ("backslash", KeyboardKey.Backslash), ("backquote", KeyboardKey.Grave),
        ]);
        return [.. t];
    }

    /// <summary>The last polled state of one gamepad slot.</summary>
    private sealed class Pad
    {
        public readonly Gamepad Device;
        public readonly InputControl[] ButtonControls, AxisControls;
        public readonly float[] Buttons = new float[ButtonTable.Length];
        public readonly float[] Axes = new float[AxisTable.Length];
        public readonly bool[] TriggerSeen = new bool[AxisTable.Length];
        public bool WasAvailable;

        public Pad(Gamepad device)
        {
            Device = device;
            ButtonControls = Array.ConvertAll(ButtonTable, b => device.FindControl(b.Control)!);
            AxisControls = Array.ConvertAll(AxisTable, a => device.FindControl(a.Control)!);
        }

        public void Forget()
        {
            Array.Clear(Buttons);
            Array.Clear(Axes);
            Array.Clear(TriggerSeen);
        }
    }
}
