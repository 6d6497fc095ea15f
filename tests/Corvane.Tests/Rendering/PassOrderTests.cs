/*
 * Checks where custom passes land among the pipeline's own steps, the order of their callbacks,
 * how often a feature is created, and that a throwing pass does not end the frame. Each test
 * starts a HeadlessHost, adds a ProbeFeature to the default renderer data, builds a camera and
 * steps frames. The results are then read from the device's sample order, the static
 * ProbePass.Calls list, the feature's own counter or the captured log.
 */
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class PassOrderTests
{
    [Fact]
    public void Passes_run_by_injection_key_between_the_pipelines_own_steps()
    {
        using var host = new HeadlessHost();
        // Enqueued out of order; 401 and a custom key in between must land where their keys say.
        var passes = new RenderPass[]
        {
            new ProbePass("p600", InjectionPoint.AfterRenderingPostProcessing),
            new ProbePass("p401", (InjectionPoint)401),
            new ProbePass("p250", InjectionPoint.BeforeRenderingOpaques),
            new ProbePass("p400", InjectionPoint.AfterRenderingSkybox),
            new ProbePass("p0", InjectionPoint.BeforeRendering),
            new ProbePass("p300", InjectionPoint.AfterRenderingOpaques),
            new ProbePass("p500", InjectionPoint.AfterRenderingTransparents),
            new ProbePass("p1000", InjectionPoint.AfterRendering),
        };
        VxpRendererData.Default.AddFeature(new ProbeFeature(passes));
        host.Build(() => RenderTestScene.AddCamera());
        host.Step();

        var order = RenderTestScene.Device.SampleOrder();
        Assert.Equal(
            ["p0", "p250", "DrawOpaqueObjects", "p300", "DrawSkybox", "p400", "p401", "DrawTransparentObjects", "p500", "PostProcessing", "p600", "p1000"],
            order);
    }

    [Fact]
    public void Equal_keys_keep_enqueue_order_and_all_setups_run_before_the_passes_and_all_cleanups_after()
    {
        using var host = new HeadlessHost();
        var a = new ProbePass("a", InjectionPoint.AfterRenderingOpaques);
        var b = new ProbePass("b", InjectionPoint.AfterRenderingOpaques);
        var early = new ProbePass("early", InjectionPoint.BeforeRenderingOpaques);
        // b goes in before a, so breaking ties by name would fail the test. early goes in last but
        // has the smaller key, so it has to move ahead of both.
        VxpRendererData.Default.AddFeature(new ProbeFeature(b, a, early));
        host.Build(() => RenderTestScene.AddCamera());
        // Calls is static and shared by all probe passes, so entries left by another test must go
        // before the one frame under test.
        ProbePass.Calls.Clear();
        host.Step();

        Assert.Equal(
            ["setup early", "setup b", "setup a", "configure early", "execute early", "configure b", "execute b", "configure a", "execute a", "cleanup early", "cleanup b", "cleanup a"],
            ProbePass.Calls);
    }

    [Fact]
    public void A_feature_is_created_once_and_again_after_SetDirty()
    {
        using var host = new HeadlessHost();
        var f = new ProbeFeature();
        VxpRendererData.Default.AddFeature(f);
        host.Build(() => RenderTestScene.AddCamera());
        host.Step(3);
        Assert.Equal(1, f.Creates);
        // Three frames have given one Create; the two frames after this add just one more, so
        // creation follows the dirty mark and not the frame count.
        f.SetDirty();
        host.Step(2);
        Assert.Equal(2, f.Creates);
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var bad = new ProbePass("bad", InjectionPoint.AfterRenderingOpaques) { OnExecute = (_, _) => throw new InvalidOperationException("boom") };
        // This key sorts after the failing pass, so finding "after" in the sample order shows that
        // later passes still ran.
        var after = new ProbePass("after", InjectionPoint.AfterRenderingSkybox);
        VxpRendererData.Default.AddFeature(new ProbeFeature(bad, after));
        host.Build(() => RenderTestScene.AddCamera());
        host.Step();
        Assert.True(host.Captured.Has(LogLevel.Error, "Render pass bad failed"));
        Assert.Contains("after", RenderTestScene.Device.SampleOrder());
        Assert.Contains("PostProcessing", RenderTestScene.Device.SampleOrder());
    }
}
