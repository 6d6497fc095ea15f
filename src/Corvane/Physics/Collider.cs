namespace Corvane.Physics;

/// <summary>A shape attached to a scene object that takes part in collisions or, as a trigger, reports entries.</summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger volume: no collision response, entries are reported instead.</summary>
    public bool IsTrigger { get; set; }
}
