/*
 * Checks the sea in three parts: the ring mesh that WaterRings builds, a floating hull against the
 * drawn water, and the lift that keeps a camera above it. The mesh test needs no host. The other
 * two build their scene in a HeadlessHost, call GerstnerWavesJobs.Init before adding a
 * WaterSurface, and then take HeightAt as the reference for where the surface is.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Corvane.Rendering;
using Kelvaro.Content.Island;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.Island;

/// <summary>The sea's rings, its CPU wave sum and the camera's clearance over it.</summary>
public class SeaSurfaceTests
{
    /// <summary>
    /// The vertex windows don't overlap (7000 is below 8000, 11000 below 15000), so a level that
    /// built its neighbour's mesh would fail.
    /// </summary>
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
        // The cross product of two edges has a positive Y only when the triangle is wound to face
        // up; one with no area in plan gives zero and fails too.
        for (int i = 0; i < idx.Length; i += 3)
            Assert.True(Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]).Y > 0f, $"triangle {i / 3} faces down");
    }

    [Fact]
    public void A_hull_afloat_on_the_samplers_waves_rides_the_drawn_surface()
    {
        using var host = new HeadlessHost();
        var (water, body) = host.Build(() =>
        {
            GerstnerWavesJobs.Init(IslandDressing.DefaultWaterData());
            var w = new SceneObject("Water").AddComponent<WaterSurface>();
            var boat = new SceneObject("Boat");
            boat.Transform.Position = new Vector3(20f, 0.3f, -35f);
            boat.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 5f);
            var rb = boat.AddComponent<RigidBody>();
            // 10 m³ of hull at half of water's 1000 kg/m³ weighs 5000 kg and displaces 5 m³, which
            // is why the centre's height can be compared with the surface directly.
            rb.Mass = 2f * 1f * 5f * 1000f * 0.5f;   // floats half in: its centre on the waterline
            boat.AddComponent<FloatingBody>();
            return (w, rb);
        });
        Assert.True(GerstnerWavesJobs.MaxWaveHeight > 0.2f, "the sea should have waves");
        // The hull starts at a height of 0.3 m, so it gets time to settle before its distance from
        // the water is measured.
        host.StepSeconds(4f);
        float worst = 0f, moved = 0f, last = body.Position.Y;
        for (int i = 0; i < 180; i++)
        {
            host.Step(1);
            var p = body.Position;
            worst = MathF.Max(worst, MathF.Abs(p.Y - water.HeightAt(p.X, p.Z)));
            // Absolute changes are summed so that rise and fall don't cancel: 0.1 m up and 0.1 m
            // down count as 0.2 m.
            moved += MathF.Abs(p.Y - last);
            last = p.Y;
        }
        // It bobs with the waves and never leaves the drawn surface by more than a fraction of its height.
        Assert.True(moved > 0.1f, $"the hull should rise and fall with the waves (moved {moved:F2} m)");
        Assert.True(worst < 0.3f, $"the hull's centre strayed {worst:F2} m from the drawn surface");
    }

    [Fact]
    public void A_camera_below_the_surface_is_lifted_clear_of_it_and_one_above_is_left_alone()
    {
        using var host = new HeadlessHost();
        var (water, clearance) = host.Build(() =>
        {
            GerstnerWavesJobs.Init(IslandDressing.DefaultWaterData());
            var w = new SceneObject("Water").AddComponent<WaterSurface>();
            var cam = new SceneObject("Cam");
            cam.AddComponent<Camera>();
            return (w, cam.AddComponent<WaterClearance>());
        });
        clearance.Transform.Position = new Vector3(10f, -2f, 5f);
        // No frame is stepped between Lift and HeightAt, so the lifted camera is measured against
        // the sea of the same moment.
        Assert.True(clearance.Lift(clearance.Transform, water));
        var p = clearance.Transform.Position;
        Assert.True(p.Y >= water.HeightAt(p.X, p.Z) + clearance.Clearance - 1e-4f);

        clearance.Transform.Position = new Vector3(10f, 6f, 5f);
        Assert.False(clearance.Lift(clearance.Transform, water));
        Assert.Equal(6f, clearance.Transform.Position.Y);
    }
}
