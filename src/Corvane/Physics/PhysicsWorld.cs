using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Physics;

/// <summary>
/// The physics stage over a Jitter2 world, stepped by the frame loop at the fixed step. Each step:
/// transforms moved by game code are copied into their bodies, the forces gathered since the last
/// step become velocity changes, drag applies, the world advances on this thread, the bodies'
/// poses are written back to their transforms, and new trigger overlaps and the step's solid contacts
/// are queued for delivery.
/// One world exists per runtime (<see cref="Current"/>); main thread only.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStage, IDisposable
{
    private const float MaxSubstepDt = 1f / 60f;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts = new();
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private bool _warnedMeshOnBody;
    private bool _tablesStale;

    static PhysicsWorld() => RunState.Join(static () => Current?.Dispose());

    /// <summary>The world of the running engine, or null before one is installed.</summary>
    public static PhysicsWorld? Current { get; private set; }

    /// <summary>Creates a world and makes it <see cref="Current"/>, disposing the previous one.</summary>
    public PhysicsWorld()
    {
        Current?.Dispose();
        _world = new World { AllowDeactivation = false };
        // Two static shapes never collide, yet the tree would keep every pair of touching terrain
        // triangles as a candidate and walk them all each step: such pairs are never made.
        _world.DynamicTree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b)
            && !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static);
        ShrinkPairSet(_world.DynamicTree);
        Prewarm();
        // Trigger overlaps are only seen while a body is awake, so bodies never sleep.
        _triggers = new TriggerTracker(_world.NarrowPhaseFilter, _shapeOwners, _contacts);
        _world.NarrowPhaseFilter = _triggers;
        Current = this;
    }

    /// <summary>Slots of the broad phase's candidate-pair set in a new world (see <see cref="ShrinkPairSet"/>).</summary>
    internal const int InitialPairSlots = 2048;

    // Every step the world walks each slot of its candidate-pair set, which starts at 16384 slots
    // (128 KB) however few pairs there are: at the scale of a few dozen bodies that walk is a
    // large part of the step. The set grows by itself when pairs need more room, so a new, empty set
    // is given a smaller start. The set is not public: when a library version lays it out
    // differently, this does nothing and the world keeps its own size.
    private static void ShrinkPairSet(DynamicTree tree)
    {
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        var set = typeof(DynamicTree).GetField("potentialPairs", Any)?.GetValue(tree);
        var slots = set?.GetType().GetField("Slots", Any);
        if (slots?.GetValue(set) is not Array current || tree.HashSetInfo.Count != 0 || current.Length <= InitialPairSlots) return;
        slots.SetValue(set, Array.CreateInstance(current.GetType().GetElementType()!, InitialPairSlots));
    }

    [ThreadStatic] private static bool _solverWarm;

    // A new Jitter world grows its contact pools and tables on the first touches it sees, and the
    // collision solver makes its buffers on the first deep overlap a thread meets: a few touching
    // spheres far below play, stepped once and removed, and one deep overlap test let that happen
    // while the world is made rather than at the first bumps of play. The tables kept for the bodies
    // of play and their islands are given their room when the bodies come (BodyTables).
    private void Prewarm()
    {
        const int count = 16;
        var warm = new JBody[count];
        for (int i = 0; i < count; i++)
        {
            var jb = _world.CreateRigidBody();
            jb.AddShape(new SphereShape(1f));
            jb.Position = new JVector(i * 0.1f, -10000f, 0f);
            jb.AffectedByGravity = false;
            warm[i] = jb;
        }
        _world.Step(1f / 60f, false);
        foreach (var jb in warm) _world.Remove(jb);
        // The contact and trigger sets compare collider pairs; the comparers behind that (of a
        // collider and of a pair) are made on the first comparison, which would be the first overlap
        // of play.
        _ = EqualityComparer<Collider>.Default.Equals(null, null);
        _ = EqualityComparer<(Collider, Collider)>.Default.Equals(default, default);
        if (_solverWarm) return;
        _solverWarm = true;
        var a = new SphereShape(1f);
        var b = new SphereShape(1f);
        Jitter2.Collision.NarrowPhase.Collision(a, b, JQuaternion.Identity, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
    }

    /// <summary>
    /// Compiles the world's code ahead of need: a throwaway world with a few touching spheres,
    /// stepped twice and freed; nothing of it stays. For a worker while the host waits on
    /// something else (a window opening), finished before the first world is made.
    /// </summary>
    internal static void CompileAhead()
    {
        var world = new World { AllowDeactivation = false };
        try
        {
            for (int i = 0; i < 4; i++)
            {
                var jb = world.CreateRigidBody();
                jb.AddShape(new SphereShape(1f));
                jb.Position = new JVector(i * 1.5f, 0f, 0f);
                jb.AffectedByGravity = false;
            }
            world.Step(1f / 60f, false);
            world.Step(1f / 60f, false);
        }
        finally { world.Dispose(); }
    }

    /// <summary>Gravity in metres per second squared ((0, −9.81, 0) by default).</summary>
    public Vector3 Gravity { get => _gravity; set => _gravity = value; }
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Number of simulated bodies (rigid bodies plus static colliders).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The broad phase's candidate-pair set: its slots and the pairs in it.</summary>
    internal (int Slots, int Pairs) CandidatePairs => _world.DynamicTree.HashSetInfo;

    /// <inheritdoc />
    public void Step(float dt)
    {
        if (_world.IsDisposed || dt <= 0f) return;
        // Jitter stays accurate up to 1/60 s per substep; longer fixed steps are split.
        int substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstepDt - 1e-4f));
        if (_world.SubstepCount != substeps) _world.SubstepCount = substeps;
        // Bodies came or went since the last step: the library's tables for bodies and islands are
        // given room for the touches to come, so that the first bumps of play allocate nothing.
        if (_tablesStale) { _tablesStale = false; BodyTables.MakeRoom(_world, _bodies); }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            SyncFromTransform(b);
            if (b.Owner != null) ApplyPending(b, b.Owner, dt, _gravity);
        }
        _world.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Owner != null) WriteTransform(b);
        }
        _triggers.EndStep();
        _contacts.EndStep();
    }

    /// <inheritdoc />
    public void DeliverTriggers()
    {
        _triggers.Deliver();
        _contacts.Deliver();
    }

    /// <summary>Frees the Jitter world; the stage does nothing afterwards.</summary>
    public void Dispose()
    {
        if (Current == this) Current = null;
        foreach (var b in _bodies)
        {
            if (b.Owner != null) b.Owner.Body = null;
            foreach (var c in b.Colliders) { c.Body = null; c.Shapes.Clear(); }
        }
        _bodies.Clear();
        _shapeOwners.Clear();
        _world.Dispose();
    }

    // ---- bodies and colliders ----

    internal void AddRigidBody(RigidBody rb, Vector3 velocity, Vector3 angularVelocity)
    {
        if (rb.Body != null || _world.IsDisposed) return;
        var jb = _world.CreateRigidBody();
        var body = new PhysicsBody(this, jb, rb.Transform, rb);
        rb.Body = body;
        rb.ClearPending();
        _bodies.Add(body);
        _tablesStale = true;
        PlaceBody(body);
        ApplyBodySettings(body);
        // Colliders that came alive first were static; they move over to this body now.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.StaticOnly || c.GetComponentInParent<RigidBody>() != rb) continue;
            if (c.Body != null) DetachCollider(c);
            AttachCollider(c, body);
        }
        UpdateMass(body);
        jb.Velocity = velocity.ToJ();
        jb.AngularVelocity = angularVelocity.ToJ();
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        var orphans = body.Colliders.ToArray();
        foreach (var c in orphans) DetachCollider(c);
        _bodies.Remove(body);
        _tablesStale = true;
        if (!_world.IsDisposed) _world.Remove(body.Jb);
        // Without their body the colliders stay in the world as static geometry.
        foreach (var c in orphans) if (c.IsActiveAndEnabled) AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Body != null || _world.IsDisposed) return;
        var rb = c.StaticOnly ? null : c.GetComponentInParent<RigidBody>();
        if (c.StaticOnly && !_warnedMeshOnBody && c.GetComponentInParent<RigidBody>() != null)
        {
            _warnedMeshOnBody = true;
            Log.Warning($"MeshCollider on '{c.Name}' is static geometry and does not move with its rigid body.");
        }
        if (rb?.Body != null)
        {
            AttachCollider(c, rb.Body);
            UpdateMass(rb.Body);
            return;
        }
        var jb = _world.CreateRigidBody();
        var body = new PhysicsBody(this, jb, c.Transform, null);
        _bodies.Add(body);
        _tablesStale = true;
        PlaceBody(body);
        jb.MotionType = MotionType.Static;
        AttachCollider(c, body);
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        DetachCollider(c);
        _triggers.Forget(c);
        _contacts.Forget(c);
        if (body.IsStatic)
        {
            _bodies.Remove(body);
            _tablesStale = true;
            if (!_world.IsDisposed) _world.Remove(body.Jb);
        }
        else UpdateMass(body);
    }

    internal void RebuildCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        DetachCollider(c);
        AttachCollider(c, body);
        if (!body.IsStatic) UpdateMass(body);
    }

    internal void RebuildBody(PhysicsBody body)
    {
        var cols = body.Colliders.ToArray();
        foreach (var c in cols) DetachCollider(c);
        PlaceBody(body);
        foreach (var c in cols) AttachCollider(c, body);
        UpdateMass(body);
    }

    internal void TeleportBody(PhysicsBody body)
    {
        PlaceBody(body);
    }

    internal void ApplyBodySettings(PhysicsBody? body)
    {
        if (body?.Owner is not { } rb) return;
        var jb = body.Jb;
        var want = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != want) jb.MotionType = want;
        // Gravity and drag are applied by the stage with the other forces, so that they act in the
        // step they belong to (Jitter's own force path lags one step); its per-step damping is off.
        jb.AffectedByGravity = false;
        jb.Damping = (0f, 0f);
    }

    internal void UpdateMass(PhysicsBody body)
    {
        if (body.Owner is not { } rb) return;
        if (body.Jb.Shapes.Count > 0) body.Jb.SetMassInertia(rb.Mass);
        else
        {
            // A body without shapes turns like a solid sphere of radius 0.5.
            float i = 0.4f * rb.Mass * 0.25f;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            body.Jb.SetMassInertia(inertia, rb.Mass, false);
        }
    }

    private void AttachCollider(Collider c, PhysicsBody body)
    {
        c.Body = body;
        body.Colliders.Add(c);
        _shapeScratch.Clear();
        var ct = c.Transform;
        c.CreateShapes(ct.LossyScale, _shapeScratch);

        // The shape's pose in the body frame: the collider object's pose relative to the body's
        // object, plus the collider's centre, minus the centre of mass.
        var bodyRot = body.Transform.Rotation;
        var invBody = Quaternion.Inverse(bodyRot);
        var relPos = Vector3.Transform(ct.Position - body.Transform.Position, invBody);
        var relRot = Quaternion.Normalize(Quaternion.Concatenate(ct.Rotation, invBody));
        var offset = c.StaticOnly ? Vector3.Zero : relPos + Vector3.Transform(c.Center * ct.LossyScale, relRot) - body.ComOffset;
        var rot = Quaternion.Concatenate(c.ShapeRotation, relRot);
        bool plain = offset.LengthSquared() < 1e-12f && Maths.Angle(rot, Quaternion.Identity) < 1e-3f;

        var mode = body.IsStatic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update;
        foreach (var raw in _shapeScratch)
        {
            var shape = plain ? raw : new TransformedShape(raw, offset.ToJ(), rot.ToJMatrix());
            c.Shapes.Add(shape);
            _shapeOwners[shape] = c;
        }
        if (c.Shapes.Count > 0) body.Jb.AddShapes(c.Shapes, mode);
        // Bodies never sleep here, so the tree would rebuild the bounds of every static shape each
        // step (thousands of triangles for a terrain): static shapes leave its moving set, and
        // PlaceBody refreshes their bounds when the geometry is moved.
        if (body.IsStatic) foreach (var shape in c.Shapes) _world.DynamicTree.DeactivateProxy(shape);
        _shapeScratch.Clear();
    }

    private void DetachCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        if (c.Shapes.Count > 0 && !_world.IsDisposed)
            body.Jb.RemoveShapes(c.Shapes, body.IsStatic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        foreach (var s in c.Shapes) _shapeOwners.Remove(s);
        c.Shapes.Clear();
        body.Colliders.Remove(c);
        c.Body = null;
    }

    // ---- pose sync ----

    private void PlaceBody(PhysicsBody body)
    {
        var t = body.Transform;
        var rot = t.Rotation;
        body.ComOffset = body.Owner == null ? Vector3.Zero : body.Owner.CenterOfMass * t.LossyScale;
        body.Jb.Position = (t.Position + Vector3.Transform(body.ComOffset, rot)).ToJ();
        body.Jb.Orientation = rot.ToJ();
        body.SyncedPosition = t.Position;
        body.SyncedRotation = rot;
        if (!body.IsStatic) return;
        foreach (var c in body.Colliders)
            foreach (var shape in c.Shapes) _world.DynamicTree.Update(shape);
    }

    private void SyncFromTransform(PhysicsBody body)
    {
        var t = body.Transform;
        if (t.Position == body.SyncedPosition && t.Rotation == body.SyncedRotation) return;
        PlaceBody(body);
    }

    private static void WriteTransform(PhysicsBody body)
    {
        var t = body.Transform;
        var rot = Quaternion.Normalize(body.Jb.Orientation.ToQ());
        t.Rotation = rot;
        t.Position = body.Jb.Position.ToV() - Vector3.Transform(body.ComOffset, rot);
        body.SyncedPosition = t.Position;
        body.SyncedRotation = t.Rotation;
    }

    private static void ApplyPending(PhysicsBody body, RigidBody rb, float dt, Vector3 gravity)
    {
        var jb = body.Jb;
        if (jb.MotionType != MotionType.Dynamic) { rb.ClearPending(); return; }
        var v = jb.Velocity.ToV();
        var w = jb.AngularVelocity.ToV();
        v += rb.PendingAccel * dt + rb.PendingVelocityChange;
        if (rb.UseGravity) v += gravity * dt;
        var torque = rb.PendingTorque * dt + rb.PendingTorqueImpulse;
        if (torque != Vector3.Zero) w += JitterConvert.Mul(WorldInverseInertia(jb), torque);
        w += rb.PendingSpinAccel * dt + rb.PendingSpinChange;
        rb.ClearPending();
        if (rb.Drag > 0f) v /= 1f + rb.Drag * dt;
        if (rb.AngularDrag > 0f) w /= 1f + rb.AngularDrag * dt;
        jb.Velocity = v.ToJ();
        jb.AngularVelocity = w.ToJ();
    }

    private static JSymmetricMatrix WorldInverseInertia(JBody jb)
    {
        var local = jb.InverseInertia;
        var r = JMatrix.CreateFromQuaternion(jb.Orientation);
        return JSymmetricMatrix.Transform(local, r);
    }
}
