using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

// Thirty whole races: slow, and a measurement of the opponents rather than a check of one rule.
[Trait("Category", "Slow")]
public sealed class DifficultyTests
{
    private static float AverageLap(RaceDifficulty difficulty, int seed)
    {
        using var host = new HeadlessHost(seed);
        RaceFixtures.Fresh();
        RaceOptions.Difficulty = difficulty;
        RaceFixtures.Manager(host);
        // Bends both ways and a hairpin, so line and braking count as well as speed.
        var pts = new[]
        {
            new Vector3(0f, 0f, -60f), new Vector3(50f, 0f, -55f), new Vector3(80f, 0f, -20f), new Vector3(70f, 0f, 30f),
            new Vector3(30f, 0f, 40f), new Vector3(20f, 0f, 0f), new Vector3(-10f, 0f, 10f), new Vector3(-20f, 0f, 60f),
            new Vector3(-60f, 0f, 50f), new Vector3(-70f, 0f, 0f), new Vector3(-50f, 0f, -50f),
        };
        RaceFixtures.Track(pts, 9f, 4, 8);
        var race = RaceFixtures.AiRace(4, laps: 2);
        RaceManager.RaceData = race;
        var session = host.Build(() => new SceneObject("Session").AddComponent<RaceSession>());
        host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        Assert.True(host.StepUntil(() => session.Ended, 60 * 400), $"{difficulty} race {seed} never ended");
        return session.Result!.boats.SelectMany(b => b.lapTimes).Average();
    }

    [Fact]
    public void Hard_boats_lap_faster_than_normal_ones_and_normal_faster_than_easy_over_ten_seeded_races()
    {
        var average = new Dictionary<RaceDifficulty, float>();
        foreach (var d in new[] { RaceDifficulty.Easy, RaceDifficulty.Normal, RaceDifficulty.Hard })
            average[d] = Enumerable.Range(1, 10).Select(seed => AverageLap(d, seed)).Average();
        string report = string.Join(", ", average.Select(p => $"{p.Key} {p.Value:0.00} s"));
        // Clearly ahead: every boat has the same engine, so the margin comes from line and braking alone.
        Assert.True(average[RaceDifficulty.Hard] < 0.98f * average[RaceDifficulty.Normal], report);
        Assert.True(average[RaceDifficulty.Normal] < average[RaceDifficulty.Easy], report);
    }
}
