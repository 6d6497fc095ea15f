using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Draws the "WaterFX" pass of the camera's transparent renderers (wake lines, spray) into a
/// half-size colour target that shaders sample as "_WaterFXMap": red is foam, green and blue a
/// bend of the surface normal around 0.5.
/// </summary>
public sealed class WaterFxPass : RenderPass
{
    /// <summary>Profiler label of the pass.</summary>
    public const string k_RenderWaterFXTag = "Render Water FX";
    private static readonly int FxParamsId = Shader.PropertyToID("_WaterFXParams");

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

    /// <inheritdoc />
    public override void Configure(CommandBuffer cmd, RenderTargetDescriptor cameraTextureDescriptor)
    {
        int fullW = cameraTextureDescriptor.Width, fullH = cameraTextureDescriptor.Height;
        cameraTextureDescriptor.DepthBufferBits = 0;
        cameraTextureDescriptor.Width /= 2;
        cameraTextureDescriptor.Height /= 2;
        cameraTextureDescriptor.ColorFormat = RenderTextureFormat.Default;
        cmd.GetTemporaryRT(m_WaterFX.Id, cameraTextureDescriptor, FilterMode.Bilinear);
        // The sea samples it by its own pixel position in the camera's buffer.
        cmd.SetGlobalVector(FxParamsId, new Vector4(1f / Math.Max(1, fullW), 1f / Math.Max(1, fullH), 0f, 0f));
        ConfigureTarget(m_WaterFX.Identifier());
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
    public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(m_WaterFX.Id);
}
