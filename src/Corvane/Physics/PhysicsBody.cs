using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Physics;

/// <summary>
/// One simulated body: a <see cref="RigidBody"/> with its colliders, or a single static collider.
/// The Jitter body sits at the centre of mass; the transform is written from it after each step.
/// </summary>
internal sealed class PhysicsBody(PhysicsWorld world, JBody jb, Transform transform, RigidBody? owner)
{
    public readonly PhysicsWorld World = world;
    public readonly JBody Jb = jb;
    public readonly Transform Transform = transform;
    public readonly RigidBody? Owner = owner;
    public readonly List<Collider> Colliders = [];
    /// <summary>Centre of mass relative to the object's origin, in world units along the object's axes.</summary>
    public Vector3 ComOffset;
    /// <summary>The transform pose last read or written, to notice moves made by game code.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public bool IsStatic => Owner == null;
}
