using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Kelvaro.Content.Island;
using Xunit;

namespace Kelvaro.Tests.Island;

/// <summary>The island's shape against the course, the mini-map square, the depth map and the shore's collision.</summary>
public class IslandShapeTests
{
    [Fact]
    public void Land_stays_within_its_radius_and_the_courses_run_on_open_water_inside_the_map_square()
    {
        for (int i = 0; i < 720; i++)
        {
            float a = MathF.Tau * i / 720f;
            var beyond = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (IslandTerrain.MaxLandRadius + 0.5f);
            Assert.True(IslandTerrain.Height(beyond.X, beyond.Z) < 0f, $"land beyond the radius at {a:F2} rad");
        }

        var level = Kelvaro.Content.IslandLevelBuilder.TrackPoints.Select(p => new CoursePoint(p, Kelvaro.Content.IslandLevelBuilder.TrackHalfWidth)).ToArray();
        foreach (var course in new[] { IslandCourse.Loop(), level })
        {
            for (int i = 0; i < course.Length; i++)
            {
                var a = course[i].Position; var b = course[(i + 1) % course.Length].Position;
                var right = Vector3.Normalize(new Vector3(b.Z - a.Z, 0, a.X - b.X));
                for (float t = 0f; t <= 1f; t += 0.1f)
                    for (float s = -1f; s <= 1f; s += 0.5f)
                    {
                        var p = Vector3.Lerp(a, b, t) + right * (s * course[i].HalfWidth);
                        Assert.InRange(p.X, -178.5f, 178.5f);
                        Assert.InRange(p.Z, -178.5f, 178.5f);
                        Assert.True(IslandTerrain.Height(p.X, p.Z) < -2f, $"the track is shallow at {p}: {IslandTerrain.Height(p.X, p.Z):F1} m");
                    }
            }
        }
    }

    [Fact]
    public void The_depth_map_is_zero_on_land_shallow_on_the_beach_shelf_and_full_in_the_deep()
    {
        var map = IslandTerrain.BuildDepthMap(128, 512f, 20f);
        float Depth(float x, float z) => map.GetPixel((int)((x / 512f + 0.5f) * 128), (int)((0.5f - z / 512f) * 128)).R * 20f;
        var peak = new Vector3(-12f, 0, 4f);
        Assert.Equal(0f, Depth(peak.X, peak.Z));
        var shelf = IslandTerrain.ShorePoint(0.3f) * 1.08f;
        Assert.InRange(Depth(shelf.X, shelf.Z), 0.05f, 4f);
        Assert.InRange(Depth(240f, -240f), 17f, 20f);
        // Row 0 is the far (+z) edge: the island's south (-z) shore is in the lower half.
        var south = IslandTerrain.ShorePoint(-MathF.PI / 2f) * 0.8f;
        Assert.Equal(0f, map.GetPixel((int)((south.X / 512f + 0.5f) * 128), (int)((0.5f - south.Z / 512f) * 128)).R);
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void A_boat_driven_at_the_beach_is_stopped_by_the_shore()
    {
        using var host = new HeadlessHost();
        var start = IslandTerrain.ShorePoint(0.3f) * 1.25f + new Vector3(0, 0.4f, 0);
        var boat = host.Build(() =>
        {
            var (v, idx) = IslandTerrain.BuildCollision();
            new SceneObject("Terrain").AddComponent<MeshCollider>().SetMesh(v, idx);
            var b = new SceneObject("Boat");
            b.Transform.Position = start;
            b.AddComponent<SphereCollider>().Radius = 0.8f;
            var rb = b.AddComponent<RigidBody>();
            rb.UseGravity = false;
            return rb;
        });
        var inward = -Vector3.Normalize(start with { Y = 0 });
        for (int i = 0; i < 400; i++)
        {
            // Held at the water line as buoyancy would, driven flat out at the beach.
            boat.Velocity = inward * 12f;
            host.Step(1);
        }
        var p = boat.Position;
        float fromCentre = new Vector2(p.X, p.Z).Length();
        Assert.True(fromCentre > IslandTerrain.ShoreRadius(0.3f) - 25f, $"the boat ended {fromCentre:F1} m from the centre, deep inland");
        Assert.True(fromCentre < new Vector2(start.X, start.Z).Length() - 5f, "the boat should have reached the shore");
    }
}
