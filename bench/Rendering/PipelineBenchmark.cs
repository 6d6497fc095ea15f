using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;

namespace Kelvaro.Bench;

/// <summary>
/// One camera's culling and command recording for 2,000 renderers on the headless device (which
/// draws nothing): frustum and layer culling, a feature pass drawing one shader tag into a
/// half-size target with a state override, opaque and transparent sorting, the final pass.
/// About half the renderers are in view.
/// </summary>
[MemoryDiagnoser]
public class PipelineBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>Whether the batcher groups opaque draws by material.</summary>
    [Params(true, false)]
    public bool Batcher { get; set; }

    private sealed class TagPass : RenderPass
    {
        private static readonly RenderTargetHandle Map = new("_WaterFXMap");
        private static readonly ShaderTagId Tag = new("WaterFX");
        public TagPass() => InjectionPoint = InjectionPoint.BeforeRenderingOpaques;
        public override void Configure(CommandBuffer cmd, RenderTargetDescriptor desc)
        {
            desc.DepthBufferBits = 0; desc.Width /= 2; desc.Height /= 2;
            cmd.GetTemporaryRT(Map.Id, desc);
            ConfigureTarget(Map.Identifier());
        }
        public override void Execute(RenderContext context, ref RenderingData data)
        {
            var cmd = CommandBufferPool.Get("Render Water FX");
            cmd.BeginSample("Render Water FX");
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            var ds = new DrawingSettings(Tag, SortingCriteria.CommonTransparent);
            var fs = new FilteringSettings(RenderQueueRange.Transparent);
            var block = new RenderStateBlock(RenderStateMask.Depth);
            context.DrawRenderers(data.CullResults, ref ds, ref fs, ref block);
            cmd.EndSample("Render Water FX");
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
        public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(Map.Id);
    }

    private sealed class TagFeature : RenderFeature
    {
        private readonly TagPass _pass = new();
        public override void Create() { }
        public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData data) => renderer.EnqueuePass(_pass);
    }

    private static Shader MakeShader(string name, int queue, params string[] tags)
    {
        var text = $"//@shader {name}\n//@queue {queue}\n";
        foreach (var t in tags) text += $"//@pass {t}\n//@vertex\nvoid main() {{}}\n//@fragment\nvoid main() {{}}\n";
        var s = Shader.Parse(text, name)!;
        Shader.Register(s);
        return s;
    }

    /// <summary>Builds the scene: 2,000 cubes over a wide field, a fifth of them transparent with a "WaterFX" pass.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        ((HeadlessRenderDevice)VxpPipeline.Device!).Recording = false;
        QualitySettings.RenderPipeline.UseSrpBatcher = Batcher;
        VxpRendererData.Default.AddFeature(new TagFeature());
        var opaque = new[] { new Material(MakeShader("Bench/A", RenderQueue.Geometry, "ForwardLit")), new Material(MakeShader("Bench/B", RenderQueue.Geometry, "ForwardLit")) };
        var glass = new Material(MakeShader("Bench/Fx", RenderQueue.Transparent, "ForwardLit", "WaterFX"));
        var mesh = MeshBuilder.Box(Vector3.One);
        _host.Build(() =>
        {
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.FarClip = 500f;
            for (int i = 0; i < 2000; i++)
            {
                var o = new SceneObject("r" + i);
                // A 50 × 40 field spread to both sides of the camera: roughly half falls inside the view.
                o.Transform.Position = new Vector3((i % 50 - 25) * 6f, 0, (i / 50 - 10) * 6f);
                o.AddComponent<MeshFilter>().SharedMesh = mesh;
                o.AddComponent<MeshRenderer>().SharedMaterial = i % 5 == 0 ? glass : opaque[i % 2];
            }
            return 0;
        });
        _host.Step(5);
    }

    /// <summary>Ends the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of rendering: events, culling, passes, sorting and submission.</summary>
    [Benchmark]
    public int RenderFrame()
    {
        VxpPipeline.RenderFrame();
        return VxpPipeline.DrawCallsLastFrame;
    }
}
