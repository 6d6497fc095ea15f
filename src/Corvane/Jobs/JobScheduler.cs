namespace Corvane.Jobs;

/// <summary>
/// The job system: a pool of worker threads (one per core beside the main thread). Scheduling
/// (main thread only) queues a job's batches; they start on <see cref="ScheduleBatchedJobs"/> or
/// when some job is completed. A job with a dependency starts only after that job has finished.
/// Waking a parked worker costs tens of microseconds, so a job type whose measured cost is below
/// that runs at once on the scheduling thread, and no more workers are woken than the work is
/// worth; a worker out of work spins a few microseconds, then parks. Nothing allocates once the pools have warmed up.
/// </summary>
public static class JobScheduler
{
    // Queued jobs, oldest first; threads take batches from the oldest until all are taken.
    private static readonly object QueueGate = new();
    private static readonly object DoneGate = new();
    private static JobSlot?[] _queue = new JobSlot?[64];
    private static int _head, _count;
    // The oldest queued job, readable without the lock (written under it).
    private static volatile JobSlot? _front;
    private static readonly List<JobSlot> Batched = [];
    private static Thread[] _threads = [];
    private static readonly int DefaultWorkerCount = Math.Max(1, Environment.ProcessorCount - 1);
    private static int _workerCount = DefaultWorkerCount;
    // Work worth handing to one more worker, in stopwatch ticks: about what waking a parked thread costs.
    internal static readonly long WakeCostTicks = System.Diagnostics.Stopwatch.Frequency / 20_000;   // 50 µs

    static JobScheduler() => RunState.Join(static () => WorkerCount = DefaultWorkerCount);

    /// <summary>Jobs scheduled but not yet handed to the workers (they wait for <see cref="ScheduleBatchedJobs"/>).</summary>
    internal static int WaitingForStart => Batched.Count;

    /// <summary>Worker threads that take jobs (one per core beside the main thread by default); 0 runs every job on the thread that completes it.</summary>
    public static int WorkerCount
    {
        get => _workerCount;
        set
        {
            _workerCount = Math.Clamp(value, 0, 256);
            lock (QueueGate) Monitor.PulseAll(QueueGate);
        }
    }

    /// <summary>Schedules <paramref name="job"/> to run once, after <paramref name="dependsOn"/>.</summary>
    public static JobHandle Schedule<T>(T job, JobHandle dependsOn = default) where T : struct, IJob
    {
        var slot = SingleJobSlot<T>.Rent();
        slot.Job = job;
        slot.Begin(1, 1, dependsOn);
        Batched.Add(slot);
        return new JobHandle(slot);
    }

    /// <summary>Schedules <paramref name="job"/> for every index in 0..<paramref name="length"/>−1, in batches of <paramref name="batchSize"/> indices that run in parallel, after <paramref name="dependsOn"/>.</summary>
    public static JobHandle ScheduleParallel<T>(T job, int length, int batchSize, JobHandle dependsOn = default) where T : struct, IJobParallelFor
    {
        var slot = ParallelJobSlot<T>.Rent();
        slot.Job = job;
        slot.Begin(Math.Max(0, length), Math.Max(1, batchSize), dependsOn);
        if (slot.BatchCount > 0) Batched.Add(slot);
        return new JobHandle(slot);
    }

    /// <summary>Hands every job scheduled so far to the workers now (small ones run here at once).</summary>
    public static void ScheduleBatchedJobs()
    {
        if (Batched.Count == 0) return;
        // Jobs whose type has proved cheaper than a wake-up run now on this thread, oldest first,
        // so a dependency scheduled before them is done (or itself queued and helped with).
        int queued = 0;
        long work = 0;
        for (int i = 0; i < Batched.Count; i++)
        {
            var slot = Batched[i];
            long estimate = slot.EstimatedTicks;
            if (_workerCount > 0 && estimate >= 0 && estimate < WakeCostTicks && slot.Dependency.IsCompleted)
            {
                slot.RunAll();
                continue;
            }
            Batched[queued++] = slot;
            // An unmeasured job is assumed worth a worker per batch.
            work += estimate < 0 ? WakeCostTicks * slot.BatchCount : estimate;
        }
        Batched.RemoveRange(queued, Batched.Count - queued);
        if (queued == 0) return;
        EnsureWorkers();
        lock (QueueGate)
        {
            int batches = 0;
            foreach (var slot in Batched) { Enqueue(slot); batches += slot.BatchCount; }
            // Wake only as many parked workers as there are batches, and no more than the work is worth.
            int wake = (int)Math.Min(Math.Min(batches, _workerCount), Math.Max(1, work / WakeCostTicks));
            if (wake >= _workerCount) Monitor.PulseAll(QueueGate);
            else for (int i = 0; i < wake; i++) Monitor.Pulse(QueueGate);
        }
        Batched.Clear();
    }

    internal static void SignalCompletion()
    {
        lock (DoneGate) Monitor.PulseAll(DoneGate);
    }

    internal static void WaitFor(JobHandle handle)
    {
        while (!handle.IsCompleted)
        {
            if (TryRunOne()) continue;
            lock (DoneGate)
            {
                if (handle.IsCompleted) break;
                Monitor.Wait(DoneGate, 1);
            }
        }
    }

    // Runs one batch of the oldest queued job; false when nothing is queued.
    private static bool TryRunOne()
    {
        while (true)
        {
            var slot = _front;
            if (slot == null) return false;
            // Registered as a user, the slot cannot be retired and reused for another job until
            // this thread is done with it, including the dequeue below.
            Interlocked.Increment(ref slot.Users);
            if (_front != slot) { Interlocked.Decrement(ref slot.Users); continue; }
            int batch = slot.ClaimBatch();
            if (batch >= 0)
            {
                Interlocked.Decrement(ref slot.Users);
                slot.RunBatch(batch);
                return true;
            }
            // Every batch of that job is taken: drop it from the queue and look at the next.
            lock (QueueGate)
                if (_count > 0 && _queue[_head] == slot) Dequeue();
            Interlocked.Decrement(ref slot.Users);
        }
    }

    /// <summary>Takes a finished slot off the queue and waits out any thread still looking at it, then recycles it (main thread).</summary>
    internal static void Retire(JobSlot slot)
    {
        lock (QueueGate)
            if (_count > 0 && _queue[_head] == slot) Dequeue();
        var spin = new SpinWait();
        while (Volatile.Read(ref slot.Users) > 0) spin.SpinOnce();
        slot.Release();
    }

    private static void Enqueue(JobSlot slot)
    {
        if (_count == _queue.Length)
        {
            var bigger = new JobSlot?[_queue.Length * 2];
            for (int i = 0; i < _count; i++) bigger[i] = _queue[(_head + i) % _queue.Length];
            _queue = bigger;
            _head = 0;
        }
        _queue[(_head + _count) % _queue.Length] = slot;
        _count++;
        _front = _queue[_head];
    }

    private static void Dequeue()
    {
        _queue[_head] = null;
        _head = (_head + 1) % _queue.Length;
        _count--;
        _front = _count > 0 ? _queue[_head] : null;
    }

    private static void EnsureWorkers()
    {
        int want = _workerCount;
        if (_threads.Length >= want) return;
        var threads = new Thread[want];
        Array.Copy(_threads, threads, _threads.Length);
        for (int i = _threads.Length; i < want; i++)
        {
            int index = i;
            threads[i] = new Thread(() => WorkerLoop(index)) { IsBackground = true, Name = $"Corvane job worker {index}" };
            threads[i].Start();
        }
        _threads = threads;
    }

    // How long a worker that ran out of work looks for more before it parks.
    private static readonly long SpinTicks = System.Diagnostics.Stopwatch.Frequency / 100_000;   // 10 µs

    private static bool SpinForWork()
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + SpinTicks;
        do
        {
            if (_front != null) return true;
            Thread.SpinWait(16);
        } while (System.Diagnostics.Stopwatch.GetTimestamp() < until);
        return _front != null;
    }

    private static void WorkerLoop(int index)
    {
        while (true)
        {
            if (index < _workerCount && TryRunOne()) continue;
            // Spin a few microseconds before parking: a step's next burst of jobs often follows
            // within that, and catching it saves a park and a wake-up (a kernel round trip each).
            // Longer spins cost a core on every idle worker; an idle game parks them all at once.
            if (index < _workerCount && SpinForWork()) continue;
            lock (QueueGate)
                while (_count == 0 || index >= _workerCount) Monitor.Wait(QueueGate);
        }
    }
}
