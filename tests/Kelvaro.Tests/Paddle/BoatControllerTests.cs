/*
 * Tests the player's kayak and the bots' boat as rigid bodies in a HeadlessHost. Kayak and Bot
 * build the smallest object each controller needs; the tests then press keys or place waypoints,
 * step the host, and read the controller's fields and the body's velocities. The kayak tests turn
 * on when its input is read, the bot tests on when the waypoint index advances.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Xunit;

namespace Kelvaro.Tests.Paddle;

public class BoatControllerTests
{
    /// <summary>
    /// Each part of a unit diagonal is √0.5, about 0.7071, as 0.5 + 0.5 = 1.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>
    /// Gravity is off so that the body doesn't fall, and its velocity shows what the controller's
    /// forces did.
    /// </summary>
    private static KayakController Kayak(HeadlessHost host) => host.Build(() =>
    {
        var o = new SceneObject("Kayak");
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 3);
        o.AddComponent<RigidBody>().UseGravity = false;
        return o.AddComponent<KayakController>();
    });

    [Fact]
    public void Up_drives_forward_with_the_input_taken_once_and_right_adds_a_turn()
    {
        using var host = new HeadlessHost();
        var k = Kayak(host);
        host.PressKey("upArrow");
        host.StepSeconds(0.5f);
        Assert.True(k.isMoving);
        Assert.Equal(1f, k.moveInput);
        var v = k.kapalRigidbody!.Velocity;
        // 5 m/s² over 0.5 s gives 2.5 m/s, near the top of the range; the lower end leaves room
        // for frames lost before the key takes effect.
        Assert.InRange(v.Z, 1.5f, 2.6f);          // 5 N on 1 kg for about half a second
        Assert.Equal(0f, k.kapalRigidbody.AngularVelocity.Y, 4);

        host.PressKey("rightArrow");
        host.StepSeconds(0.5f);
        // The 2D composite reads up-and-right as a unit diagonal.
        Assert.Equal(Diagonal, k.turnInput, 4);
        // Forward stays at 1 although the composite's upward part has dropped to 0.7071: it was
        // taken when the movement began and is held, while the turn is read again.
        Assert.Equal(1f, k.moveInput);
        Assert.True(k.kapalRigidbody.AngularVelocity.Y > 0.1f, "a torque about the vertical axis turns the kayak");
    }

    [Fact]
    public void A_turn_pressed_first_keeps_the_forward_input_at_zero_until_every_key_is_released()
    {
        using var host = new HeadlessHost();
        var k = Kayak(host);
        host.PressKey("rightArrow");
        host.Step(10);
        host.PressKey("upArrow");
        host.StepSeconds(0.5f);
        // The movement began with the right arrow alone, whose forward part is 0, and that value
        // is held when the up arrow joins in.
        Assert.Equal(0f, k.moveInput);
        Assert.Equal(Diagonal, k.turnInput, 4);
        Assert.True(k.kapalRigidbody!.Velocity.Length() < 1e-3f, "only turning, no forward motion");

        // Both keys have to go up before isMoving falls; only then does the next press take a new
        // forward value.
        host.ReleaseKey("rightArrow");
        host.ReleaseKey("upArrow");
        host.Step(2);
        Assert.False(k.isMoving);
        host.PressKey("upArrow");
        host.Step(2);
        Assert.Equal(1f, k.moveInput);
    }

    [Fact]
    public void Down_backs_and_releasing_everything_adds_no_more_force()
    {
        using var host = new HeadlessHost();
        var k = Kayak(host);
        host.PressKey("downArrow");
        host.StepSeconds(0.5f);
        Assert.Equal(-1f, k.moveInput);
        Assert.True(k.kapalRigidbody!.Velocity.Z < -1f);
        host.ReleaseKey("downArrow");
        host.Step(2);
        // Read two steps after the release, once the input has ended. An equal speed half a second
        // later shows that no push remains.
        var coasting = k.kapalRigidbody.Velocity;
        host.StepSeconds(0.5f);
        Assert.False(k.isMoving);
        Assert.Equal(coasting.Z, k.kapalRigidbody.Velocity.Z, 3);
    }

    [Fact]
    public void Disabling_the_kayak_switches_its_controls_off_and_enabling_makes_a_fresh_set()
    {
        using var host = new HeadlessHost();
        var k = Kayak(host);
        var first = k.playerInputActions!;
        k.Enabled = false;
        Assert.False(first.Player.enabled);
        k.Enabled = true;
        Assert.NotSame(first, k.playerInputActions);
        Assert.True(k.playerInputActions!.Player.enabled);
    }

    private static BotController Bot(HeadlessHost host, params Vector3[] route) => host.Build(() =>
    {
        var o = new SceneObject("Bot");
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>().UseGravity = false;
        var bot = o.AddComponent<BotController>();
        // The bot takes its route as transforms, so each point gets a scene object of its own.
        bot.waypoints = Array.ConvertAll(route, p => { var w = new SceneObject("Waypoint"); w.Transform.Position = p; return w.Transform; });
        return bot;
    });

    /// <summary>
    /// The limit is strict: 0.1 itself is not reached, 0.099 is. The bot starts at the origin and
    /// takes one fixed step, and the second waypoint at 50 m is too far away to count as well.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.099f, 1)]
    public void A_waypoint_counts_as_reached_only_closer_than_a_tenth(float distance, int expectedIndex)
    {
        using var host = new HeadlessHost();
        var bot = Bot(host, new Vector3(distance, 0, 0), new Vector3(50, 0, 0));
        host.Step(1, Time.FixedDeltaTime);
        Assert.Equal(expectedIndex, bot.currentWaypointIndex);
    }

    [Fact]
    public void At_the_last_waypoint_the_bot_is_held_still_and_the_index_stays()
    {
        using var host = new HeadlessHost();
        // With all three waypoints under the bot the index can move on once a step, 0 to 1 to 2,
        // so the third step is the first one spent holding at the last waypoint.
        var bot = Bot(host, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        host.Step(3, Time.FixedDeltaTime);
        Assert.Equal(2, bot.currentWaypointIndex);
        float spinAfterFirstHold = bot.botRigidbody!.AngularVelocity.Y;
        host.Step(30, Time.FixedDeltaTime);
        Assert.Equal(2, bot.currentWaypointIndex);
        Assert.True(bot.botRigidbody.Velocity.Length() < 1e-4f, "at the waypoint the direction is zero");
        // Each step zeroes the spin before the constant torque acts once more, so it never builds up.
        Assert.Equal(spinAfterFirstHold, bot.botRigidbody.AngularVelocity.Y, 4);
    }

    [Fact]
    public void A_bot_runs_its_route_towards_each_waypoint_in_turn()
    {
        using var host = new HeadlessHost();
        var bot = Bot(host, new Vector3(0, 0, 3), new Vector3(3, 0, 3));
        // Without torque the bot doesn't spin, which leaves the pull towards the waypoint as the
        // only thing tested.
        bot.rotationForce = 0f;
        host.StepUntil(() => bot.currentWaypointIndex == 1, 600);
        Assert.Equal(1, bot.currentWaypointIndex);
        // The first waypoint lies at Z = 3 and counts from within 0.1, so the bot is near 2.9 or
        // beyond when the index changes.
        Assert.True(bot.Transform.Position.Z > 2.8f);
        Assert.Equal(0f, new BotController().currentWaypointIndex);
    }
}
