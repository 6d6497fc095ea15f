using Kelvaro.Tests.AppShell;
using Xunit;

namespace Kelvaro.Tests.Race;

/// <summary>The whole game run headless from the command line, as a script or a person reproducing a race would.</summary>
public sealed class SeededRaceTests
{
    // The finish and did-not-finish lines of one run, in order.
    private static List<string> RaceLines(int seed)
    {
        using var run = new ProgramRun();
        var (code, output, err) = run.Run("--headless", "--race", "single", "--laps", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "7800");
        Assert.True(code == 0, err);
        return output.Split('\n')
            .Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith("Boat ", StringComparison.Ordinal) && (l.Contains(" finished ", StringComparison.Ordinal) || l.EndsWith("(DNF)", StringComparison.Ordinal)))
            .ToList();
    }

    [Fact]
    public void An_idle_player_is_listed_DNF_and_the_same_seed_gives_the_same_race()
    {
        var first = RaceLines(5);
        // The three computer boats finish, then the idle player runs out of time.
        Assert.Equal(4, first.Count);
        Assert.All(first.Take(3), l => Assert.Contains(" finished ", l));
        Assert.Equal("Boat Player did not finish (DNF)", first[3]);

        Assert.Equal(first, RaceLines(5)); // names, places and times
        Assert.NotEqual(first, RaceLines(6));
    }
}
