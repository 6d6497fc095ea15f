using System.Numerics;
using Corvane;

/// <summary>Spins its object every frame about its local axes, in scaled game time (a paused game stops it).</summary>
public sealed class GenericRotation : Component
{
    /// <summary>Rotation speed in degrees per second about the local x, y and z axes.</summary>
    public Vector3 rotationVector;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var delta = rotationVector * Time.DeltaTime;
        // Nothing to turn (paused, or no speed): leave the rotation untouched rather than round-trip it through angles.
        if (delta == Vector3.Zero) return;
        Transform.LocalEulerAngles += delta;
    }
}
