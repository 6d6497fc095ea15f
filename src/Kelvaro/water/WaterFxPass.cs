using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Draws the "WaterFX" pass of the camera's transparent renderers (wake lines, spray) into a
/// half-size colour target that shaders sample as "_WaterFXMap": red is foam, green and blue a
/// bend of the surface normal around 0.5. Each camera has two such maps, drawn on alternate frames:
/// while this frame's is drawn, the sea reads last frame's, placed with last frame's view
/// ("_WaterFXViewProj"; "_WaterFXParams".x is 0 while there is none yet). Reading this frame's
/// would make the software renderer finish all the drawing queued before the sea.
/// </summary>
public sealed class WaterFxPass : RenderPass
{
    /// <summary>Profiler label of the pass.</summary>
    public const string k_RenderWaterFXTag = "Render Water FX";
    private static readonly int FxParamsId = Shader.PropertyToID("_WaterFXParams");
    private static readonly int FxViewProjId = Shader.PropertyToID("_WaterFXViewProj");
    private readonly CameraTextureHistory _maps = new("_WaterFXMap", 0);
    private Camera? _camera;
    private Matrix4x4 _viewProjection;

    /// <summary>Brackets the pass's commands.</summary>
    public readonly ProfilingSampler m_WaterFX_Profile = new(k_RenderWaterFXTag);
    /// <summary>The shader pass drawn.</summary>
    public readonly ShaderTagId m_WaterFXShaderTag = new("WaterFX");
    /// <summary>Clear value of the effects texture: no foam, an unbent normal.</summary>
    public readonly Color m_ClearColor = new(0f, 0.5f, 0.5f, 0.5f);
    /// <summary>Which renderers are drawn: the transparent queues, every layer.</summary>
    public FilteringSettings m_FilteringSettings = new(RenderQueueRange.Transparent);
    /// <summary>The effects texture.</summary>
    public readonly RenderTargetHandle m_WaterFX = new("_WaterFXMap");

    /// <summary>The pass, named after its profiler label.</summary>
    public WaterFxPass() => Name = k_RenderWaterFXTag;

    /// <summary>Cameras that have effects maps.</summary>
    public int CamerasWithMaps => _maps.Count;

    /// <inheritdoc />
    public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
    {
        _camera = renderingData.Camera;
        _viewProjection = renderingData.ViewMatrix * renderingData.ProjectionMatrix;
    }

    /// <inheritdoc />
    public override void Configure(CommandBuffer cmd, RenderTargetDescriptor cameraTextureDescriptor)
    {
        cameraTextureDescriptor.DepthBufferBits = 0;
        cameraTextureDescriptor.Width /= 2;
        cameraTextureDescriptor.Height /= 2;
        cameraTextureDescriptor.ColorFormat = RenderTextureFormat.Default;
        var camera = _camera;
        if (camera == null) return;
        var map = _maps.Draw(camera, Math.Max(1, cameraTextureDescriptor.Width), Math.Max(1, cameraTextureDescriptor.Height), _viewProjection);
        bool previous = _maps.TryGetPrevious(camera, out var last, out var lastView);
        cmd.SetGlobalTexture(m_WaterFX.Id, previous ? last : null);
        cmd.SetGlobalMatrix(FxViewProjId, lastView);
        cmd.SetGlobalVector(FxParamsId, new Vector4(previous ? 1f : 0f, 0f, 0f, 0f));
        ConfigureTarget(map);
        ConfigureClear(ClearFlag.Color, m_ClearColor);
    }

    /// <inheritdoc />
    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(k_RenderWaterFXTag);
        try
        {
            using (new ProfilingScope(cmd, m_WaterFX_Profile))
            {
                context.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                var drawing = new DrawingSettings(m_WaterFXShaderTag, SortingCriteria.CommonTransparent);
                context.DrawRenderers(renderingData.CullResults, ref drawing, ref m_FilteringSettings);
            }
        }
        finally
        {
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }

    /// <inheritdoc />
    public override void OnCameraCleanup(CommandBuffer cmd)
    {
        cmd.SetGlobalTexture(m_WaterFX.Id, null);
        _camera = null;
    }

    /// <summary>Frees the maps (the feature is going away).</summary>
    public void Dispose() => _maps.Clear();
}
