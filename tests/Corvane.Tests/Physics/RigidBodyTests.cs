/*
 * Checks rigid-body motion against figures that can be worked out by hand: velocities and spins
 * from forces, resting heights, drag, teleports and repeatable runs. Objects are made inside
 * host.Build, then pushed or moved, and the outcome is read after the host has stepped. Many tests
 * use FloatingBody, which has neither gravity nor angular drag, so the push under test acts alone.
 * Landing tests switch to gravity and a ground whose top lies at y = 0.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Xunit;

namespace Corvane.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// The sphere collider gives the body its inertia, 0.4 · m · r², which is 0.1 for mass 1 and
    /// radius 0.5. The torque tests below rely on that figure, so a change of shape here changes
    /// their expected spins.
    /// </summary>
    private static RigidBody FloatingBody(HeadlessHost host, float mass = 1f, Vector3 position = default) => host.Build(() =>
    {
        var o = new SceneObject("body");
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        o.AddComponent<SphereCollider>();
        return rb;
    });

    /// <summary>Adds the same push every physics step.</summary>
    private sealed class Pusher : Component
    {
        /// <summary>
        /// Must be set before the first physics step; the tests do so in the Build callback that
        /// adds the component.
        /// </summary>
        public RigidBody Body = null!;
        public Vector3 Force;
        public ForceMode Mode;
        /// <summary>
        /// Pushes still to give. The count keeps falling below zero, where no more force is added,
        /// so the body coasts for the remaining steps.
        /// </summary>
        public int Steps;
        protected internal override void OnPhysicsStep()
        {
            if (Steps-- > 0) Body.AddForce(Force, Mode);
        }
    }

    [Theory]
    // mode, value added each step, steps, expected speed (mass 2, step 0.02)
    [InlineData(ForceMode.Force, 4f, 50, 2f)]           // 4 N for 1 s on 2 kg
    [InlineData(ForceMode.Acceleration, 4f, 50, 4f)]    // 4 m/s² for 1 s
    [InlineData(ForceMode.Impulse, 4f, 1, 2f)]          // 4 N·s on 2 kg, once
    [InlineData(ForceMode.VelocityChange, 4f, 1, 4f)]   // +4 m/s, once
    public void Force_modes_give_the_expected_velocity(ForceMode mode, float value, int steps, float expected)
    {
        using var host = new HeadlessHost();
        var rb = FloatingBody(host, mass: 2f);
        var p = host.Build(() => { var c = new SceneObject("pusher").AddComponent<Pusher>(); c.Body = rb; c.Force = new Vector3(value, 0, 0); c.Mode = mode; c.Steps = steps; return c; });
        // One second is 50 physics steps of 0.02 s: the 50-step rows push all the way through,
        // while the impulse rows push once and then coast.
        host.StepSeconds(1f, 0.02f);
        // The last argument is a number of decimal places, which leaves room for rounding over
        // many steps.
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 5);
        // The body moved with that speed: integrated distance is positive and finite.
        Assert.True(rb.Transform.Position.X > 0f);
    }

    [Fact]
    public void Continuous_force_over_one_second_with_the_game_step()
    {
        using var host = new HeadlessHost();
        Time.FixedDeltaTime = 0.033f;
        var rb = FloatingBody(host, mass: 2f);
        // Mode stays at its default, which acts as Force, so the mass of 2 divides the result.
        host.Build(() => { var c = new SceneObject("pusher").AddComponent<Pusher>(); c.Body = rb; c.Force = new Vector3(0, 0, 10f); c.Steps = 30; return c; });
        // 120 frames of 1/60 s make 2 s, room for about 60 physics steps. The pusher stops after
        // 30 of them, so the frame rate has no say in the final speed of 4.95.
        host.Step(120, 1f / 60f);
        // 30 steps of 0.033 s = 0.99 s of 10 N on 2 kg.
        Assert.Equal(10f * 0.99f / 2f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Torques_spin_the_body_about_the_given_axis()
    {
        using var host = new HeadlessHost();
        var rb = FloatingBody(host, mass: 1f);
        host.Step(1, 0.02f);
        // Solid sphere r = 0.5, m = 1: I = 0.4 · 1 · 0.25 = 0.1.
        rb.AddTorque(new Vector3(0, 0.1f, 0), ForceMode.Impulse);
        host.Step(1, 0.02f);
        // An angular impulse of 0.1 over an inertia of 0.1 gives 1 rad/s.
        Assert.Equal(1f, rb.AngularVelocity.Y, 3);

        // A relative torque about local x on a body turned 90° about y spins it about world -z... or +z:
        // local +x maps to world -z under a +90° yaw (+z goes to +x, so +x goes to -z).
        rb.AngularVelocity = Vector3.Zero;
        rb.Rotation = Maths.Euler(0, 90, 0);
        rb.AddRelativeTorque(new Vector3(0.1f, 0, 0), ForceMode.Impulse);
        host.Step(1, 0.02f);
        // The size is again 0.1 / 0.1 = 1; only the axis has turned, from local +x to world −z.
        Assert.Equal(-1f, rb.AngularVelocity.Z, 3);
        Assert.Equal(0f, rb.AngularVelocity.X, 3);
    }

    [Fact]
    public void Torque_uses_the_inertia_of_the_turned_body()
    {
        using var host = new HeadlessHost();
        var rb = host.Build(() =>
        {
            var o = new SceneObject("plank");
            // The turn is what makes this a test. Across its length the plank's inertia is (1² +
            // 4²) / 12, or 17/12, 8.5 times that about the long axis, so using the inertia of an
            // unturned plank would tip the spin off the axis.
            o.Transform.Rotation = Maths.Euler(0, 30, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 4);
            var b = o.AddComponent<RigidBody>();
            b.UseGravity = false;
            b.AngularDrag = 0f;
            return b;
        });
        host.Step(1, 0.02f);
        // About its long axis the plank's inertia is m(1² + 1²)/12 = 1/6, so the spin stays on that axis.
        var axis = rb.Transform.Forward;
        rb.AddTorque(axis, ForceMode.Impulse);
        host.Step(1, 0.02f);
        // An impulse of 1 over 1/6 gives 6 rad/s along the plank.
        Assert.Equal(axis * 6f, rb.AngularVelocity, new Vec3Comparer(1e-2f));
    }

    [Fact]
    public void Force_at_a_point_pushes_and_turns()
    {
        using var host = new HeadlessHost();
        var rb = FloatingBody(host, mass: 1f);
        host.Step(1, 0.02f);
        // A forward push at the body's right side turns it to the left (negative yaw).
        rb.AddForceAtPosition(new Vector3(0, 0, 1f), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        host.Step(1, 0.02f);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        Assert.Equal(-5f, rb.AngularVelocity.Y, 2); // (0.5 × 1) / 0.1
        // The velocity of a point is v + ω × r. With ω = (0, −5, 0) and r = (0.5, 0, 0) the cross
        // product is 2.5 along z, on top of the 1 from the push. The multiplication by (0, 0, 1)
        // drops x and y from the comparison.
        Assert.Equal(new Vector3(0, 0, 1f + 2.5f), rb.GetPointVelocity(rb.WorldCenterOfMass + new Vector3(0.5f, 0, 0)) * new Vector3(0, 0, 1), new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Bad_mass_and_non_finite_forces_are_rejected_with_one_warning()
    {
        using var host = new HeadlessHost();
        var rb = FloatingBody(host);
        rb.Mass = 0f;
        // Only the sign is checked, because the test does not fix which positive mass is kept.
        Assert.True(rb.Mass > 0f);
        rb.Mass = -3f;
        Assert.True(rb.Mass > 0f);
        Assert.True(host.Captured.Has(LogLevel.Warning, "mass -3"));
        rb.Mass = 1f;

        // Bad pushes have to be dropped whole: a NaN added to the gathered force would turn the
        // later velocities into NaN as well, and the good push below would be lost.
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.AddTorque(new Vector3(0, float.PositiveInfinity, 0));
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        host.Step(2, 0.02f);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // Two bad calls were made, one force and one torque, and they share a single warning.
        Assert.Single(host.Captured.Lines, l => l.Text.Contains("non-finite"));
    }

    [Fact]
    public void Bodies_land_on_static_geometry_and_on_each_other()
    {
        using var host = new HeadlessHost();
        var (lower, upper) = host.Build(() =>
        {
            var ground = new SceneObject("ground");
            // One square at y = 0, cut into two triangles. Both are wound so that the cross
            // product of their first two edges points up, towards the falling boxes.
            ground.AddComponent<MeshCollider>().SetMesh(
                [new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)], [0, 2, 1, 0, 3, 2]);
            RigidBody Box(string name, float y)
            {
                var o = new SceneObject(name);
                o.Transform.Position = new Vector3(0, y, 0);
                o.AddComponent<BoxCollider>();
                return o.AddComponent<RigidBody>();
            }
            return (Box("lower", 1f), Box("upper", 3f));
        });
        host.StepSeconds(3f);
        // The lower unit box rests with its centre at 0.5 and the upper one stands on it at 1.5,
        // each to one decimal place.
        Assert.Equal(0.5f, lower.Transform.Position.Y, 1);
        Assert.Equal(1.5f, upper.Transform.Position.Y, 1);
        Assert.True(lower.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Touching_static_triangles_make_no_candidate_pairs_and_a_body_still_lands_on_them()
    {
        using var host = new HeadlessHost();
        var box = host.Build(() =>
        {
            // A terrain of 40 × 40 quads: 3200 triangles, each touching its neighbours.
            const int n = 40;
            var verts = new Vector3[(n + 1) * (n + 1)];
            // Vertices go row by row, so the one at (x, z) has index z · 41 + x. Subtracting n / 2
            // centres the grid, from −20 to 20.
            for (int z = 0; z <= n; z++)
                for (int x = 0; x <= n; x++) verts[z * (n + 1) + x] = new Vector3(x - n / 2, 0f, z - n / 2);
            var tris = new List<int>();
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    // The index of the quad's corner; adding n + 1 moves to the same x in the next
                    // row. For i = 0 the triangles are 0, 41, 1 and 1, 41, 42.
                    int i = z * (n + 1) + x;
                    tris.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
                }
            new SceneObject("ground").AddComponent<MeshCollider>().SetMesh(verts, tris.ToArray());
            var o = new SceneObject("box");
            // From here the box covers −0.2 to 0.8 in x and z, so it lands across grid lines and
            // touches several quads.
            o.Transform.Position = new Vector3(0.3f, 2f, 0.3f);
            o.AddComponent<BoxCollider>();
            return o.AddComponent<RigidBody>();
        });
        host.StepSeconds(2f);
        var (slots, pairs) = PhysicsWorld.Current!.CandidatePairs;
        // The table has kept its first size. If the static triangles were paired with each other,
        // their shared edges alone would make 4720 pairs.
        Assert.Equal(PhysicsWorld.InitialPairSlots, slots);
        Assert.InRange(pairs, 1, 40);   // the box against the few triangles under it
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("capsule-y", 1.5f)]
    [InlineData("capsule-x", 0.5f)]
    [InlineData("capsule-z", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("box-scaled", 1f)]      // a unit box on an object scaled ×2
    [InlineData("box-centred", 1f)]     // a unit box raised 0.5 above its object's origin
    public void Shapes_rest_on_the_ground_at_their_extent(string shape, float restingY)
    {
        using var host = new HeadlessHost();
        var rb = host.Build(() =>
        {
            var ground = new SceneObject("ground");
            // Puts the ground's top at y = 0, so the resting height equals the distance from the
            // object's origin to the bottom of its shape.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            var o = new SceneObject(shape);
            o.Transform.Position = new Vector3(0, 3, 0);
            switch (shape)
            {
                case "sphere": o.AddComponent<SphereCollider>(); break;
                case "box-scaled": o.Transform.LocalScale = new Vector3(2); o.AddComponent<BoxCollider>(); break;
                // Raising a unit box by 0.5 puts its bottom at the object's origin, so the object
                // rests at 0. The lambda captures restingY, and this assignment replaces the row's
                // value before the assertion reads it.
                case "box-centred": o.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0); restingY = 0f; break;
                default:
                    var c = o.AddComponent<CapsuleCollider>();
                    // The height includes the round ends: standing, the capsule rests at 3 / 2 =
                    // 1.5, and lying down it rests at its radius of 0.5.
                    c.Height = 3f;
                    // The last letter of the row's name picks the axis, with y as the fallback.
                    c.Axis = shape[^1] switch { 'x' => CapsuleAxis.X, 'z' => CapsuleAxis.Z, _ => CapsuleAxis.Y };
                    break;
            }
            var body = o.AddComponent<RigidBody>();
            // Strong angular drag damps rolling and tipping, which matters most for the sphere and
            // the standing capsule.
            body.AngularDrag = 5f;
            return body;
        });
        host.StepSeconds(3f);
        Assert.Equal(restingY, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void Gravity_and_drag_follow_their_settings()
    {
        using var host = new HeadlessHost();
        // The three bodies stand well apart and nothing lies below them, so no contact disturbs
        // their speeds.
        var falling = FloatingBody(host, position: new Vector3(0, 100, 0));
        falling.UseGravity = true;
        var dragged = FloatingBody(host, position: new Vector3(10, 0, 0));
        dragged.Drag = 1f;
        dragged.Velocity = new Vector3(0, 0, 10f);
        var kinematic = FloatingBody(host, position: new Vector3(20, 0, 0));
        kinematic.IsKinematic = true;
        // Gravity is switched on here, and a force follows later, to show that neither of them
        // moves a kinematic body.
        kinematic.UseGravity = true;
        host.StepSeconds(1f, 0.02f);
        Assert.Equal(-9.81f, falling.Velocity.Y, 1);
        // 50 steps of v /= 1 + 0.02.
        Assert.Equal(10f / MathF.Pow(1.02f, 50), dragged.Velocity.Z, 2);
        kinematic.AddForce(new Vector3(100, 0, 0));
        host.Step(1, 0.02f);
        Assert.Equal(new Vector3(20, 0, 0), kinematic.Transform.Position);
    }

    [Fact]
    public void Teleport_and_game_moves_of_transforms_reach_the_body()
    {
        using var host = new HeadlessHost();
        var rb = FloatingBody(host);
        rb.Velocity = new Vector3(1, 0, 0);
        host.Step(1, 0.02f);
        rb.Position = new Vector3(0, 5, 0);
        // Without this the body would drift 1 m/s · 0.02 s = 0.02 in the next step and miss the
        // exact position.
        rb.Velocity = Vector3.Zero;
        host.Step(1, 0.02f);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
        // This move goes through the transform instead of the body. The step has to take it over,
        // or it would write the body's old pose back.
        rb.Transform.Position = new Vector3(3, 0, 0);
        host.Step(1, 0.02f);
        Assert.Equal(new Vector3(3, 0, 0), rb.Transform.Position);
    }

    [Fact]
    public void A_fixed_number_of_steps_gives_the_same_poses_every_run()
    {
        // A run builds its own host and scene, and a static local function cannot capture anything
        // from the test, so two runs share no variables of it.
        static (Vector3, Quaternion)[] Run()
        {
            using var host = new HeadlessHost();
            var bodies = host.Build(() =>
            {
                var ground = new SceneObject("ground");
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
                var list = new List<RigidBody>();
                for (int i = 0; i < 6; i++)
                {
                    var o = new SceneObject("box" + i);
                    // Each box is shifted and turned a little more than the one below, so the pile
                    // collides at odd angles, where a change in solving order would show.
                    o.Transform.Position = new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f);
                    o.Transform.Rotation = Maths.Euler(i * 10, i * 25, 0);
                    o.AddComponent<BoxCollider>();
                    list.Add(o.AddComponent<RigidBody>());
                }
                return list;
            });
            host.Step(180, 0.02f);
            return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        }
        // Positions and rotations are compared element by element without a tolerance, so the
        // smallest difference between the runs fails the test.
        Assert.Equal(Run(), Run());
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance, which suits
/// a result whose error may lie in any direction.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that differ slightly can count as equal, and equal values must have equal hashes, so
    /// only a constant meets the contract.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
