using System.Numerics;
using Corvane;

namespace Kelvaro.UI;

/// <summary>Turns its object slowly about the world up axis (unscaled time, so it turns in a paused menu too).</summary>
public sealed class PreviewTurntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float degreesPerSecond = 24f;

    /// <inheritdoc />
    protected override void OnFrame() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.UnscaledDeltaTime * Maths.Deg2Rad) * Transform.Rotation;
}
