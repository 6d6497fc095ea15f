/*
 * Checks the statistics overlay by stepping a host with chosen frame times and then reading its
 * recorded extremes, its label text and the static frame counter. The first three tests attach the
 * overlay alone, without a benchmark, while the allocation test lets a real runner fill the
 * samples.
 */
using Corvane;
using Kelvaro.Benchmark;
using Kelvaro.Tests.AppShell;
using Xunit;
using Runner = Kelvaro.Benchmark.Benchmark;

namespace Kelvaro.Tests.BenchmarkMode;

public sealed class OverlayTests
{
    [Fact]
    public void Fastest_and_slowest_frames_keep_their_frame_numbers_and_an_equal_frame_does_not_move_them()
    {
        using var shell = new ShellFixture();
        var stats = new SceneObject("Overlay").AddComponent<PerfomanceStats>();
        // The steps are frames 0 to 4, and 12 ms occurs at frames 2 and 4. Only a strict
        // comparison leaves the minimum at frame 2.
        foreach (float ms in (float[])[15f, 20f, 12f, 14f, 12f]) shell.Host.Step(1, ms / 1000f);
        Assert.Equal(12f, stats.MinFrame.ms, 3);
        Assert.Equal(2, stats.MinFrame.frameIndex);
        Assert.Equal(20f, stats.MaxFrame.ms, 3);
        Assert.Equal(1, stats.MaxFrame.frameIndex);
        string text = stats.Display!.Text;
        Assert.StartsWith("<size=50>Kelvaro Benchmark - Test</size>\n<b>Corvane:</b>Corvane 0.1   <b>VXP:</b>N/A", text);
        Assert.Contains("<b>Min(Fastest):</b>12.00ms(@frame 2)   <b>Max(Slowest):</b>20.00ms(@frame 1)", text);
        Assert.Same(stats.Display, AppSettings.ConsoleCanvas!.Transform.Find(PerfomanceStats.LabelName)!.SceneObject.GetComponent<Corvane.UI.Label>());
    }

    [Fact]
    public void Display_only_counts_frames_round_a_thousand()
    {
        using var shell = new ShellFixture();
        new SceneObject("Overlay").AddComponent<PerfomanceStats>();
        // The counter covers 0 to 999, so the thousandth step brings it back to 0.
        shell.Host.Step(999);
        Assert.Equal(999, Runner.CurrentRunFrame);
        shell.Host.Step();
        Assert.Equal(0, Runner.CurrentRunFrame);
        shell.Host.Step();
        Assert.Equal(1, Runner.CurrentRunFrame);
    }

    [Fact]
    public void A_second_overlay_takes_over_the_first_ones_label()
    {
        using var shell = new ShellFixture();
        var first = new SceneObject("Overlay 1").AddComponent<PerfomanceStats>();
        shell.Host.Step(2);
        SceneObject.Destroy(first.SceneObject);
        var second = new SceneObject("Overlay 2").AddComponent<PerfomanceStats>();
        shell.Host.Step(2);
        Assert.Single(AppSettings.ConsoleCanvas!.Transform.Children, c => c.Name == PerfomanceStats.LabelName);
    }

    [Fact]
    public void Measuring_frames_allocates_nothing()
    {
        using var shell = BenchFixtures.Shell();
        // A run of 5000 frames cannot end inside the measured window, which keeps end-of-run work
        // out of the count.
        BenchFixtures.Runner(BenchFixtures.Config(true, BenchFixtures.Bench("Long", 0, runs: 1, runLength: 5000)));
        Assert.True(shell.Host.StepUntil(() => Runner.CurrentRunFrame > 60, 300));
        // First-use allocations should be over before the reading. Counting from at least frame
        // 61, 60 and then 240 steps reach 361, so sample 300 is filled.
        shell.Host.Step(60);
        // This counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shell.Host.Step(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Runner.CurrentRunFrame > 300);
        Assert.NotEqual(0f, Runner.Stats!.Record!.RunData[0].rawSamples[300]);
    }
}
