using System.Runtime.InteropServices;

namespace Corvane.Backends.Raylib;

/// <summary>The size of the X screen, read before any window exists so an impossible window size is refused in words rather than by an X error.</summary>
internal static class X11Screen
{
    private const string Lib = "libX11.so.6";

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(Lib)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(Lib)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True when the X library is there but the display named by DISPLAY does not answer (a window would crash the windowing library).</summary>
    public static bool DisplayRefuses()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return true;
            XCloseDisplay(display);
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The default screen's size in pixels; false when there is no X display or no X library (the check is then skipped).</summary>
    public static bool TryGetSize(out int width, out int height)
    {
        width = height = 0;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            try
            {
                int screen = XDefaultScreen(display);
                width = XDisplayWidth(display, screen);
                height = XDisplayHeight(display, screen);
                return width > 0 && height > 0;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
