using Corvane;
using Corvane.Rendering;
using Corvane.UI;

/// <summary>The settings panel's sliders: a post-processing volume's weight, a light's intensity, and a second light's intensity on a fixed 0..5 range.</summary>
public sealed class Pengaturan : Component
{
    /// <summary>Source of the volume weight.</summary>
    public Slider? VolumeSlide;
    /// <summary>Source of the light (lampu) intensity.</summary>
    public Slider? LampuSlide;
    /// <summary>The volume whose weight is set.</summary>
    public Volume? volume;
    /// <summary>The light set by <see cref="LampuSlide"/>.</summary>
    public Light? lampu;
    /// <summary>The light set by <see cref="slider"/>.</summary>
    public Light? controlledLight;
    /// <summary>Source of <see cref="controlledLight"/>'s intensity.</summary>
    public Slider? slider;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (controlledLight == null) { Log.Error("Please assign the Light component to the controlledLight field in the inspector."); return; }
        if (slider == null) { Log.Error("Please assign the Slider component to the slider field in the inspector."); return; }
        slider.ValueChanged += ChangeLightIntensity;
    }

    /// <summary>Sets the volume's blend weight to <see cref="VolumeSlide"/>'s value.</summary>
    public void setvolumeweight()
    {
        if (volume != null && VolumeSlide != null) volume.Weight = VolumeSlide.Value;
    }

    /// <summary>Sets <see cref="lampu"/>'s intensity to <see cref="LampuSlide"/>'s value.</summary>
    public void setkecerahan()
    {
        if (lampu != null && LampuSlide != null) lampu.Intensity = LampuSlide.Value;
    }

    /// <summary>Does nothing (contrast has its own slider component).</summary>
    public void SetKontras() { }

    /// <summary>Sets <see cref="controlledLight"/>'s intensity to 5 × <paramref name="newValue"/> clamped to 0..1.</summary>
    public void ChangeLightIntensity(float newValue)
    {
        if (controlledLight != null) controlledLight.Intensity = Maths.Lerp(0f, 5f, Maths.Clamp01(newValue));
    }
}
