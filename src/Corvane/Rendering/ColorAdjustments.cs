namespace Corvane.Rendering;

/// <summary>Exposure, contrast, saturation and a colour filter.</summary>
public sealed class ColorAdjustments : VolumeOverride
{
    /// <summary>Exposure change in stops.</summary>
    public VolumeParameter<float> PostExposure { get; } = new(0f);
    /// <summary>Contrast, −100 (flat) .. 100 (hard); 0 leaves it.</summary>
    public VolumeParameter<float> Contrast { get; } = new(0f);
    /// <summary>Saturation, −100 (grey) .. 100 (vivid); 0 leaves it.</summary>
    public VolumeParameter<float> Saturation { get; } = new(0f);
    /// <summary>Multiplies the image.</summary>
    public VolumeParameter<Color> ColorFilter { get; } = new(Color.White);

    internal override void BlendInto(ref PostProcessState s, float w)
    {
        s.PostExposure = Blend(PostExposure, s.PostExposure, w);
        s.Contrast = Blend(Contrast, s.Contrast, w);
        s.Saturation = Blend(Saturation, s.Saturation, w);
        s.ColorFilter = Blend(ColorFilter, s.ColorFilter, w);
    }
}
