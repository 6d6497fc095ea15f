using System.Numerics;
using Corvane;
using Corvane.Physics;
using WaterSystem;

namespace Kelvaro;

/// <summary>
/// A boat's outboard engine: pushes the boat along its flattened forward direction and turns it,
/// but only while the propeller is in the water; keeps the hull from sliding sideways like a keel
/// would; swings the visible engine with the steering.
/// </summary>
public sealed class Engine : Component
{
    /// <summary>How far above the sampled water surface the propeller may be and still bite.</summary>
    public const float WaterContactTolerance = 0.1f;
    /// <summary>Swing of the visible engine at full steering, degrees.</summary>
    public const float MaxSwing = 60f;

    /// <summary>Forward acceleration at full throttle, m/s² (with the hull's drag this tops out near 18 m/s).</summary>
    public float horsePower = 9f;
    /// <summary>Turning acceleration at full steering, rad/s² about the boat's up axis.</summary>
    public float steeringTorque = 5f;
    /// <summary>Nose-up turning acceleration at full throttle, rad/s² about the boat's right axis.</summary>
    public float noseLift = 0.6f;
    /// <summary>How quickly sideways sliding is cancelled while in the water, per second.</summary>
    public float keelGrip = 3f;
    /// <summary>Speed of the visible engine's swing, degrees per second.</summary>
    public float swingSpeed = 240f;
    /// <summary>The visible engine, turned about its up axis with the steering.</summary>
    public Transform? engineModel;
    /// <summary>The propeller's sample point in the boat's local space.</summary>
    public Vector3 propellerOffset = new(0f, -0.3f, -2f);

    /// <summary>The boat's rigid body.</summary>
    public RigidBody? RB;
    /// <summary>Squared speed of <see cref="RB"/>, m²/s², refreshed every physics step.</summary>
    // Squared despite its name, and named so on purpose: the camera and display code that read it expect both.
    public float VelocityMag;

    private Quaternion _engineRest = Quaternion.Identity;
    private float _swing;

    /// <summary>The throttle last asked for, 0..1 (what the engine's note follows).</summary>
    public float Throttle { get; private set; }

    /// <summary>Current swing of the visible engine about its up axis, degrees.</summary>
    public float Swing => _swing;

    /// <summary>The propeller's sample point in world space.</summary>
    public Vector3 PropellerPosition => Transform.TransformPoint(propellerOffset);

    /// <summary>True while the propeller is no more than <see cref="WaterContactTolerance"/> above the water surface.</summary>
    public bool InWater
    {
        get
        {
            var p = PropellerPosition;
            return p.Y <= GerstnerWavesJobs.GetHeight(p) + WaterContactTolerance;
        }
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        RB ??= GetComponent<RigidBody>();
        if (engineModel != null) _engineRest = engineModel.LocalRotation;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (RB == null) return;
        var v = RB.Velocity;
        VelocityMag = v.LengthSquared();
        if (keelGrip > 0f && InWater)
        {
            var right = Transform.Right;
            right.Y = 0f;
            if (right.LengthSquared() > 1e-6f)
            {
                right = Vector3.Normalize(right);
                RB.AddForce(-right * (Vector3.Dot(v, right) * keelGrip), ForceMode.Acceleration);
            }
        }
    }

    /// <summary>Throttle: <paramref name="modifier"/> clamped to 0..1 (reverse does nothing) pushes the boat forward while the propeller is in the water.</summary>
    public void Accelerate(float modifier)
    {
        if (RB == null || !float.IsFinite(modifier)) return;
        float m = Math.Clamp(modifier, 0f, 1f);
        Throttle = m;
        if (m <= 0f || !InWater) return;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        RB.AddForce(forward * (m * horsePower), ForceMode.Acceleration);
        // A positive turn about right dips the nose, so lift it with a negative one.
        RB.AddRelativeTorque(new Vector3(-m * noseLift, 0f, 0f), ForceMode.Acceleration);
    }

    /// <summary>Steering: <paramref name="modifier"/> clamped to −1..1 turns and leans the boat while the propeller is in the water, and swings the visible engine towards −60° × modifier.</summary>
    public void Turn(float modifier)
    {
        if (!float.IsFinite(modifier)) return;
        float m = Math.Clamp(modifier, -1f, 1f);
        SwingEngine(-MaxSwing * m);
        if (RB == null || m == 0f || !InWater) return;
        RB.AddRelativeTorque(new Vector3(0f, m * steeringTorque, -0.5f * m * steeringTorque), ForceMode.Acceleration);
    }

    private void SwingEngine(float target)
    {
        // Controllers steer once per physics step, so the swing advances by one fixed step per call.
        _swing = Maths.MoveTowards(_swing, target, swingSpeed * Time.FixedDeltaTime);
        if (engineModel != null) engineModel.LocalRotation = _engineRest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _swing * Maths.Deg2Rad);
    }
}
