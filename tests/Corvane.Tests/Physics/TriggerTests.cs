/*
 * Checks when a trigger collider reports an entry and to whom. Most tests use Build to place a
 * gate at x = 10 and a body without gravity at the origin, then move the body by velocity or by
 * setting its position and read the lists that EntryLog components have gathered. Steps between
 * moves matter, because an entry or an exit is noticed only when physics runs.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Xunit;

namespace Corvane.Tests.Physics;

public class TriggerTests
{
    private sealed class EntryLog : Component
    {
        /// <summary>
        /// Entries are kept in order and with repeats, so a test can check both how many there were
        /// and which collider was named.
        /// </summary>
        public readonly List<Collider> Entered = [];
        protected internal override void OnTriggerEntered(Collider other) => Entered.Add(other);
    }

    private sealed record Fixture(BoxCollider Gate, EntryLog GateLog, Collider BoatCollider, RigidBody Boat, EntryLog BoatLog);

    // A static trigger gate at x = 10 and a floating box that moves along x.
    private static Fixture Build(HeadlessHost host, bool colliderOnChild = false) => host.Build(() =>
    {
        var gateObj = new SceneObject("gate");
        var gate = gateObj.AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        gate.Size = new Vector3(0.5f, 6, 4);
        gateObj.Transform.Position = new Vector3(10, 0, 0);
        var gateLog = gateObj.AddComponent<EntryLog>();

        var boatObj = new SceneObject("boat");
        var boatLog = boatObj.AddComponent<EntryLog>();
        // With colliderOnChild the collider sits on a child while the body and the log stay on the
        // parent. The boat's log then fills only if reports reach the body's object, and the
        // gate's log must still name the child's collider.
        var hullObj = colliderOnChild ? new SceneObject("hull", boatObj.Transform) : boatObj;
        var hull = hullObj.AddComponent<BoxCollider>();
        var rb = boatObj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        return new Fixture(gate, gateLog, hull, rb, boatLog);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_gate_reports_once_to_both_sides(bool colliderOnChild)
    {
        using var host = new HeadlessHost();
        var f = Build(host, colliderOnChild);
        f.Boat.Velocity = new Vector3(5, 0, 0);
        // Four seconds at speed 5 carry the boat from 0 to about x = 20, well past the gate, which
        // spans 9.75 to 10.25.
        host.StepSeconds(4f);
        Assert.True(f.Boat.Transform.Position.X > 15f, "a trigger must not stop the body");
        Assert.Equal([f.BoatCollider], f.GateLog.Entered);
        Assert.Equal([f.Gate], f.BoatLog.Entered);
        // An unchanged speed shows that the gate gave no push while the boat passed through.
        Assert.Equal(5f, f.Boat.Velocity.X, 3);
    }

    [Fact]
    public void Staying_inside_is_one_entry_and_coming_back_is_another()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        f.Boat.Position = new Vector3(10, 0, 0);
        host.StepSeconds(1f);
        Assert.Single(f.GateLog.Entered);

        // The boat has to be outside for a step before it returns, or the overlap would never end
        // and no second entry could be reported.
        f.Boat.Position = new Vector3(0, 0, 0);
        host.Step(2);
        f.Boat.Position = new Vector3(10, 0, 0);
        host.Step(2);
        Assert.Equal(2, f.GateLog.Entered.Count);
        Assert.Equal(2, f.BoatLog.Entered.Count);
    }

    [Fact]
    public void A_gate_built_at_the_origin_and_placed_later_is_entered_where_it_stands()
    {
        using var host = new HeadlessHost();
        // Built the way a track builds its gates: component first, then placement and size.
        var gateObj = new SceneObject("wp0_trigger");
        // The gate is still at the origin and not yet a trigger at this point, so physics has to
        // use the values set below rather than those present when the component was added.
        var gate = gateObj.AddComponent<BoxCollider>();
        var log = gateObj.AddComponent<EntryLog>();
        gateObj.Transform.Position = new Vector3(0, 0, 20);
        gate.IsTrigger = true;
        gate.Size = new Vector3(8, 50, 0.5f);
        var boat = host.Build(() =>
        {
            var o = new SceneObject("boat");
            o.AddComponent<SphereCollider>();
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            return rb;
        });
        host.StepSeconds(0.5f);
        // The boat rests at the origin, so an entry here would mean that the gate was still being
        // tested at the place where it was created.
        Assert.Empty(log.Entered);
        boat.Velocity = new Vector3(0, 0, 10);
        // Three seconds at speed 10 cover 30 units, enough to cross the gate at z = 20.
        host.StepSeconds(3f);
        Assert.Single(log.Entered);
    }

    [Fact]
    public void Disabled_triggers_report_nothing_and_reenabling_counts_as_new()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        f.Boat.Position = new Vector3(10, 0, 0);
        host.Step(2);
        Assert.Single(f.GateLog.Entered);
        // The boat does not move while the gate is off. The second entry therefore comes from
        // enabling alone, which shows that the old overlap was forgotten.
        f.Gate.Enabled = false;
        host.Step(2);
        f.Gate.Enabled = true;
        host.Step(2);
        Assert.Equal(2, f.GateLog.Entered.Count);
        f.Gate.SceneObject.SetActive(false);
        // Leaving and returning would add a third entry if the gate's object were active, so the
        // count staying at 2 is a real check.
        f.Boat.Position = Vector3.Zero;
        host.Step(2);
        f.Boat.Position = new Vector3(10, 0, 0);
        host.Step(2);
        Assert.Equal(2, f.GateLog.Entered.Count);
    }
}
