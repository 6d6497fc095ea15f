namespace Corvane;

/// <summary>
/// The one registry of run state. Every engine or game static that keeps state for a run joins it
/// with one line, in its static constructor, so it joins the moment it first holds anything:
/// <code>static RaceManager() => RunState.Join(ResetRun);</code>
/// <see cref="Runtime.Reset"/> destroys every object and then calls every joined reset in the order
/// they joined, so one call tears a run down completely and the next run starts as the first did.
/// A reset puts its own statics back to their start values and touches nothing else. Main thread only.
/// </summary>
public static class RunState
{
    private static readonly List<Action> Resets = [];

    /// <summary>Adds <paramref name="reset"/> to the teardown (once; joining again is ignored).</summary>
    public static void Join(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    /// <summary>How many statics have joined (diagnostics and tests).</summary>
    public static int Count => Resets.Count;

    /// <summary>Runs every joined reset; one that throws is logged and the rest still run.</summary>
    internal static void ResetAll()
    {
        // By index: a reset that touches a static for the first time lets it join during the pass.
        for (int i = 0; i < Resets.Count; i++)
        {
            try { Resets[i](); }
            catch (Exception e) { Log.Error($"Resetting {Resets[i].Method.DeclaringType?.Name}.{Resets[i].Method.Name} failed: {e}"); }
        }
    }
}
