using Corvane.Rendering;

namespace WaterSystem.Data;

/// <summary>The look of the water and its waves; authored with the level and read by the water surface and the wave sampler.</summary>
public sealed class WaterSurfaceData
{
    /// <summary>Maximum visibility through the water, world units.</summary>
    public float _waterMaxVisibility = 40f;
    /// <summary>Absorption colour ramp (by depth).</summary>
    public Gradient? _absorptionRamp;
    /// <summary>Scattering colour ramp (by depth).</summary>
    public Gradient? _scatterRamp;
    /// <summary>Hand-made waves, used when <see cref="_customWaves"/> is set.</summary>
    public List<Wave> _waves = [];
    /// <summary>Use <see cref="_waves"/> instead of generated waves.</summary>
    public bool _customWaves;
    /// <summary>Seed for generating waves from <see cref="_basicWaveSettings"/>.</summary>
    public int randomSeed = 3234;
    /// <summary>Parameters of the generated waves.</summary>
    public BasicWaves _basicWaveSettings = new(1.5f, 45f, 5f);
    /// <summary>Foam look.</summary>
    public FoamSettings _foamSettings = new();
    /// <summary>Initialisation flag of the record.</summary>
    public bool _init;
}
