namespace Corvane.Jobs;

/// <summary>Book-keeping of live native arrays, for the leak report.</summary>
public static class NativeArrays
{
    private static readonly HashSet<NativeBuffer> Live = new(ReferenceEqualityComparer.Instance);
    private static bool _exitHooked;

    /// <summary>Native arrays allocated and not yet disposed.</summary>
    public static int LiveCount { get { lock (Live) return Live.Count; } }

    /// <summary>Logs a warning for every native array that was never disposed and returns how many there are.</summary>
    public static int ReportLeaks()
    {
        NativeBuffer[] leaks;
        lock (Live) leaks = [.. Live];
        foreach (var b in leaks) Log.Warning($"{b.Description} was never disposed.");
        return leaks.Length;
    }

    internal static void Track(NativeBuffer b)
    {
        lock (Live)
        {
            Live.Add(b);
            if (_exitHooked) return;
            _exitHooked = true;
        }
        // Arrays still alive when the program ends are reported then.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => ReportLeaks();
    }

    internal static void Untrack(NativeBuffer b)
    {
        lock (Live) Live.Remove(b);
    }
}
