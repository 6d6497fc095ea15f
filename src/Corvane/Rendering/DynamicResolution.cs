namespace Corvane.Rendering;

/// <summary>
/// Scale factors for the buffers of cameras that allow dynamic resolution: such a camera renders at
/// its size × the render scale × these factors, and the result is stretched to its viewport.
/// </summary>
public static class DynamicResolution
{
    static DynamicResolution() => RunState.Join(Reset);

    /// <summary>Width factor in force (0.1..1).</summary>
    public static float WidthScaleFactor { get; private set; } = 1f;
    /// <summary>Height factor in force (0.1..1).</summary>
    public static float HeightScaleFactor { get; private set; } = 1f;

    /// <summary>Sets both factors (clamped to 0.1..1); takes effect at the next camera render.</summary>
    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        WidthScaleFactor = Math.Clamp(float.IsNaN(widthScale) ? 1f : widthScale, 0.1f, 1f);
        HeightScaleFactor = Math.Clamp(float.IsNaN(heightScale) ? 1f : heightScale, 0.1f, 1f);
    }

    internal static void Reset() { WidthScaleFactor = 1f; HeightScaleFactor = 1f; }
}
