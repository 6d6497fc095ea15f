/*
 * Supports the environment tests with a recording render device and with builders for a camera and
 * a far box. The device passes its calls on to an inner headless device, and on a draw it first
 * notes the shader globals as they stand at that moment. That lets a test check values which the
 * renderer puts back before the frame is over. A test installs the device, builds its scene, steps
 * the host and then reads Draws.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;

namespace Kelvaro.Tests.EnvironmentSystems;

/// <summary>A headless device that also notes, for every draw, the camera position, view and projection the shaders saw.</summary>
internal sealed class GlobalsAtDrawDevice : IRenderDevice
{
    public readonly HeadlessRenderDevice Inner = new();
    public readonly List<(string Label, Vector4 CameraPos, Matrix4x4 View, DrawState State, Matrix4x4 Projection)> Draws = [];
    private static readonly int CameraPos = Shader.PropertyToID("_WorldSpaceCameraPos");
    private static readonly int View = Shader.PropertyToID("_MatrixV");
    private static readonly int Projection = Shader.PropertyToID("_MatrixP");

    /// <summary>Draws through this device from now on (the pipeline's state starts over).</summary>
    public static GlobalsAtDrawDevice Install()
    {
        var d = new GlobalsAtDrawDevice();
        Runtime.RenderStage = VxpPipeline.Install(d);
        return d;
    }

    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    /// <summary>
    /// Emptying the list here keeps Draws to the latest frame, so a test that expects a single draw
    /// is not upset by the frames before it.
    /// </summary>
    public void BeginFrame() { Draws.Clear(); Inner.BeginFrame(); }
    public void EndFrame() => Inner.EndFrame();
    public void CreateTarget(RenderTexture target) => Inner.CreateTarget(target);
    public void DestroyTarget(RenderTexture target) => Inner.DestroyTarget(target);
    public void SetRenderTarget(RenderTexture? target) => Inner.SetRenderTarget(target);
    public void SetViewport(int x, int y, int width, int height) => Inner.SetViewport(x, y, width, height);
    public void Clear(ClearFlag flags, Color color) => Inner.Clear(flags, color);
    public void BeginSample(string name) => Inner.BeginSample(name);
    public void EndSample(string name) => Inner.EndSample(name);

    public void Draw(in DrawCall call)
    {
        // The globals have to be read now: a pass may set them for its own draws and restore them
        // right after, and vectors and matrices are stored by value.
        Draws.Add((call.Label, Shader.Globals.GetVector(CameraPos), Shader.Globals.GetMatrix(View), call.State, Shader.Globals.GetMatrix(Projection)));
        Inner.Draw(call);
    }
}

internal static class EnvironmentFixtures
{
    public static Camera Camera(Vector3 position, string name = "Main Camera")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    /// <summary>A transparent box on the "3DSkybox" layer under <paramref name="parent"/>, at <paramref name="local"/>.</summary>
    public static MeshRenderer FarBox(Transform parent, Vector3 local, string name = "far box")
    {
        // Tests find the box's draw by this name, so a change to the default "far box" has to be
        // made in them too.
        var o = new SceneObject(name, parent) { Layer = Layers.NameToLayer("3DSkybox") };
        o.Transform.LocalPosition = local;
        var mesh = MeshBuilder.Box(new Vector3(10f));
        mesh.Name = name;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Kelvaro/SkyboxLit"));
        return r;
    }
}
