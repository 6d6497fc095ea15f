namespace Corvane.Backends;

/// <summary>Frame times and managed allocation over a run, for the <c>--stats</c> report.</summary>
public sealed class FrameStats
{
    private double[] _ms = new double[4096];
    private long _allocStart, _allocEnd;
    private readonly long[] _stagesStart = new long[FrameTimings.StageCount], _stagesEnd = new long[FrameTimings.StageCount];
    private int _warmup;

    /// <summary>Frames recorded.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts measuring; the first <paramref name="warmupFrames"/> frames are not counted.</summary>
    public FrameStats(int warmupFrames = 30) => _warmup = warmupFrames;

    /// <summary>Records one frame's duration.</summary>
    public void Record(double milliseconds)
    {
        if (_warmup > 0)
        {
            if (--_warmup == 0) { _allocStart = GC.GetAllocatedBytesForCurrentThread(); FrameTimings.CopyTotals(_stagesStart); }
            return;
        }
        if (Frames == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[Frames++] = milliseconds;
        // Allocation is read at each recorded frame, so the report (and a screenshot after the last frame) does not count.
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        FrameTimings.CopyTotals(_stagesEnd);
    }

    /// <summary>
    /// The report: a line with frames, median and 95th-percentile frame time and managed bytes
    /// allocated per frame, then a line with the mean time per frame of each stage.
    /// </summary>
    public string Report()
    {
        if (Frames == 0) return "stats: no frames measured (the first frames are warm-up)";
        var sorted = _ms[..Frames];
        Array.Sort(sorted);
        double median = sorted[Frames / 2];
        double p95 = sorted[Math.Min(Frames - 1, (int)(Frames * 0.95))];
        long alloc = _allocEnd - _allocStart;
        return $"stats: frames {Frames}, median {median:F2} ms ({1000 / median:F0} fps), p95 {p95:F2} ms, allocated {alloc / (double)Frames:F0} B/frame"
            + Environment.NewLine + StageLine();
    }

    /// <summary>Mean milliseconds per recorded frame of each stage: "stages: input …, render … (culling …, …), ui …, audio …, present …".</summary>
    public string StageLine()
    {
        string Ms(FrameStage s)
        {
            if (Frames == 0) return "0.00";
            long ticks = _stagesEnd[(int)s] - _stagesStart[(int)s];
            return (ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Frames).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        }
        return $"stages (ms/frame): input {Ms(FrameStage.Input)}, physics {Ms(FrameStage.Physics)}, frame {Ms(FrameStage.Frame)}, after-frame {Ms(FrameStage.AfterFrame)}, "
            + $"render {Ms(FrameStage.Render)} (culling {Ms(FrameStage.Culling)}, shadows {Ms(FrameStage.Shadows)}, opaque {Ms(FrameStage.Opaque)}, sky {Ms(FrameStage.Sky)}, "
            + $"transparent {Ms(FrameStage.Transparent)}, post {Ms(FrameStage.Post)}), ui {Ms(FrameStage.UI)}, audio {Ms(FrameStage.Audio)}, present {Ms(FrameStage.Present)}";
    }
}
