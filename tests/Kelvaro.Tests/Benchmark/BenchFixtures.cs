using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;
using Kelvaro.Benchmark;
using Kelvaro.Tests.AppShell;
using Runner = Kelvaro.Benchmark.Benchmark;

namespace Kelvaro.Tests.BenchmarkMode;

/// <summary>Small benchmark scenes and runners for the benchmark tests.</summary>
internal static class BenchFixtures
{
    public static readonly string[] Scenes = ["test/bench_a", "test/bench_b", "test/bench_c"];

    /// <summary>A shell with three one-camera benchmark scenes in the build list.</summary>
    public static ShellFixture Shell() => new(() =>
    {
        foreach (var s in Scenes) ShellFixture.AddCameraScene(s, "Bench Camera");
    });

    public static BenchmarkData Bench(string name, int scene, int runs, int runLength, bool warmup = false) =>
        new() { benchmarkName = name, scene = Scenes[scene], runs = runs, runLength = runLength, warmup = warmup };

    /// <summary>A runner in the menu scene with statistics on; started by <paramref name="autoStart"/> or by the test.</summary>
    public static Runner Runner(BenchmarkConfigData config, bool autoStart = true, FinishAction finish = FinishAction.Nothing)
    {
        var r = new SceneObject("Runner").AddComponent<Runner>();
        r.settings = config;
        r.autoStart = autoStart;
        r.finish = finish;
        r.vxpVersion = VxpPipeline.Version;
        return r;
    }

    public static BenchmarkConfigData Config(bool saveData, params BenchmarkData[] benches) =>
        new() { saveData = saveData, stats = true, benchmarkData = [.. benches] };

    /// <summary>The results files in the results folder, read back.</summary>
    public static List<PerfResults> Files() => ResultsFiles.ReadAll();

    /// <summary>Frames at which a log line containing <paramref name="fragment"/> appeared, counted from the frame <paramref name="scene"/> finished loading.</summary>
    public static List<int> FramesOf(ShellFixture shell, string scene, Func<string, bool> match, int frames)
    {
        int loadedAt = -1;
        void OnLoaded(Scene s, LoadMode _) { if (s.Path == scene && loadedAt < 0) loadedAt = Time.FrameCount; }
        SceneManager.SceneLoaded += OnLoaded;
        var found = new List<int>();
        int seen = shell.Host.Captured.Lines.Count;
        for (int i = 0; i < frames; i++)
        {
            shell.Host.Step();
            var lines = shell.Host.Captured.Lines;
            for (; seen < lines.Count; seen++)
                if (match(lines[seen].Text)) found.Add(Time.FrameCount - loadedAt + 1);
        }
        SceneManager.SceneLoaded -= OnLoaded;
        return found;
    }
}
