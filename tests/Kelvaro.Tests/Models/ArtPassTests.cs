/*
 * Tests the built models and places by measuring their geometry. The arm, quay and terrain tests
 * call PersonModel, Harbour and IslandTerrain directly and need no host. The boat and intro tests
 * build scene objects in a HeadlessHost and step it, because they depend on a camera's position or
 * on a timeline that plays.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.Timeline;
using Kelvaro.Content.Island;
using Kelvaro.Content.Models;
using Xunit;

namespace Kelvaro.Tests.Models;

/// <summary>The boats' distant versions, the figure's reach, the harbour's level quay and the intro's clearance of the start gate.</summary>
public class ArtPassTests
{
    [Fact]
    public void A_boat_switches_to_its_distant_version_far_away_and_both_wear_the_same_livery()
    {
        using var host = new HeadlessHost();
        foreach (var build in new Func<Transform, BoatVisualParts>[] { BoatVisuals.BuildSpeedboat, BoatVisuals.BuildTwinHull })
        {
            var (cam, parts) = host.Build(() =>
            {
                var c = new SceneObject("Camera").AddComponent<Camera>();
                c.FieldOfView = 60f;
                return (c, build(new SceneObject("Boat").Transform));
            });
            var lod = parts.Hull.GetComponent<LodGroup>()!;
            var far = lod.Lods[1].Renderers.OfType<MeshRenderer>().First();
            // Three indices make a triangle, so the ratio of index counts is the ratio of
            // triangles: the distant hull must have less than a quarter of the near one's.
            Assert.True(far.RenderMesh!.IndexSpan.Length * 4 < parts.Hull.RenderMesh!.IndexSpan.Length, "the distant hull has far fewer triangles");
            Assert.Contains(lod.Lods[0].Renderers, r => r.Transform.IsChildOf(parts.Driver!));

            // The camera backs away from a boat at the origin to about 12, 150 and 5000 m: near
            // version, distant version, then past the last level, where SelectLevel answers -1.
            cam.Transform.Position = new Vector3(0, 3, -12);
            host.Step(1);
            Assert.Equal(0, lod.SelectLevel(cam));
            cam.Transform.Position = new Vector3(0, 3, -150);
            host.Step(1);
            Assert.Equal(1, lod.SelectLevel(cam));
            cam.Transform.Position = new Vector3(0, 3, -5000);
            host.Step(1);
            Assert.Equal(-1, lod.SelectLevel(cam));

            // A livery set the way the race sets it reaches the distant hull and the driver too.
            parts.Hull.Material!.SetColor("_Color1", new Color(0.2f, 0.9f, 0.3f));
            // The engine and the outboard parts are left out because they don't follow the hull's
            // colour; their own is set through the engine's material below.
            foreach (var r in lod.Lods[0].Renderers.Concat(lod.Lods[1].Renderers).Where(r => r != parts.Engine && !r.SceneObject.Name.StartsWith("Outboard")))
                Assert.Equal(new Color(0.2f, 0.9f, 0.3f), r.SharedMaterial!.GetColor("_Color1"));
            parts.Engine.Material!.SetColor("_Color2", Color.Blue);
            Assert.Equal(Color.Blue, lod.Lods[1].Renderers.First(r => r.SceneObject.Name == "Outboard engine (far)").SharedMaterial!.GetColor("_Color2"));
        }
    }

    /// <summary>
    /// The hands lie about 0.56, 0.37 and 2.01 m from the shoulder: almost stretched, well bent,
    /// and beyond the arm's length.
    /// </summary>
    [Theory]
    [InlineData(-0.14f, -0.16f, 0.42f)]
    [InlineData(0.3f, -0.3f, 0.2f)]
    [InlineData(0f, 0f, 2f)]      // out of reach: the arm straightens toward it
    public void The_elbow_keeps_both_arm_bones_at_their_length(float x, float y, float z)
    {
        var shoulder = new Vector3(0.2f, 0, 0);
        var hand = new Vector3(x, y, z);
        var elbow = PersonModel.Elbow(shoulder, hand, new Vector3(0.6f, -1f, -0.3f));
        Assert.Equal(0.29f, Vector3.Distance(shoulder, elbow), 3);
        // The bones add up to 0.29 + 0.28 = 0.57 m. Capping the reach a millimetre short of that
        // keeps the elbow a true corner, and an unreachable hand is replaced by a point on the
        // line towards it.
        float reach = MathF.Min(Vector3.Distance(shoulder, hand), 0.569f);
        var towardHand = shoulder + Vector3.Normalize(hand - shoulder) * reach;
        Assert.Equal(0.28f, Vector3.Distance(elbow, towardHand), 2);
        Assert.True(elbow.Y <= MathF.Max(shoulder.Y, hand.Y) + 1e-3f, "the elbow bends down, not up");
    }

    [Fact]
    public void The_quay_is_level_behind_its_wall_and_the_basin_in_front_is_water()
    {
        // Samples a grid that starts half a metre behind the wall and stays 1 m inside both ends.
        // The first argument of QuayPoint counts inland, so the -3 further down lies in the basin.
        for (float inland = 0.5f; inland <= Harbour.Depth; inland += 3.5f)
            for (float across = -Harbour.HalfWidth + 1f; across <= Harbour.HalfWidth - 1f; across += 4f)
            {
                var p = Harbour.QuayPoint(inland, across);
                Assert.Equal(IslandTerrain.QuayHeight, IslandTerrain.Height(p.X, p.Z), 2);
            }
        for (float across = -Harbour.HalfWidth + 2f; across <= Harbour.HalfWidth - 2f; across += 4f)
        {
            var p = Harbour.QuayPoint(-3f, across);
            Assert.True(IslandTerrain.Height(p.X, p.Z) < -1.5f, $"the water in front of the wall is deep enough to berth at {across}");
        }
    }

    [Fact]
    public void No_ground_facet_stands_out_of_the_water_in_front_of_the_quay_wall()
    {
        var mesh = IslandTerrain.BuildMesh();
        var v = mesh.Vertices;
        var idx = mesh.GetTriangles(0);
        // Heights are flattened to zero here and in the two axes, so distances from the wall are
        // measured in plan and a point's own height can't shift them.
        var face = Harbour.QuayPoint(-Harbour.FaceApron, 0f) with { Y = 0f };
        var outward = Vector3.Normalize(IslandTerrain.ShorePoint(IslandTerrain.HarbourAngle) with { Y = 0f });
        // A quarter turn of outward: the dot product of the two is x·z - z·x = 0, so this axis
        // runs along the wall.
        var along = new Vector3(outward.Z, 0f, -outward.X);
        // Points over each facet: none in the 8 m of water in front of the face may be above it.
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // Steps of a twelfth along two edges give 91 points per facet, corners included.
            // Corners alone would miss a facet that slopes from high ground behind the wall to the
            // seabed beyond the strip.
            for (int i = 0; i <= 12; i++)
                for (int j = 0; i + j <= 12; j++)
                {
                    var p = a + (b - a) * (i / 12f) + (c - a) * (j / 12f);
                    var rel = p with { Y = 0f } - face;
                    float seaward = Vector3.Dot(rel, outward);
                    // Only points more than 1 cm and up to 8 m in front of the face, and within
                    // the quay's width, are judged; the quay itself stands above the water by
                    // design.
                    if (seaward <= 0.01f || seaward > 8f || MathF.Abs(Vector3.Dot(rel, along)) > Harbour.HalfWidth) continue;
                    Assert.True(p.Y < 0.05f, $"the ground stands {p.Y:F2} m high {seaward:F2} m in front of the wall");
                }
        }
    }

    [Fact]
    public void No_intro_shot_sits_in_the_start_gate_or_looks_through_it()
    {
        using var host = new HeadlessHost();
        var course = IslandCourse.Loop();
        var start = course[0].Position;
        var heading = Maths.LookRotation(course[1].Position - start);
        var intro = host.Build(() => IslandIntro.Build(start, heading));
        var fwd = Vector3.Transform(Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        // The half width is widened by 3 m, so a shot has to clear the gate's posts and not just
        // its opening.
        float gateHalf = course[0].HalfWidth + 3f;
        var shots = intro.GetComponentsInChildren<VirtualCamera>(true);
        var player = intro.GetComponent<TimelinePlayer>()!;
        int checkedFrames = 0;
        for (int frame = 0; frame < 60 * 9 && player.IsPlaying; frame++)
        {
            host.Step(1);
            foreach (var shot in shots.Where(s => s.Enabled))
            {
                checkedFrames++;
                var rel = shot.Transform.Position - start;
                float along = Vector3.Dot(rel, fwd);
                Assert.False(MathF.Abs(Vector3.Dot(rel, right)) < gateHalf && MathF.Abs(along) < 6f && rel.Y < 12f, $"{shot.SceneObject.Name} is in the gate at {rel}");
                // Where the view's centre crosses the gate's plane within 40 m, it must pass wide of the frame.
                float facing = Vector3.Dot(shot.Transform.Forward, fwd);
                // A view almost parallel to the gate's plane has no usable crossing, and dividing
                // by its facing would give a huge or infinite distance.
                if (MathF.Abs(facing) < 1e-4f) continue;
                // Solves along + d * facing = 0. A camera 20 m before the gate with a facing of
                // 0.8 crosses its plane at 20 / 0.8 = 25 m; a negative d lies behind the camera.
                float d = -along / facing;
                if (d <= 0f || d > 40f) continue;
                var hit = rel + shot.Transform.Forward * d;
                Assert.False(MathF.Abs(Vector3.Dot(hit, right)) < gateHalf && hit.Y < 10f, $"{shot.SceneObject.Name} looks through the gate");
            }
        }
        // Without this count the test would pass if the timeline never played or no shot was
        // enabled.
        Assert.True(checkedFrames > 400, "the shots were live while the intro played");
    }
}
