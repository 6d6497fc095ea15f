using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Corvane;
using Corvane.Backends;
using Corvane.Backends.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Corvane.Tests.Rendering;

/// <summary>
/// A real window for pixel tests (under a virtual display where there is none). The window opens
/// once per test run and stays open; each host starts a fresh runtime drawing into it. Where Xvfb
/// is installed the window gets a display of its own, so the test runs of the two suites, which
/// run side by side, never draw over each other's pixels.
/// </summary>
public sealed class WindowTestHost : IDisposable
{
    private static bool _windowOpen;
    private static Process? _display;
    private Image _last;
    private bool _hasImage;

    // One window for the whole process, shared by every window test: a second GL context would
    // leave textures made in the first with names that mean nothing in it.
    /// <summary>Window size used by every pixel test.</summary>
    public const int Width = 800, Height = 600;

    /// <summary>Log lines captured while the host lives.</summary>
    public CaptureLogSink Captured { get; } = new();

    /// <summary>Starts a fresh runtime drawing into the shared test window.</summary>
    public WindowTestHost()
    {
        if (!_windowOpen)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("Pixel tests need a display: run the tests under xvfb-run (see the README).");
            UsePrivateDisplay();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.InitWindow(Width, Height, "pixel tests");
            if (!RL.IsWindowReady()) throw new InvalidOperationException("The test window could not be opened.");
            RL.SetTargetFPS(0);
            _windowOpen = true;
            GlContext.Remember();
            WaitUntilShown();
        }
        else GlContext.Take();
        Runtime.Reset();
        EngineServices.InstallWindowed();
        Application.IsHeadless = false;
        Log.SetConsole(false);
        Log.AddSink(Captured);
    }

    // A fresh display maps the window a little after it is made, and reads of an unmapped window
    // come back black: draw a known colour until it reads back.
    private static void WaitUntilShown()
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
            var shot = GlRenderDevice.ReadScreen();
            var c = RL.GetImageColor(shot, Width / 2, Height / 2);
            RL.UnloadImage(shot);
            RL.EndDrawing();
            if (c.R == 255 && c.G == 0 && c.B == 255) return;
            Thread.Sleep(10);
        }
        throw new InvalidOperationException("The test window never showed what was drawn into it.");
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    // Starts Xvfb on a display it picks and points this process's own windows at it (through the
    // native environment, which the window library reads); without Xvfb the current display is used.
    private static void UsePrivateDisplay()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"]) start.ArgumentList.Add(a);
        Process xvfb;
        try { xvfb = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { return; } // no Xvfb: share the display
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(number, out _)) { xvfb.Kill(); xvfb.Dispose(); return; }
        _display = xvfb;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _display.Kill(); } catch (InvalidOperationException) { } };
        // Only the native environment: programs the tests start keep the display they were given.
        SetNativeEnvironment("DISPLAY", ":" + number, 1);
    }

    /// <summary>Runs <paramref name="frames"/> frames in the window and keeps the last one's pixels.</summary>
    public void Step(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Runtime.Frame(1f / 60f);
            if (i == frames - 1)
            {
                if (_hasImage) RL.UnloadImage(_last);
                _last = GlRenderDevice.ReadScreen();
                _hasImage = true;
            }
            RL.EndDrawing();
        }
    }

    /// <summary>The pixel at (x, y) of the last frame, y = 0 at the top, as 0..255 channels.</summary>
    public (int R, int G, int B) Pixel(int x, int y)
    {
        var c = RL.GetImageColor(_last, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return (c.R, c.G, c.B);
    }

    /// <summary>The pixel under a point given in window pixels from the bottom left (as cameras report them).</summary>
    public (int R, int G, int B) PixelAt(Vector3 screenPoint) => Pixel((int)screenPoint.X, Height - 1 - (int)screenPoint.Y);

    /// <summary>Writes the last frame to a PNG (for looking at a failure).</summary>
    public void Save(string path) => RL.ExportImage(_last, path);

    /// <summary>Ends the runtime (the window stays open for the next test).</summary>
    public void Dispose()
    {
        if (_hasImage) RL.UnloadImage(_last);
        Runtime.Reset();
        Log.RemoveSink(Captured);
        Log.SetConsole(true);
        GlContext.Release();
    }

    /// <summary>
    /// The window's GL context follows the tests from thread to thread: the test runner may run the
    /// next test class on another thread, where a context made current elsewhere draws nothing and
    /// reads back black. Each host takes the context on its thread and lets it go when it ends.
    /// </summary>
    private static class GlContext
    {
        private const string Lib = "libGL.so.1";
        private static IntPtr _display, _drawable, _context;

        [DllImport(Lib)] private static extern IntPtr glXGetCurrentContext();
        [DllImport(Lib)] private static extern IntPtr glXGetCurrentDrawable();
        [DllImport(Lib)] private static extern IntPtr glXGetCurrentDisplay();
        [DllImport(Lib)] private static extern int glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);

        public static void Remember()
        {
            try { _context = glXGetCurrentContext(); _drawable = glXGetCurrentDrawable(); _display = glXGetCurrentDisplay(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _context = IntPtr.Zero; }
        }

        public static void Take()
        {
            if (_context != IntPtr.Zero && glXGetCurrentContext() != _context) glXMakeCurrent(_display, _drawable, _context);
        }

        public static void Release()
        {
            if (_context != IntPtr.Zero && glXGetCurrentContext() == _context) glXMakeCurrent(_display, IntPtr.Zero, IntPtr.Zero);
        }
    }
}
