using System.Collections;

namespace Corvane;

/// <summary>Wait for <see cref="Seconds"/> of scaled game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>Scaled seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for <see cref="Seconds"/> of real time, ignoring the time scale.</summary>
public sealed class WaitSecondsUnscaled(float seconds)
{
    /// <summary>Real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until <see cref="Condition"/> is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition checked each frame.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running routine: an iterator started by a component that resumes once per frame after its
/// wait is over. Yield <c>null</c> for the next frame, a <see cref="WaitSeconds"/>,
/// <see cref="WaitSecondsUnscaled"/>, <see cref="WaitUntil"/>, an <see cref="AsyncOperation"/>, another
/// <see cref="Routine"/> or a nested iterator.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator Body;
    internal object? Wait;
    internal float Deadline;

    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }

    /// <summary>The component that runs it.</summary>
    public Component Owner { get; }
    /// <summary>True once it has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops it; it never resumes.</summary>
    public void Stop() => IsDone = true;

    internal void Step()
    {
        try
        {
            if (!Body.MoveNext()) { IsDone = true; return; }
        }
        catch (Exception e)
        {
            IsDone = true;
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } x } ? x : e;
            Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.Name}' failed and was stopped: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            return;
        }
        Wait = Body.Current;
        switch (Wait)
        {
            case WaitSeconds w: Deadline = Time.TimeSinceStart + w.Seconds; break;
            case WaitSecondsUnscaled w: Deadline = Time.UnscaledTime + w.Seconds; break;
            case IEnumerator nested: Wait = Routines.Start(Owner, nested); break;
        }
    }

    internal bool Ready() => Wait switch
    {
        null => true,
        WaitSeconds => Time.TimeSinceStart >= Deadline,
        WaitSecondsUnscaled => Time.UnscaledTime >= Deadline,
        WaitUntil u => u.Condition(),
        AsyncOperation op => op.IsDone,
        Routine r => r.IsDone,
        _ => true,
    };
}

/// <summary>The scheduler behind <see cref="Component.StartRoutine"/>.</summary>
internal static class Routines
{
    static Routines() => RunState.Join(Clear);

    private static readonly List<Routine> Running = [];
    private static readonly Predicate<Routine> IsDonePredicate = static r => r.IsDone;

    internal static Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            // While everything is being torn down, components starting routines from their last hooks is expected.
            if (!Runtime.IsResetting) Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            r.Stop();
            return r;
        }
        Running.Add(r);
        r.Step();
        return r;
    }

    internal static void Resume()
    {
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = Running[i];
            if (r.IsDone) continue;
            if (!r.Owner.IsAlive) { r.Stop(); continue; }
            bool ready;
            try { ready = r.Ready(); }
            catch (Exception e)
            {
                Log.Error($"Routine wait of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed and was stopped: {e.Message}");
                r.Stop();
                continue;
            }
            if (ready) r.Step();
        }
        Running.RemoveAll(IsDonePredicate);
    }

    internal static void StopAll(Component owner)
    {
        foreach (var r in Running) if (r.Owner == owner) r.Stop();
    }

    internal static void Clear() => Running.Clear();
}
