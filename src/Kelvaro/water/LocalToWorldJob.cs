using System.Numerics;
using Corvane;
using Corvane.Jobs;

/// <summary>
/// Transforms fixed sets of local points to world space on worker threads, one job per caller id.
/// A caller sets its entry up once, schedules with its current local-to-world matrix, completes in
/// a later step before reading its output, and cleans the entry up. Main thread only.
/// </summary>
public static class LocalToWorldJob
{
    /// <summary>The entries, by caller id.</summary>
    public static readonly Dictionary<int, TransformLocalToWorld> Data = [];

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
    /// Schedules the transform of <paramref name="guid"/>'s points by <paramref name="localToWorld"/> and
    /// starts it at once; does nothing while the previous job is still in flight.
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
        e.Handle = JobScheduler.Schedule(e.Job);
        e.Processing = true;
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
        e.Handle.Complete();
        e.Processing = false;
    }

    /// <summary>Waits for <paramref name="guid"/>'s job, frees its arrays (the caller's output too) and removes the entry; an unknown id does nothing.</summary>
    public static void Cleanup(int guid)
    {
        if (!Data.Remove(guid, out var e)) return;
        e.Handle.Complete();
        e.PositionsWorld.Dispose();
        e.PositionsLocal.Dispose();
    }
}
