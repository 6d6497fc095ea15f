using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvane.Physics;

/// <summary>Local axis a capsule runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule collider: a cylinder with hemispherical caps, <see cref="Height"/> long overall, along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Radius of the caps and the cylinder (0.5 by default).</summary>
    public float Radius { get => _radius; set { value = CheckSize(value, 0.5f, "radius"); if (value == _radius) return; _radius = value; ShapeChanged(); } }
    /// <summary>Overall length including both caps (2 by default); never shorter than two radii.</summary>
    public float Height { get => _height; set { value = CheckSize(value, 2f, "height"); if (value == _height) return; _height = value; ShapeChanged(); } }
    /// <summary>The local axis the capsule runs along (Y by default).</summary>
    public CapsuleAxis Axis { get => _axis; set { if (value == _axis) return; _axis = value; ShapeChanged(); } }

    internal override Quaternion ShapeRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        (float along, float across) = _axis switch
        {
            CapsuleAxis.X => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleAxis.Z => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        float r = MathF.Max(1e-3f, _radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        into.Add(new CapsuleShape(r, length));
    }
}
