using System.Numerics;
using Corvane;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.Scenes;
using Corvane.Timeline;

namespace Kelvaro.Content;

/// <summary>
/// The island race level: the race wiring (camera, track, race manager with its demo race, replay
/// camera, intro shots) built here, the look of the place left to <see cref="IslandDressing"/>.
/// The race scene and the demo scene come from the same builder; only the demo carries
/// <see cref="DemoRun"/>, so a race set up from the menu is set up exactly once.
/// </summary>
public static class IslandLevelBuilder
{
    /// <summary>Build path of the race level.</summary>
    public const string LevelPath = "scenes/_levels/level_Island";
    /// <summary>Build path of the self-running demo of the level.</summary>
    public const string DemoPath = "scenes/_levels/demo_Island";
    /// <summary>Half-width of the track's gates.</summary>
    public const float TrackHalfWidth = 11f;

    /// <summary>The racing line around the island, in authored order (start first), all within the 357-unit square about the origin.</summary>
    public static readonly Vector3[] TrackPoints = MakeTrackPoints();
    /// <summary>Authored indices of the checkpoints.</summary>
    public static readonly int[] Checkpoints = [5, 10, 15];

    /// <summary>Registers the two scenes and the race templates.</summary>
    public static void Register()
    {
        RaceTemplates.Register();
        SceneManager.AddToBuild(LevelPath, scene => Build(scene, demo: false));
        SceneManager.AddToBuild(DemoPath, scene => Build(scene, demo: true));
    }

    /// <summary>Builds the level into <paramref name="scene"/>; with <paramref name="demo"/> it races by itself. Returns the level's race manager.</summary>
    public static RaceManager Build(Scene scene, bool demo)
    {
        // The boats float on the level's sea: the sampler's default calm surface.
        WaterSystem.GerstnerWavesJobs.Init();
        BuildCamera();
        var track = BuildTrack();
        var manager = BuildRaceManager();
        new SceneObject("Replay Camera").AddComponent<ReplayCamera>();
        new SceneObject("Race Session").AddComponent<RaceSession>();
        Island.IslandIntro.Build(track.WPs[0].point, track.WPs[0].rotation);
        DressWithTheIsland();
        if (demo) new SceneObject("Demo Run").AddComponent<DemoRun>();
        return manager;
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 40f, -230f);
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 1500f;
        // The boats' chase cameras live on the player layers; the race manager shows player 1's.
        camera.CullingMask = Layers.Everything & ~Layers.GetMask("Player1", "Player2", "Player3", "Player4");
        var brain = cam.AddComponent<CameraBrain>();
        brain.BlendStyle = CameraBlendStyle.Cut;
    }

    private static WaypointGroup BuildTrack() => BuildTrack(TrackPoints, TrackHalfWidth, Checkpoints, RaceTemplates.CheckpointAddress);

    /// <summary>
    /// A closed racing line through <paramref name="points"/>: each waypoint faces along the line,
    /// those at <paramref name="checkpoints"/> are checkpoints made from the template at
    /// <paramref name="checkpointAddress"/>.
    /// </summary>
    internal static WaypointGroup BuildTrack(Vector3[] points, float halfWidth, int[] checkpoints, string checkpointAddress)
    {
        var obj = new SceneObject("Track") { Tag = "waypoint" };
        var track = obj.AddComponent<WaypointGroup>();
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            var along = points[(i + 1) % n] - points[(i + n - 1) % n];
            track.WPs.Add(new WaypointGroup.Waypoint(points[i], halfWidth)
            {
                index = i,
                rotation = Maths.LookRotation(along, Vector3.UnitY),
                isCheckpoint = Array.IndexOf(checkpoints, i) >= 0,
            });
        }
        track.checkpoint = checkpointAddress;
        track.length = LineLength(points);
        return track;
    }

    /// <summary>Length of the closed racing line through <see cref="TrackPoints"/>.</summary>
    public static float TrackLength() => LineLength(TrackPoints);

    /// <summary>Perimeter of the closed line through <paramref name="points"/>.</summary>
    internal static float LineLength(Vector3[] points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Length; i++) sum += Vector3.Distance(points[i], points[(i + 1) % points.Length]);
        return sum;
    }

    private static RaceManager BuildRaceManager()
    {
        var manager = new SceneObject("Race Manager").AddComponent<RaceManager>();
        manager.boats = [RaceTemplates.RunaboutAddress, RaceTemplates.SpeederAddress];
        manager.raceUiPrefab = RaceHudTemplates.Hud;
        manager.raceUiTouchPrefab = RaceHudTemplates.HudTouch;
        var demo = manager.demoRaceData;
        demo.game = RaceManager.GameType.Spectator;
        demo.type = RaceManager.RaceType.Race;
        demo.boatCount = 4;
        demo.laps = 3;
        demo.level = LevelPath;
        (string Name, string Hull, Color Primary, Color Trim)[] entries =
        [
            ("Tamsin Orrel", RaceTemplates.RunaboutAddress, new Color(0.86f, 0.2f, 0.18f), new Color(0.95f, 0.95f, 0.92f)),
            ("Bram Kettleby", RaceTemplates.SpeederAddress, new Color(0.1f, 0.42f, 0.84f), new Color(0.98f, 0.78f, 0.16f)),
            ("Ines Varrow", RaceTemplates.RunaboutAddress, new Color(0.16f, 0.7f, 0.38f), new Color(0.12f, 0.12f, 0.14f)),
            ("Oskar Duneheim", RaceTemplates.SpeederAddress, new Color(0.96f, 0.5f, 0.12f), new Color(0.55f, 0.25f, 0.7f)),
        ];
        foreach (var (name, hull, primary, trim) in entries)
            demo.boats.Add(new BoatData { boatName = name, boatPrefab = hull, livery = new BoatLivery(primary, trim), human = false });
        return manager;
    }

    // Twenty points on a lobed loop about the island; the start sits on the southern straight, heading east.
    private static Vector3[] MakeTrackPoints()
    {
        const int n = 20;
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float r = 138f + 22f * MathF.Sin(3f * a + 0.6f);
            pts[i] = new Vector3(MathF.Round(r * MathF.Sin(a), 1), 0f, MathF.Round(-r * MathF.Cos(a), 1));
        }
        return pts;
    }

    // The island's scenery (sky and light, sea, terrain, props, buoys along the racing line); nothing in the race depends on it.
    private static void DressWithTheIsland()
    {
        var course = new Island.CoursePoint[TrackPoints.Length];
        for (int i = 0; i < TrackPoints.Length; i++) course[i] = new Island.CoursePoint(TrackPoints[i], TrackHalfWidth);
        Island.IslandDressing.Build(course);
    }
}
