namespace Corvane.Jobs;

/// <summary>
/// A scheduled job's shared state: its batches still to run, its dependency and completion.
/// Slots are pooled per job type and reused after completion; the version tells a stale handle apart.
/// </summary>
internal abstract class JobSlot
{
    public int Version;
    /// <summary>Threads looking at this slot as the queue's front; it is not reset while any are.</summary>
    public int Users;
    public int Length, BatchSize;
    public JobHandle Dependency;
    private int _remaining;
    private int _nextBatch;
    private volatile bool _done;

    public bool Done => _done;

    public void Begin(int length, int batchSize, JobHandle dependency)
    {
        Length = length;
        BatchSize = batchSize;
        Dependency = dependency;
        _remaining = BatchCount;
        _nextBatch = 0;
        _done = _remaining == 0;
    }

    /// <summary>Takes the next batch not yet taken by any thread, or −1 when all are taken.</summary>
    public int ClaimBatch()
    {
        int b = Interlocked.Increment(ref _nextBatch) - 1;
        return b < BatchCount ? b : -1;
    }

    public int BatchCount => Length <= 0 ? 0 : (Length + BatchSize - 1) / BatchSize;

    /// <summary>Measured stopwatch ticks per index of this job type (a running average), or −1 before its first run.</summary>
    protected abstract double TicksPerIndex { get; set; }

    /// <summary>What the whole job should cost by its type's past runs, in stopwatch ticks; −1 when the type has never run.</summary>
    public long EstimatedTicks => TicksPerIndex < 0 ? -1 : (long)(TicksPerIndex * Length);

    /// <summary>Runs every batch on this thread now (the job was never queued).</summary>
    public void RunAll()
    {
        int n = BatchCount;
        _nextBatch = n;
        for (int b = 0; b < n; b++) RunBatch(b);
    }

    /// <summary>Runs batch <paramref name="batch"/> after the dependency, and marks the slot done after the last batch.</summary>
    public void RunBatch(int batch)
    {
        Dependency.WaitHelping();
        int begin = batch * BatchSize;
        int end = Math.Min(Length, begin + BatchSize);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Execute(begin, end); }
        catch (Exception e) { Log.Error($"Job {GetType().GenericTypeArguments[0].Name} failed on indices {begin}..{end - 1}: {e.GetType().Name}: {e.Message}"); }
        // Threads may write the average at once; any of their values is a fair estimate.
        double perIndex = (System.Diagnostics.Stopwatch.GetTimestamp() - start) / (double)Math.Max(1, end - begin);
        double old = TicksPerIndex;
        TicksPerIndex = old < 0 ? perIndex : 0.75 * old + 0.25 * perIndex;
        if (Interlocked.Decrement(ref _remaining) == 0)
        {
            _done = true;
            JobScheduler.SignalCompletion();
        }
    }

    protected abstract void Execute(int begin, int end);

    /// <summary>Returns the slot to its pool (main thread, after completion).</summary>
    public abstract void Release();
}

internal sealed class SingleJobSlot<T> : JobSlot where T : struct, IJob
{
    private static readonly Stack<SingleJobSlot<T>> Pool = new();
    public T Job;
    private static double _ticksPerIndex = -1;

    protected override double TicksPerIndex { get => Volatile.Read(ref _ticksPerIndex); set => Volatile.Write(ref _ticksPerIndex, value); }

    public static SingleJobSlot<T> Rent() => Pool.Count > 0 ? Pool.Pop() : new SingleJobSlot<T>();

    protected override void Execute(int begin, int end) => Job.Execute();

    public override void Release()
    {
        Version++;
        Job = default;
        Dependency = default;
        Pool.Push(this);
    }
}

internal sealed class ParallelJobSlot<T> : JobSlot where T : struct, IJobParallelFor
{
    private static readonly Stack<ParallelJobSlot<T>> Pool = new();
    public T Job;
    private static double _ticksPerIndex = -1;

    protected override double TicksPerIndex { get => Volatile.Read(ref _ticksPerIndex); set => Volatile.Write(ref _ticksPerIndex, value); }

    public static ParallelJobSlot<T> Rent() => Pool.Count > 0 ? Pool.Pop() : new ParallelJobSlot<T>();

    protected override void Execute(int begin, int end)
    {
        for (int i = begin; i < end; i++) Job.Execute(i);
    }

    public override void Release()
    {
        Version++;
        Job = default;
        Dependency = default;
        Pool.Push(this);
    }
}
