using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Physics;
using WaterSystem;
using WaterSystem.Data;

namespace Kelvaro.Bench;

/// <summary>The wave sampler over 1,000 points (on the job system and directly), and one physics step of 8 floating boats.</summary>
[MemoryDiagnoser]
public class WaterBenchmarks
{
    private const int Points = 1000;
    private NativeArray<Vector3> _points;
    private Vector3[] _heights = [], _normals = [];
    private HeadlessHost? _host;

    /// <summary>Job worker threads: 0 runs every job on the main thread when it is completed.</summary>
    [Params(0, 14)]
    public int Workers { get; set; }

    [GlobalSetup(Targets = [nameof(SampleDirect), nameof(SampleOnJobs)])]
    public void SetupSampling()
    {
        JobScheduler.WorkerCount = Workers;
        GerstnerWavesJobs.Init(new WaterSurfaceData());
        _points = new NativeArray<Vector3>(Points);
        var rng = new Random(5);
        for (int i = 0; i < Points; i++) _points[i] = new Vector3(rng.NextSingle() * 300f - 150f, 0f, rng.NextSingle() * 300f - 150f);
        _heights = new Vector3[Points];
        _normals = new Vector3[Points];
        GerstnerWavesJobs.UpdateSamplePoints(ref _points, 1);
    }

    [GlobalCleanup(Targets = [nameof(SampleDirect), nameof(SampleOnJobs)])]
    public void CleanupSampling()
    {
        GerstnerWavesJobs.Cleanup();
        _points.Dispose();
    }

    /// <summary>The 1,000 surface points and normals computed one after the other on this thread.</summary>
    [Benchmark(Baseline = true)]
    public void SampleDirect()
    {
        var pts = _points.AsSpan();
        for (int i = 0; i < pts.Length; i++) _heights[i] = GerstnerWavesJobs.GetSurface(pts[i], out _normals[i]);
    }

    /// <summary>One sampler round for 1,000 points: finish the previous job, copy the points in, schedule, read the results.</summary>
    [Benchmark]
    public void SampleOnJobs()
    {
        GerstnerWavesJobs.UpdateSamplePoints(ref _points, 1);
        GerstnerWavesJobs.GetData(1, ref _heights, ref _normals);
    }

    [GlobalSetup(Target = nameof(EightFloatingBoatsOneStep))]
    public void SetupBoats()
    {
        _host = new HeadlessHost();
        JobScheduler.WorkerCount = Workers;
        GerstnerWavesJobs.Init(new WaterSurfaceData());
        Time.FixedDeltaTime = 0.02f;
        _host.Build(() =>
        {
            for (int i = 0; i < 8; i++)
            {
                var o = new SceneObject("boat " + i);
                o.Transform.Position = new Vector3(i * 8f, 0.3f, 0f);
                o.AddComponent<RigidBody>().Mass = 2400f;
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4.5f);
                o.AddComponent<FloatingBody>();
            }
            return 0;
        });
        _host.Step(100, 0.02f);
    }

    [GlobalCleanup(Target = nameof(EightFloatingBoatsOneStep))]
    public void CleanupBoats()
    {
        _host?.Dispose();
        GerstnerWavesJobs.Cleanup();
    }

    /// <summary>One frame holding one physics step of 8 boats afloat on the default sea (buoyancy, drag, jobs, world step).</summary>
    [Benchmark]
    public void EightFloatingBoatsOneStep() => _host!.Step(1, 0.02f);
}
