using System.Numerics;
using Corvane;
using Corvane.Cameras;
using Corvane.Physics;
using Corvane.Rendering;

namespace Kelvaro.Content;

/// <summary>
/// Template factories of the lap race: the checkpoint marker and the boat hulls. Each boat is a
/// rigid body with a hull collider, the <see cref="Boat"/>, its <see cref="Engine"/>, the floating
/// body, a chase camera, and hull and engine renderers whose materials carry "_Color1"/"_Color2".
/// The meshes are plain stand-ins; the dressing of the island gives them their look.
/// </summary>
public static class RaceTemplates
{
    /// <summary>Address of the checkpoint marker template.</summary>
    public const string CheckpointAddress = "race/checkpoint";
    /// <summary>Address of the runabout hull: steadier, turns harder.</summary>
    public const string RunaboutAddress = "race/boat_runabout";
    /// <summary>Address of the speeder hull: quicker off the line, a wider turn.</summary>
    public const string SpeederAddress = "race/boat_speeder";

    /// <summary>Registers the race templates.</summary>
    public static void Register()
    {
        Corvane.Assets.Templates.Register(CheckpointAddress, BuildCheckpoint);
        Corvane.Assets.Templates.Register(RunaboutAddress, () => BuildBoat(new HullSpec("Runabout", 4.6f, 1.9f, 0.8f, 9.6f, 5.5f, 0.5f)));
        Corvane.Assets.Templates.Register(SpeederAddress, () => BuildBoat(new HullSpec("Speeder", 5.2f, 1.7f, 0.7f, 10.6f, 5f, 0.55f)));
    }

    private readonly record struct HullSpec(string Name, float Length, float Beam, float Depth, float HorsePower, float SteeringTorque, float Drag);

    /// <summary>A marker arch (two posts and a banner, one mesh) sized for a gate of half-width 5; the track scales it by (width + 1) / 6 and tints the start one.</summary>
    public static SceneObject BuildCheckpoint()
    {
        var root = new SceneObject("Checkpoint");
        root.AddComponent<MeshFilter>().SharedMesh = Shared.Arch;
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Kelvaro/Lit")) { Name = "Checkpoint", Color = new Color(1f, 0.86f, 0.2f) };
        return root;
    }

    private static SceneObject BuildBoat(HullSpec spec)
    {
        var lit = Shader.Find("Kelvaro/Livery") ?? Shader.Find("Kelvaro/Lit");
        var root = new SceneObject(spec.Name) { Tag = "boat" };

        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 350f;
        rb.Drag = spec.Drag;
        rb.AngularDrag = 3f;
        rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var hullBox = root.AddComponent<BoxCollider>();
        hullBox.Size = new Vector3(spec.Beam, spec.Depth, spec.Length);
        hullBox.Center = new Vector3(0f, 0.1f, 0f);

        var hull = new SceneObject("Hull", root.Transform);
        hull.AddComponent<MeshFilter>().SharedMesh = PaintedHull(spec);
        var hullRenderer = hull.AddComponent<MeshRenderer>();
        hullRenderer.SharedMaterial = Livery(lit, spec.Name + " hull");

        var motor = new SceneObject("Engine", root.Transform);
        motor.Transform.LocalPosition = new Vector3(0f, 0.35f, -spec.Length * 0.5f);
        var cowl = new SceneObject("Cowl", motor.Transform);
        cowl.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.2f);
        cowl.AddComponent<MeshFilter>().SharedMesh = Shared.Cowl;
        var motorRenderer = cowl.AddComponent<MeshRenderer>();
        motorRenderer.SharedMaterial = Livery(lit, spec.Name + " engine");

        var engine = root.AddComponent<Engine>();
        engine.horsePower = spec.HorsePower;
        engine.steeringTorque = spec.SteeringTorque;
        engine.engineModel = motor.Transform;
        engine.propellerOffset = new Vector3(0f, -0.35f, -spec.Length * 0.5f - 0.2f);

        var chase = new SceneObject("Chase Camera", root.Transform);
        var cam = chase.AddComponent<FollowCamera>();
        cam.Follow = root.Transform;
        cam.LookAt = root.Transform;
        cam.Offset = new Vector3(0f, 2.6f, -9f);
        cam.LookOffset = new Vector3(0f, 1.2f, 0f);
        cam.FieldOfView = 80f;

        var boat = root.AddComponent<Boat>();
        boat.boatRenderer = hullRenderer;
        boat.engineRenderer = motorRenderer;
        boat.engine = engine;
        boat.cam = cam;

        // Afloat on the waves: buoyancy over the hull collider's bounds.
        root.AddComponent<WaterSystem.FloatingBody>();
        return root;
    }

    // The livery shader reads vertex colour: red for the primary colour, green for the trim (the upper band of the hull).
    private static Mesh PaintedHull(HullSpec spec)
    {
        var mesh = MeshBuilder.Hull(spec.Length, spec.Beam, spec.Depth, name: spec.Name + " hull");
        var vertices = mesh.VertexSpan;
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (var v in vertices) { top = MathF.Max(top, v.Y); bottom = MathF.Min(bottom, v.Y); }
        float band = bottom + (top - bottom) * 0.7f;
        var colors = new Color32[vertices.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = vertices[i].Y >= band ? new Color32(0, 255, 0, 255) : new Color32(255, 0, 0, 255);
        mesh.SetColors(colors);
        return mesh;
    }

    private static Mesh Painted(Mesh mesh, Color32 paint)
    {
        var colors = new Color32[mesh.VertexCount];
        Array.Fill(colors, paint);
        mesh.SetColors(colors);
        return mesh;
    }

    private static Material Livery(Shader? shader, string name)
    {
        var m = new Material(shader) { Name = name };
        m.SetColor(Boat.LiveryPrimary, Color.White);
        m.SetColor(Boat.LiveryTrim, new Color(0.1f, 0.1f, 0.12f));
        return m;
    }

    /// <summary>One mesh from several, each moved by its offset: parts that never move apart draw as one.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Vector3 Offset)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (mesh, offset) in parts)
        {
            int first = vertices.Count;
            foreach (var v in mesh.VertexSpan) vertices.Add(v + offset);
            normals.AddRange(mesh.NormalSpan.ToArray());
            uvs.AddRange(mesh.UVSpan.ToArray());
            foreach (var i in mesh.IndexSpan) triangles.Add(first + i);
        }
        var combined = new Mesh(name);
        combined.SetVertices(vertices.ToArray());
        combined.SetNormals(normals.ToArray());
        combined.SetUVs(uvs.ToArray());
        combined.SetTriangles(triangles.ToArray(), 0);
        combined.RecalculateBounds();
        return combined;
    }

    // Meshes shared by every instance: built once.
    private static class Shared
    {
        public static readonly Mesh Arch = Combine("Checkpoint arch",
            (MeshBuilder.Cylinder(0.3f, 6f, 10), new Vector3(-6f, 3f, 0f)),
            (MeshBuilder.Cylinder(0.3f, 6f, 10), new Vector3(6f, 3f, 0f)),
            (MeshBuilder.Box(new Vector3(12.6f, 1.2f, 0.3f)), new Vector3(0f, 6f, 0f)));
        public static readonly Mesh Cowl = Painted(MeshBuilder.Box(new Vector3(0.45f, 0.6f, 0.5f), "Engine cowl"), new Color32(255, 0, 0, 255));
    }
}
