using System.Text.RegularExpressions;
using System.Numerics;
using Corvane;
using Corvane.Jobs;
using Corvane.Scenes;
using Kelvaro;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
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

    private static List<(Vector3, Quaternion)> PosesAfter(int frames, int workers)
    {
        using var shell = new ShellFixture();
        JobScheduler.WorkerCount = workers; // after the host's teardown, which puts the default back
        RaceFixtures.Fresh();
        AppSettings.LoadScene(IslandLevelBuilder.DemoPath, LoadMode.Single);
        shell.Host.Step(frames);
        return Runtime.FindObjectsOfType<Boat>().Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void The_demo_race_is_deterministic_with_jobs_on_one_thread_or_many()
    {
        var inline = PosesAfter(60 * 25, 0);
        var again = PosesAfter(60 * 25, 0);
        var threaded = PosesAfter(60 * 25, 4);
        Assert.Equal(4, inline.Count);
        Assert.Contains(inline, p => p.Item1.Length() > 1f);
        Assert.Equal(inline, again);
        Assert.Equal(inline, threaded);
    }
}
