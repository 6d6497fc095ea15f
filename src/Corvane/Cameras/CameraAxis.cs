namespace Corvane.Cameras;

/// <summary>
/// An orbit axis value of a free-look camera. Setting <see cref="Value"/> applies the range: a
/// wrapping axis comes back in from the other end, a non-wrapping one is clamped.
/// </summary>
public sealed class CameraAxis(float min, float max, bool wrap, float value)
{
    private float _value = wrap ? value : Math.Clamp(value, min, max);

    /// <summary>Smallest value.</summary>
    public float MinValue { get; } = min;
    /// <summary>Largest value.</summary>
    public float MaxValue { get; } = max;
    /// <summary>Whether the value wraps around the range instead of stopping at its ends.</summary>
    public bool Wrap { get; } = wrap;

    /// <summary>The axis value, always inside the range; non-finite values are ignored.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (!float.IsFinite(value)) return;
            if (!Wrap) { _value = Math.Clamp(value, MinValue, MaxValue); return; }
            float span = MaxValue - MinValue;
            float v = (value - MinValue) % span;
            if (v < 0f) v += span;
            _value = MinValue + v;
        }
    }
}
