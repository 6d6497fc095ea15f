using System.Numerics;
using Corvane;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.Scenes;
using Kelvaro.Benchmark;
using BenchmarkRunner = Kelvaro.Benchmark.Benchmark;

namespace Kelvaro.Content;

/// <summary>
/// The fly-through benchmark: the island level with a race of four computer boats running and a
/// benchmark camera on a looped dolly track around it — low over the water past the boats on the
/// start straight, out past the lighthouse, in toward the harbour, then a high pass over the island —
/// one pass per run. Loaded with no runner at work (the command line), the scene brings its own,
/// which runs the configured benchmarks and quits.
/// </summary>
public static class BenchmarkFlythroughScene
{
    /// <summary>Build path of the scene.</summary>
    public const string Path = AppSettings.BenchmarkFlythroughScene;
    /// <summary>Name of the configured fly-through benchmark.</summary>
    public const string BenchmarkName = "Island Flythrough";
    /// <summary>Priority of the benchmark camera: above the intro shots and the replay cameras.</summary>
    public const int CameraPriority = 1000;
    /// <summary>Laps of the benchmark's race: more than a benchmark lasts, so the boats race throughout.</summary>
    public const int RaceLaps = 9;

    /// <summary>The camera track, in order (looped); the camera looks at the island's centre all the way.</summary>
    public static readonly Vector3[] TrackPoints =
    [
        new(-60f, 4f, -168f),   // low over the water behind the start grid, boats in front
        new(30f, 3.5f, -166f),
        new(105f, 10f, -95f),   // out past the lighthouse on its point
        new(122f, 18f, -20f),
        new(92f, 28f, 68f),
        new(22f, 14f, 96f),     // in toward the harbour's pier
        new(-42f, 12f, 102f),
        new(-118f, 60f, 62f),   // climbing into the high pass
        new(-128f, 108f, -40f),
        new(-100f, 40f, -128f), // down to the water again
    ];

    /// <summary>What the camera looks at: the middle of the island, a little above the water.</summary>
    public static readonly Vector3 LookTarget = new(0f, 8f, 0f);

    /// <summary>Registers the scene in the build list.</summary>
    public static void Register() => SceneManager.AddToBuild(Path, Build);

    /// <summary>The benchmark configuration asset: statistics on and saved, vertical sync off, a warm-up and three runs of 1000 frames.</summary>
    public static BenchmarkConfigData Config() => new()
    {
        saveData = true,
        disableVSync = true,
        stats = true,
        benchmarkData =
        [
            new BenchmarkData { benchmarkName = BenchmarkName, scene = Path, type = BenchmarkType.Scene, runs = 3, runLength = 1000, warmup = true },
        ],
    };

    /// <summary>A runner object set up with the configuration asset (not yet started).</summary>
    public static BenchmarkRunner MakeRunner(bool autoStart, FinishAction finish)
    {
        var runner = new SceneObject("Benchmark Runner").AddComponent<BenchmarkRunner>();
        runner.autoStart = autoStart;
        runner.finish = finish;
        runner.settings = Config();
        runner.vxpVersion = VxpPipeline.Version;
        return runner;
    }

    /// <summary>Builds the scene into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        // The benchmark races its own boats, whatever race the menu had set up.
        RaceManager.RaceData = null;
        var manager = IslandLevelBuilder.Build(scene, demo: false);
        manager.demoRaceData.game = RaceManager.GameType.Benchmark;
        manager.demoRaceData.laps = RaceLaps;
        new SceneObject("Demo Run").AddComponent<DemoRun>();
        BuildCameras();
        if (BenchmarkRunner.Running == null) MakeRunner(autoStart: true, FinishAction.Exit);
    }

    private static void BuildCameras()
    {
        var target = new SceneObject("Benchmark Look Target");
        target.Transform.Position = LookTarget;

        var track = new SceneObject("Benchmark Track");
        var path = track.AddComponent<CameraPath>();
        path.SetPoints(TrackPoints);
        path.Looped = true;

        var camObj = new SceneObject("Benchmark Flythrough Camera");
        var cam = camObj.AddComponent<DollyCamera>();
        cam.Path = path;
        cam.LookAt = target.Transform;
        cam.Priority = CameraPriority;
        cam.FieldOfView = 55f;
        // Switched on by the benchmark camera list.
        cam.Enabled = false;

        var list = new SceneObject("Benchmark Cameras").AddComponent<BenchmarkCamera>();
        list.cameras = [new BenchmarkCamera.BenchmarkCameraSettings { type = BenchmarkCameraType.FlyThrough, camera = cam }];
    }
}
