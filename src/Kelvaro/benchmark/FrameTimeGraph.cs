using System.Globalization;
using System.Numerics;
using Corvane;
using Corvane.UI;

namespace Kelvaro.Benchmark;

/// <summary>
/// A frame-time graph drawn with the UI's own images: one bar per column for the chosen run (the
/// slowest frame of the frames that fall into the column, so spikes stay visible), a mark per column
/// for a second run laid over it, and guide lines at 60, 30 and 15 frames per second that fit the scale.
/// </summary>
public sealed class FrameTimeGraph : Component
{
    /// <summary>Columns across the graph.</summary>
    public const int Columns = 200;
    /// <summary>Colour of the chosen run's bars.</summary>
    public static readonly Color RunColor = UiTheme.Accent;
    /// <summary>Colour of the compared run's marks.</summary>
    public static readonly Color CompareColor = new(0.35f, 0.85f, 1f, 0.95f);
    private static readonly float[] GuideMs = [1000f / 60f, 1000f / 30f, 1000f / 15f];

    private readonly Image[] _bars = new Image[Columns];
    private readonly Image[] _marks = new Image[Columns];
    private readonly Image[] _guides = new Image[3];
    private readonly Label[] _guideLabels = new Label[3];
    private RectTransform? _plot;
    private Label? _caption;

    /// <summary>Top of the vertical scale in milliseconds (after the last <see cref="Show"/>).</summary>
    public float ScaleMs { get; private set; }
    /// <summary>The chosen run's column heights as fractions of the scale (after the last <see cref="Show"/>).</summary>
    public float[] RunHeights { get; } = new float[Columns];
    /// <summary>The compared run's column heights, or −1 for a column without one.</summary>
    public float[] CompareHeights { get; } = new float[Columns];

    /// <summary>Builds the graph's images into <paramref name="area"/>.</summary>
    public void Build(RectTransform area)
    {
        var bg = UiFactory.Image(area.Transform, "Graph Background", UiTheme.Track);
        bg.RaycastTarget = false;
        bg.Rect.FillParent();
        _plot = UiFactory.Rect(area.Transform, "Plot");
        _plot.AnchorMin = Vector2.Zero; _plot.AnchorMax = Vector2.One;
        _plot.OffsetMin = new Vector2(58f, 26f); _plot.OffsetMax = new Vector2(-10f, -10f);
        for (int g = 0; g < _guides.Length; g++)
        {
            _guides[g] = Bar(_plot.Transform, "Guide " + g, new Color(1f, 1f, 1f, 0.22f));
            var l = UiFactory.Label(_plot.Transform, "", 12f, "Guide Label " + g);
            l.RaycastTarget = false; l.Alignment = Alignment.Right; l.Color = new Color(1f, 1f, 1f, 0.7f); l.WordWrap = false;
            _guideLabels[g] = l;
        }
        for (int i = 0; i < Columns; i++) _bars[i] = Bar(_plot.Transform, "Bar " + i, RunColor);
        for (int i = 0; i < Columns; i++) _marks[i] = Bar(_plot.Transform, "Mark " + i, CompareColor);
        _caption = UiFactory.Label(area.Transform, "", 13f, "Graph Caption");
        _caption.RaycastTarget = false; _caption.Alignment = Alignment.Left; _caption.WordWrap = false;
        _caption.Rect.AnchorMin = Vector2.Zero; _caption.Rect.AnchorMax = new Vector2(1f, 0f); _caption.Rect.Pivot = Vector2.Zero;
        _caption.Rect.AnchoredPosition = new Vector2(58f, 4f); _caption.Rect.SizeDelta = new Vector2(-68f, 18f);
        Show(null, null);
    }

    /// <summary>Shows <paramref name="run"/> as bars and <paramref name="compare"/> as marks (either may be null).</summary>
    public void Show(float[]? run, float[]? compare)
    {
        float top = MathF.Max(Max(run), Max(compare));
        ScaleMs = top <= 0f ? 1000f / 30f : NiceScale(top);
        Fill(run, RunHeights);
        Fill(compare, CompareHeights);
        if (_plot == null) return;
        for (int i = 0; i < Columns; i++)
        {
            float x0 = (float)i / Columns, x1 = (float)(i + 1) / Columns;
            Place(_bars[i], x0, x1 - 0.2f / Columns, 0f, MathF.Max(0f, RunHeights[i]));
            _bars[i].Enabled = RunHeights[i] > 0f;
            float h = CompareHeights[i];
            _marks[i].Enabled = h >= 0f;
            if (h >= 0f) { Place(_marks[i], x0, x1, h, h); _marks[i].Rect.SizeDelta = new Vector2(0f, 3f); }
        }
        for (int g = 0; g < _guides.Length; g++)
        {
            float f = GuideMs[g] / ScaleMs;
            bool show = f <= 1f;
            _guides[g].Enabled = show; _guideLabels[g].Enabled = show;
            if (!show) continue;
            Place(_guides[g], 0f, 1f, f, f);
            _guides[g].Rect.SizeDelta = new Vector2(0f, 1f);
            _guideLabels[g].Text = string.Format(CultureInfo.InvariantCulture, "{0:F1}ms", GuideMs[g]);
            // Just left of the plot, at the line's height.
            var lr = _guideLabels[g].Rect;
            lr.AnchorMin = lr.AnchorMax = new Vector2(0f, f); lr.Pivot = new Vector2(1f, 0.5f);
            lr.AnchoredPosition = new Vector2(-4f, 0f); lr.SizeDelta = new Vector2(52f, 16f);
        }
        if (_caption != null)
            _caption.Text = run == null ? "No run to graph"
                : string.Format(CultureInfo.InvariantCulture, "<color=#ff9429>bars</color>: chosen run, {0} frames{1} · top {2:F0}ms · each column: slowest frame of its stretch",
                    run.Length, compare == null ? "" : string.Format(CultureInfo.InvariantCulture, " · <color=#59d9ff>marks</color>: compared run, {0} frames", compare.Length), ScaleMs);
    }

    /// <summary>The top of the scale for a slowest frame of <paramref name="ms"/>: the next of 1, 2, 2.5, 5 × a power of ten at or above it.</summary>
    public static float NiceScale(float ms)
    {
        float p = MathF.Pow(10f, MathF.Floor(MathF.Log10(ms)));
        foreach (float m in (ReadOnlySpan<float>)[1f, 2f, 2.5f, 5f, 10f])
            if (m * p >= ms) return m * p;
        return 10f * p;
    }

    // Column i covers the samples from i·n/C to (i+1)·n/C; a run shorter than the columns spreads its samples.
    private void Fill(float[]? samples, float[] heights)
    {
        int n = samples?.Length ?? 0;
        for (int i = 0; i < Columns; i++)
        {
            if (n == 0) { heights[i] = -1f; continue; }
            int a = (int)((long)i * n / Columns), b = (int)((long)(i + 1) * n / Columns);
            if (b <= a) b = a + 1;
            float m = 0f;
            for (int k = a; k < b && k < n; k++) m = MathF.Max(m, samples![k]);
            heights[i] = Math.Clamp(m / ScaleMs, 0f, 1f);
        }
    }

    private static float Max(float[]? s)
    {
        float m = 0f;
        if (s != null) foreach (float v in s) if (float.IsFinite(v)) m = MathF.Max(m, v);
        return m;
    }

    private static Image Bar(Transform parent, string name, Color color)
    {
        var img = UiFactory.Image(parent, name, color);
        img.RaycastTarget = false;
        return img;
    }

    private static void Place(Image img, float x0, float x1, float y0, float y1)
    {
        var r = img.Rect;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchorMin = new Vector2(x0, y0); r.AnchorMax = new Vector2(x1, y1);
        r.OffsetMin = Vector2.Zero; r.OffsetMax = Vector2.Zero;
    }
}
