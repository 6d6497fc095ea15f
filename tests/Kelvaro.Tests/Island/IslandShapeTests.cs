/*
 * Checks the island both as geometry and in use. IslandTerrain.Height is sampled around the land
 * and along the courses, the depth map is read back at chosen points, and the terrain mesh is
 * searched for holes and checked by sub-mesh. Further tests drive a sphere at the collision mesh,
 * cut a LowPolyMesh into pieces and read cameras' cull distances at three quality levels. The
 * tests with physics or cameras start a HeadlessHost; the others work on the returned data alone.
 * Heights are in metres, and negative ones lie under water.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Corvane.Rendering;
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
            // Half a degree per step, all the way round.
            float a = MathF.Tau * i / 720f;
            var beyond = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (IslandTerrain.MaxLandRadius + 0.5f);
            Assert.True(IslandTerrain.Height(beyond.X, beyond.Z) < 0f, $"land beyond the radius at {a:F2} rad");
        }

        var level = Kelvaro.Content.IslandLevelBuilder.TrackPoints.Select(p => new CoursePoint(p, Kelvaro.Content.IslandLevelBuilder.TrackHalfWidth)).ToArray();
        foreach (var course in new[] { IslandCourse.Loop(), level })
        {
            for (int i = 0; i < course.Length; i++)
            {
                // The modulo joins the last point to the first, so the closing stretch is tested
                // too.
                var a = course[i].Position; var b = course[(i + 1) % course.Length].Position;
                // A quarter turn of the direction in the ground plane: a stretch along +z gives
                // (1, 0, 0). Two equal points in a row would normalise a zero vector to NaN and
                // fail the range checks.
                var right = Vector3.Normalize(new Vector3(b.Z - a.Z, 0, a.X - b.X));
                for (float t = 0f; t <= 1f; t += 0.1f)
                    for (float s = -1f; s <= 1f; s += 0.5f)
                    {
                        // s takes -1, -0.5, 0, 0.5 and 1, so both edges of the track are sampled
                        // as well as its middle.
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
        // 512 m over 128 pixels is 4 m a pixel, and red times 20 gives metres. z is turned round
        // because rows run from +z to -z: (240, -240) falls on pixel (124, 124).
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

    [Fact]
    public void The_terrain_mesh_has_ground_under_every_point_of_the_sea_around_the_island()
    {
        // The sea is still a little clear where the terrain's deep cells are left out: a point with
        // nothing under it lets the sky show through the water in a straight-edged patch.
        var mesh = IslandTerrain.BuildMesh();
        var v = mesh.VertexSpan.ToArray();
        var idx = mesh.IndexSpan.ToArray();
        // Triangles are filed in 10 m squares, so a sample tests only those near it instead of the
        // whole mesh. The searched area goes 60 m past the terrain's square on each side.
        const float reach = IslandTerrain.Extent + 60f, bucket = 10f;
        int buckets = (int)MathF.Ceiling(2f * reach / bucket);
        var byBucket = new List<int>[buckets * buckets];
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // A triangle is filed under all squares its bounding box touches, so the square
            // holding a point lists each triangle that could cover it.
            int x0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) (byBucket[z * buckets + x] ??= []).Add(t);
        }
        // Adding reach maps -reach to square 0. The clamp puts corners lying further out into the
        // edge squares, so they can't index outside the array.
        int Cell(float w) => Math.Clamp((int)((w + reach) / bucket), 0, buckets - 1);

        // Sampled off the grid's lines, out past the edge of the terrain's square.
        for (float z = -reach + 0.37f; z < reach; z += 1.9f)
            for (float x = -reach + 0.61f; x < reach; x += 1.9f)
            {
                bool covered = false;
                // An empty square has a null list, read here as no triangles, so the sample is
                // reported as uncovered.
                foreach (int t in byBucket[Cell(z) * buckets + Cell(x)] ?? [])
                    if (Covers(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]], x, z)) { covered = true; break; }
                Assert.True(covered, $"nothing under the sea at ({x:F1}, {z:F1}), where the floor is {IslandTerrain.Height(x, z):F1} m");
            }
    }

    [Fact]
    public void Only_the_deep_cells_and_the_bed_take_the_plain_sea_bed_sub_mesh()
    {
        var mesh = IslandTerrain.BuildMesh();
        var v = mesh.VertexSpan.ToArray();
        Assert.Equal(2, mesh.SubMeshCount);
        // t is a position in the index array, the first corner of a triangle, not a triangle
        // number; callers that count triangles pass t * 3.
        float Top(int[] idx, int t) => MathF.Max(v[idx[t]].Y, MathF.Max(v[idx[t + 1]].Y, v[idx[t + 2]].Y));
        var lit = mesh.GetTriangles(0);
        var plain = mesh.GetTriangles(1);
        for (int t = 0; t < plain.Length; t += 3) Assert.True(Top(plain, t) <= IslandTerrain.SeaBedBelow, $"a plain facet reaches {Top(plain, t):F2} m");
        // A cell goes whole: each of its two facets may lie deep, but the cell's top decides.
        Assert.Contains(Enumerable.Range(0, lit.Length / 3), t => Top(lit, t * 3) < IslandTerrain.SeaBedBelow);
        Assert.Contains(Enumerable.Range(0, lit.Length / 3), t => Top(lit, t * 3) > 10f);
        // The bed: the two facets reaching past the terrain's square.
        Assert.Equal(2, Enumerable.Range(0, plain.Length / 3).Count(t => MathF.Abs(v[plain[t * 3]].X) > IslandTerrain.Extent + 1f || MathF.Abs(v[plain[t * 3 + 1]].X) > IslandTerrain.Extent + 1f));
    }

    // Whether (x, z) lies inside triangle a-b-c seen from above.
    private static bool Covers(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        // d is twice the signed area seen from above; u and w are the weights of a and b, and
        // dividing by d cancels the winding. With (x, z) corners (0, 0), (1, 0), (0, 1) and the
        // point (0.25, 0.25), d = 1, u = 0.5, w = 0.25 and c's weight is 0.25, so the point is
        // inside.
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        // Upright or collapsed triangles have no area from above and would divide by zero.
        if (MathF.Abs(d) < 1e-9f) return false;
        float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float w = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        // A little slack, so rounding can't drop a point on a shared edge from both of its
        // triangles.
        const float e = -1e-4f;
        return u >= e && w >= e && 1f - u - w >= e;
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
        // Leaves 25 m for running up the beach. The next check asks for more than 5 m of travel,
        // so a boat stuck at its start fails too.
        Assert.True(fromCentre > IslandTerrain.ShoreRadius(0.3f) - 25f, $"the boat ended {fromCentre:F1} m from the centre, deep inland");
        Assert.True(fromCentre < new Vector2(start.X, start.Z).Length() - 5f, "the boat should have reached the shore");
    }

    [Fact]
    public void Props_cut_into_pieces_keep_every_triangle_with_its_colours_each_piece_in_one_cell()
    {
        var mb = new LowPolyMesh();
        // Two boxes in one cell, one straddling a cell edge at x = 40 and one across the origin.
        mb.Box(new Vector3(5f, 1f, 5f), Vector3.One, new Color32(200, 10, 10, 255));
        mb.Box(new Vector3(12f, 1f, 30f), Vector3.One, new Color32(10, 200, 10, 255));
        mb.Box(new Vector3(40f, 1f, 5f), new Vector3(4f, 1f, 1f), new Color32(10, 10, 200, 255));
        mb.Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 2f), new Color32(90, 90, 90, 255));
        var whole = mb.Build("whole");
        var pieces = mb.BuildPieces("props", 40f);

        // A lost vertex or an extra copy made by the cut would change these sums.
        Assert.Equal(whole.IndexSpan.Length, pieces.Sum(p => p.IndexSpan.Length));
        Assert.Equal(whole.VertexCount, pieces.Sum(p => p.VertexCount));
        Assert.True(pieces.Length >= 3, "the boxes reach at least three cells");
        Assert.Equal(Enumerable.Range(0, pieces.Length).Select(k => $"props {k}"), pieces.Select(p => p.Name));
        foreach (var piece in pieces)
        {
            var v = piece.VertexSpan;
            var idx = piece.IndexSpan;
            var cells = new HashSet<(int, int)>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                var c = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
                // Floor comes before the cast because a cast alone rounds towards zero: a centre
                // at x = -0.5 belongs to cell -1, but would be counted in cell 0.
                cells.Add(((int)MathF.Floor(c.X / 40f), (int)MathF.Floor(c.Z / 40f)));
                Assert.True(Vector3.Clamp(c, piece.Bounds.Min, piece.Bounds.Max) == c, $"{piece.Name}'s bounds miss a triangle");
            }
            Assert.Single(cells);
            Assert.True(piece.HasNormals && piece.HasColors);
        }
        // Every colour of the whole reaches a piece as often as it was added.
        Assert.Equal(whole.ColorSpan.ToArray().GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count()),
            pieces.SelectMany(p => p.ColorSpan.ToArray()).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count()));
        Assert.Throws<ArgumentOutOfRangeException>(() => mb.BuildPieces("props", 0f));
    }

    [Fact]
    public void On_Low_a_camera_draws_the_islands_details_to_two_hundred_metres_and_on_the_other_levels_at_any_distance()
    {
        using var host = new HeadlessHost();
        // Comes before the island is dressed and before the Details layer is looked up by name.
        GameLayers.Register();
        var cam = host.Build(() =>
        {
            IslandDressing.Build([new(new Vector3(-150f, 0f, -150f), 11f), new(new Vector3(150f, 0f, -150f), 11f), new(new Vector3(0f, 0f, 170f), 11f)]);
            var c = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
            c.Transform.Position = new Vector3(0f, 30f, -250f);
            // A capture into a texture (as the mini-map's, from high above) keeps every detail.
            var capture = new SceneObject("Capture").AddComponent<Camera>();
            capture.TargetTexture = new RenderTexture(64, 64);
            capture.Transform.Position = new Vector3(0f, 400f, 0f);
            return (c, capture);
        });
        int details = Layers.NameToLayer("Details");
        // Level 0 is Low, and a distance of 0 means no limit. Coming back to level 0 at the end
        // shows that the limit returns after the higher levels removed it.
        foreach (var (level, distance) in new[] { (0, 200f), (1, 0f), (2, 0f), (0, 200f) })
        {
            QualitySettings.SetQualityLevel(level);
            host.Step();
            Assert.Equal(distance, cam.c.LayerCullDistances[details]);
            Assert.Equal(0f, cam.capture.LayerCullDistances[details]);
        }
    }
}
