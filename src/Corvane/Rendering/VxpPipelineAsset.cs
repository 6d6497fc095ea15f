namespace Corvane.Rendering;

/// <summary>
/// The pipeline's settings for one quality level: render scale, the batcher switch, shadows,
/// post-processing, and the renderer data whose features add passes.
/// </summary>
public sealed class VxpPipelineAsset
{
    private float _renderScale = 1f;

    /// <summary>An asset drawing with <paramref name="renderer"/> (the shared default renderer data when null).</summary>
    public VxpPipelineAsset(string name, VxpRendererData? renderer = null)
    {
        Name = name;
        Renderer = renderer ?? VxpRendererData.Default;
    }

    /// <summary>A name for logs and menus.</summary>
    public string Name { get; }
    /// <summary>Scale of screen cameras' buffers relative to the window (0.1..2); the image is stretched to fit.</summary>
    public float RenderScale { get => _renderScale; set => _renderScale = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.1f, 2f); }
    /// <summary>
    /// The batcher switch: when on, opaque draws are grouped by shader and material (fewer state changes,
    /// material values uploaded once per group); when off they are front to back, except that draws
    /// sharing one instanced draw (see <see cref="Material.EnableInstancing"/>) stay together.
    /// </summary>
    public bool UseSrpBatcher { get; set; } = true;
    /// <summary>Whether the sun casts shadows.</summary>
    public bool SupportsShadows { get; set; }
    /// <summary>Size of the sun's shadow map in texels.</summary>
    public int ShadowResolution { get; set; } = 1024;
    /// <summary>Distance from the camera covered by the shadow map.</summary>
    public float ShadowDistance { get; set; } = 80f;
    /// <summary>Whether cameras apply the post-processing volumes.</summary>
    public bool PostProcessing { get; set; } = true;
    /// <summary>Whether bloom may run (it costs three small passes).</summary>
    public bool AllowBloom { get; set; } = true;
    /// <summary>
    /// Whether frame-loop cameras copy their picture and depth after the opaque passes, for the
    /// transparent shaders to read as "_CameraOpaqueTexture" and "_CameraDepthTexture" (a copy of the
    /// camera's buffer each frame, found from a pixel of the camera's buffer through
    /// "_CameraTextureParams".xy; cameras rendered on request get none).
    /// </summary>
    public bool SupportsCameraDepthTexture { get; set; }
    /// <summary>The renderer whose features add passes.</summary>
    public VxpRendererData Renderer { get; set; }
}
