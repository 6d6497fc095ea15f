/*
 * Covers how benchmark results are averaged, turned into JSON and CSV, named, written and read
 * back. The pure conversions are tested on values in memory, while the tests that read or write a
 * folder first create a headless host. Reading is tolerant per file but strict per text:
 * `FromJson` throws on a bad text, whereas `ReadAll` logs the bad file and carries on with the
 * others.
 */
using Corvane;
using Corvane.Backends.Headless;
using Kelvaro.Benchmark;
using Xunit;

namespace Kelvaro.Tests.BenchmarkMode;

public sealed class ResultsFileTests
{
    /// <summary>
    /// `Frames` comes from the first run alone and is 0 without runs, so runs of unequal length
    /// would be described by the first one's length.
    /// </summary>
    private static PerfBasic Basic(string name, params float[][] runs) => new()
    {
        info = new TestInfo { BenchmarkName = name },
        Frames = runs.Length == 0 ? 0 : runs[0].Length,
        RunData = [.. runs.Select(s => new RunData(s))],
    };

    [Fact]
    public void Average_is_zero_over_no_samples_and_a_32_bit_sum_of_samples_over_count()
    {
        var empty = new RunData([]);
        empty.Average();
        Assert.Equal(0f, empty.AvgMs);
        var run = new RunData([15f, 20f, 12f]);
        // `EndRun` has to work out the average itself, since `Average` is not called on this run.
        run.EndRun(0.047f, FrameData.DefaultMin, FrameData.DefaultMax);
        // Each sample is divided before it is added, about 5 + 6.667 + 4 = 15.667. The comparison
        // is exact, so dividing the finished sum instead could differ in the last bit.
        Assert.Equal(15f / 3f + 20f / 3f + 12f / 3f, run.AvgMs);
    }

    [Fact]
    public void Json_has_the_members_in_field_order_and_reads_back_floats_and_infinities_exactly()
    {
        // Values that are hard to print: repeating fractions, the smallest positive float and the
        // largest one.
        float[] odd = [16.666666f, 0.1f, 1e-7f, float.Epsilon, float.MaxValue, 33.333332f];
        var run = new RunData(odd) { RunTime = 1.2345678f };
        run.Average();
        // The null path and GPU must come out as empty strings, as the expected text below shows.
        var results = new PerfResults { fileName = "f.json", filePath = null!, timestamp = "12/18/2026 00:27:04", perfStats = [new PerfBasic { info = new TestInfo { BenchmarkName = "B", GPU = null! }, Frames = odd.Length, RunData = [run] }] };

        string json = ResultsFiles.ToJson(results);

        Assert.DoesNotContain('\n', json);
        Assert.StartsWith("{\"fileName\":\"f.json\",\"filePath\":\"\",\"timestamp\":\"12/18/2026 00:27:04\",\"perfStats\":[{\"info\":{\"BenchmarkName\":\"B\",\"Scene\":\"\",\"CorvaneVersion\":\"\",\"VxpVersion\":\"\",\"KelvaroVersion\":\"\",\"Platform\":\"\",\"API\":\"\",\"CPU\":\"\",\"GPU\":\"\",\"Os\":\"\",\"Quality\":\"\",\"Resolution\":\"\"},\"Frames\":6,\"RunData\":[{\"RunTime\":", json);
        // This run was never ended, so both extremes still hold their defaults. JSON has no number
        // for infinity, which is why those are quoted.
        Assert.Contains("\"MinFrame\":{\"frameIndex\":-1,\"ms\":\"Infinity\"},\"MaxFrame\":{\"frameIndex\":-1,\"ms\":\"-Infinity\"},\"rawSamples\":[", json);

        var back = ResultsFiles.FromJson(json).perfStats[0].RunData[0];
        // Comparing bit patterns makes even a last-digit rounding error fail.
        Assert.Equal(odd.Select(BitConverter.SingleToInt32Bits), back.rawSamples.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(BitConverter.SingleToInt32Bits(run.AvgMs), BitConverter.SingleToInt32Bits(back.AvgMs));
        Assert.Equal(1.2345678f, back.RunTime);
        Assert.Equal(float.PositiveInfinity, back.MinFrame.ms);
        Assert.Equal(float.NegativeInfinity, back.MaxFrame.ms);
    }

    /// <summary>
    /// In order: an array instead of an object, an object without `perfStats`, a number for the
    /// list, a word for a frame count, and text that is no JSON. `ThrowsAny` also accepts
    /// exceptions derived from `JsonException`.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"perfStats\":3}")]
    [InlineData("{\"perfStats\":[{\"Frames\":\"many\"}]}")]
    [InlineData("not json")]
    public void Text_that_is_not_a_results_file_is_refused(string text) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => ResultsFiles.FromJson(text));

    [Fact]
    public void Reading_skips_broken_and_foreign_files_with_an_error_naming_each_and_lists_the_rest()
    {
        using var host = new HeadlessHost();
        string folder = ResultsFiles.GetFolder();
        File.WriteAllText(Path.Combine(folder, "good.json"), ResultsFiles.ToJson(new PerfResults { fileName = "good.json", perfStats = [Basic("Kept", [1f, 2f])] }));
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{\"fileName\":");
        // Valid JSON, but with no `perfStats`, so it is refused like the cut-off file.
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"volume\":3}");
        File.WriteAllText(Path.Combine(folder, "good.csv"), ResultsFiles.CsvHeader);

        var files = ResultsFiles.ReadAll();

        Assert.Equal("Kept", Assert.Single(files).perfStats[0].info.BenchmarkName);
        Assert.True(host.Captured.Has(LogLevel.Error, "'broken.json'"));
        Assert.True(host.Captured.Has(LogLevel.Error, "'settings.json'"));
        Assert.DoesNotContain(host.Captured.Lines, l => l.Text.Contains("good.csv", StringComparison.Ordinal));
    }

    [Fact]
    public void The_name_joins_product_device_date_and_time_with_forbidden_characters_as_dashes()
    {
        // The product name is the game's once its names are given, whichever test ran before.
        GameIdentity.ApplyNames();
        // The slash becomes a dash while the space and the colon stay. Seconds are dropped, so
        // 00:27:04 gives 00:27 and files of one minute share a base name.
        string name = ResultsFiles.BaseName("lab/rig 2", new DateTime(2026, 12, 18, 0, 27, 4));
        Assert.Equal("Kelvaro-lab-rig 2-12-18-2026-00:27", name);
        Assert.DoesNotContain('/', name);
    }

    [Fact]
    public void Two_files_of_the_same_minute_get_a_counter_instead_of_overwriting()
    {
        using var host = new HeadlessHost();
        string first = ResultsFiles.Write([Basic("One", [1f])]);
        string second = ResultsFiles.Write([Basic("Two", [2f])]);
        // An empty list still gets its own file, but adds no name to the list read back below.
        string third = ResultsFiles.Write([]);
        Assert.NotEqual(first, second);
        Assert.EndsWith("-2.json", second);
        Assert.EndsWith("-3.json", third);
        // Sorted first, so the test does not depend on the order in which files are read.
        Assert.Equal(["One", "Two"], ResultsFiles.ReadAll().SelectMany(r => r.perfStats).Select(p => p.info.BenchmarkName).Order());
        var read = ResultsFiles.FromJson(File.ReadAllText(second));
        Assert.Equal(Path.GetFileName(second), read.fileName);
        Assert.True(Path.IsPathRooted(read.filePath));
        Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", read.timestamp);
    }

    [Fact]
    public void The_csv_has_one_row_per_measured_frame_with_running_time()
    {
        // The name contains a comma and must therefore be quoted to remain one column.
        string csv = ResultsFiles.ToCsv([Basic("Bay, north", [10f, 20f], [5f, 5f])], "Kelvaro", 42);
        var lines = csv.TrimEnd('\n').Split('\n');
        Assert.Equal(ResultsFiles.CsvHeader, lines[0]);
        Assert.Equal(5, lines.Length);
        Assert.Equal("Kelvaro,42,0.010000,10,\"Bay, north\",1,0", lines[1]);
        Assert.Equal("Kelvaro,42,0.030000,20,\"Bay, north\",1,1", lines[2]);
        // The clock runs on across runs instead of restarting: 10 + 20 + 5 + 5 ms = 0.040 s. Run
        // numbers start at 1 and frame numbers at 0.
        Assert.Equal("Kelvaro,42,0.040000,5,\"Bay, north\",2,1", lines[4]);
    }
}
