using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Jobs;

namespace Kelvaro.Bench;

/// <summary>A local-to-world transform of 100,000 points: a parallel job on the worker pool versus one thread.</summary>
[MemoryDiagnoser]
public class JobBenchmarks
{
    private const int Count = 100_000;
    private NativeArray<Vector3> _local, _world;
    private Matrix4x4 _matrix;

    private struct LocalToWorld : IJobParallelFor
    {
        public NativeArray<Vector3> Local, World;
        public Matrix4x4 Matrix;
        public void Execute(int i) => World[i] = Vector3.Transform(Local[i], Matrix);
    }

    [GlobalSetup]
    public void Setup()
    {
        _local = new NativeArray<Vector3>(Count);
        _world = new NativeArray<Vector3>(Count);
        var rng = new Random(3);
        for (int i = 0; i < Count; i++) _local[i] = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * 100f;
        _matrix = Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.1f, 0f) * Matrix4x4.CreateTranslation(10, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup() { _local.Dispose(); _world.Dispose(); }

    /// <summary>The same loop on the calling thread.</summary>
    [Benchmark(Baseline = true)]
    public void OneThread()
    {
        var job = new LocalToWorld { Local = _local, World = _world, Matrix = _matrix };
        for (int i = 0; i < Count; i++) job.Execute(i);
    }

    /// <summary>Scheduled in batches of 4096 points, started at once and completed.</summary>
    [Benchmark]
    public void ParallelJob()
    {
        var h = JobScheduler.ScheduleParallel(new LocalToWorld { Local = _local, World = _world, Matrix = _matrix }, Count, 4096);
        JobScheduler.ScheduleBatchedJobs();
        h.Complete();
    }
}
