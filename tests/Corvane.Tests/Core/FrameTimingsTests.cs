/*
 * Checks that FrameTimings books elapsed Stopwatch ticks under the right stage and that FrameStats
 * reports them in milliseconds. The totals are static, so a test that reads them relies on a
 * disposed HeadlessHost having set them back to zero. Where time must pass, a busy loop burns a
 * known minimum, which allows firm lower bounds on a machine of unknown speed. The last test needs
 * no host and looks only at how FrameStats counts frames and its own memory.
 */
using System.Diagnostics;
using Corvane.Backends;
using Corvane.Backends.Headless;
using Xunit;

namespace Corvane.Tests.Core;

public class FrameTimingsTests
{
    // Spins in the frame moment, so the time it takes lands in the game's frame work and nowhere else.
    private sealed class Busy : Component
    {
        /// <summary>
        /// Three milliseconds in Stopwatch ticks: at 10,000,000 ticks a second this is 30,000.
        /// Multiplying before dividing keeps the integer division from dropping precision early.
        /// </summary>
        public static readonly long Spin = Stopwatch.Frequency * 3 / 1000;
        protected internal override void OnFrame()
        {
            long until = Stopwatch.GetTimestamp() + Spin;
            while (Stopwatch.GetTimestamp() < until) { }
        }
    }

    [Fact]
    public void Time_spent_in_frame_moments_is_counted_in_the_frame_stage_and_the_report_lists_every_stage()
    {
        using var host = new HeadlessHost();
        host.Build(() => new SceneObject("busy").AddComponent<Busy>());
        var stats = new FrameStats(warmupFrames: 2);
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            stats.Record(1.0);
        }

        Assert.True(FrameTimings.Total(FrameStage.Frame) >= 12 * Busy.Spin);
        Assert.True(FrameTimings.Total(FrameStage.Frame) > FrameTimings.Total(FrameStage.Physics) + FrameTimings.Total(FrameStage.Input));
        string line = stats.StageLine();
        foreach (var word in new[] { "input", "physics", "frame", "after-frame", "render", "culling", "shadows", "opaque", "sky", "transparent", "post", "ui", "audio", "present" })
            Assert.Contains(word + " ", line);
        // "after-frame " also contains "frame ", so piece 1 is the right figure only while the
        // frame stage comes earlier in the line than after-frame.
        double frameMs = double.Parse(line.Split("frame ")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(frameMs >= 3.0, line);
        Assert.Contains(line, stats.Report());
    }

    [Fact]
    public void A_named_section_holds_the_stages_run_inside_it_and_the_line_names_it()
    {
        using var host = new HeadlessHost();
        int id = FrameTimings.Section("test section");
        Assert.Equal(id, FrameTimings.Section("test section"));
        var stats = new FrameStats(warmupFrames: 1);
        // Uses up the single warm-up frame, so the Record call after the timed work is the one
        // that gets measured.
        stats.Record(1.0);

        long render = FrameTimings.Begin();
        long section = FrameTimings.BeginSection();
        long opaque = FrameTimings.Begin();
        Spin();
        FrameTimings.End(FrameStage.Opaque, opaque);
        FrameTimings.EndSection(id, section);
        // After the section closes, stages count again.
        long sky = FrameTimings.Begin();
        FrameTimings.End(FrameStage.Sky, sky);
        FrameTimings.End(FrameStage.Render, render);
        stats.Record(1.0);

        // Time spent in a stage inside an open section goes to the section alone, so the 3 ms spin
        // leaves Opaque at zero, while the enclosing Render stage still covers it.
        Assert.Equal(0, FrameTimings.Total(FrameStage.Opaque));
        Assert.True(FrameTimings.Total(FrameStage.Sky) > 0);
        Assert.True(FrameTimings.SectionTotal(id) >= Busy.Spin);
        Assert.True(FrameTimings.Total(FrameStage.Render) >= FrameTimings.SectionTotal(id));
        string line = stats.StageLine();
        // The section's figure may be followed by a comma or a closing bracket, so the text is cut
        // at either.
        double ms = double.Parse(line.Split("test section ")[1].Split(new[] { ',', ')' })[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(ms >= 3.0, line);
        Assert.Throws<ArgumentException>(() => FrameTimings.Section(" "));
    }

    private static void Spin()
    {
        long until = Stopwatch.GetTimestamp() + Busy.Spin;
        while (Stopwatch.GetTimestamp() < until) { }
    }

    [Fact]
    public void A_teardown_starts_the_counts_again()
    {
        using (var host = new HeadlessHost()) host.Step(5);
        using var next = new HeadlessHost();
        for (int s = 0; s < FrameTimings.StageCount; s++) Assert.Equal(0, FrameTimings.Total((FrameStage)s));
    }

    [Fact]
    public void The_frame_record_growing_is_not_counted_as_the_frames_allocation()
    {
        var stats = new FrameStats(warmupFrames: 1);
        for (int i = 0; i < 10001; i++) stats.Record(1.0);   // past the record's first two sizes
        // One of the 10001 records is warm-up, which leaves 10000 counted frames.
        Assert.Equal(10000, stats.Frames);
        Assert.Equal(0, stats.AllocatedBytes);
    }
}
