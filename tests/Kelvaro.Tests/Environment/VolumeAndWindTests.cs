/*
 * Checks two environment parts that act during a host step: the wind, which publishes its heading
 * as a shader global, and the global volume feature, which keeps a base and a quality volume on
 * one hidden object. The volume tests share the Feature helper, which registers the feature and
 * adds a camera to render. They then change the quality level between steps and look at which
 * profile the quality volume holds.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Kelvaro.Tests.EnvironmentSystems;

public sealed class VolumeAndWindTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The size of the heading is the angle between the horizontal part of the forward axis and +z,
    /// and its sign is opposite to that of x. So +x gives -90 degrees and -x gives +90, in radians.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]                    // +z
    [InlineData(1f, 0f, 0f, -MathF.PI / 2f)]        // +x
    [InlineData(-1f, 0f, 0f, MathF.PI / 2f)]        // -x
    [InlineData(0f, 0f, -1f, MathF.PI)]             // -z: the sign test gives +1
    [InlineData(0f, 1f, 0f, 0f)]                    // straight up: no horizontal heading
    public void TheWindPublishesTheHeadingOfItsForwardAxis(float x, float y, float z, float heading)
    {
        var wind = _host.Build(() =>
        {
            var o = new SceneObject("wind");
            // A look rotation needs an up vector that is not parallel to the forward one, so the
            // straight-up case takes z as its up.
            o.Transform.Rotation = Maths.LookRotation(new Vector3(x, y, z), y == 0f ? Vector3.UnitY : Vector3.UnitZ);
            var w = o.AddComponent<WindzoneExtended>();
            w.zone = o.AddComponent<WindZone>();
            return w;
        });
        _host.Step(1);
        var v = Shader.GetGlobalVector("_WindZone_Vector");
        Assert.Equal(heading, v.X, 4);
        Assert.Equal((0f, 0f, 0f), (v.Y, v.Z, v.W));
        Assert.Equal(heading, wind.test, 4);
    }

    [Fact]
    public void Without_a_wind_zone_nothing_is_published()
    {
        // A heading stays within -pi to pi, so 9 can only survive if nothing was written over it.
        Shader.SetGlobalVector("_WindZone_Vector", new Vector4(9f, 0f, 0f, 0f));
        _host.Build(() => new SceneObject("wind").AddComponent<WindzoneExtended>());
        _host.Step(1);
        Assert.Equal(9f, Shader.GetGlobalVector("_WindZone_Vector").X);
    }

    /// <summary>
    /// Makes a feature with a base profile and the given number of quality profiles, where the
    /// position in the list is the quality level. The profiles are returned so that tests can
    /// compare them by identity.
    /// </summary>
    private (GlobalVolumeFeature Feature, VolumeProfile[] Profiles) Feature(int profiles)
    {
        var list = new List<VolumeProfile?>();
        var made = new VolumeProfile[profiles];
        for (int i = 0; i < profiles; i++) list.Add(made[i] = new VolumeProfile { Name = $"q{i}" });
        var f = new GlobalVolumeFeature { _baseProfile = new VolumeProfile { Name = "base" }, _qualityProfiles = list };
        VxpRendererData.Default.AddFeature(f);
        // The feature's pass runs as part of rendering a camera, so without one the step would not
        // reach it.
        _host.Build(() => EnvironmentFixtures.Camera(Vector3.Zero));
        return (f, made);
    }

    [Fact]
    public void One_hidden_holder_carries_the_base_and_quality_volumes_and_follows_the_level_before_the_next_camera()
    {
        QualitySettings.SetQualityLevel(0);
        var (f, profiles) = Feature(3);
        _host.Step(1);
        var pass = f.m_ScriptablePass!;
        var holder = GlobalVolumeFeature.GlobalVolumePass.volumeHolder!;
        Assert.Equal("[DefaultVolume]", holder.Name);
        // Masking first allows other flags on the holder but requires all the bits of
        // HideAndDontSave.
        Assert.Equal(ObjectFlags.HideAndDontSave, holder.Flags & ObjectFlags.HideAndDontSave);
        Assert.Equal("base", pass.vol!.SharedProfile!.Name);
        Assert.Same(profiles[0], pass.qualityVol!.SharedProfile);
        Assert.True(pass.vol.IsGlobal && pass.qualityVol.IsGlobal);
        Assert.Equal(2, Volume.Active.Count);

        // The level changes between frames. The pass swaps the profile during the camera's
        // rendering, so the handler at the start still sees the old one and the probe before
        // post-processing already sees the new one.
        QualitySettings.SetQualityLevel(2);
        VolumeProfile? atCameraStart = null, atPostProcessing = null;
        VxpPipeline.BeginCameraRendering += (_, _) => atCameraStart = pass.qualityVol.SharedProfile;
        // A pass just before post-processing sees what the camera's volumes are blended with.
        VxpRendererData.Default.AddFeature(new ProbeFeature(() => atPostProcessing = pass.qualityVol.SharedProfile));
        _host.Step(1);
        Assert.Same(profiles[0], atCameraStart);
        Assert.Same(profiles[2], atPostProcessing);
        // Further frames must reuse the holder; a new one per frame would also raise the count of
        // active volumes.
        _host.Step(3);
        Assert.Same(holder, GlobalVolumeFeature.GlobalVolumePass.volumeHolder);   // made once
        Assert.Equal(2, Volume.Active.Count);
    }

    private sealed class ProbeFeature(Action seen) : RenderFeature
    {
        private sealed class Pass(Action seen) : RenderPass
        {
            public override void Execute(RenderContext context, ref RenderingData renderingData) => seen();
        }
        private readonly Pass _pass = new(seen) { InjectionPoint = InjectionPoint.BeforeRenderingPostProcessing };
        public override void Create() { }
        public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);
    }

    /// <summary>
    /// The value -1 is a marker for the test body and is never set as a level: it blanks entry 2
    /// and then selects level 2.
    /// </summary>
    [Theory]
    [InlineData(3)]    // no entry for level 3
    [InlineData(-1)]   // an empty entry for the level
    public void A_quality_level_without_a_profile_keeps_the_previous_one(int level)
    {
        // Four levels against three profiles make level 3 valid for the settings but past the end
        // of the feature's list.
        QualitySettings.SetLevels(
            new QualityLevel("Low", 1f, new VxpPipelineAsset("a")), new QualityLevel("Medium", 1f, new VxpPipelineAsset("b")),
            new QualityLevel("High", 1f, new VxpPipelineAsset("c")), new QualityLevel("Ultra", 1f, new VxpPipelineAsset("d")));
        // Starting at level 1 makes the kept profile differ from the first entry, so falling back
        // to entry 0 would be noticed.
        QualitySettings.SetQualityLevel(1);
        var (f, profiles) = Feature(3);
        _host.Step(1);
        Assert.Same(profiles[1], f.m_ScriptablePass!.qualityVol!.SharedProfile);
        if (level < 0) { f._qualityProfiles[2] = null; level = 2; }
        QualitySettings.SetQualityLevel(level);
        _host.Step(1);
        Assert.Same(profiles[1], f.m_ScriptablePass.qualityVol.SharedProfile);
    }

    [Fact]
    public void A_leftover_holder_of_an_earlier_feature_is_replaced()
    {
        // The leftover shares only its name with the real holder, and it is made before the
        // feature first runs.
        var leftover = _host.Build(() => new SceneObject("[DefaultVolume]"));
        Feature(1);
        _host.Step(2);
        Assert.False(leftover.IsAlive);
        Assert.NotSame(leftover, GlobalVolumeFeature.GlobalVolumePass.volumeHolder);
    }
}
