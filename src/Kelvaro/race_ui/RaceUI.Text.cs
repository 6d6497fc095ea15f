using System.Globalization;

namespace Kelvaro.UI;

public sealed partial class RaceUI
{
    /// <summary>
    /// Race time as "mm:ss.fff": rounded to the nearest millisecond (halves away from zero), whole
    /// hours dropped (3605 s shows as 00:05.000).
    /// </summary>
    public static string FormatRaceTime(float seconds)
    {
        long ms = RoundToMilliseconds(seconds);
        // The components of a time span: truncated towards zero, so they carry the sign of the span.
        long minutes = ms / 60000 % 60, secs = ms / 1000 % 60, millis = ms % 1000;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}.{2:D3}", minutes, secs, millis);
    }

    /// <summary>The number in plain decimal followed by its English ordinal suffix: 1st, 2nd, 3rd, 4th, 11th, 21st, -1st.</summary>
    public static string OrdinalNumber(int num)
    {
        string text = num.ToString(CultureInfo.InvariantCulture);
        string suffix =
            text.EndsWith("11", StringComparison.Ordinal) || text.EndsWith("12", StringComparison.Ordinal) || text.EndsWith("13", StringComparison.Ordinal) ? "th"
            : text.EndsWith('1') ? "st"
            : text.EndsWith('2') ? "nd"
            : text.EndsWith('3') ? "rd"
            : "th";
        return text + suffix;
    }

    /// <summary>The shortest lap in seconds between consecutive start-line crossings in <paramref name="splits"/>; 0 with fewer than two.</summary>
    public static float BestLapFromSplitTimes(IReadOnlyList<float> splits)
    {
        if (splits == null || splits.Count < 2) return 0f;
        float best = float.PositiveInfinity;
        for (int i = 1; i < splits.Count; i++)
        {
            float lap = splits[i] - splits[i - 1];
            if (lap < best) best = lap;
        }
        return best;
    }

    private static long RoundToMilliseconds(float seconds)
    {
        double ms = seconds * 1000.0;
        if (double.IsNaN(ms)) return 0;
        ms = Math.Clamp(ms, -9.2e18, 9.2e18);
        return (long)(ms < 0 ? ms - 0.5 : ms + 0.5);
    }
}
