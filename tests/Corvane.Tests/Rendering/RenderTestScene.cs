/*
 * Builds small scenes and scripted passes for the pipeline tests. RenderTestScene makes shaders
 * from generated text and puts cameras and cubes into the scene, so a host must be running and its
 * objects are best added inside Build. ProbePass logs each callback and hands it on to an optional
 * delegate, and ProbeFeature enqueues such passes for the renderer. Tests then read the outcome
 * from Device or from ProbePass.Calls.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;

namespace Corvane.Tests.Rendering;

/// <summary>Shaders, cameras and renderers for pipeline tests on the headless device.</summary>
internal static class RenderTestScene
{
    /// <summary>
    /// The smallest pair of stages the parser accepts, shared by all generated passes; what it
    /// would draw does not matter to tests that look at recorded events.
    /// </summary>
    private const string Stage = "//@vertex\nvoid main() { gl_Position = vec4(0.0); }\n//@fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n";

    /// <summary>
    /// Works only while the pipeline runs on the headless device; with another kind of device the
    /// cast throws.
    /// </summary>
    public static HeadlessRenderDevice Device => (HeadlessRenderDevice)VxpPipeline.Device!;

    /// <summary>A shader with one pass per tag, registered under <paramref name="name"/>.</summary>
    public static Shader MakeShader(string name, int queue, params string[] tags)
    {
        var text = $"//@shader {name}\n//@queue {queue}\n";
        foreach (var t in tags) text += $"//@pass {t}\n" + Stage;
        var s = Shader.Parse(text, name)!;
        Shader.Register(s);
        return s;
    }

    /// <summary>
    /// Every read parses and registers the shader again and returns a new material, so keep the
    /// result in a variable where two objects must share one.
    /// </summary>
    public static Material Opaque => new(MakeShader("Test/Opaque", RenderQueue.Geometry, "ForwardLit"));
    public static Material Transparent => new(MakeShader("Test/Transparent", RenderQueue.Transparent, "ForwardLit"));

    public static Camera AddCamera(string name = "Camera", Vector3? position = null, float depth = 0, string tag = Tags.Untagged)
    {
        var o = new SceneObject(name) { Tag = tag };
        // The default stands ten units back on z, with the cubes near the origin in view.
        o.Transform.Position = position ?? new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    public static MeshRenderer AddCube(string name, Vector3 position, Material material, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = Cube;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    public static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);

    /// <summary>Names of the objects drawn inside the step <paramref name="sample"/> last frame.</summary>
    public static List<string> DrawnIn(string sample) => Device.DrawsIn(sample).ConvertAll(e => e.Name ?? "");
}

/// <summary>A pass that records its calls and can ask for a temporary target.</summary>
internal sealed class ProbePass : RenderPass
{
    /// <summary>
    /// Shared by all instances so that calls of different passes end up in one sequence. Nothing
    /// here empties it; a test that compares it must clear it first.
    /// </summary>
    public static readonly List<string> Calls = [];
    public Action<CommandBuffer, RenderTargetDescriptor>? OnConfigure;
    public Action<RenderContext, RenderingData>? OnExecute;
    public Action<CommandBuffer>? OnCleanup;

    public ProbePass(string name, InjectionPoint at) { Name = name; InjectionPoint = at; }

    public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData data) => Calls.Add($"setup {Name}");
    /// <summary>
    /// The entry is written before the delegate runs, so a delegate that throws still leaves its
    /// call in the list.
    /// </summary>
    public override void Configure(CommandBuffer cmd, RenderTargetDescriptor desc) { Calls.Add($"configure {Name}"); OnConfigure?.Invoke(cmd, desc); }
    public override void Execute(RenderContext context, ref RenderingData data) { Calls.Add($"execute {Name}"); OnExecute?.Invoke(context, data); }
    public override void OnCameraCleanup(CommandBuffer cmd) { Calls.Add($"cleanup {Name}"); OnCleanup?.Invoke(cmd); }

    /// <summary>
    /// Lets a delegate written outside the class choose target and clear, as HalfSizePass does from
    /// OnConfigure.
    /// </summary>
    public void SetTarget(RenderTargetIdentifier id, ClearFlag clear, Color c) { ConfigureTarget(id); ConfigureClear(clear, c); }
}

/// <summary>A feature that enqueues the passes it is given, in that order.</summary>
internal sealed class ProbeFeature(params RenderPass[] passes) : RenderFeature
{
    public int Creates;
    public override void Create() => Creates++;
    /// <summary>
    /// The same pass objects are enqueued on each call, so anything a delegate captures lives on
    /// from frame to frame.
    /// </summary>
    public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData data) { foreach (var p in passes) renderer.EnqueuePass(p); }
}
