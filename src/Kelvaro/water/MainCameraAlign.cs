using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Keeps the water object under the view: before each camera renders it moves to a point
/// <see cref="forwards"/> ahead of the camera, snapped to a <see cref="quantizeValue"/> grid on the
/// horizontal plane, at the fixed height <see cref="yOffset"/>.
/// </summary>
public sealed class MainCameraAlign : Component
{
    /// <summary>Grid step in world units.</summary>
    public float quantizeValue = 6.25f;
    /// <summary>How far ahead of the camera the anchor lies, in the camera's local units.</summary>
    public float forwards = 10f;
    /// <summary>World height of the water object.</summary>
    public float yOffset = -0.25f;

    /// <inheritdoc />
    protected override void OnEnabled() => VxpPipeline.BeginCameraRendering += UpdatePosition;

    /// <inheritdoc />
    protected override void OnDisabled() => VxpPipeline.BeginCameraRendering -= UpdatePosition;

    /// <summary>Places the object for <paramref name="camera"/> (preview cameras are skipped).</summary>
    public void UpdatePosition(RenderContext context, Camera camera)
    {
        if (camera.IsPreviewCamera) return;
        var p = camera.Transform.TransformPoint(new Vector3(0f, 0f, forwards));
        Transform.Position = new Vector3(QuantizeValue(p.X), yOffset, QuantizeValue(p.Z));
    }

    /// <summary><paramref name="value"/> snapped toward zero to a whole number of grid steps.</summary>
    public float QuantizeValue(float value) => quantizeValue * MathF.Truncate(value / quantizeValue);
}
