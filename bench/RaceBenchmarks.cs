using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Managers;
using Kelvaro.Content;

namespace Kelvaro.Bench;

/// <summary>
/// The island demo race simulated headless at 60 frames per simulated second: a whole race from
/// the scene load to the unload back to the menu, and one steady-state simulated second (60 frames)
/// of the running race. Speed-up over real time = simulated seconds / wall seconds: printed after
/// each whole race; for the steady state it is 1 s / mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class RaceBenchmarks
{
    private const float FrameDt = 1f / 60f;
    private HeadlessHost? _host;
    private float _lastSimulated;

    private static HeadlessHost StartDemo()
    {
        var host = new HeadlessHost();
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
    [GlobalSetup(Target = nameof(RaceSecond))]
    public void SetupFrame()
    {
        _host = StartDemo();
        RaceManager.Instance!.demoRaceData.laps = 100000;
        if (!_host.StepUntil(() => RaceManager.RaceStarted, 60 * 30)) throw new InvalidOperationException("The demo race did not start.");
        _host.StepSeconds(40f);
    }

    /// <summary>Ends the frame run.</summary>
    [GlobalCleanup(Target = nameof(RaceSecond))]
    public void CleanupFrame()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>One simulated second (60 frames) of the running race: four computer boats, their engines, floating, gates, ranking and cameras.</summary>
    [Benchmark]
    public void RaceSecond()
    {
        for (int i = 0; i < 60; i++) Runtime.Frame(FrameDt);
    }
}
