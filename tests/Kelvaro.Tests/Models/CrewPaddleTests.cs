/*
 * Plays the paddle course and follows the blade tip of each rower and bot paddler against the wave
 * height below it. A Paddler finds its tip once in the arms mesh; Sample then moves that point
 * through the arms' transform on each frame and keeps the extremes. The verdict comes after all
 * frames are sampled, since one stroke has to show both ends of its range.
 */
using System.Numerics;
using Corvane;
using Corvane.Animation;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Kelvaro.Content;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.Models;

/// <summary>The paddles of the long boat's rowers and of the bot crews against the river.</summary>
public class CrewPaddleTests
{
    // Each paddler's blade tip (the lowest point of the arms mesh) and how far it went under and over the water.
    private sealed class Paddler(AnimationController figure)
    {
        public readonly AnimationController Figure = figure;
        public readonly Transform Arms = figure.Transform.Find("Badan/Lengan")!;
        public readonly Vector3 Tip = Lowest(figure.Transform.Find("Badan/Lengan")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!);
        public float Deepest = float.MaxValue, Highest = float.MinValue;

        public void Sample()
        {
            var p = Arms.TransformPoint(Tip);
            // Signed height over the water at the tip's own place: -0.3 means 30 cm under.
            // Measuring against the local wave keeps the boat's bobbing from passing for a stroke.
            float above = p.Y - GerstnerWavesJobs.GetHeight(p);
            Deepest = MathF.Min(Deepest, above);
            Highest = MathF.Max(Highest, above);
        }

        private static Vector3 Lowest(Mesh m)
        {
            // Starting at the largest float lets the first vertex win; among equally low vertices
            // the first one stays.
            var low = new Vector3(0, float.MaxValue, 0);
            foreach (var v in m.VertexSpan) if (v.Y < low.Y) low = v;
            return low;
        }
    }

    [Fact]
    public void Every_paddle_buries_its_blade_in_the_pull_and_lifts_it_clear_on_the_recovery()
    {
        using var host = new HeadlessHost();
        GameContent.RegisterAll();
        Assert.NotNull(host.LoadScene(PaddleCourseScene.Path));
        var course = PaddleCourseScene.Last!;
        host.Step(2);
        var paddlers = course.Kapal.animoz.Select(a => new Paddler(a!))
            .Concat(Runtime.FindObjectsOfType<AnimationController>().Where(a => course.Bots.Any(b => a.Transform.IsChildOf(b.Transform))).Select(a => new Paddler(a)))
            .ToList();
        // Fixes the count first, because the loops below would pass on an empty list.
        Assert.Equal(KapalController.CrewSize + 8, paddlers.Count);

        // The key stays down while sampling, and half a second goes by first so that the starting
        // pose isn't measured.
        host.PressKey("a");
        host.StepSeconds(0.5f);
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            foreach (var p in paddlers) p.Sample();
        }
        // Both limits are needed: a blade dragged under water all the time meets the first and
        // fails the second.
        foreach (var p in paddlers)
        {
            Assert.True(p.Deepest < -0.25f, $"{p.Figure.Name}'s blade goes no deeper than {p.Deepest:F2} m");
            Assert.True(p.Highest > 0.05f, $"{p.Figure.Name}'s blade stays in the water (highest {p.Highest:F2} m)");
        }
    }
}
