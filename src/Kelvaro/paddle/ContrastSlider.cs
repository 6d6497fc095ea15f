using Corvane;
using Corvane.Rendering;
using Corvane.UI;

/// <summary>A slider for the contrast of a volume's colour adjustments: 0..1 maps to −100..100.</summary>
public sealed class ContrastSlider : Component
{
    /// <summary>The volume whose colour adjustments are changed.</summary>
    public Volume? postProcessVolume;
    /// <summary>The slider read.</summary>
    public Slider? contrastSlider;
    /// <summary>The profile's colour-adjustments override, found on the first frame, or none.</summary>
    public ColorAdjustments? colorAdjustments;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (postProcessVolume?.Profile is { } profile && profile.TryGet<ColorAdjustments>(out var adjustments)) colorAdjustments = adjustments;
        if (contrastSlider != null) contrastSlider.ValueChanged += ChangeContrast;
    }

    /// <summary>Sets the contrast to 200 × <paramref name="newValue"/> clamped to 0..1, minus 100; nothing without an override.</summary>
    public void ChangeContrast(float newValue)
    {
        if (colorAdjustments != null) colorAdjustments.Contrast.Value = Maths.Lerp(-100f, 100f, Maths.Clamp01(newValue));
    }
}
