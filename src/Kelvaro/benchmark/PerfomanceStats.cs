using System.Globalization;
using System.Text;
using Corvane;
using Corvane.UI;
using Kelvaro;
using Kelvaro.Benchmark;

/// <summary>
/// The performance overlay: measures every frame, keeps a smoothed average and the fastest and
/// slowest frame, and shows them with a description of the machine and build in a full-screen label
/// on the console canvas. In benchmark mode it also stores every frame time of every measured run
/// into the benchmark's statistics record and closes each run. Steady frames allocate nothing: the
/// text is rebuilt into reused buffers and the samples go into arrays made when the benchmark starts.
/// </summary>
// Spelled so on purpose: the benchmark code and its results refer to this name.
public sealed class PerfomanceStats : Component
{
    /// <summary>What the overlay does besides showing.</summary>
    public enum PerfMode
    {
        /// <summary>Store the samples of the measured runs.</summary>
        Benchmark = 0,
        /// <summary>Only show, and advance the frame counter.</summary>
        DisplayOnly = 1,
    }

    /// <summary>Name of the overlay's label on the console canvas.</summary>
    public const string LabelName = "perfText";
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private PerfBasic? Stats;
    private TestInfo? defaultInfo;
    private float frametime;
    private float runtime;
    /// <summary>What the component does besides showing (set by the runner).</summary>
    public PerfMode mode = PerfMode.DisplayOnly;
    /// <summary>Length of the frame-counter cycle in display-only mode.</summary>
    public const int demoFrames = 1000;
    private float averageFrametime;
    private float averageVel;
    private FrameData minFrame = FrameData.DefaultMin;
    private FrameData maxFrame = FrameData.DefaultMax;
    private Label? frametimeDisplay;
    private readonly StringBuilder debugInfo = new(1024);

    private readonly StringBuilder _text = new(1536);
    private char[] _chars = new char[1536];
    private float[] _scratch = [];
    private string? _problem;

    /// <summary>The statistics record of the running benchmark (null before the first <see cref="StartRun"/>).</summary>
    public PerfBasic? Record => Stats;
    /// <summary>The overlay's label (null before it is made).</summary>
    public Label? Display => frametimeDisplay;
    /// <summary>The smoothed frame time in milliseconds.</summary>
    public float AverageFrametime => averageFrametime;
    /// <summary>Fastest frame since the last run ended.</summary>
    public FrameData MinFrame => minFrame;
    /// <summary>Slowest frame since the last run ended.</summary>
    public FrameData MaxFrame => maxFrame;

    /// <summary>Starts a fresh statistics record for <paramref name="benchmarkName"/> with runs of <paramref name="runLength"/> frames.</summary>
    public void StartRun(string benchmarkName, int runLength)
    {
        Stats = new PerfBasic(benchmarkName, Benchmark.VxpVersion, runLength);
        int need = Math.Max(0, runLength) + RunSummary.StutterWindow;
        if (_scratch.Length < need) _scratch = new float[need];
        _problem = null;
        CreateTextGui();
    }

    /// <summary>Shows "Benchmark Ended" and hands over the statistics record (possibly none); the next frame shows the overlay again.</summary>
    public PerfBasic? EndBench()
    {
        frametimeDisplay?.SetText("<size=50>Benchmark Ended</size>");
        return Stats;
    }

    /// <summary>Removes the overlay's label from the console canvas (the figures are in the results file and the browser).</summary>
    public void RemoveDisplay()
    {
        if (frametimeDisplay != null && frametimeDisplay.IsAlive) SceneObject.Destroy(frametimeDisplay.SceneObject);
        frametimeDisplay = null;
    }

    /// <summary>Adds a line about a problem (results not written) under the figures, until the next benchmark starts.</summary>
    public void ShowProblem(string message) => _problem = message;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        CreateTextGui();
        defaultInfo = new TestInfo("Test", "N/A");
    }

    // A label left on the console canvas by an earlier overlay is taken over, so two never overlap.
    private void CreateTextGui()
    {
        if (frametimeDisplay != null && frametimeDisplay.IsAlive) return;
        var canvas = AppSettings.ConsoleCanvas;
        if (canvas == null || !canvas.IsAlive)
        {
            Log.Error("The performance overlay needs the console canvas; it shows nothing.");
            return;
        }
        var existing = canvas.Transform.Find(LabelName);
        if (existing?.SceneObject.GetComponent<Label>() is { IsAlive: true } kept) { frametimeDisplay = kept; return; }
        var obj = new SceneObject(LabelName);
        var label = obj.AddComponent<Label>();
        obj.Transform.SetParent(canvas.Transform, keepWorldPlacement: true);
        label.FontSize = 20f;
        label.LineSpacing = 1.2f;
        label.CharacterSpacing = 5f;
        label.RaycastTarget = false;
        label.Color = Color.White;
        var rect = label.Rect;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        frametimeDisplay = label;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (frametimeDisplay == null || !frametimeDisplay.IsAlive) return;
        frametime = Time.UnscaledDeltaTime * 1000f;
        runtime += Time.UnscaledDeltaTime;
        UpdateFrametime();
        float memory = Application.ManagedHeapBytes / 1000000f;
        float gpuMemory = Application.GraphicsMemoryBytes / 1000000f;
        DrawText(memory, gpuMemory);
        if (mode == PerfMode.Benchmark)
        {
            int run = Benchmark.CurrentRunIndex, frame = Benchmark.CurrentRunFrame;
            if (Stats != null && run >= 0 && run < Stats.RunData.Length)
            {
                var samples = Stats.RunData[run].rawSamples;
                if ((uint)frame < (uint)samples.Length) samples[frame] = frametime;
            }
        }
        else
        {
            int next = Benchmark.CurrentRunFrame + 1;
            Benchmark.CurrentRunFrame = next >= demoFrames ? 0 : next;
        }
    }

    private void UpdateFrametime()
    {
        // Twice in a row with the same velocity state: the average follows a little faster than one step would.
        averageFrametime = Maths.SmoothDamp(averageFrametime, frametime, ref averageVel, 5f, float.PositiveInfinity, Time.DeltaTime);
        averageFrametime = Maths.SmoothDamp(averageFrametime, frametime, ref averageVel, 5f, float.PositiveInfinity, Time.DeltaTime);
        if (minFrame.ms > frametime) minFrame.Set(Benchmark.CurrentRunFrame, frametime);
        if (maxFrame.ms < frametime) maxFrame.Set(Benchmark.CurrentRunFrame, frametime);
    }

    private void DrawText(float memory, float gpuMemory)
    {
        var info = mode == PerfMode.Benchmark && Stats?.info != null ? Stats.info : defaultInfo ??= new TestInfo("Test", "N/A");
        var d = debugInfo.Clear();
        d.Append("<b>Corvane:</b>").Append(info.CorvaneVersion).Append("   <b>VXP:</b>").Append(info.VxpVersion)
         .Append("   <b>Build:</b>").Append(info.KelvaroVersion).Append("   <b>Scene:</b>").Append(info.Scene)
         .Append("   <b>Quality:</b>").Append(info.Quality);
        d.Append("\n<b>DeviceInfo:</b>").Append(info.Platform).Append("   ").Append(info.API).Append("   ").Append(info.Os);
        d.Append("\n<b>CPU:</b>").Append(info.CPU).Append("   <b>GPU:</b>").Append(info.GPU).Append("   <b>Resolution:</b>").Append(info.Resolution);
        // Numbers are formatted into a span: the interpolated appends allocate.
        d.Append("\n<b>CurrentFrame:</b>"); Num(d, Benchmark.CurrentRunFrame); d.Append("   ");
        d.Append("<b>Mem:</b>"); Num(d, memory, "#0.00"); d.Append("mb   <b>GPUMem:</b>"); Num(d, gpuMemory, "#0.00"); d.Append("mb\n");
        d.Append("<b>Frametimes Average:</b>"); Num(d, averageFrametime, "#0.00"); d.Append("ms   ");
        d.Append("<b>Min(Fastest):</b>"); Num(d, minFrame.ms, "#0.00"); d.Append("ms(@frame "); Num(d, minFrame.frameIndex); d.Append(")   ");
        d.Append("<b>Max(Slowest):</b>"); Num(d, maxFrame.ms, "#0.00"); d.Append("ms(@frame "); Num(d, maxFrame.frameIndex); d.Append(')');

        var t = _text.Clear();
        t.Append("<size=50>").Append(Application.ProductName).Append(" Benchmark - ").Append(info.BenchmarkName).Append("</size>\n").Append(d);
        if (_problem != null) t.Append("\n<color=#ff6a5a><b>").Append(_problem).Append("</b></color>");
        if (_chars.Length < t.Length) _chars = new char[t.Length * 2];
        t.CopyTo(0, _chars, 0, t.Length);
        frametimeDisplay!.SetText(_chars.AsSpan(0, t.Length));
    }

    private static void Num(StringBuilder sb, float value, string format)
    {
        Span<char> buf = stackalloc char[48];
        if (value.TryFormat(buf, out int n, format, Invariant)) sb.Append(buf[..n]);
    }

    private static void Num(StringBuilder sb, int value)
    {
        Span<char> buf = stackalloc char[12];
        if (value.TryFormat(buf, out int n, default, Invariant)) sb.Append(buf[..n]);
    }

    /// <summary>Closes the current run: logs it, hands the fastest and slowest frame and the run time to its record, and starts counting afresh.</summary>
    public void EndRun()
    {
        int index = Benchmark.CurrentRunIndex;
        string runName = index == -1 ? "Warmup" : (index + 1).ToString(Invariant);
        if (Stats == null)
        {
            Log.Error($"Run {runName} ended before the benchmark started; nothing was stored.");
        }
        else
        {
            Log.Info("<b>" + Stats.info.BenchmarkName + " Run " + runName + ":" +
                string.Format(Invariant, "TotalRuntime:{0:#0.00}s</b>\n{1}", runtime, debugInfo));
            if (index >= 0 && !Benchmark.SimpleRun && index < Stats.RunData.Length)
            {
                var run = Stats.RunData[index];
                run.EndRun(runtime, minFrame, maxFrame);
                LogSummary(Stats.info.BenchmarkName, runName, run);
            }
        }
        minFrame = FrameData.DefaultMin;
        maxFrame = FrameData.DefaultMax;
        runtime = 0f;
    }

    private void LogSummary(string benchmark, string runName, RunData run)
    {
        int n = run.rawSamples.Length;
        if (_scratch.Length < n + RunSummary.StutterWindow) _scratch = new float[n + RunSummary.StutterWindow];
        var s = RunSummary.Of(run.rawSamples, _scratch);
        Log.Info(string.Format(Invariant,
            "{0} Run {1}: avg {2:F2}ms, median {3:F2}ms, 95th {4:F2}ms, 99th {5:F2}ms, 1% low {6:F1}fps, 0.1% low {7:F1}fps, stutters {8} ({9})",
            benchmark, runName, run.AvgMs, s.MedianMs, s.P95Ms, s.P99Ms, s.Low1Fps, s.Low01Fps, s.Stutters, RunSummary.Definitions));
    }
}
