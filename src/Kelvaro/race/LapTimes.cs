namespace Kelvaro;

/// <summary>What the display says about a lap just completed.</summary>
/// <param name="Lap">Number of the completed lap, from 1.</param>
/// <param name="Time">Its time, seconds.</param>
/// <param name="Delta">Its time minus the best earlier lap of the race; NaN on the first lap.</param>
/// <param name="NewBest">Faster than every earlier lap of the race (never on the first lap: there is nothing to beat).</param>
/// <param name="Best">The best lap of the race so far, this one included.</param>
public readonly record struct LapReport(int Lap, float Time, float Delta, bool NewBest, float Best);

/// <summary>Lap times from a boat's split times (the race time of every start-line crossing).</summary>
public static class LapTimes
{
    /// <summary>Number of completed laps in <paramref name="splits"/>.</summary>
    public static int Completed(IReadOnlyList<float> splits) => Math.Max(0, splits.Count - 1);

    /// <summary>Time of lap <paramref name="lap"/> (from 1); the caller keeps it within <see cref="Completed"/>.</summary>
    public static float Lap(IReadOnlyList<float> splits, int lap) => splits[lap] - splits[lap - 1];

    /// <summary>The report for the last completed lap; false before the first lap is complete.</summary>
    public static bool LastLap(IReadOnlyList<float> splits, out LapReport report)
    {
        int n = Completed(splits);
        if (n == 0) { report = default; return false; }
        float time = Lap(splits, n);
        float earlier = float.PositiveInfinity;
        for (int i = 1; i < n; i++) earlier = MathF.Min(earlier, Lap(splits, i));
        bool first = n == 1;
        report = new LapReport(n, time, first ? float.NaN : time - earlier, !first && time < earlier, MathF.Min(time, earlier));
        return true;
    }

    /// <summary>Every completed lap's time, in order.</summary>
    public static float[] All(IReadOnlyList<float> splits)
    {
        var laps = new float[Completed(splits)];
        for (int i = 0; i < laps.Length; i++) laps[i] = Lap(splits, i + 1);
        return laps;
    }

    /// <summary>A lap delta as the display shows it: "+1.234" slower, "-0.500" faster.</summary>
    public static string FormatDelta(float delta) =>
        (delta < 0f ? "-" : "+") + MathF.Abs(delta).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
}
