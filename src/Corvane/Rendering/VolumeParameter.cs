namespace Corvane.Rendering;

/// <summary>One value of a post-processing override; it takes part in blending only while <see cref="Overridden"/>.</summary>
public sealed class VolumeParameter<T>(T value, bool overridden = false)
{
    private T _value = value;

    /// <summary>Whether this value blends over those of lower-priority volumes.</summary>
    public bool Overridden { get; set; } = overridden;
    /// <summary>The value; setting it also switches <see cref="Overridden"/> on.</summary>
    public T Value { get => _value; set { _value = value; Overridden = true; } }
    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(T value) => Value = value;

    /// <inheritdoc />
    public override string ToString() => $"{_value}{(Overridden ? "" : " (not overridden)")}";
}
