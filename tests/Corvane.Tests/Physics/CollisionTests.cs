/*
 * Checks which contacts reach a component's OnCollision, whom they name, which way their normals
 * point and when a contact counts as a new entry. Objects are built inside host.Build, given
 * velocities or positions afterwards, and then stepped through simulated time. A ContactLog on an
 * object keeps the contacts it hears. While two colliders touch, a contact arrives in each physics
 * step, and only the first of them has Entered set.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Xunit;

namespace Corvane.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// A long touch adds many contacts but one entry, so Entries counts the touches that began, not
    /// how long they lasted.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<Collision> Contacts = [];
        public int Entries => Contacts.Count(c => c.Entered);
        protected internal override void OnCollision(Collision collision) => Contacts.Add(collision);
    }

    /// <summary>
    /// Gravity is off unless asked for, so such a box moves only with the velocity that a test
    /// gives it.
    /// </summary>
    private static (RigidBody Body, Collider Box, ContactLog Log) Box(string name, Vector3 at, bool gravity = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        return (rb, box, o.AddComponent<ContactLog>());
    }

    [Fact]
    public void Two_bodies_meeting_head_on_each_hear_one_entry_with_the_other_and_their_own_push_direction()
    {
        using var host = new HeadlessHost();
        var (a, b, gate) = host.Build(() =>
        {
            var gateObj = new SceneObject("gate");
            var trigger = gateObj.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.5f, 4f, 4f);
            // The gate spans x from −2.25 to −1.75, across the left box's way from −4 to the
            // middle, so the box must pass through it.
            gateObj.Transform.Position = new Vector3(-2f, 0f, 0f);
            return (Box("left", new Vector3(-4f, 0f, 0f)), Box("right", new Vector3(4f, 0f, 0f)), gateObj.AddComponent<ContactLog>());
        });
        a.Body.Velocity = new Vector3(2f, 0f, 0f);
        b.Body.Velocity = new Vector3(-2f, 0f, 0f);
        // The centres start 8 apart and close at 4 m/s. Unit boxes touch when 1 is left, after 7 /
        // 4 = 1.75 s, so 2.5 s is enough.
        host.StepSeconds(2.5f);

        Assert.Equal(1, a.Log.Entries);
        Assert.Equal(1, b.Log.Entries);
        var hitA = a.Log.Contacts.First(c => c.Entered);
        var hitB = b.Log.Contacts.First(c => c.Entered);
        Assert.Same(a.Box, hitA.Collider);
        Assert.Same(b.Box, hitA.Other);
        Assert.Same(a.Box, hitB.Other);
        // Each side is pushed away from the other.
        Assert.True(hitA.Normal.X < -0.9f, $"left is pushed towards −x, got {hitA.Normal}");
        Assert.True(hitB.Normal.X > 0.9f, $"right is pushed towards +x, got {hitB.Normal}");
        // The speed is that of the two bodies together, 2 + 2 = 4, with some room on either side.
        Assert.InRange(hitA.Speed, 3f, 4.5f);
        Assert.Equal(hitA.Speed, hitB.Speed);
        Assert.InRange(hitA.Point.X, -0.6f, 0.6f);
        Assert.Empty(gate.Contacts);   // a trigger is never touched
    }

    [Fact]
    public void Resting_on_the_ground_is_one_entry_then_a_contact_every_step_and_leaving_and_landing_again_is_a_new_entry()
    {
        using var host = new HeadlessHost();
        var (box, ground) = host.Build(() =>
        {
            var g = new SceneObject("ground");
            g.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            // The ground is 1 thick and centred at −0.5, which puts its top at y = 0, and a unit
            // box on it rests at 0.5.
            g.Transform.Position = new Vector3(0f, -0.5f, 0f);
            return (Box("box", new Vector3(0f, 1.5f, 0f), gravity: true), g.AddComponent<ContactLog>());
        });
        // Falling from 1.5 to 0.5 takes about 0.45 s; the rest of the time lets the box settle.
        host.StepSeconds(2f);
        Assert.Equal(1, box.Log.Entries);
        Assert.Equal(1, ground.Entries);
        int touching = box.Log.Contacts.Count;
        double from = Time.FixedTime;
        host.Step(10);
        // Frames and physics steps need not match in number, so the steps are worked out from the
        // fixed time. Rounding is needed because the quotient can fall just short of a whole
        // number, which the cast would cut down.
        int steps = (int)Math.Round((Time.FixedTime - from) / Time.FixedDeltaTime);
        Assert.True(steps > 0);
        Assert.Equal(touching + steps, box.Log.Contacts.Count);
        Assert.All(box.Log.Contacts.Skip(touching), c => Assert.True(!c.Entered && c.Normal.Y > 0.9f, $"{c.Normal}"));
        Assert.All(ground.Contacts, c => Assert.True(c.Normal.Y < -0.9f));

        // Lifting the box ends the touch, and the fall back down makes the second entry.
        box.Body.Position = new Vector3(0f, 3f, 0f);
        box.Body.Velocity = Vector3.Zero;
        host.StepSeconds(2f);
        Assert.Equal(2, box.Log.Entries);
    }

    [Fact]
    public void A_disabled_collider_is_forgotten_and_touching_again_is_a_new_entry()
    {
        using var host = new HeadlessHost();
        var (box, groundBox) = host.Build(() =>
        {
            var g = new SceneObject("ground");
            var gb = g.AddComponent<BoxCollider>();
            gb.Size = new Vector3(20f, 1f, 20f);
            g.Transform.Position = new Vector3(0f, -0.5f, 0f);
            return (Box("box", new Vector3(0f, 0.6f, 0f), gravity: true), gb);
        });
        host.StepSeconds(1f);
        Assert.Equal(1, box.Log.Entries);
        groundBox.Enabled = false;
        // This step runs while the ground is switched off, so the world sees the change before it
        // is undone. The box begins to fall meanwhile, and the next lines put it back.
        host.Step();
        box.Body.Position = new Vector3(0f, 0.6f, 0f);
        box.Body.Velocity = Vector3.Zero;
        groundBox.Enabled = true;
        host.StepSeconds(1f);
        Assert.Equal(2, box.Log.Entries);
    }
}
