using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Kelvaro.Content.Island;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.Island;

/// <summary>The sea's rings, its CPU wave sum and the camera's clearance over it.</summary>
public class SeaSurfaceTests
{
    [Theory]
    [InlineData(0, 4000, 7000)]
    [InlineData(1, 8000, 11000)]
    [InlineData(2, 15000, 18000)]
    public void Rings_fit_the_vertex_budget_of_each_quality_level_and_reach_the_horizon(int level, int minVertices, int maxVertices)
    {
        var rings = WaterRings.ForQuality(level);
        var mesh = rings.Build();
        Assert.InRange(mesh.VertexCount, minVertices, maxVertices);
        Assert.True(rings.FineRadius > 250f, $"fine detail ends at {rings.FineRadius} m");
        Assert.InRange(mesh.Bounds.Extents.X, rings.OuterRadius * 0.99f, rings.OuterRadius * 1.001f);

        // Radii grow, spacing grows with them, and every triangle faces up.
        var uv = mesh.UVSpan;
        var p = mesh.VertexSpan;
        for (int k = 1; k < rings.FineRings + rings.OuterRings; k++) Assert.True(rings.RingRadius(k) > rings.RingRadius(k - 1));
        Assert.True(uv[^1].X > uv[1].X * 100f, "outer spacing should be far coarser than inner spacing");
        var idx = mesh.IndexSpan;
        for (int i = 0; i < idx.Length; i += 3)
            Assert.True(Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Y > 0f, $"triangle {i / 3} faces down");
    }

    [Fact]
    public void The_drawn_height_under_a_displaced_point_is_that_points_wave_height()
    {
        using var host = new HeadlessHost();
        var water = host.Build(() =>
        {
            var w = new SceneObject("Water").AddComponent<WaterSurface>();
            w.Transform.Position = new Vector3(0, -0.25f, 0);
            w.SetWaves(IslandDressing.DefaultWaves());
            return w;
        });
        // Gerstner crests lean sideways: a still-water point lands elsewhere, and the height found there must be its own.
        foreach (var (x, z, t) in new[] { (0f, 0f, 0f), (13.7f, -4.2f, 1.3f), (-120f, 85f, 7.9f), (40f, 40f, 33.3f) })
        {
            var o = water.SampleOffset(x, z, t);
            Assert.True(new Vector2(o.X, o.Z).Length() > 0.01f || t == 0f);
            float h = water.HeightAt(x + o.X, z + o.Z, t);
            Assert.Equal(-0.25f + o.Y, h, 0.02f);
        }
        float sum = 0f;
        foreach (var w in IslandDressing.DefaultWaves()) sum += w.Amplitude;
        for (int i = 0; i < 200; i++)
            Assert.InRange(water.HeightAt(i * 3.1f, i * -1.7f, i * 0.37f), -0.25f - sum - 1e-3f, -0.25f + sum + 1e-3f);
    }

    [Fact]
    public void Bad_waves_are_reported_and_left_out()
    {
        using var host = new HeadlessHost();
        var water = host.Build(() => new SceneObject("Water").AddComponent<WaterSurface>());
        water.SetWaves([new SurfaceWave(0.3f, 10f, 0f), new SurfaceWave(float.NaN, 0f, 10f), new SurfaceWave(0.2f, 45f, 12f)]);
        Assert.Single(water.Waves);
        Assert.Equal(2, host.Captured.Lines.Count(l => l.Text.Contains("ignored", StringComparison.Ordinal)));
        Assert.True(float.IsFinite(water.HeightAt(5f, 5f, 1f)));
    }

    [Fact]
    public void A_camera_below_the_surface_is_lifted_clear_of_it_and_one_above_is_left_alone()
    {
        using var host = new HeadlessHost();
        var (water, clearance) = host.Build(() =>
        {
            var w = new SceneObject("Water").AddComponent<WaterSurface>();
            w.SetWaves(IslandDressing.DefaultWaves());
            var cam = new SceneObject("Cam");
            cam.AddComponent<Camera>();
            return (w, cam.AddComponent<WaterClearance>());
        });
        clearance.Transform.Position = new Vector3(10f, -2f, 5f);
        Assert.True(clearance.Lift(water));
        var p = clearance.Transform.Position;
        Assert.True(p.Y >= water.HeightAt(p.X, p.Z) + clearance.Clearance - 1e-4f);

        clearance.Transform.Position = new Vector3(10f, 6f, 5f);
        Assert.False(clearance.Lift(water));
        Assert.Equal(6f, clearance.Transform.Position.Y);
    }
}
