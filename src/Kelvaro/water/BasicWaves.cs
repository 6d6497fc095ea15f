namespace WaterSystem.Data;

/// <summary>Parameters from which a set of waves is generated (with a seed).</summary>
public sealed class BasicWaves
{
    /// <summary>Number of waves generated.</summary>
    public int numWaves = 6;
    /// <summary>Height scale of the sea: the generated waves' amplitudes add up to 0.3 × this.</summary>
    public float amplitude;
    /// <summary>Main travel direction, degrees.</summary>
    public float direction;
    /// <summary>Base wave length: the generated waves are about one to four times as long.</summary>
    public float wavelength;

    /// <summary>Six waves of the given amplitude, direction and wavelength.</summary>
    public BasicWaves(float amp, float dir, float len)
    {
        numWaves = 6;
        amplitude = amp;
        direction = dir;
        wavelength = len;
    }
}
