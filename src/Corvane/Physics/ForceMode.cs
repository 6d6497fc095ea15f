namespace Corvane.Physics;

/// <summary>How a force or torque passed to a <see cref="RigidBody"/> changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (or torque in newton-metres): scaled by the step and divided by mass or inertia.</summary>
    Force,
    /// <summary>A continuous acceleration: scaled by the step, mass ignored.</summary>
    Acceleration,
    /// <summary>An instant impulse: divided by mass or inertia, not scaled by the step.</summary>
    Impulse,
    /// <summary>An instant change of velocity: mass and step ignored.</summary>
    VelocityChange,
}
