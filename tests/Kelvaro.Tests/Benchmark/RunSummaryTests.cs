using Kelvaro.Benchmark;
using Xunit;

namespace Kelvaro.Tests.BenchmarkMode;

public sealed class RunSummaryTests
{
    [Fact]
    public void Ten_frames_with_two_spikes()
    {
        // Sorted: 10 10 10 10 11 11 12 12 30 50. With ten frames each frame is compared with the nine others (median 11).
        var s = RunSummary.Of([10f, 12f, 11f, 10f, 50f, 10f, 11f, 12f, 10f, 30f]);
        Assert.Equal(11f, s.MedianMs);
        Assert.Equal(50f, s.P95Ms);   // rank ceil(9.5) = 10
        Assert.Equal(50f, s.P99Ms);
        Assert.Equal(20f, s.Low1Fps); // the one slowest frame: 50 ms
        Assert.Equal(20f, s.Low01Fps);
        Assert.Equal(2, s.Stutters);
    }

    [Fact]
    public void A_ramp_of_two_hundred_frames()
    {
        var ramp = Enumerable.Range(1, 200).Select(i => (float)i).ToArray();
        var s = RunSummary.Of(ramp);
        Assert.Equal(100.5f, s.MedianMs);
        Assert.Equal(190f, s.P95Ms);
        Assert.Equal(198f, s.P99Ms);
        Assert.Equal(1000f / 199.5f, s.Low1Fps, 4);   // slowest 1 %: 199 and 200 ms
        Assert.Equal(5f, s.Low01Fps, 4);              // slowest 0.1 %: one frame of 200 ms
        Assert.Equal(0, s.Stutters);                  // no frame is twice its neighbours
    }

    [Fact]
    public void Stutters_at_the_edges_compare_with_the_twenty_nearest_frames()
    {
        var frames = Enumerable.Repeat(10f, 40).ToArray();
        frames[0] = 25f;    // window: frames 1 to 20
        frames[39] = 21f;   // window: frames 19 to 38
        frames[20] = 20f;   // exactly twice the median: not a stutter
        Assert.Equal(2, RunSummary.Of(frames).Stutters);
    }

    [Fact]
    public void An_empty_run_has_no_figures() => Assert.Equal(default, RunSummary.Of([]));
}
