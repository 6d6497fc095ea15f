using System.Numerics;
using Corvane;
using Corvane.Rendering;

/// <summary>
/// Adds the "3D Skybox Pass" to every camera: the renderers of <see cref="mask"/>'s layers drawn as
/// seen from the camera's position divided by <see cref="ratioScale"/> (same orientation and
/// projection), only where the stencil holds 0 (pixels no scene geometry marked), with no depth
/// test or write, back to front.
/// </summary>
public sealed class SkyboxFeature : RenderFeature
{
    private static bool _warnedZero;

    /// <summary>The pass, made by <see cref="Create"/>.</summary>
    public SkyboxPass? m_ScriptablePass;
    /// <summary>When in the camera's rendering the pass runs.</summary>
    public InjectionPoint injectionPoint = InjectionPoint.BeforeRendering;
    /// <summary>Layers whose renderers the pass draws (none by default).</summary>
    public int mask;
    /// <summary>Divisor of the camera's motion for these layers; 0 counts as 1 (with a warning).</summary>
    public int ratioScale = 64;

    /// <inheritdoc />
    public override void Create()
    {
        int ratio = ratioScale;
        if (ratio == 0)
        {
            if (!_warnedZero) { _warnedZero = true; Log.Warning("SkyboxFeature: ratioScale 0 would divide by zero; 1 is used."); }
            ratio = 1;
        }
        m_ScriptablePass = new SkyboxPass
        {
            InjectionPoint = injectionPoint,
            Scale = 1f / ratio,
            mask = mask,
        };
    }

    /// <inheritdoc />
    public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    static SkyboxFeature() => RunState.Join(ResetRun);

    private static void ResetRun() { _warnedZero = false; SkyboxPass.system = null; }

    /// <summary>The pass of <see cref="SkyboxFeature"/>.</summary>
    public sealed class SkyboxPass : RenderPass
    {
        /// <summary>Name of the pass's command buffer.</summary>
        public const string ProfilerTag = "3D Skybox Pass";
        private static readonly int CameraPosId = Shader.PropertyToID("_WorldSpaceCameraPos");

        /// <summary>Transparent queues, the pass's layers, set in <see cref="Configure"/>.</summary>
        public FilteringSettings m_TransparentFilteringSettings;
        /// <summary>No depth test or write; stencil must equal 0.</summary>
        public RenderStateBlock m_RenderStateBlock;
        /// <summary>The shader passes drawn: unlit, lit, and the lit pass's older name.</summary>
        public readonly List<ShaderTagId> m_ShaderTagIdList = [ShaderTagId.Unlit, ShaderTagId.ForwardLit, ShaderTagId.ForwardLegacy];
        /// <summary>Factor applied to the camera position.</summary>
        public float Scale = 1f / 64f;
        /// <summary>The scene's skybox system, looked up until one is found.</summary>
        public static SkyboxSystem? system;
        /// <summary>Layers drawn.</summary>
        public int mask;

        /// <summary>A pass named after its command buffer.</summary>
        public SkyboxPass() => Name = ProfilerTag;

        /// <inheritdoc />
        public override void Configure(CommandBuffer cmd, RenderTargetDescriptor cameraTargetDescriptor)
        {
            if (system == null || !system.IsAlive) system = Runtime.FindObjectOfType<SkyboxSystem>();
            var stencil = StencilState.Default;
            stencil.SetCompareFunction(CompareFunction.Equal);
            m_RenderStateBlock = new RenderStateBlock(RenderStateMask.Depth | RenderStateMask.Stencil)
            {
                DepthState = default,
                StencilState = stencil,
                StencilReference = 0,
            };
            m_TransparentFilteringSettings = new FilteringSettings(RenderQueueRange.Transparent, mask);
        }

        /// <inheritdoc />
        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var cam = renderingData.Camera;
            var c = cam.Transform.Position;
            // A reflection camera rendered inside another camera's notification may have left the
            // scenery placed about itself: place it about this camera again before drawing.
            if (system is { IsAlive: true } sys && sys.PlacedFor != null && !ReferenceEquals(sys.PlacedFor, cam)) sys.OnCamera(context, cam);
            var drawing = new DrawingSettings(m_ShaderTagIdList[0], SortingCriteria.CommonTransparent);
            for (int i = 1; i < m_ShaderTagIdList.Count; i++) drawing.SetShaderPassName(i, m_ShaderTagIdList[i]);

            var cmd = CommandBufferPool.Get(ProfilerTag);
            // Row-vector matrices: the view's translation is its fourth row.
            var view = renderingData.ViewMatrix;
            view.M41 *= Scale; view.M42 *= Scale; view.M43 *= Scale;
            // An oblique projection (the water's reflection) clips at its plane's distance from the
            // eye; in this copy, shrunk by the ratio, that distance cuts straight through the clouds.
            var desc = renderingData.CameraTargetDescriptor;
            var projection = cam.ProjectionOverride == null ? renderingData.ProjectionMatrix
                : CameraMath.Perspective(cam.FieldOfView, (float)desc.Width / Math.Max(1, desc.Height), cam.NearClip, cam.FarClip);
            cmd.SetViewProjectionMatrices(view, projection);
            cmd.SetGlobalVector(CameraPosId, new Vector4(c * Scale, 0f));
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();

            var filtering = m_TransparentFilteringSettings;
            var state = m_RenderStateBlock;
            context.DrawRenderers(renderingData.CullResults, ref drawing, ref filtering, ref state);

            cmd.SetViewProjectionMatrices(renderingData.ViewMatrix, renderingData.ProjectionMatrix);
            cmd.SetGlobalVector(CameraPosId, new Vector4(c, 0f));
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}
