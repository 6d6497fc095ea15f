namespace Kelvaro.Benchmark;

/// <summary>
/// What frame-capture analysis reports for a run beyond its average: median and high percentiles of
/// frame time, the "1% low" and "0.1% low" frame rates and a stutter count.
/// </summary>
public readonly record struct RunSummary(float MedianMs, float P95Ms, float P99Ms, float Low1Fps, float Low01Fps, int Stutters)
{
    /// <summary>Frames on each side of a frame that the stutter test compares it with (20 in all).</summary>
    public const int StutterWindow = 20;

    /// <summary>How the lows and stutters are defined, for the places that show them.</summary>
    public const string Definitions =
        "1% low / 0.1% low: the average frame rate over the slowest 1% / 0.1% of frames. " +
        "Stutter: a frame longer than twice the median of the 20 frames around it.";

    /// <summary>
    /// Summarises <paramref name="samples"/> (frame times in ms). <paramref name="scratch"/> must hold
    /// at least as many values as the samples plus <see cref="StutterWindow"/>; passing a reused one keeps
    /// the summary free of allocation. All figures are 0 for an empty run.
    /// </summary>
    public static RunSummary Of(ReadOnlySpan<float> samples, Span<float> scratch)
    {
        int n = samples.Length;
        if (n == 0) return default;
        if (scratch.Length < n + StutterWindow) throw new ArgumentException($"The scratch needs {n + StutterWindow} values.", nameof(scratch));
        var sorted = scratch[..n];
        samples.CopyTo(sorted);
        sorted.Sort();
        float median = (n & 1) == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5f;
        return new RunSummary(median, NearestRank(sorted, 95), NearestRank(sorted, 99),
            SlowestRate(sorted, 0.01), SlowestRate(sorted, 0.001), CountStutters(samples, scratch.Slice(n, StutterWindow)));
    }

    /// <summary>Summarises <paramref name="samples"/> with a scratch of its own.</summary>
    public static RunSummary Of(ReadOnlySpan<float> samples) => Of(samples, new float[samples.Length + StutterWindow]);

    // The smallest value with at least p % of the samples at or below it.
    private static float NearestRank(ReadOnlySpan<float> sorted, int percent)
    {
        int rank = (int)Math.Ceiling(sorted.Length * percent / 100.0);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    // Frames over time of the slowest share of frames (at least one frame).
    private static float SlowestRate(ReadOnlySpan<float> sorted, double share)
    {
        int k = Math.Max(1, (int)Math.Ceiling(sorted.Length * share - 1e-9));
        double sum = 0;
        for (int i = sorted.Length - k; i < sorted.Length; i++) sum += sorted[i];
        return sum > 0 ? (float)(k * 1000.0 / sum) : 0f;
    }

    // The window holds the 20 frames nearest to frame i (10 before, 10 after, shifted inwards at the
    // ends of the run), the frame itself left out; shorter runs compare with every other frame.
    private static int CountStutters(ReadOnlySpan<float> samples, Span<float> window)
    {
        int n = samples.Length;
        if (n < 2) return 0;
        int count = 0;
        int size = Math.Min(StutterWindow, n - 1);
        for (int i = 0; i < n; i++)
        {
            int start = Math.Clamp(i - size / 2, 0, n - 1 - size);
            int w = 0;
            for (int j = start; w < size; j++)
                if (j != i) window[w++] = samples[j];
            var win = window[..size];
            win.Sort();
            float median = (size & 1) == 1 ? win[size / 2] : (win[size / 2 - 1] + win[size / 2]) * 0.5f;
            if (samples[i] > 2f * median) count++;
        }
        return count;
    }
}
