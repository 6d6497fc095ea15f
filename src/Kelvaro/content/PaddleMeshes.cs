using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content;

/// <summary>
/// The paddle boat course's procedural meshes. Parts that never move relative to each other are
/// merged into one mesh with vertex colours, so a figure or a row of trees is one draw.
/// </summary>
internal static class PaddleMeshes
{
    /// <summary>One piece of a merged mesh: a mesh placed by a matrix, painted one colour.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Placement, Color Color);

    public static Part P(Mesh mesh, Vector3 position, Color color) => new(mesh, Matrix4x4.CreateTranslation(position), color);
    public static Part P(Mesh mesh, Vector3 position, Vector3 euler, Color color) => new(mesh, Maths.TRS(position, Maths.Euler(euler), Vector3.One), color);
    public static Part P(Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color) => new(mesh, Maths.TRS(position, Maths.Euler(euler), scale), color);

    /// <summary>Bakes the parts into one mesh (positions and normals moved by each placement, colours per vertex).</summary>
    public static Mesh Merge(string name, IReadOnlyList<Part> parts)
    {
        int nv = 0, ni = 0;
        foreach (var p in parts) { nv += p.Mesh.VertexCount; ni += p.Mesh.IndexSpan.Length; }
        var v = new Vector3[nv]; var n = new Vector3[nv]; var uv = new Vector2[nv]; var c = new Color32[nv]; var idx = new int[ni];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var verts = m.VertexSpan; var norms = m.NormalSpan; var uvs = m.UVSpan;
            var col = Color32.From(p.Color);
            for (int i = 0; i < verts.Length; i++)
            {
                v[vo + i] = Vector3.Transform(verts[i], p.Placement);
                n[vo + i] = norms.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(norms[i], p.Placement)) : Vector3.UnitY;
                uv[vo + i] = uvs.Length > 0 ? uvs[i] : Vector2.Zero;
                c[vo + i] = col;
            }
            var tris = m.IndexSpan;
            for (int i = 0; i < tris.Length; i++) idx[io + i] = tris[i] + vo;
            vo += verts.Length; io += tris.Length;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(v); mesh.SetNormals(n); mesh.SetUVs(uv); mesh.SetColors(c);
        mesh.SetTriangles(idx, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The rows (z offsets, ascending, symmetric about 0) of the camera-following river grid: each
    /// band's rows lie on multiples of its spacing out to its reach, the bands coarsening outwards.
    /// </summary>
    public static float[] RiverRows(ReadOnlySpan<(float Spacing, float Reach)> bands)
    {
        var half = new List<float>();
        float z = 0f;
        foreach (var (spacing, reach) in bands)
            while (z + spacing <= reach + 1e-3f) { z += spacing; half.Add(z); }
        var rows = new float[half.Count * 2 + 1];
        for (int i = 0; i < half.Count; i++)
        {
            rows[half.Count - 1 - i] = -half[i];
            rows[half.Count + 1 + i] = half[i];
        }
        return rows;
    }

    /// <summary>
    /// A flat grid facing up, <paramref name="width"/> across in <paramref name="columns"/> cells,
    /// with vertex rows at the given z offsets. Its bounds are widened to <paramref name="reach"/>
    /// along z: the water shader slides it with the camera, so it must not be culled where it was built.
    /// </summary>
    public static Mesh RiverGrid(float width, int columns, float[] rows, Vector2 reach)
    {
        int nx = columns + 1, nz = rows.Length;
        var v = new Vector3[nx * nz]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float x = (i / (float)columns - 0.5f) * width;
                v[j * nx + i] = new Vector3(x, 0f, rows[j]);
                n[j * nx + i] = Vector3.UnitY;
                uv[j * nx + i] = new Vector2(x, rows[j]) * 0.1f;
            }
        var idx = new int[columns * (nz - 1) * 6];
        int k = 0;
        for (int j = 0; j + 1 < nz; j++)
            for (int i = 0; i < columns; i++)
            {
                // Wound counter-clockwise seen from above.
                int a = j * nx + i, c = a + nx;
                idx[k++] = a; idx[k++] = c; idx[k++] = c + 1;
                idx[k++] = a; idx[k++] = c + 1; idx[k++] = a + 1;
            }
        var mesh = new Mesh("River ripples");
        mesh.SetVertices(v); mesh.SetNormals(n); mesh.SetUVs(uv);
        mesh.SetTriangles(idx, 0);
        mesh.Bounds = new Bounds(new Vector3(0f, 0f, (reach.X + reach.Y) * 0.5f), new Vector3(width, 1f, reach.Y - reach.X));
        return mesh;
    }

    // Shared primitives (unit sizes, scaled by the placements).
    public static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);
    public static readonly Mesh Ball = MeshBuilder.Sphere(0.5f, 10, 7);
    public static readonly Mesh Rod = MeshBuilder.Cylinder(0.5f, 1f, 8);

    /// <summary>The raised carved bow: a neck curving up from the stem in red, yellow and green bands, with a carved head.</summary>
    public static Mesh Bow(Color red, Color yellow, Color green, Color gold)
    {
        var parts = new List<Part>();
        var bands = new[] { red, yellow, green };
        var p = Vector3.Zero;
        float pitch = 20f;
        for (int i = 0; i < 9; i++)
        {
            float r = 0.34f - i * 0.022f;
            var dir = Vector3.Transform(Vector3.UnitY, Maths.Euler(pitch, 0, 0));
            parts.Add(P(Rod, p + dir * 0.2f, new Vector3(pitch, 0, 0), new Vector3(r * 2f, 0.42f, r * 2f), bands[i % 3]));
            p += dir * 0.38f;
            pitch -= 9f;
        }
        parts.Add(P(Cube, p + new Vector3(0, 0.1f, 0.22f), new Vector3(-10f, 0, 0), new Vector3(0.32f, 0.34f, 0.62f), red));
        parts.Add(P(Cube, p + new Vector3(0, 0.34f, 0.05f), Vector3.Zero, new Vector3(0.12f, 0.3f, 0.3f), gold));
        parts.Add(P(Ball, p + new Vector3(0.14f, 0.18f, 0.36f), Vector3.Zero, new Vector3(0.08f, 0.08f, 0.08f), gold));
        parts.Add(P(Ball, p + new Vector3(-0.14f, 0.18f, 0.36f), Vector3.Zero, new Vector3(0.08f, 0.08f, 0.08f), gold));
        // Painted bands along the gunwale behind the neck.
        for (int i = 0; i < 3; i++)
            parts.Add(P(Cube, new Vector3(0, -0.05f - i * 0.09f, -1.2f), Vector3.Zero, new Vector3(0.9f - i * 0.12f, 0.08f, 2.4f), bands[i]));
        return Merge("Carved bow", parts);
    }

    /// <summary>A tail ornament that curls up and forward like a tail, banded in green and gold.</summary>
    public static Mesh CurlTail(Color a, Color b)
    {
        var parts = new List<Part>();
        var p = Vector3.Zero;
        float pitch = -25f;
        for (int i = 0; i < 10; i++)
        {
            var dir = Vector3.Transform(Vector3.UnitY, Maths.Euler(pitch, 0, 0));
            float r = 0.26f - i * 0.018f;
            parts.Add(P(Rod, p + dir * 0.17f, new Vector3(pitch, 0, 0), new Vector3(r * 2f, 0.36f, r * 2f), i % 2 == 0 ? a : b));
            p += dir * 0.32f;
            pitch += 22f;
        }
        return Merge("Curled tail", parts);
    }

    /// <summary>A fan-shaped tail ornament on a short post.</summary>
    public static Mesh FanTail(Color post, Color a, Color b)
    {
        var parts = new List<Part> { P(Rod, new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(0.14f, 1f, 0.14f), post) };
        for (int i = 0; i < 7; i++)
        {
            float yaw = -60f + i * 20f;
            var dir = Vector3.Transform(Vector3.UnitY, Maths.Euler(0, 0, yaw));
            parts.Add(P(Cube, new Vector3(0, 1f, 0) + dir * 0.55f, new Vector3(0, 0, yaw), new Vector3(0.2f, 1.1f, 0.05f), i % 2 == 0 ? a : b));
        }
        return Merge("Fan tail", parts);
    }

    /// <summary>A tall pole with a pennant.</summary>
    public static Mesh FlagTail(Color pole, Color flag, Color trim) => Merge("Flag tail",
    [
        P(Rod, new Vector3(0, 1.4f, 0), Vector3.Zero, new Vector3(0.09f, 2.8f, 0.09f), pole),
        P(Cube, new Vector3(0, 2.35f, -0.55f), Vector3.Zero, new Vector3(0.04f, 0.7f, 1.1f), flag),
        P(Cube, new Vector3(0, 2.0f, -0.55f), Vector3.Zero, new Vector3(0.05f, 0.08f, 1.1f), trim),
        P(Ball, new Vector3(0, 2.85f, 0), Vector3.Zero, new Vector3(0.18f, 0.18f, 0.18f), trim),
    ]);

    /// <summary>Trees along a bank: trunks and round canopies, merged into one mesh.</summary>
    public static Mesh Trees(string name, IReadOnlyList<Vector3> spots, int seed)
    {
        var rng = new Random(seed);
        var parts = new List<Part>();
        var trunk = new Color(0.36f, 0.24f, 0.14f);
        foreach (var s in spots)
        {
            float h = 3.5f + (float)rng.NextDouble() * 3f;
            float w = 2.4f + (float)rng.NextDouble() * 2f;
            var leaf = Color.Lerp(new Color(0.18f, 0.46f, 0.16f), new Color(0.42f, 0.62f, 0.18f), (float)rng.NextDouble());
            parts.Add(P(Rod, s + new Vector3(0, h * 0.5f, 0), Vector3.Zero, new Vector3(0.35f, h, 0.35f), trunk));
            // Canopy alpha below 1 lets the wind sway them (the lit shader's wind variant); trunks stay put.
            parts.Add(P(Ball, s + new Vector3(0, h + w * 0.3f, 0), Vector3.Zero, new Vector3(w, w * 0.85f, w), leaf with { A = 0.5f }));
            parts.Add(P(Ball, s + new Vector3(w * 0.3f, h + w * 0.05f, w * 0.2f), Vector3.Zero, new Vector3(w * 0.7f, w * 0.6f, w * 0.7f), (leaf * 0.9f) with { A = 0.35f }));
        }
        return Merge(name, parts);
    }

    /// <summary>Planks of dark polished wood: the hull's texture (a picked picture replaces it).</summary>
    public static Texture2D WoodTexture()
    {
        var t = new Texture2D(64, 256, "Hull planks");
        var rng = new Random(7);
        for (int y = 0; y < t.Height; y++)
        {
            bool seam = y % 32 == 0;
            float plank = 0.8f + 0.2f * (float)rng.NextDouble();
            for (int x = 0; x < t.Width; x++)
            {
                float grain = 0.9f + 0.1f * MathF.Sin(x * 0.45f + y * 0.05f);
                float k = seam ? 0.5f : plank * grain;
                t.SetPixel(x, y, new Color(0.36f * k, 0.2f * k, 0.11f * k));
            }
        }
        t.Apply();
        return t;
    }
}
