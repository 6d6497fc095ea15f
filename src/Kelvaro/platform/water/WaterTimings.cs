using Corvane;

namespace WaterSystem;

/// <summary>The sections the water's effects are timed in, for the per-stage line of the frame statistics (in frame order).</summary>
public static class WaterTimings
{
    /// <summary>The planar reflection's camera, all of its drawing.</summary>
    public static readonly int Reflection = FrameTimings.Section("reflection");
    /// <summary>The effects buffer: wakes and spray drawn into "_WaterFXMap".</summary>
    public static readonly int Effects = FrameTimings.Section("water effects");
    /// <summary>The caustics laid over the sea floor.</summary>
    public static readonly int Caustics = FrameTimings.Section("caustics");
}
