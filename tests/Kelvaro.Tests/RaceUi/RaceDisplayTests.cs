/*
 * Checks the race display against a running four-boat race: speed, lap times, the results table,
 * map dots, boat markers and the end panel. Most tests begin with DisplayRace, which builds
 * camera, manager, track and race data, starts a DemoRun and steps until the display is loaded,
 * optionally until the race has started. They then set places, split times or positions on the
 * boats directly and either step the host or call the update methods themselves. RaceManager holds
 * the race in static members, so Fresh runs first.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Corvane.UI;
using Kelvaro.Content;
using Kelvaro.Tests.Race;
using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

public class RaceDisplayTests
{
    /// <summary>A four-boat single-player race on a circle with the real display, stepped until the display has loaded everything.</summary>
    internal static (RaceUI Ui, List<Boat> Boats, Camera Cam) DisplayRace(HeadlessHost host, bool startRace = false)
    {
        RaceFixtures.Fresh();
        // The templates are registered before the manager is given the Hud reference, so that the
        // address can be resolved once the race loads.
        RaceHudTemplates.Register();
        var cam = host.Build(() =>
        {
            // The boat markers are placed by projecting through a camera, so the scene needs one
            // tagged as the main camera.
            var o = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
            return o.AddComponent<Camera>();
        });
        var manager = RaceFixtures.Manager(host);
        manager.raceUiPrefab = RaceHudTemplates.Hud;
        RaceFixtures.Track(RaceFixtures.Circle(12, 60f));
        var race = RaceFixtures.AiRace(4, game: RaceManager.GameType.Singleplayer);
        // The race is made of computer boats; marking entry 0 as human makes boat 0 the one that
        // owns the display.
        race.boats[0].human = true;
        RaceManager.RaceData = race;
        host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        // The rows are filled in over several steps, and the list can reach four entries while
        // some are still null, hence the extra test on the last one. The wait gives up after 600
        // steps and fails the assertion.
        Assert.True(host.StepUntil(() => race.boats[0].Boat?.RaceUi is { } u && u.RaceStats.Count == 4 && u.RaceStats[3] != null, 600));
        host.Step(2);
        if (startRace) Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 600));
        var ui = race.boats[0].Boat!.RaceUi!;
        var boats = race.boats.Select(e => e.Boat!).ToList();
        // With controllers off, nothing steers the boats while a test sets their state. This
        // happens last, after the optional wait for the start.
        foreach (var b in boats) if (b.Controller != null) b.Controller.Enabled = false;
        return (ui, boats, cam);
    }

    /// <summary>
    /// Speeds arrive in metres per second: 10 x 3.6 = 36 kph, and 10 x 2.237 = 22.4 mph, shown as
    /// 22. Both are padded to three digits.
    /// </summary>
    [Theory]
    [InlineData(AppSettings.SpeedFormat._Kph, "kph", "036")]
    [InlineData(AppSettings.SpeedFormat._Mph, "mph", "022")]
    public void A_steady_ten_metres_per_second_rises_from_zero_and_settles_in_the_chosen_unit(AppSettings.SpeedFormat unit, string unitText, string settled)
    {
        using var shell = new AppShell.ShellFixture();
        var host = shell.Host;
        // The unit is chosen before Setup, since the label is checked straight after it.
        AppSettings.Instance.speedFormat = unit;
        var ui = host.Build(() => RaceHudTemplates.BuildHud(false).GetComponent<RaceUI>()!);
        ui.Setup(0);
        Assert.Equal(unitText, ui.speedFormatText!.Text);
        var shown = new List<int>();
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // The display smooths towards the value it is given, so the same 10 is fed in after
            // each step, as a steady speed would be.
            ui.UpdateSpeed(10f);
            shown.Add(int.Parse(ui.speedText!.Text));
        }
        Assert.Equal(3, ui.speedText!.Text.Length);
        Assert.Equal(settled, ui.speedText.Text);
        // A first reading near 0 rules out a jump straight to the target.
        Assert.InRange(shown[0], 0, 2);
        // Critically damped: it climbs without overshooting the target.
        Assert.Equal(shown.Order(), shown);
    }

    [Fact]
    public void The_display_loads_markers_for_the_others_dots_and_rows_for_all_and_shows_itself_at_the_start()
    {
        using var host = new HeadlessHost();
        var (ui, boats, _) = DisplayRace(host);
        var markers = ui.gameplayUi!.GetComponentsInChildren<PlayerMarker>(includeInactive: true);
        // The player's own boat gets no marker, while the map shows a dot for all four.
        Assert.Equal(["PlayerMarkerBoat1", "PlayerMarkerBoat2", "PlayerMarkerBoat3"], markers.Select(m => m.Name).Order());
        Assert.Equal(["Boat0", "Boat1", "Boat2", "Boat3"], ui.map!.SceneObject.GetComponentsInChildren<PlayerMapMarker>(includeInactive: true).Select(d => d.Entry!.boatName).Order());
        // Rows keep the order of the boats in RaceStats; only their place in the table changes
        // with the standings.
        Assert.Equal(boats, ui.RaceStats.Select(r => r!.RowBoat!));
        Assert.Equal("RaceStatsPlayerBoat2", ui.RaceStats[2]!.Name);
        Assert.Equal("Test hull", ui.RaceStats[2]!.boatType!.Text);
        Assert.Equal("Boat2", ui.RaceStats[2]!.playerName!.Text);

        // Loading must finish behind a hidden display, which appears by itself when the race
        // starts.
        Assert.False(ui.gameplayUi.ActiveSelf);
        Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 600));
        Assert.True(ui.gameplayUi.ActiveSelf);
        host.Step();
        Assert.Matches("^[1-4]/4$", ui.positionNumber!.Text);
        Assert.Equal($"{boats[0].LapCount}/3", ui.lapCounter!.Text);
    }

    [Fact]
    public void Lap_time_is_zero_before_the_first_crossing_while_the_total_runs_then_counts_from_the_last_crossing()
    {
        using var host = new HeadlessHost();
        var (ui, boats, _) = DisplayRace(host, startRace: true);
        var me = boats[0];
        // A boat may already have crossed the line by now, so its record is put back to the state
        // before any crossing.
        me.SplitTimes.Clear();
        me.LapCount = 0;
        host.Step(30);
        Assert.True(RaceManager.RaceTime > 0.4f);
        Assert.Equal("lap 00:00.000", ui.timeLap!.Text);
        Assert.Equal("time " + RaceUI.FormatRaceTime(RaceManager.RaceTime), ui.timeTotal!.Text);

        // Simulates a start crossing 1.25 s ago. The lap clock must count from this last split,
        // not from the start of the race.
        me.SplitTimes.Add(RaceManager.RaceTime - 1.25f);
        me.LapCount = 1;
        host.Step();
        Assert.Equal("lap " + RaceUI.FormatRaceTime(RaceManager.RaceTime - me.SplitTimes[0]), ui.timeLap.Text);
        // The extra 0.05 leaves room for the step taken since the split was set.
        Assert.InRange(ui.LapTime, 1.25f, 1.3f);
    }

    [Fact]
    public void Rows_sort_below_the_headers_by_place_and_show_best_lap_and_a_frozen_time_once_finished()
    {
        using var host = new HeadlessHost();
        var (ui, boats, _) = DisplayRace(host, startRace: true);
        // Listed by boat, not by place: boat 1 wins, boat 3 is second, boat 0 third and boat 2
        // last.
        int[] places = [3, 1, 4, 2];
        for (int i = 0; i < 4; i++) { boats[i].Place = places[i]; boats[i].MatchComplete = true; }
        boats[1].SplitTimes.Clear();
        // The first split is the crossing at the start, so the laps are 35, 33 and 34 and the best
        // is 33. The total is the last split itself, 112 s or 01:52, without taking off the first
        // 10.
        boats[1].SplitTimes.AddRange([10f, 45f, 78f, 112f]);
        ui.MatchEnd();
        Assert.True(ui.raceStat!.ActiveSelf);
        Assert.True(ui.matchEnd!.ActiveSelf);
        Assert.False(ui.gameplayUi!.ActiveSelf);
        // The rows are refreshed by hand, so the order can be checked without a step.
        foreach (var r in ui.RaceStats) r!.UpdateStats();
        var table = ui.raceStat.Transform;
        Assert.Equal(["Title", "Header"], new[] { table.GetChild(0).SceneObject.Name, table.GetChild(1).SceneObject.Name });
        // Title and header take child indexes 0 and 1, so place 1 sits at index 2 and place 4 at
        // index 5.
        for (int place = 1; place <= 4; place++)
            Assert.Same(boats[Array.IndexOf(places, place)], table.GetChild(place + 1).SceneObject.GetComponent<RaceStatsPlayer>()!.RowBoat);
        var winner = ui.RaceStats[1]!;
        Assert.Equal(("1st", "00:33.000", "01:52.000"), (winner.place!.Text, winner.bestLap!.Text, winner.time!.Text));
        boats[0].SplitTimes.Clear();
        // One split marks only the start crossing. With no second one there is no completed lap to
        // time.
        boats[0].SplitTimes.Add(0f);
        ui.RaceStats[0]!.UpdateStats();
        Assert.Equal("N/A", ui.RaceStats[0]!.bestLap!.Text);
        // The race clock may run on, but a finished boat's time comes from its splits and must not
        // move.
        host.Step(20);
        Assert.Equal("01:52.000", winner.time.Text);
    }

    [Fact]
    public void Map_dots_follow_the_boats_at_the_map_scale_and_the_leader_is_drawn_last()
    {
        using var host = new HeadlessHost();
        var (ui, boats, _) = DisplayRace(host);
        // Body and transform are moved together because no step follows that would bring them into
        // line.
        boats[0].engine!.RB!.Position = new Vector3(100f, 0f, -50f);
        boats[0].Transform.Position = new Vector3(100f, 0f, -50f);
        // Index 0 belongs to the picture, so a dot goes to 5 - place: the leader at 4, the last
        // boat at 1. Later siblings are drawn on top, which keeps the leader visible.
        int[] places = [2, 4, 1, 3];
        for (int i = 0; i < 4; i++) boats[i].Place = places[i];
        foreach (var d in ui.map!.SceneObject.GetComponentsInChildren<PlayerMapMarker>(includeInactive: true)) d.UpdatePosition();
        var dots = ui.map.SceneObject.GetComponentsInChildren<PlayerMapMarker>(includeInactive: true);
        var mine = dots.Single(d => d.Entry!.Boat == boats[0]).GetComponent<RectTransform>()!;
        Assert.Equal(0.78f, mine.AnchorMin.X, 4);
        Assert.Equal(0.36f, mine.AnchorMin.Y, 4);
        // Equal anchors pin the dot to one point of the map; unequal ones would stretch it.
        Assert.Equal(mine.AnchorMin, mine.AnchorMax);
        // The map's picture stays first; places 1..4 take indexes 4..1.
        for (int i = 0; i < 4; i++)
            Assert.Equal(5 - places[i], dots.Single(d => d.Entry!.Boat == boats[i]).Transform.GetSiblingIndex());
        Assert.NotNull(ui.map!.Transform.GetChild(0).SceneObject.GetComponent<TargetImage>());
        var entry = RaceManager.RaceData!.boats[2];
        // The trim colour is used with full alpha, so a translucent livery colour still gives a
        // solid dot.
        Assert.Equal(entry.livery.trimColor with { A = 1f }, dots.Single(d => d.Entry == entry).secondary!.Color);
    }

    [Fact]
    public void A_marker_sits_above_its_boat_in_view_and_leaves_the_screen_when_the_boat_is_behind_the_camera()
    {
        using var host = new HeadlessHost();
        var (ui, boats, cam) = DisplayRace(host);
        var marker = ui.gameplayUi!.GetComponentsInChildren<PlayerMarker>(includeInactive: true).Single(m => m.Entry!.Boat == boats[1]);
        var rect = marker.GetComponent<RectTransform>()!;
        // The camera stands 20 behind the boat at its height and looks along +Z, so a point 3
        // above the boat must project above the middle of the view.
        cam.Transform.Position = boats[1].Transform.Position - 20f * Vector3.UnitZ;
        cam.Transform.Rotation = Quaternion.Identity;
        marker.UpdatePosition();
        var expected = cam.WorldToViewportPoint(boats[1].Transform.Position + 3f * Vector3.UnitY);
        Assert.Equal(new Vector2(expected.X, expected.Y), rect.AnchorMin);
        Assert.True(rect.AnchorMin.Y > 0.5f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        // After half a turn the boat is behind the camera, where a plain projection can still give
        // coordinates inside the view. The marker is sent to (-1, -1) instead, outside the visible
        // range of 0 to 1.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        marker.UpdatePosition();
        Assert.Equal(new Vector2(-1f, -1f), rect.AnchorMin);
        Assert.Equal(new Vector2(-1f, -1f), rect.AnchorMax);

        boats[1].Place = 3;
        marker.UpdatePlace();
        Assert.Equal("3", marker.placeText!.Text);
    }

    [Fact]
    public void Markers_and_map_dots_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var (ui, boats, cam) = DisplayRace(host);
        var markers = ui.gameplayUi!.GetComponentsInChildren<PlayerMarker>(includeInactive: true);
        var dots = ui.map!.SceneObject.GetComponentsInChildren<PlayerMapMarker>(includeInactive: true);
        void Frame(int f)
        {
            // Places rotate each frame and stay a permutation of 1 to 4, so the text and the
            // sibling order keep changing.
            for (int i = 0; i < boats.Count; i++) boats[i].Place = 1 + (f + i) % boats.Count;
            // At 0.1 radians a frame, 200 frames make about three full turns, which takes markers
            // both in and out of view.
            cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.1f);
            foreach (var m in markers) { m.UpdatePlace(); m.UpdatePosition(); }
            foreach (var d in dots) d.UpdatePosition();
        }
        for (int f = 0; f < 8; f++) Frame(f); // first sight of each place fills the text cache
        // The counter only grows and covers this thread alone, so it is read after the warm-up and
        // the difference is what counts. One string or array per frame would be enough to fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 200; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_end_panel_button_unloads_the_race()
    {
        using var host = new HeadlessHost();
        var (ui, _, _) = DisplayRace(host, startRace: true);
        // The panel is still inactive here, so the search has to include inactive objects.
        var button = ui.matchEnd!.GetComponentInChildren<Button>(includeInactive: true)!;
        Assert.Equal("Back to menu", button.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        ui.MatchEnd();
        button.Click();
        Assert.True(host.Captured.Has(LogLevel.Warning, "Unloading Race"));
        // Unloading empties the boat list but keeps the RaceData object, which is why it can still
        // be read here.
        Assert.Empty(RaceManager.RaceData!.boats);
        Assert.False(RaceManager.RaceStarted);
    }
}
