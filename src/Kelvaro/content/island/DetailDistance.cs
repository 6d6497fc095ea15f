using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// How far each camera draws the "Details" layer (palms, rocks, grass, course buoys) on the current quality level:
/// on "Low" only the nearer pieces, since the renderer shades every vertex of a draw on the main
/// thread and the scattered props are most of a "Low" frame's vertices; at any distance otherwise.
/// Set before each camera renders, so a change of level applies at once; a camera drawing into a
/// texture of its own (the mini-map's capture from high above) keeps every detail.
/// </summary>
public sealed class DetailDistance : Component
{
    /// <summary>Distance in metres to which "Low" draws the details.</summary>
    public const float LowDistance = 200f;

    private readonly Action<RenderContext, Camera> _handler;
    private int _layer;

    /// <summary>Makes the component (its handler is made once).</summary>
    public DetailDistance() => _handler = BeforeCamera;

    /// <summary>The details' distance on quality level <paramref name="level"/> (0: no limit).</summary>
    public static float ForLevel(int level) => level <= 0 ? LowDistance : 0f;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _layer = Layers.NameToLayer("Details");
        VxpPipeline.BeginCameraRendering += _handler;
    }

    /// <inheritdoc />
    protected override void OnDisabled() => VxpPipeline.BeginCameraRendering -= _handler;

    private void BeforeCamera(RenderContext context, Camera camera)
    {
        if (_layer >= 0 && camera.TargetTexture == null) camera.LayerCullDistances[_layer] = ForLevel(QualitySettings.CurrentLevel);
    }
}
