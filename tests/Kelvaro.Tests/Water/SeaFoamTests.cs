using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using WaterSystem;
using WaterSystem.Data;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class SeaFoamTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private WaterSurface Sea() => _host.Build(() => new SceneObject("Water").AddComponent<WaterSurface>());

    private static Texture2D RampOf(WaterSurface sea) => (Texture2D)sea.WaterMaterial.GetTexture("_FoamRamp")!;

    private static float At(Texture2D ramp, float u) => ramp.GetPixel(Math.Clamp((int)MathF.Round(u * (ramp.Width - 1)), 0, ramp.Width - 1), 0).R;

    // Where the sea shader reads the ramp for a crest measure at the most lifting grain.
    private static float RampInput(float crest)
    {
        float x = Math.Clamp((crest + WaterSurface.FoamGrainLift - WaterSurface.FoamRampFrom) / (WaterSurface.FoamRampTo - WaterSurface.FoamRampFrom), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    [Theory]
    [InlineData(0, 0.1f, 0f, 0.5f)]     // basic: rising from a quarter of the height
    [InlineData(1, 0.4f, 1f, 0.5f)]     // lite: a band around 0.4
    [InlineData(2, 0.7f, 1f, 0.6f)]     // medium: a band around 0.7
    [InlineData(3, 0.5f, 0f, 0.75f)]    // dense: the crests only
    public void The_foam_type_picks_the_crest_ramp_and_the_sea_skips_only_crests_that_cannot_foam(int type, float u, float foam, float maxThreshold)
    {
        var sea = Sea();
        var data = new WaterSurfaceData();
        data._foamSettings.foamType = type;
        sea.SetSurfaceData(data);
        var ramp = RampOf(sea);
        Assert.Equal(foam, At(ramp, u), 0.02f);
        float threshold = sea.WaterMaterial.GetVector("_FoamParams").X;
        // Below the threshold even the most lifting grain finds no foam; the skip still spares the calm sea.
        Assert.Equal(0f, At(ramp, RampInput(threshold - 0.01f)), 0.01f);
        Assert.True(At(ramp, RampInput(threshold + 0.1f)) > 0.01f, $"foam just above {threshold}");
        Assert.InRange(threshold, 0.2f, maxThreshold);
    }

    [Fact]
    public void An_unknown_foam_type_is_logged_and_the_basic_ramp_used()
    {
        var sea = Sea();
        var data = new WaterSurfaceData();
        data._foamSettings.foamType = 7;
        sea.SetSurfaceData(data);
        Assert.True(_host.Captured.Has(LogLevel.Error, "foam type 7 is unknown"));
        Assert.Equal(1f, At(RampOf(sea), 1f), 0.02f);
        Assert.Equal(0f, At(RampOf(sea), 0.2f), 0.02f);
    }

    [Fact]
    public void The_resources_foam_ramp_and_pattern_replace_the_baked_ones()
    {
        var sea = Sea();
        var baked = sea.WaterMaterial.GetTexture("_FoamMap");
        Assert.NotNull(baked);
        var ramp = new Texture2D(4, 1, "authored ramp");
        var map = new Texture2D(8, 8, "authored foam");
        sea.Resources = new WaterResources { defaultFoamRamp = ramp, defaultFoamMap = map };
        Assert.Same(ramp, sea.WaterMaterial.GetTexture("_FoamRamp"));
        Assert.Same(map, sea.WaterMaterial.GetTexture("_FoamMap"));
        // An authored ramp can start anywhere: the grain is read on every crest.
        Assert.Equal(0f, sea.WaterMaterial.GetVector("_FoamParams").X);
    }
}
