using Corvane;
using Corvane.Rendering;

namespace Kelvaro;

/// <summary>
/// The game's renderer set-up, on the renderer of every quality level's pipeline asset: the built-in
/// steps leave the "3DSkybox" layer to the 3D skybox pass and mark the pixels they draw with
/// stencil 1, so that pass draws far scenery and clouds only on the sky; the global volume feature
/// supplies a base grade and a profile per quality level.
/// </summary>
public static class EnvironmentRendering
{
    /// <summary>Divisor of the camera's motion for the far scenery; the same as <see cref="SkyboxSystem.scalefactor"/>.</summary>
    public const int SkyboxRatio = 64;

    /// <summary>Adds the features to each quality level's renderer that lacks them; safe to call again.</summary>
    public static void Install()
    {
        var levels = QualitySettings.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var renderer = levels[i].Pipeline.Renderer;
            if (renderer.GetFeature<SkyboxFeature>() != null) continue;
            int skybox = 1 << Layers.NameToLayer("3DSkybox");
            renderer.OpaqueLayerMask = Layers.Everything & ~skybox;
            renderer.TransparentLayerMask = Layers.Everything & ~skybox;
            var mark = StencilState.Default;
            mark.PassOperation = StencilOp.Replace;
            renderer.DefaultStencilState = mark;
            renderer.DefaultStencilReference = 1;
            renderer.AddFeature(new SkyboxFeature { injectionPoint = InjectionPoint.AfterRenderingSkybox, mask = skybox, ratioScale = SkyboxRatio });
            renderer.AddFeature(new GlobalVolumeFeature { _baseProfile = BaseProfile(), _qualityProfiles = QualityProfiles() });
        }
    }

    /// <summary>The grade every level shares: a gentle tonemap and a touch of saturation.</summary>
    public static VolumeProfile BaseProfile()
    {
        var p = new VolumeProfile { Name = "Base grade" };
        var grade = p.Add<ColorAdjustments>();
        grade.Contrast.Value = 6f;
        grade.Saturation.Value = 12f;
        p.Add<Tonemapping>().Mode.Value = TonemappingMode.Neutral;
        return p;
    }

    /// <summary>
    /// Low: nothing more; Medium: a soft vignette; High: a firmer vignette and grade. (Bloom costs the
    /// software renderer more than a frame's budget allows on top of the water; it stays out.)
    /// </summary>
    public static List<VolumeProfile?> QualityProfiles()
    {
        var low = new VolumeProfile { Name = "Low extras" };
        var medium = new VolumeProfile { Name = "Medium extras" };
        medium.Add<Vignette>().Intensity.Value = 0.2f;
        var high = new VolumeProfile { Name = "High extras" };
        high.Add<Vignette>().Intensity.Value = 0.24f;
        var grade = high.Add<ColorAdjustments>();
        grade.Contrast.Value = 10f;
        grade.Saturation.Value = 16f;
        return [low, medium, high];
    }
}
