/*
 * Builds the checkpoint gate, the island intro and both boats inside a HeadlessHost and measures
 * the result: world bounds, vertex colours, materials and the camera that is live. host.Build runs
 * the construction and hands back what the tests inspect; the intro test also steps the host frame
 * by frame, as its shots change with time. Sizes and durations are held to limits rather than
 * exact values, so shapes may be retuned within them.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.Timeline;
using Kelvaro.Content.Island;
using Xunit;

namespace Kelvaro.Tests.Island;

/// <summary>The checkpoint gate under the track's scaling, the intro's shots and the boats' parts.</summary>
public class CoursePiecesTests
{
    [Theory]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(20f)]
    public void Gate_posts_stand_at_the_track_edges_when_scaled_by_half_width_plus_one_over_six(float halfWidth)
    {
        using var host = new HeadlessHost();
        var gate = host.Build(CheckpointMarker.Build);
        // For a half width of 12 the scale is 13 / 6, about 2.17; the X extent must then lie
        // between 11.4 and 16, and the top above 5.2.
        gate.Transform.LocalScale = Vector3.One * ((halfWidth + 1f) / 6f);
        var bounds = gate.GetComponent<MeshRenderer>()!.WorldBounds;
        // The posts (with their floats) span the track: their outer edges just beyond ±half-width.
        Assert.InRange(bounds.Extents.X, halfWidth * 0.95f, halfWidth * 1.25f + 1f);
        Assert.True(bounds.Max.Y > 0.4f * (halfWidth + 1f), "the banner should stand well above the water");
        Assert.Equal(CheckpointMarker.GateColor, gate.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void The_intro_shows_four_shots_over_about_eight_seconds_then_lets_go_of_the_view()
    {
        using var host = new HeadlessHost();
        var (intro, brain) = host.Build(() =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
            cam.AddComponent<Camera>();
            var b = cam.AddComponent<CameraBrain>();
            // Gives the brain a camera to fall back on once the shots are over.
            var chase = new SceneObject("Chase").AddComponent<FollowCamera>();
            return (IslandIntro.Build(new Vector3(0, 0, -118f), Quaternion.Identity), b);
        });
        Assert.Same(intro, SceneObject.FindWithTag("introCameras"));
        var player = intro.GetComponent<TimelinePlayer>()!;
        Assert.InRange(player.Duration, 7.5f, 8.6f);

        var seen = new List<VirtualCamera>();
        float t = 0f;
        // The 12 second cap ends the loop if the timeline doesn't stop, and the IsPlaying check
        // after it then fails. Time is counted here at 60 steps a second.
        while (player.IsPlaying && t < 12f)
        {
            host.Step(1);
            t += 1f / 60f;
            // A camera is noted only when it differs from the last one, so a shot that came back
            // later would be listed twice and break the count of four.
            if (brain.LiveCamera is { } live && (seen.Count == 0 || seen[^1] != live)) seen.Add(live);
        }
        Assert.False(player.IsPlaying);
        // Each shot goes live once, in turn, and the chase camera takes over when the timeline ends.
        var shots = seen.Where(c => c.Priority == IslandIntro.ShotPriority).ToList();
        Assert.Equal(4, shots.Count);
        Assert.Equal(4, shots.Distinct().Count());
        host.Step(2);
        Assert.IsType<FollowCamera>(brain.LiveCamera);
    }

    [Fact]
    public void Both_hulls_carry_livery_regions_and_an_engine_that_swings_on_its_own_pivot()
    {
        using var host = new HeadlessHost();
        foreach (var build in new Func<Transform, BoatVisualParts>[] { BoatVisuals.BuildSpeedboat, BoatVisuals.BuildTwinHull })
        {
            var (root, parts) = host.Build(() =>
            {
                var r = new SceneObject("Boat");
                return (r, build(r.Transform));
            });
            // Regions are told apart by vertex colour: strong red without green, strong green
            // without red, and lowered alpha with little of either for the glass.
            var colors = parts.Hull.GetComponent<MeshFilter>()!.SharedMesh!.ColorSpan.ToArray();
            Assert.Contains(colors, c => c.A == 255 && c.R > 150 && c.G == 0);   // primary
            Assert.Contains(colors, c => c.A == 255 && c.G > 150 && c.R == 0);   // trim
            Assert.Contains(colors, c => c.A < 192 && c.R < 60 && c.G < 60);     // dark windscreen
            Assert.Contains(parts.Engine.GetComponent<MeshFilter>()!.SharedMesh!.ColorSpan.ToArray(), c => c.A == 255 && c.G > 150);
            Assert.Equal("Kelvaro/Livery", parts.Hull.SharedMaterial!.Shader.Name);

            // The hull's renderers take separate copies of the colours.
            parts.Hull.Material!.SetColor("_Color1", Color.Red);
            Assert.NotEqual(Color.Red, parts.Engine.SharedMaterial!.GetColor("_Color1"));

            var before = parts.Engine.WorldBounds.Center;
            // Only the pivot turns, so the engine's centre moves just because its mesh sits away
            // from the pivot's axis.
            parts.EnginePivot.LocalRotation = Maths.Euler(0, 30f, 0);
            var after = parts.Engine.WorldBounds.Center;
            Assert.True(Vector3.Distance(before, after) > 0.1f, "turning the pivot should swing the engine");
            Assert.True(parts.EnginePivot.LocalPosition.Z < -parts.Length * 0.45f, "the engine hangs at the stern");
            Assert.True(parts.Hull.WorldBounds.Min.Y < -0.1f && parts.Hull.WorldBounds.Min.Y > -0.6f, "the hull draws a little water");
        }
    }
}
