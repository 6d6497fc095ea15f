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
        Span<char> text = stackalloc char[RaceTimeMaxLength];
        return new string(text[..FormatRaceTime(seconds, text)]);
    }

    /// <summary>The most characters <see cref="FormatRaceTime(float, Span{char})"/> writes (a negative time: "-59:-59.-999").</summary>
    public const int RaceTimeMaxLength = 12;

    /// <summary>As <see cref="FormatRaceTime(float)"/>, written into <paramref name="into"/> (at least <see cref="RaceTimeMaxLength"/> long) without allocating; returns the length.</summary>
    public static int FormatRaceTime(float seconds, Span<char> into)
    {
        long ms = RoundToMilliseconds(seconds);
        // The components of a time span: truncated towards zero, so they carry the sign of the span.
        long minutes = ms / 60000 % 60, secs = ms / 1000 % 60, millis = ms % 1000;
        int n = 0;
        n += Component(minutes, 2, into[n..]);
        into[n++] = ':';
        n += Component(secs, 2, into[n..]);
        into[n++] = '.';
        n += Component(millis, 3, into[n..]);
        return n;
    }

    // A component padded with zeros to its digits; a negative one is written with its sign, as the
    // invariant "D2"/"D3" formats do ("-05").
    private static int Component(long value, int digits, Span<char> into)
    {
        int n = 0;
        if (value < 0) { into[n++] = '-'; value = -value; }
        value.TryFormat(into[n..], out int written, digits == 2 ? "D2" : "D3", CultureInfo.InvariantCulture);
        return n + written;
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
