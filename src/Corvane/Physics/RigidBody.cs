using System.Numerics;

namespace Corvane.Physics;

/// <summary>
/// Puts its scene object under the physics world's control: the colliders on the object and its
/// descendants move together as one body, driven by gravity, contacts and the forces added here.
/// The world writes the body's pose back to the transform after every fixed step. Forces added
/// during a physics step (or between steps) act on the next world step.
/// </summary>
public sealed class RigidBody : Component
{
    private const float MinMass = 1e-3f;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _centerOfMass;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _warnedNaN;
    private Vector3 _velocity, _angularVelocity;

    internal PhysicsBody? Body;
    // Gathered until the next world step: continuous accelerations (scaled by the step there),
    // instant velocity changes, and torques still to be divided by the world inertia.
    internal Vector3 PendingAccel, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingTorqueImpulse, PendingSpinAccel, PendingSpinChange;

    /// <summary>Mass in kilograms (1 by default); zero, negative or non-finite values are clamped with a warning.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value < MinMass)
            {
                Log.Warning($"RigidBody on '{Name}': mass {value} is not positive; clamped to {MinMass}.");
                value = MinMass;
            }
            _mass = value;
            Body?.World.UpdateMass(Body);
        }
    }

    /// <summary>Linear drag per second (0 by default): velocity is divided by 1 + drag × step each step.</summary>
    public float Drag { get => _drag; set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }
    /// <summary>Angular drag per second (0.05 by default), applied like <see cref="Drag"/> to the spin.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>The point the body turns about and forces without a point act at, in the object's local space (its origin by default).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { if (_centerOfMass == value) return; _centerOfMass = value; Body?.World.RebuildBody(Body); }
    }

    /// <summary>Whether the world's gravity pulls the body (true by default).</summary>
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Body?.World.ApplyBodySettings(Body); } }

    /// <summary>A kinematic body is moved only by its velocity and pose moves; forces and contacts do not move it.</summary>
    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; Body?.World.ApplyBodySettings(Body); } }

    /// <summary>Linear velocity in world space, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Jb.Velocity.ToV() : _velocity;
        set { if (!CheckFinite(value, "velocity")) return; _velocity = value; if (Body != null) Body.Jb.Velocity = value.ToJ(); }
    }

    /// <summary>Angular velocity in world space, radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.Jb.AngularVelocity.ToV() : _angularVelocity;
        set { if (!CheckFinite(value, "angular velocity")) return; _angularVelocity = value; if (Body != null) Body.Jb.AngularVelocity = value.ToJ(); }
    }

    /// <summary>World position of the object; setting it teleports the body (contacts are not swept).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { if (!CheckFinite(value, "position")) return; Transform.Position = value; Body?.World.TeleportBody(Body); }
    }

    /// <summary>World rotation of the object; setting it teleports the body's orientation.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; Body?.World.TeleportBody(Body); }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Jb.Position.ToV() : Transform.TransformPoint(_centerOfMass);

    /// <summary>
    /// Moves the body to <paramref name="position"/>: a kinematic body gets the velocity that takes it
    /// there over the next step (so it pushes what it meets); a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!CheckFinite(position, "position")) return;
        if (_isKinematic && Body != null)
        {
            float dt = Time.FixedDeltaTime;
            Body.Jb.Velocity = ((position - Transform.Position) / dt).ToJ();
            return;
        }
        Position = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/>: over the next step for a kinematic body, at once for a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body != null)
        {
            var delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(Transform.Rotation), rotation));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = s < 1e-6f ? Vector3.Zero : new Vector3(delta.X, delta.Y, delta.Z) / s;
            Body.Jb.AngularVelocity = (axis * (angle / Time.FixedDeltaTime)).ToJ();
            return;
        }
        Rotation = rotation;
    }

    /// <summary>Adds a force at the centre of mass, in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || _isKinematic) return;
        AddLinear(force, mode);
    }

    /// <summary>Adds a force in world axes at the world point <paramref name="position"/>: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || !CheckFinite(position, "force position") || _isKinematic) return;
        AddLinear(force, mode);
        AddAngular(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque about the centre of mass, in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "torque") || _isKinematic) return;
        AddAngular(torque, mode);
    }

    /// <summary>Adds a torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "torque") || _isKinematic) return;
        AddAngular(Vector3.Transform(torque, Transform.Rotation), mode);
    }

    /// <summary>The world velocity of the body's material at the world point <paramref name="point"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - WorldCenterOfMass);

    // Continuous modes are scaled by the step when applied; instant ones are applied whole.
    private void AddLinear(Vector3 f, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingAccel += f / _mass; break;
            case ForceMode.Acceleration: PendingAccel += f; break;
            case ForceMode.Impulse: PendingVelocityChange += f / _mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += f; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    // Torques wait for the step, which divides them by the world-space inertia of that moment.
    private void AddAngular(Vector3 t, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += t; break;
            case ForceMode.Acceleration: PendingSpinAccel += t; break;
            case ForceMode.Impulse: PendingTorqueImpulse += t; break;
            case ForceMode.VelocityChange: PendingSpinChange += t; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    private bool CheckFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        if (!_warnedNaN)
        {
            _warnedNaN = true;
            Log.Warning($"RigidBody on '{Name}': ignored a non-finite {what} ({v}); later ones are ignored silently.");
        }
        return false;
    }

    internal void ClearPending() =>
        PendingAccel = PendingVelocityChange = PendingTorque = PendingTorqueImpulse = PendingSpinAccel = PendingSpinChange = Vector3.Zero;

    /// <inheritdoc />
    protected internal override void OnEnabled() => PhysicsWorld.Current?.AddRigidBody(this, _velocity, _angularVelocity);

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (Body != null) { _velocity = Body.Jb.Velocity.ToV(); _angularVelocity = Body.Jb.AngularVelocity.ToV(); }
        PhysicsWorld.Current?.RemoveRigidBody(this);
    }
}
