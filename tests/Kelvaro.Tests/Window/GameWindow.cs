using System.Diagnostics;
using System.Globalization;

namespace Kelvaro.Tests.Window;

/// <summary>
/// Runs the real game in a window and plays it as a person would: real X key and mouse events sent
/// with xdotool, and the game's own probe lines (its standard output) read to wait for states. On a
/// private virtual display when one can be started, so no other window takes the keyboard.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _game;
    private readonly Process? _xvfb;
    private readonly string _display;
    private readonly string _home;
    private readonly object _gate = new();
    private readonly List<Dictionary<string, string>> _states = [];
    private readonly List<string> _output = [];
    private Dictionary<string, (int X, int Y)> _controls = [];
    private string? _window;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no X display (DISPLAY is not set)"
        : !OnPath("xdotool") ? "xdotool is not installed"
        : null;

    public GameWindow(params string[] args)
    {
        _xvfb = StartPrivateDisplay(out _display);
        _home = Directory.CreateTempSubdirectory("kelvaro-window-").FullName;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvaro.dll"));
        foreach (var a in (string[])["--window", "960x540", "--probe", .. args]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        // Fresh preferences and log: defaults (mph) and nothing of the developer's own settings.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        _game = Process.Start(start)!;
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) Read(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _output.Add(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    /// <summary>Waits until a probe line satisfies <paramref name="condition"/> and returns it.</summary>
    public Dictionary<string, string> WaitFor(string what, Func<Dictionary<string, string>, bool> condition)
    {
        var until = DateTime.UtcNow + Patience;
        int seen = StateCount; // only what the game shows from now on
        while (DateTime.UtcNow < until)
        {
            lock (_gate)
            {
                for (; seen < _states.Count; seen++)
                    if (condition(_states[seen])) return _states[seen];
            }
            if (_game.HasExited) break;
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"The game never showed {what}. Its last output:\n{Tail()}");
    }

    /// <summary>Waits for <paramref name="key"/> to read <paramref name="value"/>.</summary>
    public Dictionary<string, string> WaitFor(string key, string value) => WaitFor($"{key}={value}", s => s.GetValueOrDefault(key) == value);

    /// <summary>Probe lines seen so far (the newest last).</summary>
    public int StateCount { get { lock (_gate) return _states.Count; } }

    /// <summary>The probe lines from <paramref name="from"/> on.</summary>
    public List<Dictionary<string, string>> StatesFrom(int from) { lock (_gate) return _states.GetRange(from, _states.Count - from); }

    /// <summary>Holds <paramref name="key"/> (an X key name: "w", "Return", "grave") for a few frames.</summary>
    public void Tap(string key)
    {
        KeyDown(key);
        Thread.Sleep(150);
        KeyUp(key);
        Thread.Sleep(150);
    }

    public void KeyDown(string key) => Xdo("keydown", key);
    public void KeyUp(string key) => Xdo("keyup", key);

    /// <summary>Clicks the control named <paramref name="name"/> (as the probe lists it) with the left button.</summary>
    public void Click(string name)
    {
        var until = DateTime.UtcNow + Patience;
        (int X, int Y) at;
        while (true)
        {
            lock (_gate) if (_controls.TryGetValue(name, out at)) break;
            if (DateTime.UtcNow > until || _game.HasExited) throw new Xunit.Sdk.XunitException($"No control '{name}' came on screen (on screen: {string.Join(", ", _controls.Keys)}). Output:\n{Tail()}");
            Thread.Sleep(20);
        }
        MoveTo(at.X, at.Y);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        Xdo("mouseup", "1");
        Thread.Sleep(150);
    }

    /// <summary>
    /// Clicks <paramref name="name"/> until <paramref name="appears"/> comes on screen: a scene that
    /// has just loaded may still be fading in its menu and miss the first click, as a person would see.
    /// </summary>
    public void ClickUntil(string name, string appears)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until && !_game.HasExited)
        {
            Click(name);
            var next = DateTime.UtcNow + TimeSpan.FromSeconds(2);
            while (DateTime.UtcNow < next)
            {
                lock (_gate) if (_controls.ContainsKey(appears)) return;
                Thread.Sleep(20);
            }
        }
        throw new Xunit.Sdk.XunitException($"Clicking '{name}' never brought '{appears}' on screen. Output:\n{Tail()}");
    }

    /// <summary>Moves the pointer to window pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void MoveTo(int x, int y)
    {
        Xdo("mousemove", "--window", Window(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
    }

    public void MouseDown() => Xdo("mousedown", "1");
    public void MouseUp() => Xdo("mouseup", "1");

    /// <summary>The probe's number <paramref name="key"/> of <paramref name="state"/>.</summary>
    public static float Number(Dictionary<string, string> state, string key) =>
        float.Parse(state[key], NumberStyles.Float, CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try { if (!_game.HasExited) { _game.Kill(entireProcessTree: true); _game.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _game.Dispose();
        if (_xvfb != null)
        {
            try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
            _xvfb.Dispose();
        }
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private string Window()
    {
        if (_window != null) return _window;
        var r = Run("xdotool", "search", "--sync", "--name", "^Kelvaro$");
        _window = r.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new Xunit.Sdk.XunitException("The game's window was not found.");
        // Without a window manager nothing gives the window the keyboard; give it explicitly.
        Run("xdotool", "windowfocus", "--sync", _window);
        return _window;
    }

    private void Xdo(params string[] args)
    {
        if (args[0] is "keydown" or "keyup") Window();
        Run("xdotool", args);
    }

    private string Run(string file, params string[] args)
    {
        var p = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) p.ArgumentList.Add(a);
        p.Environment["DISPLAY"] = _display;
        using var proc = Process.Start(p)!;
        string stdout = proc.StandardOutput.ReadToEnd();
        string stderr = proc.StandardError.ReadToEnd();
        if (!proc.WaitForExit(15000)) { proc.Kill(); throw new Xunit.Sdk.XunitException($"{file} {string.Join(' ', args)} hung."); }
        if (proc.ExitCode != 0) throw new Xunit.Sdk.XunitException($"{file} {string.Join(' ', args)} failed: {stderr}");
        return stdout;
    }

    private void Read(string line)
    {
        lock (_gate)
        {
            _output.Add(line);
            if (line.StartsWith("probe controls", StringComparison.Ordinal))
            {
                var map = new Dictionary<string, (int, int)>();
                foreach (var item in line["probe controls".Length..].Trim().Split(';', StringSplitOptions.RemoveEmptyEntries))
                {
                    int at = item.LastIndexOf('@');
                    var xy = item[(at + 1)..].Split(',');
                    map[item[..at]] = (int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
                }
                _controls = map;
            }
            else if (line.StartsWith("probe ", StringComparison.Ordinal))
            {
                var state = new Dictionary<string, string>();
                foreach (var field in line[6..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = field.IndexOf('=');
                    if (eq > 0) state[field[..eq]] = field[(eq + 1)..];
                }
                _states.Add(state);
            }
        }
    }

    private string Tail()
    {
        lock (_gate) return string.Join('\n', _output.TakeLast(25));
    }

    /// <summary>Starts Xvfb on a display it picks itself; without Xvfb the current display is used. No reset when
    /// the last client leaves: the check below and the game are separate clients, one after the other.</summary>
    private static Process? StartPrivateDisplay(out string display)
    {
        display = Environment.GetEnvironmentVariable("DISPLAY")!;
        if (!OnPath("Xvfb")) return null;
        var p = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"]) p.ArgumentList.Add(a);
        var xvfb = Process.Start(p)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _) && AcceptsClients(":" + number))
        {
            display = ":" + number;
            return xvfb;
        }
        try { xvfb.Kill(); } catch (InvalidOperationException) { }
        xvfb.Dispose();
        return null;
    }

    /// <summary>True once a client can talk to <paramref name="display"/>: a busy machine can be slow to open its socket.</summary>
    private static bool AcceptsClients(string display)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var p = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            p.ArgumentList.Add("getdisplaygeometry");
            p.Environment["DISPLAY"] = display;
            using var proc = Process.Start(p)!;
            proc.StandardOutput.ReadToEnd();
            proc.StandardError.ReadToEnd();
            if (proc.WaitForExit(5000) && proc.ExitCode == 0) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static bool OnPath(string file) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, file)));
}

/// <summary>A test that plays the real game window; skipped, with the reason, where there is no X display or no xdotool.</summary>
internal sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameWindow.MissingReason is { } why) Skip = "Window test skipped: " + why + ".";
    }
}
