namespace Corvane.Jobs;

/// <summary>A unit of work run once on a worker thread. Keep jobs to plain values and native arrays.</summary>
public interface IJob
{
    /// <summary>Does the work; runs on a worker thread (or the thread that completes the job).</summary>
    void Execute();
}

/// <summary>Work split over an index range: <see cref="Execute"/> runs once per index, batches of indices in parallel.</summary>
public interface IJobParallelFor
{
    /// <summary>Does the work for one <paramref name="index"/>; calls for different indices may run at the same time.</summary>
    void Execute(int index);
}
