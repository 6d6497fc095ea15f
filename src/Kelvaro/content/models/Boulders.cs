using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content.Models;

/// <summary>
/// Natural rocks: irregular faceted boulders, gathered in small clusters and sunk a third into the
/// ground they sit on, lighter and warmer on the faces that look at the sky than on their flanks.
/// </summary>
public static class Boulders
{
    private static readonly Color32[] Tops = [new(176, 164, 146, 255), new(166, 158, 144, 255), new(182, 170, 150, 255)];
    private static readonly Color32[] Flanks = [new(142, 130, 116, 255), new(132, 124, 112, 255), new(150, 138, 122, 255)];
    private static readonly Color32 Foot = new(118, 110, 100, 255);

    /// <summary>
    /// A cluster of two to four boulders around <paramref name="centre"/> about <paramref name="size"/>
    /// across, each sunk into the ground height <paramref name="ground"/> gives at its own spot.
    /// </summary>
    public static void Cluster(LowPolyMesh mb, Vector3 centre, float size, Random rng, Func<float, float, float> ground)
    {
        int count = 2 + rng.Next(3);
        int tone = rng.Next(Tops.Length);
        for (int i = 0; i < count; i++)
        {
            float scale = i == 0 ? 1f : 0.35f + (float)rng.NextDouble() * 0.4f;
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float off = i == 0 ? 0f : size * (0.45f + (float)rng.NextDouble() * 0.35f);
            var p = centre + new Vector3(MathF.Cos(a) * off, 0, MathF.Sin(a) * off);
            Boulder(mb, p with { Y = ground(p.X, p.Z) }, size * 0.5f * scale, rng, tone);
        }
    }

    /// <summary>One boulder of about <paramref name="radius"/> resting on <paramref name="foot"/> (a ground point).</summary>
    public static void Boulder(LowPolyMesh mb, Vector3 foot, float radius, Random rng, int tone = 0)
    {
        var radii = new Vector3(radius * (0.9f + (float)rng.NextDouble() * 0.4f), radius * (0.55f + (float)rng.NextDouble() * 0.3f), radius * (0.8f + (float)rng.NextDouble() * 0.4f));
        var rot = Quaternion.CreateFromYawPitchRoll((float)(rng.NextDouble() * MathF.Tau), ((float)rng.NextDouble() - 0.5f) * 0.4f, ((float)rng.NextDouble() - 0.5f) * 0.4f);
        // A third under ground, so the boulder sits in the slope instead of perching on it.
        var centre = foot + new Vector3(0, radii.Y * 0.35f, 0);
        var top = Tops[tone % Tops.Length]; var flank = Flanks[tone % Flanks.Length];
        mb.Blob(centre, radii, rot, radius > 1.6f ? 1 : 0, 0.22f, rng, n => n.Y > 0.55f ? top : n.Y > -0.2f ? flank : Foot);
    }
}
