namespace Corvane.Services;

/// <summary>Hands the result of background work (a dialog process) to a callback on the main thread, in the frame after it ends.</summary>
internal sealed class MainThreadCompletion<T>(Task<T> work, Action<T?> completed, string what) : AsyncOperation<T>
{
    protected override void Advance()
    {
        if (!work.IsCompleted) return;
        T? result = default;
        if (work.IsFaulted) Log.Error($"{what} failed: {work.Exception?.InnerException?.Message}");
        else result = work.Result;
        Result = result;
        Finish();
        completed(result);
    }
}
