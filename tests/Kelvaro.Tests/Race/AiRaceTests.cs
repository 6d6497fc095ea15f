/*
 * Runs whole races between computer boats without a window and checks the outcome and the memory
 * cost. RaceFixtures clears the shared race state and makes the manager and the track. The race
 * must be stored in the static RaceManager.RaceData before the DemoRun object is built, since that
 * object starts the race from it. After that the tests only step the host and read the boats and
 * the captured log.
 */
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
    public void Four_computer_boats_complete_three_laps(bool reversed)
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

        // At most 24,000 steps. StepUntil returns false when they run out, and the assertion below
        // then reports who finished and each boat's laps.
        bool done = host.StepUntil(() => race.boats.All(e => e.Boat is { MatchComplete: true }), 60 * 400);
        var lines = host.Captured.Lines.Where(l => l.Text.StartsWith("Boat ", StringComparison.Ordinal) && l.Text.Contains(" finished ")).Select(l => l.Text).ToList();
        Assert.True(done, $"finished: {string.Join(" | ", lines)}; laps {string.Join(",", race.boats.Select(e => e.Boat!.LapCount))}");
        Assert.Equal(4, lines.Count);
        // In a line such as "Boat Skipjack finished 1st with ..." the fourth word is the place.
        // This holds only while boat names contain no space.
        var places = lines.Select(l => l.Split(' ')[3]).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { "1st", "2nd", "3rd", "4th" }, places);
        // Three laps give four split times: the crossing that opens lap one, then one at the end
        // of each lap.
        Assert.All(race.boats, e => Assert.Equal(4, e.Boat!.SplitTimes.Count));
        Assert.False(RaceManager.RaceStarted); // everyone finished: the race ended
    }

    [Fact]
    public void Steady_state_race_frames_allocate_nothing()
    {
        using var host = new HeadlessHost(seed: 3);
        RaceFixtures.Fresh();
        RaceFixtures.Manager(host);
        RaceFixtures.Track(RaceFixtures.Circle(16, 90f), 10f, 4, 8, 12);
        var race = RaceFixtures.AiRace(4);
        RaceManager.RaceData = race;
        host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 600));
        // A lap first: every gate, checkpoint and start crossing, and the boats' first contacts, have sized the pools.
        host.StepSeconds(45f);
        long allocated = 0;
        var frames = new List<(int, long, float)>(700);
        for (int f = 0; f < 600; f++)
        {
            // The two readings enclose only the step, so recording a frame in the list is not
            // counted. The counter covers the current thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            if (a > 0) frames.Add((f, a, RaceManager.RaceTime));
            allocated += a;
        }
        Assert.True(allocated == 0, string.Join(" ", frames));
        // Guards against a hollow pass: a scene in which nothing raced would allocate nothing
        // either.
        Assert.True(race.boats.All(e => e.Boat!.LapCount >= 1), "the boats are racing");
        Assert.Equal(0, allocated);
    }
}
