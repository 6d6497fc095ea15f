using Kelvaro.UI;
using Corvane;
using Corvane.Backends;
using Corvane.Backends.Raylib;
using Corvane.Managers;
using Corvane.Scenes;
using Kelvaro;
using Kelvaro.Content;

GameIdentity.Apply();
// The launch as a stopwatch time, for the start-up figure of the stats.
long launchedAt = System.Diagnostics.Stopwatch.GetTimestamp()
    - (long)((DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
var options = ProgramOptions.Parse(args);
if (options.Help) { Console.WriteLine(ProgramOptions.HelpText); return 0; }
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine(e);
    return 2;
}

// The physics code compiles on a worker while the content registers and the window opens.
if (!options.Headless) EngineServices.CompileAhead();
var logFile = RunLog.Start(Application.PersistentDataPath);
if (options.Seed is { } seed)
{
    SharedRandom.InitState(seed);
    ConstantData.FixedSeed = seed;
}

GameContent.RegisterAll();
if (!AppSettings.CheckLoadLevels(options.LoadLevels, otherStart: options.Race != null || options.BenchmarkFlythrough || options.Benchmark))
{
    RunLog.Stop(logFile);
    return 2;
}
RaceOptions.Autopilot = options.Autopilot;
if (options.Race != null)
{
    RaceOptions.FromCommandLine = true;
    if (options.Difficulty is { } difficulty) RaceOptions.Difficulty = Enum.Parse<RaceDifficulty>(difficulty);
    RaceOptions.Ghost = options.Ghost;
}
if (options.Race is { } race) RaceSetupMenu.StartFromCommandLine(race, options.Laps, options.Reverse, options.Hull, options.PlayerName);

using var window = new WindowHost();
if (!options.Headless && !window.Open(new WindowOptions(options.Width, options.Height, options.Fullscreen)))
{
    RunLog.Stop(logFile);
    return 1;
}

// A headless run shows no picture, so it draws none.
if (options.Headless) EngineServices.InstallHeadless(uiFromInput: true, picture: false); else EngineServices.InstallWindowed();
EnvironmentRendering.Install();
TimeOfDayChoice.StartOverride = options.TimeOfDay;
if (options.InputScript is { } inputScript) Corvane.Input.InputScript.Start(inputScript);
if (options.AudioCapture is { } capture) Corvane.Audio.AudioSystem.StartCapture(capture);
ManagerRegistry.CreateAll();
// The saved settings, then what the command line chose over them.
SettingsPage.ApplySaved(quality: options.Quality == null, fullScreen: !options.Fullscreen);
if (options.Quality is { } quality) Corvane.Rendering.QualitySettings.SetQualityLevel(Array.IndexOf(Corvane.Rendering.QualitySettings.Names, quality));
if (options.Probe) StateProbe.Create();
if (options.Benchmark) AppSettings.Instance.CmdArgs(["-benchmarkFlythrough"]);
SceneManager.LoadSceneAsync(0, LoadMode.Single);

var stats = options.Stats ? new FrameStats() : null;
if (stats != null)
{
    bool menuShown = false;
    long shownRequest = 0;
    SceneManager.SceneLoaded += (scene, mode) =>
    {
        if (mode != LoadMode.Single) return;
        if (!menuShown && scene.BuildIndex == 0) { menuShown = true; stats.SceneShown(scene.Name, launchedAt, isMenu: true); return; }
        var request = AppSettings.LastLoadRequest;
        if (request.Path is { } path && SceneManager.GetBuildIndex(path) == scene.BuildIndex)
        {
            shownRequest = request.At;
            stats.SceneShown(scene.Name, request.At, isMenu: false);
        }
    };
    stats.IsLoading = () => AppSettings.LastLoadRequest.Path != null && AppSettings.LastLoadRequest.At != shownRequest;
}
bool screenshotWritten = options.ScreenshotPath == null;
if (options.Headless)
{
    // Simulate at a fixed 60 Hz; without a frame limit, run until something asks to quit.
    var clock = System.Diagnostics.Stopwatch.StartNew();
    for (int frame = 0; (options.Frames == 0 || frame < options.Frames) && !Application.QuitRequested; frame++)
    {
        double start = clock.Elapsed.TotalMilliseconds;
        Runtime.Frame(1f / 60f);
        stats?.Record(clock.Elapsed.TotalMilliseconds - start);
    }
}
else
{
    window.Run(options.Frames, stats, options.ScreenshotPath is { } shot ? () => screenshotWritten = WindowHost.Screenshot(shot) : null);
}

if (stats != null)
{
    Console.WriteLine(stats.Report());
    Console.WriteLine($"render: last frame {Corvane.Rendering.VxpPipeline.LastFrameCounts}");
    if (options.Headless) Console.WriteLine(FrameStats.SpeedReport(Time.UnscaledTime, System.Diagnostics.Stopwatch.GetElapsedTime(launchedAt).TotalSeconds));
}
// Tear the run down so everything gives back what it holds (native arrays, sampler ranges, GPU
// targets) before the leak report runs at exit.
Runtime.Reset();
RunLog.Stop(logFile);
// A screenshot that was asked for and not written is a failed run (scripts rely on the file).
return screenshotWritten ? 0 : 1;
