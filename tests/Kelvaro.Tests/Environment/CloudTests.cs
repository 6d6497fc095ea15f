/*
 * Tests two ways of drawing clouds: a manager that shrinks a whole cloud model about the camera,
 * and a renderer that draws one mesh per particle. Scenes are built inside the host, stepped for
 * one frame, and judged by the draw calls that the headless render device recorded. The particle
 * tests share the static `SkyboxSystem.SkyboxScale`, so where the drawn position matters they set
 * it before stepping.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Kelvaro.Tests.EnvironmentSystems;

public sealed class CloudTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host,
    /// disposed afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_cloud_model_sits_shrunk_about_each_camera_and_is_drawn_by_the_manager()
    {
        var manager = _host.Build(() =>
        {
            EnvironmentFixtures.Camera(new Vector3(100f, 10f, 0f), "Main");
            var m = new SceneObject("clouds").AddComponent<CloudManager>();
            m.material = new Material(Shader.Find("Kelvaro/Cloud"));
            var shape = MeshBuilder.Box(Vector3.One, "cloud shape");
            for (int i = 0; i < 12; i++)
            {
                var c = new SceneObject($"cloud {i}", m.Transform);
                // At scale 0.1 the local z of 2000 becomes 200 in the world, and the x spacing of
                // 50 becomes 5.
                c.Transform.LocalPosition = new Vector3(i * 50f, 200f, 2000f);   // in front of the camera once shrunk
                c.AddComponent<MeshFilter>().SharedMesh = shape;
                c.AddComponent<MeshRenderer>().SharedMaterial = m.material;
            }
            return m;
        });
        _host.Step(1);

        // Shrinking about the camera puts the model's origin at camera × (1 − 0.1), so (100, 10,
        // 0) gives (90, 9, 0).
        Assert.True(Vector3.Distance(new Vector3(90f, 9f, 0f), manager.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(0.1f), manager.Transform.LocalScale);
        Assert.Equal(12, manager._clouds.Length);
        // The clouds' own renderers are switched off. Were they left on, each cloud would be drawn
        // a second time and the count below would not be 12.
        Assert.All(manager._clouds, c => Assert.False(c.T.SceneObject.GetComponent<MeshRenderer>()!.Enabled));
        var device = (HeadlessRenderDevice)VxpPipeline.Device!;
        Assert.Equal(12, device.Events.Count(e => e.Kind == HeadlessRenderDevice.EventKind.Draw && e.Draw.Label == "cloud shape"));
        // The per-camera line is for debug builds only, so release play neither fills the log nor allocates.
        Assert.Equal(Log.IsDebugBuild, _host.Captured.Has(LogLevel.Info, "Rendering 12 clouds for camera:Main"));
    }

    /// <summary>A cloud renderer over a system holding one particle per position, all with the given lifetime.</summary>
    private CloudRenderer Particles(uint seed, float life, float age, params Vector3[] positions)
    {
        return _host.Build(() =>
        {
            var o = new SceneObject("cloud particles");
            var ps = o.AddComponent<ParticleSystem>();
            // No drawing by the system itself, no emission over time and no speed: what remains is
            // exactly the particles emitted below, resting where they were born.
            ps.RenderMode = ParticleRenderMode.None;
            ps.MaxParticles = 8;
            ps.EmissionRate = 0f;
            ps.StartSpeed = (0f, 0f);
            ps.StartLifetime = (life, life);
            ps.StartSize3D = (new Vector3(4f, 2f, 3f), new Vector3(4f, 2f, 3f));
            ps.RandomSeed = seed;
            // The object is moved before each emission, so every particle starts at its own
            // position and stays there when the object moves on.
            foreach (var p in positions) { o.Transform.Position = p; ps.Emit(1); }
            // Ages the particles by hand. With `PlayOnEnable` off the system does not start by
            // itself, so the remaining life stays at life − age.
            ps.Simulate(age);
            ps.PlayOnEnable = false;
            var r = o.AddComponent<CloudRenderer>();
            r.ps = ps;
            r.cloudMaterial = new Material(Shader.Find("Kelvaro/Cloud"));
            r.cloudMeshes = CloudMeshes.Generate(3, 4);
            return r;
        });
    }

    /// <summary>
    /// Keeps the draws in the order in which they were issued, which the sorting test relies on.
    /// The capital in the prefix leaves out meshes such as the manager test's "cloud shape".
    /// </summary>
    private List<DrawCall> CloudDraws() =>
        ((HeadlessRenderDevice)VxpPipeline.Device!).Events.Where(e => e.Kind == HeadlessRenderDevice.EventKind.Draw && e.Draw.Label.StartsWith("Cloud ")).Select(e => e.Draw).ToList();

    [Theory]
    [InlineData(1f, 0f, 0f, 100f)]     // scale 1: at the particle
    [InlineData(0.25f, 0f, 0f, 25f)]   // a quarter of the way out from the camera (0 would be at the camera)
    public void A_particle_cloud_is_drawn_between_the_camera_and_its_position_by_the_skybox_scale(float scale, float x, float y, float z)
    {
        _host.Build(() => EnvironmentFixtures.Camera(Vector3.Zero));
        Particles(5, 100f, 0f, new Vector3(0f, 0f, 100f));
        SkyboxSystem.SkyboxScale = scale;
        _host.Step(1);
        var draw = Assert.Single(CloudDraws());
        Assert.True(Vector3.Distance(new Vector3(x, y, z), draw.Model.Translation) < 1e-3f, $"drawn at {draw.Model.Translation}");
        var data = draw.Block!.GetVector("_KV_CloudData");
        // The size of x is the particle's unscaled width and its sign is the mirroring, hence the
        // absolute value.
        Assert.Equal(4f, MathF.Abs(data.X));
        // The determinant's size is the product of the three axis scales, whatever the rotation.
        // For scale 0.25 that is 1 × 0.5 × 0.75 = 0.375, and dividing by height and depth, 0.5 ×
        // 0.75, leaves the width of 1 = 4 × 0.25.
        Assert.Equal(4f * scale, MathF.Abs(draw.Model.GetDeterminant()) / (2f * scale * 3f * scale), 3);
        Assert.Equal(1f, data.W);
    }

    [Fact]
    public void A_particle_at_the_end_of_its_life_is_not_drawn_and_the_others_are_drawn_farthest_first()
    {
        _host.Build(() => EnvironmentFixtures.Camera(Vector3.Zero));
        SkyboxSystem.SkyboxScale = 1f;
        // Neither this order nor its reverse is sorted by distance, so the expected result can
        // only come from sorting.
        Particles(5, 100f, 0f, new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 300f), new Vector3(0f, 0f, 120f));
        // If drawn, this particle would appear as 80 between 120 and 50.
        Particles(9, 0.001f, 0.0005f, new Vector3(0f, 0f, 80f));   // 0.0005 s left
        _host.Step(1);
        var z = CloudDraws().Select(d => d.Model.Translation.Z).ToArray();
        Assert.Equal([300f, 120f, 50f], z);
    }

    [Fact]
    public void Particles_with_the_same_seed_get_the_same_mesh_and_mirroring()
    {
        _host.Build(() => EnvironmentFixtures.Camera(Vector3.Zero));
        SkyboxSystem.SkyboxScale = 1f;
        // Two systems seeded alike give their n-th particles the same seed; here those lie at different
        // distances (so they are drawn in a different order) but on the same side of the camera.
        Particles(77, 100f, 0f, new Vector3(-40f, 0f, 200f), new Vector3(10f, 0f, 90f));
        // The first particles lie at x −40 and −10 and the second ones at 10 and 40, with near and
        // far exchanged between the systems.
        Particles(77, 100f, 0f, new Vector3(-10f, 0f, 90f), new Vector3(40f, 0f, 200f));
        _host.Step(1);
        var draws = CloudDraws();
        Assert.Equal(4, draws.Count);
        // The sign of x therefore pairs first with first and second with second, whatever the draw
        // order.
        var sameSeed = draws.GroupBy(d => MathF.Sign(d.Model.Translation.X)).ToList();
        Assert.Equal(2, sameSeed.Count);
        foreach (var pair in sameSeed)
        {
            var a = pair.First(); var b = pair.Last();
            Assert.Equal(a.Mesh!.Name, b.Mesh!.Name);   // each renderer has its own shapes, made from one seed
            Assert.Equal(MathF.Sign(a.Block!.GetVector("_KV_CloudData").X), MathF.Sign(b.Block!.GetVector("_KV_CloudData").X));
            // A mirrored cloud's matrix flips x: its determinant carries the mirror sign.
            Assert.Equal(MathF.Sign(a.Block!.GetVector("_KV_CloudData").X), MathF.Sign(a.Model.GetDeterminant()));
        }
    }

    [Fact]
    public void The_same_seed_makes_the_same_cloud_meshes()
    {
        // The first argument is the seed: 12 twice must match vertex for vertex, while 13 must
        // differ.
        var a = CloudMeshes.Generate(12, 3);
        var b = CloudMeshes.Generate(12, 3);
        var c = CloudMeshes.Generate(13, 3);
        for (int i = 0; i < a.Length; i++) Assert.True(a[i].VertexSpan.SequenceEqual(b[i].VertexSpan));
        Assert.False(a[0].VertexSpan.SequenceEqual(c[0].VertexSpan));
        Assert.All(a, m => Assert.True(m.Bounds.Min.Y >= 0f, "a flat base at y 0"));
    }

    [Fact]
    public void Without_material_or_meshes_nothing_is_drawn_and_disabling_gives_the_buffer_back()
    {
        _host.Build(() => EnvironmentFixtures.Camera(Vector3.Zero));
        var r = Particles(5, 100f, 0f, new Vector3(0f, 0f, 100f));
        // With no mesh to choose from, the renderer has to skip the live particle instead of
        // indexing into an empty array.
        r.cloudMeshes = [];
        _host.Step(1);
        Assert.Empty(CloudDraws());
        r.Enabled = false;
        // The particle buffer is given back on disabling, without waiting for the object to be
        // destroyed.
        Assert.False(r.particles.IsCreated);
    }
}
