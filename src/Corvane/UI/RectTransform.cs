using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Anchors are fractions of the parent
/// (0,0 bottom-left, 1,1 top-right; values outside 0..1 lie outside the parent); the pivot is a
/// fraction of this rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchor point and <see cref="SizeDelta"/> is the size beyond the anchors' span. Units are canvas
/// units (reference pixels). Order among siblings is the object's transform order: later siblings
/// draw on top. The computed rectangles are valid after the UI stage (or <see cref="UiSystem.UpdateLayout"/>).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private Action<Transform>? _onHierarchy;

    internal Canvas? OwnerCanvas;
    internal UiRect CanvasRect, ScreenRectPx;
    internal Graphic? Graphic;
    internal LayoutGroup? Group;
    internal LayoutElement? Element;
    internal bool ParentHasGroup, LaidOut;

    /// <summary>Anchor of the rectangle's bottom-left corner, as a fraction of the parent.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    /// <summary>Anchor of the rectangle's top-right corner, as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    /// <summary>The point the rectangle is placed by, as a fraction of its own size (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }
    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } } }
    /// <summary>Size beyond the span between the anchors (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>Offset of the bottom-left corner from the minimum anchor; setting it keeps the top-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Offset of the top-right corner from the maximum anchor; setting it keeps the bottom-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>The laid-out rectangle in canvas units (bottom-left corner, y up).</summary>
    public UiRect Rect => CanvasRect;
    /// <summary>The laid-out rectangle in window pixels (top-left corner, y down).</summary>
    public UiRect ScreenRect => ScreenRectPx;
    /// <summary>The canvas that draws this rectangle, once it has been laid out under one.</summary>
    public Canvas? Canvas => OwnerCanvas;

    /// <summary>Stretches the rectangle over its whole parent (anchors 0..1, zero offsets).</summary>
    public void FillParent()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>
    /// Re-parents the object. Without <paramref name="keepWorldPlacement"/> the anchored values stay
    /// and the rectangle follows its new parent; with it, the rectangle keeps its place and size on
    /// screen (anchored position and size delta are solved against the new parent).
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement)
    {
        if (!keepWorldPlacement || !LaidOut || OwnerCanvas == null)
        {
            Transform.SetParent(parent, false);
            return;
        }
        var oldScreen = ScreenRectPx;
        Transform.SetParent(parent, false);
        UiSystem.UpdateLayout();
        var parentRect = parent?.SceneObject.GetComponent<RectTransform>();
        if (parentRect == null || !parentRect.LaidOut || parentRect.OwnerCanvas == null) return;
        var canvas = parentRect.OwnerCanvas;
        float s = canvas.ScaleFactor, screenH = UiSystem.ScreenSize.Y;
        var min = new Vector2(oldScreen.X / s, (screenH - oldScreen.Y - oldScreen.Height) / s);
        var size = new Vector2(oldScreen.Width / s, oldScreen.Height / s);
        var p = parentRect.CanvasRect;
        var a0 = p.Min + _anchorMin * p.Size;
        var a1 = p.Min + _anchorMax * p.Size;
        _sizeDelta = size - (a1 - a0);
        _anchoredPosition = min + size * _pivot - (a0 + (a1 - a0) * _pivot);
        Changed();
    }

    /// <summary>Where a screen point (pixels, y up) falls in this rectangle, 0..1 on each axis inside it.</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPointYUp)
    {
        var r = ScreenRectPx;
        float y = UiSystem.ScreenSize.Y - screenPointYUp.Y;
        return new Vector2(r.Width > 0 ? (screenPointYUp.X - r.X) / r.Width : 0f,
                           r.Height > 0 ? 1f - (y - r.Y) / r.Height : 0f);
    }

    /// <summary>The rectangle of <paramref name="obj"/>, added when it has none.</summary>
    public static RectTransform Ensure(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Places a rectangle with these values inside <paramref name="parent"/> (canvas space).</summary>
    internal static UiRect Place(in UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var a0 = parent.Min + anchorMin * parent.Size;
        var a1 = parent.Min + anchorMax * parent.Size;
        var size = a1 - a0 + sizeDelta;
        var min = a0 + (a1 - a0) * pivot + position - size * pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    internal UiRect PlaceIn(in UiRect parent) => Place(parent, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);

    internal void MarkLayoutDirty()
    {
        if (OwnerCanvas != null) OwnerCanvas.LayoutDirty = true;
        else UiSystem.MarkStructureChanged();
    }

    private void Changed() => MarkLayoutDirty();

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        _onHierarchy = static t => UiSystem.MarkStructureChanged();
        Transform.HierarchyChanged += _onHierarchy;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => UiSystem.MarkStructureChanged();
    /// <inheritdoc />
    protected internal override void OnDisabled() => UiSystem.MarkStructureChanged();

    /// <inheritdoc />
    protected internal override void OnDestroyed()
    {
        if (_onHierarchy != null) Transform.HierarchyChanged -= _onHierarchy;
        UiSystem.MarkStructureChanged();
    }
}
