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

    /// <summary>What the display named by DISPLAY says, asked once.</summary>
    public enum Answer
    {
        /// <summary>No X library here (another windowing system): nothing is checked.</summary>
        NoLibrary,
        /// <summary>The display does not answer: a window would crash the windowing library.</summary>
        Refuses,
        /// <summary>The display answered with its default screen's size.</summary>
        Size,
    }

    /// <summary>Opens the display once: whether it answers and, when it does, its default screen's size in pixels.</summary>
    public static Answer Ask(out int width, out int height)
    {
        width = height = 0;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return Answer.Refuses;
            try
            {
                int screen = XDefaultScreen(display);
                width = XDisplayWidth(display, screen);
                height = XDisplayHeight(display, screen);
                return Answer.Size;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Answer.NoLibrary; }
    }
}
