using System.Numerics;
using Corvane.Input;

namespace Corvane.Backends.Headless;

public sealed partial class HeadlessHost
{
    /// <summary>Holds the key <paramref name="key"/> down ("w", "upArrow", "f5", "1") from the next frame on.</summary>
    public void PressKey(string key) => InputSystem.QueueValue(Key(key), 1f);

    /// <summary>Lets the key <paramref name="key"/> go at the next frame.</summary>
    public void ReleaseKey(string key) => InputSystem.QueueValue(Key(key), 0f);

    /// <summary>Presses and releases <paramref name="key"/> within the next frame (it still counts as a press).</summary>
    public void TapKey(string key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Presses or releases the button <paramref name="control"/> ("buttonSouth", "dpad/left", "start") of a gamepad, plugging it in first when needed.</summary>
    public void SetButton(string control, bool down, int gamepad = 0) => SetAxis(control, down ? 1f : 0f, gamepad);

    /// <summary>Sets the axis <paramref name="control"/> ("leftStick/x", "rightTrigger") of a gamepad, plugging it in first when needed.</summary>
    public void SetAxis(string control, float value, int gamepad = 0)
    {
        var pad = InputSystem.Gamepads[gamepad];
        var leaf = pad.FindControl(control) ?? throw new ArgumentException($"A gamepad has no control '{control}'.", nameof(control));
        if (!pad.Connected) InputSystem.QueueConnection(pad, true);
        InputSystem.QueueValue(leaf, value);
    }

    /// <summary>Plugs a gamepad in at the next frame.</summary>
    public void ConnectGamepad(int gamepad = 0) => InputSystem.QueueConnection(InputSystem.Gamepads[gamepad], true);

    /// <summary>Unplugs a gamepad at the next frame (its held controls go back to rest).</summary>
    public void DisconnectGamepad(int gamepad = 0) => InputSystem.QueueConnection(InputSystem.Gamepads[gamepad], false);

    /// <summary>Sets any leaf control by its full path ("&lt;Touchscreen&gt;/tilt/x") at the next frame.</summary>
    public void SetControl(string path, float value) =>
        InputSystem.QueueValue(InputSystem.FindControl(path) ?? throw new ArgumentException($"No control '{path}'.", nameof(path)), value);

    /// <summary>Puts finger <paramref name="touchId"/> down at <paramref name="position"/> (pixels, origin bottom left), or moves it there.</summary>
    public void Touch(int touchId, Vector2 position) => InputSystem.QueueTouch(touchId, position);

    /// <summary>Lifts finger <paramref name="touchId"/>.</summary>
    public void EndTouch(int touchId) => InputSystem.QueueTouchEnd(touchId);

    private static InputControl Key(string key) =>
        InputSystem.Keyboard.Key(key) ?? throw new ArgumentException($"The keyboard has no key '{key}'.", nameof(key));
}
