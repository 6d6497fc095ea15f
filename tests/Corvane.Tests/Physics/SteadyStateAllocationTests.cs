/*
 * Checks that stepping a headless world puts no bytes on the managed heap once the scene has
 * settled. The tests share one shape: build a scene, step it unmeasured, read the calling thread's
 * allocation counter, run the work and read the counter again. The first test sends a boat through
 * a trigger gate beside animated rowers and a camera rig, and the other two force bodies into
 * overlaps that their warm-up did not contain. Small components drive the motion or count touches,
 * so that the first and third tests also fail when the events they are meant to measure never
 * happen.
 */
using System.Numerics;
using Corvane.Animation;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Physics;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Physics;

public class SteadyStateAllocationTests
{
    /// <summary>
    /// Body must be assigned before the first physics step, because OnPhysicsStep uses it without a
    /// null check.
    /// </summary>
    private sealed class Thruster : Component
    {
        public RigidBody Body = null!;
        public int Entries;
        protected internal override void OnPhysicsStep()
        {
            // The push is off centre, so it turns the body as well as moving it: the offset (0.2,
            // 0, -0.5) crossed with the force (0, 0, 2) gives a torque of -0.4 about Y.
            Body.AddForceAtPosition(new Vector3(0, 0, 2f), Body.WorldCenterOfMass + new Vector3(0.2f, 0, -0.5f));
            Body.AddRelativeTorque(new Vector3(0, 0.1f, 0));
            // Shuttle back and forth through the gate.
            if (Body.Transform.Position.Z > 8f) { Body.Position = new Vector3(0, 0, -4); }
        }
        protected internal override void OnTriggerEntered(Collider other) => Entries++;
    }

    private sealed class TouchCounter : Component
    {
        /// <summary>
        /// Each hull carries its own counter, so one touching pair of hulls adds two to the total,
        /// one from each side.
        /// </summary>
        public int HullEntries, GroundEntries;
        protected internal override void OnCollision(Collision collision)
        {
            // Reports without Entered set are skipped, so a contact that lasts many steps is not
            // counted again and again.
            if (!collision.Entered) return;
            if (collision.Other.Name == "ground") GroundEntries++;
            else HullEntries++;
        }
    }

    [Fact]
    public void Physics_triggers_animation_and_cameras_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("stroke", 1f).Rotate("arm", (0f, Vector3.Zero), (0.5f, new Vector3(60, 0, 0)), (1f, Vector3.Zero));
        var graph = new AnimationGraph("rower");
        graph.AddState("Idle", null);
        graph.AddState("Stroke", clip);
        graph.AddAnyStateTransition("Stroke").OnTrigger("Dayung1");
        graph.AddTransition("Stroke", "Idle").OnTrigger("ReturnToIdle").Fade(0.3f);

        var (thruster, rowers) = host.Build(() =>
        {
            var gate = new SceneObject("gate");
            gate.Transform.Position = new Vector3(0, 0, 4);
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The gate fills z from 3.75 to 4.25. The boat is 2 long, so unrotated it starts to
            // overlap when its centre reaches z = 2.75, and it is clear of the gate by the time
            // Thruster sends it back at z = 8.
            box.Size = new Vector3(10, 10, 0.5f);

            var boat = new SceneObject("boat");
            boat.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 2);
            var rb = boat.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Drag = 0.5f;
            var t = boat.AddComponent<Thruster>();
            t.Body = rb;

            var cam = new SceneObject("Main Camera").AddComponent<Camera>();
            cam.SceneObject.AddComponent<CameraBrain>();
            var chase = new SceneObject("chase").AddComponent<FollowCamera>();
            chase.Follow = boat.Transform;
            chase.SceneObject.AddComponent<CameraNoise>();

            var list = new List<AnimationController>();
            for (int i = 0; i < 51; i++)
            {
                var r = new SceneObject("rower" + i);
                // The child's name has to match the "arm" track of the clip, or the clip would
                // have nothing to rotate.
                new SceneObject("arm", r.Transform);
                var c = r.AddComponent<AnimationController>();
                c.Graph = graph;
                list.Add(c);
            }
            return (t, list);
        });
        // Warm up through one crossing: the first overlap sizes the pair sets once.
        host.Step(300);
        // Entries from the warm-up are set aside, so the later check counts only crossings inside
        // the measured frames.
        int warmEntries = thruster.Entries;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++)
        {
            // Over 300 frames the stroke starts at 0, 40, up to 280 and the return at 20, 60, up
            // to 260, so transitions and the 0.3 second fade fall inside the measurement. The
            // rowers are a List, whose enumerator is a struct, so these loops add no bytes of
            // their own.
            if (f % 40 == 0) foreach (var r in rowers) r.SetTrigger("Dayung1");
            if (f % 40 == 20) foreach (var r in rowers) r.SetTrigger("ReturnToIdle");
            host.Step();
        }
        // The counter is read before the asserts, since building the interpolated message
        // allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(thruster.Entries - warmEntries >= 2, $"the boat crossed the gate ({thruster.Entries} entries)");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_deep_bumps_of_a_new_world_find_the_solver_buffers_made()
    {
        using var host = new HeadlessHost();
        var hulls = host.Build(() =>
        {
            var list = new List<RigidBody>();
            for (int i = 0; i < 4; i++)
            {
                var o = new SceneObject("hull" + i);
                o.Transform.Position = new Vector3(i * 20f, 0f, 0f);
                o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 2f);
                var rb = o.AddComponent<RigidBody>();
                rb.UseGravity = false;
                list.Add(rb);
            }
            return list;
        });
        // The hulls are 1 wide, stand 20 apart and have no gravity, so these steps run without any
        // contact. The first contact therefore falls inside the measurement.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Deep overlaps, pair by pair and then all four in one heap: the solver's first deep
        // contact, new contact pairs and islands that merge and split again.
        for (int round = 0; round < 4; round++)
        {
            // Rounds 0 to 2 put hulls 0 and 1 at x = 0 and 0.3, and hulls 2 and 3 at x = 20 and
            // 20.3, each pair overlapping by 0.7. Round 3 sets x = 0, 0.3, 0.6 and 0.9, where even
            // the outermost two overlap by 0.1.
            for (int i = 0; i < hulls.Count; i++)
                hulls[i].Position = round < 3 ? new Vector3((i / 2) * 20f + (i % 2) * 0.3f, 0f, round * 0.2f) : new Vector3(i * 0.3f, 0f, 0f);
            host.Step(20);
            // Velocity is cleared along with the move, otherwise the speed gained while being
            // pushed apart would carry into the next round.
            for (int i = 0; i < hulls.Count; i++) { hulls[i].Position = new Vector3(i * 20f, 0f, 0f); hulls[i].Velocity = Vector3.Zero; }
            host.Step(10);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The solver's buffers (tens of kilobytes), the contact pools and the bodies' and islands'
        // tables all have their room before the first bump.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bodies_touching_for_the_first_time_make_contacts_and_merge_islands_without_allocating()
    {
        using var host = new HeadlessHost();
        var (hulls, counters) = host.Build(() =>
        {
            var ground = new SceneObject("ground");
            ground.Transform.Position = new Vector3(0f, -5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var list = new List<RigidBody>();
            var touches = new List<TouchCounter>();
            for (int i = 0; i < 9; i++)
            {
                var o = new SceneObject("hull" + i);
                o.Transform.Position = Apart(i);
                o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 2f);
                var rb = o.AddComponent<RigidBody>();
                rb.UseGravity = false;
                touches.Add(o.AddComponent<TouchCounter>());
                list.Add(rb);
            }
            return (list, touches);
        });
        host.Step(30);
        // Pairs, then rows of three, then all nine in one heap with its first row on the ground (a
        // hull touching up to eight others and the ground), pulled apart after each: first contacts
        // for every body, islands merging into ever larger ones and splitting again.
        var bytes = new long[3];
        // Both result arrays are made before the loop, so storing into them costs nothing while a
        // round is being measured.
        var hullTouches = new int[3];
        for (int round = 0; round < bytes.Length; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Groups of 2 leave hull 8 alone and make four pairs, groups of 3 make three rows, and
            // a group of 9 puts every hull in one heap.
            int group = round == 0 ? 2 : round == 1 ? 3 : 9;
            for (int i = 0; i < hulls.Count; i++)
            {
                int g = i / group, k = i % group;
                // Neighbours 0.9 apart overlap by 0.1. In the heap, rows 1.8 apart overlap by 0.2
                // along z, and the first row's underside at -4.55 lies just below the ground's top
                // at -4.5, while the second row's, at -4.45, stays above it.
                hulls[i].Position = round < 2
                    ? new Vector3(g * 30f + k * 0.9f, 0f, 0f)
                    : new Vector3((k % 3) * 0.9f, -4.3f + (k / 3) * 0.1f, (k / 3) * 1.8f);
                hulls[i].Velocity = Vector3.Zero;
            }
            host.Step(20);
            for (int i = 0; i < hulls.Count; i++) { hulls[i].Position = Apart(i); hulls[i].Velocity = Vector3.Zero; }
            host.Step(10);
            bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sum allocates, so it runs after the round's bytes are stored and before the next
            // round reads its starting value. The counters are never reset, which makes these
            // totals cumulative.
            hullTouches[round] = counters.Sum(c => c.HullEntries);
        }
        // Each pair and each row touches (both sides hear of it), the heap has more touches than the rows.
        Assert.True(hullTouches[0] >= 8 && hullTouches[1] - hullTouches[0] >= 12 && hullTouches[2] - hullTouches[1] > 24, $"hull touches by round: {string.Join(", ", hullTouches)}");
        // At least three are expected because the three hulls of the heap's first row start inside
        // the ground.
        int ground = counters.Sum(c => c.GroundEntries);
        Assert.True(ground >= 3, $"{ground} touches of the ground");
        Assert.True(bytes.All(b => b == 0), $"bytes allocated by pairs, rows and the heap: {string.Join(", ", bytes)}");
    }

    /// <summary>
    /// Hulls parked here are 30 apart and far above the ground, so they touch nothing between
    /// rounds.
    /// </summary>
    private static Vector3 Apart(int i) => new(i * 30f, 20f, 0f);
}
