namespace Kelvaro.Benchmark;

/// <summary>The benchmark configuration asset: what the runner does and the benchmarks it runs, in order.</summary>
public sealed class BenchmarkConfigData
{
    /// <summary>Collect each benchmark's statistics record for the results file.</summary>
    public bool saveData;
    /// <summary>Switch vertical sync off when the runner starts.</summary>
    public bool disableVSync = true;
    /// <summary>Add the performance overlay and measure.</summary>
    public bool stats;
    /// <summary>The benchmarks, in running order.</summary>
    public List<BenchmarkData> benchmarkData = [];
}

/// <summary>One benchmark: a scene rendered for a number of runs of a fixed number of frames.</summary>
public sealed class BenchmarkData
{
    /// <summary>Name shown in the overlay and stored in the results.</summary>
    public string benchmarkName = "";
    /// <summary>Scene path to load; measuring starts when a loaded scene's path equals it exactly.</summary>
    public string scene = "benchmark_island-flythrough";
    /// <summary>Kind of benchmark.</summary>
    public BenchmarkType type = BenchmarkType.Scene;
    /// <summary>Number of measured runs.</summary>
    public int runs = 4;
    /// <summary>Frames per run.</summary>
    public int runLength = 1000;
    /// <summary>Run one extra, unmeasured run first.</summary>
    public bool warmup;
    /// <summary>Stored with the asset; the runner does not read it.</summary>
    public bool enabled = true;
}
