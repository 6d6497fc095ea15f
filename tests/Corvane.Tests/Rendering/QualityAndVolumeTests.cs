/*
 * Covers how quality levels choose the pipeline asset, and how volumes blend into the state that
 * the final pass grades with. The blending test calls Volume.Evaluate directly, without rendering
 * a frame. The grading and bloom tests step frames and look at the draws recorded under
 * "PostProcessing", where the shader, the draw count and the bound target tell which path was
 * taken.
 */
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class QualityAndVolumeTests
{
    [Fact]
    public void Quality_levels_are_low_medium_high_each_with_its_own_asset()
    {
        using var host = new HeadlessHost();
        Assert.Equal(["Low", "Medium", "High"], QualitySettings.Names);
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(("High", 2), (QualitySettings.CurrentName, QualitySettings.CurrentLevel));
        Assert.Same(QualitySettings.GetPipelineAsset(2), VxpPipeline.Asset);
        // The active asset also follows a direct assignment, not only a change of level.
        QualitySettings.RenderPipeline = QualitySettings.GetPipelineAsset(0)!;
        Assert.Same(QualitySettings.GetPipelineAsset(0), VxpPipeline.Asset);
        // 7 is past the last index. The call logs an error and the level then reads 2, which is
        // both the level set above and the last valid one.
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(2, QualitySettings.CurrentLevel);
        Assert.True(host.Captured.Has(LogLevel.Error, "Quality level 7"));
    }

    private static VolumeProfile Contrast(float value)
    {
        var p = new VolumeProfile();
        p.Add<ColorAdjustments>().Contrast.Value = value;
        return p;
    }

    [Fact]
    public void Global_volumes_blend_by_weight_in_priority_order()
    {
        using var host = new HeadlessHost();
        var (low, high) = host.Build(() =>
        {
            var o = new SceneObject("volumes");
            var a = o.AddComponent<Volume>(); a.SharedProfile = Contrast(40); a.Priority = 0;
            var b = o.AddComponent<Volume>(); b.SharedProfile = Contrast(-60); b.Priority = 1; b.Weight = 0.5f;
            return (a, b);
        });
        // 0 → 40 at full weight, then halfway toward −60.
        Assert.Equal(-10f, Volume.Evaluate().Contrast, 3);
        // Now b is blended first, 0 → −30 at half weight, and a at full weight replaces that with
        // 40.
        high.Priority = -1;
        Assert.Equal(40f, Volume.Evaluate().Contrast, 3);
        // At zero weight a adds nothing, so the −30 from b stays.
        low.Weight = 0f;
        Assert.Equal(-30f, Volume.Evaluate().Contrast, 3);
        high.Enabled = false; low.Enabled = false;
        Assert.True(Volume.Evaluate().IsNeutral);
    }

    [Fact]
    public void Values_not_overridden_leave_the_blend_alone_and_the_final_pass_grades_only_when_needed()
    {
        using var host = new HeadlessHost();
        var profile = new VolumeProfile();
        var grade = profile.Add<ColorAdjustments>();
        // Adding a type the profile already holds returns the existing component, so its settings
        // cannot be split over two instances.
        Assert.Same(grade, profile.Add<ColorAdjustments>());
        host.Build(() => { RenderTestScene.AddCamera(); new SceneObject("v").AddComponent<Volume>().SharedProfile = profile; return 0; });
        host.Step();
        // The profile has a ColorAdjustments but no value has been set on it, so the state stays
        // neutral and one plain copy is enough.
        Assert.Equal("Hidden/Vxp/Blit", Assert.Single(RenderTestScene.Device.DrawsIn("PostProcessing")).Draw.Material.Shader.Name);

        grade.Contrast.Value = 25f;
        host.Step();
        var post = Assert.Single(RenderTestScene.Device.DrawsIn("PostProcessing"));
        Assert.Equal("Hidden/Vxp/PostProcess", post.Draw.Material.Shader.Name);
        // The contrast slider becomes a factor in Y: 1 + 25 / 100 = 1.25.
        Assert.Equal(1.25f, post.Draw.Block!.Properties.GetVector(Shader.PropertyToID("_ColorGrade")).Y, 4);
    }

    [Fact]
    public void Bloom_runs_at_a_quarter_size_unless_the_asset_forbids_it()
    {
        using var host = new HeadlessHost();
        var profile = new VolumeProfile();
        profile.Add<Bloom>().Intensity.Value = 0.5f;
        var cam = host.Build(() => { var c = RenderTestScene.AddCamera(); new SceneObject("v").AddComponent<Volume>().SharedProfile = profile; return c; });
        host.Step();
        var draws = RenderTestScene.Device.DrawsIn("PostProcessing");
        Assert.Equal(4, draws.Count);
        // The quarter is taken by integer division on both sides. The first of the four draws goes
        // into that small target, while the last has no target bound and so ends in the window.
        Assert.Equal((cam.ScaledPixelWidth / 4, cam.ScaledPixelHeight / 4), (draws[0].BoundTarget!.Width, draws[0].BoundTarget!.Height));
        Assert.Null(draws[3].BoundTarget);

        // The volume still asks for bloom at 0.5, so the drop from four draws to one comes from
        // the asset alone.
        QualitySettings.RenderPipeline.AllowBloom = false;
        host.Step();
        Assert.Single(RenderTestScene.Device.DrawsIn("PostProcessing"));
    }
}
