namespace Corvane;

/// <summary>
/// Work that completes on a later frame (scene loads and unloads, template instantiation, texture
/// requests). The runtime advances every pending operation once per frame, in stage 7.
/// Routines can yield one to wait for it.
/// </summary>
public abstract class AsyncOperation
{
    static AsyncOperation() => RunState.Join(ClearAll);

    private static readonly List<AsyncOperation> Active = [];
    private static readonly Predicate<AsyncOperation> IsDonePredicate = static o => o.IsDone;

    /// <summary>Starts advancing this operation from the next frame on.</summary>
    protected AsyncOperation() { _startFrame = Time.FrameCount; Active.Add(this); }

    private readonly int _startFrame;

    /// <summary>Progress 0..1.</summary>
    public float Progress { get; protected set; }
    /// <summary>True once it has finished, successfully or not.</summary>
    public bool IsDone { get; private set; }
    /// <summary>The error text when it failed, else null.</summary>
    public string? Error { get; private set; }
    /// <summary>True when it finished without error.</summary>
    public bool Succeeded => IsDone && Error == null;
    /// <summary>Raised once when it finishes.</summary>
    public event Action<AsyncOperation>? Completed;

    /// <summary>Moves the work on by one frame; call <see cref="Finish"/> or <see cref="Fail"/> when it is over.</summary>
    protected abstract void Advance();

    /// <summary>Marks the operation done.</summary>
    protected void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Marks the operation done with an error (logged).</summary>
    protected void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        Log.Error(error);
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal static void AdvanceAll()
    {
        int count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            var op = Active[i];
            if (op.IsDone || op._startFrame == Time.FrameCount) continue;
            try { op.Advance(); }
            catch (Exception e) { op.Fail($"{op.GetType().Name} failed: {e.Message}"); }
        }
        Active.RemoveAll(IsDonePredicate);
    }

    internal static void ClearAll() => Active.Clear();
}

/// <summary>An <see cref="AsyncOperation"/> with a result.</summary>
public abstract class AsyncOperation<T> : AsyncOperation
{
    /// <summary>The result once done (default when it failed).</summary>
    public T? Result { get; protected set; }
}
