using System.Numerics;
using System.Runtime.InteropServices;

namespace WaterSystem.Data;

/// <summary>
/// One wave: six consecutive floats (24 bytes). <see cref="direction"/> is in degrees on the water
/// plane, 0 travelling along +z and 90 along +x; an omnidirectional wave spreads in circles from
/// <see cref="origin"/> (x, z) instead.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Wave
{
    /// <summary>Wave height (crest above the mean level), world units.</summary>
    public float amplitude;
    /// <summary>Travel direction, degrees.</summary>
    public float direction;
    /// <summary>Crest-to-crest length, world units.</summary>
    public float wavelength;
    /// <summary>Origin of the wave on the water plane (x, z).</summary>
    public Vector2 origin;
    /// <summary>1 for an omnidirectional (circular) wave, 0 for a directional one.</summary>
    public float onmiDir;

    /// <summary>A wave of amplitude <paramref name="amp"/>, direction <paramref name="dir"/>, length <paramref name="length"/> from <paramref name="org"/>; <paramref name="omni"/> makes it circular.</summary>
    public Wave(float amp, float dir, float length, Vector2 org, bool omni)
    {
        amplitude = amp;
        direction = dir;
        wavelength = length;
        origin = org;
        onmiDir = omni ? 1f : 0f;
    }
}
