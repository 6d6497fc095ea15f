using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;

namespace Kelvaro.Benchmark;

/// <summary>
/// Runs a list of benchmarks one after the other: loads each benchmark's scene, counts its frames at
/// the end of every rendered frame through an optional warm-up run and the measured runs, collects
/// the overlay's statistics, writes one results file when the list is done and then carries out the
/// finishing action. It keeps its own object across scene loads while it runs.
/// </summary>
public sealed class Benchmark : Component
{
    /// <summary>Start as soon as the component runs for the first time.</summary>
    public bool autoStart = true;
    private bool singleBench;
    /// <summary>Version text of the render pipeline, copied to <see cref="VxpVersion"/>.</summary>
    public string vxpVersion = "N/A";
    /// <summary>List index of the benchmark a simple run shows.</summary>
    public int simpleRunScene = -1;
    /// <summary>The configuration asset.</summary>
    public BenchmarkConfigData? settings;
    /// <summary>Run one benchmark endlessly with the overlay in display-only mode; nothing is stored.</summary>
    public bool simpleRun;
    /// <summary>What to do after the last benchmark.</summary>
    public FinishAction finish = FinishAction.Exit;
    private int _benchIndex;
    private readonly List<PerfBasic> _perfData = [];

    private static PerfomanceStats? _stats;
    private Action<Scene, LoadMode>? _onSceneLoaded;
    private Action<RenderContext, IReadOnlyList<Camera>>? _onEndFrame;

    static Benchmark() => RunState.Join(ResetStatics);

    /// <summary>Render pipeline version text, set from <see cref="vxpVersion"/> by <see cref="Initialize"/>.</summary>
    public static string VxpVersion { get; set; } = "N/A";
    /// <summary>Set when a simple run starts; otherwise left as it was.</summary>
    public static bool SimpleRun { get; set; }
    /// <summary>The benchmark that runs now.</summary>
    public static BenchmarkData? Current { get; private set; }
    /// <summary>Run number within the benchmark: −1 for the warm-up run, then 0, 1, ….</summary>
    public static int CurrentRunIndex { get; set; }
    /// <summary>Frame number within the run, from 0.</summary>
    public static int CurrentRunFrame { get; set; }
    /// <summary>The runner that has started and not yet finished, or null.</summary>
    public static Benchmark? Running { get; private set; }

    /// <summary>The overlay the runner measures with (null without statistics).</summary>
    public static PerfomanceStats? Stats => _stats;
    /// <summary>Path of the last results file written, or null.</summary>
    public static string? LastResultsPath { get; private set; }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (settings == null)
        {
            AppSettings.ExitGame("Benchmark Not Setup");
            return;
        }
        _onSceneLoaded ??= OnSceneLoaded;
        SceneManager.SceneLoaded -= _onSceneLoaded;
        SceneManager.SceneLoaded += _onSceneLoaded;
        if (autoStart) Initialize();
    }

    /// <summary>Sets the run up and loads the first benchmark scene.</summary>
    public void Initialize()
    {
        if (settings == null) { AppSettings.ExitGame("Benchmark Not Setup"); return; }
        VxpVersion = vxpVersion;
        if (settings.disableVSync) Time.VSyncCount = 0;
        if (settings.stats && (_stats == null || !_stats.IsAlive || _stats.SceneObject != SceneObject))
            _stats = SceneObject.AddComponent<PerfomanceStats>();
        SceneObject.KeepAcrossLoads();
        var list = settings.benchmarkData;
        if (simpleRun && list != null && (uint)simpleRunScene < (uint)list.Count && list[simpleRunScene] != null)
        {
            if (_stats != null) _stats.mode = PerfomanceStats.PerfMode.DisplayOnly;
            SimpleRun = true;
            Current = list[simpleRunScene];
        }
        else
        {
            if (_stats != null) _stats.mode = PerfomanceStats.PerfMode.Benchmark;
            Current = list != null && (uint)_benchIndex < (uint)list.Count ? list[_benchIndex] : null;
        }
        if (Current == null)
        {
            Log.Error($"Benchmark {_benchIndex} does not exist (the list has {list?.Count ?? 0}); nothing was run.");
            return;
        }
        Running = this;
        LoadBenchmark();
    }

    /// <summary>Runs only benchmark <paramref name="index"/> of the list, then finishes (bound to a menu control).</summary>
    public void LoadBenchmark(int index)
    {
        singleBench = true;
        _benchIndex = index;
        Initialize();
    }

    private void LoadBenchmark() => AppSettings.LoadScene(Current!.scene, LoadMode.Single);

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (Current == null || Running != this || scene.Path != Current.scene) return;
        CurrentRunIndex = Current.warmup ? -1 : 0;
        CurrentRunFrame = 0;
        if (Current.type is not (BenchmarkType.Scene or BenchmarkType.Shader))
        {
            AppSettings.ExitGame("Benchmark Not Setup");
            return;
        }
        if (settings!.stats) _stats?.StartRun(Current.benchmarkName, Current.runLength);
        CurrentRunFrame = 0;
        _onEndFrame ??= EndFrameRendering;
        VxpPipeline.EndFrameRendering -= _onEndFrame;
        VxpPipeline.EndFrameRendering += _onEndFrame;
    }

    private void EndFrameRendering(RenderContext context, IReadOnlyList<Camera> cameras)
    {
        if (Current == null) return;
        CurrentRunFrame++;
        if (CurrentRunFrame < Current.runLength) return;
        if (settings!.stats) _stats?.EndRun();
        CurrentRunIndex++;
        if (CurrentRunIndex < Current.runs || simpleRun)
        {
            CurrentRunFrame = 0;
            return;
        }
        VxpPipeline.EndFrameRendering -= _onEndFrame;
        EndBenchmark();
    }

    /// <summary>Ends the current benchmark: collects its statistics, then runs the next one or finishes.</summary>
    public void EndBenchmark()
    {
        if (settings == null) return;
        if (settings.stats && settings.saveData && _stats?.EndBench() is { } record) _perfData.Add(record);
        _benchIndex++;
        if (settings.benchmarkData == null || _benchIndex >= settings.benchmarkData.Count || singleBench)
        {
            FinishBenchmark();
            return;
        }
        Current = settings.benchmarkData[_benchIndex];
        LoadBenchmark();
    }

    private void FinishBenchmark()
    {
        SaveBenchmarkFile();
        Running = null;
        SceneManager.MoveObjectToScene(SceneObject, SceneManager.ActiveScene);
        switch (finish)
        {
            case FinishAction.Exit: AppSettings.ExitGame("null"); break;
            case FinishAction.ShowStats:
            case FinishAction.Nothing: break;
            case FinishAction.MainMenu:
                // Back on the menu a full-screen overlay would cover it; the results page shows the figures.
                // A problem writing the results stays visible, though.
                if (LastResultsPath != null) _stats?.RemoveDisplay();
                AppSettings.LoadScene(0, LoadMode.Single);
                break;
            default: AppSettings.ExitGame("Benchmark Not Setup"); break;
        }
    }

    // A folder that cannot be written is reported in the log and on the overlay; the figures stay on screen.
    private void SaveBenchmarkFile()
    {
        try
        {
            LastResultsPath = ResultsFiles.Write(_perfData);
            Log.Info($"Benchmark results written to {Path.GetFileName(LastResultsPath)} (and its .csv) in the folder \"{ResultsFiles.FolderName}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LastResultsPath = null;
            string message = $"Benchmark results could not be written to the folder \"{ResultsFiles.FolderName}\": {e.Message}";
            Log.Error(message);
            _stats?.ShowProblem(message);
        }
    }

    /// <summary>Reads every results file in the results folder.</summary>
    public static List<PerfResults> LoadAllBenchmarkStats() => ResultsFiles.ReadAll();

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_onEndFrame != null) VxpPipeline.EndFrameRendering -= _onEndFrame;
        if (_onSceneLoaded != null) SceneManager.SceneLoaded -= _onSceneLoaded;
        if (Running == this) Running = null;
    }

    private static void ResetStatics()
    {
        VxpVersion = "N/A";
        SimpleRun = false;
        Current = null;
        _stats = null;
        CurrentRunIndex = 0;
        CurrentRunFrame = 0;
        Running = null;
        LastResultsPath = null;
        ResultsFiles.FolderOverride = null;
    }
}
