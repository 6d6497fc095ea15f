using System.Numerics;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// The sea's mesh: concentric rings around a centre, dense near it and coarser outward, so the
/// vertices go where the camera can see detail. Cells stay roughly square (the radius grows by the
/// same factor as the ring's circumference step), and a few fast-growing outer rings carry the
/// surface out to the horizon, where fog hides the edge. Each vertex's texture coordinate x holds
/// the local vertex spacing in metres: the shader fades waves too short for it. The triangles are
/// split by angle into <see cref="SectorCount"/> sub-meshes, so a camera draws only the sectors it
/// looks into (the software renderer shades every vertex of a draw, in view or not).
/// </summary>
public readonly record struct WaterRings(int Segments, int FineRings, float InnerRadius, int OuterRings, float OuterRadius)
{
    /// <summary>Rings for the quality level <paramref name="level"/> (0 "Low", 1 "Medium", 2 "High").</summary>
    public static WaterRings ForQuality(int level) => level switch
    {
        <= 0 => new WaterRings(72, 64, 1.6f, 5, 1400f),
        1 => new WaterRings(100, 92, 1.2f, 6, 1400f),
        _ => new WaterRings(128, 120, 1.0f, 7, 1400f),
    };

    /// <summary>Sub-meshes of the mesh, each a wedge of equal angle from the centre out.</summary>
    public const int SectorCount = 12;

    /// <summary>Number of vertices of the mesh.</summary>
    public int VertexCount => 1 + Segments * (FineRings + OuterRings);

    /// <summary>Radius of the last fine ring.</summary>
    public float FineRadius => InnerRadius * MathF.Pow(Growth, FineRings - 1);

    private float Growth => 1f + MathF.Tau / Segments;

    /// <summary>The radius of ring <paramref name="k"/> (0 is the innermost).</summary>
    public float RingRadius(int k)
    {
        if (k < FineRings) return InnerRadius * MathF.Pow(Growth, k);
        // Outer rings: geometric from the last fine ring to the outer radius.
        float f = MathF.Pow(OuterRadius / FineRadius, 1f / OuterRings);
        return FineRadius * MathF.Pow(f, k - FineRings + 1);
    }

    /// <summary>Builds the mesh, centred on the origin at height 0, facing up.</summary>
    public Mesh Build()
    {
        int rings = FineRings + OuterRings;
        var pos = new Vector3[VertexCount];
        var uv = new Vector2[VertexCount];
        var nrm = new Vector3[VertexCount];
        Array.Fill(nrm, Vector3.UnitY);
        pos[0] = Vector3.Zero;
        uv[0] = new Vector2(InnerRadius, 0f);
        float angStep = MathF.Tau / Segments;
        for (int k = 0; k < rings; k++)
        {
            float r = RingRadius(k);
            float inner = k == 0 ? 0f : RingRadius(k - 1);
            float outer = k + 1 < rings ? RingRadius(k + 1) : r;
            float spacing = MathF.Max(MathF.Max(r - inner, outer - r), r * angStep);
            for (int s = 0; s < Segments; s++)
            {
                // Alternate rings turn by half a step, so the triangles are closer to equilateral.
                float a = (s + (k & 1) * 0.5f) * angStep;
                int i = 1 + k * Segments + s;
                pos[i] = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                uv[i] = new Vector2(spacing, r);
            }
        }
        var mesh = new Mesh("Water rings");
        mesh.SetVertices(pos);
        mesh.SetNormals(nrm);
        mesh.SetUVs(uv);
        mesh.SubMeshCount = SectorCount;
        var idx = new int[(SectorSegments(0).End + 1) * (3 + (rings - 1) * 6)];
        for (int sector = 0; sector < SectorCount; sector++)
        {
            int n = 0;
            var (first, end) = SectorSegments(sector);
            // Ring by ring outward, so neighbouring triangles share the vertices just shaded.
            for (int s = first; s < end; s++)
                Up(idx, ref n, pos, 0, 1 + s, 1 + (s + 1) % Segments);
            for (int k = 0; k + 1 < rings; k++)
            {
                int a0 = 1 + k * Segments, b0 = a0 + Segments;
                for (int s = first; s < end; s++)
                {
                    int s1 = (s + 1) % Segments;
                    Up(idx, ref n, pos, a0 + s, b0 + s, a0 + s1);
                    Up(idx, ref n, pos, a0 + s1, b0 + s, b0 + s1);
                }
            }
            mesh.SetTriangles(idx.AsSpan(0, n), sector);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The segments (first, one past the last) whose triangles make up sector <paramref name="sector"/>.</summary>
    public (int First, int End) SectorSegments(int sector) => (sector * Segments / SectorCount, (sector + 1) * Segments / SectorCount);

    /// <summary>
    /// The angles, in radians from +x toward +z, that sector <paramref name="sector"/>'s triangles lie
    /// between (alternate rings turn by half a segment, so a sector reaches half a segment further).
    /// </summary>
    public (float From, float To) SectorAngles(int sector)
    {
        var (first, end) = SectorSegments(sector);
        float step = MathF.Tau / Segments;
        return (first * step, (end + 0.5f) * step);
    }

    // Stores the triangle so its front faces up (clockwise seen from above).
    private static void Up(int[] idx, ref int n, Vector3[] p, int a, int b, int c)
    {
        bool up = Vector3.Cross(p[b] - p[a], p[c] - p[a]).Y >= 0f;
        idx[n++] = a; idx[n++] = up ? b : c; idx[n++] = up ? c : b;
    }
}
