/*
 * Plays the same tour of the game twice in one process and demands identical records, to catch
 * static state that leaks from one run into the next. OneRun starts a shell, visits the menu, the
 * demo race and the paddle course, and writes what it sees as text. After the shell is disposed it
 * checks that the statics are empty, then returns the record for comparison.
 */
using Kelvaro.UI;
using System.Globalization;
using Corvane;
using Corvane.Scenes;
using Kelvaro.Content;
using Kelvaro.Tests.Race;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.AppShell;

[Trait("Category", "Slow")]
public class TeardownTests
{
    // One run as a player makes it: the menu with the race setup page open, a stretch of the demo
    // race, then the paddle course; what can be seen of it, frame by frame where it moves.
    private static List<string> OneRun()
    {
        var seen = new List<string>();
        // The block ends the shell before the checks below, which look at what disposal leaves
        // behind.
        using (var shell = new ShellFixture())
        {
            var host = shell.Host;
            AppSettings.LoadScene(GameContent.MainMenuPath, LoadMode.Single);
            Assert.True(shell.StepUntilShown(GameContent.MainMenuPath));
            var page = RaceSetupMenu.Open(RaceManager.GameType.Singleplayer);
            host.Step(3);
            seen.Add($"menu: {string.Join(", ", MainMenu.Entries.Select(e => e.Label))}; page {page.Canvas.Name}; boats {RaceManager.RaceData?.boats.Count}");

            AppSettings.LoadScene(IslandLevelBuilder.DemoPath, LoadMode.Single);
            // 720 frames, long enough for the race to have started, which the test checks later.
            host.Step(60 * 12);
            foreach (var boat in Runtime.FindObjectsOfType<Boat>())
                seen.Add(FormattableString.Invariant($"boat {boat.Name} at {boat.Transform.Position} turned {boat.Transform.Rotation}"));
            seen.Add(FormattableString.Invariant($"race started {RaceManager.RaceStarted}, time {RaceManager.RaceTime}"));

            AppSettings.LoadScene(PaddleCourseScene.Path, LoadMode.Single);
            Assert.True(shell.StepUntilShown(PaddleCourseScene.Path));
            host.Step(120);
            var course = PaddleCourseScene.Last!;
            seen.Add(FormattableString.Invariant($"paddle boat at {course.Kapal.Transform.Position}, bots {string.Join(" ", course.Bots.Select(b => b.Transform.Position))}"));
            seen.Add($"components {Runtime.ComponentCount}, wave samplers {GerstnerWavesJobs.RegisteredCount}, frame {Time.FrameCount}");
            // Taken last, so the log of the whole tour is part of the comparison, and inside the
            // block, while the host is still alive.
            seen.AddRange(host.Captured.Lines.Select(l => $"{l.Level}: {l.Text}"));
        }

        // Torn down: nothing of the run is left in the statics the next run starts from.
        Assert.Equal(0, Runtime.ComponentCount);
        Assert.Null(RaceManager.RaceData);
        Assert.Null(RaceManager.Instance);
        Assert.Null(RaceSetupMenu.Current);
        Assert.Null(PaddleCourseScene.Last);
        Assert.Empty(MainMenu.Entries);
        Assert.Equal(0, GerstnerWavesJobs.RegisteredCount);
        Assert.False(GerstnerWavesJobs.Initialized);
        // -1 means the name is unknown, so the layers registered by the run are gone too.
        Assert.Equal(-1, Layers.NameToLayer("Player1"));
        return seen;
    }

    [Fact]
    public void A_second_run_in_the_same_process_is_identical_to_the_first()
    {
        var first = OneRun();
        var second = OneRun();
        // Two runs in which nothing happened would also be equal; this and the boat count make
        // sure that the race really took place.
        Assert.Contains(first, s => s.StartsWith("race started True", StringComparison.Ordinal));
        Assert.Equal(4, first.Count(s => s.StartsWith("boat ", StringComparison.Ordinal)));
        // Compares entry by entry in order, so a shifted position, a frame counter that did not
        // restart or an extra log line fails it.
        Assert.Equal(first, second);
    }
}
