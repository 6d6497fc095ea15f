using System.Numerics;
using Corvane;
using Corvane.Cameras;
using Corvane.Physics;

namespace Kelvaro;

/// <summary>
/// What a racing boat does when it hits something. Against another boat or a buoy it is knocked
/// away from the hit (harder the faster they met), splashes, bumps, and its player's camera shakes
/// for a moment; boats that stay side by side are eased apart so they never lock together. Against
/// the shore (any static ground) it is pushed off, down the bank's slope or back towards where it
/// last floated, so a beached boat slides into the water instead of sticking.
/// </summary>
public sealed class BoatBumps : Component
{
    /// <summary>Tag of the course buoys.</summary>
    public const string BuoyTag = "buoy";

    /// <summary>Closing speed, m/s, below which a touch is no bump.</summary>
    public float bumpSpeed = 0.8f;
    /// <summary>Parting speed, m/s, every bump gives at least.</summary>
    public float pushBase = 1.2f;
    /// <summary>Parting speed added per m/s of closing speed.</summary>
    public float pushPerSpeed = 0.35f;
    /// <summary>Sideways acceleration, m/s², that eases two touching boats apart.</summary>
    public float separation = 4f;
    /// <summary>Acceleration, m/s², that slides a boat touching the shore back into the water.</summary>
    public float shoreSlide = 6f;
    /// <summary>Length of the player's camera shake, seconds.</summary>
    public float shakeSeconds = 0.45f;
    /// <summary>The boat (found on the object when not set).</summary>
    public Boat? boat;

    private RigidBody? _rb;
    private CameraNoise? _shake;
    /// <summary>Raised on every bump with its strength, 0.25 to 1 (the boat's sound listens).</summary>
    public event Action<float>? Bumped;

    private WakeGenerator? _wakes;
    private float _shakeLeft, _shakeStrength, _lastBump = -1f;
    private Vector3 _lastAfloat;
    private bool _hasAfloat, _onShore, _onShoreNow;

    /// <summary>Bumps against boats and buoys so far (for tests and tuning).</summary>
    public int Bumps { get; private set; }
    /// <summary>True while the player's camera shakes.</summary>
    public bool Shaking => _shakeLeft > 0f;
    /// <summary>True after a step in which the boat touched the shore.</summary>
    public bool OnShore => _onShore;
    /// <summary>The shake on the chase camera (made on creation; off between bumps).</summary>
    public CameraNoise? Shake => _shake;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        boat ??= GetComponent<Boat>();
        _rb = GetComponent<RigidBody>();
        _wakes = GetComponent<WakeGenerator>();
        var cam = boat?.cam;
        if (cam == null) return;
        _shake = cam.GetComponent<CameraNoise>() ?? cam.SceneObject.AddComponent<CameraNoise>();
        // A quick jolt rather than a sway: fast channels, mostly rotation.
        _shake.Channels =
        [
            new(11f, new Vector3(0.07f, 0.09f, 0f), new Vector3(1.6f, 1.2f, 2.2f)),
            new(23f, new Vector3(0.03f, 0.03f, 0f), new Vector3(0.5f, 0.5f, 0.8f)),
        ];
        _shake.Enabled = false;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        _onShore = _onShoreNow;
        _onShoreNow = false;
        if (_rb == null || _onShore || boat?.engine is not { } engine) return;
        if (engine.InWater) { _lastAfloat = _rb.Position; _hasAfloat = true; }
    }

    /// <inheritdoc />
    protected override void OnCollision(Collision collision)
    {
        if (_rb == null) return;
        var other = collision.Other;
        var away = Flat(collision.Normal);
        bool isBoat = other.AttachedRigidBody is { } body && body != _rb && body.SceneObject.Tag == "boat";
        bool isBuoy = !isBoat && other.SceneObject.Tag == BuoyTag;
        if (isBoat || isBuoy)
        {
            // Still touching: ease apart, so two boats pressed together slide off each other.
            if (isBoat && away != Vector3.Zero) _rb.AddForce(away * separation, ForceMode.Acceleration);
            if (collision.Entered && collision.Speed >= bumpSpeed) Bump(collision, away);
            return;
        }
        if (other.AttachedRigidBody != null) return;
        _onShoreNow = true;
        // Flat ground (under 3°) gives no slope to slide down: head back to where the boat last floated.
        var slide = away.LengthSquared() < 0.0025f ? (_hasAfloat ? Flat(_lastAfloat - _rb.Position) : Vector3.Zero) : away;
        if (slide != Vector3.Zero) _rb.AddForce(Vector3.Normalize(slide) * shoreSlide, ForceMode.Acceleration);
        if (collision.Entered && collision.Speed >= 2f * bumpSpeed) Jolt(collision.Speed);
    }

    private void Bump(in Collision collision, Vector3 away)
    {
        // One bump per meeting: the contact can flicker over a step or two as the hulls part.
        if (Time.FixedTime - _lastBump < 0.25f) return;
        _lastBump = (float)Time.FixedTime;
        Bumps++;
        if (away != Vector3.Zero) _rb!.AddForce(Vector3.Normalize(away) * (pushBase + pushPerSpeed * collision.Speed), ForceMode.VelocityChange);
        float strength = Math.Clamp(collision.Speed / 8f, 0.25f, 1f);
        _wakes?.Splash(collision.Point, strength);
        Jolt(collision.Speed);
    }

    // The sound, and the player's camera shake.
    private void Jolt(float speed)
    {
        float strength = Math.Clamp(speed / 8f, 0.25f, 1f);
        Bumped?.Invoke(strength);
        if (_shake == null || boat?.Controller is not HumanController) return;
        _shakeStrength = MathF.Max(Shaking ? _shakeStrength : 0f, strength);
        _shakeLeft = shakeSeconds;
        _shake.AmplitudeGain = _shakeStrength;
        _shake.Enabled = true;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!Shaking || _shake == null) return;
        _shakeLeft -= Time.DeltaTime;
        if (_shakeLeft <= 0f)
        {
            _shakeLeft = 0f;
            _shake.Enabled = false;
            return;
        }
        float k = _shakeLeft / shakeSeconds;
        _shake.AmplitudeGain = _shakeStrength * k * k;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.Zero : v;
    }
}
