/*
 * Feeds corner-darkening settings into the state that Volume.Evaluate carries from volume to
 * volume; a setting that is not overridden leaves the running value untouched.
 */
namespace Corvane.Rendering;

/// <summary>Darkened corners.</summary>
public sealed class Vignette : VolumeOverride
{
    /// <summary>Strength, 0..1.</summary>
    public VolumeParameter<float> Intensity { get; } = new(0f);
    /// <summary>Width of the fade, 0.01..1.</summary>
    public VolumeParameter<float> Smoothness { get; } = new(0.4f);
    /// <summary>Colour of the corners.</summary>
    public VolumeParameter<Color> Color { get; } = new(Corvane.Color.Black);

    internal override void BlendInto(ref PostProcessState s, float w)
    {
        // At weight 0.5, an overridden 0.4 over a running 0 gives 0.2.
        s.VignetteIntensity = Blend(Intensity, s.VignetteIntensity, w);
        s.VignetteSmoothness = Blend(Smoothness, s.VignetteSmoothness, w);
        s.VignetteColor = Blend(Color, s.VignetteColor, w);
    }
}
