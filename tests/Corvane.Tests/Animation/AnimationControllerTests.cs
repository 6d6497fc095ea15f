/*
 * Checks the animation controller against a small state graph: which triggers move it between
 * states, how clip keys pose the child transforms, how fades end and how unknown triggers are
 * reported. Tests build the graph and a three-level hierarchy on a headless host, set a trigger,
 * then move time with host steps or directly with Advance. Expected angles and offsets follow from
 * the clip keys below, so changing a key, length or fade changes the numbers asserted.
 */
using System.Numerics;
using Corvane.Animation;
using Corvane.Backends.Headless;
using Xunit;

namespace Corvane.Tests.Animation;

public class AnimationControllerTests
{
    // A rower: idle; "Dayung1" starts a looping stroke that swings the arm 90° about x;
    // "ReturnToIdle" goes back with a 0.5 s fade; "Mundur" plays a one-pass clip that returns by exit time.
    private static AnimationGraph RowerGraph()
    {
        // Key times are fractions of the clip, not seconds. This clip lasts 1 s, so for it the two
        // coincide.
        var stroke = new AnimationClip("stroke", 1f)
            .Rotate("body/arm", (0f, Vector3.Zero), (0.5f, new Vector3(90, 0, 0)), (1f, Vector3.Zero))
            .Offset("body", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 1)), (1f, Vector3.Zero));
        // At a length of 0.5 s the key at 1 is reached after half a second; without looping the
        // clip can end there and satisfy the exit time.
        var back = new AnimationClip("back", 0.5f, loop: false).Rotate("body/arm", (0f, Vector3.Zero), (1f, new Vector3(-40, 0, 0)));
        var g = new AnimationGraph("rower");
        g.AddState("Idle", null);
        g.AddState("Stroke", stroke);
        g.AddState("Back", back);
        g.AddAnyStateTransition("Stroke").OnTrigger("Dayung1");
        g.AddAnyStateTransition("Back").OnTrigger("Mundur");
        g.AddTransition("Stroke", "Idle").OnTrigger("ReturnToIdle").Fade(0.5f);
        g.AddTransition("Back", "Idle").AfterExitTime(1f);
        return g;
    }

    /// <summary>
    /// The clips address bones by path from the root, so the names "body" and "arm" and their
    /// nesting must match "body/arm". The non-zero local positions show whether offsets are added
    /// to the rest pose or replace it.
    /// </summary>
    private static (AnimationController Ctrl, Transform Arm, Transform Body) Rower(HeadlessHost host, AnimationGraph graph) => host.Build(() =>
    {
        var root = new SceneObject("rower");
        var body = new SceneObject("body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var arm = new SceneObject("arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0);
        var c = root.AddComponent<AnimationController>();
        c.Graph = graph;
        return (c, arm.Transform, body.Transform);
    });

    [Fact]
    public void A_trigger_withdrawn_before_the_update_causes_no_transition()
    {
        using var host = new HeadlessHost();
        var (c, _, _) = Rower(host, RowerGraph());
        host.Step();
        c.SetTrigger("Dayung1");
        c.ResetTrigger("Dayung1");
        host.Step(5);
        Assert.Equal("Idle", c.CurrentState);

        c.SetTrigger("Dayung1");
        host.Step();
        Assert.Equal("Stroke", c.CurrentState);
        Assert.False(c.IsTriggerSet("Dayung1"), "the transition consumes its trigger");
        // Set again while in the state: the any-state transition does not restart it, the trigger waits.
        c.SetTrigger("Dayung1");
        host.Step(10);
        Assert.True(c.NormalizedTime > 0.1f);
        Assert.True(c.IsTriggerSet("Dayung1"));
    }

    [Fact]
    public void Clips_pose_named_bones_over_normalised_time_and_fade_back_to_rest()
    {
        using var host = new HeadlessHost();
        var (c, arm, body) = Rower(host, RowerGraph());
        c.SetTrigger("Dayung1");
        // The keys are symmetric, so 0.25 and 0.75 give the same pose; only the 90° check further
        // down proves that the stroke began at 0 and not at 0.5.
        host.Step(1, 0.5f);     // enter Stroke
        c.Advance(0.25f);       // normalised 0.25: 45° and half the offset
        Assert.Equal(45f, Maths.Angle(arm.LocalRotation, Quaternion.Identity), 1);
        Assert.Equal(new Vector3(0, 1, 0.5f), body.LocalPosition, new Tol(1e-4f));
        Assert.Equal(new Vector3(0.3f, 0.5f, 0), arm.LocalPosition);
        c.Advance(0.25f);       // 0.5: the full swing
        Assert.Equal(90f, Maths.Angle(arm.LocalRotation, Quaternion.Identity), 1);

        c.SetTrigger("ReturnToIdle");
        // A zero advance takes the transition without using up fade time. CurrentState names the
        // target at once, while the fade is still running.
        c.Advance(0f);
        Assert.Equal("Idle", c.CurrentState);
        Assert.True(c.IsInTransition);
        // The fade starts from the 90° pose, held still: 90 × 0.5 = 45. Had the stroke kept
        // playing to 0.75, the blend would give 22.5.
        c.Advance(0.25f);       // half the fade, smoothstep weight 0.5
        Assert.Equal(45f, Maths.Angle(arm.LocalRotation, Quaternion.Identity), 1);
        c.Advance(0.3f);
        Assert.False(c.IsInTransition);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
    }

    [Fact]
    public void Exit_time_transitions_leave_after_one_pass()
    {
        using var host = new HeadlessHost();
        var (c, arm, _) = Rower(host, RowerGraph());
        c.SetTrigger("Mundur");
        c.Advance(0f);
        Assert.Equal("Back", c.CurrentState);
        // 0.4 s of a 0.5 s clip is 0.8, and 0.8 × 40° = 32°. The next advance brings the total to
        // 0.55 s, past the exit time.
        c.Advance(0.4f);
        Assert.Equal("Back", c.CurrentState);
        Assert.Equal(32f, Maths.Angle(arm.LocalRotation, Quaternion.Identity), 1);
        c.Advance(0.15f);
        Assert.Equal("Idle", c.CurrentState);
    }

    [Fact]
    public void Unknown_triggers_are_ignored_and_warned_once_per_graph()
    {
        using var host = new HeadlessHost();
        var graph = RowerGraph();
        // Both controllers share one graph, so three calls with the unknown name across two
        // instances must still leave a single log line.
        var a = Rower(host, graph).Ctrl;
        var b = Rower(host, graph).Ctrl;
        a.SetTrigger("Dayung2");
        b.SetTrigger("Dayung2");
        a.ResetTrigger("Dayung2");
        host.Step(3);
        Assert.Equal("Idle", a.CurrentState);
        Assert.Single(host.Captured.Lines, l => l.Text.Contains("no trigger 'Dayung2'"));
    }

    private sealed class Tol(float t) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= t;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must hash alike; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
