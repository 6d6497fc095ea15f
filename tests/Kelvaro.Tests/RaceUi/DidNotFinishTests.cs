using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.UI;
using Kelvaro.Tests.Race;
using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

/// <summary>A single race ends for a player who does not finish: the finish window, retiring, and boats brought back to the course.</summary>
public class DidNotFinishTests
{
    // The display's labels that are on screen now and read `fragment`.
    private static bool Shows(RaceUI ui, string fragment) =>
        ui.SceneObject.GetComponentsInChildren<Label>(includeInactive: true)
            .Any(l => l.SceneObject.ActiveInHierarchy && l.PlainText.Contains(fragment, StringComparison.Ordinal));

    private static void Finish(Boat boat, int place)
    {
        boat.Place = place;
        boat.SplitTimes.Add(RaceManager.RaceTime);
        boat.MatchComplete = true;
    }

    // Every gate of a lap and the start gate again: one lap of a one-lap race.
    private static void Lap(Boat boat)
    {
        var track = WaypointGroup.Instance!;
        for (int g = 0; g < track.WPs.Count; g++) Runtime.DeliverTriggerEntered(boat.SceneObject, track.Triggers![g]);
        Runtime.DeliverTriggerEntered(boat.SceneObject, track.Triggers![0]);
    }

    [Fact]
    public void Once_every_computer_boat_is_home_the_player_has_a_stated_time_then_is_listed_DNF_and_the_race_ends()
    {
        using var host = new HeadlessHost();
        var (ui, boats, _) = RaceDisplayTests.DisplayRace(host, startRace: true);
        host.Step(10);
        Assert.False(Shows(ui, "to finish"));
        Finish(boats[1], 1);
        Finish(boats[2], 2);
        host.Step(10);
        Assert.False(Shows(ui, "to finish")); // one computer boat still racing
        Finish(boats[3], 3);
        host.Step();
        Assert.True(Shows(ui, "30 s to finish"), "the window is stated on the display");

        host.StepSeconds(28f);
        Assert.True(Shows(ui, "2 s to finish"));
        Assert.False(boats[0].MatchComplete);
        Assert.True(RaceManager.RaceStarted);

        host.StepSeconds(2.5f);
        Assert.True(host.Captured.Has(LogLevel.Info, "Boat Boat0 did not finish (DNF)"));
        Assert.True(boats[0].MatchComplete);
        Assert.Equal(4, boats[0].Place);
        Assert.False(RaceManager.RaceStarted); // every boat is done: the race ended
        Assert.True(ui.matchEnd!.ActiveSelf);
        Assert.Equal("DID NOT FINISH", ui.matchEndTitle!.Text);
        Assert.True(ui.raceStat!.ActiveSelf);
        host.Step(2);
        var row = ui.RaceStats[0]!;
        Assert.Equal("DNF", row.time!.Text);
        Assert.Equal(ui.raceStat.Transform.ChildCount - 1, row.Transform.GetSiblingIndex()); // listed last
        Assert.Equal(new[] { 4, 1, 2, 3 }, boats.Select(b => b.Place));
    }

    [Fact]
    public void Retire_on_the_pause_overlay_ends_the_players_race_at_once_while_the_others_race_on()
    {
        using var host = new HeadlessHost();
        var (ui, boats, _) = RaceDisplayTests.DisplayRace(host, startRace: true);
        var pause = ui.GetComponent<RacePauseOverlay>()!;
        var human = (HumanController)boats[0].Controller!;
        human.FreezeBoat();
        host.Step();
        Assert.True(pause.IsShown);
        var retire = pause.overlay!.GetComponentsInChildren<Button>(includeInactive: true)
            .Single(b => b.GetComponentInChildren<Label>(includeInactive: true)!.Text == "Retire");
        Assert.True(retire.SceneObject.ActiveInHierarchy);
        retire.Click();

        Assert.True(host.Captured.Has(LogLevel.Info, "Boat Boat0 did not finish (DNF)"));
        Assert.True(boats[0].MatchComplete);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(human.Paused);
        host.Step();
        Assert.False(pause.IsShown);
        Assert.True(ui.matchEnd!.ActiveSelf);
        Assert.True(RaceManager.RaceStarted);
        // The retired boat is last; the others share the places above it, and the first home is 1st.
        Assert.Equal(4, boats[0].Place);
        Assert.Equal(new[] { 1, 2, 3 }, boats.Skip(1).Select(b => b.Place).Order());
        RaceManager.RaceData!.laps = 1;
        Lap(boats[2]);
        host.Step();
        Assert.True(boats[2].MatchComplete);
        Assert.Equal(1, boats[2].Place);
        Assert.Equal(4, boats[0].Place);

        // A player whose race is over has nothing to retire from.
        human.FreezeBoat();
        host.Step();
        Assert.False(retire.SceneObject.ActiveInHierarchy);
        human.FreezeBoat();
        Finish(boats[1], 2);
        Finish(boats[3], 3);
        host.Step();
        Assert.False(RaceManager.RaceStarted);
    }

    [Fact]
    public void A_boat_far_outside_the_course_is_warned_then_put_back_on_the_racing_line()
    {
        using var host = new HeadlessHost();
        var (ui, boats, _) = RaceDisplayTests.DisplayRace(host, startRace: true);
        host.StepSeconds(3f);
        Assert.False(Shows(ui, "Return to the course")); // on the grid, by the line

        // Out to sea, well beyond the circle of radius 60 that the line follows.
        var far = new Vector3(0f, 0f, -220f);
        boats[0].engine!.RB!.Position = far;
        boats[1].engine!.RB!.Position = -far;
        host.StepSeconds(1f);
        Assert.True(Shows(ui, "Return to the course"));
        Assert.True(Vector3.Distance(far, boats[0].Transform.Position) < 1f, "not yet moved");

        host.StepSeconds(5f);
        Assert.False(Shows(ui, "Return to the course"));
        foreach (var b in boats.Take(2))
        {
            var p = b.Transform.Position;
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 50f, 61f); // on the line, between two waypoints of the circle
        }
        Assert.True(host.Captured.Has(LogLevel.Warning, "Boat Boat0 was far outside the course"));
    }
}
