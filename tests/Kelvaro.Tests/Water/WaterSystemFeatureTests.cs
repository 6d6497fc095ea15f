/*
 * Checks the water render feature and the component that keeps the water near the camera. Some
 * tests call Create and read the resulting passes and material directly. Others add the feature to
 * the default renderer data, place a camera, step one frame and then look up what the headless
 * device recorded under a pass's tag. The remaining tests call the matrix, mesh and grid helpers
 * on their own. Device, renderer data and quality level are reached through static members, while
 * each test gets its own host, which is disposed afterwards.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class WaterSystemFeatureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so it is the pipeline's current device; the cast fails on any other
    /// backend.
    /// </summary>
    private static HeadlessRenderDevice Device => (HeadlessRenderDevice)VxpPipeline.Device!;

    /// <summary>
    /// Normally DstColor with Zero multiplies the caustics into the colour already drawn. The debug
    /// view uses One with Zero, which replaces that colour, so the pattern can be seen alone.
    /// </summary>
    [Theory]
    [InlineData(DebugMode.Disabled, 401, BlendFactor.DstColor, BlendFactor.Zero, false)]
    [InlineData(DebugMode.Caustics, 600, BlendFactor.One, BlendFactor.Zero, true)]
    public void Debug_mode_sets_the_caustics_injection_point_blend_and_keyword(DebugMode mode, int point, BlendFactor src, BlendFactor dst, bool debugKeyword)
    {
        var f = new WaterSystemFeature { causticTexture = Texture2D.White };
        f.settings.debug = mode;
        f.Create();
        var m = f.m_CausticsPass!.WaterCausticMaterial!;
        Assert.Equal(point, (int)f.m_CausticsPass.InjectionPoint);
        Assert.Equal(InjectionPoint.BeforeRenderingOpaques, f.m_WaterFxPass!.InjectionPoint);
        // The material stores blend factors as floats, so the enum values are cast before
        // comparing.
        Assert.Equal((float)src, m.GetFloat(WaterSystemFeature.SrcBlend));
        Assert.Equal((float)dst, m.GetFloat(WaterSystemFeature.DstBlend));
        Assert.Equal(debugKeyword, m.IsKeywordEnabled("_DEBUG"));
        Assert.Equal(0.25f, m.GetFloat(WaterSystemFeature.Size));
        Assert.Equal(3f, m.GetFloat("_BlendDistance"));
    }

    [Fact]
    public void Recreating_after_the_caustics_debug_view_restores_the_normal_pass_and_a_new_material()
    {
        var f = new WaterSystemFeature { causticTexture = Texture2D.White };
        f.settings.debug = DebugMode.Caustics;
        f.Create();
        // Kept to show that the second Create builds another material. Reusing this one would
        // carry the _DEBUG keyword and the replacing blend into the normal view.
        var debugMaterial = f.CausticMaterial;
        f.settings.debug = DebugMode.Disabled;
        f.Create();
        Assert.NotSame(debugMaterial, f.CausticMaterial);
        Assert.Equal(401, (int)f.m_CausticsPass!.InjectionPoint);
        Assert.False(f.CausticMaterial!.IsKeywordEnabled("_DEBUG"));
        Assert.Equal((float)BlendFactor.DstColor, f.CausticMaterial.GetFloat(WaterSystemFeature.SrcBlend));

        // The water-effects view leaves the pass at its default point and the shader's own blend.
        f.settings.debug = DebugMode.WaterEffects;
        f.Create();
        Assert.Equal(InjectionPoint.AfterRenderingOpaques, f.m_CausticsPass!.InjectionPoint);
        Assert.False(f.CausticMaterial!.HasProperty("_SrcBlend"));
    }

    /// <summary>
    /// A missing pattern does not stop Create: it logs at Info level and still builds the material,
    /// with the texture slot left null.
    /// </summary>
    [Fact]
    public void Without_a_pattern_it_says_so_and_binds_none()
    {
        var f = new WaterSystemFeature();
        f.Create();
        Assert.True(_host.Captured.Has(LogLevel.Info, "Caustics Texture missing, attempting to load."));
        Assert.Null(f.CausticMaterial!.GetTexture(WaterSystemFeature.CausticTexture));
    }

    [Fact]
    public void Effects_map_is_half_the_camera_without_depth_and_the_wake_lines_draw_into_it()
    {
        // Odd sizes show that halving rounds down: 959.5 becomes 959 and 540.5 becomes 540.
        Device.Resize(1919, 1081);
        QualitySettings.RenderPipeline.RenderScale = 1f;   // a camera drawing at the window's size
        _host.Build(() =>
        {
            VxpRendererData.Default.AddFeature(new WaterSystemFeature { causticTexture = Texture2D.White });
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 5, -10);
            var line = Content.WaterTemplates.BuildWakeLine();
            var lr = line.GetComponent<LineRenderer>()!;
            // Two points give the line a segment to draw in front of the camera.
            lr.SetPositions([new Vector3(-2, 0, 0), new Vector3(2, 0, 0)]);
            return cam;
        });
        _host.Step(1);
        // The map is caught from the recorded target changes, because its global texture is
        // already cleared when the step returns. With several matches the last one is kept.
        RenderTexture? fx = null;
        foreach (var e in Device.Events)
            if (e.Kind == HeadlessRenderDevice.EventKind.SetTarget && e.Target?.Name == "_WaterFXMap") fx = e.Target;
        Assert.NotNull(fx);
        Assert.Equal((959, 540, 0), (fx!.Width, fx.Height, fx.DepthBufferBits));
        var drawn = Device.DrawsIn(WaterFxPass.k_RenderWaterFXTag).ConvertAll(e => e.Name);
        Assert.Contains("Wake line", drawn);
        Assert.Null(Shader.Globals.GetTexture(Shader.PropertyToID("_WaterFXMap")));   // released after the camera
    }

    [Fact]
    public void Caustics_light_matrix_is_the_suns_or_the_fixed_slant()
    {
        // Without a light the matrix is a pure rotation: 45 degrees of yaw and minus 45 of pitch.
        var expected = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, -MathF.PI / 4, 0));
        AssertClose(expected, WaterCausticsPass.MainLightMatrix(null));
        var sun = _host.Build(() => new SceneObject("sun").AddComponent<Light>());
        // A position away from the origin shows that the sun's whole transform is used,
        // translation included, not just its rotation.
        sun.Transform.Position = new Vector3(1, 2, 3);
        sun.Transform.Rotation = Maths.Euler(50, 10, 0);
        AssertClose(sun.Transform.LocalToWorld, WaterCausticsPass.MainLightMatrix(sun));
    }

    [Fact]
    public void Caustics_quad_is_drawn_under_the_camera_with_the_light_matrix()
    {
        var f = new WaterSystemFeature { causticTexture = Texture2D.White };
        _host.Build(() =>
        {
            VxpRendererData.Default.AddFeature(f);
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(30, 5, -40);
            cam.Transform.LookAt(new Vector3(30, 0, 0));
            return cam;
        });
        _host.Step(1);
        var draws = Device.DrawsIn(WaterCausticsPass.k_RenderWaterCausticsTag);
        var d = Assert.Single(draws);
        // The quad follows the camera in X and Z but stays at height 0, so the camera's 5 is
        // dropped.
        Assert.Equal(new Vector3(30, 0, -40), d.Draw.Model.Translation);
        Assert.Same(WaterCausticsPass.m_mesh, d.Draw.Mesh);
        // The scene has no light, so the pass falls back to the fixed slant.
        AssertClose(WaterCausticsPass.DefaultLightMatrix, f.CausticMaterial!.GetMatrix("_MainLightDir"));
    }

    /// <summary>
    /// Level 0 skips the pass in normal use, but the caustics debug view overrides that, so the
    /// pattern can be inspected at the lowest level too.
    /// </summary>
    [Theory]
    [InlineData(0, DebugMode.Disabled, false)]
    [InlineData(0, DebugMode.Caustics, true)]
    [InlineData(1, DebugMode.Disabled, true)]
    [InlineData(2, DebugMode.Disabled, true)]
    public void Caustics_are_drawn_from_medium_up_and_in_the_debug_view_on_every_level(int level, DebugMode mode, bool drawn)
    {
        QualitySettings.SetQualityLevel(level);
        // The nested initialiser changes debug on the settings object the feature already has; the
        // other settings keep their defaults.
        var f = new WaterSystemFeature { causticTexture = Texture2D.White, settings = { debug = mode } };
        _host.Build(() =>
        {
            VxpRendererData.Default.AddFeature(f);
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 5, -40);
            cam.Transform.LookAt(Vector3.Zero);
            return cam;
        });
        _host.Step(1);
        Assert.Equal(drawn ? 1 : 0, Device.DrawsIn(WaterCausticsPass.k_RenderWaterCausticsTag).Count);
    }

    [Fact]
    public void Caustics_mesh_is_an_up_facing_quad_with_four_corners()
    {
        var m = WaterSystemFeature.GenerateCausticsMesh(1000f);
        // Size is the full edge length, so 1000 gives corners at plus and minus 500. X varies
        // fastest, and the triangle indices below rely on that order.
        Assert.Equal([new(-500, 0, -500), new(500, 0, -500), new(-500, 0, 500), new Vector3(500, 0, 500)], m.Vertices);
        var t = m.Triangles;
        Assert.Equal([0, 2, 1, 2, 3, 1], t);
        Assert.False(m.HasUV || m.HasNormals || m.HasColors);
        // Clockwise seen from above: the winding's normal (by the left-hand rule of this frame) points up.
        var v = m.Vertices;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0);
    }

    /// <summary>
    /// The grid step is 6.25. 7 holds one whole step and 12.6 holds two. Truncation takes -7 to
    /// -6.25, where rounding down would give -12.5, so the cell around zero is twice as wide as the
    /// others.
    /// </summary>
    [Theory]
    [InlineData(7f, 6.25f)]
    [InlineData(-7f, -6.25f)]
    [InlineData(3f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(12.6f, 12.5f)]
    public void Quantize_truncates_toward_zero(float value, float expected) =>
        Assert.Equal(expected, new MainCameraAlign().QuantizeValue(value), 4);

    [Theory]
    [InlineData(12.3f, 6.25f)]
    [InlineData(13f, 12.5f)]
    public void Align_places_the_water_on_the_grid_ahead_of_the_camera(float cameraX, float expectedX)
    {
        var (align, cam) = _host.Build(() =>
        {
            var a = new SceneObject("water").AddComponent<MainCameraAlign>();
            var c = new SceneObject("cam").AddComponent<Camera>();
            c.Transform.Position = new Vector3(cameraX, 50, -20);
            return (a, c);
        });
        // Called directly, so no frame has to run; the null first argument shows that the
        // placement depends on the camera alone.
        align.UpdatePosition(null!, cam);
        // X 12.3 is just short of two steps and snaps to 6.25, while 13 reaches 12.5. Z -20
        // snapped by itself would give -18.75; the result lies two steps further on because the
        // water is placed ahead. The camera's height of 50 has no effect on Y.
        Assert.Equal(new Vector3(expectedX, -0.25f, -6.25f), align.Transform.Position);
    }

    /// <summary>
    /// Compares entry by entry to four decimals, since matrices built by different routes differ in
    /// the last bits.
    /// </summary>
    private static void AssertClose(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(a[r, c], b[r, c], 4);
    }
}
