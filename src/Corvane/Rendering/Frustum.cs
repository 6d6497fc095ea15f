using System.Numerics;

namespace Corvane.Rendering;

/// <summary>The six planes of a view-projection (GL clip space), for box tests.</summary>
public struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>The frustum of <paramref name="viewProjection"/> (engine row-vector form).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 viewProjection)
    {
        // clip = p * M, so clip.x = dot((p,1), column 1); inside when -w <= x, y, z <= w.
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _l = c4 + c1, _r = c4 - c1, _b = c4 + c2, _t = c4 - c2, _n = c4 + c3, _f = c4 - c3 };
    }

    /// <summary>False when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_l, b) && Inside(_r, b) && Inside(_b, b) && Inside(_t, b) && Inside(_n, b) && Inside(_f, b);

    /// <summary>False when every one of <paramref name="points"/> lies outside one plane (then so does any shape they enclose).</summary>
    public readonly bool Intersects(ReadOnlySpan<Vector3> points) =>
        AnyInside(_l, points) && AnyInside(_r, points) && AnyInside(_b, points) && AnyInside(_t, points) && AnyInside(_n, points) && AnyInside(_f, points);

    private static bool AnyInside(Vector4 p, ReadOnlySpan<Vector3> points)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        for (int i = 0; i < points.Length; i++) if (Vector3.Dot(n, points[i]) + p.W >= 0f) return true;
        return false;
    }

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float d = Vector3.Dot(n, b.Center) + p.W;
        float r = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return d + r >= 0f;
    }
}
