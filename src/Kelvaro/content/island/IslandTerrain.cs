using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// The race island's shape: one height function (metres above the still water line, negative
/// under water) that the terrain mesh, its collision mesh, the props' placement and the sea's
/// depth map all read, so what the player sees, what boats hit and where the water turns
/// turquoise always agree. The island sits on the origin, within <see cref="MaxLandRadius"/>,
/// leaving open water for a course around it inside the 357-unit square the mini-map shows.
/// </summary>
public static class IslandTerrain
{
    /// <summary>No land lies farther than this from the origin.</summary>
    public const float MaxLandRadius = 104f;
    /// <summary>Half the side of the square the terrain mesh covers.</summary>
    public const float Extent = 150f;
    /// <summary>Deepest sea floor.</summary>
    public const float FloorDepth = 18f;
    /// <summary>Direction (radians from +x toward +z) of the point that carries the lighthouse.</summary>
    public const float LighthouseAngle = -0.55f;
    /// <summary>Direction of the bay with the harbour.</summary>
    public const float HarbourAngle = 1.75f;
    /// <summary>Direction of the cliffs.</summary>
    public const float CliffAngle = 3.6f;

    /// <summary>Distance from the origin to the shore line in direction <paramref name="angle"/> (radians from +x toward +z).</summary>
    public static float ShoreRadius(float angle)
    {
        float r = 70f + 9f * MathF.Sin(2f * angle + 0.7f) + 6f * MathF.Sin(3f * angle + 2.1f) + 3.5f * MathF.Sin(5f * angle + 0.3f);
        r += 24f * Bump(angle - LighthouseAngle, 0.11f);   // a narrow point
        r -= 20f * Bump(angle - HarbourAngle, 0.26f);      // the bay
        return r;
    }

    /// <summary>The shore point in direction <paramref name="angle"/>, at the water line.</summary>
    public static Vector3 ShorePoint(float angle)
    {
        float r = ShoreRadius(angle);
        return new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
    }

    /// <summary>Height of the harbour's quay above the still water line.</summary>
    public const float QuayHeight = 1.45f;

    /// <summary>Height of the ground at world (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public static float Height(float x, float z) => Harbour.Level(x, z, NaturalHeight(x, z));

    private static float NaturalHeight(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float angle = MathF.Atan2(z, x);
        float d = r - ShoreRadius(angle);                  // metres out from the shore line (negative inland)
        float cliff = Bump(angle - CliffAngle, 0.35f) + 0.8f * Bump(angle - LighthouseAngle, 0.12f);
        if (d >= 0f)
        {
            // Sea floor: a shallow shelf of sand (the turquoise band), then down to the deep; steeper off the cliffs.
            float s = d / (60f - 35f * cliff);
            return -0.05f * d - FloorDepth * (1f - MathF.Exp(-MathF.Pow(s, 1.6f))) - 2.5f * cliff * Maths.Clamp01(d / 4f);
        }
        float inland = -d;
        float beach = 0.1f * MathF.Min(inland, 16f);
        float hills = 27f * MathF.Exp(-((x + 12f) * (x + 12f) + (z - 4f) * (z - 4f)) / (36f * 36f))
                    + 13f * MathF.Exp(-((x - 32f) * (x - 32f) + (z + 20f) * (z + 20f)) / (20f * 20f))
                    + 1.4f * MathF.Sin(x * 0.17f + 1.3f) * MathF.Sin(z * 0.13f + 0.4f);
        float h = beach + MathF.Max(0f, hills) * Smooth(6f, 32f, inland);
        h += cliff * 10f * Smooth(0f, 7f, inland);
        // The harbour's quay: the land behind the bay is levelled for the houses.
        float harbour = Bump(angle - HarbourAngle, 0.22f) * Smooth(30f, 8f, inland);
        h = Maths.LerpUnclamped(h, MathF.Min(h, 1.6f + 0.12f * inland), harbour);
        return h;
    }

    /// <summary>The ground's normal at (<paramref name="x"/>, <paramref name="z"/>), by central differences.</summary>
    public static Vector3 Normal(float x, float z)
    {
        const float e = 0.75f;
        float hx = Height(x + e, z) - Height(x - e, z);
        float hz = Height(x, z + e) - Height(x, z - e);
        return Vector3.Normalize(new Vector3(-hx, 2f * e, -hz));
    }

    /// <summary>
    /// Level of the flat bed that stands in for the sea floor deeper down: the terrain mesh leaves
    /// out the cells wholly below it and closes the floor under them with one quad at this level.
    /// </summary>
    public const float BedLevel = -7f;
    /// <summary>Half the side of the bed's square, centred on the origin.</summary>
    public const float BedExtent = 4f * Extent;

    /// <summary>
    /// Cells wholly this deep or deeper go to the terrain's second sub-mesh, drawn with the plain
    /// sea-bed shader: through that much water the lit shader's shadow and highlight do not show.
    /// </summary>
    public const float SeaBedBelow = -2.5f;

    /// <summary>
    /// The visible terrain: a grid of <paramref name="cells"/> × <paramref name="cells"/> over the
    /// square of <see cref="Extent"/>, flat-shaded and coloured by height and slope (sand, grass,
    /// rock). Cells wholly below <see cref="BedLevel"/> are left out and a flat bed at that level,
    /// reaching far past the grid, lies under them: the sea is still a little clear at that depth,
    /// and without ground behind it the sky would show through in a straight-edged patch.
    /// Sub-mesh 0 holds the cells that reach above <see cref="SeaBedBelow"/>; sub-mesh 1 the deeper
    /// cells and the bed, for a cheaper material.
    /// </summary>
    public static Mesh BuildMesh(int cells = 110)
    {
        var mb = new LowPolyMesh();
        var bed = new LowPolyMesh();
        AddCells(cells, top => top < BedLevel ? null : top <= SeaBedBelow ? bed : mb);
        // Last in its sub-mesh, so where the deep cells lie in front of it the bed's pixels fail the depth test.
        var b00 = new Vector3(-BedExtent, BedLevel, -BedExtent);
        var b11 = new Vector3(BedExtent, BedLevel, BedExtent);
        Face(bed, b00, b00 with { Z = b11.Z }, b11);
        Face(bed, b00, b11, b11 with { Z = b00.Z });
        return LowPolyMesh.Build("Island terrain", mb, bed);
    }

    /// <summary>
    /// What a planar reflection draws of the terrain: a grid of <paramref name="cells"/> ×
    /// <paramref name="cells"/> (coarser than the visible one) holding only the cells that reach
    /// above <see cref="ReflectedAbove"/>; the water hides the rest from the mirror.
    /// </summary>
    public static Mesh BuildReflectionMesh(int cells = 55)
    {
        var mb = new LowPolyMesh();
        AddCells(cells, top => top < ReflectedAbove ? null : mb);
        return LowPolyMesh.Build("Island terrain reflected", mb);
    }

    // The grid's cells as two flat facets each, into the mesh <paramref name="sort"/> picks from the
    // cell's highest corner (none: the cell is left out).
    private static void AddCells(int cells, Func<float, LowPolyMesh?> sort)
    {
        float step = 2f * Extent / cells;
        var h = Heights(cells, step);
        int n = cells + 1;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                float h00 = h[j * n + i], h10 = h[j * n + i + 1], h01 = h[(j + 1) * n + i], h11 = h[(j + 1) * n + i + 1];
                if (sort(MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11))) is not { } to) continue;
                var p00 = new Vector3(-Extent + i * step, h00, -Extent + j * step);
                var p10 = p00 with { X = p00.X + step, Y = h10 };
                var p01 = p00 with { Z = p00.Z + step, Y = h01 };
                var p11 = new Vector3(p10.X, h11, p01.Z);
                // Alternate the diagonal so the facets do not all lean one way.
                if (((i + j) & 1) == 0)
                {
                    Face(to, p00, p01, p11);
                    Face(to, p00, p11, p10);
                }
                else
                {
                    Face(to, p00, p01, p10);
                    Face(to, p10, p01, p11);
                }
            }
    }

    /// <summary>Cells wholly below this height (a wave trough under the still water) are left out of the reflection.</summary>
    public const float ReflectedAbove = -1.5f;

    /// <summary>
    /// The collision shape of the shore and the land: a coarser grid of the same heights, only the
    /// cells that reach within a boat's draught of the surface or above it, plus an upright wall
    /// around the island where the ground comes within 0.8 m of the surface, so a boat driven at a
    /// gentle beach stops there instead of sliding up onto the sand.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) BuildCollision(int cells = 75)
    {
        float step = 2f * Extent / cells;
        var h = Heights(cells, step);
        int n = cells + 1;
        var verts = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++) verts[j * n + i] = new Vector3(-Extent + i * step, h[j * n + i], -Extent + j * step);
        var idx = new List<int>();
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                float top = MathF.Max(MathF.Max(verts[a].Y, verts[b].Y), MathF.Max(verts[c].Y, verts[d].Y));
                if (top < -1.5f) continue;
                // Upward-facing, clockwise seen from above.
                idx.Add(a); idx.Add(c); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(b);
            }
        var all = new List<Vector3>(verts);
        const int around = 240;
        int w0 = all.Count;
        for (int k = 0; k < around; k++)
        {
            float a = MathF.Tau * k / around;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float r = MaxLandRadius + 6f;
            while (r > 0f && Height(dir.X * r, dir.Z * r) < -0.8f) r -= 0.5f;
            all.Add(dir * r + new Vector3(0, -3f, 0));
            all.Add(dir * r + new Vector3(0, 4f, 0));
        }
        for (int k = 0; k < around; k++)
        {
            int a = w0 + k * 2, b = w0 + ((k + 1) % around) * 2;
            idx.Add(a); idx.Add(a + 1); idx.Add(b + 1);
            idx.Add(a); idx.Add(b + 1); idx.Add(b);
        }
        return (all.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// The sea's depth map: a square texture <paramref name="worldSize"/> wide centred on the origin,
    /// red = water depth / <paramref name="maxDepth"/> (0 on land, 1 in the deep). Row 0 is the far (+z) edge.
    /// </summary>
    public static Texture2D BuildDepthMap(int size = 256, float worldSize = 512f, float maxDepth = 20f)
    {
        var tex = new Texture2D(size, size, "Island depth map") { Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float wx = ((x + 0.5f) / size - 0.5f) * worldSize;
                float wz = (0.5f - (y + 0.5f) / size) * worldSize;
                float depth = MathF.Max(0f, -Height(wx, wz));
                byte v = Color.ToByte(MathF.Min(1f, depth / maxDepth));
                int o = (y * size + x) * 4;
                px[o] = v; px[o + 1] = v; px[o + 2] = v; px[o + 3] = 255;
            }
        tex.SetData(size, size, px);
        return tex;
    }

    private static float[] Heights(int cells, float step)
    {
        int n = cells + 1;
        var h = new float[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++) h[j * n + i] = Height(-Extent + i * step, -Extent + j * step);
        return h;
    }

    private static readonly Color32 Sand = new(233, 206, 150, 255), WetSand = new(200, 170, 118, 255), SeaFloor = new(190, 172, 128, 255);
    private static readonly Color32 Grass = new(112, 170, 72, 255), DryGrass = new(150, 176, 84, 255), Rock = new(158, 142, 122, 255), DarkRock = new(140, 126, 110, 255);

    private static void Face(LowPolyMesh mb, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (n.Y < 0f) n = -n;
        float y = (a.Y + b.Y + c.Y) / 3f;
        float slope = 1f - n.Y;
        // A little per-face variation keeps big areas from looking like one flat colour.
        float jitter = Hash(a.X * 0.37f + c.Z * 0.91f);
        Color32 col;
        if (y < -0.4f) col = Lerp(WetSand, SeaFloor, Maths.Clamp01(-y / 6f));
        else if (slope > 0.42f || (y > 3.5f && slope > 0.3f)) col = jitter > 0.5f ? Rock : DarkRock;
        else if (y < 1.5f) col = y < 0.35f ? WetSand : Sand;
        else col = Lerp(Grass, DryGrass, jitter * 0.7f + Maths.Clamp01((y - 14f) / 12f) * 0.3f);
        mb.Triangle(a, b, c, n, col);
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);

    private static float Hash(float v) { float s = MathF.Sin(v * 12.9898f) * 43758.547f; return s - MathF.Floor(s); }

    private static float Bump(float angle, float width)
    {
        angle = MathF.IEEERemainder(angle, MathF.Tau);
        return MathF.Exp(-(angle * angle) / (width * width));
    }

    private static float Smooth(float e0, float e1, float v)
    {
        float t = Maths.Clamp01((v - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }
}
