namespace Corvane.Jobs;

/// <summary>
/// Refers to a scheduled job. <see cref="Complete"/> waits for it (running queued work on the
/// calling thread meanwhile) and may be called any number of times; the default handle is an
/// already completed job.
/// </summary>
public readonly struct JobHandle
{
    private readonly JobSlot? _slot;
    private readonly int _version;

    internal JobHandle(JobSlot slot) { _slot = slot; _version = slot.Version; }

    /// <summary>True once the job has finished (or was completed and forgotten).</summary>
    public bool IsCompleted => _slot == null || _slot.Version != _version || _slot.Done;

    /// <summary>
    /// Starts any batched jobs, waits until this job has finished, then recycles its slot; after
    /// this the job's output may be read. A second call does nothing. Main thread only.
    /// </summary>
    public void Complete()
    {
        if (_slot == null || _slot.Version != _version) return;
        JobScheduler.ScheduleBatchedJobs();
        WaitHelping();
        if (_slot.Version == _version) JobScheduler.Retire(_slot);
    }

    /// <summary>Waits for the job while running other queued work; any thread.</summary>
    internal void WaitHelping()
    {
        if (IsCompleted) return;
        JobScheduler.WaitFor(this);
    }
}
