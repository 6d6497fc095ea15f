namespace Corvane.Rendering;

/// <summary>What passes submit work through: command buffers, the camera's culled renderers, the sky.</summary>
public sealed class RenderContext
{
    internal RenderContext() { }

    /// <summary>The camera being rendered (null outside a camera).</summary>
    public Camera? Camera { get; internal set; }

    // The camera frame being drawn, for commands that name the camera's target; null between cameras.
    internal CameraFrame? Frame { get; set; }

    /// <summary>Runs the commands of <paramref name="cmd"/> now (the buffer keeps them; clear it to reuse).</summary>
    public void ExecuteCommandBuffer(CommandBuffer cmd) => VxpPipeline.Execute(cmd);

    /// <summary>Draws the culled renderers that pass <paramref name="filtering"/>, with the passes and order of <paramref name="drawing"/>.</summary>
    public void DrawRenderers(CullingResults cull, ref DrawingSettings drawing, ref FilteringSettings filtering)
    {
        var none = new RenderStateBlock(RenderStateMask.Nothing);
        VxpPipeline.DrawRenderers(cull, drawing, filtering, none);
    }

    /// <summary>As <see cref="DrawRenderers(CullingResults, ref DrawingSettings, ref FilteringSettings)"/>, with parts of the state replaced by <paramref name="stateBlock"/>.</summary>
    public void DrawRenderers(CullingResults cull, ref DrawingSettings drawing, ref FilteringSettings filtering, ref RenderStateBlock stateBlock) =>
        VxpPipeline.DrawRenderers(cull, drawing, filtering, stateBlock);

    /// <summary>Draws the scene's sky material behind everything drawn so far.</summary>
    public void DrawSkybox(Camera camera) => VxpPipeline.DrawSky(camera);
}
