/*
 * Tests how virtual cameras drive the real one. In a headless host, a brain on the main camera
 * picks the live virtual camera by layer, priority and time of enabling, then copies or blends its
 * view at each step. The tests set up objects inside host.Build, change a property, step the host,
 * and compare the main camera's transform, so a change shows only after a step. Free-look, follow,
 * dolly and noise cameras are checked through that same output. Vectors that come from rounded
 * maths are compared with the distance tolerance defined at the end.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Cameras;

public class VirtualCameraTests
{
    private static readonly Tol Near = new(1e-3f);

    /// <summary>
    /// Blend time defaults to 0, so a change of live camera is a cut and one step is enough to see
    /// it.
    /// </summary>
    private static (Camera Cam, CameraBrain Brain) MainCamera(HeadlessHost host, float blend = 0f) => host.Build(() =>
    {
        var o = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = o.AddComponent<Camera>();
        var brain = o.AddComponent<CameraBrain>();
        brain.BlendTime = blend;
        return (cam, brain);
    });

    /// <summary>
    /// Cameras made with the default priority tie, and then the order of these calls matters,
    /// because the later one was enabled last.
    /// </summary>
    private static VirtualCamera StaticCam(HeadlessHost host, string name, Vector3 at, int priority = 10, int layer = 0) => host.Build(() =>
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    });

    [Fact]
    public void The_brain_skips_cameras_whose_layer_is_masked_out()
    {
        using var host = new HeadlessHost();
        var (cam, brain) = MainCamera(host);
        const int player1 = 8;
        // Clears only bit 8. The chase camera would win with priority 20 against 10, so the mask
        // alone keeps it out.
        cam.CullingMask = Layers.Everything & ~(1 << player1);
        var overview = StaticCam(host, "overview", new Vector3(0, 50, 0));
        var chase = StaticCam(host, "chase", new Vector3(1, 2, 3), priority: 20, layer: player1);
        chase.FieldOfView = 80f;
        host.Step();
        Assert.Same(overview, brain.LiveCamera);
        Assert.Equal(new Vector3(0, 50, 0), cam.Transform.Position);

        // Setting the bit again brings the chase camera back at the next step, with its field of
        // view as well as its position.
        cam.CullingMask |= 1 << player1;
        host.Step();
        Assert.Same(chase, brain.LiveCamera);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Equal(80f, cam.FieldOfView);
        Assert.True(chase.IsLive);
        Assert.False(overview.IsLive);
    }

    [Fact]
    public void The_most_recently_enabled_wins_ties_and_disabling_falls_back()
    {
        using var host = new HeadlessHost();
        var (_, brain) = MainCamera(host);
        var a = StaticCam(host, "a", Vector3.Zero);
        var b = StaticCam(host, "b", Vector3.One);
        host.Step();
        Assert.Same(b, brain.LiveCamera);
        // Both have priority 10, so switching off and on makes this one the most recently enabled,
        // and it wins the tie.
        a.Enabled = false;
        a.Enabled = true;
        host.Step();
        Assert.Same(a, brain.LiveCamera);
        // Deactivating the whole object has to count the same as disabling the component.
        a.SceneObject.SetActive(false);
        host.Step();
        Assert.Same(b, brain.LiveCamera);
    }

    [Fact]
    public void Changing_the_live_camera_blends_with_easing()
    {
        using var host = new HeadlessHost();
        var (cam, brain) = MainCamera(host, blend: 1f);
        var a = StaticCam(host, "a", Vector3.Zero);
        host.Step();
        // Built only after the first camera is live; the new one wins the tie, and that switch is
        // what starts the blend.
        var b = StaticCam(host, "b", new Vector3(10, 0, 0));
        b.FieldOfView = 100f;
        host.Step(1, 0.25f);     // switch: the view still shows a
        Assert.True(brain.IsBlending);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        host.Step(1, 0.25f);     // a quarter in: smoothstep(0.25) = 0.15625
        // Smoothstep is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, so x is 10 ×
        // 0.15625.
        Assert.Equal(1.5625f, cam.Transform.Position.X, 3);
        // The lens blends with the same weight, from the default 60 towards 100, giving 66.25.
        Assert.Equal(60f + 40f * 0.15625f, cam.FieldOfView, 3);
        // Four more quarter seconds bring the blend to 1.25 s, past its length of 1 s, so it has
        // ended on the exact target.
        host.Step(4, 0.25f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), cam.Transform.Position);
    }

    [Theory]
    [InlineData(170f, 30f, -160f)]
    [InlineData(-170f, -30f, 160f)]
    [InlineData(0f, 725f, 5f)]
    [InlineData(10f, -20f, -10f)]
    public void The_free_look_heading_wraps(float start, float add, float expected)
    {
        using var host = new HeadlessHost();
        var fl = host.Build(() => new SceneObject("fl").AddComponent<FreeLookCamera>());
        fl.XAxis.Value = start;
        // The sum wraps into the range from -180 to 180: 170 + 30 = 200 becomes -160, and 725
        // loses two full turns to give 5.
        fl.XAxis.Value += add;
        Assert.Equal(expected, fl.XAxis.Value, 3);
    }

    [Fact]
    public void The_free_look_orbits_its_target_on_three_rings()
    {
        using var host = new HeadlessHost();
        var (cam, _) = MainCamera(host);
        var (fl, target) = host.Build(() =>
        {
            var t = new SceneObject("boat");
            t.Transform.Position = new Vector3(5, 0, 5);
            var f = new SceneObject("fl").AddComponent<FreeLookCamera>();
            f.Follow = t.Transform;
            return (f, t.Transform);
        });
        fl.YAxis.Value = 2f;   // clamped to the top ring
        Assert.Equal(1f, fl.YAxis.Value);
        fl.XAxis.Value = 90f;  // a quarter turn: from the −z side to the −x side
        host.Step();
        // A rig holds height in X and radius in Y, so at 90° the offset is minus the radius along
        // x and the height along y.
        Assert.Equal(target.Position + new Vector3(-fl.TopRig.Y, fl.TopRig.X, 0), cam.Transform.Position, Near);
        var toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
        Assert.Equal(toTarget, cam.Transform.Forward, Near);

        fl.YAxis.Value = 0.25f; // halfway between bottom and middle
        host.Step();
        // Y value 0 is the bottom ring and 0.5 the middle one, so 0.25 is half way; height and
        // radius are interpolated together.
        var rig = Vector2.Lerp(fl.BottomRig, fl.MiddleRig, 0.5f);
        Assert.Equal(target.Position + new Vector3(-rig.Y, rig.X, 0), cam.Transform.Position, Near);
    }

    [Fact]
    public void Input_providers_feed_the_axes_only_while_enabled()
    {
        using var host = new HeadlessHost();
        var source = new FixedSource(new Vector2(1f, -0.5f));
        var (fl, provider) = host.Build(() =>
        {
            var o = new SceneObject("fl");
            var f = o.AddComponent<FreeLookCamera>();
            var p = o.AddComponent<CameraInputProvider>();
            p.Source = source;
            p.XSpeed = 60f;
            p.YSpeed = 0.5f;
            return (f, p);
        });
        host.Step(30, 1f / 60f);
        // Axis × speed × time: 1 × 60 × 0.5 s = 30.
        Assert.Equal(30f, fl.XAxis.Value, 2);
        // The vertical axis starts at 0.5 and moves by -0.5 × 0.5 × 0.5 s = -0.125.
        Assert.Equal(0.5f - 0.125f, fl.YAxis.Value, 3);
        // Disabling the provider leaves the axis at its last value; it does not spring back.
        provider.Enabled = false;
        host.Step(30, 1f / 60f);
        Assert.Equal(30f, fl.XAxis.Value, 2);
    }

    [Fact]
    public void The_chase_camera_settles_behind_its_targets_heading()
    {
        using var host = new HeadlessHost();
        var (cam, _) = MainCamera(host);
        var (follow, boat) = host.Build(() =>
        {
            var b = new SceneObject("boat");
            b.Transform.Rotation = Maths.Euler(0, 90, 20);   // heading +x, rolled
            var f = new SceneObject("chase").AddComponent<FollowCamera>();
            f.Follow = b.Transform;
            f.Offset = new Vector3(0, 2, -6);
            f.LookOffset = Vector3.Zero;
            return (f, b.Transform);
        });
        host.Step();
        // A heading of 90° turns the offset's -6 from z to x. The 20° roll leaves it alone, and
        // the first step places the camera without damping.
        Assert.Equal(new Vector3(-6, 2, 0), cam.Transform.Position, Near);
        boat.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.NotEqual(new Vector3(-6, 2, 10), cam.Transform.Position);  // damped, not yet there
        // Three seconds are enough for the damping to bring the camera within 0.01 of its goal.
        host.StepSeconds(3f);
        Assert.Equal(new Vector3(-6, 2, 10), cam.Transform.Position, new Tol(1e-2f));
        // From (-6, 2, 10) to the boat at (0, 0, 10) the direction is (6, -2, 0).
        Assert.Equal(Vector3.Normalize(new Vector3(6, -2, 0)), cam.Transform.Forward, new Tol(1e-2f));
    }

    private sealed class FixedSource(Vector2 v) : ICameraInputSource
    {
        public Vector2 ReadAxes() => v;
    }
}

public class DollyTests
{
    /// <summary>
    /// Builds the path on its own object; the order of the points is the order of travel.
    /// </summary>
    private static CameraPath Path(HeadlessHost host, params Vector3[] points) => host.Build(() =>
    {
        var p = new SceneObject("track").AddComponent<CameraPath>();
        p.SetPoints(points);
        return p;
    });

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 10f)]   // an open path clamps
    [InlineData(-1f, 0f)]
    public void A_dolly_sits_at_its_share_of_a_straight_path(float position, float expectedZ)
    {
        using var host = new HeadlessHost();
        // Unevenly spaced points: the position is by distance, not by point.
        var path = Path(host, new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 10));
        var (cam, dolly) = host.Build(() =>
        {
            var c = new SceneObject("Main Camera").AddComponent<Camera>();
            c.SceneObject.AddComponent<CameraBrain>();
            var d = new SceneObject("dolly").AddComponent<DollyCamera>();
            d.Path = path;
            return (c, d);
        });
        dolly.PathPosition = position;
        host.Step();
        // The length is 10, so 0.25 means z = 2.5, although the middle point lies at z = 1. The
        // tolerance of 0.02 leaves room for approximation along the curve.
        Assert.Equal(new Vector3(0, 0, expectedZ), cam.Transform.Position, new Tol(0.02f));
        Assert.Equal(Vector3.UnitZ, cam.Transform.Forward, new Tol(1e-3f));
    }

    [Fact]
    public void A_looped_path_wraps_and_a_cart_moves_at_its_speed()
    {
        using var host = new HeadlessHost();
        // Corners of a square with side 10; looping adds the stretch from the last corner back to
        // the first.
        var path = Path(host, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10));
        path.Looped = true;
        Assert.Equal(path.Evaluate(0.1f), path.Evaluate(1.1f), new Tol(1e-4f));
        Assert.Equal(path.Evaluate(0f), path.Evaluate(1f), new Tol(1e-4f));

        var cart = host.Build(() =>
        {
            var c = new SceneObject("cart").AddComponent<DollyCart>();
            c.Path = path;
            // A quarter of the length per second makes a lap last 4 s. It is read after Looped is
            // set, so that it measures the closed path.
            c.Speed = path.Length / 4f;
            return c;
        });
        host.StepSeconds(1f);
        Assert.Equal(0.25f, cart.Position, 2);
        host.StepSeconds(4f);
        // Four more seconds are one full lap, so the position wraps round to 0.25 instead of
        // growing to 1.25.
        Assert.Equal(0.25f, cart.Position, 2);
        cart.Speed = 0f;
        var at = cart.Transform.Position;
        host.Step(10);
        Assert.Equal(at, cart.Transform.Position);
    }

    [Fact]
    public void A_path_of_one_point_leaves_the_dolly_where_it_is_and_warns_once()
    {
        using var host = new HeadlessHost();
        // A single point gives no stretch to travel along, so the dolly must keep its own
        // position.
        var path = Path(host, new Vector3(5, 5, 5));
        var (cam, dolly) = host.Build(() =>
        {
            var c = new SceneObject("Main Camera").AddComponent<Camera>();
            c.SceneObject.AddComponent<CameraBrain>();
            var d = new SceneObject("dolly").AddComponent<DollyCamera>();
            d.Transform.Position = new Vector3(1, 2, 3);
            d.Path = path;
            return (c, d);
        });
        dolly.PathPosition = 0.5f;
        // Several steps, so a warning repeated on every update would break the Single check below.
        host.Step(5);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Single(host.Captured.Lines, l => l.Text.Contains("needs at least two"));
    }
}

public class NoiseTests
{
    [Fact]
    public void Noise_shakes_the_view_without_moving_the_camera_and_gain_zero_stills_it()
    {
        using var host = new HeadlessHost();
        var (cam, vcam, noise) = host.Build(() =>
        {
            var c = new SceneObject("Main Camera").AddComponent<Camera>();
            c.SceneObject.AddComponent<CameraBrain>();
            var o = new SceneObject("vcam");
            o.Transform.Position = new Vector3(0, 10, 0);
            var v = o.AddComponent<VirtualCamera>();
            var n = o.AddComponent<CameraNoise>();
            n.Channels = [new NoiseChannel(1f, new Vector3(1, 1, 1), new Vector3(5, 5, 5))];
            return (c, v, n);
        });
        float maxOffset = 0f;
        // Noise can pass near zero at any one moment, so the largest offset over 120 steps is
        // kept.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(cam.Transform.Position, new Vector3(0, 10, 0)));
        }
        Assert.True(maxOffset > 0.05f, "the view shakes");
        Assert.True(maxOffset < 3.5f, "within the channel's amplitude");
        // The shake goes only into the main camera's view; the virtual camera's own transform
        // stays as it was set.
        Assert.Equal(new Vector3(0, 10, 0), vcam.Transform.Position);

        noise.AmplitudeGain = 0f;
        host.Step();
        // Compared exactly: with gain 0 the very next step must leave no offset or rotation
        // behind.
        Assert.Equal(new Vector3(0, 10, 0), cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most t apart, measured as one distance and not per
/// component. A NaN component makes the comparison false, so it can't pass as a match.
/// </summary>
internal sealed class Tol(float t) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= t;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and closeness gives no buckets to hash
    /// by, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
