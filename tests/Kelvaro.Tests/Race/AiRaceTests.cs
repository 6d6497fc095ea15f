using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class AiRaceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FourComputerBoatsCompleteThreeLaps(bool reversed)
    {
        using var host = new HeadlessHost(seed: 7);
        RaceFixtures.Fresh();
        RaceFixtures.Manager(host);
        // A lopsided loop with a hairpin, so the boats must ease off and turn hard.
        var pts = new[]
        {
            new Vector3(0f, 0f, -60f), new Vector3(50f, 0f, -55f), new Vector3(80f, 0f, -20f), new Vector3(70f, 0f, 30f),
            new Vector3(30f, 0f, 40f), new Vector3(20f, 0f, 0f), new Vector3(-10f, 0f, 10f), new Vector3(-20f, 0f, 60f),
            new Vector3(-60f, 0f, 50f), new Vector3(-70f, 0f, 0f), new Vector3(-50f, 0f, -50f),
        };
        RaceFixtures.Track(pts, 9f, 4, 8);
        var race = RaceFixtures.AiRace(4);
        race.reversed = reversed;
        RaceManager.RaceData = race;
        host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());

        bool done = host.StepUntil(() => race.boats.All(e => e.Boat is { MatchComplete: true }), 60 * 400);
        var lines = host.Captured.Lines.Where(l => l.Text.StartsWith("Boat ", StringComparison.Ordinal) && l.Text.Contains(" finished ")).Select(l => l.Text).ToList();
        Assert.True(done, $"finished: {string.Join(" | ", lines)}; laps {string.Join(",", race.boats.Select(e => e.Boat!.LapCount))}");
        Assert.Equal(4, lines.Count);
        var places = lines.Select(l => l.Split(' ')[3]).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { "1st", "2nd", "3rd", "4th" }, places);
        Assert.All(race.boats, e => Assert.Equal(4, e.Boat!.SplitTimes.Count));
        Assert.False(RaceManager.RaceStarted); // everyone finished: the race ended
    }
}
