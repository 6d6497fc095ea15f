using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvane.Physics;

/// <summary>A box collider: full extents <see cref="Size"/> about <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's local axes (1, 1, 1 by default).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            var v = new Vector3(CheckSize(value.X, 1f, "size x"), CheckSize(value.Y, 1f, "size y"), CheckSize(value.Z, 1f, "size z"));
            if (v == _size) return;
            _size = v;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(_size * Vector3.Abs(scale), new Vector3(1e-3f));
        into.Add(new BoxShape(s.X, s.Y, s.Z));
    }
}
