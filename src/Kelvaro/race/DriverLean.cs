using System.Numerics;
using Corvane;
using Corvane.Physics;

namespace Kelvaro;

/// <summary>
/// Leans the driver into the turn the boat's <see cref="Engine"/> is steering and tucks him forward
/// under throttle, eased so he moves like a body, not a switch. Sits on the driver's pivot at the seat.
/// </summary>
public sealed class DriverLean : Component
{
    /// <summary>Roll at full lock, degrees.</summary>
    public float maxLean = 16f;
    /// <summary>Seconds to settle most of the way to a new lean.</summary>
    public float response = 0.25f;

    private Engine? _engine;
    private RigidBody? _body;
    private Quaternion _rest = Quaternion.Identity;
    private float _lean, _tuck;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        _rest = Transform.LocalRotation;
        for (var t = Transform.Parent; t != null && _engine == null; t = t.Parent)
        {
            _engine = t.SceneObject.GetComponent<Engine>();
            _body = t.SceneObject.GetComponent<RigidBody>();
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_engine == null) return;
        float k = 1f - MathF.Exp(-Time.DeltaTime / MathF.Max(response, 1e-3f));
        float lean = _engine.Swing / Engine.MaxSwing * maxLean;
        float speed = _body != null ? _body.Velocity.Length() : 0f;
        float tuck = Maths.Clamp01(speed / 18f) * 8f;
        _lean += (lean - _lean) * k;
        _tuck += (tuck - _tuck) * k;
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _lean * Maths.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _tuck * Maths.Deg2Rad);
    }
}
