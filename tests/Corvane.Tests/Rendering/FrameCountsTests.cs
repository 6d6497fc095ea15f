/*
 * Checks the triangle and draw-call totals that the pipeline keeps for a frame, on a headless host
 * with shadows on. A scene of four cubes, a sphere and two cameras is built, one frame is stepped,
 * and the totals are compared with numbers worked out from the meshes' own index lengths. The
 * second camera is rendered from a frame-start handler, so its work must land in a separate total.
 * A second step with one cube switched off shows that the totals start again.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class FrameCountsTests
{
    [Fact]
    public void A_frame_counts_its_triangles_per_instance_and_apart_for_shadows_and_on_request_cameras()
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline.SupportsShadows = true;
        var shader = Shader.Parse("//@shader Test/CountedInstanced\n//@queue 2000\n//@pass ForwardLit\n//@instancing\n"
            + "//@vertex\nvoid main() { gl_Position = vec4(0.0); }\n//@fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n", "Test/CountedInstanced")!;
        Shader.Register(shader);
        var mat = new Material(shader) { Name = "A" };
        var sphere = MeshBuilder.Sphere(0.5f, 8, 6);
        int cubeTris = RenderTestScene.Cube.IndexSpan.Length / 3, sphereTris = sphere.IndexSpan.Length / 3;
        MeshRenderer? last = null;
        Camera? mirror = null;
        host.Build(() =>
        {
            RenderTestScene.AddCamera();
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = Maths.Euler(50f, 20f, 0f);
            RenderSettings.Sun = sun;
            for (int i = 0; i < 4; i++) last = RenderTestScene.AddCube($"cube {i}", new(i - 1.5f, 0, 4), mat);
            var ball = RenderTestScene.AddCube("ball", new(0, 2, 4), mat);
            ball.GetComponent<MeshFilter>()!.SharedMesh = sphere;
            // Leaves the sphere out of the shadow total, which is then cube triangles alone, while
            // both view totals still include the sphere.
            ball.CastShadows = false;
            mirror = RenderTestScene.AddCamera("mirror");
            mirror.RendersOnRequest = true;
            // With shadows on here, the mirror could add shadow work of its own and the shadow
            // total would no longer be one set of four cubes.
            mirror.RenderShadows = false;
            mirror.TargetTexture = new RenderTexture(64, 64, 24) { Name = "mirror target" };
            return 0;
        });
        // The mirror renders when asked, so without this call the on-request total would have
        // nothing to count.
        VxpPipeline.BeginFrameRendering += (_, _) => VxpPipeline.RenderSingleCamera(mirror!);
        host.Step();

        var counts = VxpPipeline.LastFrameCounts;
        // Each camera also draws one full-screen triangle onto its output.
        Assert.Equal(4 * cubeTris + sphereTris + 1, counts.ViewTriangles);
        Assert.Equal(4 * cubeTris + sphereTris + 1, counts.OnRequestTriangles);
        Assert.Equal(4 * cubeTris, counts.ShadowTriangles);
        Assert.Equal(counts.ViewTriangles + counts.ShadowTriangles + counts.OnRequestTriangles, counts.Triangles);
        // The four cubes are one instanced draw in each view and in the shadow map; the ball and the full-screen pass one per view.
        Assert.Equal(VxpPipeline.DrawCallsLastFrame, counts.DrawCalls);
        Assert.Equal(3 + 2 + 2, counts.DrawCalls);

        // The next frame counts afresh.
        last!.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(3 * cubeTris + sphereTris + 1, VxpPipeline.LastFrameCounts.ViewTriangles);
        Assert.Equal(3 * cubeTris, VxpPipeline.LastFrameCounts.ShadowTriangles);
    }
}
