/*
 * Checks the job scheduler and the native arrays that its jobs read and write. The job structs are
 * copied when scheduled, yet their results reach the test because copies of a NativeArray share
 * one memory. A job test therefore schedules, completes the handle, reads the arrays and only then
 * disposes them. Worker count, waiting jobs and live arrays are static counters, so tests put them
 * back or compare against a value taken at the start.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Xunit;

namespace Corvane.Tests.Jobs;

public class JobTests
{
    /// <summary>
    /// Execute(i) reads and writes index i alone, so the indices can run in any order and on
    /// several threads without a lock.
    /// </summary>
    private struct TransformPoints : IJobParallelFor
    {
        public NativeArray<Vector3> Local;
        public NativeArray<Vector3> World;
        public Matrix4x4 Matrix;
        public void Execute(int i) => World[i] = Vector3.Transform(Local[i], Matrix);
    }

    /// <summary>
    /// A single Execute call scales the whole array in place, so a second run would show: scaling
    /// by 3 twice gives 9.
    /// </summary>
    private struct Scale : IJob
    {
        public NativeArray<Vector3> Data;
        public float By;
        public void Execute() { for (int i = 0; i < Data.Length; i++) Data[i] *= By; }
    }

    /// <summary>
    /// The fixed seed returns the same points on each call. The caller owns the array and must
    /// dispose it.
    /// </summary>
    private static NativeArray<Vector3> Points(int n)
    {
        var a = new NativeArray<Vector3>(n);
        var rng = new Random(7);
        for (int i = 0; i < n; i++) a[i] = new Vector3(rng.NextSingle() * 100f, rng.NextSingle() * 10f, rng.NextSingle() * -50f);
        return a;
    }

    [Theory]
    [InlineData(-1)]   // the default pool
    [InlineData(0)]    // no workers: the completing thread runs it
    [InlineData(3)]
    public void A_parallel_job_transforms_100000_points_like_one_thread(int workers)
    {
        // The count is shared by the whole process, so the finally block restores it even when an
        // assertion fails.
        int before = JobScheduler.WorkerCount;
        if (workers >= 0) JobScheduler.WorkerCount = workers;
        try
        {
            const int n = 100_000;
            var local = Points(n);
            var world = new NativeArray<Vector3>(n);
            var m = Maths.TRS(new Vector3(10, 0, 0), Maths.Euler(10, 35, 5), new Vector3(1, 2, 1));
            var handle = JobScheduler.ScheduleParallel(new TransformPoints { Local = local, World = world, Matrix = m }, n, 1024);
            JobScheduler.ScheduleBatchedJobs();
            handle.Complete();
            Assert.True(handle.IsCompleted);
            // Exact equality holds because the job and the check make the same Transform call with
            // the same operands.
            for (int i = 0; i < n; i++) Assert.Equal(Vector3.Transform(local[i], m), world[i]);
            local.Dispose();
            world.Dispose();
        }
        finally { JobScheduler.WorkerCount = before; }
    }

    [Fact]
    public void A_translation_maps_a_local_point_to_the_world()
    {
        var local = new NativeArray<Vector3>([new Vector3(1, 2, 3)]);
        var world = new NativeArray<Vector3>(1);
        JobScheduler.ScheduleParallel(new TransformPoints { Local = local, World = world, Matrix = Matrix4x4.CreateTranslation(10, 0, 0) }, 1, 64).Complete();
        Assert.Equal(new Vector3(11, 2, 3), world[0]);
        local.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_dependent_job_runs_after_its_dependency()
    {
        const int n = 50_000;
        var local = Points(n);
        var world = new NativeArray<Vector3>(n);
        var first = JobScheduler.ScheduleParallel(new TransformPoints { Local = local, World = world, Matrix = Matrix4x4.CreateTranslation(1, 1, 1) }, n, 256);
        // The dependency matters to the result: if scaling ran first, the transform would
        // overwrite it and leave local + 1 instead of twice that.
        var second = JobScheduler.Schedule(new Scale { Data = world, By = 2f }, first);
        // Only the second handle is completed, and that must finish the first job as well.
        second.Complete();
        Assert.True(first.IsCompleted);
        // A stride of 997 samples 51 of the 50,000 points, spread over the full length.
        for (int i = 0; i < n; i += 997) Assert.Equal((local[i] + Vector3.One) * 2f, world[i]);
        first.Complete();   // already done and recycled: nothing happens
        local.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Batched_jobs_wait_for_the_start_and_completing_twice_is_harmless()
    {
        var data = new NativeArray<Vector3>([Vector3.One]);
        // Other jobs may already be waiting, so the check below is relative to this number.
        int waiting = JobScheduler.WaitingForStart;
        var handle = JobScheduler.Schedule(new Scale { Data = data, By = 3f });
        Assert.Equal(waiting + 1, JobScheduler.WaitingForStart); // held back: no worker can have it
        Assert.False(handle.IsCompleted);
        Assert.Equal(Vector3.One, data[0]);
        JobScheduler.ScheduleBatchedJobs();
        Assert.Equal(0, JobScheduler.WaitingForStart);
        handle.Complete();
        handle.Complete();
        // A default handle belongs to no job, and completing it returns at once.
        default(JobHandle).Complete();
        Assert.Equal(new Vector3(3), data[0]);
        // The recycled slot serves the next job; the old handle stays completed.
        var next = JobScheduler.Schedule(new Scale { Data = data, By = 2f });
        Assert.True(handle.IsCompleted);
        // Nothing has started this job with ScheduleBatchedJobs; Complete sees to that itself. The
        // value goes from 3 to 6.
        next.Complete();
        Assert.Equal(new Vector3(6), data[0]);
        data.Dispose();
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Many_short_jobs_in_a_row_reuse_their_slots_safely()
    {
        // Recycled slots must never run a job early or twice: every round checks its own result.
        var local = Points(2000);
        var world = new NativeArray<Vector3>(2000);
        for (int round = 0; round < 2000; round++)
        {
            var shift = new Vector3(round, 0, 0);
            var a = JobScheduler.ScheduleParallel(new TransformPoints { Local = local, World = world, Matrix = Matrix4x4.CreateTranslation(shift) }, 2000, 64);
            var b = JobScheduler.Schedule(new Scale { Data = world, By = -1f }, a);
            // Even rounds start the jobs explicitly and odd rounds leave it to Complete, so both
            // ways are run with recycled slots.
            if (round % 2 == 0) JobScheduler.ScheduleBatchedJobs();
            b.Complete();
            a.Complete();
            // The index moves with the round, so each of the 2000 points is checked once.
            int i = round % 2000;
            // The minus sign shows up mistakes: a scale that ran too early is overwritten by the
            // transform, and one that ran twice flips back, and both leave a positive sum.
            Assert.Equal(-(local[i] + shift), world[i]);
        }
        local.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_failing_job_is_logged_and_still_completes()
    {
        using var host = new HeadlessHost();
        var small = new NativeArray<Vector3>(4);
        // World has 2 elements for 4 indices, so Execute throws for i = 2 and i = 3.
        var world = new NativeArray<Vector3>(2);
        var h = JobScheduler.ScheduleParallel(new TransformPoints { Local = small, World = world, Matrix = Matrix4x4.Identity }, 4, 1);
        // The exception does not come out of Complete; it is found in the log, and the handle
        // still counts as completed.
        h.Complete();
        Assert.True(h.IsCompleted);
        Assert.True(host.Captured.Has(LogLevel.Error, "IndexOutOfRangeException"));
        small.Dispose();
        world.Dispose();
    }
}

/// <summary>
/// Covers the lifetime of an array: copies share one state, so disposing one ends the others, and
/// an array counts as live until it is disposed.
/// </summary>
public class NativeArrayTests
{
    [Fact]
    public void Arrays_start_zeroed_and_copies_share_the_memory()
    {
        var a = new NativeArray<int>(5);
        Assert.Equal(5, a.Length);
        Assert.All(a.AsSpan().ToArray(), v => Assert.Equal(0, v));
        var copy = a;
        copy[2] = 42;
        Assert.Equal(42, a[2]);
        Assert.Throws<IndexOutOfRangeException>(() => a[5]);
        a.Dispose();
        Assert.False(copy.IsCreated);
        copy.Dispose();   // a second dispose, through the copy, does nothing
        Assert.Throws<ObjectDisposedException>(() => copy[0]);
    }

    [Fact]
    public void Arrays_never_disposed_are_reported()
    {
        using var host = new HeadlessHost();
        // Arrays from elsewhere may still be live, so the counts below are compared with this one.
        int before = NativeArrays.LiveCount;
        var kept = new NativeArray<float>(3);
        var freed = new NativeArray<float>(2);
        freed.Dispose();
        Assert.Equal(before + 1, NativeArrays.LiveCount);
        host.Captured.Clear();
        Assert.Equal(before + 1, NativeArrays.ReportLeaks());
        // The report names the element type by its runtime name, Single for float, then the length
        // and the source file that made the array.
        Assert.True(host.Captured.Has(LogLevel.Warning, "NativeArray<Single>[3] made at JobTests.cs:"));
        Assert.False(host.Captured.Has(LogLevel.Warning, "NativeArray<Single>[2]"));
        kept.Dispose();
        Assert.Equal(before, NativeArrays.LiveCount);
    }
}
