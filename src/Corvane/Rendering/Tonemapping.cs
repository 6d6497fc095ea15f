namespace Corvane.Rendering;

/// <summary>Tonemapping.</summary>
public sealed class Tonemapping : VolumeOverride
{
    /// <summary>The curve.</summary>
    public VolumeParameter<TonemappingMode> Mode { get; } = new(TonemappingMode.None);

    internal override void BlendInto(ref PostProcessState s, float w)
    {
        // A mode cannot be blended: any weight above zero takes it.
        if (Mode.Overridden && w > 0f) s.Tonemapping = Mode.Value;
    }
}
