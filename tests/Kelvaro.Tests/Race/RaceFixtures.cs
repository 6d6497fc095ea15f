using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Physics;
using Corvane.Rendering;
using Kelvaro;
using Kelvaro.Content;

namespace Kelvaro.Tests.Race;

/// <summary>Keeps a boat on flat water at y = 0, level, without any wave model: stands in for buoyancy in race tests.</summary>
public sealed class FlatWater : Component
{
    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        var rb = GetComponent<RigidBody>();
        if (rb == null) return;
        var v = rb.Velocity;
        rb.Velocity = new Vector3(v.X, 0f, v.Z);
        rb.AngularVelocity = new Vector3(0f, rb.AngularVelocity.Y, 0f);
        var fwd = Transform.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-6f) rb.Rotation = Maths.LookRotation(fwd, Vector3.UnitY);
        var p = rb.Position;
        if (MathF.Abs(p.Y) > 1e-4f && p.Y > -Boat.FallLimit + 1f) rb.Position = new Vector3(p.X, 0f, p.Z);
    }
}

/// <summary>Tracks, boats and races built inline for the race tests.</summary>
public static class RaceFixtures
{
    /// <summary>Template address of the test boat.</summary>
    public const string BoatAddress = "test/boat";
    /// <summary>Template address of the test checkpoint marker.</summary>
    public const string CheckpointAddress = "test/checkpoint";

    /// <summary>Registers the game's layers and the test templates, on flat water.</summary>
    public static void Fresh()
    {
        GameLayers.Register();
        // Flat water, so the engine's water contact depends only on the boat's height.
        WaterSystem.GerstnerWavesJobs.SetWaves([]);
        Templates.Register(BoatAddress, () => MakeBoat(floating: true));
        Templates.Register(CheckpointAddress, () =>
        {
            var o = new SceneObject("checkpoint");
            o.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(1f, 1f, 1f));
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Kelvaro/Lit"));
            return o;
        });
    }

    /// <summary>A boat hierarchy: rigid body, hull collider, engine, boat, chase camera, hull and engine renderers, bumps.</summary>
    public static SceneObject MakeBoat(bool floating, bool withBody = true)
    {
        var root = new SceneObject("boat") { Tag = "boat" };
        if (withBody)
        {
            var rb = root.AddComponent<RigidBody>();
            rb.Mass = 300f;
            rb.UseGravity = !floating;
            rb.Drag = 0.5f;
            rb.AngularDrag = 3f;
            root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4.4f);
        }
        var hull = new SceneObject("hull", root.Transform);
        hull.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(1.8f, 0.8f, 4.4f));
        var hullRenderer = hull.AddComponent<MeshRenderer>();
        hullRenderer.SharedMaterial = new Material(Shader.Find("Kelvaro/Lit"));
        var motor = new SceneObject("engine", root.Transform);
        motor.Transform.LocalPosition = new Vector3(0f, 0.3f, -2.1f);
        var motorRenderer = motor.AddComponent<MeshRenderer>();
        motorRenderer.SharedMaterial = hullRenderer.SharedMaterial;
        var engine = root.AddComponent<Engine>();
        engine.engineModel = motor.Transform;
        var camObj = new SceneObject("chase", root.Transform);
        var boat = root.AddComponent<Boat>();
        boat.hullName = "Test hull";
        boat.engine = engine;
        boat.boatRenderer = hullRenderer;
        boat.engineRenderer = motorRenderer;
        boat.cam = camObj.AddComponent<FollowCamera>();
        boat.cam.FieldOfView = 80f;
        if (floating) root.AddComponent<FlatWater>();
        if (withBody) root.AddComponent<BoatBumps>();
        return root;
    }

    /// <summary>A closed track through <paramref name="points"/> (gates facing along the track), tagged "waypoint", with <paramref name="checkpoints"/> flagged.</summary>
    public static WaypointGroup Track(Vector3[] points, float width = 8f, params int[] checkpoints) =>
        Runtime.Build(() => IslandLevelBuilder.BuildTrack(points, width, checkpoints, CheckpointAddress));

    /// <summary>Perimeter of the closed polygon through <paramref name="points"/>.</summary>
    public static float Length(Vector3[] points) => IslandLevelBuilder.LineLength(points);

    /// <summary>The square of side <paramref name="side"/> with corners (0,0,0), (0,0,s), (s,0,s), (s,0,0), in that order.</summary>
    public static Vector3[] Square(float side) =>
        [new(0f, 0f, 0f), new(0f, 0f, side), new(side, 0f, side), new(side, 0f, 0f)];

    /// <summary><paramref name="n"/> points on a circle of radius <paramref name="radius"/>, running clockwise seen from above (start at −z, heading +x).</summary>
    public static Vector3[] Circle(int n, float radius)
    {
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            // Start at (0, 0, −r) heading +x, then round through +x and +z.
            pts[i] = new Vector3(radius * MathF.Sin(a), 0f, -radius * MathF.Cos(a));
        }
        return pts;
    }

    /// <summary>A scene object carrying a race manager with the test boat as its one hull.</summary>
    public static RaceManager Manager(HeadlessHost host) => host.Build(() =>
    {
        var m = new SceneObject("RaceManager").AddComponent<RaceManager>();
        m.boats = [BoatAddress];
        return m;
    });

    /// <summary>A race record of <paramref name="count"/> computer boats on the test hull.</summary>
    public static RaceManager.Race AiRace(int count, int laps = 3, RaceManager.GameType game = RaceManager.GameType.Benchmark)
    {
        var race = new RaceManager.Race { game = game, laps = laps, boatCount = count };
        for (int i = 0; i < count; i++)
            race.boats.Add(new BoatData { boatName = "Boat" + i, boatPrefab = BoatAddress, livery = new BoatLivery(Color.White, Color.Black) });
        return race;
    }
}
