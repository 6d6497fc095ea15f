using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Managers;
using Corvane.Physics;
using Kelvaro.Content;
using WaterSystem;
using WaterSystem.Data;

namespace Kelvaro.Bench;

/// <summary>
/// One physics step of 8, 64 and 512 floating boats on the default sea (buoyancy, drag, the batched
/// wave jobs, the world step): the cost per body is the mean over the body count.
/// </summary>
[MemoryDiagnoser]
public class FloatingBodyScalingBenchmarks
{
    private static readonly int DefaultWorkers = JobScheduler.WorkerCount;
    private HeadlessHost? _host;

    /// <summary>Floating bodies in the world.</summary>
    [Params(8, 64, 512)]
    public int Bodies { get; set; }

    /// <summary>Job worker threads: 0 runs every job on the main thread; −1 is the default, one per core beside it.</summary>
    [Params(0, -1)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(picture: false);
        JobScheduler.WorkerCount = Workers < 0 ? DefaultWorkers : Workers;
        GerstnerWavesJobs.Init(new WaterSurfaceData());
        Time.FixedDeltaTime = 0.02f;
        int side = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        _host.Build(() =>
        {
            // A square of boats 8 units apart, so they float side by side without touching.
            for (int i = 0; i < Bodies; i++)
            {
                var o = new SceneObject("boat " + i);
                o.Transform.Position = new Vector3(i % side * 8f, 0.3f, i / side * 8f);
                o.AddComponent<RigidBody>().Mass = 2400f;
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4.5f);
                o.AddComponent<FloatingBody>();
            }
            return 0;
        });
        _host.Step(100, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        GerstnerWavesJobs.Cleanup();
        JobScheduler.WorkerCount = DefaultWorkers;
    }

    /// <summary>One frame holding one physics step of every body.</summary>
    [Benchmark]
    public void OneStep() => _host!.Step(1, 0.02f);
}

/// <summary>
/// Ten simulated seconds (600 frames) of a running race of 4, 16 and 64 computer boats on the grid
/// test level, headless without a picture as the game's headless run: speed-up over real time is
/// 10 s / mean.
/// </summary>
[MemoryDiagnoser]
// Enough warm-up iterations for the JIT to have moved the hot code to its optimised tier (which it
// does some 100 ms after calls settle): the figure is the race's steady state, not the JIT's.
[SimpleJob(RunStrategy.Monitoring, warmupCount: 12, iterationCount: 10, invocationCount: 1)]
public class RaceScalingBenchmarks
{
    private HeadlessHost? _host;

    /// <summary>Boats racing.</summary>
    [Params(4, 16, 64)]
    public int Boats { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(picture: false);
        GameContent.RegisterAll();
        ManagerRegistry.CreateAll();
        GridTestLevel.Boats = Boats;
        if (_host.LoadScene(GridTestLevel.Path) == null) throw new InvalidOperationException("The grid test level did not load.");
        RaceManager.Instance!.demoRaceData.laps = 100000;
        if (!_host.StepUntil(() => RaceManager.RaceStarted, 60 * 60)) throw new InvalidOperationException("The race did not start.");
        // Past the start every boat is made and racing, and the pools have grown to what the race needs.
        _host.StepSeconds(40f);
        int racing = Runtime.FindObjectsOfType<Boat>().Count;
        if (racing != Boats) throw new InvalidOperationException($"{racing} boats race, not {Boats}.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>Ten simulated seconds of the race: engines, floating, gates, ranking and cameras of every boat.</summary>
    [Benchmark]
    public void RaceTenSeconds()
    {
        for (int i = 0; i < 600; i++) Runtime.Frame(1f / 60f);
    }
}
