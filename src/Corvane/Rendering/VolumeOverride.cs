namespace Corvane.Rendering;

/// <summary>One effect's settings in a <see cref="VolumeProfile"/>; blended with the other volumes' by weight.</summary>
public abstract class VolumeOverride
{
    /// <summary>Inactive overrides take no part in blending.</summary>
    public bool Active { get; set; } = true;

    internal abstract void BlendInto(ref PostProcessState state, float weight);

    private protected static float Blend(VolumeParameter<float> p, float current, float w) => p.Overridden ? current + (p.Value - current) * w : current;
    private protected static Color Blend(VolumeParameter<Color> p, Color current, float w) => p.Overridden ? Color.Lerp(current, p.Value, w) : current;
}
