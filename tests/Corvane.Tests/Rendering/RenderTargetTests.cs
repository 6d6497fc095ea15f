/*
 * Checks the size, lifetime and binding of the targets that cameras and passes draw into.
 * HalfSizePass asks for a temporary target when it is configured, draws into it when it executes
 * and releases it in cleanup; the tests read it back through the global texture of the same name.
 * Other tests cover the copy made between opaque and transparent drawing, render scale, cameras
 * with their own texture, and whether a camera covers the window. Most evidence comes from the
 * headless device's event list, whose order and bound targets stand in for pixels.
 */
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class RenderTargetTests
{
    /// <summary>
    /// The name must match the "_WaterFXMap" string used in the global texture lookups below, since
    /// that is how the tests find the target.
    /// </summary>
    private static readonly RenderTargetHandle FxMap = new("_WaterFXMap");

    /// <summary>A pass that asks for a half-size colour-only target, draws "WaterFX" passes into it, and releases it.</summary>
    private static ProbePass HalfSizePass(List<RenderTexture?> seen)
    {
        // Declared before it is assigned because OnConfigure refers to the pass itself. The
        // callback runs only when the pipeline renders, and by then the variable is set.
        ProbePass? pass = null;
        pass = new ProbePass("fx", InjectionPoint.BeforeRenderingOpaques)
        {
            OnConfigure = (cmd, desc) =>
            {
                desc.DepthBufferBits = 0;
                // Integer division rounds down, so an odd 1919 by 1081 becomes 959 by 540.
                desc.Width /= 2; desc.Height /= 2;
                cmd.GetTemporaryRT(FxMap.Id, desc, FilterMode.Bilinear);
                // The target is set during configuration so that it is bound by the time Execute
                // draws; otherwise the foam draw would not have this texture as its BoundTarget.
                pass!.SetTarget(FxMap.Identifier(), ClearFlag.Color, new Color(0, 0.5f, 0.5f, 0.5f));
            },
            OnExecute = (ctx, data) =>
            {
                // The cast gives null when the global is unset or is another kind of texture, so a
                // failure shows up as a null entry in the list and not as an exception inside the
                // pass.
                seen.Add(Shader.GetGlobalTexture("_WaterFXMap") as RenderTexture);
                var ds = new DrawingSettings(new ShaderTagId("WaterFX"), SortingCriteria.CommonTransparent);
                // The range lets every queue through, so the "WaterFX" tag alone decides which
                // renderers are drawn.
                var fs = new FilteringSettings(RenderQueueRange.All);
                ctx.DrawRenderers(data.CullResults, ref ds, ref fs);
            },
            OnCleanup = cmd => cmd.ReleaseTemporaryRT(FxMap.Id),
        };
        return pass;
    }

    [Fact]
    public void A_halved_camera_target_of_1919_by_1081_is_959_by_540_and_is_what_the_pass_draws_into()
    {
        using var host = new HeadlessHost();
        RenderTestScene.Device.Resize(1919, 1081);
        // At scale 1 the camera's buffer has the window's size, so the expected half can be worked
        // out from the numbers passed to Resize.
        QualitySettings.RenderPipeline.RenderScale = 1f;
        var seen = new List<RenderTexture?>();
        VxpRendererData.Default.AddFeature(new ProbeFeature(HalfSizePass(seen)));
        // foam carries both tags and plain has only ForwardLit, so just foam may appear in the
        // "fx" step.
        var fxShader = RenderTestScene.MakeShader("Test/Foam", RenderQueue.Transparent, "ForwardLit", "WaterFX");
        host.Build(() =>
        {
            RenderTestScene.AddCamera();
            RenderTestScene.AddCube("foam", new(0, 0, 0), new Material(fxShader));
            RenderTestScene.AddCube("plain", new(1, 0, 0), RenderTestScene.Opaque);
            return 0;
        });
        host.Step();

        var rt = Assert.Single(seen);
        Assert.NotNull(rt);
        Assert.Equal((959, 540, 0), (rt!.Width, rt.Height, rt.DepthBufferBits));
        var fxDraw = Assert.Single(RenderTestScene.Device.DrawsIn("fx"));
        Assert.Equal("foam", fxDraw.Name);
        Assert.Same(rt, fxDraw.BoundTarget);
        Assert.Equal("WaterFX", fxDraw.Draw.Pass.Tag.Name);
        // Released after the camera: shaders no longer see it.
        Assert.Null(Shader.GetGlobalTexture("_WaterFXMap"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Asked_for_a_depth_texture_a_frame_loop_camera_copies_its_picture_between_opaque_and_transparent(bool asked)
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline.SupportsCameraDepthTexture = asked;
        Camera? side = null;
        var main = host.Build(() =>
        {
            var main = RenderTestScene.AddCamera();
            side = RenderTestScene.AddCamera("side");
            side.RendersOnRequest = true;
            side.TargetTexture = new RenderTexture(64, 32);
            // side is rendered from inside main's own rendering, before main has drawn its
            // objects. The comparison with main keeps the handler from asking for side again while
            // side is being rendered.
            VxpPipeline.BeginCameraRendering += (_, cam) => { if (cam == main) VxpPipeline.RenderSingleCamera(side); };
            RenderTestScene.AddCube("solid", new(0, 0, 0), RenderTestScene.Opaque);
            // The camera stands at z −10, so glass at −2 is in front of solid and is drawn in the
            // later, transparent step.
            RenderTestScene.AddCube("glass", new(0, 0, -2), RenderTestScene.Transparent);
            return main;
        });
        host.Step();

        var events = RenderTestScene.Device.Events;
        var copies = new List<int>();
        for (int i = 0; i < events.Count; i++) if (events[i].Kind == HeadlessRenderDevice.EventKind.CopyTarget) copies.Add(i);
        // Without the request there must be no copy at all, and the checks below have nothing to
        // look at.
        if (!asked) { Assert.Empty(copies); return; }
        // One copy: the main camera's, not the one rendered on request from inside it.
        int at = Assert.Single(copies);
        var copy = events[at];
        Assert.Equal((main.ScaledPixelWidth, main.ScaledPixelHeight), (copy.Width, copy.Height));
        // The copy has to go to another texture than the one being drawn into, because transparent
        // shaders read it while the camera's target is still bound.
        Assert.NotSame(copy.Target, copy.BoundTarget);
        // Both cameras see these objects, and side's draws come first in the list, so the last
        // draw of each name is the one made for main.
        int solid = FindLastDraw(events, "solid"), glass = FindLastDraw(events, "glass");
        Assert.True(solid < at && at < glass, $"solid {solid}, copy {at}, glass {glass}");
        // The depth global is a view on the copied target and the opaque global is that target
        // itself, so a single copy serves both.
        var depth = Assert.IsType<DepthView>(Shader.GetGlobalTexture("_CameraDepthTexture"));
        Assert.Same(copy.Target, depth.Owner);
        Assert.Same(copy.Target, Shader.GetGlobalTexture("_CameraOpaqueTexture"));
    }

    private static int FindLastDraw(IReadOnlyList<HeadlessRenderDevice.Event> events, string name)
    {
        // Searches from the end and gives −1 when no draw has that name.
        for (int i = events.Count - 1; i >= 0; i--) if (events[i].Kind == HeadlessRenderDevice.EventKind.Draw && events[i].Name == name) return i;
        return -1;
    }

    [Fact]
    public void Temporary_targets_are_reused_from_frame_to_frame()
    {
        using var host = new HeadlessHost();
        VxpRendererData.Default.AddFeature(new ProbeFeature(HalfSizePass([])));
        host.Build(() => RenderTestScene.AddCamera());
        host.Step(3);
        // The first three frames let the pool fill. A target made anew in each frame would raise
        // the count by 40 over the next run.
        int live = RenderTestScene.Device.LiveTargets;
        host.Step(40);
        Assert.Equal(live, RenderTestScene.Device.LiveTargets);
        Assert.Equal(2, live); // the camera's target and the half-size one
    }

    [Fact]
    public void A_zero_size_request_is_reported_and_made_one_pixel()
    {
        using var host = new HeadlessHost();
        RenderTexture? got = null;
        var pass = new ProbePass("zero", InjectionPoint.AfterRenderingOpaques)
        {
            OnConfigure = (cmd, _) => cmd.GetTemporaryRT(FxMap.Id, 0, 0),
            OnExecute = (_, _) => got = Shader.GetGlobalTexture("_WaterFXMap") as RenderTexture,
        };
        VxpRendererData.Default.AddFeature(new ProbeFeature(pass));
        host.Build(() => RenderTestScene.AddCamera());
        // The request is made in both frames, yet one error line is expected, so the report is not
        // repeated for the same target.
        host.Step(2);
        Assert.Equal((1, 1), (got!.Width, got.Height));
        Assert.Single(host.Captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("_WaterFXMap"));
    }

    [Theory]
    [InlineData(1f, false, 1280, 720)]
    [InlineData(0.5f, false, 640, 360)]
    [InlineData(0.5f, true, 320, 288)]   // dynamic factors 0.5 × 0.8 on top of the render scale
    public void Camera_buffers_follow_render_scale_and_dynamic_resolution(float renderScale, bool dynamic, int w, int h)
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline.RenderScale = renderScale;
        // The factors are set in all three rows but count only for a camera that allows dynamic
        // resolution. In the last row the width is 1280 × 0.5 × 0.5 = 320 and the height 720 × 0.5
        // × 0.8 = 288.
        DynamicResolution.ResizeBuffers(0.5f, 0.8f);
        var cam = host.Build(() => RenderTestScene.AddCamera());
        cam.AllowDynamicResolution = dynamic;
        host.Step();
        Assert.Equal((w, h), (cam.ScaledPixelWidth, cam.ScaledPixelHeight));
        // The final pass stretches a scaled buffer with filtering and copies a full-size one texel for texel.
        var source = RenderTestScene.Device.Events.First(e => e.Kind == HeadlessRenderDevice.EventKind.Clear && e.BoundTarget != null).BoundTarget!;
        // source is the target of the first clear that has one bound; a clear of the window has
        // none and is passed over.
        Assert.Equal((w, h), (source.Width, source.Height));
        Assert.Equal(renderScale == 1f ? FilterMode.Point : FilterMode.Bilinear, source.Filter);
    }

    [Fact]
    public void A_camera_with_a_target_texture_renders_at_its_size_and_ends_there()
    {
        using var host = new HeadlessHost();
        // The scale of 0.5 must have no effect here: a camera with its own texture keeps the full
        // 300 by 200.
        QualitySettings.RenderPipeline.RenderScale = 0.5f;
        var target = new RenderTexture(300, 200, 24) { Name = "preview" };
        var cam = host.Build(() => RenderTestScene.AddCamera());
        cam.TargetTexture = target;
        host.Step();
        Assert.Equal((300, 200), (cam.ScaledPixelWidth, cam.ScaledPixelHeight));
        var final = RenderTestScene.Device.DrawsIn("PostProcessing");
        Assert.Same(target, Assert.Single(final).BoundTarget);
    }

    [Theory]
    [InlineData(24, CameraClearFlags.SolidColor, true)]
    [InlineData(0, CameraClearFlags.SolidColor, false)]   // no depth buffer of its own to draw with
    [InlineData(24, CameraClearFlags.DepthOnly, false)]   // drawn over what the texture holds, through a blend
    public void A_camera_with_nothing_to_post_process_draws_straight_into_its_own_texture(int depthBits, CameraClearFlags clear, bool straight)
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(300, 200, depthBits) { Name = "mirror" };
        var cam = host.Build(() => RenderTestScene.AddCamera());
        cam.TargetTexture = target;
        cam.RenderPostProcessing = false;
        cam.ClearFlags = clear;
        host.Step();
        var dev = RenderTestScene.Device;
        // The first clear shows where the camera starts to draw. If that is its own texture, there
        // is no buffer to bring across and so no "PostProcessing" draw either.
        var cleared = dev.Events.First(e => e.Kind == HeadlessRenderDevice.EventKind.Clear).BoundTarget;
        Assert.Equal(straight, ReferenceEquals(target, cleared));
        Assert.Equal(straight, dev.DrawsIn("PostProcessing").Count == 0);
    }

    [Theory]
    [InlineData("full", true)]
    [InlineData("half", false)]         // another part of the window is not drawn by it
    [InlineData("depth only", false)]   // blended over what the window holds
    [InlineData("texture", false)]      // draws into its own texture
    [InlineData("on request", false)]   // not drawn by the frame loop
    [InlineData("none", false)]
    public void Only_a_camera_that_draws_the_whole_window_spares_the_window_its_clear(string kind, bool covers)
    {
        using var host = new HeadlessHost();
        // "full" matches no case in the switch and keeps the camera as AddCamera makes it. No
        // frame is stepped, so CoversWindow must answer from the cameras' settings alone.
        host.Build(() =>
        {
            if (kind == "none") return 0;
            var cam = RenderTestScene.AddCamera();
            switch (kind)
            {
                case "half": cam.Viewport = new System.Numerics.Vector4(0, 0, 0.5f, 1); break;
                case "depth only": cam.ClearFlags = CameraClearFlags.DepthOnly; break;
                case "texture": cam.TargetTexture = new RenderTexture(64, 64); break;
                case "on request": cam.RendersOnRequest = true; break;
            }
            return 0;
        });
        Assert.Equal(covers, VxpPipeline.CoversWindow());
    }
}
