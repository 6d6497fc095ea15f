/*
 * Drives the race manager in a headless host, from filling the entries to the grid, the start, the
 * ranking and the finish. The race state (RaceData, RaceStarted, RaceTime) is static, so each test
 * calls RaceFixtures.Fresh before it builds anything. StartRace then puts up manager, track, race
 * record and DemoRun in that order and steps until the race is on. The ranking tests switch the
 * controllers off and set progress, gates or flags by hand, so that a single host.Step shows what
 * the manager makes of a known state.
 */
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Scenes;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class RaceManagerTests
{
    /// <summary>
    /// Single-player puts one human entry with an empty name first and fills the rest with computer
    /// boats, while spectator has computer boats only. Each call replaces the entries of the call
    /// before.
    /// </summary>
    [Fact]
    public void Set_game_type_fills_entries_by_kind()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        RaceFixtures.Manager(host);

        RaceManager.SetGameType(RaceManager.GameType.Singleplayer);
        var race = RaceManager.RaceData!;
        Assert.Equal(4, race.boats.Count);
        Assert.True(race.boats[0].human);
        Assert.Equal("", race.boats[0].boatName);
        Assert.All(race.boats.Skip(1), e =>
        {
            Assert.False(e.human);
            Assert.Contains(e.boatName, ConstantData.AiNames);
            Assert.Equal(RaceFixtures.BoatAddress, e.boatPrefab.Address);
        });
        Assert.Equal((3, 4, RaceManager.RaceType.Race), (race.laps, race.boatCount, race.type));
        Assert.True(host.Captured.Has(LogLevel.Info, "Game type set to:Singleplayer"));

        RaceManager.SetGameType(RaceManager.GameType.Spectator);
        Assert.Equal(4, RaceManager.RaceData!.boats.Count);
        Assert.All(RaceManager.RaceData.boats, e => Assert.False(e.human));

        // Benchmark is a defined value without entries: it leaves an empty list and logs an error.
        // The undefined value 9 below throws instead.
        RaceManager.SetGameType(RaceManager.GameType.Benchmark);
        Assert.Empty(RaceManager.RaceData!.boats);
        Assert.True(host.Captured.Has(LogLevel.Error, "Not Implemented"));

        Assert.Throws<ArgumentOutOfRangeException>(() => RaceManager.SetGameType((RaceManager.GameType)9));
    }

    [Fact]
    public void Set_level_and_hull_write_the_record()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        RaceFixtures.Manager(host);
        RaceManager.SetGameType(RaceManager.GameType.Singleplayer);
        RaceManager.SetLevel(0);
        Assert.Equal("scenes/_levels/level_Island", RaceManager.RaceData!.level);
        Assert.True(host.Captured.Has(LogLevel.Info, "Level set to:0 with path:scenes/_levels/level_Island"));
        RaceManager.SetHull(0, 0);
        Assert.Equal(RaceFixtures.BoatAddress, RaceManager.RaceData.boats[0].boatPrefab.Address);
        // The four entries have indices 0 to 3, so 7 hits none. The call has to log and return,
        // because an exception would fail the test here.
        RaceManager.SetHull(7, 0);
        Assert.True(host.Captured.Has(LogLevel.Error, "Hull 0 for entry 7"));
    }

    /// <summary>
    /// Expects Fresh to have run. RaceData is set before DemoRun is built so that the given record
    /// is the one raced. The list keeps the order of the entries, and entries that got no boat are
    /// dropped from it.
    /// </summary>
    private static List<Boat> StartRace(HeadlessHost host, RaceManager.Race race)
    {
        RaceFixtures.Manager(host);
        RaceFixtures.Track(RaceFixtures.Circle(12, 60f));
        RaceManager.RaceData = race;
        var demo = host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 600));
        return race.boats.Where(e => e.Boat != null).Select(e => e.Boat!).ToList();
    }

    [Fact]
    public void Unfinished_boats_are_placed_by_progress_and_finished_ones_keep_their_place()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var boats = StartRace(host, RaceFixtures.AiRace(4));
        foreach (var b in boats) b.Controller!.Enabled = false;
        // This boat gets no progress below, so only its finished flag can explain that it keeps
        // place 1.
        boats[2].Place = 1;
        boats[2].MatchComplete = true;
        var track = WaypointGroup.Instance!;
        // Laps plus fraction come to 1.2, 0.9 and 1.5 for boats 0, 1 and 3. Place 1 is taken, so
        // 1.5 comes second, 1.2 third and 0.9 fourth, which reads 3, 4, 1, 2 in entry order.
        SetProgress(boats[0], track, 1, 0.2f);
        SetProgress(boats[1], track, 0, 0.9f);
        SetProgress(boats[3], track, 1, 0.5f);
        host.Step();
        Assert.Equal(new[] { 3, 4, 1, 2 }, boats.Select(b => b.Place));

        // Equal progress: the later entry gets the better place.
        SetProgress(boats[1], track, 1, 0.2f, side: 4f);
        host.Step();
        Assert.Equal(boats[0].LapPercentage, boats[1].LapPercentage);
        Assert.Equal(4, boats[0].Place);
        Assert.Equal(3, boats[1].Place);
    }

    // Parks a boat where the track gives it lap fraction `fraction`, `side` metres beside the line; it has passed no gate,
    // so only the start bounds its fraction.
    private static void SetProgress(Boat boat, WaypointGroup track, int laps, float fraction, float side = 0f)
    {
        boat.LapCount = laps;
        // With 12 waypoints a fraction of 0.2 gives f = 2.4: the boat goes 0.4 of the way from
        // waypoint 2 to waypoint 3.
        float f = fraction * track.WPs.Count;
        int i = (int)f;
        var a = track.GetWaypoint(i).point;
        var b = track.GetWaypoint(i + 1).point;
        // Horizontal and at right angles to the segment, so a shift along it leaves the lap
        // fraction as it is. That lets two boats tie without sharing one spot.
        var across = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitY, b - a));
        boat.engine!.RB!.Position = System.Numerics.Vector3.Lerp(a, b, f - i) + across * side;
    }

    [Fact]
    public void Finished_places_are_unique_whatever_the_ranking_and_when_two_cross_in_one_step()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var boats = StartRace(host, RaceFixtures.AiRace(3, laps: 1));
        foreach (var b in boats) b.Controller!.Enabled = false;
        var track = WaypointGroup.Instance!;
        // Takes the boat through the gates in order and then through gate 0 again. The first pass
        // of gate 0 opens the lap and the second closes it, which finishes a one-lap race. No step
        // runs in between, so several boats can finish within one step.
        void Lap(Boat boat)
        {
            for (int g = 0; g < track.WPs.Count; g++) Runtime.DeliverTriggerEntered(boat.SceneObject, track.Triggers![g]);
            Runtime.DeliverTriggerEntered(boat.SceneObject, track.Triggers![0]);
        }
        // Ranks the boats once, so that one of them holds place 3 when it is looked up below.
        host.Step();
        // The boat ranked last finishes first, then the other two over the line in one step.
        var last = boats.First(b => b.Place == 3);
        Lap(last);
        host.Step();
        foreach (var b in boats) if (b != last) Lap(b);
        host.Step();
        Assert.All(boats, b => Assert.True(b.MatchComplete));
        Assert.Equal(1, last.Place);
        // Sorted first, because either of the two boats that crossed together may be second; what
        // counts is that 2 and 3 are both given out once.
        Assert.Equal(new[] { 1, 2, 3 }, boats.Select(b => b.Place).Order());
    }

    [Fact]
    public void Computer_names_never_repeat_and_a_fixed_seed_repeats_the_entries()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        RaceFixtures.Manager(host);
        // The names are drawn by seed, so a single draw could miss a repeat; 300 seeds with four
        // entries each make one likely to show.
        for (int seed = 0; seed < 300; seed++)
        {
            ConstantData.FixedSeed = seed;
            RaceManager.SetGameType(RaceManager.GameType.Spectator);
            var names = RaceManager.RaceData!.boats.Select(b => b.boatName).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
        }
        ConstantData.FixedSeed = 42;
        RaceManager.SetGameType(RaceManager.GameType.Spectator);
        // ToList takes the values now, so the comparison does not depend on what the next
        // SetGameType does to the record.
        var first = RaceManager.RaceData!.boats.Select(b => (b.boatName, b.livery, b.boatPrefab.Address)).ToList();
        RaceManager.SetGameType(RaceManager.GameType.Spectator);
        Assert.Equal(first, RaceManager.RaceData!.boats.Select(b => (b.boatName, b.livery, b.boatPrefab.Address)));
    }

    [Fact]
    public void All_boats_finishing_in_one_frame_ends_the_race_once_without_changing_places()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var ends = 0;
        var boats = StartRace(host, RaceFixtures.AiRace(3, game: RaceManager.GameType.Singleplayer));
        foreach (var b in boats) b.Controller!.Enabled = false;
        SceneManager.SceneLoaded += (_, _) => ends++;
        int t = 0;
        // The places run 3, 2, 1 against the entry order, so a new ranking in entry order would
        // show up as a change.
        foreach (var b in boats) { b.MatchComplete = true; b.Place = 3 - t++; }
        var before = boats.Select(b => b.Place).ToArray();
        // Read before the step that ends the race. The clock must show the same value eleven steps
        // later, so not even the ending step may add time.
        float raceTime = RaceManager.RaceTime;
        host.Step();
        Assert.False(RaceManager.RaceStarted);
        Assert.Equal(before, boats.Select(b => b.Place));
        host.Step(10);
        Assert.Equal(raceTime, RaceManager.RaceTime);
        // A single-player race only hides the boat camera; the results screen unloads it.
        Assert.Equal(0, ends);
        Assert.False(host.Captured.Has(LogLevel.Warning, "Unloading Race"));
    }

    [Fact]
    public void More_entries_than_grid_slots_leaves_the_extras_out()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var boats = StartRace(host, RaceFixtures.AiRace(6));
        Assert.Equal(4, boats.Count);
        Assert.Equal(4, RaceManager.RaceData!.boats.Count);
        Assert.Equal(4, RaceManager.RaceData.boatCount);
        // The message counts from 1: entries 5 and 6 are indices 4 and 5, the ones beyond the four
        // grid slots.
        Assert.True(host.Captured.Has(LogLevel.Error, "entries 5 to 6 are left out"));
        Assert.Equal(4, Runtime.FindObjectsOfType<Boat>().Count);
    }

    [Fact]
    public void Boats_start_on_their_grid_slots_and_the_start_event_fires_once()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        int started = 0;
        RaceFixtures.Manager(host);
        var track = RaceFixtures.Track(RaceFixtures.Circle(12, 60f));
        RaceManager.RaceData = RaceFixtures.AiRace(4);
        RaceManager.raceStarted += s => { if (s) started++; };
        host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        // Two seconds fall within the countdown, so the positions checked below are those on the
        // grid, before any racing.
        host.StepSeconds(2f);
        Assert.False(RaceManager.RaceStarted);
        var boats = RaceManager.RaceData.boats;
        for (int i = 0; i < 4; i++)
        {
            var slot = track.StartingPositions[i];
            var p = boats[i].BoatObject!.Transform.Position;
            // M41 and M43 are the x and z of the slot's translation. Height is zeroed on both
            // sides, so only horizontal drift counts.
            Assert.True(System.Numerics.Vector3.Distance(new(slot.M41, 0f, slot.M43), p with { Y = 0f }) < 0.5f, $"boat {i} at {p}");
            Assert.Equal("Boat" + i, boats[i].BoatObject!.Name);
        }
        Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 120));
        Assert.Equal(1, started);
        // More than two seconds have been stepped by now, so a small value shows that the clock
        // starts with the race and not with the countdown.
        Assert.True(RaceManager.RaceTime < 0.1f);
    }
}
