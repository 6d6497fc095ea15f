namespace Corvane.Rendering;

/// <summary>The window's drawable size and display state, as the render device reports it.</summary>
public static class Screen
{
    /// <summary>Width of the window's drawable area in pixels (0 while minimised).</summary>
    public static int Width => VxpPipeline.Device?.ScreenWidth ?? 0;
    /// <summary>Height of the window's drawable area in pixels (0 while minimised).</summary>
    public static int Height => VxpPipeline.Device?.ScreenHeight ?? 0;
    /// <summary>The window system behind the screen; null without a window.</summary>
    public static IWindowControl? Window { get; set; }
    /// <summary>Whether the window covers the whole display; setting switches (no effect without a window).</summary>
    public static bool FullScreen { get => Window?.FullScreen ?? false; set { if (Window != null) Window.FullScreen = value; } }
    /// <summary>Resizes the window (ignored without a window or for sizes below 64).</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (Window == null) return;
        if (width < 64 || height < 64) { Log.Error($"Screen size {width}x{height} is too small (at least 64x64)."); return; }
        Window.Resize(width, height);
        Window.FullScreen = fullScreen;
    }
}
