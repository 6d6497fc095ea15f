using Corvane;

namespace WaterSystem.Data;

/// <summary>The foam look: a foam type and four ramps over 0..1 (wave height to foam amount).</summary>
public sealed class FoamSettings
{
    /// <summary>Which foam ramp the water uses.</summary>
    public int foamType;
    /// <summary>Foam rising from a quarter of the height to the crest.</summary>
    public Curve basicFoam;
    /// <summary>A light band of foam around 0.4.</summary>
    public Curve liteFoam;
    /// <summary>A medium band of foam around 0.7.</summary>
    public Curve mediumFoam;
    /// <summary>Dense foam on the crests only.</summary>
    public Curve denseFoam;

    /// <summary>Foam type 0 and the four standard ramps, keys with flat tangents.</summary>
    public FoamSettings()
    {
        foamType = 0;
        basicFoam = Curve.Flat((0.25f, 0f), (1f, 1f));
        liteFoam = Curve.Flat((0.2f, 0f), (0.4f, 1f), (0.7f, 0f));
        mediumFoam = Curve.Flat((0.4f, 0f), (0.7f, 1f), (1f, 0f));
        denseFoam = Curve.Flat((0.7f, 0f), (1f, 1f));
    }
}
