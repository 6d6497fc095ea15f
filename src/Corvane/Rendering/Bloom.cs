namespace Corvane.Rendering;

/// <summary>Glow around bright parts.</summary>
public sealed class Bloom : VolumeOverride
{
    /// <summary>Brightness (0..1) above which parts glow.</summary>
    public VolumeParameter<float> Threshold { get; } = new(0.9f);
    /// <summary>Strength of the glow; 0 switches bloom off.</summary>
    public VolumeParameter<float> Intensity { get; } = new(0f);
    /// <summary>Colour of the glow.</summary>
    public VolumeParameter<Color> Tint { get; } = new(Color.White);

    internal override void BlendInto(ref PostProcessState s, float w)
    {
        s.BloomThreshold = Blend(Threshold, s.BloomThreshold, w);
        s.BloomIntensity = Blend(Intensity, s.BloomIntensity, w);
        s.BloomTint = Blend(Tint, s.BloomTint, w);
    }
}
