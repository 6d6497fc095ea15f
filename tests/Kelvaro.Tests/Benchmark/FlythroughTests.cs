/*
 * Plays the flythrough benchmark from start to quit, once inside the test through the
 * `-benchmarkFlythrough` setting and a stepped host, and once through the program's own
 * `--benchmark` command line. Both tests then open the results files, so runner, race, dolly
 * camera and file writer are checked together.
 */
using Corvane;
using Corvane.Cameras;
using Kelvaro.Benchmark;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Kelvaro.Tests.Race;
using Xunit;
using Runner = Kelvaro.Benchmark.Benchmark;

namespace Kelvaro.Tests.BenchmarkMode;

public sealed class FlythroughTests
{
    [Fact]
    public void The_flythrough_option_runs_the_configured_benchmark_with_a_race_underway_writes_its_files_and_quits()
    {
        using var shell = new ShellFixture();
        RaceFixtures.Fresh();
        AppSettings.Instance.CmdArgs(["-benchmarkFlythrough"]);
        var config = BenchmarkFlythroughScene.Config().benchmarkData[0];
        int raceFrames = 0;
        DollyCamera? camera = null;
        float lastPosition = 0f;
        // The predicate also gathers evidence as the host steps. Its budget is one pass more than
        // the measured runs plus 600 spare frames: with 3 runs of 1000 frames, 4600.
        bool done = shell.Host.StepUntil(() =>
        {
            if (Runner.Running != null && RaceManager.RaceStarted) raceFrames++;
            // Looked up again until the scene holding the camera has loaded. The alive check below
            // keeps the last position read once the camera is destroyed.
            camera ??= SceneObject.Find("Benchmark Flythrough Camera")?.GetComponent<DollyCamera>();
            if (camera is { IsAlive: true }) lastPosition = camera.PathPosition;
            return Application.QuitRequested;
        }, (config.runs + 1) * config.runLength + 600);

        Assert.True(done, "the benchmark did not quit");
        // Strictly more than the 3000 measured frames, so the race must also have been underway in
        // a frame outside them.
        Assert.True(raceFrames > config.runs * config.runLength, $"the race ran {raceFrames} frames of the benchmark");
        Assert.Equal(0f, lastPosition, 2);   // whole passes: back at the start
        var file = Assert.Single(Runner.LoadAllBenchmarkStats());
        var bench = Assert.Single(file.perfStats);
        Assert.Equal(BenchmarkFlythroughScene.BenchmarkName, bench.info.BenchmarkName);
        Assert.Equal(3, bench.RunData.Length);
        Assert.All(bench.RunData, r => Assert.Equal(1000, r.rawSamples.Length));
        Assert.All(bench.RunData, r => Assert.DoesNotContain(0f, r.rawSamples));
        Assert.Equal("benchmark_island-flythrough", bench.info.Scene);
        Assert.True(File.Exists(Path.ChangeExtension(Runner.LastResultsPath!, ".csv")));
        Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_programs_benchmark_option_runs_it_and_ends_by_itself()
    {
        using var run = new ProgramRun();
        var (code, _, err) = run.Run("--benchmark", "--headless", "--quality", "Low");
        Assert.True(code == 0, err);
        string folder = Path.Combine(run.DataHome, "kelvaro", ResultsFiles.FolderName);
        var json = Assert.Single(Directory.GetFiles(folder, "*.json"));
        var csv = File.ReadAllLines(Path.ChangeExtension(json, ".csv"));
        Assert.Equal(ResultsFiles.CsvHeader, csv[0]);
        // One row for each of the 3 × 1000 measured frames, plus the header: 3001 lines.
        Assert.Equal(3 * 1000 + 1, csv.Length);
        Assert.Equal("Low", Assert.Single(ResultsFiles.FromJson(File.ReadAllText(json)).perfStats).info.Quality);
    }
}
