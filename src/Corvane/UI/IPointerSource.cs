namespace Corvane.UI;

/// <summary>Where the UI reads the pointer and its keys from, once per frame.</summary>
public interface IPointerSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's pointer, wheel, keys and typed text.</summary>
    void Poll(PointerState state);
}

/// <summary>
/// Marks an on-screen control made for fingers (a drag area, a virtual stick). A mouse press that
/// lands on one acts as a touch on the touchscreen until the button is let go; a press anywhere else
/// stays a mouse press, so touch bindings never fire from the mouse elsewhere.
/// </summary>
public interface ITouchControl
{
}
