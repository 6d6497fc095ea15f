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
/// The visible boats and the gate come from the island's content (<see cref="Island.BoatVisuals"/>,
/// <see cref="Island.CheckpointMarker"/>).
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
        WaterTemplates.Register();
        Corvane.Assets.Templates.Register(RunaboutAddress, () => BuildBoat(new HullSettings("Runabout", 4.6f, 1.9f, 0.8f, 9.6f, 5.5f, 0.5f, TwinHull: false)));
        Corvane.Assets.Templates.Register(SpeederAddress, () => BuildBoat(new HullSettings("Speeder", 5.2f, 1.7f, 0.7f, 10.6f, 5f, 0.55f, TwinHull: true)));
    }

    private readonly record struct HullSettings(string Name, float Length, float Beam, float Depth, float HorsePower, float SteeringTorque, float Drag, bool TwinHull);

    /// <summary>The checkpoint gate (two floating posts and a banner, one mesh); the track scales it by (width + 1) / 6 and tints the start one.</summary>
    public static SceneObject BuildCheckpoint() => Island.CheckpointMarker.Build();

    private static SceneObject BuildBoat(HullSettings settings)
    {
        var root = new SceneObject(settings.Name) { Tag = "boat" };

        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 350f;
        rb.Drag = settings.Drag;
        rb.AngularDrag = 3f;
        rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var hullBox = root.AddComponent<BoxCollider>();
        hullBox.Size = new Vector3(settings.Beam, settings.Depth, settings.Length);
        hullBox.Center = new Vector3(0f, 0.1f, 0f);

        // The visible boat, scaled to the hull's length, with its water line where the floating hull settles.
        var look = new SceneObject("Visuals", root.Transform);
        var parts = settings.TwinHull ? Island.BoatVisuals.BuildTwinHull(look.Transform) : Island.BoatVisuals.BuildSpeedboat(look.Transform);
        float waterline = hullBox.Center.Y - hullBox.Size.Y * 0.5f + rb.Mass / (1000f * settings.Beam * settings.Length);
        look.Transform.LocalPosition = new Vector3(0f, waterline, 0f);
        look.Transform.LocalScale = Vector3.One * (settings.Length / parts.Length);
        var hullRenderer = parts.Hull;
        var motorRenderer = parts.Engine;
        var motor = parts.EnginePivot.SceneObject;

        var engine = root.AddComponent<Engine>();
        engine.horsePower = settings.HorsePower;
        engine.steeringTorque = settings.SteeringTorque;
        engine.engineModel = motor.Transform;
        engine.propellerOffset = new Vector3(0f, -0.35f, -settings.Length * 0.5f - 0.2f);

        var chase = new SceneObject("Chase Camera", root.Transform);
        var cam = chase.AddComponent<FollowCamera>();
        Island.ChaseCameraRig.Configure(cam, root.Transform);

        var boat = root.AddComponent<Boat>();
        boat.hullName = settings.Name;
        boat.boatRenderer = hullRenderer;
        boat.engineRenderer = motorRenderer;
        boat.engine = engine;
        boat.cam = cam;

        // Afloat on the waves: buoyancy over the hull collider's bounds.
        root.AddComponent<WaterSystem.FloatingBody>();
        root.AddComponent<Sound.BoatAudio>().boat = boat;
        WaterTemplates.AddWakes(root, settings.Length, settings.Beam);
        root.AddComponent<BoatBumps>().boat = boat;
        return root;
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
}
