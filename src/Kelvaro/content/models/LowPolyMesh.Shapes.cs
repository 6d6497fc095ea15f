using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>Curved and organic shapes on top of the flat faces: smooth panels, limbs and faceted blobs.</summary>
public sealed partial class LowPolyMesh
{
    /// <summary>
    /// A smooth-shaded panel through a grid of points (<paramref name="rows"/> × <paramref name="columns"/>,
    /// row-major), its vertices shared so light rolls over it; its edges stay sharp against whatever
    /// panel meets them (a chine). Faces point away from the line through <paramref name="axis"/>
    /// along z (a hull's centreline), or, with <paramref name="outward"/> set, toward that direction.
    /// </summary>
    public void SmoothGrid(ReadOnlySpan<Vector3> points, int rows, int columns, Vector3 axis, Color32 color, Vector3? outward = null)
    {
        if (rows < 2 || columns < 2 || points.Length < rows * columns) return;
        int i0 = _p.Count;
        Span<Vector3> world = rows * columns <= 256 ? stackalloc Vector3[rows * columns] : new Vector3[rows * columns];
        for (int k = 0; k < rows * columns; k++) world[k] = Vector3.Transform(points[k], _frame);
        var axisW = Vector3.Transform(axis, _frame);
        var axisDir = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, _frame));
        var outW = outward is { } o ? Vector3.TransformNormal(o, _frame) : Vector3.Zero;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var p = world[r * columns + c];
                var du = world[r * columns + Math.Min(c + 1, columns - 1)] - world[r * columns + Math.Max(c - 1, 0)];
                var dv = world[Math.Min(r + 1, rows - 1) * columns + c] - world[Math.Max(r - 1, 0) * columns + c];
                var n = Vector3.Cross(du, dv);
                var away = outward is null ? OffAxis(p, axisW, axisDir) : outW;
                if (Vector3.Dot(n, away) < 0f) n = -n;
                _p.Add(p); _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY); _uv.Add(Vector2.Zero); _c.Add(color);
            }
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < columns; c++)
            {
                int a = i0 + r * columns + c, b = a + 1, d = a + columns, e = d + 1;
                SharedTriangle(a, b, e);
                SharedTriangle(a, e, d);
            }
    }

    private static Vector3 OffAxis(Vector3 p, Vector3 axisPoint, Vector3 axisDir)
    {
        var rel = p - axisPoint;
        return rel - axisDir * Vector3.Dot(rel, axisDir);
    }

    // A triangle over existing vertices, turned so its front agrees with their normals.
    private void SharedTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A tapered prism from <paramref name="a"/> (radius <paramref name="ra"/>) to <paramref name="b"/> (radius <paramref name="rb"/>), capped: arms, legs, rails.</summary>
    public void Limb(Vector3 a, Vector3 b, float ra, float rb, int sides, Color32 color)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-5f) return;
        var dir = axis / len;
        var rot = Maths.LookRotation(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        // The prism grows along +y; turn it onto +z first, then along the limb.
        PushFrame(Matrix4x4.CreateFromQuaternion(Maths.Euler(90f, 0, 0)) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(a));
        Prism(Vector3.Zero, ra, rb, len, sides, color);
        PopFrame();
    }

    /// <summary>
    /// A faceted blob: an icosahedron (subdivided <paramref name="subdivisions"/> times) around
    /// <paramref name="centre"/> with semi-axes <paramref name="radii"/>, each corner pushed in or out by up
    /// to <paramref name="jitter"/> of its radius. <paramref name="paint"/> picks each face's colour from its normal.
    /// </summary>
    public void Blob(Vector3 centre, Vector3 radii, Quaternion rotation, int subdivisions, float jitter, Random rng, Func<Vector3, Color32> paint)
    {
        var (verts, faces) = Icosphere(Math.Clamp(subdivisions, 0, 2));
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        for (int i = 0; i < verts.Count; i++)
        {
            float k = 1f + ((float)rng.NextDouble() * 2f - 1f) * jitter;
            verts[i] = Vector3.Transform(verts[i] * radii * k, m);
        }
        for (int f = 0; f < faces.Count; f += 3)
        {
            var a = verts[faces[f]]; var b = verts[faces[f + 1]]; var c = verts[faces[f + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0f) n = -n;
            if (n.LengthSquared() < 1e-12f) continue;
            Triangle(a, b, c, n, paint(Vector3.Normalize(n)));
        }
    }

    private static (List<Vector3> Vertices, List<int> Faces) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mids = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mids.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize(v[a] + v[b]));
                mids[key] = v.Count - 1;
                return v.Count - 1;
            }
            var next = new List<int>(f.Count * 4);
            for (int i = 0; i < f.Count; i += 3)
            {
                int a = f[i], b = f[i + 1], c = f[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            f = next;
        }
        return (v, f);
    }
}
