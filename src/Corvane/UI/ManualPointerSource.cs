using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// A pointer driven by code: tests and scripted runs set the position and the button, queue
/// keys and text; keys, text and wheel are delivered on the next frame only.
/// </summary>
public sealed class ManualPointerSource : IPointerSource
{
    private readonly System.Text.StringBuilder _typed = new();
    private UiKeys _keys;
    private float _wheel;

    /// <summary>Pointer position in window pixels, origin at the top-left.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Whether the button is held.</summary>
    public bool Pressed { get; set; }
    /// <summary>Whether the pointer is over the window.</summary>
    public bool Present { get; set; } = true;
    /// <summary>Whether the pointer stands for a mouse (which acts as a finger only on a touch control).</summary>
    public bool FromMouse { get; set; }

    /// <summary>Presses <paramref name="keys"/> for the next frame.</summary>
    public void Press(UiKeys keys) => _keys |= keys;
    /// <summary>Types <paramref name="text"/> on the next frame.</summary>
    public void Type(string text) => _typed.Append(text);
    /// <summary>Turns the wheel on the next frame.</summary>
    public void Scroll(float amount) => _wheel += amount;

    /// <inheritdoc />
    public void Poll(PointerState state)
    {
        state.ClearFrame();
        state.Position = Position;
        state.Pressed = Pressed;
        state.Present = Present;
        state.FromMouse = FromMouse;
        state.Keys = _keys;
        state.Wheel = _wheel;
        for (int i = 0; i < _typed.Length; i++) state.AddTyped(_typed[i]);
        _typed.Clear(); _keys = UiKeys.None; _wheel = 0f;
    }
}
