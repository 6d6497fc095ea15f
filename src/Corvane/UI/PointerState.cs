using System.Numerics;

namespace Corvane.UI;

/// <summary>Keys the UI reacts to: menu navigation and text editing.</summary>
[Flags]
public enum UiKeys
{
    None = 0,
    Up = 1, Down = 2, Left = 4, Right = 8,
    /// <summary>Enter, or the gamepad's confirm button.</summary>
    Submit = 16,
    /// <summary>Escape, or the gamepad's back button.</summary>
    Cancel = 32,
    Backspace = 64, Delete = 128, Home = 256, End = 512, Tab = 1024,
}

/// <summary>The pointer and UI keys of one frame, as a <see cref="IPointerSource"/> reports them.</summary>
public sealed class PointerState
{
    private char[] _typed = new char[16];

    /// <summary>Pointer position in window pixels, origin at the top-left.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Whether the primary button (or touch) is held.</summary>
    public bool Pressed { get; set; }
    /// <summary>Whether the pointer is a mouse, which acts as a finger only on an <see cref="ITouchControl"/>.</summary>
    public bool FromMouse { get; set; }
    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool Present { get; set; } = true;
    /// <summary>Wheel movement this frame.</summary>
    public float Wheel { get; set; }
    /// <summary>UI keys pressed (or repeated) this frame.</summary>
    public UiKeys Keys { get; set; }
    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, TypedCount);
    /// <summary>Number of characters typed this frame.</summary>
    public int TypedCount { get; private set; }

    /// <summary>Adds a typed character.</summary>
    public void AddTyped(char c)
    {
        if (TypedCount == _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
        _typed[TypedCount++] = c;
    }

    /// <summary>Clears what lasts one frame: keys, typed text and wheel.</summary>
    public void ClearFrame() { Keys = UiKeys.None; TypedCount = 0; Wheel = 0f; }
}
