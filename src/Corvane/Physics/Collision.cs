using System.Numerics;

namespace Corvane.Physics;

/// <summary>
/// One touching pair as one side sees it: its own collider, the other one, where they touch and
/// which way the other pushes it. Reported after every physics step while the pair touches;
/// <see cref="Entered"/> marks the first step of a touch.
/// </summary>
public readonly struct Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, float speed, bool entered)
{
    /// <summary>The collider of the receiving object.</summary>
    public Collider Collider { get; } = collider;
    /// <summary>The collider touched.</summary>
    public Collider Other { get; } = other;
    /// <summary>A world point of the contact (the deepest one found in the step).</summary>
    public Vector3 Point { get; } = point;
    /// <summary>Unit contact normal in world space, pointing from <see cref="Other"/> towards <see cref="Collider"/>: the way the receiver is pushed.</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>Closing speed of the two surfaces along the normal before the step resolved the contact, m/s (0 when they were parting).</summary>
    public float Speed { get; } = speed;
    /// <summary>True on the first step of the touch, false while it lasts.</summary>
    public bool Entered { get; } = entered;
}
