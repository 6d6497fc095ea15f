using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>Grass tufts on the island's green slopes: a few thin blades each, their tips marked to sway in the wind.</summary>
public static class IslandGrass
{
    private static readonly Color32 Blade = new(96, 160, 60, 255), BladeDry = new(140, 170, 74, 255);

    /// <summary>Up to <paramref name="tufts"/> tufts on gentle grass between 3 m and 22 m above the sea, in pieces of <see cref="IslandProps.PieceSize"/>.</summary>
    public static Mesh[] Build(int tufts = 320, int seed = 23)
    {
        var mb = new LowPolyMesh();
        var rng = new Random(seed);
        int placed = 0;
        for (int tries = 0; tries < tufts * 8 && placed < tufts; tries++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = IslandTerrain.ShoreRadius(a) * (float)Math.Sqrt(rng.NextDouble());
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            float y = IslandTerrain.Height(x, z);
            if (y < 3f || y > 22f || IslandTerrain.Normal(x, z).Y < 0.9f) continue;
            var foot = new Vector3(x, y - 0.05f, z);
            int first = mb.VertexCount;
            for (int b = 0; b < 3; b++)
            {
                float ba = (float)(rng.NextDouble() * MathF.Tau);
                var d = new Vector3(MathF.Cos(ba), 0f, MathF.Sin(ba));
                var side = new Vector3(-d.Z, 0f, d.X) * 0.09f;
                float h = 0.5f + (float)rng.NextDouble() * 0.45f;
                var tip = foot + d * (h * 0.35f) + new Vector3(0f, h, 0f);
                var col = b % 2 == 0 ? Blade : BladeDry;
                // Both faces, so a blade reads from either side.
                mb.Triangle(foot - side, foot + side, tip, d, col);
                mb.Triangle(foot - side, foot + side, tip, -d, col);
            }
            mb.SetSway(first, foot, 1f);
            placed++;
        }
        return mb.BuildPieces("Grass tufts", IslandProps.PieceSize);
    }
}
