using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvane.Physics;

/// <summary>
/// A shape attached to a scene object that takes part in collisions or, as a trigger, reports
/// entries. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or an
/// ancestor; without one it is static geometry placed by its transform. Size and centre are in
/// the object's local units (scaled by the object's world scale).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>True for a trigger volume: no collision response, entries are reported instead.</summary>
    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedRigidBody => Body?.Owner;

    /// <summary>True for shapes that can only be static geometry (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Adds the collider's shapes, in the collider object's own frame scaled by <paramref name="scale"/>, without the centre offset.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>A local rotation of the shape inside the object's frame (capsule axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <inheritdoc />
    protected internal sealed override void OnEnabled() => PhysicsWorld.Current?.AddCollider(this);

    /// <inheritdoc />
    protected internal sealed override void OnDisabled() => PhysicsWorld.Current?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a size change (no-op while not in a world).</summary>
    protected void ShapeChanged()
    {
        if (Body != null) PhysicsWorld.Current?.RebuildCollider(this);
    }

    /// <summary>Logs and replaces a non-finite or negative size value.</summary>
    protected float CheckSize(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"{GetType().Name} on '{Name}': {what} {value} is not a valid size; using {fallback}.");
        return fallback;
    }
}
