using System.Numerics;
using System.Runtime.InteropServices;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes from triangles, quads and simple solids, so props that
/// never move relative to each other end up in one mesh (one draw). Every face gets its own vertices
/// and normal (the low-poly look), and its front is turned toward the direction the caller names,
/// so winding never has to be thought about. Points pass through the current frame (see
/// <see cref="PushFrame"/>), which places parts without transforming them by hand.
/// </summary>
public sealed partial class LowPolyMesh
{
    private readonly List<Vector3> _p = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color32> _c = [];
    private readonly List<int> _i = [];
    private readonly Stack<Matrix4x4> _frames = new();
    private Matrix4x4 _frame = Matrix4x4.Identity;

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _p.Count;
    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _i.Count / 3;

    /// <summary>Points added from now on go through <paramref name="local"/> and then the current frame, until <see cref="PopFrame"/>.</summary>
    public void PushFrame(in Matrix4x4 local)
    {
        _frames.Push(_frame);
        _frame = local * _frame;
    }

    /// <summary>Returns to the frame before the last <see cref="PushFrame"/>.</summary>
    public void PopFrame() => _frame = _frames.Count > 0 ? _frames.Pop() : Matrix4x4.Identity;

    /// <summary>One flat triangle whose front faces <paramref name="outward"/> (in the current frame's local axes).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color32 color)
    {
        a = Vector3.Transform(a, _frame); b = Vector3.Transform(b, _frame); c = Vector3.Transform(c, _frame);
        outward = Vector3.TransformNormal(outward, _frame);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        // The engine's fronts are clockwise seen from the front: cross(b - a, c - a) points at the viewer.
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int i0 = _p.Count;
        Add(a, n, color); Add(b, n, color); Add(c, n, color);
        _i.Add(i0); _i.Add(i0 + 1); _i.Add(i0 + 2);
    }

    /// <summary>One flat triangle facing away from <paramref name="inside"/>, a point behind it.</summary>
    public void TriangleAwayFrom(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color32 color) =>
        Triangle(a, b, c, (a + b + c) / 3f - inside, color);

    /// <summary>A quad a-b-c-d (in order around its edge) as two triangles facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color)
    {
        Triangle(a, b, c, outward, color);
        Triangle(a, c, d, outward, color);
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color32 color)
    {
        PushFrame(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));
        var h = size * 0.5f;
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Quad(v[0], v[2], v[6], v[4], -Vector3.UnitX, color);
        Quad(v[1], v[3], v[7], v[5], Vector3.UnitX, color);
        Quad(v[0], v[1], v[5], v[4], -Vector3.UnitY, color);
        Quad(v[2], v[3], v[7], v[6], Vector3.UnitY, color);
        Quad(v[0], v[1], v[3], v[2], -Vector3.UnitZ, color);
        Quad(v[4], v[5], v[7], v[6], Vector3.UnitZ, color);
        PopFrame();
    }

    /// <summary>An axis-aligned box (the common case).</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color) => Box(center, size, Quaternion.Identity, color);

    /// <summary>
    /// An upright prism from <paramref name="bottomRadius"/> at <paramref name="bottom"/> to <paramref name="topRadius"/>
    /// <paramref name="height"/> above it, with <paramref name="sides"/> faces and both caps (a cone when the top radius is 0).
    /// </summary>
    public void Prism(Vector3 bottom, float bottomRadius, float topRadius, float height, int sides, Color32 color, Color32? capColor = null, float turnDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var cap = capColor ?? color;
        var top = bottom + new Vector3(0, height, 0);
        float turn = turnDegrees * MathF.PI / 180f;
        for (int s = 0; s < sides; s++)
        {
            float a0 = turn + MathF.Tau * s / sides, a1 = turn + MathF.Tau * (s + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = bottom + d0 * bottomRadius; var b1 = bottom + d1 * bottomRadius;
            var t0 = top + d0 * topRadius; var t1 = top + d1 * topRadius;
            var outward = (d0 + d1) * 0.5f;
            if (topRadius > 1e-4f) Quad(b0, b1, t1, t0, outward, color);
            else Triangle(b0, b1, top, outward + new Vector3(0, bottomRadius / MathF.Max(height, 1e-3f), 0), color);
            if (bottomRadius > 1e-4f) Triangle(bottom, b1, b0, -Vector3.UnitY, cap);
            if (topRadius > 1e-4f) Triangle(top, t0, t1, Vector3.UnitY, cap);
        }
    }

    /// <summary>Adds every face of <paramref name="other"/> placed by <paramref name="placement"/> (and the current frame).</summary>
    public void Append(LowPolyMesh other, in Matrix4x4 placement)
    {
        var m = placement * _frame;
        int i0 = _p.Count;
        for (int i = 0; i < other._p.Count; i++)
        {
            _p.Add(Vector3.Transform(other._p[i], m));
            var n = Vector3.TransformNormal(other._n[i], m);
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(other._uv[i]);
            _c.Add(other._c[i]);
        }
        // A mirroring placement flips winding: swap two corners so fronts stay outward.
        bool mirrored = m.GetDeterminant() < 0f;
        for (int i = 0; i < other._i.Count; i += 3)
        {
            _i.Add(i0 + other._i[i]);
            _i.Add(i0 + other._i[mirrored ? i + 2 : i + 1]);
            _i.Add(i0 + other._i[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>Sets the texture coordinate of the vertices added since <paramref name="fromVertex"/> (shaders read it as a per-part value).</summary>
    public void TagVertices(int fromVertex, Vector2 uv)
    {
        for (int i = fromVertex; i < _uv.Count; i++) _uv[i] = uv;
    }

    /// <summary>
    /// Marks the vertices added since <paramref name="fromVertex"/> as foliage for the wind: still at
    /// <paramref name="root"/>, swaying fully at <paramref name="reach"/> from it (kept in the colour's
    /// alpha, which the lit shader's wind variant reads as 1 − sway).
    /// </summary>
    public void SetSway(int fromVertex, Vector3 root, float reach)
    {
        root = Vector3.Transform(root, _frame);
        for (int i = fromVertex; i < _c.Count; i++)
        {
            float sway = Math.Clamp(Vector3.Distance(_p[i], root) / MathF.Max(reach, 1e-3f), 0f, 1f);
            _c[i] = _c[i] with { A = (byte)MathF.Round(255f * (1f - sway)) };
        }
    }

    /// <summary>The mesh of everything added, with bounds.</summary>
    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(CollectionsMarshal.AsSpan(_p));
        m.SetNormals(CollectionsMarshal.AsSpan(_n));
        m.SetUVs(CollectionsMarshal.AsSpan(_uv));
        m.SetColors(CollectionsMarshal.AsSpan(_c));
        m.SetTriangles(CollectionsMarshal.AsSpan(_i), 0);
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Everything added, cut into meshes by a square grid of <paramref name="cellSize"/> metres on the
    /// ground (each triangle goes to the cell of its centre), each with its own bounds, so a camera
    /// leaves out the pieces it does not look at: the renderer shades every vertex of a draw, in view
    /// or not. Empty cells make no mesh; pieces are named "name 0", "name 1" …
    /// </summary>
    public Mesh[] BuildPieces(string name, float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A piece's cell must be wider than nothing.");
        var cells = new Dictionary<(int X, int Z), List<int>>();
        var order = new List<(int X, int Z)>();
        for (int t = 0; t + 2 < _i.Count; t += 3)
        {
            var centre = (_p[_i[t]] + _p[_i[t + 1]] + _p[_i[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!cells.TryGetValue(key, out var tris)) { cells[key] = tris = []; order.Add(key); }
            tris.Add(t);
        }
        var pieces = new Mesh[order.Count];
        var piece = new LowPolyMesh();
        for (int k = 0; k < order.Count; k++)
        {
            piece._p.Clear(); piece._n.Clear(); piece._uv.Clear(); piece._c.Clear(); piece._i.Clear();
            var remap = new Dictionary<int, int>();
            foreach (int t in cells[order[k]])
            {
                for (int j = 0; j < 3; j++)
                {
                    int v = _i[t + j];
                    if (!remap.TryGetValue(v, out int nv))
                    {
                        nv = piece._p.Count;
                        remap[v] = nv;
                        piece._p.Add(_p[v]); piece._n.Add(_n[v]); piece._uv.Add(_uv[v]); piece._c.Add(_c[v]);
                    }
                    piece._i.Add(nv);
                }
            }
            pieces[k] = piece.Build($"{name} {k}");
        }
        return pieces;
    }

    /// <summary>One mesh with a sub-mesh per builder, in order, for a material each.</summary>
    public static Mesh Build(string name, params LowPolyMesh[] parts)
    {
        var all = new LowPolyMesh();
        foreach (var p in parts)
        {
            all._p.AddRange(p._p); all._n.AddRange(p._n); all._uv.AddRange(p._uv); all._c.AddRange(p._c);
        }
        var m = all.Build(name);
        m.SubMeshCount = parts.Length;
        int first = 0;
        var indices = new List<int>();
        for (int s = 0; s < parts.Length; s++)
        {
            indices.Clear();
            foreach (int i in parts[s]._i) indices.Add(first + i);
            m.SetTriangles(CollectionsMarshal.AsSpan(indices), s);
            first += parts[s]._p.Count;
        }
        return m;
    }

    /// <summary>The positions added so far (world of this builder), for collision meshes.</summary>
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(_p);
    /// <summary>The triangle indices added so far.</summary>
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_i);

    private void Add(Vector3 p, Vector3 n, Color32 c)
    {
        _p.Add(p); _n.Add(n); _uv.Add(Vector2.Zero); _c.Add(c);
    }

    /// <summary>An opaque vertex colour from 0..255 channels.</summary>
    public static Color32 Rgb(byte r, byte g, byte b) => new(r, g, b, 255);

    /// <summary>The colour <paramref name="c"/> as a vertex colour.</summary>
    public static Color32 From(Color c) => Color32.From(c);
}
