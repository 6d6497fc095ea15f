using System.Numerics;

namespace Kelvaro;

/// <summary>Stand-in for the wave sampler's synchronous height query: flat water at y = 0.</summary>
internal static class WaterHeight
{
    /// <summary>Height of the water surface under <paramref name="position"/>.</summary>
    public static float At(Vector3 position) => 0f;
}
