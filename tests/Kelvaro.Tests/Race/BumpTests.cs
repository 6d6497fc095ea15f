/*
 * Checks what happens when a boat hits another boat, a buoy or the shore. Each test builds boats
 * through MakeBoat, gives the bodies a velocity or a position by hand, and lets the physics run
 * while BoatBumps reacts. The outcome is read from the bodies' motion, from the bump counters and
 * from the sound, wake and camera shake that a hit sets off. Host prepares the static race state
 * and the water templates and has to run before any boat is made.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Corvane.Rendering;
using Kelvaro;
using Kelvaro.Content;
using Kelvaro.Sound;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class BumpTests
{
    /// <summary>
    /// Keeps the parts of one boat together so that the tests need not look the components up
    /// again.
    /// </summary>
    private sealed record TestBoat(Boat Boat, RigidBody Body, BoatBumps Bumps, BoatAudio Audio, WakeGenerator Wakes);

    // A test boat with the race boat's sound and wakes, at rest at (x, 0, z) facing yaw degrees.
    private static TestBoat MakeBoat(bool floating, Vector3 at, float yaw)
    {
        var root = RaceFixtures.MakeBoat(floating);
        // Placed during the build, before the first physics step, so the boat never takes part in
        // a contact at the fixture's own position.
        root.Transform.Position = at;
        root.Transform.Rotation = Maths.AngleAxis(yaw, Vector3.UnitY);
        var boat = root.GetComponent<Boat>()!;
        var audio = root.AddComponent<BoatAudio>();
        audio.boat = boat;
        var wakes = WaterTemplates.AddWakes(root, 4.4f, 1.8f);
        return new TestBoat(boat, root.GetComponent<RigidBody>()!, root.GetComponent<BoatBumps>()!, audio, wakes);
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        RaceFixtures.Fresh();
        // Registered before any boat exists, because MakeBoat adds wakes from these templates.
        WaterTemplates.Register();
        return host;
    }

    [Fact]
    public void Boats_meeting_head_on_are_knocked_apart_with_a_splash_a_bump_and_a_shake_for_the_player_only()
    {
        using var host = Host();
        // Yaw 0 faces +z and yaw 180 faces -z, so the bows point at each other across 16 m. With 5
        // m/s each they close at 10 m/s.
        var (player, rival) = host.Build(() => (MakeBoat(true, new Vector3(0f, 0f, -8f), 0f), MakeBoat(true, new Vector3(0f, 0f, 8f), 180f)));
        player.Boat.Setup(1, true, default);
        rival.Boat.Setup(2, false, default);
        host.StepSeconds(BoatAudio.SettleSeconds + 0.5f);   // the sound settles first
        player.Body.Velocity = new Vector3(0f, 0f, 5f);
        rival.Body.Velocity = new Vector3(0f, 0f, -5f);
        // Stops at the first contact instead of after a fixed time, because the splash and the
        // shake are short-lived. The two extra steps let both boats react.
        Assert.True(host.StepUntil(() => player.Bumps.Bumps > 0, 200), "the boats met");
        host.Step(2);

        Assert.Equal(1, rival.Bumps.Bumps);
        // Without the push the hulls would stop against each other: now they part at speed.
        Assert.True(player.Body.Velocity.Z < -1f && rival.Body.Velocity.Z > 1f, $"velocities {player.Body.Velocity} {rival.Body.Velocity}");
        Assert.True(player.Audio.Bumps >= 1 && rival.Audio.Bumps >= 1, "both boats bump");
        Assert.True(player.Wakes.Splashing, "the hit splashes");
        Assert.True(player.Wakes.spray!.ParticleCount > 0, "the splash throws up spray");
        Assert.True(player.Bumps.Shaking && player.Bumps.Shake!.Enabled && player.Bumps.Shake.AmplitudeGain > 0f, "the player's camera shakes");
        // The rival was set up as a computer boat, so it takes the same hit but its shake stays
        // disabled.
        Assert.False(rival.Bumps.Shaking || rival.Bumps.Shake!.Enabled, "a computer boat's camera never shakes");

        host.StepSeconds(2f);
        Assert.False(player.Bumps.Shaking || player.Bumps.Shake!.Enabled, "the shake ends");
        Assert.False(player.Wakes.Splashing, "the foam ring fades");
        // Still one after two more seconds: a single meeting counts once, however many physics
        // steps the contact lasts.
        Assert.Equal(1, player.Bumps.Bumps);
        // The hulls are 4.4 m long and lie bow to bow, so centres more than 4.6 m apart leave a
        // visible gap.
        Assert.True(rival.Body.Position.Z - player.Body.Position.Z > 4.6f, "the boats are apart");
    }

    [Fact]
    public void Boats_left_touching_side_by_side_ease_apart_instead_of_sticking()
    {
        using var host = Host();
        // Hulls 1.8 m wide, just overlapping, at rest: nothing bumps, yet they must not stay locked together.
        var (a, b) = host.Build(() => (MakeBoat(true, new Vector3(-0.88f, 0f, 0f), 0f), MakeBoat(true, new Vector3(0.88f, 0f, 0f), 0f)));
        // The centres start 1.76 m apart, which is an overlap of 0.04 m. A gap above 1.95 m means
        // at least 0.15 m of open water between the hulls.
        host.StepSeconds(2f);
        float gap = b.Body.Position.X - a.Body.Position.X;
        Assert.True(gap > 1.95f, $"the hulls part, centres {gap:0.00} m apart");
        // The push that parts resting hulls is separate from a bump and must not raise the
        // counter.
        Assert.Equal(0, a.Bumps.Bumps + b.Bumps.Bumps);
    }

    [Fact]
    public void A_boat_driven_into_a_buoy_bounces_off_it()
    {
        using var host = Host();
        var boat = host.Build(() =>
        {
            var buoy = new SceneObject("Buoy") { Tag = BoatBumps.BuoyTag };
            buoy.Transform.Position = new Vector3(0f, 0f, 6f);
            buoy.AddComponent<SphereCollider>().Radius = 0.85f;
            return MakeBoat(true, Vector3.Zero, 0f);
        });
        host.Step();
        boat.Body.Velocity = new Vector3(0f, 0f, 4f);
        host.StepSeconds(2.5f);
        Assert.Equal(1, boat.Bumps.Bumps);
        Assert.True(boat.Body.Velocity.Z < -0.5f, $"the boat is knocked back, velocity {boat.Body.Velocity}");
        // 6 - 0.85 - 2.2 = 2.95 is the centre position at which the bow, half a hull length ahead,
        // would just touch the buoy.
        Assert.True(boat.Body.Position.Z < 6f - 0.85f - 2.2f, "and stays clear of the buoy");
    }

    // A beach rising from the water at x = 0 towards −x, and a boat left high on it.
    [Theory]
    [InlineData(6f)]
    [InlineData(12f)]
    public void A_boat_left_on_the_shore_slides_back_into_the_water_within_a_few_seconds(float slopeDegrees)
    {
        using var host = Host();
        float slope = slopeDegrees * MathF.PI / 180f;
        var boat = host.Build(() =>
        {
            var beach = new SceneObject("Beach");
            beach.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 30f);
            // The top face passes through the origin and rises towards −x.
            beach.Transform.Rotation = Maths.AngleAxis(-slopeDegrees, Vector3.UnitZ);
            // In the box's own axes the top edge nearest the water is at (20, 1, 0). Moving the
            // centre by the rotated opposite of that puts the edge on the origin.
            beach.Transform.Position = Vector3.Transform(new Vector3(-20f, -1f, 0f), beach.Transform.Rotation);
            // Surface height 5 m inland: about 0.53 m at 6 degrees and 1.06 m at 12. The boat
            // starts 0.6 m above it and drops on.
            float height = 5f * MathF.Tan(slope);
            var b = MakeBoat(false, new Vector3(-5f, height + 0.6f, 0f), 90f);
            b.Boat.SceneObject.AddComponent<FloatingBody>();
            return b;
        });
        host.StepSeconds(1f);
        Assert.True(boat.Bumps.OnShore, "the boat lies on the beach");
        // Needs both conditions, since a boat could be past the water line while its hull still
        // rests on the beach. The 300 steps follow the first second, hence 6 s in the message.
        Assert.True(host.StepUntil(() => boat.Body.Position.X > 1.5f && !boat.Bumps.OnShore, 60 * 5), $"still at {boat.Body.Position} after 6 s");
    }
}
