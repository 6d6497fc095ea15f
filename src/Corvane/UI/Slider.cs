using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along the control (left = minimum) or by Left/Right while selected. The fill rectangle's right
/// anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private readonly Listeners<float> _changed = new();
    private float _min, _max = 1f, _value;
    private bool _whole;
    private RectTransform? _fill, _handle;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float> ValueChanged { add => _changed.Add(value); remove => _changed.Remove(value); }

    /// <summary>The lowest value.</summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); Show(); } }
    /// <summary>The highest value.</summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); Show(); } }
    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }
    /// <summary>The value, clamped to the range; setting a different one raises <see cref="ValueChanged"/>.</summary>
    public float Value { get => _value; set => Set(value, true); }
    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Maths.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * Maths.Clamp01(value);
    }
    /// <summary>The rectangle stretched from the left up to the value.</summary>
    public RectTransform? FillRect { get => _fill; set { _fill = value; Show(); } }
    /// <summary>The rectangle placed at the value.</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; Show(); } }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (Interactable) FromPointer(eventData.Position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) { if (Interactable) FromPointer(eventData.Position); }

    protected internal override bool Move(Vector2 direction)
    {
        if (direction.X == 0f || !Interactable) return false;
        float step = _whole ? 1f : (_max - _min) * 0.1f;
        Value = _value + MathF.Sign(direction.X) * step;
        return true;
    }

    private void FromPointer(Vector2 screenYUp)
    {
        // The handle's travel is the fill's parent area when there is one, else the whole control.
        var area = _fill?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? Rect;
        NormalizedValue = area.ScreenToNormalized(screenYUp).X;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        Show();
        if (notify) _changed.Raise(v, "slider");
    }

    private void Show()
    {
        float t = NormalizedValue;
        if (_fill != null) { _fill.AnchorMin = new Vector2(0f, _fill.AnchorMin.Y); _fill.AnchorMax = new Vector2(t, _fill.AnchorMax.Y); }
        if (_handle != null) { _handle.AnchorMin = new Vector2(t, _handle.AnchorMin.Y); _handle.AnchorMax = new Vector2(t, _handle.AnchorMax.Y); }
    }
}
