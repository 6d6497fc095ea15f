using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content.Models;

/// <summary>One cross-section of a planing hull, stern to bow along +z.</summary>
/// <param name="Z">Position along the boat.</param>
/// <param name="Beam">Half-beam at the gunwale.</param>
/// <param name="Sheer">Height of the gunwale.</param>
/// <param name="Chine">Half-width of the chine, where the topsides meet the bottom.</param>
/// <param name="ChineY">Height of the chine.</param>
/// <param name="Keel">Height of the keel.</param>
public readonly record struct Station(float Z, float Beam, float Sheer, float Chine, float ChineY, float Keel);

/// <summary>
/// A planing hull lofted through a few stations: smooth, slightly flared topsides with a paint
/// band under the gunwale, a sharp chine, a V bottom, a transom, and (on request) a deck. The
/// stations are eased into more rows by a Catmull-Rom curve, so a handful of numbers gives a fair
/// shape; a lower detail uses the stations as they are.
/// </summary>
public sealed class HullLines(Station[] stations)
{
    private readonly Station[] _st = stations;

    /// <summary>First and last station along z.</summary>
    public float SternZ => _st[0].Z;
    /// <summary>The bow's z.</summary>
    public float BowZ => _st[^1].Z;

    /// <summary>The hull's section at <paramref name="z"/>, eased between the stations.</summary>
    public Station At(float z)
    {
        if (z <= _st[0].Z) return _st[0];
        if (z >= _st[^1].Z) return _st[^1];
        int i = 0;
        while (i + 2 < _st.Length && _st[i + 1].Z < z) i++;
        var a = _st[Math.Max(i - 1, 0)]; var b = _st[i]; var c = _st[i + 1]; var d = _st[Math.Min(i + 2, _st.Length - 1)];
        float t = (z - b.Z) / MathF.Max(c.Z - b.Z, 1e-4f);
        return new Station(z, Cr(a.Beam, b.Beam, c.Beam, d.Beam, t), Cr(a.Sheer, b.Sheer, c.Sheer, d.Sheer, t),
            Cr(a.Chine, b.Chine, c.Chine, d.Chine, t), Cr(a.ChineY, b.ChineY, c.ChineY, d.ChineY, t), Cr(a.Keel, b.Keel, c.Keel, d.Keel, t));
    }

    private static float Cr(float p0, float p1, float p2, float p3, float t) =>
        0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t * t + (-p0 + 3f * p1 - 3f * p2 + p3) * t * t * t);

    /// <summary>Positions along z used for the given number of rows (denser toward the bow, where the shape turns).</summary>
    public float RowZ(int row, int rows)
    {
        float t = (float)row / (rows - 1);
        t = 1f - (1f - t) * (1f - t) * 0.35f - (1f - t) * 0.65f;   // a gentle bunching at the bow
        return SternZ + (BowZ - SternZ) * t;
    }

    // A topside point: u = 0 at the gunwale to 1 at the chine, bulging out a little between.
    private static Vector3 Topside(in Station s, float u, float side, float offsetX)
    {
        float x = s.Beam + (s.Chine - s.Beam) * u + s.Beam * 0.03f * MathF.Sin(u * MathF.PI);
        float y = s.Sheer + (s.ChineY - s.Sheer) * u;
        return new Vector3(offsetX + side * x, y, s.Z);
    }

    // A bottom point: v = 0 at the chine to 1 at the keel, slightly convex.
    private static Vector3 Bottom(in Station s, float v, float side, float offsetX)
    {
        float x = s.Chine * (1f - v);
        float y = s.ChineY + (s.Keel - s.ChineY) * v - (s.ChineY - s.Keel) * 0.12f * MathF.Sin(v * MathF.PI);
        return new Vector3(offsetX + side * x, y, s.Z);
    }

    /// <summary>
    /// Adds the shell: topsides (<paramref name="band"/> under the gunwale, <paramref name="side"/>
    /// below it), the bottom in <paramref name="bottom"/> and the transom. <paramref name="rows"/> of
    /// 0 draws the stations as they are, flat-shaded (the distant version).
    /// </summary>
    public void Shell(LowPolyMesh mb, float offsetX, int rows, Color32 band, Color32 side, Color32 bottom, Color32 transom)
    {
        var axis = new Vector3(offsetX, (_st[0].Sheer + _st[0].Keel) * 0.5f, 0);
        if (rows <= 0)
        {
            for (int i = 0; i + 1 < _st.Length; i++)
                for (int s = -1; s <= 1; s += 2)
                {
                    var a = _st[i]; var b = _st[i + 1];
                    Quad(mb, Topside(a, 0, s, offsetX), Topside(b, 0, s, offsetX), Topside(b, 1, s, offsetX), Topside(a, 1, s, offsetX), axis, side);
                    Quad(mb, Bottom(a, 0, s, offsetX), Bottom(b, 0, s, offsetX), Bottom(b, 1, s, offsetX), Bottom(a, 1, s, offsetX), axis, bottom);
                }
        }
        else
        {
            float[] bandU = [0f, 0.2f], sideU = [0.2f, 0.45f, 0.75f, 1f], bottomV = [0f, 0.35f, 0.7f, 1f];
            for (int s = -1; s <= 1; s += 2)
            {
                Grid(mb, rows, bandU, (st, u) => Topside(st, u, s, offsetX), axis, band);
                Grid(mb, rows, sideU, (st, u) => Topside(st, u, s, offsetX), axis, side);
                Grid(mb, rows, bottomV, (st, v) => Bottom(st, v, s, offsetX), axis, bottom);
            }
        }
        // The transom: a flat stern closing the section at the first station.
        var t0 = _st[0];
        var centre = new Vector3(offsetX, (t0.Sheer + t0.Keel) * 0.5f, t0.Z);
        Span<Vector3> ring = stackalloc Vector3[6];
        ring[0] = Topside(t0, 0, -1, offsetX); ring[1] = Topside(t0, 1, -1, offsetX); ring[2] = Bottom(t0, 1, -1, offsetX);
        ring[3] = Topside(t0, 1, 1, offsetX); ring[4] = Topside(t0, 0, 1, offsetX); ring[5] = ring[0];
        for (int k = 0; k < 5; k++) mb.Triangle(centre, ring[k], ring[k + 1], -Vector3.UnitZ, transom);
    }

    private void Grid(LowPolyMesh mb, int rows, float[] across, Func<Station, float, Vector3> point, Vector3 axis, Color32 color)
    {
        var pts = new Vector3[rows * across.Length];
        for (int r = 0; r < rows; r++)
        {
            var st = At(RowZ(r, rows));
            for (int c = 0; c < across.Length; c++) pts[r * across.Length + c] = point(st, across[c]);
        }
        mb.SmoothGrid(pts, rows, across.Length, axis, color);
    }

    private static void Quad(LowPolyMesh mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 axis, Color32 color)
    {
        var mid = (a + b + c + d) * 0.25f;
        var outward = mid - axis with { Z = mid.Z };
        mb.Quad(a, b, c, d, outward, color);
    }

    /// <summary>
    /// A deck over the gunwales from <paramref name="fromZ"/> to <paramref name="toZ"/>, crowned by
    /// <paramref name="crown"/> in the middle, <paramref name="stripe"/> down the centre (half-width
    /// <paramref name="stripeHalf"/>) and <paramref name="color"/> either side.
    /// </summary>
    public void Deck(LowPolyMesh mb, float offsetX, float fromZ, float toZ, int rows, float crown, Color32 color, Color32 stripe, float stripeHalf)
    {
        rows = Math.Max(2, rows);
        float[] across = [-1f, -0.6f, -stripeHalf, stripeHalf, 0.6f, 1f];
        var pts = new Vector3[rows * across.Length];
        for (int r = 0; r < rows; r++)
        {
            float z = fromZ + (toZ - fromZ) * r / (rows - 1);
            var st = At(z);
            for (int c = 0; c < across.Length; c++)
            {
                float u = across[c];
                float w = MathF.Abs(u) <= stripeHalf + 1e-4f ? MathF.Min(stripeHalf, st.Beam) * MathF.Sign(u) : u * st.Beam;
                float x = offsetX + w;
                pts[r * across.Length + c] = new Vector3(x, st.Sheer + crown * (1f - (w / MathF.Max(st.Beam, 0.05f)) * (w / MathF.Max(st.Beam, 0.05f))), z);
            }
        }
        // Three panels: paint, stripe, paint; each smooth, lit as one crowned deck.
        Span<Vector3> part = new Vector3[rows * 3];
        for (int p = 0; p < 3; p++)
        {
            int c0 = p == 0 ? 0 : p == 1 ? 2 : 3;
            int width = p == 1 ? 2 : 3;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < width; c++) part[r * width + c] = pts[r * across.Length + c0 + c];
            mb.SmoothGrid(part[..(rows * width)], rows, width, Vector3.Zero, p == 1 ? stripe : color, Vector3.UnitY);
        }
    }
}
