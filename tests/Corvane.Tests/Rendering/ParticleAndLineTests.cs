/*
 * Runs particle systems and a line renderer on a headless host, then checks state that can be
 * worked out by hand. The particle tests share a helper that applies their settings while the
 * scene is built; they then step the host and copy the live particles into a buffer. The line test
 * looks at the ribbon mesh that reaches the recorded transparent draws.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class ParticleAndLineTests
{
    /// <summary>
    /// Rendering is off, so the tests see simulation alone. The setup runs inside the build, before
    /// the first step, which a burst at time 0 depends on.
    /// </summary>
    private static ParticleSystem MakeSystem(HeadlessHost host, Action<ParticleSystem> setup) => host.Build(() =>
    {
        var ps = new SceneObject("clouds").AddComponent<ParticleSystem>();
        ps.RenderMode = ParticleRenderMode.None;
        setup(ps);
        return ps;
    });

    [Fact]
    public void Emission_rate_bursts_lifetime_and_the_maximum_bound_the_live_particles()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, p =>
        {
            p.EmissionRate = 10f; p.StartLifetime = (1f, 1f); p.MaxParticles = 50;
            p.Bursts.Add(new ParticleBurst(0.5f, 100));
        });
        host.Step(16, 1f / 30f);                 // past 0.5 s: five from the rate, the burst capped by the maximum
        Assert.Equal(50, ps.ParticleCount);
        host.Step(44, 1f / 30f);                 // at 2 s the burst has died; about one second of rate remains
        Assert.InRange(ps.ParticleCount, 9, 11);
        var buf = new Particle[64];
        int n = ps.GetParticles(buf);
        Assert.Equal(ps.ParticleCount, n);
        // The slice matters: the buffer is larger than the maximum of 50, and entries past n hold
        // no live particle to check.
        Assert.All(buf[..n], p => Assert.InRange(p.RemainingLifetime, 0.0001f, 1f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_each_particle_its_own_seed()
    {
        Particle[] Run()
        {
            using var host = new HeadlessHost();
            var ps = MakeSystem(host, p =>
            {
                p.RandomSeed = 1234; p.Shape = ParticleShape.Sphere; p.ShapeRadius = 5f;
                p.StartSize3D = (new Vector3(1, 1, 1), new Vector3(4, 2, 1)); p.EmissionRate = 20f;
            });
            host.Step(30);
            var buf = new Particle[ps.ParticleCount];
            ps.GetParticles(buf);
            return buf;
        }
        var a = Run(); var b = Run();
        Assert.Equal(a.Length, b.Length);
        // Keeps the comparison from passing on empty arrays; half a second at 20 per second should
        // give about 10 particles.
        Assert.True(a.Length >= 5);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i].Position, b[i].Position);
        Assert.Equal(a.Length, a.Select(p => p.RandomSeed).Distinct().Count());
        Assert.All(a, p => Assert.InRange(p.StartSize3D.X, 1f, 4f));
    }

    [Fact]
    public void Mesh_vertex_shape_emits_at_the_vertices_and_colour_follows_the_lifetime_gradient()
    {
        using var host = new HeadlessHost();
        var shape = new Mesh("buoys");
        shape.SetVertices([new Vector3(10, 0, 0), new Vector3(-10, 0, 5)]);
        var ps = MakeSystem(host, p =>
        {
            p.Shape = ParticleShape.MeshVertices; p.ShapeMesh = shape; p.StartSpeed = (0f, 0f);
            p.StartLifetime = (2f, 2f); p.EmissionRate = 0f; p.Bursts.Add(new ParticleBurst(0f, 6));
            p.ColorOverLifetime = new Gradient((0f, Color.White), (1f, new Color(1, 1, 1, 0)));
        });
        // Moved before the first step, so the burst at 0 s starts from the new place: vertex (10,
        // 0, 0) becomes (10, 2, 0), and with zero speed the particle stays there.
        ps.Transform.Position = new Vector3(0, 2, 0);
        host.Step(60);                            // one second: half the life
        var buf = new Particle[8];
        int n = ps.GetParticles(buf);
        Assert.Equal(6, n);
        Assert.All(buf[..n], p => Assert.Contains(p.Position, new[] { new Vector3(10, 2, 0), new Vector3(-10, 2, 5) }));
        // Alpha falls from 1 to 0 over two seconds, so after one it is about 127 of 255; the range
        // leaves room for a few steps either way.
        Assert.All(buf[..n], p => Assert.InRange(p.Color.A, 120, 135));
    }

    [Fact]
    public void A_line_keeps_its_positions_and_builds_a_ribbon_of_its_width()
    {
        using var host = new HeadlessHost();
        var line = host.Build(() =>
        {
            RenderTestScene.AddCamera(position: new Vector3(0, 10, -10));
            var l = new SceneObject("wake").AddComponent<LineRenderer>();
            l.SharedMaterial = RenderTestScene.Transparent;
            l.StartWidth = 2f; l.EndWidth = 0f;
            return l;
        });
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, 8)]);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(0, 0, 4), line.GetPosition(1));
        // An index past the end is logged and leaves the line's length alone, as the six vertices
        // below confirm.
        line.SetPosition(5, Vector3.One);
        Assert.True(host.Captured.Has(LogLevel.Error, "position 5 is outside its 3 positions"));

        host.Step();
        var draw = Assert.Single(RenderTestScene.Device.DrawsIn("DrawTransparentObjects"));
        var mesh = draw.Draw.Mesh!;
        Assert.Equal(6, mesh.VertexCount);
        // Each point yields two vertices, so 0 and 1 span the start at width 2, while 4 and 5 meet
        // at the tapered end.
        Assert.Equal(2f, Vector3.Distance(mesh.VertexSpan[0], mesh.VertexSpan[1]), 3);
        Assert.Equal(0f, Vector3.Distance(mesh.VertexSpan[4], mesh.VertexSpan[5]), 3);
        // A single point has no segment to span, so no draw is expected.
        line.PositionCount = 1;
        host.Step();
        Assert.Empty(RenderTestScene.Device.DrawsIn("DrawTransparentObjects"));
    }
}
