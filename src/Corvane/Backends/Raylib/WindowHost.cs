using System.Diagnostics;
using Corvane.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Corvane.Backends.Raylib;

/// <summary>Options of the desktop window.</summary>
public sealed record WindowOptions(int Width = 1280, int Height = 720, bool Fullscreen = false, string? Title = null);

/// <summary>
/// The desktop window: opens a raylib window with an OpenGL context and runs the frame loop until the
/// window closes, quitting is asked for, or a frame limit is reached.
/// </summary>
public sealed class WindowHost : IDisposable, IWindowControl
{
    private bool _open;

    /// <summary>True when a window could be opened.</summary>
    public bool IsOpen => _open;

    /// <summary>Opens the window; false (with an error logged) when there is no display.</summary>
    public bool Open(WindowOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display found (DISPLAY is not set). Run under a desktop session, or use xvfb-run, or --headless.");
            return false;
        }
        int sw = 0, sh = 0;
        var answer = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? X11Screen.Ask(out sw, out sh) : X11Screen.Answer.NoLibrary;
        if (answer == X11Screen.Answer.Refuses)
        {
            Log.Error($"The X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened. Check that it is running and that you may use it, or use --headless.");
            return false;
        }
        if (!options.Fullscreen && answer == X11Screen.Answer.Size && sw > 0 && sh > 0 && (options.Width > sw || options.Height > sh))
        {
            Log.Error($"A window of {options.Width}x{options.Height} does not fit on the screen ({sw}x{sh}); choose a smaller size or full screen.");
            X11Screen.Release();
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the 3D view renders into its own target, and the window only takes the final image and the UI.
        var flags = ConfigFlags.ResizableWindow;
        if (Time.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title ?? Application.ProductName);
        X11Screen.Release();
        if (!RL.IsWindowReady()) { Log.Error("The window could not be opened."); return false; }
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) RL.ToggleFullscreen();
        RL.SetTargetFPS(Math.Max(0, Time.TargetFrameRate));
        Application.IsHeadless = false;
        Application.GraphicsApi = Rlgl.GetVersion().ToString();
        Application.GraphicsDeviceName = Gl.GetString(Gl.RENDERER) ?? "Unknown";
        Application.GraphicsDeviceVersion = Gl.GetString(Gl.VERSION) ?? "Unknown";
        Application.GraphicsMemoryReader = Gl.HasExtension("GL_NVX_gpu_memory_info") ? ReadNvxMemory : null;
        Screen.Window = this;
        return true;
    }

    /// <summary>
    /// Runs frames until the window closes or quitting is asked for, or after <paramref name="maxFrames"/>
    /// frames when positive. <paramref name="beforeLastPresent"/> runs after the last frame is drawn
    /// and before it is presented (screenshots).
    /// </summary>
    public void Run(int maxFrames, FrameStats? stats, Action? beforeLastPresent)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        int appliedRate = Time.TargetFrameRate;
        while (!RL.WindowShouldClose() && !Application.QuitRequested)
        {
            // Scenes may change the target frame rate at run time (the frame-rate lock component).
            if (Time.TargetFrameRate != appliedRate) { appliedRate = Time.TargetFrameRate; RL.SetTargetFPS(Math.Max(0, appliedRate)); }
            double now = clock.Elapsed.TotalSeconds;
            float dt = frames == 0 ? 1f / 60f : (float)Math.Min(now - last, 0.25);
            if (frames > 0) stats?.Record((now - last) * 1000.0);
            last = now;
            Application.IsFocused = RL.IsWindowFocused();
            RL.BeginDrawing();
            // A camera whose final pass covers the window writes every pixel: clearing first would be a wasted full-window fill.
            if (!VxpPipeline.CoversWindow()) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Runtime.Frame(dt);
            frames++;
            bool lastFrame = maxFrames > 0 && frames >= maxFrames;
            if (lastFrame) beforeLastPresent?.Invoke();
            long present = FrameTimings.Begin();
            RL.EndDrawing();
            FrameTimings.End(FrameStage.Present, present);
            if (lastFrame) break;
        }
    }

    private static unsafe long ReadNvxMemory()
    {
        int total = 0, available = 0;
        Gl.glGetIntegerv(Gl.GPU_MEMORY_TOTAL_AVAILABLE_NVX, &total);
        Gl.glGetIntegerv(Gl.GPU_MEMORY_CURRENT_AVAILABLE_NVX, &available);
        return Math.Max(0L, (long)total - available) * 1024L;
    }

    /// <inheritdoc />
    public bool FullScreen
    {
        get => _open && RL.IsWindowFullscreen();
        set { if (_open && value != RL.IsWindowFullscreen()) RL.ToggleFullscreen(); }
    }

    /// <inheritdoc />
    public void Resize(int width, int height) { if (_open) RL.SetWindowSize(Math.Max(64, width), Math.Max(64, height)); }

    /// <summary>Vertical sync on or off, and the frame rate the loop aims for (0: as fast as possible).</summary>
    public static void SetFrameRate(bool vsync, int targetFps)
    {
        if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        RL.SetTargetFPS(Math.Max(0, targetFps));
    }

    /// <summary>Writes what is on the back buffer now to a PNG file; false (with an error logged) when it could not be written.</summary>
    public static bool Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!RL.ExportImage(img, full)) { Log.Error($"Screenshot could not be written to {path}."); return false; }
            Log.Info($"Screenshot written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>Closes the window.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (ReferenceEquals(Screen.Window, this)) Screen.Window = null;
        Application.GraphicsMemoryReader = null;
        RL.CloseWindow();
    }
}
