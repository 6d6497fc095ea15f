/*
 * Checks the chain from input to boat: keys or the computer driver set throttle and steering on a
 * controller, which passes them to the Engine, which pushes and turns the body. HumanBoat supplies
 * a boat under player control on a square track, and the tests press keys on the host, step it and
 * read the controller, engine and body. RaceManager.RaceStarted and Time.TimeScale are static and
 * shared by everything in the scene, so several tests set or check them explicitly. The last tests
 * call the Engine directly, with no controller between.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class ControllerTests
{
    private static Boat HumanBoat(HeadlessHost host, out WaypointGroup track)
    {
        RaceFixtures.Fresh();
        track = RaceFixtures.Track(RaceFixtures.Square(60f));
        track.Setup(false);
        // Must be true here, or the boat is held and the throttle gives no thrust. The test for
        // the start sets it back to false.
        RaceManager.RaceStarted = true; // no grid hold
        var boat = host.Build(() => RaceFixtures.MakeBoat(true)).GetComponent<Boat>()!;
        // A third of the way along the first side, which runs from the origin towards +z, the way
        // the boat faces.
        boat.engine!.RB!.Position = new Vector3(0f, 0f, 20f);
        boat.Setup(1, true, default);
        return boat;
    }

    [Fact]
    public void Throttle_drives_while_held_and_drops_to_zero_on_release()
    {
        using var host = new HeadlessHost();
        var boat = HumanBoat(host, out _);
        var human = (HumanController)boat.Controller!;
        host.PressKey("w");
        host.StepSeconds(1f);
        Assert.Equal(1f, human.ThrottleValue);
        // Those figures give 18 × (1 - e^-0.5), about 7.1 m/s, after one second, well inside the
        // range.
        float speed = boat.engine!.RB!.Velocity.Z;
        Assert.InRange(speed, 5f, 10f); // 9 m/s² against a drag of 0.5 per second, for one second
        host.ReleaseKey("w");
        host.Step();
        // One step is enough: the value drops at once instead of ramping down, and only the drag
        // slows the boat.
        Assert.Equal(0f, human.ThrottleValue);
        float released = boat.engine.RB.Velocity.Z;
        host.StepSeconds(1f);
        Assert.True(boat.engine.RB.Velocity.Z < released, "the boat coasts down once released");
    }

    [Fact]
    public void Leaving_a_paused_race_restores_time()
    {
        // The full shell is used instead of a bare host because leaving the race has to load the
        // main menu scene.
        using var shell = new Kelvaro.Tests.AppShell.ShellFixture();
        var boat = HumanBoat(shell.Host, out _);
        ((HumanController)boat.Controller!).FreezeBoat();
        // Freezing stops the global time scale, not just this boat, so a race left in this state
        // would leave the next scene standing still.
        Assert.Equal(0f, Time.TimeScale);
        // The results screen's "Back to menu" while paused: the menu must come up and time run.
        RaceManager.UnloadRace();
        Assert.True(shell.StepUntilShown(Kelvaro.Content.MainMenuScene.Path), "the loading screen never went away");
        Assert.Equal(1f, Time.TimeScale);

        // Any other way out: the paused boat's controller goes with its scene.
        var again = HumanBoat(shell.Host, out _);
        ((HumanController)again.Controller!).FreezeBoat();
        // No unload call here: taking the controller out of the scene must restore the time scale
        // by itself.
        SceneObject.Destroy(again.SceneObject);
        shell.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Throttle_held_before_the_start_gives_no_thrust_until_the_start()
    {
        using var host = new HeadlessHost();
        var boat = HumanBoat(host, out _);
        RaceManager.RaceStarted = false; // the intro and the countdown
        host.PressKey("w");
        host.PressKey("a");
        host.StepSeconds(2f);
        // The key is already registered while thrust is withheld, so the player need not press it
        // again when the race starts.
        Assert.Equal(1f, ((HumanController)boat.Controller!).ThrottleValue);
        Assert.True(boat.engine!.RB!.Velocity.Length() < 0.5f, $"the boat moves at {boat.engine.RB.Velocity.Length()} m/s before the start");
        RaceManager.RaceStarted = true;
        host.StepSeconds(1f);
        Assert.True(boat.engine.RB.Velocity.Length() > 4f, "the held throttle drives from the start");
    }

    /// <summary>
    /// Steering is -1 for a and +1 for d, and the engine swings by -60 degrees times that: a gives
    /// +60 and d gives -60.
    /// </summary>
    [Theory]
    [InlineData("a", 60f)]
    [InlineData("d", -60f)]
    public void Steering_swings_the_visible_engine_opposite_to_the_input(string key, float swing)
    {
        using var host = new HeadlessHost();
        var boat = HumanBoat(host, out _);
        host.PressKey(key);
        host.StepSeconds(1f);
        Assert.Equal(-swing / 60f, ((HumanController)boat.Controller!).SteeringValue);
        Assert.Equal(swing, boat.engine!.Swing, 3);
        var turned = Maths.ToEuler(boat.engine.engineModel!.LocalRotation).Y;
        // Euler angles may come back as -60 or as 300 for the same rotation, so both sides are
        // wrapped to 0..360 before they are compared.
        Assert.Equal(Maths.Wrap360(swing), Maths.Wrap360(turned), 1);
        // Steering right (d) turns the bow towards +x; left towards −x.
        Assert.Equal(MathF.Sign(-swing), MathF.Sign(boat.Transform.Forward.X));
    }

    [Fact]
    public void Pause_toggles_the_time_scale()
    {
        using var host = new HeadlessHost();
        HumanBoat(host, out _);
        // Collects the scale before the first tap and after each of the two taps, so the final
        // comparison covers pausing and resuming.
        var scales = new List<float> { Time.TimeScale };
        host.TapKey("f");
        host.Step();
        scales.Add(Time.TimeScale);
        host.TapKey("f");
        host.Step();
        scales.Add(Time.TimeScale);
        Assert.Equal(new[] { 1f, 0f, 1f }, scales);
    }

    [Fact]
    public void The_time_of_day_step_logs_its_input_when_the_debug_map_is_on()
    {
        using var host = new HeadlessHost();
        var boat = HumanBoat(host, out _);
        var human = (HumanController)boat.Controller!;
        host.TapKey("2");
        host.Step();
        Assert.False(host.Captured.Has(LogLevel.Info, "changing day time")); // the debug map is off by default
        // The same kind of key press logs nothing until this map is enabled. Key 1 then steps the
        // time of day by -1.
        human.Controls!.DebugControls.Enable();
        host.TapKey("1");
        host.Step();
        Assert.True(host.Captured.Has(LogLevel.Info, "changing day time, input:-1"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_computer_boat_stuck_for_more_than_three_seconds_is_put_back_on_the_line(bool upsideDown)
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Square(60f));
        track.Setup(false);
        var boat = host.Build(() => RaceFixtures.MakeBoat(floating: false)).GetComponent<Boat>()!;
        var rb = boat.engine!.RB!;
        // Pinned in place (a kinematic body ignores the engine) off the line beside the first side.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Position = new Vector3(-12f, 0f, 30f);
        rb.Rotation = upsideDown ? Maths.Euler(0f, 0f, 180f) : Quaternion.Identity;
        RaceManager.RaceStarted = true; // a controller added mid-race drives at once
        boat.Setup(1, false, default);
        Assert.True(((AiController)boat.Controller!).Racing);
        // 2.9 s is just under the three second limit, so the boat must not have moved. Another 0.3
        // s makes 3.2 s and triggers the reset.
        host.StepSeconds(2.9f);
        Assert.Equal(new Vector3(-12f, 0f, 30f), rb.Position);
        host.StepSeconds(0.3f);
        // The nearest point of the first side has the same z, so (-12, 0, 30) goes to (0, 0, 30).
        // The upside-down case must also come back upright.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 30f), rb.Position) < 0.01f, $"at {rb.Position}");
        Assert.True(boat.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Reset_puts_the_boat_on_the_racing_line_facing_travel_at_rest()
    {
        using var host = new HeadlessHost();
        var boat = HumanBoat(host, out _);
        var rb = boat.engine!.RB!;
        rb.Position = new Vector3(-9f, 0f, 25f);
        rb.Rotation = Maths.Euler(0f, 200f, 0f);
        rb.Velocity = new Vector3(-4f, 0f, 0f);
        host.TapKey("r");
        host.Step();
        // The reset lands on (0, 0, 25). The tolerances on position and speed leave room for
        // motion within the same step after the reset.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 25f), rb.Position) < 0.2f, $"at {rb.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, boat.Transform.Forward) < 1e-3f);
        Assert.True(rb.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void Engine_clamps_its_inputs()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        Engine Make(float x) => host.Build(() =>
        {
            var o = RaceFixtures.MakeBoat(true);
            // The callers place the boats 20 m apart so that they cannot touch and disturb each
            // other's speed.
            o.Transform.Position = new Vector3(x, 0f, 0f);
            return o;
        }).GetComponent<Engine>()!;
        var (one, five, back, turn1, turn3) = (Make(0f), Make(20f), Make(40f), Make(60f), Make(80f));
        one.Accelerate(1f); five.Accelerate(5f); back.Accelerate(-1f);
        turn1.Turn(1f); turn3.Turn(3f);
        // One physics step, so the velocities show a single push. An input of 5 must match 1, -1
        // must give no push at all, and a turn of 3 must match 1.
        host.Step(1, Time.FixedDeltaTime);
        Assert.True(one.RB!.Velocity.Z > 0.1f);
        Assert.Equal(one.RB.Velocity.Z, five.RB!.Velocity.Z, 5);
        Assert.Equal(0f, back.RB!.Velocity.Length(), 5);
        Assert.True(turn1.RB!.AngularVelocity.Y > 0.05f);
        Assert.Equal(turn1.RB.AngularVelocity.Y, turn3.RB!.AngularVelocity.Y, 5);
        Assert.Equal(turn1.Swing, turn3.Swing, 5);
        // A right turn swings the engine to the negative side, opposite to the input.
        Assert.True(turn1.Swing < 0f);
        // The squared speed is sampled at the start of each physics step.
        float squared = one.RB.Velocity.LengthSquared();
        host.Step(1, Time.FixedDeltaTime);
        // After the second step the engine still reports the speed from before that step, so
        // readers of VelocityMag are one physics step behind the body.
        Assert.Equal(squared, one.VelocityMag, 5);
    }

    /// <summary>
    /// The propeller sits 0.3 below the boat's origin, so heights of 0.35 and 0.5 put it 0.05 and
    /// 0.2 above the surface. The cut-off lies somewhere between.
    /// </summary>
    [Theory]
    [InlineData(0.35f, true)]  // propeller 0.05 above the surface: still biting
    [InlineData(0.5f, false)]  // 0.2 above: spinning in the air
    [InlineData(-1f, true)]    // deep in the water
    public void Engine_only_pushes_and_turns_with_the_propeller_in_the_water(float boatHeight, bool bites)
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var engine = host.Build(() => RaceFixtures.MakeBoat(floating: false)).GetComponent<Engine>()!;
        // Without gravity the boat stays at the height under test during the step.
        engine.RB!.UseGravity = false;
        engine.RB.Position = new Vector3(0f, boatHeight, 0f);
        // Read before any step, so the answer must already match the position just set.
        Assert.Equal(bites, engine.InWater);
        engine.Accelerate(1f);
        engine.Turn(1f);
        host.Step(1, Time.FixedDeltaTime);
        Assert.Equal(bites, engine.RB.Velocity.Z > 0.01f);
        Assert.Equal(bites, engine.RB.AngularVelocity.Y > 0.01f);
        // The visible engine swings either way.
        Assert.Equal(-60f * MathF.Min(1f, engine.swingSpeed * Time.FixedDeltaTime / 60f), engine.Swing, 3);
    }
}
