/*
 * Builds each shape the same way: a public method creates a Builder sized for it, adds the
 * vertices, then joins them by index into triangles or quads. With each face goes a rough
 * direction it should look in, and Builder.Triangle works out the winding from that, so callers
 * need not care about corner order beyond going round the perimeter. Vertices must be added before
 * the triangles that use them, because the winding is computed from stored positions. Build then
 * hands the lists to a new Mesh. Nothing is shared between calls.
 */
using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// Procedural meshes for content built in code: box, sphere, cylinder, grid and lofted surfaces.
/// Every mesh has normals and texture coordinates, clockwise front faces pointing outward, and bounds.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of <paramref name="size"/> centred on the origin, flat-shaded (four vertices per face).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder(24, 36);
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The reference axis must not be parallel to n, or the cross product below would be
            // zero; faces along Y therefore use X, the others Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i0 = b.Count;
            for (int k = 0; k < 4; k++)
            {
                // Walks the perimeter: k = 0, 1, 2, 3 gives (su, sv) = (-1,-1), (1,-1), (1,1),
                // (-1,1). Quad needs this order, since it splits along the first and third
                // corners.
                float su = k is 1 or 2 ? 1 : -1, sv = k >= 2 ? 1 : -1;
                b.Vertex((n + u * su + v * sv) * h, n, new Vector2(su * 0.5f + 0.5f, sv * 0.5f + 0.5f));
            }
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3, n);
        }
        return b.Build(name);
    }

    /// <summary>A smooth sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        // Fewer than three segments or two rings would enclose no volume, so smaller arguments are
        // raised rather than rejected.
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first one's positions but
            // has u = 1 instead of 0, so the texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Rows hold segments + 1 vertices, so c lies directly below a. With 24 segments, r
                // = 1 and s = 2 give a = 27 and c = 52.
                int a = r * (segments + 1) + s, c = a + segments + 1;
                // In the first row a and a + 1 both sit on the pole, and in the last row c and c +
                // 1 do, so each of those cells gets one triangle instead of two. The summed
                // normals need no normalising, as only the sign of a dot product is taken from
                // them.
                if (r > 0) b.Triangle(a, a + 1, c, b.Normal(a) + b.Normal(a + 1) + b.Normal(c));
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c, b.Normal(a + 1) + b.Normal(c + 1) + b.Normal(c));
            }
        return b.Build(name);
    }

    /// <summary>An upright cylinder of <paramref name="radius"/> and <paramref name="height"/> centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        float hy = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.Vertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2((float)s / segments, 0));
            b.Vertex(n * radius + new Vector3(0, hy, 0), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Side vertices were added in pairs, so a is the bottom and a + 1 the top of column s,
            // and a + 2 and a + 3 belong to the next column.
            int a = s * 2;
            var n = b.Normal(a) + b.Normal(a + 2);
            b.Quad(a, a + 2, a + 3, a + 1, n);
        }
        // The caps get their own vertices because their normals point along Y, while the side's
        // rim vertices point outward.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = b.Count;
            b.Vertex(new Vector3(0, hy * side, 0), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float t = 2f * MathF.PI * s / segments;
                b.Vertex(new Vector3(MathF.Cos(t) * radius, hy * side, MathF.Sin(t) * radius), n, new Vector2(MathF.Cos(t) * 0.5f + 0.5f, MathF.Sin(t) * 0.5f + 0.5f));
            }
            // Both caps use the same index order; Triangle reverses it for one of them, according
            // to n.
            for (int s = 0; s < segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s, n);
        }
        return b.Build(name);
    }

    /// <summary>
    /// A flat grid on the XZ plane facing up, <paramref name="width"/> × <paramref name="depth"/>
    /// centred on the origin, with <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells.
    /// </summary>
    public static Mesh Grid(float width, float depth, int cellsX, int cellsZ, string name = "Grid")
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var b = new Builder((cellsX + 1) * (cellsZ + 1), cellsX * cellsZ * 6);
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Vertices lie row by row along x. With cellsX = 2, the cell x = 1, z = 1 has a =
                // 4 and c = 7, giving the quad 4, 7, 8, 5.
                int a = z * (cellsX + 1) + x, c = a + cellsX + 1;
                b.Quad(a, c, c + 1, a + 1, Vector3.UnitY);
            }
        return b.Build(name);
    }

    /// <summary>
    /// A surface lofted through open cross-sections of equal point count (each along x from one side
    /// to the other, hanging below its ends), flat-shaded; with <paramref name="capDeck"/> the open top
    /// is closed by a deck and the two end sections by flat caps.
    /// </summary>
    public static Mesh Loft(Vector3[][] sections, bool capDeck, string name = "Loft")
    {
        // The first section sets the point count for the whole surface, so there must be at least
        // one section and none may be shorter than it.
        int n = sections[0].Length;
        var b = new Builder(sections.Length * n * 6, sections.Length * n * 12);
        for (int i = 0; i + 1 < sections.Length; i++)
        {
            var s0 = sections[i]; var s1 = sections[i + 1];
            var mid = (Centroid(s0) + Centroid(s1)) * 0.5f;
            for (int k = 0; k + 1 < n; k++)
            {
                var p = (s0[k] + s0[k + 1] + s1[k] + s1[k + 1]) * 0.25f;
                // Outward is judged from the middle of the two sections and only across them;
                // without dropping Z, a strongly tapering hull could tilt the direction along its
                // length.
                var outward = p - mid; outward.Z = 0;
                b.FlatQuad(s0[k], s1[k], s1[k + 1], s0[k + 1], outward);
            }
        }
        if (capDeck)
        {
            for (int i = 0; i + 1 < sections.Length; i++)
                b.FlatQuad(sections[i][0], sections[i][n - 1], sections[i + 1][n - 1], sections[i + 1][0], Vector3.UnitY);
            // The first section is capped toward -Z and the last toward +Z, so sections have to be
            // ordered by rising Z for the caps to face outward.
            b.FlatFan(sections[0], -Vector3.UnitZ);
            b.FlatFan(sections[^1], Vector3.UnitZ);
        }
        return b.Build(name);
    }

    private static Vector3 Centroid(Vector3[] pts)
    {
        var c = Vector3.Zero;
        foreach (var p in pts) c += p;
        return c / pts.Length;
    }

    /// <summary>Accumulates vertices and triangles, orienting each triangle's front toward a given direction.</summary>
    private sealed class Builder(int vertices, int indices)
    {
        /// <summary>
        /// Parallel lists: index i means the same vertex in positions, normals and texture
        /// coordinates. Only Vertex appends to them, which keeps them aligned.
        /// </summary>
        private readonly List<Vector3> _p = new(vertices), _n = new(vertices);
        private readonly List<Vector2> _uv = new(vertices);
        private readonly List<int> _i = new(indices);

        public int Count => _p.Count;
        public Vector3 Normal(int i) => _n[i];

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv) { _p.Add(p); _n.Add(n); _uv.Add(uv); }

        public void Triangle(int a, int b, int c, Vector3 front)
        {
            var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            // The cross product's length is twice the triangle's area, so collapsed triangles are
            // dropped here, as are tiny ones: a right triangle with legs of 0.0003 gives about
            // 8.1e-15 and is skipped.
            if (cross.LengthSquared() < 1e-14f) return;
            // Keeps the order whose cross product points along front and swaps two corners
            // otherwise. A dot product of exactly zero keeps the order given.
            if (Vector3.Dot(cross, front) >= 0) { _i.Add(a); _i.Add(b); _i.Add(c); }
            else { _i.Add(a); _i.Add(c); _i.Add(b); }
        }

        public void Quad(int a, int b, int c, int d, Vector3 front) { Triangle(a, b, c, front); Triangle(a, c, d, front); }

        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 front)
        {
            // Crossing the diagonals gives one normal even for a bent quad or one with a collapsed
            // edge. For (0,0,0), (1,0,0), (1,0,1), (0,0,1) it is (0,-2,0), which a front of +Y
            // flips to (0,1,0).
            var n = Vector3.Cross(c - a, d - b);
            if (n.LengthSquared() < 1e-14f) n = front;
            n = Vector3.Normalize(Vector3.Dot(n, front) < 0 ? -n : n);
            int i0 = Count;
            Vertex(a, n, new Vector2(0, 0)); Vertex(b, n, new Vector2(1, 0)); Vertex(c, n, new Vector2(1, 1)); Vertex(d, n, new Vector2(0, 1));
            Quad(i0, i0 + 1, i0 + 2, i0 + 3, n);
        }

        public void FlatFan(Vector3[] ring, Vector3 front)
        {
            // Fans out from the first point, so a ring of five points gives three triangles and
            // the outline must be fully visible from that point. The front is stored as the normal
            // unchanged and should have unit length.
            int i0 = Count;
            foreach (var p in ring) Vertex(p, front, new Vector2(p.X, p.Y));
            for (int k = 1; k + 1 < ring.Length; k++) Triangle(i0, i0 + k, i0 + k + 1, front);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            // The spans look straight into the lists' storage without copying, so nothing may be
            // added to a list while its span is in use.
            m.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_p));
            m.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_n));
            m.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv));
            m.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_i), 0);
            m.RecalculateBounds();
            return m;
        }
    }
}
