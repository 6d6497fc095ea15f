using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvane.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> about <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units (0.5 by default), scaled by the largest axis of the object's scale.</summary>
    public float Radius { get => _radius; set { value = CheckSize(value, 0.5f, "radius"); if (value == _radius) return; _radius = value; ShapeChanged(); } }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        into.Add(new SphereShape(MathF.Max(1e-3f, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)))));
    }
}
