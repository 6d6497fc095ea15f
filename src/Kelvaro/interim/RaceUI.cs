using Corvane;

namespace Kelvaro.UI;

/// <summary>Stand-in for the race head-up display: the text operations the boat uses, and the calls it receives.</summary>
public sealed class RaceUI : Component
{
    /// <summary>Binds the display to entry <paramref name="player"/>.</summary>
    public void Setup(int player) => Player = player;

    /// <summary>Player index bound by <see cref="Setup"/>.</summary>
    public int Player { get; private set; }

    /// <summary>Last lap number received.</summary>
    public int Lap { get; private set; }

    /// <summary>Last place received.</summary>
    public int Place { get; private set; }

    /// <summary>Last speed received, metres per second.</summary>
    public float Speed { get; private set; }

    /// <summary>True once the end-of-match panel was asked for.</summary>
    public bool Ended { get; private set; }

    /// <summary>Shows lap <paramref name="lap"/>.</summary>
    public void UpdateLapCounter(int lap) => Lap = lap;

    /// <summary>Shows place <paramref name="place"/>.</summary>
    public void UpdatePlaceCounter(int place) => Place = place;

    /// <summary>Shows the speed <paramref name="velocity"/> in metres per second.</summary>
    public void UpdateSpeed(float velocity) => Speed = velocity;

    /// <summary>Swaps to the end-of-match panel.</summary>
    public void MatchEnd() => Ended = true;

    /// <summary>"mm:ss.fff", rounded to the millisecond; whole hours are dropped.</summary>
    public static string FormatRaceTime(float seconds)
    {
        double ms = seconds * 1000.0;
        var span = TimeSpan.FromMilliseconds((long)(ms + (ms < 0 ? -0.5 : 0.5)));
        return $"{span.Minutes:D2}:{span.Seconds:D2}.{span.Milliseconds:D3}";
    }

    /// <summary>1st, 2nd, 3rd, 4th … by the ends of the decimal text.</summary>
    public static string OrdinalNumber(int num)
    {
        var s = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (s.EndsWith("11", StringComparison.Ordinal) || s.EndsWith("12", StringComparison.Ordinal) || s.EndsWith("13", StringComparison.Ordinal)) return s + "th";
        if (s.EndsWith('1')) return s + "st";
        if (s.EndsWith('2')) return s + "nd";
        if (s.EndsWith('3')) return s + "rd";
        return s + "th";
    }
}
