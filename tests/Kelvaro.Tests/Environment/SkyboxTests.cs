/*
 * Checks how far scenery is drawn as a copy 64 times smaller, both by SkyboxSystem, which moves
 * and scales the model about the camera being rendered, and by the skybox pass, which scales the
 * camera instead. The tests build a scene through the host, step it and compare the results.
 * Values that hold only while a camera renders are caught on the way, by a handler on
 * BeginCameraRendering, by a probe pass or by GlobalsAtDrawDevice. Handlers run in the order they
 * were subscribed, so a test adds its own after the scene is built.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Kelvaro.Tests.EnvironmentSystems;

public sealed class SkyboxTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host and its scene are
    /// not shared between tests.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_model_is_shrunk_about_each_camera_while_it_renders_and_restored_afterwards()
    {
        var (system, child) = _host.Build(() =>
        {
            EnvironmentFixtures.Camera(new Vector3(640f, 64f, 0f));
            var root = new SceneObject("scenery");
            var box = EnvironmentFixtures.FarBox(root.Transform, new Vector3(0f, 0f, 3200f));
            return (root.AddComponent<SkyboxSystem>(), box.Transform);
        });
        Vector3 during = default, scale = default, childDuring = default;
        Matrix4x4 matrix = default;
        // Subscribed after the system, so it sees the camera's placement.
        VxpPipeline.BeginCameraRendering += (_, _) =>
        {
            // The placement lasts only while the camera renders, so it is copied out here and
            // asserted after the step.
            during = system.Transform.Position; scale = system.Transform.LocalScale;
            childDuring = child.Position; matrix = Shader.GetGlobalMatrix("_KV_SkyboxMatrix");
        };
        _host.Step(1);

        // Shrinking about the camera c takes a point p to c + (p - c) / 64. The root at the origin
        // therefore lands on c * 63/64: 640 becomes 630 and 64 becomes 63. The box lands on (630,
        // 63, 50), and taking the root's shift off again leaves (0, 0, 50), which is 3200 / 64.
        AssertNear(new Vector3(630f, 63f, 0f), during);
        AssertNear(new Vector3(1f / 64f), scale);
        // 1/64 is a power of two and exact in a float, so these two comparisons need no tolerance.
        Assert.Equal(1f / 64f, SkyboxSystem.SkyboxScale);
        Assert.Equal(1f / 64f, Shader.GetGlobalFloat("_KV_SkyboxRatio"));
        // The matrix takes a shrunk point to the model's small copy about the origin.
        AssertNear(new Vector3(0f, 0f, 50f), Vector3.Transform(childDuring, matrix));
        // Once the frame is over the model is back at its authored place and size, so shrinking
        // does not add up from frame to frame.
        Assert.Equal(Vector3.Zero, system.Transform.Position);
        Assert.Equal(Vector3.One, system.Transform.LocalScale);
        Assert.Single(system.renderList);
    }

    /// <summary>
    /// Covers a camera notification nested in another one: the scenery moves for the reflection and
    /// must then return to where the main camera needs it.
    /// </summary>
    [Fact]
    public void The_reflection_camera_gets_the_scenery_about_its_foot_on_the_water_and_the_next_camera_gets_its_own_back()
    {
        EnvironmentRendering.Install();
        var (system, reflection) = _host.Build(() =>
        {
            EnvironmentFixtures.Camera(new Vector3(0f, 10f, 0f));
            var r = EnvironmentFixtures.Camera(new Vector3(64f, -10f, 128f), "reflection");
            // The reflection camera is switched off because the test itself announces it, from
            // inside the main camera's notification.
            r.Enabled = false;
            var root = new SceneObject("scenery");
            EnvironmentFixtures.FarBox(root.Transform, new Vector3(0f, 0f, 3200f));
            return (root.AddComponent<SkyboxSystem>(), r);
        });
        // One value is taken inside the nested notification, the other later, while the main
        // camera's passes run.
        Vector3 forReflection = default, inPass = default;
        // The water raises its notification inside the main camera's, after the scenery was placed.
        // About the mirrored eye, 10 m under the water, the shrunk copy would sink below the clip plane.
        VxpPipeline.BeginCameraRendering += (ctx, _) =>
        {
            WaterSystem.PlanarReflections.Raise(ctx, reflection, 0f);
            forReflection = system.Transform.Position;
        };
        // The probe runs after the handler above has returned, so it shows whether the main
        // camera's placement was put back.
        VxpRendererData.Default.AddFeature(new ProbeFeature(() => inPass = system.Transform.Position));
        _host.Step(1);
        // The centre is the reflection camera's foot on the water at height 0, (64, 0, 128), and
        // 63/64 of that is (63, 0, 126). With the eye itself as centre, y would be -10 * 63/64,
        // about -9.84.
        AssertNear(new Vector3(63f, 0f, 126f), forReflection);
        // The main camera is at height 10, so its own placement has y = 10 * 63/64 = 9.84375.
        Assert.Equal(10f * (1f - 1f / 64f), inPass.Y, 3);
        Assert.Equal(reflection.Transform.Position, WaterSystem.PlanarReflections.ShrinkCentre(reflection));   // outside the notification it is a camera like any other
    }
    /// <summary>
    /// Runs a callback at a fixed point among a camera's passes. The one pass object is queued
    /// again whenever the renderer asks for passes.
    /// </summary>
    private sealed class ProbeFeature(Action seen) : RenderFeature
    {
        private sealed class Pass(Action seen) : RenderPass
        {
            public override void Execute(RenderContext context, ref RenderingData renderingData) => seen();
        }
        private readonly Pass _pass = new(seen) { InjectionPoint = (InjectionPoint)401 };   // just after the 3D skybox pass
        public override void Create() { }
        public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);
    }

    [Fact]
    public void A_camera_clipped_by_an_oblique_plane_draws_the_copy_unclipped_and_gets_its_own_projection_back()
    {
        // Installing the device starts the pipeline's state over, so it comes before the
        // environment rendering is installed on it.
        var device = GlobalsAtDrawDevice.Install();
        EnvironmentRendering.Install();
        var cam = _host.Build(() =>
        {
            var c = EnvironmentFixtures.Camera(new Vector3(0f, -5f, 0f));
            EnvironmentFixtures.FarBox(new SceneObject("scenery").Transform, new Vector3(0f, 0f, 20f));
            return c;
        });
        // Read before the override is set, so this is the camera's own projection without the clip
        // plane.
        var plain = cam.ProjectionMatrix;
        // The water's reflection camera: below the plane y = 0, clipped by it. In the copy, 64 times
        // smaller, the plane's distance from the eye would cut 64 times too high.
        var oblique = WaterSystem.PlanarReflectionRenderer.ObliqueProjection(plain, WaterSystem.PlanarReflectionRenderer.ViewSpacePlane(cam.ViewMatrix, 0f));
        cam.ProjectionOverride = oblique;
        _host.Step(1);

        var draw = Assert.Single(device.Draws.FindAll(d => d.Label == "far box"));
        // Guards the next check: if the two matrices were equal, a draw with the plain one would
        // prove nothing.
        Assert.NotEqual(oblique, plain);
        AssertNear(plain, draw.Projection);
        // The override must be back in the globals after the pass, or later draws of this camera
        // would lose their clipping.
        Assert.Equal(oblique, Shader.GetGlobalMatrix("_MatrixP"));
    }

    /// <summary>
    /// Compares all sixteen elements one at a time, so that a failure names the row and column that
    /// differ.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}]: {expected[r, c]} against {actual[r, c]}");
    }

    /// <summary>
    /// There is no SkyboxSystem in this scene: the pass finds the box by its layer and gets the
    /// small copy by scaling the camera position and the view's translation.
    /// </summary>
    [Fact]
    public void The_pass_draws_the_skybox_layers_from_the_scaled_camera_only_where_the_stencil_is_zero_then_restores_the_camera()
    {
        var device = GlobalsAtDrawDevice.Install();
        EnvironmentRendering.Install();
        var cam = _host.Build(() =>
        {
            var c = EnvironmentFixtures.Camera(new Vector3(64f, 0f, 128f));
            EnvironmentFixtures.FarBox(new SceneObject("scenery").Transform, new Vector3(64f, 0f, 148f));
            return c;
        });
        _host.Step(1);

        var far = device.Draws.FindAll(d => d.Label == "far box");
        var draw = Assert.Single(far);   // drawn by the pass only, not by the transparent step too
        // The camera at (64, 0, 128) divided by 64 is (1, 0, 2).
        Assert.Equal(new Vector4(1f, 0f, 2f, 0f), draw.CameraPos);
        var view = cam.ViewMatrix;
        // With row vectors the translation sits in the fourth row of the view matrix. Moving the
        // eye to 1/64 of its position divides that row by 64 and leaves the rotation part alone,
        // which the next line samples on the diagonal.
        Assert.Equal(new Vector3(view.M41, view.M42, view.M43) / 64f, new Vector3(draw.View.M41, draw.View.M42, draw.View.M43));
        Assert.Equal(new Vector3(view.M11, view.M22, view.M33), new Vector3(draw.View.M11, draw.View.M22, draw.View.M33));
        // Depths in the small copy are 64 times too short to compare with the scene's, so depth is
        // neither tested nor written and the stencil alone decides where the copy shows.
        Assert.Equal(CompareFunction.Disabled, draw.State.ZTest);
        Assert.False(draw.State.ZWrite);
        Assert.Equal((true, CompareFunction.Equal, 0), (draw.State.Stencil.Enabled, draw.State.Stencil.Compare, draw.State.StencilRef));
        // Everything after the pass sees the true camera again.
        Assert.Equal(new Vector4(64f, 0f, 128f, 0f), Shader.GetGlobalVector("_WorldSpaceCameraPos"));
        Assert.Equal(view, Shader.GetGlobalMatrix("_MatrixV"));
        Assert.Contains(SkyboxFeature.SkyboxPass.ProfilerTag, device.Inner.SampleOrder());
    }

    /// <summary>
    /// The other half of the stencil rule: lit geometry writes 1 whatever was there before, and the
    /// skybox pass draws only where the value equals 0, so far scenery cannot cover near objects.
    /// </summary>
    [Fact]
    public void Scene_geometry_marks_the_stencil_so_the_sky_stays_the_only_place_for_far_scenery()
    {
        var device = GlobalsAtDrawDevice.Install();
        EnvironmentRendering.Install();
        _host.Build(() =>
        {
            EnvironmentFixtures.Camera(Vector3.Zero);
            var near = new SceneObject("near");
            near.Transform.Position = new Vector3(0f, 0f, 10f);
            near.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One, "near box");
            near.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Kelvaro/Lit"));
            // Build takes a function with a result, and this test needs nothing back from the
            // scene.
            return 0;
        });
        _host.Step(1);
        // The label is the object's name "near", not the mesh's name "near box".
        var near = Assert.Single(device.Draws, d => d.Label == "near");
        Assert.Equal((true, CompareFunction.Always, StencilOp.Replace, 1),
            (near.State.Stencil.Enabled, near.State.Stencil.Compare, near.State.Stencil.PassOperation, near.State.StencilRef));
    }

    /// <summary>
    /// The system and the feature hold separate settings, so both are set to zero and both must
    /// fall back to 1 and log their own warning.
    /// </summary>
    [Fact]
    public void A_zero_scale_factor_or_ratio_counts_as_one_with_a_warning()
    {
        var system = _host.Build(() =>
        {
            EnvironmentFixtures.Camera(new Vector3(10f, 0f, 0f));
            var s = new SceneObject("scenery").AddComponent<SkyboxSystem>();
            s.scalefactor = 0;
            return s;
        });
        var feature = new SkyboxFeature { ratioScale = 0 };
        VxpRendererData.Default.AddFeature(feature);
        _host.Step(1);
        Assert.Equal(1f, SkyboxSystem.SkyboxScale);
        Assert.Equal(1f, feature.m_ScriptablePass!.Scale);
        Assert.True(_host.Captured.Has(LogLevel.Warning, "scalefactor 0"));
        Assert.True(_host.Captured.Has(LogLevel.Warning, "ratioScale 0"));
        Assert.Equal(Vector3.Zero, system.Transform.Position);
    }

    /// <summary>
    /// Neighbouring floats near 640 are about 0.00006 apart, so 0.001 allows for rounding but not
    /// for a wrong centre or scale.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
