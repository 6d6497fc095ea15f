using Corvane;
using Corvane.Cameras;

namespace Kelvaro.Benchmark;

/// <summary>
/// Switches on the cameras of a benchmark scene and flies the fly-through ones along their dolly
/// tracks one pass per run: the step per frame comes from the current benchmark's run length.
/// </summary>
public sealed class BenchmarkCamera : Component
{
    /// <summary>One camera of the list.</summary>
    [Serializable]
    public sealed class BenchmarkCameraSettings
    {
        /// <summary>How the camera moves.</summary>
        public BenchmarkCameraType type;
        /// <summary>The camera.</summary>
        public VirtualCamera? camera;
        /// <summary>The tracked dolly of a fly-through camera, taken from <see cref="camera"/>.</summary>
        [NonSerialized] public DollyCamera? Dolly;
    }

    /// <summary>The cameras, set in the scene.</summary>
    public BenchmarkCameraSettings[] cameras = [];
    private int Frames;

    /// <summary>Frames for one pass (0 without a current benchmark).</summary>
    public int FramesPerPass => Frames;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (Benchmark.Current is { } current) Frames = current.runLength;
        foreach (var entry in cameras)
        {
            switch (entry.type)
            {
                case BenchmarkCameraType.FlyThrough: entry.Dolly = entry.camera as DollyCamera; break;
                case BenchmarkCameraType.Static: break;
                default: throw new ArgumentOutOfRangeException(nameof(entry.type), entry.type, "Unknown benchmark camera type.");
            }
            if (entry.camera != null) entry.camera.Enabled = true;
        }
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (Frames <= 0) return;
        foreach (var entry in cameras)
            if (entry.type == BenchmarkCameraType.FlyThrough && entry.Dolly != null)
                entry.Dolly.PathPosition = BenchmarkPath.Step(entry.Dolly.PathPosition, Frames);
    }
}
