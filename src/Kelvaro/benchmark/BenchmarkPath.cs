using Corvane;
using Corvane.Cameras;

/// <summary>Flies one virtual camera along its dolly track at a fixed step per frame, so a pass takes a fixed number of frames at any frame rate.</summary>
public sealed class BenchmarkPath : Component
{
    /// <summary>The camera to fly.</summary>
    public VirtualCamera? cam;
    private DollyCamera? dolly;
    /// <summary>Frames for one pass along the path.</summary>
    public int frameLength = 2000;

    /// <summary>
    /// The path step: <paramref name="position"/> + 1 / <paramref name="frames"/>, wrapped to its
    /// fractional part (back to the start after the end) and clamped to 0..1, in 32-bit arithmetic.
    /// </summary>
    public static float Step(float position, int frames)
    {
        float x = position + 1f / frames;
        x -= MathF.Floor(x);
        return Math.Clamp(x, 0f, 1f);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => dolly = cam as DollyCamera;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (dolly != null) dolly.PathPosition = Step(dolly.PathPosition, frameLength);
    }
}
