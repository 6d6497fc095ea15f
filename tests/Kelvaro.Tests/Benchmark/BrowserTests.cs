/*
 * Checks the benchmark results page from files on disk to the labels, table and graph shown. Each
 * test starts a shell, writes made-up results with Store, opens the page and then changes dropdown
 * values as a user would. The files have to be stored before the page is opened, so that it finds
 * them. Where labels or table are read, the shell is stepped first.
 */
using Corvane;
using Corvane.UI;
using Kelvaro.Benchmark;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Xunit;

namespace Kelvaro.Tests.BenchmarkMode;

public sealed class BrowserTests
{
    /// <summary>
    /// Both samples and the average, minimum and maximum of a run hold the same number, so the
    /// expected text of each cell follows from avg alone.
    /// </summary>
    private static PerfBasic Bench(string name, int runs, float avg) => new()
    {
        info = new TestInfo { BenchmarkName = name, CorvaneVersion = "Corvane 0.1", Scene = "Bay" },
        Frames = 2,
        RunData = [.. Enumerable.Range(0, runs).Select(_ => new RunData([avg, avg]) { AvgMs = avg, MinFrame = new FrameData { ms = avg }, MaxFrame = new FrameData { ms = avg } })],
    };

    /// <summary>
    /// Writes through the game's own ToJson into its results folder, so the page reads the format
    /// it would meet in play. With no benches given, the file holds an empty list.
    /// </summary>
    private static void Store(string file, params PerfBasic[] benches) =>
        File.WriteAllText(Path.Combine(ResultsFiles.GetFolder(), file), ResultsFiles.ToJson(new PerfResults { fileName = file, perfStats = benches }));

    private static List<Label> Labels(RectTransform panel) => [.. panel.SceneObject.GetComponentsInChildren<Label>()];

    /// <summary>
    /// Only for pages that show a table; with an empty result there is none to find.
    /// </summary>
    private static Transform Table(BenchmarkResults page) => page.dataPanel!.Transform.Find("Table")!;

    [Fact]
    public void Two_benchmarks_of_four_runs_give_two_results_and_a_table_of_five_columns_and_four_rows()
    {
        using var shell = new ShellFixture();
        Store("two.json", Bench("Harbour", 4, 20f), Bench("Lighthouse", 4, 16.66666f));
        var page = BenchmarkMenu.OpenResultsPage();
        shell.Host.Step();
        Assert.Equal(["Harbour", "Lighthouse"], page.resultDropdown!.Options);

        page.resultDropdown.Value = 1;
        shell.Host.Step();

        var table = Table(page);
        // One column of headings and one for each of the four runs.
        Assert.Equal(5, table.Children.Count);
        Assert.All(table.Children, c => Assert.Equal(4, c.Children.Count));
        Assert.Equal(["FrameTime", "Avg", "Min", "Max"], table.Children[0].Children.Select(r => r.SceneObject.GetComponent<Label>()!.Text));
        // Column 0 holds the headings, so column 4 is run 4. The stored 16.66666 is shown rounded
        // to two decimals.
        Assert.Equal(["Run 4", "16.67ms", "16.67ms", "16.67ms"], table.Children[4].Children.Select(r => r.SceneObject.GetComponent<Label>()!.Text));
        Assert.Equal(4, page.dataPanel!.Transform.Find("Rows")!.Children.Count);
        Assert.Equal("<b>BenchmarkName</b>\n<i>   Lighthouse</i>", Labels(page.infoPanel[0])[0].Text);
        Assert.Equal(["BenchmarkName", "CorvaneVersion", "KelvaroVersion", "API", "GPU", "Quality"], Labels(page.infoPanel[0]).Select(l => l.Name));
        Assert.Equal(["Scene", "VxpVersion", "Platform", "CPU", "Os", "Resolution"], Labels(page.infoPanel[1]).Select(l => l.Name));
    }

    [Fact]
    public void A_file_without_benchmarks_shows_dashes_and_no_table()
    {
        using var shell = new ShellFixture();
        Store("empty.json");
        var page = BenchmarkMenu.OpenResultsPage();
        shell.Host.Step();
        Assert.Single(page.fileDropdown!.Options);
        Assert.Empty(page.resultDropdown!.Options);
        var info = Labels(page.infoPanel[0]).Concat(Labels(page.infoPanel[1])).ToList();
        // Six labels in each of the two panels stay in place even when there is nothing to show.
        Assert.Equal(12, info.Count);
        Assert.All(info, l => Assert.EndsWith("<i>   ---</i>", l.Text));
        Assert.Empty(page.dataPanel!.Transform.Children);
    }

    [Fact]
    public void Opening_the_page_twice_still_leaves_one_set_of_entries_after_a_change()
    {
        using var shell = new ShellFixture();
        Store("a.json", Bench("One", 2, 10f), Bench("Two", 3, 12f));
        var page = BenchmarkMenu.OpenResultsPage();
        // Prepares the page a second time. Labels or handlers added twice would show after the
        // next change as 12 labels instead of 6, or as a second table.
        page.PrepResultsPage();
        shell.Host.Step();
        page.resultDropdown!.Value = 1;
        shell.Host.Step();
        Assert.Equal(6, Labels(page.infoPanel[0]).Count);
        Assert.Single(page.dataPanel!.Transform.Children, c => c.Name == "Table");
        // The headings and the three runs of "Two"; the two runs of "One" would have given three
        // columns.
        Assert.Equal(4, Table(page).Children.Count);
    }

    [Fact]
    public void The_graph_shows_the_chosen_run_and_a_compared_run_of_another_file()
    {
        using var shell = new ShellFixture();
        var spiky = new PerfBasic { info = new TestInfo { BenchmarkName = "Spiky" }, Frames = 400, RunData = [new RunData([.. Enumerable.Repeat(10f, 400)])] };
        // A single slow frame among 400 shows whether the graph keeps peaks when it joins frames
        // into columns.
        spiky.RunData[0].rawSamples[7] = 72f;
        Store("a.json", spiky);
        Store("b.json", Bench("Other", 1, 20f));
        var page = BenchmarkMenu.OpenResultsPage();
        shell.Host.Step();
        // Looked up by name, so the test doesn't depend on the order in which the files are
        // listed.
        int spikyFile = page.Files.ToList().FindIndex(f => f.fileName == "a.json");
        page.fileDropdown!.Value = spikyFile;
        var graph = page.graph!;
        Assert.Equal(100f, graph.ScaleMs);                    // the slowest frame, 72 ms, rounded up
        // The column takes the slower of its two frames, 72 / 100 = 0.72; their average of 41 ms
        // would give 0.41.
        Assert.Equal(0.72f, graph.RunHeights[3], 4);           // column 3 holds frames 6 and 7
        Assert.Equal(0.1f, graph.RunHeights[0], 4);
        // A height of -1 marks a column with no compared run to draw.
        Assert.All(graph.CompareHeights, h => Assert.Equal(-1f, h));

        Assert.Equal(3, page.compareDropdown!.Options.Count);  // none and one run of each file
        page.compareDropdown.Value = page.compareDropdown.Options.ToList().FindIndex(o => o.StartsWith("b.json", StringComparison.Ordinal));
        // The compared run has only two samples, yet fills all columns. The scale stays at 100 ms,
        // so 20 ms gives 0.2.
        Assert.All(graph.CompareHeights, h => Assert.Equal(0.2f, h, 4));
    }

    /// <summary>
    /// The top is the next 1, 2, 2.5 or 5 times a power of ten: 72 is above 50 and goes to 100, and
    /// 0.3 is above 0.25 and goes to 0.5. A value already on a step, such as 5, stays.
    /// </summary>
    [Theory]
    [InlineData(72f, 100f)]
    [InlineData(16.7f, 20f)]
    [InlineData(5f, 5f)]
    [InlineData(0.3f, 0.5f)]
    public void The_graph_scale_rounds_up_to_one_two_two_and_a_half_or_five(float ms, float top) => Assert.Equal(top, FrameTimeGraph.NiceScale(ms), 4);
}
