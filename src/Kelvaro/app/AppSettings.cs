using System.Collections;
using Corvane;
using Corvane.Assets;
using Corvane.Managers;
using Corvane.Rendering;
using Corvane.Scenes;

namespace Kelvaro;

/// <summary>
/// The application-wide manager: made once from the template "AppSettings" before the first scene
/// and kept for the whole run. It publishes the main camera and the console canvas, reads the
/// command line, sets the render scale, runs the dynamic-resolution rule every frame and loads
/// scenes behind the loading screen.
/// </summary>
public sealed class AppSettings : Manager
{
    static AppSettings() => RunState.Join(ResetRun);

    /// <summary>Target render widths of the start-up render scale.</summary>
    public enum RenderRes
    {
        /// <summary>The screen's own width.</summary>
        _Native = 0,
        /// <summary>2560 pixels.</summary>
        _1440p = 1,
        /// <summary>1920 pixels.</summary>
        _1080p = 2,
        /// <summary>1280 pixels.</summary>
        _720p = 3,
    }

    /// <summary>Frame-time budgets of the dynamic-resolution rule.</summary>
    public enum Framerate
    {
        /// <summary>33.333332 ms.</summary>
        _30 = 0,
        /// <summary>16.666666 ms.</summary>
        _60 = 1,
        /// <summary>8.333333 ms.</summary>
        _120 = 2,
    }

    /// <summary>Units the head-up display shows speed in.</summary>
    public enum SpeedFormat
    {
        /// <summary>Kilometres per hour.</summary>
        _Kph = 0,
        /// <summary>Miles per hour.</summary>
        _Mph = 1,
    }

    /// <summary>Build path of the scene "-benchmarkFlythrough" loads.</summary>
    public const string BenchmarkFlythroughScene = "benchmark_island-flythrough";
    /// <summary>Seconds the loading screen stays up after a load has finished.</summary>
    private const float LoadingScreenLinger = 0.5f;

    private SceneObject? loadingScreenObject;
    /// <summary>The target render width that sets the start-up render scale.</summary>
    public RenderRes maxRenderSize = RenderRes._720p;
    /// <summary>Enables the per-frame dynamic-resolution rule.</summary>
    public bool variableResolution;
    /// <summary>How the dynamic scale is shared: 0 only the width scales, 1 only the height, 0.5 both.</summary>
    public float axisBias = 0.5f;
    /// <summary>Lowest dynamic scale factor.</summary>
    public float minScale = 0.5f;
    /// <summary>The frame-time budget of the dynamic-resolution rule.</summary>
    public Framerate targetFramerate = Framerate._30;
    private float currentDynamicScale = 1f;
    /// <summary>Unit in which the head-up display shows speed.</summary>
    public SpeedFormat speedFormat = SpeedFormat._Mph;
    /// <summary>The loading-screen template instantiated for each single-mode load.</summary>
    public AssetReference loadingScreen;
    /// <summary>The console canvas template, instantiated once at start-up.</summary>
    public AssetReference consoleCanvas;

    private Routine? _pendingCleanup;
    private Action<Scene, LoadMode>? _levelWasLoaded;

    /// <summary>The single instance; set when it is created, before the first scene.</summary>
    public static AppSettings Instance { get; private set; } = null!;
    /// <summary>The camera the application treats as main; after every load other objects tagged "MainCamera" are destroyed.</summary>
    public static Camera? MainCamera { get; private set; }
    /// <summary>The console canvas instance, kept across scene loads.</summary>
    public static SceneObject? ConsoleCanvas { get; private set; }

    private static void ResetRun()
    {
        Instance = null!;
        MainCamera = null;
        ConsoleCanvas = null;
    }

    /// <summary>The dynamic scale factor now in force.</summary>
    public float CurrentDynamicScale => currentDynamicScale;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Log.DebugInfo("AppManager initializing");
        Init();
        CmdArgs(Environment.GetCommandLineArgs());
        SetRenderScale();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _levelWasLoaded ??= LevelWasLoaded;
        SceneManager.SceneLoaded -= _levelWasLoaded;
        SceneManager.SceneLoaded += _levelWasLoaded;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_levelWasLoaded != null) SceneManager.SceneLoaded -= _levelWasLoaded;
    }

    private void Init()
    {
        Instance = this;
        if (consoleCanvas.IsSet)
        {
            ConsoleCanvas = Templates.Instantiate(consoleCanvas.Address);
            ConsoleCanvas?.KeepAcrossLoads();
        }
        MainCamera = Camera.Main;
    }

    /// <summary>
    /// Reads the game's own options from <paramref name="args"/> in order: "-loadlevel:PATH" loads PATH,
    /// "-benchmarkFlythrough" loads the fly-through benchmark; anything not starting with "-", and any
    /// other option, is skipped. Each option starts its own load.
    /// </summary>
    internal void CmdArgs(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            if (string.IsNullOrEmpty(arg) || arg[0] != '-') continue;
            var pieces = arg.Split(':');
            switch (pieces[0])
            {
                case "-loadlevel":
                    if (pieces.Length < 2 || pieces[1].Length == 0)
                    {
                        Log.Error("-loadlevel needs a scene path after a colon (for example -loadlevel:scenes/_levels/level_Island); the option was ignored.");
                        break;
                    }
                    LoadScene(pieces[1], LoadMode.Single);
                    break;
                case "-benchmarkFlythrough":
                    LoadScene(BenchmarkFlythroughScene, LoadMode.Single);
                    break;
            }
        }
    }

    /// <summary>The start-up cap on the render scale: the target width of <paramref name="res"/> over the screen width, clamped to 0.1..1.</summary>
    public static float RenderScaleFor(RenderRes res, float screenWidth)
    {
        float target = res switch
        {
            RenderRes._1440p => 2560f,
            RenderRes._1080p => 1920f,
            RenderRes._720p => 1280f,
            _ => screenWidth,
        };
        // A minimised window reports no width: render at full scale rather than divide by zero.
        if (screenWidth <= 0f) return 1f;
        return Math.Clamp(target / screenWidth, 0.1f, 1f);
    }

    // The cap holds on every quality level, and a level that renders smaller on its own ("Low") keeps
    // its smaller scale: the cap only ever lowers a level's scale.
    private void SetRenderScale()
    {
        float scale = RenderScaleFor(maxRenderSize, Screen.Width);
        Log.DebugInfo(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Settings render scale to {0}% based on {1}", scale * 100f, maxRenderSize));
        var levels = QualitySettings.Levels;
        for (int i = 0; i < levels.Count; i++) levels[i].Pipeline.RenderScale = Math.Min(levels[i].Pipeline.RenderScale, scale);
        var chosen = QualitySettings.RenderPipeline;
        chosen.RenderScale = Math.Min(chosen.RenderScale, scale);
    }

    /// <summary>The frame budget in milliseconds of <paramref name="rate"/>, or null for a value outside the table.</summary>
    public static float? FrameBudgetMs(Framerate rate) => rate switch
    {
        Framerate._30 => 33.333332f,
        Framerate._60 => 16.666666f,
        Framerate._120 => 8.333333f,
        _ => null,
    };

    /// <inheritdoc />
    protected override void OnFrame()
    {
        Utility.CheckQualityLevel();
        var cam = MainCamera;
        if (cam == null || !cam.IsAlive) return;
        if (!variableResolution)
        {
            cam.AllowDynamicResolution = false;
            return;
        }
        cam.AllowDynamicResolution = true;

        // The rule measures the real frame time: a slowed or paused game must not read as a fast one.
        float step = 0f;
        if (FrameBudgetMs(targetFramerate) is { } budget)
            step = Time.UnscaledDeltaTime * 1000f > budget ? -0.1f : 0.1f;
        currentDynamicScale = Math.Clamp(currentDynamicScale + step, minScale, 1f);
        float widthFactor = 1f + (currentDynamicScale - 1f) * Maths.Clamp01((1f - axisBias) * 2f);
        float heightFactor = 1f + (currentDynamicScale - 1f) * Maths.Clamp01(axisBias * 2f);
        DynamicResolution.ResizeBuffers(widthFactor, heightFactor);
    }

    /// <summary>Loads the build-list scene at <paramref name="buildIndex"/> (see the path overload).</summary>
    public static void LoadScene(int buildIndex, LoadMode mode)
    {
        var path = SceneManager.GetScenePath(buildIndex);
        if (path == null)
        {
            Log.Error($"Scene build index {buildIndex} is not in the build list ({SceneManager.SceneCountInBuild} scenes); nothing was loaded.");
            return;
        }
        LoadScene(path, mode);
    }

    /// <summary>
    /// Loads <paramref name="scenePath"/>. Additive: loads next to the current scenes, no loading screen.
    /// Single: behind the loading screen, unloads the current scene, releases unused assets, then loads.
    /// A mode other than single or additive throws <see cref="ArgumentOutOfRangeException"/> ("mode");
    /// a path that names no scene in the build list is logged and nothing is loaded.
    /// </summary>
    public static void LoadScene(string scenePath, LoadMode mode)
    {
        if (mode is not (LoadMode.Single or LoadMode.Additive)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "A scene loads in single or additive mode.");
        // Checked before anything is torn down: otherwise the player would sit on the loading screen forever.
        if (SceneManager.GetBuildIndex(scenePath) < 0)
        {
            Log.Error($"Scene '{scenePath}' is not in the build list; nothing was loaded. The scenes are: {BuildSceneList()}.");
            return;
        }
        LastLoadRequest = (scenePath, System.Diagnostics.Stopwatch.GetTimestamp());
        SceneManager.BackgroundLoadingPriority = LoadingPriority.Low;
        if (mode == LoadMode.Additive)
        {
            SceneManager.LoadSceneAsync(scenePath, LoadMode.Additive);
            return;
        }
        if (Instance == null || !Instance.IsAlive)
        {
            Log.Error($"Scene '{scenePath}' cannot load: the application manager does not exist.");
            return;
        }
        Instance.StartRoutine(Instance.LoadSceneInternal(scenePath));
    }

    /// <summary>The scene path the last accepted <see cref="LoadScene(string, LoadMode)"/> asked for, and when (a stopwatch timestamp), for the load times in the stats.</summary>
    public static (string Path, long At) LastLoadRequest { get; private set; }

    /// <summary>The paths of the build list's scenes, comma-separated, for error texts.</summary>
    public static string BuildSceneList()
    {
        var paths = new string[SceneManager.SceneCountInBuild];
        for (int i = 0; i < paths.Length; i++) paths[i] = SceneManager.GetScenePath(i) ?? "";
        return string.Join(", ", paths);
    }

    /// <summary>
    /// Checks the "-loadlevel" paths of the command line before start-up: each that names no scene
    /// is reported with the list of scenes. False when nothing else was asked for and no path is good,
    /// so the program stops instead of sitting on the menu it was not asked for.
    /// </summary>
    public static bool CheckLoadLevels(IReadOnlyList<string> paths, bool otherStart)
    {
        int bad = 0;
        foreach (var path in paths)
        {
            if (SceneManager.GetBuildIndex(path) >= 0) continue;
            bad++;
            Log.Error($"-loadlevel: there is no scene '{path}'. The scenes are: {BuildSceneList()}.");
        }
        return bad == 0 || bad < paths.Count || otherStart;
    }

    private IEnumerator LoadSceneInternal(string scenePath)
    {
        // A clean-up scheduled by an earlier load must not take down this load's screen.
        StopRoutine(_pendingCleanup);
        if (loadingScreen.IsSet)
        {
            var instantiate = AssetLoader.InstantiateAsync(loadingScreen);
            yield return instantiate;
            // Loads started back to back (several command-line options) show one screen at a time.
            if (loadingScreenObject != null && loadingScreenObject.IsAlive) AssetLoader.ReleaseInstance(loadingScreenObject);
            loadingScreenObject = instantiate.Result;
        }
        else Log.Warning($"No loading screen is set; '{scenePath}' loads without one.");
        SetLoad(0.0001f);
        loadingScreenObject?.KeepAcrossLoads();

        int buildIndex = SceneManager.GetBuildIndex(scenePath);
        Log.DebugInfo($"loading scene {scenePath} at build index {buildIndex}");

        var previous = SceneManager.ActiveScene;
        var holding = SceneManager.CreateScene("Loading");
        SceneManager.SetActiveScene(holding);
        var unload = SceneManager.UnloadSceneAsync(previous);
        while (!unload.IsDone)
        {
            SetLoad(unload.Progress * 0.5f);
            yield return null;
        }

        var release = SceneManager.ReleaseUnusedAssetsAsync();
        while (!release.IsDone) yield return null;

        var load = SceneManager.LoadSceneAsync(scenePath, LoadMode.Single);
        while (!load.IsDone)
        {
            SetLoad(0.5f + load.Progress * 0.5f);
            yield return null;
        }
    }

    private void SetLoad(float load)
    {
        if (loadingScreenObject != null && loadingScreenObject.IsAlive) loadingScreenObject.SendMessage("SetLoad", load);
    }

    private void LevelWasLoaded(Scene scene, LoadMode mode)
    {
        Log.DebugInfo($"scene {scene.Path} loaded ({mode})");
        CleanupCameras();
        StopRoutine(_pendingCleanup);
        _pendingCleanup = StartRoutine(CleanupLoadingScreenLater());
    }

    /// <summary>
    /// Keeps one main camera: while <see cref="MainCamera"/> is alive every other object tagged
    /// "MainCamera" is destroyed; when it is gone, the first tagged camera found is adopted.
    /// </summary>
    internal static void CleanupCameras()
    {
        foreach (var obj in SceneObject.FindAllWithTag(Tags.MainCamera))
        {
            var current = MainCamera;
            if (current != null && current.IsAlive && obj != current.SceneObject) SceneObject.Destroy(obj);
            else MainCamera = obj.GetComponent<Camera>();
        }
    }

    private IEnumerator CleanupLoadingScreenLater()
    {
        yield return new WaitSeconds(LoadingScreenLinger);
        CleanupLoadingScreen();
    }

    private void CleanupLoadingScreen()
    {
        if (loadingScreenObject != null && loadingScreenObject.IsAlive && loadingScreen.IsSet)
            AssetLoader.ReleaseInstance(loadingScreenObject);
        loadingScreenObject = null;
    }

    /// <summary>Quits the program; any text other than "null" is logged as an error first.</summary>
    public static void ExitGame(string s)
    {
        if (s != "null") Log.Error(s);
        Application.Quit();
    }

    /// <summary>Switches the render pipeline asset's batcher on or off (bound to the settings page).</summary>
    public static void ToggleSRPBatcher(bool enabled) => QualitySettings.RenderPipeline.UseSrpBatcher = enabled;

    /// <summary>
    /// A routine that loads <paramref name="reference"/> once: a scene-object template is instantiated
    /// under <paramref name="parent"/> (local placement kept), any other type is loaded as a plain asset.
    /// The operation is stored in <paramref name="handle"/> for the caller.
    /// </summary>
    public static IEnumerator LoadPrefab<T>(AssetReference reference, AssetHandle<T> handle, Transform? parent) where T : class
    {
        if (typeof(T) == typeof(SceneObject))
            handle.Operation = (AsyncOperation<T>)(object)AssetLoader.InstantiateAsync(reference, parent, inWorldSpace: false);
        else
            handle.Operation = AssetLoader.LoadAssetAsync<T>(reference);
        yield return handle.Operation;
    }

    /// <summary>Receives the operation <see cref="LoadPrefab{T}"/> starts; its result is the loaded object once done.</summary>
    public sealed class AssetHandle<T> where T : class
    {
        /// <summary>The running or finished operation; null before the routine starts.</summary>
        public AsyncOperation<T>? Operation { get; internal set; }
        /// <summary>The loaded object, or null while loading or after a failure.</summary>
        public T? Result => Operation?.Result;
    }
}
