/*
 * Fills a PointerState from raylib's input state on each Poll: mouse values first, then key and
 * gamepad presses merged into one set of flags, then the queued characters. Presses and wheel
 * movement are reported per raylib frame, so Poll belongs once in each frame; a second call would
 * see the same presses again but an empty character queue.
 */
using Corvane.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Corvane.Backends.Raylib;

/// <summary>
/// The desktop pointer for the UI: the mouse (acting as the primary touch), its wheel, typed
/// characters, the editing and navigation keys, and the first gamepad's d-pad, confirm and back buttons.
/// </summary>
public sealed class RaylibUiPointerSource : IPointerSource
{
    /// <inheritdoc />
    public void Poll(PointerState s)
    {
        // Runs first, so that whatever it resets cannot undo the values written below.
        s.ClearFrame();
        s.Position = RL.GetMousePosition();
        s.Present = RL.IsCursorOnScreen();
        s.Pressed = RL.IsMouseButtonDown(MouseButton.Left);
        s.Wheel = RL.GetMouseWheelMove();
        var k = UiKeys.None;
        if (Repeat(KeyboardKey.Up)) k |= UiKeys.Up;
        if (Repeat(KeyboardKey.Down)) k |= UiKeys.Down;
        if (Repeat(KeyboardKey.Left)) k |= UiKeys.Left;
        if (Repeat(KeyboardKey.Right)) k |= UiKeys.Right;
        if (Repeat(KeyboardKey.Backspace)) k |= UiKeys.Backspace;
        if (Repeat(KeyboardKey.Delete)) k |= UiKeys.Delete;
        // No repeat here or for the keys below: holding Enter submits once.
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) k |= UiKeys.Submit;
        if (RL.IsKeyPressed(KeyboardKey.Escape)) k |= UiKeys.Cancel;
        if (RL.IsKeyPressed(KeyboardKey.Tab)) k |= UiKeys.Tab;
        if (RL.IsKeyPressed(KeyboardKey.Home)) k |= UiKeys.Home;
        if (RL.IsKeyPressed(KeyboardKey.End)) k |= UiKeys.End;
        if (RL.IsGamepadAvailable(0))
        {
            if (RL.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) k |= UiKeys.Up;
            if (RL.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) k |= UiKeys.Down;
            if (RL.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) k |= UiKeys.Left;
            if (RL.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) k |= UiKeys.Right;
            if (RL.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)) k |= UiKeys.Submit;
            if (RL.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) k |= UiKeys.Cancel;
        }
        // Assigned once, so the same direction from keyboard and d-pad in one frame counts as a
        // single press.
        s.Keys = k;
        // Zero means the queue is empty; looping keeps every character when several arrive in one
        // frame.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c <= 0xFFFF) s.AddTyped((char)c);
            else
            {
                string pair = char.ConvertFromUtf32(c); // rare: characters beyond the basic plane
                // High surrogate first: 0x1F600 is added as 0xD83D, then 0xDE00.
                s.AddTyped(pair[0]); s.AddTyped(pair[1]);
            }
        }
    }

    /// <summary>
    /// True on the first press and again on each auto-repeat while held, so a held Backspace keeps
    /// deleting.
    /// </summary>
    private static bool Repeat(KeyboardKey key) => RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key);
}
