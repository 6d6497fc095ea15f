/*
 * Runs one whole race through the shell with the autopilot on, then checks the results table and
 * the replay opened from it. The steps depend on each other: the table is read only after the
 * session reports its end, and the replay starts from that same race's UI.
 */
using Corvane;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

public sealed class RaceEndTests
{
    [Fact]
    public void After_a_real_finish_the_table_shows_every_boats_place_best_lap_and_time_and_the_replay_can_be_watched()
    {
        using var shell = new ShellFixture();
        RaceOptions.Reset();
        RaceOptions.Autopilot = true;
        var page = RaceSetupMenu.Open(RaceManager.GameType.Singleplayer).Parts;
        RaceManager.RaceData!.laps = 1;
        page.StartButton.Click();
        // The limit is 60 * 400 = 24000 steps, so a race that never finishes fails with this
        // message instead of hanging the run.
        Assert.True(shell.Host.StepUntil(() => RaceSession.Instance is { Ended: true }, 60 * 400), "the race never ended");
        shell.Host.Step(3);
        var ui = RaceManager.RaceData.boats[0].Boat!.RaceUi!;
        // Sorting by the place text makes the check independent of row order. It works while
        // places have one digit; "10th" would sort before "2nd".
        var rows = ui.RaceStats.Select(r => (r!.place!.Text, r.playerName!.Text, r.bestLap!.Text, r.time!.Text)).OrderBy(r => r.Item1).ToList();
        Assert.Equal(["1st", "2nd", "3rd", "4th"], rows.Select(r => r.Item1));
        Assert.All(rows, r => Assert.NotEqual("N/A", r.Item3));
        Assert.All(rows, r => Assert.NotEqual("00:00.000", r.Item4));

        var controls = ui.SceneObject.GetComponent<ReplayControls>()!;
        Assert.True(controls.watchButton!.Interactable);
        controls.watchButton.Click();
        Assert.True(controls.Player!.Playing);
        Assert.True(controls.bar!.ActiveSelf);
        Assert.False(ui.matchEnd!.ActiveSelf);
        shell.Host.StepSeconds(2f);
        Assert.InRange(controls.Player.Time, 1.9f, 2.1f);
        controls.End();
        Assert.False(controls.bar.ActiveSelf);
        Assert.True(ui.matchEnd.ActiveSelf);
    }
}
