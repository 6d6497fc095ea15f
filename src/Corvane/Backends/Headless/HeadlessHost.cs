using Corvane.Scenes;
using Corvane.Backends;

namespace Corvane.Backends.Headless;

/// <summary>
/// Runs the engine without a window for tests and simulation: a fresh runtime, a private data and
/// config folder, captured log lines, and frames stepped at an exact simulated dt.
/// Only one host may be alive at a time (the engine's state is static).
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    private readonly string _root;

    /// <summary>Starts a fresh runtime seeded with <paramref name="seed"/>; without <paramref name="picture"/> frames are simulated but not drawn.</summary>
    public HeadlessHost(int seed = 1, bool echoLog = false, bool picture = true)
    {
        Runtime.Reset();
        EngineServices.InstallHeadless(picture: picture);
        SharedRandom.InitState(seed);
        _root = Path.Combine(Path.GetTempPath(), "kelvaro-host-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = Path.Combine(_root, "data");
        Application.ConfigPath = Path.Combine(_root, "config");
        Application.IsHeadless = true;
        Prefs.Reload();
        Log.SetConsole(echoLog);
        Log.AddSink(Captured);
    }

    /// <summary>Every line logged while the host lives.</summary>
    public CaptureLogSink Captured { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) simulated time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Runtime.Frame(dt);
        }
        return done();
    }

    /// <summary>Builds objects inside a construction scope (components come alive after their values are set).</summary>
    public T Build<T>(Func<T> build) => Runtime.Build(build);

    /// <summary>Loads a build-list scene by path or name and steps until it is loaded; the scene, or null when the load failed.</summary>
    public Scene? LoadScene(string pathOrName, LoadMode mode = LoadMode.Single)
    {
        var op = SceneManager.LoadSceneAsync(pathOrName, mode);
        StepUntil(() => op.IsDone, 120);
        return op.Result;
    }

    /// <summary>Ends the runtime and deletes the host's folders.</summary>
    public void Dispose()
    {
        Runtime.Reset();
        Log.RemoveSink(Captured);
        Log.SetConsole(true);
        Application.PersistentDataPath = null!;
        Application.ConfigPath = null!;
        Prefs.Reload();
        try { if (Directory.Exists(_root)) Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
