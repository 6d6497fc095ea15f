using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// The island's props as low-poly parts added to a <see cref="LowPolyMesh"/>: palms, rocks, white
/// houses with coloured roofs, a wooden pier, a striped lighthouse and course buoys. Static props
/// are merged by <see cref="BuildIsland"/> into two meshes, the buildings and the scattered small
/// props; every part is a few dozen faces.
/// </summary>
public static class IslandProps
{
    private static readonly Color32 Trunk = new(133, 98, 64, 255), TrunkDark = new(110, 80, 52, 255);
    private static readonly Color32 Frond = new(58, 150, 62, 255), FrondDark = new(40, 118, 50, 255);
    private static readonly Color32[] Walls = [new(255, 232, 186, 255), new(255, 208, 160, 255), new(255, 224, 132, 255), new(250, 200, 184, 255), new(255, 240, 210, 255), new(246, 190, 140, 255)];
    private static readonly Color32 Wall = new(252, 240, 214, 255), Door = new(92, 70, 54, 255), Window = new(96, 104, 112, 0);
    private static readonly Color32 Plank = new(168, 126, 82, 255), Post = new(104, 76, 52, 255);
    private static readonly Color32 LighthouseRed = new(212, 46, 40, 255), LighthouseWhite = new(246, 244, 238, 255), Lamp = new(255, 236, 150, 60), Iron = new(58, 62, 68, 255);
    private static readonly Color32[] Roofs = [new(214, 84, 50, 255), new(60, 128, 196, 255), new(236, 170, 48, 255), new(46, 160, 140, 255), new(196, 64, 96, 255)];

    /// <summary>Where the harbour's pier starts (on the shore of the bay) and the direction it runs out to sea.</summary>
    public static (Vector3 Start, Vector3 Direction) PierPlacement()
    {
        var shore = IslandTerrain.ShorePoint(IslandTerrain.HarbourAngle);
        var outward = Vector3.Normalize(shore with { Y = 0 });
        return (shore - outward * 3f, outward);
    }

    /// <summary>The lighthouse's foot, on the rocks at the tip of the point.</summary>
    public static Vector3 LighthousePosition()
    {
        var tip = IslandTerrain.ShorePoint(IslandTerrain.LighthouseAngle);
        var inward = -Vector3.Normalize(tip);
        var p = tip + inward * 7f;
        return p with { Y = IslandTerrain.Height(p.X, p.Z) };
    }

    /// <summary>Width of the ground cells the scattered props are cut into, so a camera draws only the cells it looks at.</summary>
    public const float PieceSize = 40f;

    /// <summary>
    /// Every static prop of the island: the buildings in one mesh (the harbour with its pier,
    /// breakwater and houses, and the lighthouse on its point) and the small props scattered over
    /// the island (palms along the beaches, rocks on the cliffs and in the shallows) in pieces of
    /// <see cref="PieceSize"/>, which reduced views such as the sea's reflection leave out.
    /// </summary>
    public static (Mesh Buildings, Mesh[] SmallProps) BuildIsland(int seed = 7)
    {
        var mb = new LowPolyMesh();
        var rng = new Random(seed);

        // Palms on the beach band, leaning out toward the water.
        int palms = 0;
        for (int tries = 0; tries < 400 && palms < 26; tries++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            if (MathF.Abs(MathF.IEEERemainder(a - IslandTerrain.HarbourAngle, MathF.Tau)) < 0.3f) continue;
            if (MathF.Abs(MathF.IEEERemainder(a - IslandTerrain.CliffAngle, MathF.Tau)) < 0.5f) continue;
            float r = IslandTerrain.ShoreRadius(a) - 7f - (float)rng.NextDouble() * 14f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            p.Y = IslandTerrain.Height(p.X, p.Z) - 0.2f;
            if (p.Y < 0.6f || IslandTerrain.Normal(p.X, p.Z).Y < 0.85f) continue;
            var lean = Vector3.Normalize(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
            Palm(mb, p, lean, 6.5f + (float)rng.NextDouble() * 3f, rng);
            palms++;
        }

        // Rocks: clustered on the cliffs and around the lighthouse point, a few in the shallows.
        for (int i = 0; i < 34; i++)
        {
            float centre = i % 3 == 0 ? IslandTerrain.LighthouseAngle : IslandTerrain.CliffAngle;
            float a = centre + (float)(rng.NextDouble() - 0.5) * (i % 3 == 0 ? 0.35f : 1.1f);
            float r = IslandTerrain.ShoreRadius(a) + (float)(rng.NextDouble() * 10.0 - 6.0);
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            p.Y = IslandTerrain.Height(p.X, p.Z);
            Rock(mb, p, 1.6f + (float)rng.NextDouble() * 3.2f, rng);
        }

        var smallProps = mb.BuildPieces("Island small props", PieceSize);
        mb = new LowPolyMesh();

        // The harbour: a pier into the bay, a breakwater of rocks, houses on the levelled quay.
        var (start, dir) = PierPlacement();
        Pier(mb, start, dir, 26f);
        var side = new Vector3(dir.Z, 0, -dir.X);
        for (int i = 0; i < 7; i++)
        {
            var p = start + dir * (10f + i * 3.2f) + side * (Harbour.HalfWidth + 3f);
            p.Y = IslandTerrain.Height(p.X, p.Z);
            Rock(mb, p, 3.2f, rng);
        }
        // The quay and, on it, a row of houses facing the water with a second row behind.
        Harbour.Build(mb);
        for (int i = 0; i < 6; i++)
        {
            float across = (i - 2.5f) * 9f + (i >= 3 ? 3f : -3f);
            float back = 9f + (i % 2) * 8f;
            var p = Harbour.QuayPoint(back, across);
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI + (float)(rng.NextDouble() * 10 - 5);
            House(mb, p, yaw, Roofs[i % Roofs.Length], 4.5f + (float)rng.NextDouble() * 2f, Walls[i % Walls.Length]);
        }

        Lighthouse(mb, LighthousePosition());
        return (mb.Build("Island props"), smallProps);
    }

    /// <summary>A palm: a curved, leaning trunk and a crown of drooping fronds.</summary>
    public static void Palm(LowPolyMesh mb, Vector3 foot, Vector3 lean, float height, Random rng)
    {
        const int segments = 5;
        var prev = foot;
        float prevR = 0.32f;
        var top = foot;
        for (int s = 1; s <= segments; s++)
        {
            float t = (float)s / segments;
            var p = foot + new Vector3(0, height * t, 0) + lean * (height * 0.28f * t * t);
            float r = 0.32f - 0.14f * t;
            Segment(mb, prev, p, prevR, r, 5, s % 2 == 0 ? Trunk : TrunkDark);
            prev = p; prevR = r; top = p;
        }
        int fronds = 7;
        int firstFrond = mb.VertexCount;
        float turn = (float)rng.NextDouble() * MathF.Tau;
        for (int f = 0; f < fronds; f++)
        {
            float a = turn + MathF.Tau * f / fronds;
            var outDir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var sideDir = new Vector3(-outDir.Z, 0, outDir.X);
            float len = 3.2f + (float)rng.NextDouble() * 0.8f;
            var mid = top + outDir * (len * 0.5f) + new Vector3(0, 0.55f, 0);
            var tip = top + outDir * len + new Vector3(0, -1.1f, 0);
            var w = sideDir * 0.55f;
            var col = f % 2 == 0 ? Frond : FrondDark;
            // Both faces, so a frond reads from above and below.
            mb.Triangle(top, mid + w, mid - w, Vector3.UnitY, col);
            mb.Triangle(mid + w, tip, mid - w, Vector3.UnitY, col);
            mb.Triangle(top, mid + w, mid - w, -Vector3.UnitY, FrondDark);
            mb.Triangle(mid + w, tip, mid - w, -Vector3.UnitY, FrondDark);
        }
        mb.SetSway(firstFrond, top, 4f);
    }

    /// <summary>A rock: a small cluster of faceted boulders sunk into the ground around <paramref name="centre"/>.</summary>
    public static void Rock(LowPolyMesh mb, Vector3 centre, float size, Random rng) =>
        Models.Boulders.Cluster(mb, centre, size, rng, IslandTerrain.Height);

    /// <summary>A house in warm plaster (<paramref name="wall"/>, cream by default) with a door, two windows and a hipped roof in <paramref name="roof"/>.</summary>
    public static void House(LowPolyMesh mb, Vector3 ground, float yawDegrees, Color32 roof, float width, Color32? wall = null)
    {
        var plaster = wall ?? Wall;
        float depth = width * 0.8f, wallH = 3.2f;
        mb.PushFrame(Matrix4x4.CreateFromQuaternion(Maths.Euler(0, yawDegrees, 0)) * Matrix4x4.CreateTranslation(ground));
        mb.Box(new Vector3(0, wallH * 0.5f - 0.6f, 0), new Vector3(width, wallH + 1.2f, depth), plaster);
        // Door and windows on the side facing the sea (+z in the house's frame).
        mb.Box(new Vector3(0, 1.0f, depth * 0.5f + 0.03f), new Vector3(0.9f, 1.9f, 0.08f), Door);
        mb.Box(new Vector3(-width * 0.3f, 1.6f, depth * 0.5f + 0.03f), new Vector3(0.8f, 0.7f, 0.08f), Window);
        mb.Box(new Vector3(width * 0.3f, 1.6f, depth * 0.5f + 0.03f), new Vector3(0.8f, 0.7f, 0.08f), Window);
        float eave = wallH, ridge = wallH + 1.6f, ox = width * 0.5f + 0.3f, oz = depth * 0.5f + 0.3f;
        var c0 = new Vector3(-ox, eave, -oz); var c1 = new Vector3(ox, eave, -oz); var c2 = new Vector3(ox, eave, oz); var c3 = new Vector3(-ox, eave, oz);
        var r0 = new Vector3(-width * 0.2f, ridge, 0); var r1 = new Vector3(width * 0.2f, ridge, 0);
        var inside = new Vector3(0, eave, 0);
        mb.TriangleAwayFrom(c0, c1, r1, inside, roof); mb.TriangleAwayFrom(c0, r1, r0, inside, roof);
        mb.TriangleAwayFrom(c3, c2, r1, inside, roof); mb.TriangleAwayFrom(c3, r1, r0, inside, roof);
        mb.TriangleAwayFrom(c0, c3, r0, inside, roof); mb.TriangleAwayFrom(c1, c2, r1, inside, roof);
        mb.Triangle(c0, c1, c2, -Vector3.UnitY, plaster); mb.Triangle(c0, c2, c3, -Vector3.UnitY, plaster);
        mb.PopFrame();
    }

    /// <summary>A wooden pier of planks on posts from <paramref name="start"/> along <paramref name="direction"/>.</summary>
    public static void Pier(LowPolyMesh mb, Vector3 start, Vector3 direction, float length)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        mb.PushFrame(Matrix4x4.CreateFromQuaternion(Maths.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(start with { Y = 0 }));
        const float deck = 1.3f, width = 3f;
        mb.Box(new Vector3(0, deck, length * 0.5f), new Vector3(width, 0.25f, length), Plank);
        for (float z = 2f; z <= length; z += 4f)
        {
            mb.Box(new Vector3(-width * 0.5f + 0.15f, deck * 0.5f - 1.2f, z), new Vector3(0.3f, deck + 2.4f, 0.3f), Post);
            mb.Box(new Vector3(width * 0.5f - 0.15f, deck * 0.5f - 1.2f, z), new Vector3(0.3f, deck + 2.4f, 0.3f), Post);
        }
        // A T-head with bollards at the end.
        mb.Box(new Vector3(0, deck, length + 1.5f), new Vector3(width * 3f, 0.25f, 3f), Plank);
        mb.Prism(new Vector3(-width * 1.2f, deck + 0.12f, length + 1.5f), 0.2f, 0.2f, 0.5f, 6, Iron);
        mb.Prism(new Vector3(width * 1.2f, deck + 0.12f, length + 1.5f), 0.2f, 0.2f, 0.5f, 6, Iron);
        mb.PopFrame();
    }

    /// <summary>A red-and-white lighthouse with a gallery, a glowing lamp room and a dark cap.</summary>
    public static void Lighthouse(LowPolyMesh mb, Vector3 foot)
    {
        const int sides = 10;
        const float height = 17f, baseR = 2.4f, topR = 1.6f;
        int bands = 5;
        for (int b = 0; b < bands; b++)
        {
            float t0 = (float)b / bands, t1 = (float)(b + 1) / bands;
            float r0 = baseR + (topR - baseR) * t0, r1 = baseR + (topR - baseR) * t1;
            mb.Prism(foot + new Vector3(0, height * t0 - (b == 0 ? 2f : 0f), 0), r0, r1, height * (t1 - t0) + (b == 0 ? 2f : 0f), sides, b % 2 == 0 ? LighthouseRed : LighthouseWhite);
        }
        var top = foot + new Vector3(0, height, 0);
        mb.Prism(top, topR + 0.9f, topR + 0.9f, 0.35f, sides, Iron);                    // gallery
        mb.Prism(top + new Vector3(0, 0.35f, 0), topR * 0.75f, topR * 0.75f, 1.8f, 8, Lamp); // lamp room
        mb.Prism(top + new Vector3(0, 2.15f, 0), topR * 0.95f, 0f, 1.4f, 8, LighthouseRed);  // cap
        mb.Box(foot + new Vector3(0, 1.1f, -baseR), new Vector3(1.0f, 2.0f, 0.3f), Door);
    }

    /// <summary>A course buoy: a float with a coloured top and a small pole.</summary>
    public static void Buoy(LowPolyMesh mb, Vector3 waterPoint, Color32 color)
    {
        mb.Prism(waterPoint + new Vector3(0, -0.6f, 0), 0.75f, 0.8f, 0.8f, 8, color);
        mb.Prism(waterPoint + new Vector3(0, 0.2f, 0), 0.8f, 0.35f, 0.6f, 8, color);
        mb.Prism(waterPoint + new Vector3(0, 0.8f, 0), 0.09f, 0.09f, 1.1f, 4, Iron);
        mb.Prism(waterPoint + new Vector3(0, 1.9f, 0), 0.28f, 0f, 0.45f, 4, color);
    }

    // A tapered segment between two points (trunks), as a prism with its axis along b - a.
    private static void Segment(LowPolyMesh mb, Vector3 a, Vector3 b, float ra, float rb, int sides, Color32 col)
    {
        var axis = b - a;
        float len = axis.Length();
        var rot = Maths.LookRotation(Vector3.Normalize(axis), MathF.Abs(axis.Y / len) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        // LookRotation points +z along the axis; the prism grows along +y, so turn it over first.
        var m = Matrix4x4.CreateFromQuaternion(Maths.Euler(90f, 0, 0)) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(a);
        mb.PushFrame(m);
        mb.Prism(Vector3.Zero, ra, rb, len, sides, col);
        mb.PopFrame();
    }
}
