using Corvane;
using Corvane.Backends;
using Corvane.Backends.Raylib;
using Corvane.Managers;
using Corvane.Scenes;
using Kelvaro;
using Kelvaro.Content;

GameIdentity.Apply();
var options = ProgramOptions.Parse(args);
if (options.Help) { Console.WriteLine(ProgramOptions.HelpText); return 0; }
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine(e);
    return 2;
}

var logFile = new FileLogSink(Path.Combine(Application.PersistentDataPath, "kelvaro.log"));
Log.AddSink(logFile);
if (options.Seed is { } seed) SharedRandom.InitState(seed);

GameContent.RegisterAll();
if (options.Race is { } race) RaceSetupMenu.StartFromCommandLine(race, options.Laps, options.Reverse, options.Hull, options.PlayerName);

using var window = new WindowHost();
if (!options.Headless && !window.Open(new WindowOptions(options.Width, options.Height, options.Fullscreen)))
{
    Log.RemoveSink(logFile);
    return 1;
}

if (options.Headless) EngineServices.InstallHeadless(); else EngineServices.InstallWindowed();
if (options.Quality is { } quality) Corvane.Rendering.QualitySettings.SetQualityLevel(Array.IndexOf(Corvane.Rendering.QualitySettings.Names, quality));
if (options.InputScript is { } inputScript) Corvane.Input.InputScript.Start(inputScript);
ManagerRegistry.CreateAll();
SceneManager.LoadSceneAsync(0, LoadMode.Single);

var stats = options.Stats ? new FrameStats() : null;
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
    window.Run(options.Frames, stats, options.ScreenshotPath is { } shot ? () => WindowHost.Screenshot(shot) : null);
}

if (stats != null) Console.WriteLine(stats.Report());
// Tear the run down so everything gives back what it holds (native arrays, sampler ranges, GPU
// targets) before the leak report runs at exit.
Runtime.Reset();
Log.RemoveSink(logFile);
return 0;
