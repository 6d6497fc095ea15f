using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Managers;
using Kelvaro.Content;

namespace Kelvaro.Bench;

/// <summary>
/// The island demo race simulated headless at 60 frames per simulated second: a whole race from
/// the scene load to the unload back to the menu, and ten steady-state simulated seconds (600 frames)
/// of the running race. Speed-up over real time = simulated seconds / wall seconds: printed after
/// each whole race; for the steady state it is 10 s / mean.
/// </summary>
[MemoryDiagnoser]
// Enough warm-up iterations for the JIT to have moved the hot code to its optimised tier (which it
// does some 100 ms after calls settle): the figure is the race's steady state, not the JIT's.
[SimpleJob(RunStrategy.Monitoring, warmupCount: 12, iterationCount: 10, invocationCount: 1)]
public class RaceBenchmarks
{
    private const float FrameDt = 1f / 60f;
    private static readonly int DefaultWorkers = JobScheduler.WorkerCount;
    private HeadlessHost? _host;
    private float _lastSimulated;

    /// <summary>Worker threads of the job system: 0 runs the floating bodies' point jobs inline; the default is one per core beside the main thread.</summary>
    [Params(0, -1)]
    public int Workers { get; set; }

    /// <summary>Whether frames are drawn (to the recording device) or, as in the game's headless run, only simulated.</summary>
    [Params(false, true)]
    public bool Picture { get; set; }

    private HeadlessHost StartDemo()
    {
        JobScheduler.WorkerCount = Workers < 0 ? DefaultWorkers : Workers;
        var host = new HeadlessHost(picture: Picture);
        GameContent.RegisterAll();
        ManagerRegistry.CreateAll();
        if (host.LoadScene(IslandLevelBuilder.DemoPath) == null) throw new InvalidOperationException("The demo scene did not load.");
        return host;
    }

    /// <summary>Loads the demo for a whole-race run.</summary>
    [IterationSetup(Target = nameof(WholeDemoRace))]
    public void SetupWholeRace() => _host = StartDemo();

    /// <summary>Ends the whole-race run.</summary>
    [IterationCleanup(Target = nameof(WholeDemoRace))]
    public void CleanupWholeRace()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>Runs the demo race until it unloads to the menu; returns the simulated seconds.</summary>
    [Benchmark]
    public float WholeDemoRace()
    {
        int frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The race ends by unloading itself; the cap only guards against a race that never ends.
        while (!_host!.Captured.Has(LogLevel.Warning, "Unloading Race") && frames < 60 * 900)
        {
            Runtime.Frame(FrameDt);
            frames++;
        }
        _lastSimulated = frames * FrameDt;
        Console.WriteLine($"// demo race: {_lastSimulated:F1} simulated s in {clock.Elapsed.TotalSeconds:F3} wall s = {_lastSimulated / clock.Elapsed.TotalSeconds:F0}x real time");
        return _lastSimulated;
    }

    /// <summary>Loads the demo, makes the race long enough never to end under the benchmark, and runs it 40 s past the start.</summary>
    [GlobalSetup(Target = nameof(RaceTenSeconds))]
    public void SetupFrame()
    {
        _host = StartDemo();
        RaceManager.Instance!.demoRaceData.laps = 100000;
        if (!_host.StepUntil(() => RaceManager.RaceStarted, 60 * 30)) throw new InvalidOperationException("The demo race did not start.");
        _host.StepSeconds(40f);
    }

    /// <summary>Ends the frame run.</summary>
    [GlobalCleanup(Target = nameof(RaceTenSeconds))]
    public void CleanupFrame()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>Ten simulated seconds (600 frames) of the running race: four computer boats, their engines, floating, gates, ranking and cameras.</summary>
    [Benchmark]
    public void RaceTenSeconds()
    {
        for (int i = 0; i < 600; i++) Runtime.Frame(FrameDt);
    }
}
