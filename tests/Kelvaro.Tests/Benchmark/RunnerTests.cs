/*
 * Drives the benchmark runner through small configurations of a few frames and checks its log
 * lines, its static state and the files it leaves. A typical test opens a shell, adds a runner,
 * steps the host until a signal such as `LastResultsPath` or a quit request appears, and then
 * inspects the outcome. Because the runner reports through static members, each shell has to begin
 * with them cleared, and the last test checks exactly that.
 */
using Corvane;
using Kelvaro.Benchmark;
using Xunit;
using Runner = Kelvaro.Benchmark.Benchmark;

namespace Kelvaro.Tests.BenchmarkMode;

public sealed class RunnerTests
{
    /// <summary>
    /// Matches the runner's bold line for a finished run. The summary line starts with the plain
    /// benchmark name, so it is not counted as an end.
    /// </summary>
    private static bool RunLine(string text) => text.StartsWith("<b>", StringComparison.Ordinal) && text.Contains(" Run ", StringComparison.Ordinal);

    [Fact]
    public void A_warm_up_and_two_runs_of_three_frames_end_at_the_third_sixth_and_ninth_frame_and_store_two_runs_of_three_samples()
    {
        using var shell = BenchFixtures.Shell();
        BenchFixtures.Runner(BenchFixtures.Config(true, BenchFixtures.Bench("Quick", 0, runs: 2, runLength: 3, warmup: true)));
        // The warm-up is as long as a run, so three passes of three frames end at 3, 6 and 9.
        var ends = BenchFixtures.FramesOf(shell, BenchFixtures.Scenes[0], RunLine, 200);

        // The scene-loaded event comes before that frame's rendering: its end-of-frame is the first one.
        Assert.Equal([3, 6, 9], ends);
        // Cutting at the first colon leaves the run's label and drops its timings, which vary.
        var runLines = shell.Host.Captured.Lines.Where(l => RunLine(l.Text)).Select(l => l.Text[..l.Text.IndexOf(':')]).ToList();
        Assert.Equal(["<b>Quick Run Warmup", "<b>Quick Run 1", "<b>Quick Run 2"], runLines);
        var file = Assert.Single(BenchFixtures.Files());
        var bench = Assert.Single(file.perfStats);
        Assert.Equal(3, bench.Frames);
        Assert.Equal(2, bench.RunData.Length);
        Assert.All(bench.RunData, r => Assert.Equal(3, r.rawSamples.Length));
        // The host steps at 60 frames a second, so each sample is about 16.67 ms.
        Assert.All(bench.RunData, r => Assert.All(r.rawSamples, s => Assert.Equal(1000f / 60f, s, 0.01f)));
        // The index counts within its own run. The default of -1, meaning that no frame was
        // recorded, would fail here.
        Assert.All(bench.RunData, r => Assert.InRange(r.MinFrame.frameIndex, 0, 2));
        Assert.Equal("Quick", bench.info.BenchmarkName);
        Assert.Equal("VXP 1.0", bench.info.VxpVersion);
        // One summary line per measured run, with the definitions of its figures.
        Assert.Equal(2, shell.Host.Captured.Lines.Count(l => l.Text.StartsWith("Quick Run ", StringComparison.Ordinal) && l.Text.Contains("1% low", StringComparison.Ordinal)));
        Assert.Null(Runner.Running);
    }

    [Fact]
    public void With_save_data_off_the_file_is_still_written_with_an_empty_list()
    {
        using var shell = BenchFixtures.Shell();
        BenchFixtures.Runner(BenchFixtures.Config(false, BenchFixtures.Bench("A", 0, 1, 2)));
        // The path turns non-null once the results are written, which makes it the finish signal.
        // One left over from an earlier test would end the wait at once.
        Assert.True(shell.Host.StepUntil(() => Runner.LastResultsPath != null, 200));
        Assert.Contains("\"perfStats\":[]", File.ReadAllText(Runner.LastResultsPath!));
        Assert.Empty(Assert.Single(BenchFixtures.Files()).perfStats);
    }

    [Fact]
    public void Load_benchmark_of_one_runs_only_the_second_and_finishes()
    {
        using var shell = BenchFixtures.Shell();
        var runner = BenchFixtures.Runner(BenchFixtures.Config(true,
            BenchFixtures.Bench("First", 0, 1, 2), BenchFixtures.Bench("Second", 1, 1, 2), BenchFixtures.Bench("Third", 2, 1, 2)), autoStart: false);
        // With auto start off, these frames pass without a benchmark being chosen, so only the
        // call below decides what runs.
        shell.Host.Step(2);
        runner.LoadBenchmark(1);
        Assert.True(shell.Host.StepUntil(() => Runner.LastResultsPath != null, 300));
        // Sixty more frames give a runner that wrongly went on to the third benchmark time to show
        // it in the log or the active scene.
        shell.Host.Step(60);
        var bench = Assert.Single(Assert.Single(BenchFixtures.Files()).perfStats);
        Assert.Equal("Second", bench.info.BenchmarkName);
        Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Text.Contains("First Run", StringComparison.Ordinal) || l.Text.Contains("Third Run", StringComparison.Ordinal));
        Assert.Equal(BenchFixtures.Scenes[1], Corvane.Scenes.SceneManager.ActiveScene.Path);
    }

    [Fact]
    public void A_list_runs_scene_by_scene_and_the_menu_finish_loads_build_scene_zero()
    {
        using var shell = BenchFixtures.Shell();
        BenchFixtures.Runner(BenchFixtures.Config(true, BenchFixtures.Bench("A", 0, 2, 2), BenchFixtures.Bench("B", 1, 1, 3)), finish: FinishAction.MainMenu);
        Assert.True(shell.Host.StepUntil(() => Runner.LastResultsPath != null, 400));
        // A second wait is needed because the file may be written before the menu scene has
        // loaded.
        Assert.True(shell.StepUntilShown(Content.MainMenuScene.Path));
        var file = Assert.Single(BenchFixtures.Files());
        Assert.Equal(["A", "B"], file.perfStats.Select(p => p.info.BenchmarkName));
        Assert.Equal([2, 1], file.perfStats.Select(p => p.RunData.Length));
        // The runner survives the changes of benchmark scene, but must be gone once the menu is
        // up.
        Assert.Empty(Runtime.FindObjectsOfType<Runner>());
        Assert.True(File.Exists(Path.ChangeExtension(Runner.LastResultsPath!, ".csv")));
    }

    [Fact]
    public void A_simple_run_keeps_counting_runs_and_never_writes_a_file()
    {
        using var shell = BenchFixtures.Shell();
        var runner = BenchFixtures.Runner(BenchFixtures.Config(true, BenchFixtures.Bench("Loop", 0, 1, 3)), autoStart: false);
        // Both fields are set before `Initialize`, which starts the run here in place of auto
        // start.
        runner.simpleRun = true;
        runner.simpleRunScene = 0;
        shell.Host.Step();
        runner.Initialize();
        shell.Host.Step(200);
        Assert.True(Runner.SimpleRun);
        // The configuration asks for one run of three frames, so an index above 5 shows that its
        // run count is ignored. Two hundred frames leave ample room for that.
        Assert.True(Runner.CurrentRunIndex > 5, $"run index {Runner.CurrentRunIndex}");
        Assert.Empty(BenchFixtures.Files());
        Assert.Null(Runner.LastResultsPath);
        // Run lines are logged, but nothing is stored in display-only mode.
        Assert.Contains(shell.Host.Captured.Lines, l => l.Text.StartsWith("<b>Loop Run 3:", StringComparison.Ordinal));
        Assert.All(Runner.Stats!.Record!.RunData, r => Assert.Equal(0f, r.AvgMs));
    }

    [Fact]
    public void A_missing_configuration_or_an_unknown_type_quits_with_benchmark_not_setup()
    {
        using (var shell = BenchFixtures.Shell())
        {
            // The component is added without any configuration.
            new SceneObject("Runner").AddComponent<Runner>();
            shell.Host.Step(2);
            Assert.True(shell.Host.Captured.Has(LogLevel.Error, "Benchmark Not Setup"));
            Assert.True(Application.QuitRequested);
        }
        // A fresh shell is needed, as the quit request from the first half would satisfy the next
        // wait immediately.
        using (var shell = BenchFixtures.Shell())
        {
            var bench = BenchFixtures.Bench("Odd", 0, 1, 2);
            // C# does not check the range of an enum cast, so this undefined value reaches the
            // runner as it is.
            bench.type = (BenchmarkType)7;
            BenchFixtures.Runner(BenchFixtures.Config(true, bench));
            Assert.True(shell.Host.StepUntil(() => Application.QuitRequested, 200));
            Assert.True(shell.Host.Captured.Has(LogLevel.Error, "Benchmark Not Setup"));
        }
    }

    [Fact]
    public void An_unwritable_results_folder_is_reported_in_the_log_and_on_the_overlay_while_the_figures_stay()
    {
        using var shell = BenchFixtures.Shell();
        string blocker = Path.Combine(Application.PersistentDataPath, "not-a-folder");
        Directory.CreateDirectory(Application.PersistentDataPath);
        // A plain file stands where the parent folder should be, so creating the results folder
        // beneath it must fail.
        File.WriteAllText(blocker, "");
        ResultsFiles.FolderOverride = Path.Combine(blocker, ResultsFiles.FolderName);
        BenchFixtures.Runner(BenchFixtures.Config(true, BenchFixtures.Bench("Blocked", 0, 1, 2)), finish: FinishAction.ShowStats);
        Assert.True(shell.Host.StepUntil(() => shell.Host.Captured.Has(LogLevel.Error, "could not be written"), 200));
        // Gives the overlay a chance to redraw its text after the error was logged.
        shell.Host.Step(2);
        string overlay = Runner.Stats!.Display!.Text;
        Assert.Contains("could not be written", overlay);
        Assert.Contains("Frametimes Average:", overlay);
        // The `ShowStats` finish keeps the application open, even though the write failed.
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void A_second_run_in_one_process_starts_clean()
    {
        using (var shell = BenchFixtures.Shell())
        {
            BenchFixtures.Runner(BenchFixtures.Config(true, BenchFixtures.Bench("A", 0, 1, 2, warmup: true)), autoStart: true);
            shell.Host.Step(8);
            // Proves that the static state was really in use, so the nulls below come from a reset
            // and not from never having been set.
            Assert.NotNull(Runner.Current);
        }
        using (var shell = BenchFixtures.Shell())
        {
            Assert.Null(Runner.Current);
            Assert.Null(Runner.Running);
            Assert.Null(Runner.Stats);
            Assert.Equal(0, Runner.CurrentRunIndex);
            Assert.Equal("N/A", Runner.VxpVersion);
        }
    }
}
