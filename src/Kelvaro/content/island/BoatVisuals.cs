using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>The visible parts of a boat that the race's boat template wires up.</summary>
/// <param name="Hull">Renderer of the hull, deck, windscreen and driver; its material takes "_Color1" and "_Color2".</param>
/// <param name="Engine">Renderer of the outboard engine; its material takes the livery too.</param>
/// <param name="EnginePivot">The engine's hinge at the transom: turn it about its local up axis to swing the engine.</param>
/// <param name="Length">Overall length of the hull in metres (bow at +z).</param>
public sealed record BoatVisualParts(MeshRenderer Hull, MeshRenderer Engine, Transform EnginePivot, float Length);

/// <summary>
/// Procedural boats in the livery shader "Kelvaro/Livery": a speedboat with a deep-V hull and a
/// twin-hull racer. Each is built under a parent (the boat's root, whose origin sits on the water
/// line, bow toward +z): one hull mesh (hull sides and deck in "_Color1", a deck stripe and side
/// band in "_Color2", a white bottom, a dark windscreen and a small driver) and an outboard engine (cowl in "_Color2")
/// on its own pivot. Opaque vertex colours are livery masks (red weighs "_Color1", green "_Color2",
/// blue a dark fitting colour); half-transparent ones are the surface's own colour.
/// </summary>
public static class BoatVisuals
{
    /// <summary>Vertex colour painted with the primary livery colour.</summary>
    public static readonly Color32 Primary = new(255, 0, 0, 255);
    /// <summary>Vertex colour painted with the trim colour.</summary>
    public static readonly Color32 Trim = new(0, 255, 0, 255);

    private static readonly Color32 PrimaryShade = new(205, 0, 0, 255), PrimaryDeck = new(228, 0, 0, 255);
    // Half alpha: the vertex colour is the surface's own colour, not a livery mask.
    private static readonly Color32 Deck = new(240, 238, 230, 128), Bottom = new(236, 236, 232, 128), Rubber = new(40, 42, 46, 128);
    private static readonly Color32 Glass = new(26, 34, 44, 128), Seat = new(60, 62, 70, 128), Skin = new(226, 172, 130, 128);
    private static readonly Color32 Shirt = new(250, 250, 250, 128), Helmet = Trim, Metal = new(70, 74, 80, 128);

    /// <summary>A new livery material (glossy; blue hull, yellow trim until a livery is applied).</summary>
    public static Material NewLiveryMaterial()
    {
        var m = new Material(Shader.Find("Kelvaro/Livery")) { Name = "Boat livery" };
        m.SetFloat("_Smoothness", 0.78f);
        m.SetColor("_Color1", new Color(0.1f, 0.35f, 0.85f));
        m.SetColor("_Color2", new Color(1f, 0.8f, 0.1f));
        return m;
    }

    /// <summary>A 5.2 m speedboat: deep-V hull, cockpit with windscreen and driver, one outboard.</summary>
    public static BoatVisualParts BuildSpeedboat(Transform parent)
    {
        var mb = new LowPolyMesh();
        // Stations stern to bow: z, half-beam at the gunwale, sheer height, chine half-width, chine depth, keel depth.
        (float Z, float W, float Sheer, float Cw, float Cd, float Kd)[] st =
        [
            (-2.6f, 0.95f, 0.42f, 0.8f, -0.2f, -0.38f),
            (-1.3f, 1.0f, 0.44f, 0.86f, -0.22f, -0.42f),
            (0.0f, 0.98f, 0.48f, 0.82f, -0.2f, -0.44f),
            (1.2f, 0.82f, 0.55f, 0.62f, -0.12f, -0.38f),
            (2.1f, 0.5f, 0.63f, 0.32f, 0.02f, -0.22f),
            (2.6f, 0.04f, 0.7f, 0.02f, 0.25f, 0.05f),
        ];
        LoftHull(mb, st, 0f);
        // Deck stripe down the middle, from the stern to the bow.
        for (int i = 0; i + 1 < st.Length; i++)
        {
            var a = st[i]; var b = st[i + 1];
            float wa = MathF.Min(0.3f, a.W * 0.45f), wb = MathF.Min(0.3f, b.W * 0.45f);
            mb.Quad(new(-wa, a.Sheer + 0.02f, a.Z), new(wa, a.Sheer + 0.02f, a.Z), new(wb, b.Sheer + 0.02f, b.Z), new(-wb, b.Sheer + 0.02f, b.Z), Vector3.UnitY, Trim);
        }
        // A coloured band along each side just under the gunwale: the trim reads from the side too.
        for (int i = 0; i + 1 < st.Length - 1; i++)
            for (int s = -1; s <= 1; s += 2)
            {
                var a = st[i]; var b = st[i + 1];
                var a0 = new Vector3(s * (a.W + 0.01f), a.Sheer - 0.02f, a.Z); var b0 = new Vector3(s * (b.W + 0.01f), b.Sheer - 0.02f, b.Z);
                var a1 = new Vector3(s * (a.W * 0.99f + 0.01f), a.Sheer - 0.14f, a.Z); var b1 = new Vector3(s * (b.W * 0.99f + 0.01f), b.Sheer - 0.14f, b.Z);
                mb.Quad(a0, b0, b1, a1, new Vector3(s, 0, 0), Trim);
            }
        Cockpit(mb, new Vector3(0, 0.46f, -0.55f), 0.8f);
        return Finish(parent, mb, new Vector3(0, 0.42f, -2.62f), 5.2f, "Speedboat");
    }

    /// <summary>A 6 m twin-hull racer: two slim pontoons under a bridge deck with a cockpit pod, one outboard between them.</summary>
    public static BoatVisualParts BuildTwinHull(Transform parent)
    {
        var mb = new LowPolyMesh();
        (float Z, float W, float Sheer, float Cw, float Cd, float Kd)[] pontoon =
        [
            (-3.0f, 0.34f, 0.32f, 0.3f, -0.15f, -0.36f),
            (-1.0f, 0.36f, 0.34f, 0.32f, -0.16f, -0.4f),
            (1.2f, 0.32f, 0.4f, 0.26f, -0.12f, -0.36f),
            (2.4f, 0.2f, 0.48f, 0.14f, 0.0f, -0.2f),
            (3.0f, 0.02f, 0.56f, 0.01f, 0.2f, 0.08f),
        ];
        LoftHull(mb, pontoon, -0.95f);
        LoftHull(mb, pontoon, 0.95f);
        // The bridge deck between the pontoons, white with a trim stripe each side of the pod.
        mb.Box(new Vector3(0, 0.42f, -0.6f), new Vector3(2.0f, 0.14f, 4.6f), Deck);
        mb.Box(new Vector3(0, 0.5f, 1.9f), new Vector3(1.2f, 0.12f, 1.1f), Primary);
        mb.Box(new Vector3(-0.62f, 0.5f, -0.6f), new Vector3(0.16f, 0.04f, 4.4f), Trim);
        mb.Box(new Vector3(0.62f, 0.5f, -0.6f), new Vector3(0.16f, 0.04f, 4.4f), Trim);
        // Cockpit pod with a pointed nose.
        mb.Box(new Vector3(0, 0.68f, -0.2f), new Vector3(1.0f, 0.36f, 2.6f), Primary);
        var n0 = new Vector3(-0.5f, 0.5f, 1.1f); var n1 = new Vector3(0.5f, 0.5f, 1.1f); var n2 = new Vector3(0.5f, 0.86f, 1.1f); var n3 = new Vector3(-0.5f, 0.86f, 1.1f);
        var tip = new Vector3(0, 0.56f, 2.3f);
        var inside = new Vector3(0, 0.68f, 0.6f);
        mb.TriangleAwayFrom(n0, n1, tip, inside, PrimaryShade);
        mb.TriangleAwayFrom(n1, n2, tip, inside, Primary);
        mb.TriangleAwayFrom(n2, n3, tip, inside, Trim);
        mb.TriangleAwayFrom(n3, n0, tip, inside, Primary);
        Cockpit(mb, new Vector3(0, 0.86f, -0.4f), 0.7f);
        return Finish(parent, mb, new Vector3(0, 0.42f, -2.95f), 6f, "Twin-hull racer");
    }

    /// <summary>Builds the outboard engine mesh: cowl (trim colour), leg, skeg and propeller, hanging from its hinge at the origin.</summary>
    public static Mesh BuildEngineMesh()
    {
        var mb = new LowPolyMesh();
        mb.Box(new Vector3(0, 0.32f, -0.28f), new Vector3(0.46f, 0.5f, 0.56f), Trim);           // cowl
        mb.Box(new Vector3(0, 0.6f, -0.3f), new Vector3(0.4f, 0.08f, 0.5f), Primary);           // cowl cap
        mb.Box(new Vector3(0, 0.02f, -0.12f), new Vector3(0.3f, 0.16f, 0.3f), Metal);           // clamp bracket
        mb.Box(new Vector3(0, -0.42f, -0.3f), new Vector3(0.14f, 0.86f, 0.2f), Rubber);         // leg
        mb.Box(new Vector3(0, -0.86f, -0.26f), new Vector3(0.2f, 0.16f, 0.42f), Rubber);        // gearcase
        mb.Box(new Vector3(0, -0.86f, -0.52f), new Vector3(0.5f, 0.06f, 0.06f), Metal);         // propeller blades
        mb.Box(new Vector3(0, -0.86f, -0.52f), new Vector3(0.06f, 0.5f, 0.06f), Metal);
        return mb.Build("Outboard engine");
    }

    private static void Cockpit(LowPolyMesh mb, Vector3 seatBase, float halfWidth)
    {
        // Seat and the driver sitting in it, facing +z.
        mb.Box(seatBase + new Vector3(0, 0.12f, -0.15f), new Vector3(0.7f, 0.24f, 0.6f), Seat);
        mb.Box(seatBase + new Vector3(0, 0.45f, -0.42f), new Vector3(0.7f, 0.6f, 0.14f), Seat);
        mb.Box(seatBase + new Vector3(0, 0.55f, -0.12f), new Vector3(0.46f, 0.6f, 0.3f), Shirt);               // torso
        mb.Box(seatBase + new Vector3(-0.2f, 0.6f, 0.12f), new Vector3(0.11f, 0.11f, 0.45f), Shirt);          // arms to the wheel
        mb.Box(seatBase + new Vector3(0.2f, 0.6f, 0.12f), new Vector3(0.11f, 0.11f, 0.45f), Shirt);
        mb.Prism(seatBase + new Vector3(0, 0.86f, -0.1f), 0.1f, 0.1f, 0.1f, 6, Skin);                         // neck
        mb.Prism(seatBase + new Vector3(0, 0.94f, -0.1f), 0.17f, 0.13f, 0.3f, 8, Helmet);                     // helmet
        mb.Box(seatBase + new Vector3(0, 1.06f, -0.02f), new Vector3(0.24f, 0.07f, 0.1f), Glass);             // visor
        mb.Prism(seatBase + new Vector3(0, 0.42f, 0.42f), 0.06f, 0.06f, 0.25f, 5, Rubber);                    // wheel column
        mb.Box(seatBase + new Vector3(0, 0.7f, 0.38f), new Vector3(0.36f, 0.06f, 0.06f), Rubber);             // wheel
        // The windscreen: a dark, raked pane in front of the driver, with side wings.
        var z = seatBase.Z + 0.75f;
        var b0 = new Vector3(-halfWidth, seatBase.Y + 0.05f, z); var b1 = new Vector3(halfWidth, seatBase.Y + 0.05f, z);
        var t1 = new Vector3(halfWidth * 0.85f, seatBase.Y + 0.55f, z - 0.32f); var t0 = new Vector3(-halfWidth * 0.85f, seatBase.Y + 0.55f, z - 0.32f);
        mb.Quad(b0, b1, t1, t0, new Vector3(0, 0.6f, 1f), Glass);
        mb.Quad(b0, b1, t1, t0, new Vector3(0, -0.6f, -1f), Glass);
        var w0 = new Vector3(-halfWidth, seatBase.Y + 0.05f, z - 0.6f); var w1 = new Vector3(halfWidth, seatBase.Y + 0.05f, z - 0.6f);
        mb.Triangle(b0, t0, w0, -Vector3.UnitX, Glass); mb.Triangle(b0, t0, w0, Vector3.UnitX, Glass);
        mb.Triangle(b1, t1, w1, Vector3.UnitX, Glass); mb.Triangle(b1, t1, w1, -Vector3.UnitX, Glass);
    }

    // Hull panels between stations: sides in the primary colour, the bottom white, a flat deck, a transom.
    private static void LoftHull(LowPolyMesh mb, (float Z, float W, float Sheer, float Cw, float Cd, float Kd)[] st, float offsetX)
    {
        Vector3 P(int i, int k)
        {
            var s = st[i];
            return k switch
            {
                0 => new Vector3(offsetX - s.W, s.Sheer, s.Z),
                1 => new Vector3(offsetX - s.Cw, s.Cd, s.Z),
                2 => new Vector3(offsetX, s.Kd, s.Z),
                3 => new Vector3(offsetX + s.Cw, s.Cd, s.Z),
                _ => new Vector3(offsetX + s.W, s.Sheer, s.Z),
            };
        }
        var axis = new Vector3(offsetX, 0.05f, 0);
        for (int i = 0; i + 1 < st.Length; i++)
        {
            var mid = axis with { Z = (st[i].Z + st[i + 1].Z) * 0.5f };
            for (int k = 0; k < 4; k++)
            {
                var col = k == 0 || k == 3 ? Primary : Bottom;
                var a = P(i, k); var b = P(i, k + 1); var c = P(i + 1, k + 1); var d = P(i + 1, k);
                var outward = (a + b + c + d) * 0.25f - mid;
                outward.Z = 0;
                mb.Quad(a, b, c, d, outward, col);
            }
            mb.Quad(P(i, 0), P(i, 4), P(i + 1, 4), P(i + 1, 0), Vector3.UnitY, PrimaryDeck);
        }
        // Transom at the stern.
        var centre = axis with { Z = st[0].Z };
        for (int k = 0; k < 4; k++) mb.Triangle(centre, P(0, k), P(0, k + 1), -Vector3.UnitZ, PrimaryShade);
        mb.Triangle(P(0, 0), P(0, 4), centre, -Vector3.UnitZ, PrimaryShade);
    }

    private static BoatVisualParts Finish(Transform parent, LowPolyMesh hullMesh, Vector3 hinge, float length, string name)
    {
        var hullObj = new SceneObject($"{name} hull");
        hullObj.Transform.SetParent(parent, false);
        hullObj.AddComponent<MeshFilter>().SharedMesh = hullMesh.Build($"{name} hull");
        var hull = hullObj.AddComponent<MeshRenderer>();
        var material = NewLiveryMaterial();
        hull.SharedMaterial = material;

        var pivot = new SceneObject("Engine pivot");
        pivot.Transform.SetParent(parent, false);
        pivot.Transform.LocalPosition = hinge;
        var engineObj = new SceneObject("Outboard engine");
        engineObj.Transform.SetParent(pivot.Transform, false);
        engineObj.AddComponent<MeshFilter>().SharedMesh = BuildEngineMesh();
        var engine = engineObj.AddComponent<MeshRenderer>();
        engine.SharedMaterial = material;
        return new BoatVisualParts(hull, engine, pivot.Transform, length);
    }
}
