using System.Numerics;
using Corvane;
using Corvane.Rendering;

/// <summary>
/// Soft, puffy cloud shapes made from a seed: a few overlapping, smooth-shaded puffs along the x
/// axis, the largest near the middle, their undersides pressed flat. About one unit across and a
/// third of a unit high, centred on the origin; particle sizes scale them. The same seed gives the
/// same meshes.
/// </summary>
public static class CloudMeshes
{
    // Few vertices a puff: the software renderer is vertex-bound and the sky holds dozens of clouds.
    private const int Segments = 7, Rings = 4;

    /// <summary><paramref name="count"/> cloud meshes from <paramref name="seed"/>.</summary>
    public static Mesh[] Generate(int seed, int count)
    {
        var rng = new Random(seed);
        var meshes = new Mesh[Math.Max(0, count)];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = One(rng, $"Cloud {i}");
        return meshes;
    }

    private static Mesh One(Random rng, string name)
    {
        int puffs = 4 + rng.Next(3);
        int perPuff = (Segments + 1) * (Rings + 1);
        var v = new Vector3[puffs * perPuff];
        var n = new Vector3[v.Length];
        var c = new Color32[v.Length];
        var idx = new int[puffs * Segments * Rings * 6];
        int vi = 0, ii = 0;
        for (int p = 0; p < puffs; p++)
        {
            float along = puffs == 1 ? 0f : (float)p / (puffs - 1) - 0.5f;
            // Bigger puffs in the middle, smaller toward the ends; a little depth and height jitter.
            float r = (0.2f + 0.12f * (1f - MathF.Abs(along) * 2f)) * (0.8f + 0.4f * (float)rng.NextDouble());
            var centre = new Vector3(along * 0.72f, r * 0.35f + (float)rng.NextDouble() * 0.05f, ((float)rng.NextDouble() - 0.5f) * 0.16f);
            int first = vi;
            for (int ring = 0; ring <= Rings; ring++)
            {
                float phi = MathF.PI * ring / Rings;
                for (int seg = 0; seg <= Segments; seg++)
                {
                    float theta = MathF.Tau * seg / Segments;
                    var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var pos = centre + dir * r;
                    // A flat base: nothing hangs below the cloud's floor.
                    if (pos.Y < 0f) { pos.Y = 0f; dir = Vector3.Normalize(dir + new Vector3(0, -1.5f, 0)); }
                    float shade = 0.82f + 0.18f * Math.Clamp(pos.Y / 0.3f, 0f, 1f);
                    v[vi] = pos; n[vi] = dir;
                    c[vi] = Color32.From(new Color(shade, shade, Math.Min(1f, shade * 1.03f)));
                    vi++;
                }
            }
            for (int ring = 0; ring < Rings; ring++)
                for (int seg = 0; seg < Segments; seg++)
                {
                    int a = first + ring * (Segments + 1) + seg, b = a + Segments + 1;
                    // Clockwise seen from outside (the engine's front faces).
                    idx[ii++] = a; idx[ii++] = a + 1; idx[ii++] = b;
                    idx[ii++] = a + 1; idx[ii++] = b + 1; idx[ii++] = b;
                }
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetColors(c);
        mesh.SetTriangles(idx, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
