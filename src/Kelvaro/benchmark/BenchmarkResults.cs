using System.Globalization;
using System.Numerics;
using Corvane;
using Corvane.UI;
using Kelvaro;
using Kelvaro.Benchmark;

/// <summary>
/// The menu page that browses stored benchmark results: a list of results files, a list of the
/// chosen file's benchmarks, two info panels with the machine description, and a table of average,
/// fastest and slowest frame time per run built at run time from layout groups and labels. Beside
/// it: a table of median, percentiles, lows and stutters per run, and a frame-time graph of a chosen
/// run with a second run of any file laid over it for comparison.
/// </summary>
public sealed class BenchmarkResults : Component
{
    /// <summary>Panel image behind the table's header row and header column.</summary>
    public Sprite? uiPanel;
    private List<PerfResults> benchFiles = [];
    /// <summary>One option per results file.</summary>
    public Dropdown? fileDropdown;
    /// <summary>One option per benchmark of the chosen file.</summary>
    public Dropdown? resultDropdown;
    /// <summary>Parents of the info entries (two are used; entries alternate between them).</summary>
    public RectTransform[] infoPanel = [];
    /// <summary>Parent of the run table.</summary>
    public RectTransform? dataPanel;

    /// <summary>Parent of the table of medians, percentiles, lows and stutters.</summary>
    public RectTransform? analysisPanel;
    /// <summary>The frame-time graph.</summary>
    public FrameTimeGraph? graph;
    /// <summary>Which run of the chosen benchmark the graph shows.</summary>
    public Dropdown? runDropdown;
    /// <summary>A run of any file to lay over the graph ("None" first).</summary>
    public Dropdown? compareDropdown;

    private readonly List<RunData> _compareRuns = [];
    private readonly List<string> _options = [];
    private PerfBasic? _shown;

    /// <summary>The loaded results files.</summary>
    public IReadOnlyList<PerfResults> Files => benchFiles;
    /// <summary>The benchmark shown now, or null.</summary>
    public PerfBasic? Shown => _shown;

    /// <summary>Loads the results files and fills the page; call it when the page opens.</summary>
    public void PrepResultsPage()
    {
        benchFiles = Benchmark.LoadAllBenchmarkStats();
        if (fileDropdown != null) fileDropdown.ValueChanged += PopulateResultDropdown;
        if (resultDropdown != null) resultDropdown.ValueChanged += PopulateResults;
        if (runDropdown != null) runDropdown.ValueChanged += ShowGraphRun;
        if (compareDropdown != null) compareDropdown.ValueChanged += ShowGraphRun;
        PopulateFileDropdown();
    }

    /// <summary>One option per results file (its file name), then the result list of the chosen one.</summary>
    public void PopulateFileDropdown()
    {
        _options.Clear();
        foreach (var f in benchFiles) _options.Add(f.fileName);
        fileDropdown?.SetOptions(_options);
        FillCompareOptions();
        PopulateResultDropdown(fileDropdown?.Value ?? 0);
    }

    /// <summary>The result list for file <paramref name="file"/>, then the panels.</summary>
    public void PopulateResultDropdown(int file)
    {
        if (resultDropdown == null) return;
        resultDropdown.Value = 0;
        _options.Clear();
        if ((uint)file < (uint)benchFiles.Count)
            foreach (var r in benchFiles[file].perfStats ?? []) _options.Add(r?.info?.BenchmarkName ?? "");
        resultDropdown.SetOptions(_options);
        PopulateResults(resultDropdown.Value);
    }

    /// <summary>Clears and refills both panels for benchmark <paramref name="index"/> of the chosen file.</summary>
    public void PopulateResults(int index)
    {
        Cleanup();
        PerfBasic? result = null;
        int file = fileDropdown?.Value ?? 0;
        if ((uint)file < (uint)benchFiles.Count && benchFiles[file]?.perfStats is { } stats && (uint)index < (uint)stats.Length)
            result = stats[index];
        _shown = result;
        PopulateInfoPanel(result);
        if (result != null) PopulateDataPanel(result);
        FillRunOptions(result);
    }

    /// <summary>One entry per machine-description field, name in bold and value in italics; "---" without a result.</summary>
    public void PopulateInfoPanel(PerfBasic? result)
    {
        if (infoPanel.Length < 2 || infoPanel[0] == null || infoPanel[1] == null) return;
        var fields = typeof(TestInfo).GetFields();
        for (int i = 0; i < fields.Length; i++)
        {
            string value = result?.info is { } info ? fields[i].GetValue(info) as string ?? "" : "---";
            string text = string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>\n<i>   {1}</i>", fields[i].Name, value);
            CreateTextObject(text, infoPanel[i & 1].Transform, fields[i].Name);
        }
    }

    /// <summary>The run table: a header column and one column per run with its average, fastest and slowest frame time.</summary>
    public void PopulateDataPanel(PerfBasic result)
    {
        var runs = result.RunData ?? [];
        if (dataPanel != null)
        {
            var table = CreateTable(runs.Length + 1, 4, dataPanel.Transform, 10);
            table[0][0].Text = "FrameTime"; table[0][1].Text = "Avg"; table[0][2].Text = "Min"; table[0][3].Text = "Max";
            for (int r = 0; r < runs.Length; r++)
            {
                var run = runs[r] ?? new RunData();
                table[r + 1][0].Text = string.Format(CultureInfo.InvariantCulture, "Run {0}", r + 1);
                table[r + 1][1].Text = Ms(run.AvgMs);
                table[r + 1][2].Text = Ms(run.MinFrame?.ms ?? 0f);
                table[r + 1][3].Text = Ms(run.MaxFrame?.ms ?? 0f);
            }
        }
        if (analysisPanel != null)
        {
            var table = CreateTable(runs.Length + 1, 7, analysisPanel.Transform, 10);
            string[] heads = ["Analysis", "Median", "95th pct", "99th pct", "1% low", "0.1% low", "Stutters"];
            for (int j = 0; j < heads.Length; j++) table[0][j].Text = heads[j];
            for (int r = 0; r < runs.Length; r++)
            {
                var s = RunSummary.Of(runs[r]?.rawSamples ?? []);
                var c = table[r + 1];
                c[0].Text = string.Format(CultureInfo.InvariantCulture, "Run {0}", r + 1);
                c[1].Text = Ms(s.MedianMs); c[2].Text = Ms(s.P95Ms); c[3].Text = Ms(s.P99Ms);
                c[4].Text = Fps(s.Low1Fps); c[5].Text = Fps(s.Low01Fps);
                c[6].Text = s.Stutters.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Frame time as the table shows it: two decimals and "ms" (16.67ms).</summary>
    public static string Ms(float ms) => string.Format(CultureInfo.InvariantCulture, "{0:F2}ms", ms);

    private static string Fps(float fps) => string.Format(CultureInfo.InvariantCulture, "{0:F1}fps", fps);

    /// <summary>Removes the children of every info panel, the data panel and the analysis panel.</summary>
    public void Cleanup()
    {
        foreach (var p in infoPanel) Utility.SafeDestroyChildren(p?.Transform);
        Utility.SafeDestroyChildren(dataPanel?.Transform);
        Utility.SafeDestroyChildren(analysisPanel?.Transform);
    }

    /// <summary>One label under <paramref name="parent"/>: size 14, no wrapping, ellipsis on overflow, line spacing 6, no pointer rays.</summary>
    public Label CreateTextObject(string text, Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        var label = obj.AddComponent<Label>();
        label.FontSize = 14f;
        label.Text = text;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.LineSpacing = 6f;
        label.RaycastTarget = false;
        label.Color = UiTheme.Text;
        return label;
    }

    /// <summary>Builds a table of <paramref name="x"/> columns and <paramref name="y"/> rows in <paramref name="container"/>; returns the labels by column, then row.</summary>
    public Label[][] CreateTable(int x, int y, Transform container, int padding)
    {
        var pad = new Padding(padding);
        var rows = new SceneObject("Rows");
        rows.AddComponent<RectTransform>();
        rows.AddComponent<VerticalLayoutGroup>().Padding = pad;
        Utility.ParentAndFillRectTransform(rows.Transform, container);
        for (int j = 0; j < y; j++)
        {
            var row = new SceneObject(string.Format(CultureInfo.InvariantCulture, "row{0}", j), rows.Transform);
            row.AddComponent<RectTransform>();
            AddTableBar(row, j == 0);
        }
        var cells = new Label[x][];
        var table = new SceneObject("Table");
        table.AddComponent<RectTransform>();
        table.AddComponent<HorizontalLayoutGroup>().Padding = pad;
        Utility.ParentAndFillRectTransform(table.Transform, container);
        for (int i = 0; i < x; i++)
        {
            var column = new SceneObject(string.Format(CultureInfo.InvariantCulture, "column{0}", i), table.Transform);
            column.AddComponent<RectTransform>();
            column.AddComponent<VerticalLayoutGroup>();
            cells[i] = new Label[y];
            for (int j = 0; j < y; j++)
            {
                var cell = CreateTextObject(string.Format(CultureInfo.InvariantCulture, "c{0}-r{1}", i, j), column.Transform,
                    string.Format(CultureInfo.InvariantCulture, "row{0}", j));
                cell.Alignment = Alignment.Center;
                cells[i][j] = cell;
            }
            if (i == 0) AddTableBar(column, true);
        }
        return cells;
    }

    /// <summary>Adds the bar image to <paramref name="go"/>: a faint blue when <paramref name="visible"/>, fully transparent otherwise.</summary>
    public void AddTableBar(SceneObject go, bool visible)
    {
        var image = go.AddComponent<Image>();
        image.Color = visible ? new Color(0f, 0.1f, 0.2f, 0.25f) : new Color(0f, 0f, 0f, 0f);
        image.Type = ImageType.Sliced;
        image.Sprite = uiPanel;
        image.RaycastTarget = false;
    }

    // Every run of every file can be laid over the graph.
    private void FillCompareOptions()
    {
        _compareRuns.Clear();
        _options.Clear();
        _options.Add("Compare with: none");
        foreach (var f in benchFiles)
            foreach (var b in f.perfStats ?? [])
            {
                var runs = b?.RunData ?? [];
                for (int r = 0; r < runs.Length; r++)
                {
                    if (runs[r] == null) continue;
                    _compareRuns.Add(runs[r]);
                    _options.Add(string.Format(CultureInfo.InvariantCulture, "{0} · {1} · Run {2}", f.fileName, b!.info?.BenchmarkName, r + 1));
                }
            }
        compareDropdown?.SetOptions(_options);
    }

    private void FillRunOptions(PerfBasic? result)
    {
        _options.Clear();
        var runs = result?.RunData ?? [];
        for (int r = 0; r < runs.Length; r++) _options.Add(string.Format(CultureInfo.InvariantCulture, "Graph: Run {0}", r + 1));
        runDropdown?.SetOptions(_options);
        ShowGraphRun(0);
    }

    private void ShowGraphRun(int _)
    {
        if (graph == null) return;
        var runs = _shown?.RunData ?? [];
        int r = runDropdown?.Value ?? 0;
        var run = (uint)r < (uint)runs.Length ? runs[r] : null;
        int c = (compareDropdown?.Value ?? 0) - 1;
        var compare = (uint)c < (uint)_compareRuns.Count ? _compareRuns[c] : null;
        graph.Show(run?.rawSamples, compare?.rawSamples);
    }
}
