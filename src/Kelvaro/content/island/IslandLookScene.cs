using System.Numerics;
using Corvane;
using Corvane.Physics;
using Corvane.Rendering;
using Corvane.Scenes;

namespace Kelvaro.Content.Island;

/// <summary>
/// Look-development scene of the island ("scenes/dev/island_look"): the full dressing, the loop
/// course with its gates (the start red), four boats of both hulls afloat on the start grid and a
/// camera on a fixed fly-by path or at one of a few fixed views. Where the island's look and its
/// frame time are checked without a race.
/// </summary>
public static class IslandLookScene
{
    static IslandLookScene() => RunState.Join(static () => View = Viewpoint.Flyby);

    /// <summary>Build path of the scene.</summary>
    public const string Path = "scenes/dev/island_look";

    /// <summary>The camera placements the scene offers.</summary>
    public enum Viewpoint { Flyby, Grid, Chase, Spectator, Aerial, Intro, Harbour, Lighthouse }

    /// <summary>
    /// Where the camera is put when the scene is built. The default, <see cref="Viewpoint.Flyby"/>,
    /// flies a fixed 40-second path: a lap of the course at boat height, then up over the island —
    /// the path frame times are measured on.
    /// </summary>
    public static Viewpoint View { get; set; } = Viewpoint.Flyby;

    private static readonly Color[] Primaries = [new(0.85f, 0.12f, 0.1f), new(0.1f, 0.38f, 0.9f), new(0.1f, 0.65f, 0.3f), new(0.95f, 0.55f, 0.05f)];
    private static readonly Color[] Trims = [Color.White, new(1f, 0.85f, 0.1f), new(0.95f, 0.95f, 0.95f), new(0.15f, 0.15f, 0.2f)];

    // A lap of the course 5 m up, looking ahead along it, then a climb over the island.
    private static void Flyby(SceneObject camera, CoursePoint[] course)
    {
        var player = camera.AddComponent<Corvane.Timeline.TimelinePlayer>();
        var timeline = new Corvane.Timeline.TimelineAsset("Island fly-by");
        var track = timeline.Add(new Corvane.Timeline.TransformTrack(camera.Transform));
        float t = 0f;
        for (int i = 0; i <= course.Length; i++, t += 2f)
        {
            var p = course[i % course.Length].Position + new Vector3(0, 5f, 0);
            var next = course[(i + 1) % course.Length].Position + new Vector3(0, 3f, 0);
            track.Key(t, p, Maths.LookRotation(next - p));
        }
        var high = new Vector3(-40f, 70f, -200f);
        track.Key(t + 4f, high, Maths.LookRotation(-high));
        track.Key(t + 8f, new Vector3(150f, 45f, 80f), Maths.LookRotation(new Vector3(-150f, -40f, -80f)));
        player.Asset = timeline;
    }

    /// <summary>
    /// Adds the scene to the build under <see cref="Path"/> (the view set in <see cref="View"/>) and
    /// under <see cref="Path"/> + "/" + a view's name in lower case (for example "/harbour"), each of
    /// which opens at that view.
    /// </summary>
    public static void Register()
    {
        SceneManager.AddToBuild(Path, Build);
        foreach (var view in Enum.GetValues<Viewpoint>())
            SceneManager.AddToBuild(Path + "/" + view.ToString().ToLowerInvariant(), scene =>
            {
                var previous = View;
                View = view;
                try { Build(scene); }
                finally { View = previous; }
            });
    }

    /// <summary>Builds the scene's objects into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var course = IslandCourse.Loop();
        var scenery = IslandDressing.Build(course);

        // Gates at the start and every fourth point, facing along the course.
        for (int i = 0; i < course.Length; i += 4)
        {
            var a = course[i]; var b = course[(i + 1) % course.Length];
            var gate = CheckpointMarker.Build();
            gate.Transform.Position = a.Position;
            gate.Transform.Rotation = Maths.LookRotation(b.Position - a.Position);
            gate.Transform.LocalScale = Vector3.One * ((a.HalfWidth + 1f) / 6f);
            if (i == 0) gate.GetComponent<MeshRenderer>()!.Material!.Color = new Color(1f, 0f, 0f);
        }

        // The grid: two staggered columns behind the start, as the track lays it out.
        var start = course[0].Position;
        var heading = Maths.LookRotation(course[1].Position - start);
        var boats = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var slot = start + Vector3.Transform(new Vector3(i % 2 == 0 ? 3f : -3f, 0f, -(5f * i + 4f)), heading);
            var boat = new SceneObject($"Boat {i + 1}");
            boat.Transform.Position = slot with { Y = scenery.Water.HeightAt(slot.X, slot.Z, 0f) };
            boat.Transform.Rotation = heading;
            var parts = i % 2 == 0 ? BoatVisuals.BuildSpeedboat(boat.Transform) : BoatVisuals.BuildTwinHull(boat.Transform);
            // Afloat on the sampler's waves, as race boats are.
            boat.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.9f, parts.Length);
            var body = boat.AddComponent<RigidBody>();
            body.Mass = 2f * 0.9f * parts.Length * 1000f * 0.45f;
            boat.AddComponent<WaterSystem.FloatingBody>();
            foreach (var r in new[] { parts.Hull, parts.Engine })
            {
                r.Material!.SetColor("_Color1", Primaries[i]);
                r.Material!.SetColor("_Color2", Trims[i]);
            }
            boats[i] = boat.Transform;
        }

        var camObj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camObj.AddComponent<Camera>();
        cam.NearClip = 0.3f; cam.FarClip = 2500f; cam.FieldOfView = 60f;
        var fwd = Vector3.Transform(Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        switch (View)
        {
            case Viewpoint.Grid:
                // Close beside the front boat, a little ahead of it and above the deck.
                camObj.Transform.Position = boats[0].Position + fwd * 4.5f + right * 5.5f + new Vector3(0, 2.6f, 0);
                camObj.Transform.LookAt(boats[0].Position - fwd * 0.8f + new Vector3(0, 0.5f, 0));
                break;
            case Viewpoint.Chase:
                camObj.Transform.Position = boats[0].Position - fwd * 7.5f + new Vector3(0, 2.8f, 0);
                camObj.Transform.LookAt(boats[0].Position + fwd * 6f + new Vector3(0, 1f, 0));
                cam.FieldOfView = 80f;
                break;
            case Viewpoint.Spectator:
                camObj.Transform.Position = start + right * 40f + fwd * 30f + new Vector3(0, 14f, 0);
                camObj.Transform.LookAt(IslandProps.LighthousePosition() * 0.3f + start * 0.7f);
                break;
            case Viewpoint.Aerial:
                camObj.Transform.Position = new Vector3(60f, 150f, -260f);
                camObj.Transform.LookAt(Vector3.Zero);
                break;
            case Viewpoint.Harbour:
            {
                var (pier, pierDir) = IslandProps.PierPlacement();
                var side = new Vector3(pierDir.Z, 0, -pierDir.X);
                camObj.Transform.Position = pier + pierDir * 42f + side * 18f + new Vector3(0, 9f, 0);
                camObj.Transform.LookAt(pier - pierDir * 10f + new Vector3(0, 3f, 0));
                break;
            }
            case Viewpoint.Lighthouse:
            {
                var foot = IslandProps.LighthousePosition();
                var outward = Vector3.Normalize(foot with { Y = 0 });
                var around = new Vector3(outward.Z, 0, -outward.X);
                camObj.Transform.Position = foot + outward * 40f + around * 22f + new Vector3(0, 6f, 0);
                camObj.Transform.LookAt(foot + new Vector3(0, 7f, 0));
                break;
            }
            case Viewpoint.Intro:
                camObj.AddComponent<Corvane.Cameras.CameraBrain>();
                IslandIntro.Build(start, heading);
                break;
            default:
                Flyby(camObj, course);
                break;
        }
    }
}
