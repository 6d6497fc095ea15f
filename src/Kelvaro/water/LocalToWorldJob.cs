using System.Numerics;
using Corvane;
using Corvane.Jobs;

/// <summary>
/// Transforms fixed sets of local points to world space on worker threads. A caller sets its entry
/// up once, schedules with its current local-to-world matrix, completes in a later step before
/// reading its output, and cleans the entry up. The entries scheduled in a physics step go out
/// together as one job when every component has had its step (or at the first completion before
/// that), since one job per caller costs more to start than it does. Main thread only.
/// </summary>
public static class LocalToWorldJob
{
    /// <summary>The entries, by caller id.</summary>
    public static readonly Dictionary<int, TransformLocalToWorld> Data = [];

    // Entries scheduled and not yet handed to a job; the in-flight batch's entries (read by its job).
    private static TransformLocalToWorld[] _queued = new TransformLocalToWorld[16];
    private static TransformLocalToWorld[] _inFlight = new TransformLocalToWorld[16];
    private static int _queuedCount;
    private static JobHandle _batch;
    private static bool _hooked;
    private const int EntriesPerBatch = 8;

    private struct BatchJob : IJobParallelFor
    {
        public TransformLocalToWorld[] Entries;
        public readonly void Execute(int index) => Entries[index].Job.Execute();
    }

    /// <summary>One caller's points, output and job.</summary>
    public sealed class TransformLocalToWorld
    {
        /// <summary>The caller's local points (owned by the entry).</summary>
        public NativeArray<Vector3> PositionsLocal;
        /// <summary>The caller's output array (owned by the entry from set-up on).</summary>
        public NativeArray<Vector3> PositionsWorld;
        /// <summary>The scheduled job.</summary>
        public JobHandle Handle;
        /// <summary>The last job scheduled.</summary>
        public LocalToWorldConvertJob Job;
        /// <summary>A job is scheduled and not yet completed.</summary>
        public bool Processing;
        /// <summary>Scheduled, waiting for its batch to start.</summary>
        internal bool Queued;
    }

    /// <summary>Transforms every local point by the matrix (w = 1, no division) into the world array.</summary>
    public struct LocalToWorldConvertJob : IJob
    {
        /// <summary>Output, one point per local point.</summary>
        public NativeArray<Vector3> PositionsWorld;
        /// <summary>Local-to-world matrix in the engine's convention.</summary>
        public Matrix4x4 Matrix;
        /// <summary>Input, read only.</summary>
        public NativeArray<Vector3> PositionsLocal;

        /// <inheritdoc />
        public readonly void Execute()
        {
            var local = PositionsLocal.AsSpan();
            var world = PositionsWorld.AsSpan();
            for (int i = 0; i < local.Length; i++) world[i] = Vector3.Transform(local[i], Matrix);
        }
    }

    /// <summary>
    /// Makes the entry for <paramref name="guid"/>: its output is <paramref name="output"/> (same
    /// storage, now owned by the entry) and its local points a persistent copy of <paramref name="positions"/>.
    /// An id that already has an entry, or an output too short for the points, is rejected with an error.
    /// </summary>
    public static void SetupJob(int guid, Vector3[] positions, ref NativeArray<Vector3> output)
    {
        if (Data.ContainsKey(guid))
        {
            Log.Error($"LocalToWorldJob: id {guid} is already set up; the existing entry stays.");
            return;
        }
        if (!output.IsCreated || output.Length < positions.Length)
        {
            Log.Error($"LocalToWorldJob: the output for id {guid} holds {(output.IsCreated ? output.Length : 0)} points, {positions.Length} are needed; not set up.");
            return;
        }
        Data.Add(guid, new TransformLocalToWorld
        {
            PositionsWorld = output,
            PositionsLocal = new NativeArray<Vector3>(positions),
        });
    }

    /// <summary>
    /// Schedules the transform of <paramref name="guid"/>'s points by <paramref name="localToWorld"/>
    /// in this step's batch; does nothing while the previous job is still in flight.
    /// </summary>
    public static void ScheduleJob(int guid, Matrix4x4 localToWorld)
    {
        if (!Data.TryGetValue(guid, out var e))
        {
            Log.Error($"LocalToWorldJob: ScheduleJob for id {guid}, which is not set up.");
            return;
        }
        if (e.Processing) return;
        e.Job = new LocalToWorldConvertJob { PositionsWorld = e.PositionsWorld, Matrix = localToWorld, PositionsLocal = e.PositionsLocal };
        e.Processing = true;
        e.Queued = true;
        if (_queuedCount == _queued.Length) Array.Resize(ref _queued, _queued.Length * 2);
        _queued[_queuedCount++] = e;
        if (!_hooked) { _hooked = true; Runtime.AddPhysicsMomentsDone(StartBatch); }
    }

    /// <summary>Starts one job for every entry scheduled since the last batch.</summary>
    public static void StartBatch()
    {
        if (_queuedCount == 0) return;
        // The previous batch's entry list is reused: its job must be over (it almost always is).
        _batch.Complete();
        Array.Clear(_inFlight);
        if (_inFlight.Length < _queuedCount) _inFlight = new TransformLocalToWorld[_queued.Length];
        Array.Copy(_queued, _inFlight, _queuedCount);
        _batch = JobScheduler.ScheduleParallel(new BatchJob { Entries = _inFlight }, _queuedCount, EntriesPerBatch);
        for (int i = 0; i < _queuedCount; i++)
        {
            _queued[i].Handle = _batch;
            _queued[i].Queued = false;
        }
        Array.Clear(_queued, 0, _queuedCount);
        _queuedCount = 0;
        JobScheduler.ScheduleBatchedJobs();
    }

    /// <summary>Waits for <paramref name="guid"/>'s job; afterwards its output may be read.</summary>
    public static void CompleteJob(int guid)
    {
        if (!Data.TryGetValue(guid, out var e))
        {
            Log.Error($"LocalToWorldJob: CompleteJob for id {guid}, which is not set up.");
            return;
        }
        if (e.Queued) StartBatch();
        e.Handle.Complete();
        e.Processing = false;
    }

    /// <summary>Waits for <paramref name="guid"/>'s job, frees its arrays (the caller's output too) and removes the entry; an unknown id does nothing.</summary>
    public static void Cleanup(int guid)
    {
        if (!Data.Remove(guid, out var e)) return;
        if (e.Queued) StartBatch();
        e.Handle.Complete();
        e.PositionsWorld.Dispose();
        e.PositionsLocal.Dispose();
    }
}
