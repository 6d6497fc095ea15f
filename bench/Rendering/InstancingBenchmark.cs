using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;

namespace Kelvaro.Bench;

/// <summary>
/// The pipeline's side of 2,500 small boxes of one mesh and material on the headless device (which
/// draws nothing): culling, sorting and either grouping them into instanced draws or submitting them
/// one by one. A tenth carry a colour-only property block. The device's own cost per draw is not in
/// these figures; the windowed "--stats" run shows it.
/// </summary>
[MemoryDiagnoser]
public class InstancingBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>Whether the boxes' material allows instancing.</summary>
    [Params(true, false)]
    public bool Instancing { get; set; }

    /// <summary>Builds the field of boxes in front of the camera, with the sun's shadow map on.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        ((HeadlessRenderDevice)VxpPipeline.Device!).Recording = false;
        QualitySettings.RenderPipeline.SupportsShadows = true;
        var shader = Shader.Parse("//@shader Bench/Instanced\n//@pass ForwardLit\n//@instancing\n//@vertex\nvoid main() {}\n//@fragment\nvoid main() {}\n", "bench")!;
        var mat = new Material(shader) { EnableInstancing = Instancing };
        var mesh = MeshBuilder.Box(new Vector3(0.25f));
        _host.Build(() =>
        {
            new SceneObject("cam").AddComponent<Camera>();
            RenderSettings.Sun = new SceneObject("sun").AddComponent<Light>();
            RenderSettings.Sun.Transform.Rotation = Maths.Euler(45f, 30f, 0f);
            for (int i = 0; i < 2500; i++)
            {
                var o = new SceneObject("box " + i);
                o.Transform.Position = new Vector3((i % 50 - 25) * 0.4f, (i / 50 - 25) * 0.3f, 12f + (i / 50) * 0.2f);
                o.AddComponent<MeshFilter>().SharedMesh = mesh;
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterial = mat;
                if (i % 10 == 0)
                {
                    var b = new MaterialPropertyBlock();
                    b.SetColor("_Color", new Color(i / 2500f, 0.5f, 0.5f));
                    r.SetPropertyBlock(b);
                }
            }
            return 0;
        });
        _host.Step(5);
    }

    /// <summary>Ends the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of rendering: shadows, opaque step, sky, transparent step, final pass.</summary>
    [Benchmark]
    public int RenderFrame()
    {
        VxpPipeline.RenderFrame();
        return VxpPipeline.DrawCallsLastFrame;
    }
}
