using System.Numerics;

namespace Corvane.Cameras;

/// <summary>Where a <see cref="CameraInputProvider"/> reads its two axis values (an input action, a pointer drag…).</summary>
public interface ICameraInputSource
{
    /// <summary>The current horizontal (x) and vertical (y) input, read once per frame on the main thread.</summary>
    Vector2 ReadAxes();
}
