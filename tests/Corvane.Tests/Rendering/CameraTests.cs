/*
 * Checks how cameras map points, which one counts as main, the order in which they render and what
 * they pass to shaders. The tests build small scenes in a headless host, step a frame and read the
 * draws recorded by the test device, the global shader values or a log filled by the pipeline's
 * frame and camera events. Handlers are attached after the scene is built and before the step that
 * should raise them.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Viewport_points_map_both_ways_and_mark_points_behind_the_camera()
    {
        using var host = new HeadlessHost();
        var cam = host.Build(() => RenderTestScene.AddCamera(position: new Vector3(0, 0, 0)));
        // Viewport x and y run from 0 to 1 with 0.5 at the centre, and z is the distance in front
        // of the camera. A point 10 straight ahead thus gives (0.5, 0.5, 10).
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(0, 0, 10)));
        var right = cam.WorldToViewportPoint(new Vector3(2, 1, 10));
        Assert.True(right.X > 0.5f && right.Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 3, -5)).Z < 0);

        // With the camera turned about two axes, the round trip also depends on the view rotation,
        // which the checks above leave out.
        cam.Transform.Rotation = Maths.Euler(10f, 35f, 0f);
        foreach (var v in new[] { new Vector3(0.1f, 0.9f, 4f), new Vector3(0.75f, 0.2f, 50f) })
        {
            var back = cam.WorldToViewportPoint(cam.ViewportToWorldPoint(v));
            Assert.True(Vector3.Distance(v, back) < 1e-3f, $"{v} came back as {back}");
        }
    }

    [Fact]
    public void Main_camera_is_the_one_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        var (plain, main) = host.Build(() => (RenderTestScene.AddCamera("plain"), RenderTestScene.AddCamera("main", tag: Tags.MainCamera)));
        Assert.Same(main, Camera.Main);
        // The untagged camera is still enabled, so null shows that Main does not fall back to
        // another camera.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.NotNull(plain);
    }

    [Fact]
    public void Cameras_render_in_depth_order_between_frame_events()
    {
        using var host = new HeadlessHost();
        // The cameras are created out of depth order, so the expected log can come only from
        // sorting by depth: -1, 0, 5.
        host.Build(() => { RenderTestScene.AddCamera("late", depth: 5); RenderTestScene.AddCamera("early", depth: -1); RenderTestScene.AddCamera("middle", depth: 0); return 0; });
        var log = new List<string>();
        VxpPipeline.BeginFrameRendering += (_, cams) => log.Add($"begin frame {cams.Count}");
        // Logging the context's camera beside the argument shows that the context is already set
        // to that camera when the event is raised.
        VxpPipeline.BeginCameraRendering += (ctx, c) => log.Add($"before {c.Name} {ctx.Camera?.Name}");
        VxpPipeline.EndCameraRendering += (_, c) => log.Add($"after {c.Name}");
        VxpPipeline.EndFrameRendering += (_, _) => log.Add("end frame");
        host.Step();
        Assert.Equal(["begin frame 3", "before early early", "after early", "before middle middle", "after middle", "before late late", "after late", "end frame"], log);
    }

    [Fact]
    public void A_handler_may_move_objects_for_the_camera_before_it_is_culled()
    {
        using var host = new HeadlessHost();
        var cube = host.Build(() => { RenderTestScene.AddCamera(); return RenderTestScene.AddCube("follower", new(0, 0, -50), RenderTestScene.Opaque); });
        // The cube starts at z = -50, out of view, and only this handler brings it in front of the
        // camera. Were culling done before the event, the cube would be missing from the draws.
        VxpPipeline.BeginCameraRendering += (_, c) => cube.Transform.Position = c.Transform.Position + new Vector3(0, 0, 5);
        host.Step();
        Assert.Equal(["follower"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
    }

    [Fact]
    public void A_zero_sized_viewport_or_a_minimised_window_draws_nothing()
    {
        using var host = new HeadlessHost();
        var cam = host.Build(() => { var c = RenderTestScene.AddCamera(); RenderTestScene.AddCube("cube", Vector3.Zero, RenderTestScene.Opaque); return c; });
        int frames = 0;
        VxpPipeline.EndFrameRendering += (_, _) => frames++;
        // A width of 0 leaves this camera nothing to draw, yet the frame still runs and its end
        // event is raised, so the count becomes 1.
        cam.Viewport = new Vector4(0.2f, 0.2f, 0f, 0.5f);
        host.Step();
        Assert.Empty(RenderTestScene.Device.Draws());
        Assert.Equal(1, frames);

        cam.Viewport = new Vector4(0, 0, 1, 1);
        // With a window of no size the whole frame is skipped, events included. The viewport is
        // restored first, so that the window size is the only cause.
        RenderTestScene.Device.Resize(0, 0);
        host.Step();
        Assert.Empty(RenderTestScene.Device.Events);
        Assert.Equal(1, frames);

        // Rendering resumes once the window has a size again, without rebuilding the scene.
        RenderTestScene.Device.Resize(800, 600);
        host.Step();
        Assert.Equal(["cube"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
        Assert.Equal(2, frames);
    }

    [Fact]
    public void Engine_values_reach_shaders_as_globals_each_camera()
    {
        using var host = new HeadlessHost();
        var cam = host.Build(() => RenderTestScene.AddCamera(position: new Vector3(3, 4, 5)));
        var sun = host.Build(() => new SceneObject("sun").AddComponent<Light>());
        // A 90 degree turn about X points the light's forward axis straight down, hence a
        // direction with y near -1.
        sun.Transform.Rotation = Maths.Euler(90f, 0f, 0f);
        sun.Color = new Color(1f, 0.5f, 0.25f); sun.Intensity = 2f;
        RenderSettings.Sun = sun;
        RenderSettings.Fog = true; RenderSettings.FogDensity = 0.02f;
        host.Step();
        Assert.Equal(new Vector4(3, 4, 5, 0), Shader.GetGlobalVector("_WorldSpaceCameraPos"));
        var dir = Shader.GetGlobalVector("_SunDirection");
        Assert.True(dir.Y < -0.99f);
        // Colour is multiplied by intensity: (1, 0.5, 0.25) times 2 gives (2, 1, 0.5), while the
        // fourth component stays 1.
        Assert.Equal(new Vector4(2f, 1f, 0.5f, 1f), Shader.GetGlobalVector("_SunColor"));
        Assert.Equal(new Vector4(0.02f, 1f, 0f, 0f), Shader.GetGlobalVector("_FogParams"));
        // System.Numerics uses row vectors, so the view matrix comes first in the product.
        Assert.Equal(cam.ViewMatrix * cam.ProjectionMatrix, Shader.GetGlobalMatrix("_MatrixVP"));
    }
}
