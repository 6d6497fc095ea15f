namespace Corvane.Backends;

/// <summary>
/// Frame times, managed allocation, start-up and scene load times over a run, for the <c>--stats</c>
/// report. Allocation is counted over the frames of play: those of a scene load (while
/// <see cref="IsLoading"/> says so) and the warm-up frames after it are left out.
/// </summary>
public sealed class FrameStats
{
    private double[] _ms = new double[4096];
    private long _allocated, _lastAllocRead;
    private int _allocFrames;
    private int _warmup, _allocHold;
    private readonly int _warmupFrames;
    private readonly List<(string Scene, double Ms)> _loads = [];
    private string? _shownScene;
    private long _shownRequestedAt;
    private bool _shownIsMenu;
    private readonly long[] _stagesStart = new long[FrameTimings.TotalsLength], _stagesEnd = new long[FrameTimings.TotalsLength];

    /// <summary>Frames recorded.</summary>
    public int Frames { get; private set; }

    /// <summary>Managed bytes allocated on the main thread over the frames of play.</summary>
    public long AllocatedBytes => _allocated;

    /// <summary>Frames whose allocation is counted.</summary>
    public int AllocationFrames => _allocFrames;

    /// <summary>True while a scene load is under way (asked for and not yet shown); its frames allocate what loading needs and are not counted.</summary>
    public Func<bool>? IsLoading { get; set; }

    /// <summary>Milliseconds from the launch of the process to the end of the first menu frame, once known.</summary>
    public double? LaunchToMenuMs { get; set; }

    /// <summary>Starts measuring; the first <paramref name="warmupFrames"/> frames are not counted.</summary>
    public FrameStats(int warmupFrames = 30) => _warmup = _allocHold = _warmupFrames = warmupFrames;

    /// <summary>Records one frame's duration.</summary>
    public void Record(double milliseconds)
    {
        // Allocation is read at each recorded frame, so the report (and a screenshot after the last frame) does not count.
        long now = GC.GetAllocatedBytesForCurrentThread();
        long frameBytes = now - _lastAllocRead;
        _lastAllocRead = now;
        if (_shownScene != null) { FinishLoad(); _allocHold = _warmupFrames; }
        if (IsLoading?.Invoke() == true) _allocHold = _warmupFrames;
        else if (_allocHold > 0) _allocHold--;
        else { _allocated += frameBytes; _allocFrames++; }
        if (_warmup > 0)
        {
            if (--_warmup == 0) FrameTimings.CopyTotals(_stagesStart);
            return;
        }
        if (Frames == _ms.Length)
        {
            Array.Resize(ref _ms, _ms.Length * 2);
            // The record's own growth is not the frame's: read the counter again past it.
            _lastAllocRead = GC.GetAllocatedBytesForCurrentThread();
        }
        _ms[Frames++] = milliseconds;
        FrameTimings.CopyTotals(_stagesEnd);
    }

    /// <summary>
    /// Notes that <paramref name="scene"/>, asked for at stopwatch time <paramref name="requestedAt"/>,
    /// has loaded in this frame; its load time runs to the end of the frame (the next record).
    /// <paramref name="isMenu"/>: the first menu after launch, reported as the start-up time.
    /// </summary>
    public void SceneShown(string scene, long requestedAt, bool isMenu)
    {
        _shownScene = scene;
        _shownRequestedAt = requestedAt;
        _shownIsMenu = isMenu;
    }

    private void FinishLoad()
    {
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(_shownRequestedAt).TotalMilliseconds;
        if (_shownIsMenu) LaunchToMenuMs = ms;
        else _loads.Add((_shownScene!, ms));
        _shownScene = null;
    }

    /// <summary>
    /// The report line: frames, median and 95th-percentile frame time, managed bytes allocated per
    /// frame (rounded down, so 0 means under one byte a frame) and in all; then the start-up and
    /// load times when known.
    /// </summary>
    public string Report()
    {
        var text = new System.Text.StringBuilder();
        if (Frames == 0) text.Append("stats: no frames measured (the first frames are warm-up)");
        else
        {
            var sorted = _ms[..Frames];
            Array.Sort(sorted);
            double median = sorted[Frames / 2];
            double p95 = sorted[Math.Min(Frames - 1, (int)(Frames * 0.95))];
            long alloc = AllocatedBytes;
            text.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"stats: frames {Frames}, median {median:F2} ms ({1000 / median:F0} fps), p95 {p95:F2} ms, allocated {alloc / Math.Max(1, _allocFrames)} B/frame ({alloc} B in all over {_allocFrames} frames of play)");
        }
        var parts = new List<string>();
        if (LaunchToMenuMs is { } m) parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"launch to menu {m:F0} ms"));
        foreach (var (scene, ms) in _loads) parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"load {scene} {ms:F0} ms"));
        if (Frames > 0) text.Append('\n').Append(StageLine());
        if (parts.Count > 0) text.Append("\nstats: ").Append(string.Join(", ", parts));
        return text.ToString();
    }

    /// <summary>
    /// Mean milliseconds per recorded frame of each stage: "stages: input …, render … (culling …, …,
    /// then each named section), ui …, audio …, present …".
    /// </summary>
    public string StageLine()
    {
        string Ms(int index)
        {
            if (Frames == 0) return "0.00";
            long ticks = _stagesEnd[index] - _stagesStart[index];
            return (ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Frames).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        }
        string S(FrameStage s) => Ms((int)s);
        var line = new System.Text.StringBuilder();
        line.Append($"stages (ms/frame): input {S(FrameStage.Input)}, physics {S(FrameStage.Physics)}, frame {S(FrameStage.Frame)}, after-frame {S(FrameStage.AfterFrame)}, ")
            .Append($"render {S(FrameStage.Render)} (culling {S(FrameStage.Culling)}, shadows {S(FrameStage.Shadows)}, opaque {S(FrameStage.Opaque)}, sky {S(FrameStage.Sky)}, ")
            .Append($"transparent {S(FrameStage.Transparent)}, post {S(FrameStage.Post)}");
        for (int i = 0; i < FrameTimings.SectionCount; i++) line.Append(", ").Append(FrameTimings.SectionName(i)).Append(' ').Append(Ms(FrameTimings.StageCount + i));
        line.Append($"), ui {S(FrameStage.UI)}, audio {S(FrameStage.Audio)}, present {S(FrameStage.Present)}");
        return line.ToString();
    }

    /// <summary>The line of a simulated run: simulated seconds, wall seconds and how many times real time that is.</summary>
    public static string SpeedReport(double simulatedSeconds, double wallSeconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stats: simulated {simulatedSeconds:F1} s in {wallSeconds:F2} s of wall time, {simulatedSeconds / Math.Max(1e-9, wallSeconds):F0}x real time");
}
