using System.Text.RegularExpressions;
using System.Numerics;
using Corvane;
using Corvane.Jobs;
using Corvane.Scenes;
using Kelvaro;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Kelvaro.UI;
using Xunit;
using Xunit.Abstractions;

namespace Kelvaro.Tests.Race;

[Trait("Category", "Slow")]
public sealed partial class DemoRaceTests(ITestOutputHelper output)
{
    [GeneratedRegex(@"^Boat (.+) finished (\d+(st|nd|rd|th)) with time:(\d\d):(\d\d)\.(\d\d\d)$")]
    private static partial Regex FinishLine();

    [Fact]
    public void The_island_demo_races_four_boats_three_laps_and_unloads_to_the_menu()
    {
        using var shell = new ShellFixture();
        RaceFixtures.Fresh();
        int menuLoads = 0;
        SceneManager.SceneLoaded += (scene, _) => { if (scene.BuildIndex == 0) menuLoads++; };
        AppSettings.LoadScene(IslandLevelBuilder.DemoPath, LoadMode.Single);
        bool done = shell.Host.StepUntil(() => menuLoads > 0, 60 * 360);

        var finishes = shell.Host.Captured.Lines.Select(l => FinishLine().Match(l.Text)).Where(m => m.Success).ToList();
        foreach (var m in finishes) output.WriteLine(m.Value);
        Assert.True(done, $"the race did not end; {finishes.Count} finished");
        Assert.Equal(new[] { "1st", "2nd", "3rd", "4th" }, finishes.Select(m => m.Groups[2].Value));
        var times = finishes.Select(m => int.Parse(m.Groups[4].Value) * 60 + int.Parse(m.Groups[5].Value) + int.Parse(m.Groups[6].Value) / 1000f).ToList();
        Assert.Equal(times.OrderBy(t => t), times);
        // Three laps of the island take minutes, not seconds.
        Assert.InRange(times[0], 100f, 300f);
        Assert.Equal(4, finishes.Select(m => m.Groups[1].Value).Distinct().Count());
        Assert.True(shell.StepUntilShown(GameContent.MainMenuPath));
        Assert.Empty(Runtime.FindObjectsOfType<Boat>());
        Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    private static List<(Vector3, Quaternion)> PosesAfter(int frames, int workers, bool picture = true, Action<ShellFixture>? check = null)
    {
        using var shell = new ShellFixture(picture: picture);
        JobScheduler.WorkerCount = workers; // after the host's teardown, which puts the default back
        RaceFixtures.Fresh();
        AppSettings.LoadScene(IslandLevelBuilder.DemoPath, LoadMode.Single);
        shell.Host.Step(frames);
        check?.Invoke(shell);
        return Runtime.FindObjectsOfType<Boat>().Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void The_demo_race_is_deterministic_with_jobs_on_one_thread_or_many()
    {
        // Small jobs run where they are scheduled and larger ones on workers: the poses never depend on it.
        var inline = PosesAfter(60 * 25, 0);
        var again = PosesAfter(60 * 25, 0);
        Assert.Equal(4, inline.Count);
        Assert.Contains(inline, p => p.Item1.Length() > 1f);
        Assert.Equal(inline, again);
        Assert.Equal(inline, PosesAfter(60 * 25, 1));
        Assert.Equal(inline, PosesAfter(60 * 25, 14));
    }

    [Fact]
    public void Without_a_picture_the_demo_race_runs_the_same_and_nothing_is_drawn()
    {
        var drawn = PosesAfter(60 * 25, 0);
        var undrawn = PosesAfter(60 * 25, 0, picture: false, check: shell =>
        {
            var device = Assert.IsType<Corvane.Backends.Headless.HeadlessRenderDevice>(Corvane.Rendering.VxpPipeline.Device);
            Assert.Empty(device.Events);
            Assert.Equal(0, Corvane.Rendering.VxpPipeline.FramesRendered);
            Assert.Equal(0, Corvane.Rendering.Graphics.PendingDrawCount);
            Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Level == LogLevel.Error);
        });
        Assert.Equal(drawn, undrawn);
    }
}

public sealed class RaceAllocationTests
{
    // Bytes the main thread allocates over a thousand frames of a race under way.
    private static long AllocatedOver(Corvane.Backends.Headless.HeadlessHost host, int frames = 1000)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_demo_race_allocates_nothing_while_it_runs()
    {
        using var shell = new ShellFixture();
        RaceFixtures.Fresh();
        AppSettings.LoadScene(IslandLevelBuilder.DemoPath, LoadMode.Single);
        Assert.True(shell.Host.StepUntil(() => RaceManager.RaceStarted, 60 * 60));
        // Past the start the boats have bumped and the pools have grown to what the race needs.
        shell.Host.StepSeconds(30f);
        long bytes = AllocatedOver(shell.Host);
        Assert.True(RaceManager.RaceStarted && !RaceManager.RaceData!.boats.All(b => b.Boat!.MatchComplete));
        Assert.True(bytes < 1000, $"{bytes} B over 1000 frames");
    }

    [Fact]
    public void A_single_race_with_its_clocks_running_allocates_nothing()
    {
        using var shell = new ShellFixture();
        RaceFixtures.Fresh();
        RaceSetupMenu.StartFromCommandLine("single", 3, false, null, null);
        SceneManager.LoadSceneAsync(0, LoadMode.Single);
        Assert.True(shell.Host.StepUntil(() => RaceManager.RaceStarted, 60 * 60));
        shell.Host.StepSeconds(30f);
        var ui = RaceManager.RaceData!.boats.First(b => b.human).Boat!.RaceUi!;
        string shownBefore = ui.timeTotal!.Text;
        long bytes = AllocatedOver(shell.Host);
        // The clock moved on (every frame wrote a new time) and still nothing was allocated.
        Assert.NotEqual(shownBefore, ui.timeTotal.Text);
        Assert.True(bytes < 1000, $"{bytes} B over 1000 frames");
    }

    // What --stats counts in a window around the start: from half a second after the level shows,
    // through the intro, the countdown, the display's set-up, the start frame (the display, markers
    // and computer boats waking) and the first half-second of racing, with the picture and the UI
    // drawn. Not covered: the first touches between boats, where the physics library grows its own
    // tables once (a few hundred bytes).
    [Theory]
    [InlineData("single")]
    [InlineData("demo")]
    public void A_race_allocates_nothing_from_the_level_showing_through_the_start(string race)
    {
        using var shell = new ShellFixture();
        RaceFixtures.Fresh();
        string level;
        if (race == "demo") { level = IslandLevelBuilder.DemoPath; AppSettings.LoadScene(level, LoadMode.Single); }
        else
        {
            level = IslandLevelBuilder.LevelPath;
            RaceSetupMenu.StartFromCommandLine("single", 3, false, null, null);
            RaceOptions.Autopilot = true;
            SceneManager.LoadSceneAsync(0, LoadMode.Single);
        }
        Assert.True(shell.StepUntilShown(level, 60 * 60));
        shell.Host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60 * 60 && !RaceManager.RaceStarted; f++) shell.Host.Step();
        Assert.True(RaceManager.RaceStarted, "the race did not start");
        shell.Host.Step(30);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var ai = RaceManager.RaceData!.boats.Select(b => b.Boat!.Controller).OfType<AiController>().ToList();
        Assert.NotEmpty(ai);
        Assert.All(ai, c => Assert.True(c.Racing && c.TargetIndex >= 0));
        Assert.Equal(0, bytes);
    }
}
