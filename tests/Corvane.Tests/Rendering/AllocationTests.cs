/*
 * Measures whether a settled render pipeline allocates while drawing a busy scene. FxFeature hands
 * one reused FxPass to the renderer, which exercises pooled command buffers, a temporary target
 * and tagged draws, while a camera handler adds immediate draws and moves a line. The test warms
 * up through host.Step and then calls the pipeline directly, comparing the thread's allocation
 * counter and the pool's creation count before and after.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class AllocationTests
{
    /// <summary>A pass like the game's: pooled command buffer, a profiling scope, a half-size target, draws by tag with a state override.</summary>
    private sealed class FxPass : RenderPass
    {
        private static readonly RenderTargetHandle Map = new("_WaterFXMap");
        private static readonly ShaderTagId Tag = new("WaterFX");
        public FxPass() => InjectionPoint = InjectionPoint.BeforeRenderingOpaques;

        public override void Configure(CommandBuffer cmd, RenderTargetDescriptor desc)
        {
            // The target needs no depth buffer, and half of each side gives a quarter of the
            // pixels.
            desc.DepthBufferBits = 0; desc.Width /= 2; desc.Height /= 2;
            cmd.GetTemporaryRT(Map.Id, desc, FilterMode.Bilinear);
            ConfigureTarget(Map.Identifier());
            ConfigureClear(ClearFlag.Color, new Color(0, 0.5f, 0.5f, 0.5f));
        }

        public override void Execute(RenderContext context, ref RenderingData data)
        {
            // The buffer must go back to the pool at the end of Execute. One that is kept would
            // force the pool to make another, and the test compares that count.
            var cmd = CommandBufferPool.Get("Render Water FX");
            cmd.BeginSample("Render Water FX");
            context.ExecuteCommandBuffer(cmd);
            // The buffer is filled a second time further down. Without this clear, the second
            // execution would replay BeginSample and leave the scopes unbalanced.
            cmd.Clear();
            var ds = new DrawingSettings(Tag, SortingCriteria.CommonTransparent);
            var fs = new FilteringSettings(RenderQueueRange.All);
            var block = new RenderStateBlock(RenderStateMask.Stencil) { StencilState = StencilState.Default };
            context.DrawRenderers(data.CullResults, ref ds, ref fs, ref block);
            cmd.EndSample("Render Water FX");
            cmd.SetGlobalVector(Shader.PropertyToID("_KV_SkyboxRatio"), Vector4.One);
            // Index 0 requires at least one visible renderer with a material, which the wall of
            // cubes in front of the cameras provides.
            cmd.DrawMesh(RenderTestScene.Cube, Matrix4x4.CreateTranslation(data.Camera.Transform.Position.X, 0, 0), data.CullResults.GetVisibleRenderer(0).SharedMaterial!);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        /// <summary>
        /// Gives back the target taken in Configure, so that each camera's pass ends with nothing
        /// held.
        /// </summary>
        public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(Map.Id);
    }

    private sealed class FxFeature : RenderFeature
    {
        /// <summary>
        /// Filled by Create and reused for each camera and frame. AddRenderPasses relies on Create
        /// having run first.
        /// </summary>
        private FxPass? _pass;
        public override void Create() => _pass = new FxPass();
        public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData data) => renderer.EnqueuePass(_pass!);
    }

    [Fact]
    public void Steady_frames_of_the_pipeline_allocate_nothing()
    {
        using var host = new HeadlessHost();
        VxpRendererData.Default.AddFeature(new FxFeature());
        // The shader carries a "WaterFX" pass because FxPass selects its draws by that tag. Cubes
        // whose index divides by 3 use it, 67 of the 200.
        var fx = RenderTestScene.MakeShader("Test/Fx", RenderQueue.Transparent, "ForwardLit", "WaterFX");
        var cloudMat = RenderTestScene.Transparent;
        // One block per immediate draw, made up front. The handler only overwrites their values,
        // so drawing with them creates no objects.
        var blocks = new MaterialPropertyBlock[8];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = new MaterialPropertyBlock();
        host.Build(() =>
        {
            RenderTestScene.AddCamera("main", tag: Tags.MainCamera);
            // A second camera makes the pass, the culling and the handler below run twice in a
            // frame.
            RenderTestScene.AddCamera("second", depth: 1).Viewport = new Vector4(0.7f, 0.7f, 0.3f, 0.3f);
            for (int i = 0; i < 200; i++)
                RenderTestScene.AddCube($"cube {i}", new Vector3(i % 20 - 10, i / 20 - 5, 10 + i % 7), i % 3 == 0 ? new Material(fx) : RenderTestScene.Opaque);
            var line = new SceneObject("wake").AddComponent<LineRenderer>();
            line.SharedMaterial = cloudMat;
            line.PositionCount = 6;
            var ps = new SceneObject("spray").AddComponent<ParticleSystem>();
            ps.SharedMaterial = cloudMat; ps.MaxParticles = 64; ps.EmissionRate = 30f;
            ps.Transform.Position = new Vector3(0, 0, 5);
            var v = new SceneObject("volume").AddComponent<Volume>();
            v.SharedProfile = new VolumeProfile();
            v.SharedProfile.Add<Bloom>().Intensity.Value = 0.3f;
            v.SharedProfile.Add<ColorAdjustments>().Contrast.Value = 10f;
            return 0;
        });
        var wake = Runtime.FindObjectOfType<LineRenderer>()!;
        // The closure and its delegate are allocated once, here at subscription, before the
        // measurement begins.
        VxpPipeline.BeginCameraRendering += (_, cam) =>
        {
            for (int i = 0; i < blocks.Length; i++)
            {
                blocks[i].SetVector("_KV_CloudData", new Vector4(i, 0, 0, 1));
                Graphics.DrawMesh(RenderTestScene.Cube, Matrix4x4.CreateTranslation(i, 3, 12), cloudMat, 12, cam, 0, blocks[i]);
            }
            // The z value cycles through 8, 9 and 10 with the frame count, so the line's points
            // are not constant.
            for (int i = 0; i < wake.PositionCount; i++) wake.SetPosition(i, new Vector3(i, 0, 8 + Time.FrameCount % 3));
        };

        // Pools and buffers grow to their working size during these frames, and only then are the
        // starting values read.
        host.Step(40);
        int created = CommandBufferPool.Created;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) VxpPipeline.RenderFrame();
        // This is integer division, so the result is 0 for a total below 120 bytes, while one
        // object allocated in each frame shows up.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;

        Assert.Equal(0, perFrame);
        Assert.Equal(created, CommandBufferPool.Created);
        // Guards against an empty success: a pipeline that drew nothing would allocate nothing
        // too.
        Assert.True(VxpPipeline.DrawCallsLastFrame > 200);
    }
}
