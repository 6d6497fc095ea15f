using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content.Models;

/// <summary>The meshes of one boat: hull in two details, the driver alone (so he can lean), and where he sits.</summary>
/// <param name="Hull">Near version: shell, deck, cockpit, seats, console, windscreen and rails.</param>
/// <param name="HullFar">Distant version: the shell's stations flat-shaded, a plain deck, a screen and a sketched driver.</param>
/// <param name="Driver">The driver seated, hands on the wheel, origin on the seat.</param>
/// <param name="Seat">Where the driver's seat is in the boat's frame.</param>
/// <param name="Hinge">The outboard's hinge on the transom.</param>
/// <param name="Length">Overall length (bow toward +z).</param>
public sealed record BoatMeshes(LowPolyMesh Hull, LowPolyMesh HullFar, LowPolyMesh Driver, Vector3 Seat, Vector3 Hinge, float Length);

/// <summary>
/// The two race hulls in the livery's vertex masks (see <see cref="BoatVisuals"/>): the primary
/// colour on the topsides and decks, the trim colour on the gunwale band, the deck stripes, the
/// seat piping and the engine cowling, a white bottom, dark glass. Origin on the water line, bow
/// toward +z.
/// </summary>
public static class BoatModels
{
    private static readonly Color32 Primary = BoatVisuals.Primary, Trim = BoatVisuals.Trim;
    private static readonly Color32 Transom = new(205, 0, 0, 255);
    // Half alpha: the surface's own colour, not a livery mask.
    private static readonly Color32 Bottom = new(238, 238, 234, 128);
    private static readonly Color32 Interior = new(236, 233, 226, 128), Floor = new(176, 136, 96, 128), Seat = new(244, 240, 230, 128);
    private static readonly Color32 Glass = new(24, 34, 46, 128), Chrome = new(196, 202, 208, 128), Dash = new(44, 46, 52, 128);

    /// <summary>The driver's outfit: a racing suit in the livery with a helmet in the trim colour.</summary>
    public static Outfit DriverOutfit => new(new Color32(226, 172, 130, 128), Primary, new Color32(250, 250, 250, 128), new Color32(40, 44, 56, 128), Trim, Primary, Helmet: true);

    /// <summary>The 5.2 m speedboat: deep V, an open cockpit with two bucket seats, a console, a wrap-around screen and bow rails.</summary>
    public static BoatMeshes Speedboat()
    {
        var lines = new HullLines(
        [
            new(-2.6f, 0.95f, 0.42f, 0.82f, -0.16f, -0.36f),
            new(-1.4f, 1.0f, 0.44f, 0.86f, -0.18f, -0.4f),
            new(0.0f, 0.98f, 0.48f, 0.8f, -0.16f, -0.42f),
            new(1.2f, 0.8f, 0.56f, 0.6f, -0.08f, -0.36f),
            new(2.1f, 0.46f, 0.64f, 0.3f, 0.06f, -0.2f),
            new(2.6f, 0.03f, 0.72f, 0.02f, 0.3f, 0.1f),
        ]);
        const float cockpitAft = -1.5f, cockpitFore = 0.55f, sideDeck = 0.17f, floorY = 0.05f;
        var mb = new LowPolyMesh();
        lines.Shell(mb, 0f, 14, Trim, Primary, Bottom, Transom);
        lines.Deck(mb, 0f, lines.SternZ, cockpitAft, 2, 0.03f, Primary, Trim, 0.16f);
        lines.Deck(mb, 0f, cockpitFore, lines.BowZ, 7, 0.07f, Primary, Trim, 0.16f);
        Cockpit(mb, lines, 0f, cockpitAft, cockpitFore, sideDeck, floorY);
        var seat = new Vector3(0.36f, floorY + 0.3f, -0.8f);
        BucketSeat(mb, seat);
        BucketSeat(mb, seat with { X = -0.36f });
        Console(mb, seat + new Vector3(0, -0.3f, 0.78f));
        Windscreen(mb, lines, 0f, cockpitFore - 0.05f, lines.At(cockpitFore).Beam - 0.08f, 0.42f);
        BowRails(mb, lines, 0f, cockpitFore + 0.35f);

        var far = new LowPolyMesh();
        lines.Shell(far, 0f, 0, Trim, Primary, Bottom, Transom);
        FlatDeck(far, lines, 0f, Primary);
        far.Box(new Vector3(0, lines.At(0).Sheer + 0.02f, -0.5f), new Vector3(1.5f, 0.06f, 2f), Interior);
        FarScreen(far, lines.At(cockpitFore).Sheer, cockpitFore, lines.At(cockpitFore).Beam - 0.1f);
        FarDriver(far, seat);

        return new BoatMeshes(mb, far, Driver(), seat, new Vector3(0, 0.42f, -2.62f), 5.2f);
    }

    /// <summary>The 6 m twin-hull racer: two pontoons under a bridge deck, an open pod cockpit with one seat, a low screen.</summary>
    public static BoatMeshes TwinHull()
    {
        var pontoon = new HullLines(
        [
            new(-3.0f, 0.36f, 0.36f, 0.3f, -0.16f, -0.4f),
            new(-1.0f, 0.38f, 0.38f, 0.32f, -0.18f, -0.44f),
            new(1.2f, 0.34f, 0.44f, 0.26f, -0.14f, -0.4f),
            new(2.4f, 0.22f, 0.52f, 0.14f, 0.0f, -0.22f),
            new(3.0f, 0.03f, 0.6f, 0.02f, 0.26f, 0.1f),
        ]);
        const float apart = 0.95f;
        var mb = new LowPolyMesh();
        // The pontoons draw deep enough to sit in the water at rest, and their bottoms are painted in
        // the hull's shade: when the bows lift they read as hull, not as white slabs over the sea.
        foreach (float x in stackalloc float[] { -apart, apart })
        {
            pontoon.Shell(mb, x, 12, Trim, Primary, Transom, Transom);
            pontoon.Deck(mb, x, pontoon.SternZ, pontoon.BowZ, 8, 0.04f, Primary, Trim, 0.08f);
        }
        BridgeDeck(mb, apart);
        var seat = new Vector3(0f, 0.52f, -0.85f);
        Pod(mb, seat);

        var far = new LowPolyMesh();
        foreach (float x in stackalloc float[] { -apart, apart })
        {
            pontoon.Shell(far, x, 0, Trim, Primary, Transom, Transom);
            FlatDeck(far, pontoon, x, Primary);
        }
        far.Box(new Vector3(0, 0.4f, -0.5f), new Vector3(1.6f, 0.1f, 4.6f), Primary);
        far.Box(new Vector3(0, 0.62f, -0.3f), new Vector3(1.0f, 0.34f, 3.2f), Primary);
        FarScreen(far, 0.78f, -0.2f, 0.45f);
        FarDriver(far, seat);

        return new BoatMeshes(mb, far, Driver(), seat, new Vector3(0, 0.42f, -2.95f), 6f);
    }

    /// <summary>The driver alone: seated, leaning a touch forward, both hands on the wheel in front of him.</summary>
    public static LowPolyMesh Driver()
    {
        var mb = new LowPolyMesh();
        var o = DriverOutfit;
        PersonModel.SeatedBody(mb, o);
        mb.PushFrame(Matrix4x4.CreateTranslation(0, PersonModel.SeatedShoulderY, 0.02f));
        PersonModel.Arms(mb, o, new Vector3(-0.14f, -0.16f, 0.42f), new Vector3(0.14f, -0.12f, 0.44f));
        mb.PopFrame();
        return mb;
    }

    // The cockpit well: side decks, inner walls down to a teak floor, the coaming's fore and aft faces.
    private static void Cockpit(LowPolyMesh mb, HullLines lines, float x0, float aft, float fore, float sideDeck, float floorY)
    {
        const int rows = 6;
        for (int r = 0; r + 1 < rows; r++)
        {
            float za = aft + (fore - aft) * r / (rows - 1), zb = aft + (fore - aft) * (r + 1) / (rows - 1);
            var a = lines.At(za); var b = lines.At(zb);
            for (int s = -1; s <= 1; s += 2)
            {
                float ia = a.Beam - sideDeck, ib = b.Beam - sideDeck;
                mb.Quad(new(x0 + s * a.Beam, a.Sheer, za), new(x0 + s * b.Beam, b.Sheer, zb), new(x0 + s * ib, b.Sheer, zb), new(x0 + s * ia, a.Sheer, za), Vector3.UnitY, Primary);
                mb.Quad(new(x0 + s * ia, a.Sheer, za), new(x0 + s * ib, b.Sheer, zb), new(x0 + s * ib, floorY, zb), new(x0 + s * ia, floorY, za), new Vector3(-s, 0, 0), Interior);
            }
            mb.Quad(new(x0 - a.Beam + sideDeck, floorY, za), new(x0 + a.Beam - sideDeck, floorY, za), new(x0 + b.Beam - sideDeck, floorY, zb), new(x0 - b.Beam + sideDeck, floorY, zb), Vector3.UnitY, Floor);
        }
        foreach (var (z, facing) in new[] { (aft, 1f), (fore, -1f) })
        {
            var st = lines.At(z);
            float w = st.Beam - sideDeck;
            mb.Quad(new(x0 - w, st.Sheer, z), new(x0 + w, st.Sheer, z), new(x0 + w, floorY, z), new(x0 - w, floorY, z), new Vector3(0, 0, facing), Interior);
        }
    }

    private static void BucketSeat(LowPolyMesh mb, Vector3 seat)
    {
        mb.Box(seat + new Vector3(0, -0.16f, 0.04f), new Vector3(0.44f, 0.3f, 0.46f), Interior);
        mb.Box(seat + new Vector3(0, -0.02f, 0.04f), new Vector3(0.48f, 0.08f, 0.5f), Seat);
        mb.Box(seat + new Vector3(0, 0.3f, -0.24f), new Vector3(0.48f, 0.56f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f), Seat);
        mb.Box(seat + new Vector3(0, 0.3f, -0.19f), new Vector3(0.14f, 0.5f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f), Trim);
        foreach (float s in stackalloc float[] { -1f, 1f })
            mb.Box(seat + new Vector3(s * 0.25f, 0.12f, 0f), new Vector3(0.06f, 0.22f, 0.42f), Seat);   // bolsters
    }

    // A dashboard console with a dark panel and the wheel tilted toward the driver.
    private static void Console(LowPolyMesh mb, Vector3 foot)
    {
        mb.Box(foot + new Vector3(0, 0.28f, 0.12f), new Vector3(0.56f, 0.56f, 0.34f), Interior);
        mb.Box(foot + new Vector3(0, 0.6f, 0.06f), new Vector3(0.56f, 0.12f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), Dash);
        var hub = foot + new Vector3(0, 0.48f, -0.16f);
        mb.Limb(hub + new Vector3(0, 0.04f, 0.14f), hub, 0.03f, 0.03f, 5, Dash);
        mb.PushFrame(Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f)) * Matrix4x4.CreateTranslation(hub));
        const int n = 10;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            mb.Limb(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.17f, new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.17f, 0.018f, 0.018f, 4, Dash);
        }
        mb.Limb(new Vector3(-0.17f, 0, 0), new Vector3(0.17f, 0, 0), 0.012f, 0.012f, 4, Dash);
        mb.PopFrame();
    }

    // A raked screen across the cockpit's front: a centre pane and two wings swept back, with a chrome top rail.
    private static void Windscreen(LowPolyMesh mb, HullLines lines, float x0, float z, float half, float height)
    {
        float y = lines.At(z).Sheer;
        var b0 = new Vector3(x0 - half, y, z - 0.3f); var b1 = new Vector3(x0 - half * 0.45f, y, z); var b2 = new Vector3(x0 + half * 0.45f, y, z); var b3 = new Vector3(x0 + half, y, z - 0.3f);
        var rake = new Vector3(0, height, -0.3f);
        var t0 = b0 + rake * 0.8f; var t1 = b1 + rake; var t2 = b2 + rake; var t3 = b3 + rake * 0.8f;
        var inside = new Vector3(x0, y, z - 1.2f);
        foreach (var (a, b, c, d) in new[] { (b0, b1, t1, t0), (b1, b2, t2, t1), (b2, b3, t3, t2) })
        {
            var mid = (a + b + c + d) * 0.25f;
            mb.Quad(a, b, c, d, mid - inside, Glass);
            mb.Quad(a, b, c, d, inside - mid, Glass);
        }
        mb.Limb(t0, t1, 0.02f, 0.02f, 4, Chrome); mb.Limb(t1, t2, 0.02f, 0.02f, 4, Chrome); mb.Limb(t2, t3, 0.02f, 0.02f, 4, Chrome);
    }

    // Bow rails on short stanchions along the foredeck edges, meeting at the stem.
    private static void BowRails(LowPolyMesh mb, HullLines lines, float x0, float fromZ)
    {
        float[] zs = [fromZ, fromZ + 0.6f, fromZ + 1.15f, lines.BowZ - 0.12f];
        for (int s = -1; s <= 1; s += 2)
        {
            Vector3 prev = default;
            for (int i = 0; i < zs.Length; i++)
            {
                var st = lines.At(zs[i]);
                float x = x0 + s * MathF.Max(0f, st.Beam - 0.06f) * (i == zs.Length - 1 ? 0f : 1f);
                var foot = new Vector3(x, st.Sheer, zs[i]);
                var top = foot + new Vector3(0, 0.22f, 0);
                mb.Limb(foot, top, 0.015f, 0.015f, 4, Chrome);
                if (i > 0) mb.Limb(prev, top, 0.018f, 0.018f, 4, Chrome);
                prev = top;
            }
        }
    }

    // The deck between the pontoons (the tunnel roof under it) and the engine pad at the stern.
    private static void BridgeDeck(LowPolyMesh mb, float apart)
    {
        const float aft = -2.9f, fore = 2.1f, top = 0.44f, under = 0.18f;
        mb.Quad(new(-apart, top, aft), new(apart, top, aft), new(apart, top, fore), new(-apart, top, fore), Vector3.UnitY, Primary);
        mb.Quad(new(-apart, under, aft), new(apart, under, aft), new(apart, under, fore), new(-apart, under, fore), -Vector3.UnitY, Bottom);
        // The leading edge slopes up from the tunnel roof to the deck, like a wing.
        mb.Quad(new(-apart, under, fore), new(apart, under, fore), new(apart, top, fore + 0.5f), new(-apart, top, fore + 0.5f), new Vector3(0, -0.3f, 1f), Primary);
        mb.Quad(new(-apart, top, fore), new(apart, top, fore), new(apart, top, fore + 0.5f), new(-apart, top, fore + 0.5f), Vector3.UnitY, Primary);
        mb.Quad(new(-apart, under, aft), new(apart, under, aft), new(apart, top, aft), new(-apart, top, aft), -Vector3.UnitZ, Transom);
    }

    // The cockpit pod: a smooth fairing along the centreline, open over the seat, with a low screen and headrest.
    private static void Pod(LowPolyMesh mb, Vector3 seat)
    {
        (float Z, float W, float H)[] st = [(-2.6f, 0.5f, 0.3f), (-1.8f, 0.56f, 0.4f), (-0.6f, 0.6f, 0.42f), (0.6f, 0.56f, 0.36f), (1.5f, 0.42f, 0.26f), (2.3f, 0.16f, 0.1f), (2.6f, 0.02f, 0.03f)];
        const float baseY = 0.44f, openAft = -1.45f, openFore = -0.15f;
        float[] sideAngles = [0f, 0.4f, 0.75f];
        var rows = new List<(float Z, float W, float H)>();
        for (int i = 0; i + 1 < st.Length; i++)
            for (int k = 0; k < 3; k++)
            {
                float t = k / 3f;
                rows.Add((st[i].Z + (st[i + 1].Z - st[i].Z) * t, st[i].W + (st[i + 1].W - st[i].W) * t, st[i].H + (st[i + 1].H - st[i].H) * t));
            }
        rows.Add(st[^1]);
        Vector3 P(in (float Z, float W, float H) r, float a, float side) => new(side * r.W * MathF.Cos(a), baseY + r.H * MathF.Sin(a), r.Z);
        var axis = new Vector3(0, baseY, 0);
        for (int s = -1; s <= 1; s += 2)
        {
            var pts = new Vector3[rows.Count * sideAngles.Length];
            for (int r = 0; r < rows.Count; r++)
                for (int c = 0; c < sideAngles.Length; c++) pts[r * sideAngles.Length + c] = P(rows[r], sideAngles[c], s);
            mb.SmoothGrid(pts, rows.Count, sideAngles.Length, axis, Primary);
        }
        // The top, closed ahead of and behind the opening; a trim stripe down the spine.
        float[] topAngles = [0.75f, 1.25f, MathF.PI - 1.25f, MathF.PI - 0.75f];
        foreach (var (from, to) in new[] { (-2.6f, openAft), (openFore, 2.6f) })
        {
            var part = rows.FindAll(r => r.Z >= from - 1e-3f && r.Z <= to + 1e-3f);
            if (part.Count < 2) continue;
            var pts = new Vector3[part.Count * topAngles.Length];
            for (int r = 0; r < part.Count; r++)
                for (int c = 0; c < topAngles.Length; c++) pts[r * topAngles.Length + c] = P(part[r], topAngles[c], 1f);
            mb.SmoothGrid(StripeColumns(pts, part.Count, topAngles.Length, 0, 2), part.Count, 2, axis, Primary);
            mb.SmoothGrid(StripeColumns(pts, part.Count, topAngles.Length, 1, 3), part.Count, 2, axis, Trim);
            mb.SmoothGrid(StripeColumns(pts, part.Count, topAngles.Length, 2, 4), part.Count, 2, axis, Primary);
        }
        // Inside the opening: a floor, the coaming's walls, a headrest fairing behind the seat.
        mb.Box(new Vector3(0, baseY + 0.02f, (openAft + openFore) * 0.5f), new Vector3(1.0f, 0.04f, openFore - openAft), Interior);
        foreach (float z in stackalloc float[] { openAft, openFore })
            mb.Quad(new(-0.55f, baseY, z), new(0.55f, baseY, z), new(0.55f, baseY + 0.4f, z), new(-0.55f, baseY + 0.4f, z), new Vector3(0, 0, z < 0 ? 1f : -1f), Interior);
        BucketSeat(mb, seat);
        mb.Blob(new Vector3(0, baseY + 0.42f, openAft - 0.3f), new Vector3(0.2f, 0.22f, 0.4f), Quaternion.Identity, 1, 0f, new Random(1), _ => Primary);
        Console(mb, seat + new Vector3(0, -0.3f, 0.78f));
        Windscreen(mb, new HullLines([new(-5f, 0.5f, baseY + 0.38f, 0.4f, 0f, 0f), new(5f, 0.5f, baseY + 0.38f, 0.4f, 0f, 0f)]), 0f, openFore + 0.1f, 0.5f, 0.22f);
    }

    // Columns c0..c1-1 of a row-major grid, as their own grid.
    private static Vector3[] StripeColumns(Vector3[] pts, int rows, int columns, int c0, int c1)
    {
        int w = c1 - c0;
        var o = new Vector3[rows * w];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < w; c++) o[r * w + c] = pts[r * columns + c0 + c];
        return o;
    }

    // The distant deck: one flat quad per station pair across the gunwales.
    private static void FlatDeck(LowPolyMesh mb, HullLines lines, float x0, Color32 color)
    {
        var sample = new[] { lines.SternZ, lines.SternZ * 0.5f, 0f, lines.BowZ * 0.45f, lines.BowZ * 0.8f, lines.BowZ };
        for (int i = 0; i + 1 < sample.Length; i++)
        {
            var a = lines.At(sample[i]); var b = lines.At(sample[i + 1]);
            mb.Quad(new(x0 - a.Beam, a.Sheer, a.Z), new(x0 + a.Beam, a.Sheer, a.Z), new(x0 + b.Beam, b.Sheer, b.Z), new(x0 - b.Beam, b.Sheer, b.Z), Vector3.UnitY, color);
        }
    }

    private static void FarScreen(LowPolyMesh mb, float y, float z, float half)
    {
        var a = new Vector3(-half, y, z); var b = new Vector3(half, y, z);
        var c = new Vector3(half * 0.9f, y + 0.38f, z - 0.28f); var d = new Vector3(-half * 0.9f, y + 0.38f, z - 0.28f);
        mb.Quad(a, b, c, d, new Vector3(0, 0.6f, 1f), Glass);
        mb.Quad(a, b, c, d, new Vector3(0, -0.6f, -1f), Glass);
    }

    // A driver in two prisms and a helmet: enough at fifty metres.
    private static void FarDriver(LowPolyMesh mb, Vector3 seat)
    {
        mb.Prism(seat + new Vector3(0, 0.05f, 0), 0.18f, 0.2f, 0.5f, 5, Primary);
        mb.Prism(seat + new Vector3(0, 0.6f, 0.02f), 0.13f, 0.1f, 0.24f, 5, Trim);
    }
}
