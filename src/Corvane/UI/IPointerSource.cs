namespace Corvane.UI;

/// <summary>Where the UI reads the pointer and its keys from, once per frame.</summary>
public interface IPointerSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's pointer, wheel, keys and typed text.</summary>
    void Poll(PointerState state);
}
