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

    // Foam amount the sea reads at a crest measure (the middle of the ramp's texel there) and where its grain starts.
    private static (float At, float Start) Ramp(WaterSurface sea, float crest)
    {
        var ramp = (Texture2D)sea.WaterMaterial.GetTexture("_FoamRamp")!;
        return (ramp.GetPixel((int)MathF.Round(crest * (ramp.Width - 1)), 0).R, sea.WaterMaterial.GetVector("_FoamParams").X);
    }

    [Theory]
    [InlineData(0, 0.1f, 0f, 0.25f)]    // basic: rising from a quarter of the height
    [InlineData(1, 0.4f, 1f, 0.2f)]     // lite: a band around 0.4
    [InlineData(2, 0.7f, 1f, 0.4f)]     // medium: a band around 0.7
    [InlineData(3, 0.5f, 0f, 0.7f)]     // dense: the crests only
    public void The_foam_type_picks_the_crest_ramp_the_sea_reads(int type, float crest, float foam, float start)
    {
        var sea = Sea();
        var data = new WaterSurfaceData();
        data._foamSettings.foamType = type;
        sea.SetSurfaceData(data);
        var (at, from) = Ramp(sea, crest);
        Assert.Equal(foam, at, 0.02f);
        // The grain is skipped only below the ramp's first foam, which starts at the first key.
        Assert.InRange(from, start - 0.04f, start + 0.02f);
        Assert.Equal(0f, Ramp(sea, from).At, 0.01f);
    }

    [Fact]
    public void An_unknown_foam_type_is_logged_and_the_basic_ramp_used()
    {
        var sea = Sea();
        var data = new WaterSurfaceData();
        data._foamSettings.foamType = 7;
        sea.SetSurfaceData(data);
        Assert.True(_host.Captured.Has(LogLevel.Error, "foam type 7 is unknown"));
        Assert.Equal(1f, Ramp(sea, 1f).At, 0.02f);
        Assert.Equal(0f, Ramp(sea, 0.2f).At, 0.02f);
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
