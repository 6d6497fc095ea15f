namespace Corvane.Scenes;

/// <summary>Priority of background loading work.</summary>
public enum LoadingPriority { Low, Normal, High }

/// <summary>
/// The build list and the loaded scenes. Loads and unloads are asynchronous: they advance once a
/// frame in stage 7 and finish on a later frame; a finished load raises <see cref="SceneLoaded"/>
/// once. Main thread only.
/// </summary>
public static class SceneManager
{
    private sealed record BuildEntry(string Path, string Name, Action<Scene> Builder);

    private static readonly List<BuildEntry> Build = [];
    private static readonly List<Scene> Loaded = [];
    private static readonly List<Scene> LoadedWithKept = [];
    private static Scene _active = null!;
    private static Scene _kept = null!;
    private static Scene? _building;

    static SceneManager()
    {
        Reset();
        RunState.Join(Reset);
    }

    /// <summary>Raised when a load has finished, with the scene and how it was loaded.</summary>
    public static event Action<Scene, LoadMode>? SceneLoaded;

    /// <summary>Priority of background loading (the loading screen lowers it while a load runs).</summary>
    public static LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;

    /// <summary>Frames a load takes before the scene is built (progress rises over them).</summary>
    public static int LoadFrames { get; set; } = 3;

    /// <summary>The scene new root objects go to, and the one lighting and queries prefer.</summary>
    public static Scene ActiveScene => _active;
    /// <summary>The loaded scenes (without the scene of objects kept across loads), in load order.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;
    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene KeptScene => _kept;
    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCountInBuild => Build.Count;

    internal static IReadOnlyList<Scene> LoadedScenesWithKept => LoadedWithKept;
    internal static Scene SceneForNewObjects => _building ?? _active;

    /// <summary>Appends a scene to the build list and returns its index. The builder creates the scene's objects.</summary>
    public static int AddToBuild(string path, Action<Scene> builder)
    {
        int existing = Build.FindIndex(b => b.Path == path);
        var entry = new BuildEntry(path, NameOf(path), builder);
        if (existing >= 0) { Build[existing] = entry; return existing; }
        Build.Add(entry);
        return Build.Count - 1;
    }

    /// <summary>The build index of a scene given by path or by name; −1 when none matches.</summary>
    public static int GetBuildIndex(string pathOrName)
    {
        if (string.IsNullOrEmpty(pathOrName)) return -1;
        int i = Build.FindIndex(b => b.Path == pathOrName);
        return i >= 0 ? i : Build.FindIndex(b => b.Name == pathOrName);
    }

    /// <summary>The path at <paramref name="buildIndex"/>, or null when out of range.</summary>
    public static string? GetScenePath(int buildIndex) => (uint)buildIndex < (uint)Build.Count ? Build[buildIndex].Path : null;

    /// <summary>Makes <paramref name="scene"/> the active scene; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !Loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    /// <summary>Creates an empty loaded scene named <paramref name="name"/>.</summary>
    public static Scene CreateScene(string name)
    {
        var s = new Scene(name, name, -1);
        AddLoaded(s);
        return s;
    }

    /// <summary>Starts loading the scene at <paramref name="buildIndex"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        if ((uint)buildIndex >= (uint)Build.Count) return new SceneLoadOperation($"Scene build index {buildIndex} is not in the build list; nothing was loaded.");
        return new SceneLoadOperation(buildIndex, mode);
    }

    /// <summary>Starts loading a scene by path or name. An unknown scene gives an operation that fails with a logged error.</summary>
    public static SceneLoadOperation LoadSceneAsync(string pathOrName, LoadMode mode = LoadMode.Single)
    {
        if (mode is not (LoadMode.Single or LoadMode.Additive)) throw new ArgumentOutOfRangeException(nameof(mode));
        int index = GetBuildIndex(pathOrName);
        if (index < 0) return new SceneLoadOperation($"Scene '{pathOrName}' is not in the build list; nothing was loaded.");
        return new SceneLoadOperation(index, mode);
    }

    /// <summary>Starts unloading <paramref name="scene"/>; its objects are destroyed when the operation finishes.</summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene) => new(scene);

    /// <summary>Moves a root object (or the root of <paramref name="obj"/>) into the scene of objects kept across loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        var root = obj.Transform.Root.SceneObject;
        MoveObjectToScene(root, _kept);
    }

    /// <summary>Moves a root object and its descendants to <paramref name="scene"/> (a child is first made a root).</summary>
    public static void MoveObjectToScene(SceneObject obj, Scene scene)
    {
        if (!obj.IsAlive || obj.Scene == scene) return;
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, keepWorldPlacement: true);
        obj.Scene.RemoveRoot(obj);
        obj.SetSceneRecursive(scene);
        scene.AddRoot(obj);
    }

    /// <summary>Releases assets no longer used by any loaded scene; finishes on a later frame.</summary>
    public static AsyncOperation ReleaseUnusedAssetsAsync() => new Assets.ReleaseUnusedOperation();

    internal static void BuildScene(int index, LoadMode mode, out Scene scene)
    {
        var entry = Build[index];
        if (mode == LoadMode.Single)
            foreach (var s in Loaded.ToArray()) UnloadNow(s);
        scene = new Scene(entry.Name, entry.Path, index);
        AddLoaded(scene);
        if (mode == LoadMode.Single || Loaded.Count == 1) _active = scene;
        var previous = _building;
        _building = scene;
        Runtime.BeginBuild();
        try { entry.Builder(scene); }
        catch (Exception e) { Log.Error($"Scene '{entry.Path}' failed to build: {e}"); }
        finally
        {
            _building = previous;
            Runtime.EndBuild();
        }
    }

    internal static void RaiseLoaded(Scene scene, LoadMode mode)
    {
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene, LoadMode>)d)(scene, mode); }
            catch (Exception e) { Log.Error($"Scene-loaded handler failed: {e}"); }
        }
    }

    internal static void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene == _kept) return;
        foreach (var root in scene.RootObjects.ToArray())
        {
            // Bookkeeping objects are not part of any scene's content: they outlive it.
            if ((root.Flags & ObjectFlags.DontSave) != 0 || Managers.ManagerRegistry.IsManagerObject(root)) MoveObjectToScene(root, _kept);
            else Runtime.DestroyTree(root);
        }
        scene.IsLoaded = false;
        Rendering.DeviceRelease.Request();
        Loaded.Remove(scene);
        LoadedWithKept.Remove(scene);
        if (_active == scene) _active = Loaded.Count > 0 ? Loaded[0] : CreateScene("Untitled");
    }

    internal static void DestroyEverything()
    {
        foreach (var s in LoadedWithKept.ToArray())
            foreach (var root in s.RootObjects.ToArray()) Runtime.DestroyTree(root);
    }

    internal static void Reset()
    {
        Build.Clear();
        Loaded.Clear();
        LoadedWithKept.Clear();
        SceneLoaded = null;
        BackgroundLoadingPriority = LoadingPriority.Normal;
        LoadFrames = 3;
        _building = null;
        _kept = new Scene("KeptAcrossLoads", "KeptAcrossLoads", -1);
        LoadedWithKept.Add(_kept);
        _active = CreateScene("Untitled");
    }

    private static void AddLoaded(Scene s)
    {
        Loaded.Add(s);
        LoadedWithKept.Insert(LoadedWithKept.Count - 1, s);
    }

    private static string NameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

/// <summary>A scene load in progress: progress rises over a few frames, then the scene is built and <see cref="SceneManager.SceneLoaded"/> raised.</summary>
public sealed class SceneLoadOperation : AsyncOperation<Scene>
{
    private readonly int _index;
    private readonly LoadMode _mode;
    private int _frames;
    private readonly string? _error;

    internal SceneLoadOperation(int index, LoadMode mode) { _index = index; _mode = mode; }
    internal SceneLoadOperation(string error) { _index = -1; _error = error; }

    /// <summary>The build index being loaded (−1 for a failed request).</summary>
    public int BuildIndex => _index;

    /// <inheritdoc />
    protected override void Advance()
    {
        if (_error != null) { Fail(_error); return; }
        _frames++;
        int total = Math.Max(1, SceneManager.LoadFrames);
        if (_frames < total) { Progress = 0.9f * _frames / total; return; }
        SceneManager.BuildScene(_index, _mode, out var scene);
        Result = scene;
        Finish();
        SceneManager.RaiseLoaded(scene, _mode);
    }
}

/// <summary>A scene unload in progress; the scene's objects are destroyed on its last frame.</summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    private readonly Scene _scene;
    private int _frames;

    internal SceneUnloadOperation(Scene scene) => _scene = scene;

    /// <inheritdoc />
    protected override void Advance()
    {
        if (++_frames < 2) { Progress = 0.5f; return; }
        SceneManager.UnloadNow(_scene);
        Finish();
    }
}
