/*
 * Checks how a Boat counts gates and laps, finishes, measures its lap fraction, takes on a
 * controller and livery, and returns to the racing line. The lap tests use a ten-gate circle and
 * deliver trigger events by hand, so the order of gates is exactly the order of calls and no boat
 * has to drive there. The other tests move the body or transform directly and step the host.
 * RaceManager and its RaceData are static, so RaceFixtures.Fresh runs before each setup to clear
 * what an earlier test left.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class BoatTests
{
    /// <summary>
    /// Gate 0 is the start and gate 5 the only other checkpoint. The race data is in place before
    /// the boat is built, and the track is set up in the forward direction. The boat's name is
    /// fixed because it appears in the finish message.
    /// </summary>
    private static (WaypointGroup Track, Boat Boat) TenGateRace(HeadlessHost host, int laps = 3, RaceManager.RaceType type = RaceManager.RaceType.Race)
    {
        RaceFixtures.Fresh();
        RaceManager.RaceData = new RaceManager.Race { laps = laps, type = type, game = RaceManager.GameType.Benchmark };
        var track = RaceFixtures.Track(RaceFixtures.Circle(10, 60f), 8f, 5);
        track.Setup(false);
        var boat = host.Build(() => RaceFixtures.MakeBoat(true)).GetComponent<Boat>()!;
        boat.SceneObject.Name = "Skipjack";
        return (track, boat);
    }

    /// <summary>
    /// Raises the trigger event without moving the boat, so the position plays no part in the
    /// counting tests.
    /// </summary>
    private static void Pass(WaypointGroup track, Boat boat, int gate) =>
        Runtime.DeliverTriggerEntered(boat.SceneObject, track.Triggers![gate]);

    [Fact]
    public void Three_laps_finish_on_the_fourth_start_crossing_with_split_times()
    {
        using var host = new HeadlessHost();
        var (track, boat) = TenGateRace(host);
        // A deliberately wrong place, to show that finishing works out a new one.
        boat.Place = 2;
        for (int lap = 0; lap < 3; lap++)
        {
            for (int g = 0; g < 10; g++)
            {
                // Gate 0 is passed at 0, 30 and 60 seconds, which become the first three split
                // times.
                RaceManager.RaceTime = lap * 30f + g;
                Pass(track, boat, g);
            }
            // The first start crossing already opens lap 1, so the count is lap + 1 at the end of
            // each round and reaches 3 with the race still running.
            Assert.Equal(lap + 1, boat.LapCount);
            Assert.False(boat.MatchComplete);
        }
        RaceManager.RaceTime = 90.25f;
        Pass(track, boat, 0);
        // With three laps set, the race ends when the count goes past 3. The 90.25 seconds are
        // logged as 01:30.250.
        Assert.Equal(4, boat.LapCount);
        Assert.Equal(new[] { 0f, 30f, 60f, 90.25f }, boat.SplitTimes);
        Assert.True(boat.MatchComplete);
        // The only boat over the line: first, whatever its place was while racing.
        Assert.Equal(1, boat.Place);
        Assert.Contains(host.Captured.Lines, l => l.Text == "Boat Skipjack finished 1st with time:01:30.250");

        // Finished: further gates are ignored.
        Pass(track, boat, 1);
        // Still 0 from the last start crossing; a boat that went on counting would show 1.
        Assert.Equal(0, boat.WaypointCount);
    }

    [Fact]
    public void Gates_count_only_in_strict_order()
    {
        using var host = new HeadlessHost();
        var (track, boat) = TenGateRace(host);
        Pass(track, boat, 3); // before the start gate: nothing
        // -1 means that no gate has been passed yet, and only the start gate can change that.
        Assert.Equal(-1, boat.WaypointCount);
        Pass(track, boat, 0);
        Pass(track, boat, 0); // twice in a row counts once
        Assert.Equal(1, boat.LapCount);
        for (int g = 1; g <= 4; g++) Pass(track, boat, g);
        // Skipping gate 5 stops all counting until it is passed.
        for (int g = 6; g <= 9; g++) Pass(track, boat, g);
        Pass(track, boat, 0);
        // Gate 5 is still the next one expected, so gates 6 to 9 and even the start left both
        // counts alone. Once 5 to 9 and then 0 arrive in order, the lap is counted.
        Assert.Equal(4, boat.WaypointCount);
        Assert.Equal(1, boat.LapCount);
        for (int g = 5; g <= 9; g++) Pass(track, boat, g);
        Pass(track, boat, 0);
        Assert.Equal(2, boat.LapCount);
    }

    [Fact]
    public void Non_lap_race_finishes_at_the_first_start_crossing()
    {
        using var host = new HeadlessHost();
        var (track, boat) = TenGateRace(host, type: RaceManager.RaceType.TimeTrial);
        // A race type without laps reports -1, so the crossing that would only open lap 1 in a
        // normal race ends this one.
        Assert.Equal(-1, RaceManager.GetLapCount());
        Pass(track, boat, 0);
        Assert.True(boat.MatchComplete);
    }

    [Fact]
    public void Triggers_that_are_not_gates_are_ignored()
    {
        using var host = new HeadlessHost();
        var (track, boat) = TenGateRace(host);
        var stray = host.Build(() =>
        {
            // The stray trigger has the right tag but is not one of the track's gates. Further
            // down a real gate loses its tag. Each half of the test breaks one condition, and a
            // gate needs both.
            var o = new SceneObject("stray") { Tag = "waypoint" };
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return box;
        });
        Runtime.DeliverTriggerEntered(boat.SceneObject, stray);
        track.Triggers![0].SceneObject.Tag = "Untagged";
        Pass(track, boat, 0);
        Assert.Equal(-1, boat.WaypointCount);
    }

    [Fact]
    public void Lap_fraction_is_bounded_by_the_checkpoint_pair()
    {
        using var host = new HeadlessHost();
        var (track, boat) = TenGateRace(host);
        RaceManager.RaceStarted = true;
        // Before any gate: bounds 0..1; the boat sits just behind the start, on the closing segment.
        boat.Transform.Position = track.WPs[9].point * 0.2f + track.WPs[0].point * 0.8f;
        // Ten even segments take 0.1 of the lap each, so 80% of the way from gate 9 to gate 0 is
        // 0.9 + 0.08 = 0.98.
        host.Step();
        Assert.InRange(boat.LapPercentage, 0.95f, 1f);

        // Through the start: the next checkpoint is gate 5, so the fraction cannot run past it.
        Pass(track, boat, 0);
        boat.Transform.Position = track.WPs[7].point;
        // Gate 7 lies near 0.7 of the lap, yet the result is held at gate 5's distance until that
        // checkpoint has been passed.
        host.Step();
        Assert.Equal(track.WPs[5].normalizedDistance, boat.LapPercentage, 4);

        // Through checkpoint 5: the next is the start, so the upper bound is 1.
        for (int g = 1; g <= 5; g++) Pass(track, boat, g);
        boat.Transform.Position = track.WPs[9].point * 0.5f + track.WPs[0].point * 0.5f;
        // Halfway along the last segment is 0.9 + 0.05 = 0.95, now allowed because the upper bound
        // has moved to 1.
        host.Step();
        Assert.InRange(boat.LapPercentage, 0.94f, 0.96f);
        // Falling behind the last checkpoint keeps the fraction at it.
        boat.Transform.Position = track.WPs[2].point;
        host.Step();
        Assert.Equal(track.WPs[5].normalizedDistance, boat.LapPercentage, 4);
    }

    [Fact]
    public void Chase_camera_field_of_view_follows_speed()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        // Without a rigid body the squared speed is only what the test writes.
        var boat = host.Build(() => RaceFixtures.MakeBoat(false, withBody: false)).GetComponent<Boat>()!;
        boat.cam!.FieldOfView = 60f;
        // The field of view eases towards its target, so each speed is held for five seconds
        // before it is read. At rest the target is 80.
        host.StepSeconds(5f);
        Assert.Equal(80f, boat.cam.FieldOfView, 1);
        // VelocityMag holds the squared speed, so 100 stands for 10 m/s.
        boat.engine!.VelocityMag = 100f;
        host.StepSeconds(5f);
        Assert.Equal(90f, boat.cam.FieldOfView, 1);
        boat.engine.VelocityMag = 1000f;
        host.StepSeconds(5f);
        Assert.Equal(100f, boat.cam.FieldOfView, 1);
    }

    [Fact]
    public void Setup_swaps_the_controller_kind_and_keeps_a_matching_one()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var boat = host.Build(() => RaceFixtures.MakeBoat(true)).GetComponent<Boat>()!;
        var livery = new BoatLivery(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
        // Player numbers start at 1 and PlayerIndex at 0, so player 2 gets the layer Player2 and
        // index 1.
        boat.Setup(2, false, livery);
        var ai = Assert.IsType<AiController>(boat.Controller);
        Assert.Equal(Layers.NameToLayer("Player2"), boat.cam!.SceneObject.Layer);
        Assert.Equal(1, boat.PlayerIndex);

        boat.Setup(2, true, livery);
        // The removal of the old controller takes effect during the step, so it is checked only
        // afterwards.
        host.Step();
        Assert.False(ai.IsAlive);
        Assert.Null(boat.GetComponent<AiController>());
        var human = Assert.IsType<HumanController>(boat.Controller);
        // The same kind again must keep the existing instance together with its links to the
        // engine and boat; a replacement would fail the Same check.
        boat.Setup(2, true, livery);
        host.Step();
        Assert.Same(human, boat.Controller);
        Assert.True(human.IsAlive);
        Assert.Same(boat.engine, human.engine);
        Assert.Same(boat, human.controller);
    }

    [Fact]
    public void Colorize_gives_each_renderer_its_own_livery()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var a = host.Build(() => RaceFixtures.MakeBoat(true)).GetComponent<Boat>()!;
        var b = host.Build(() => RaceFixtures.MakeBoat(true)).GetComponent<Boat>()!;
        a.Colorize(new Color(1f, 0f, 0f), new Color(0f, 1f, 0f));
        b.Colorize(new Color(0f, 0f, 1f), new Color(1f, 1f, 1f));
        // Boat a is read after b has been coloured, so a material shared between the two boats
        // would show b's colours here.
        Assert.Equal(new Color(1f, 0f, 0f), a.boatRenderer!.Material!.GetColor("_Color1"));
        Assert.Equal(new Color(0f, 1f, 0f), a.engineRenderer!.Material!.GetColor("_Color2"));
        Assert.Equal(new Color(0f, 0f, 1f), b.boatRenderer!.Material!.GetColor("_Color1"));
        Assert.NotSame(a.boatRenderer.Material, a.engineRenderer.Material);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_position_puts_the_boat_on_the_line_at_rest_facing_travel(bool reversed)
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Square(40f));
        track.Setup(reversed);
        var boat = host.Build(() => RaceFixtures.MakeBoat(true)).GetComponent<Boat>()!;
        var rb = boat.engine!.RB!;
        // Off the line near the start, between the last waypoint (40,0,0) and the first, spinning.
        rb.Position = new Vector3(30f, 0f, -6f);
        rb.Velocity = new Vector3(3f, 0f, 2f);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        boat.ResetPosition();
        // The nearest point of the closing side, which runs along z = 0, keeps x = 30 and drops
        // the 6 m offset.
        Assert.Equal(new Vector3(30f, 0f, 0f), rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // Forward travel on that side goes from (40, 0, 0) to the origin, which is -x; a reversed
        // track turns it to +x.
        var fwd = boat.Transform.Forward;
        Assert.True(Vector3.Distance(reversed ? Vector3.UnitX : -Vector3.UnitX, fwd) < 1e-3f, $"forward {fwd}");
    }

    [Fact]
    public void A_boat_that_falls_off_the_world_is_put_back_on_the_line()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        var track = RaceFixtures.Track(RaceFixtures.Square(40f));
        track.Setup(false);
        var boat = host.Build(() => RaceFixtures.MakeBoat(floating: false)).GetComponent<Boat>()!;
        // 5 m outside the side at z = 40, with nothing to hold the boat up.
        boat.engine!.RB!.Position = new Vector3(20f, 0f, 45f);
        host.StepSeconds(4f); // free fall
        Assert.True(host.Captured.Has(LogLevel.Warning, "fell off the world"));
        var p = boat.Transform.Position;
        // The boat goes on falling after the reset, so the height is only required to be above the
        // limit, not at the water line.
        Assert.True(p.Y > -Boat.FallLimit, $"boat at {p}");
        Assert.InRange(p.Z, 39f, 41f); // back on the side from (0,0,40) to (40,0,40)
    }
}
