using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// What a pointer event handler is told. Positions are window pixels with the origin at the
/// bottom-left (y up), like viewport coordinates. The same object is reused for every event of a
/// pointer, so keep the values you need, not the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer: 0 for the mouse, which acts as the primary touch.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; internal set; }
    /// <summary>True once the pointer has moved far enough while pressed for a drag.</summary>
    public bool IsDragging { get; internal set; }
    /// <summary>The object under the pointer that caught the ray, or null.</summary>
    public SceneObject? Target { get; internal set; }
}

/// <summary>Told when the pointer starts being over the object or one of its children.</summary>
public interface IPointerEnterHandler { /** <summary>The pointer entered.</summary> */ void OnPointerEnter(PointerEventData eventData); }
/// <summary>Told when the pointer stops being over the object and its children.</summary>
public interface IPointerExitHandler { /** <summary>The pointer left.</summary> */ void OnPointerExit(PointerEventData eventData); }
/// <summary>Told when a press starts over the object.</summary>
public interface IPointerDownHandler { /** <summary>The press started here.</summary> */ void OnPointerDown(PointerEventData eventData); }
/// <summary>Told when a press that started over the object ends, wherever the pointer is.</summary>
public interface IPointerUpHandler { /** <summary>The press ended.</summary> */ void OnPointerUp(PointerEventData eventData); }
/// <summary>Told when a press starts and ends over the object.</summary>
public interface IPointerClickHandler { /** <summary>The object was clicked or tapped.</summary> */ void OnPointerClick(PointerEventData eventData); }
/// <summary>Told every frame the pointer moves while a press that started over the object is dragging.</summary>
public interface IDragHandler { /** <summary>The pointer moved while dragging.</summary> */ void OnDrag(PointerEventData eventData); }
/// <summary>Told when the wheel turns over the object.</summary>
public interface IScrollHandler { /** <summary>The wheel turned.</summary> */ void OnScroll(PointerEventData eventData); }
