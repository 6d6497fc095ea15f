namespace Kelvaro.Benchmark;

/// <summary>One frame of a run: its number within the run and its time in milliseconds.</summary>
public sealed class FrameData
{
    /// <summary>Frame number within the run (−1 before any frame was seen).</summary>
    public int frameIndex;
    /// <summary>Frame time in milliseconds.</summary>
    public float ms;

    /// <summary>A new record that any frame is faster than: frame −1 at positive infinity.</summary>
    public static FrameData DefaultMin => new() { frameIndex = -1, ms = float.PositiveInfinity };
    /// <summary>A new record that any frame is slower than: frame −1 at negative infinity.</summary>
    public static FrameData DefaultMax => new() { frameIndex = -1, ms = float.NegativeInfinity };

    /// <summary>Overwrites both fields.</summary>
    public void Set(int frameIndex, float ms)
    {
        this.frameIndex = frameIndex;
        this.ms = ms;
    }
}
