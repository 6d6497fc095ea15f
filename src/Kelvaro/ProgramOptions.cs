using System.Globalization;

namespace Kelvaro;

/// <summary>The program's own double-dash options (the game's single-dash options are read by the application manager).</summary>
public sealed class ProgramOptions
{
    /// <summary>Window width.</summary>
    public int Width { get; private set; } = 1280;
    /// <summary>Window height.</summary>
    public int Height { get; private set; } = 720;
    /// <summary>Start full screen.</summary>
    public bool Fullscreen { get; private set; }
    /// <summary>No window: simulate only.</summary>
    public bool Headless { get; private set; }
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int Frames { get; private set; }
    /// <summary>Write the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>Print frame statistics at exit.</summary>
    public bool Stats { get; private set; }
    /// <summary>Seed of the shared random generator.</summary>
    public int? Seed { get; private set; }
    /// <summary>Replay input from this file.</summary>
    public string? InputScript { get; private set; }
    /// <summary>Start a race straight away: "single" or "spectator".</summary>
    public string? Race { get; private set; }
    /// <summary>Laps of a command-line race.</summary>
    public int? Laps { get; private set; }
    /// <summary>Run a command-line race reversed.</summary>
    public bool Reverse { get; private set; }
    /// <summary>Hull index of a command-line race.</summary>
    public int? Hull { get; private set; }
    /// <summary>Player name of a command-line race.</summary>
    public string? PlayerName { get; private set; }
    /// <summary>The computer drives the player's boat until a key is pressed.</summary>
    public bool Autopilot { get; private set; }
    /// <summary>Difficulty of the computer boats of a command-line race ("Easy", "Normal", "Hard").</summary>
    public string? Difficulty { get; private set; }
    /// <summary>Race the best-lap ghost in a command-line race.</summary>
    public bool Ghost { get; private set; }
    /// <summary>Quality level to start at ("Low", "Medium", "High"), or null for the default.</summary>
    public string? Quality { get; private set; }
    /// <summary>Run the fly-through benchmark and quit (the same as "-benchmarkFlythrough").</summary>
    public bool Benchmark { get; private set; }
    /// <summary>Time of day levels start at (fraction of a day, 0 midnight, 0.5 noon) instead of the chosen preset, or null.</summary>
    public float? TimeOfDay { get; private set; }
    /// <summary>Write the whole run's sound mix to this WAV file.</summary>
    public string? AudioCapture { get; private set; }
    /// <summary>Write the game's state to standard output every few frames.</summary>
    public bool Probe { get; private set; }
    /// <summary>Show the help text and quit.</summary>
    public bool Help { get; private set; }
    /// <summary>Scene paths of the "-loadlevel:PATH" options, in order.</summary>
    public List<string> LoadLevels { get; } = [];
    /// <summary>"-benchmarkFlythrough" was given.</summary>
    public bool BenchmarkFlythrough { get; private set; }
    /// <summary>Largest window side accepted (the biggest texture a GL driver is sure to make).</summary>
    public const int MaxWindowSide = 16384;
    /// <summary>Problems found; the program reports them and quits.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>
    /// Reads the double-dash options of <paramref name="args"/> and notes the game's single-dash ones
    /// (which the application manager acts on); unknown options and options that make no sense
    /// together are listed in <see cref="Errors"/>.
    /// </summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        bool raceDetail = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a.Length < 2 || a[0] != '-') continue;
            if (a[1] != '-')
            {
                string name = a.Split(':')[0];
                if (name == "-loadlevel") { if (a.Length > name.Length + 1) o.LoadLevels.Add(a[(name.Length + 1)..]); }
                else if (name == "-benchmarkFlythrough") o.BenchmarkFlythrough = true;
                else o.Errors.Add($"Unknown option {a} (see --help).");
                continue;
            }
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                o.Errors.Add($"{a} needs a value.");
                return null;
            }
            int? NextInt(int min)
            {
                var v = Next();
                if (v == null) return null;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
                o.Errors.Add($"{a} takes a whole number of at least {min}, not '{v}'.");
                return null;
            }
            switch (a)
            {
                case "--help": o.Help = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--stats": o.Stats = true; break;
                case "--benchmark": o.Benchmark = true; break;
                case "--probe": o.Probe = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--ghost": o.Ghost = true; raceDetail = true; break;
                case "--difficulty":
                    var d = Next();
                    if (d is "Easy" or "Normal" or "Hard") o.Difficulty = d;
                    else if (d != null) o.Errors.Add($"--difficulty takes Easy, Normal or Hard, not '{d}'.");
                    raceDetail = true;
                    break;
                case "--reverse": o.Reverse = true; raceDetail = true; break;
                case "--frames": o.Frames = NextInt(1) ?? 0; break;
                case "--seed": o.Seed = NextInt(int.MinValue); break;
                case "--laps": o.Laps = NextInt(1); raceDetail = true; break;
                case "--hull": o.Hull = NextInt(0); raceDetail = true; break;
                case "--name": o.PlayerName = Next(); raceDetail = true; break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--input-script": o.InputScript = Next(); break;
                case "--audio-capture": o.AudioCapture = Next(); break;
                case "--quality":
                    var q = Next();
                    if (q is "Low" or "Medium" or "High") o.Quality = q;
                    else if (q != null) o.Errors.Add($"--quality takes Low, Medium or High, not '{q}'.");
                    break;
                case "--time-of-day":
                    var tod = Next();
                    if (float.TryParse(tod, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float t) && t >= 0f && t <= 1f) o.TimeOfDay = t;
                    else if (tod != null) o.Errors.Add($"--time-of-day takes a fraction of a day from 0 to 1 (0.5 is noon), not '{tod}'.");
                    break;
                case "--race":
                    var r = Next();
                    if (r is "single" or "spectator") o.Race = r;
                    else if (r != null) o.Errors.Add($"--race takes 'single' or 'spectator', not '{r}'.");
                    break;
                case "--window":
                    var size = Next();
                    var parts = size?.Split('x', 'X');
                    if (parts is { Length: 2 } && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h)
                        && w >= 64 && h >= 64 && w <= MaxWindowSide && h <= MaxWindowSide)
                    { o.Width = w; o.Height = h; }
                    else if (size != null) o.Errors.Add($"--window takes WIDTHxHEIGHT, each side from 64 to {MaxWindowSide}, not '{size}'.");
                    break;
                default: o.Errors.Add($"Unknown option {a} (see --help)."); break;
            }
        }
        if (raceDetail && o.Race == null) o.Errors.Add("--laps, --reverse, --hull, --name, --difficulty and --ghost set up a command-line race: add --race single or --race spectator.");
        if (o.Headless && o.ScreenshotPath != null) o.Errors.Add("--screenshot needs a window: it cannot be used with --headless.");
        return o;
    }

    /// <summary>The text <c>--help</c> prints.</summary>
    public const string HelpText = """
        Kelvaro — boat racing on a sunny island, and a paddle boat game.

        Usage: Kelvaro [options]

        Options:
          --help                   show this text
          --window WxH             window size (default 1280x720)
          --fullscreen             start full screen
          --headless               no window: simulate only
          --frames N               quit after N frames
          --screenshot PATH        write the last frame as PNG before quitting
          --stats                  at exit print frames, median and 95th-percentile frame time,
                                   managed bytes allocated per frame, and the last frame's draws
                                   and triangles (in view, shadows, reflections)
          --input-script FILE      replay input: lines of "FRAME key|button|axis|touch NAME VALUE"
          --audio-capture FILE.wav write the run's sound mix to a WAV file (headless runs too:
                                   the same seed and input give the same file)
          --probe                  every few frames print the scene, the selected control, the
                                   boat's speed, pause and console state (for automated play)
          --race single|spectator  start a race straight away, with
            --laps N --reverse --hull N --name TEXT
            --difficulty Easy|Normal|Hard --ghost
          --autopilot              the computer drives your boat; any key takes over
          --seed N                 seed the shared random generator and the race set-up's clock
                                   seed, so a run repeats itself
          --quality Low|Medium|High  start at this quality level
          --time-of-day T          start levels at this time of day (0 midnight, 0.5 noon, 0.75 18:00)
                                   instead of the one chosen in the menus
          -loadlevel:PATH          load the scene at PATH at start-up
          --benchmark, -benchmarkFlythrough
                                   run the island fly-through benchmark (a warm-up and three
                                   runs of 1000 frames), write its results (JSON and a per-frame
                                   CSV) to PerformanceResults in the data folder, then quit
        """;
}
