using System.Numerics;
using Corvane;
using Corvane.Audio;

namespace Kelvaro.Sound;

/// <summary>
/// A racing boat's sound: its engine note follows the throttle and the speed (and drops when the
/// propeller leaves the water), the hull's wash grows with speed, hard landings on a wave splash,
/// and collisions (told by the boat's bumps) and sudden stops bump. Computer boats are placed in
/// the world, so they are heard passing; the player's own boat sits closer to the middle of the mix.
/// </summary>
public sealed class BoatAudio : Component
{
    /// <summary>Seconds after the boat appears before it splashes or bumps (it drops onto the water and settles).</summary>
    public const float SettleSeconds = 3f;
    /// <summary>Speed at which the revs and the wash are at their highest, m/s.</summary>
    public float topSpeed = 18f;
    /// <summary>Falling speed, m/s, that the water must stop for a splash.</summary>
    public float splashSpeed = 1.5f;
    /// <summary>Sideways or forward speed change in one frame, m/s, that counts as a bump.</summary>
    public float bumpSpeed = 3f;
    /// <summary>The boat.</summary>
    public Boat? boat;

    private Engine? _engine;
    private AudioSource? _motor, _hull;
    private EngineVoice? _note;
    private WaterNoise? _wash;
    private Vector3 _lastVelocity, _lastPosition;
    private bool _hasLast;
    private float _splashWait = SettleSeconds, _bumpWait = SettleSeconds, _fall;

    /// <summary>Splashes and bumps played so far (for tests and tuning).</summary>
    public int Splashes { get; private set; }
    /// <inheritdoc cref="Splashes"/>
    public int Bumps { get; private set; }
    /// <summary>The engine note (for tests and tuning).</summary>
    public EngineVoice? Note => _note;
    /// <summary>The hull's wash (for tests and tuning).</summary>
    public WaterNoise? Wash => _wash;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        boat ??= GetComponent<Boat>();
        _engine = boat?.engine ?? GetComponent<Engine>();
        _motor = Source(0.6f);
        _hull = Source(0.5f);
    }

    private AudioSource Source(float volume)
    {
        var s = SceneObject.AddComponent<AudioSource>();
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.MinDistance = 6f;
        s.MaxDistance = 260f;
        return s;
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        // Seeded by the grid place, so every run of a race sounds the same.
        uint seed = (uint)((boat?.PlayerIndex ?? 0) + 1) * 2654435761u;
        _note = new EngineVoice(seed);
        _wash = new WaterNoise(seed ^ 0x5bd1e995u) { Swell = 0.35f };
        Start(_motor, _note);
        Start(_hull, _wash);
        if (GetComponent<BoatBumps>() is { } bumps) bumps.Bumped += Bump;
    }

    private static void Start(AudioSource? source, IAudioGenerator voice)
    {
        if (source == null) return;
        source.Generator = voice;
        source.PlayOnEnable = true;
        source.Play();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var rb = _engine?.RB;
        if (rb == null || _note == null || _wash == null) return;
        float blend = boat?.Controller is HumanController ? 0.55f : 1f;
        if (_motor != null) _motor.SpatialBlend = blend;
        if (_hull != null) _hull.SpatialBlend = blend;

        var v = rb.Velocity;
        float speed = v.Length();
        float pace = Math.Clamp(speed / topSpeed, 0f, 1f);
        float throttle = _engine!.Throttle;
        _note.Load = throttle;
        _note.Revs = Math.Clamp(0.05f + 0.5f * throttle + 0.45f * pace, 0f, 1f);
        _note.InWater = _engine.InWater;
        _wash.Level = 0.9f * MathF.Pow(pace, 1.2f);
        _wash.Brightness = 0.25f + 0.65f * pace;
        Impacts(rb.Position, v);
    }

    private void Impacts(Vector3 position, Vector3 velocity)
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused
        _splashWait -= dt;
        _bumpWait -= dt;
        // A jump (the boat put back on the line) is no impact.
        bool moved = _hasLast && Vector3.DistanceSquared(position, _lastPosition) < 25f;
        if (moved && _motor != null)
        {
            // A fall that the water stops: the fastest falling speed, once the hull has taken half of it back.
            if (velocity.Y < 0f) _fall = Math.Min(_fall, velocity.Y);
            if (_fall < -splashSpeed && velocity.Y > 0.5f * _fall)
            {
                if (_splashWait <= 0f)
                {
                    _motor.PlayOneShot(SoundBank.Splash, Math.Clamp(-_fall / (2.5f * splashSpeed), 0.3f, 1f), 0.9f + 0.2f * Noise01());
                    _splashWait = 0.4f;
                    Splashes++;
                }
                _fall = 0f;
            }
            else if (velocity.Y >= 0f) _fall = 0f;
            var flatNow = new Vector2(velocity.X, velocity.Z);
            var flatBefore = new Vector2(_lastVelocity.X, _lastVelocity.Z);
            float knock = (flatNow - flatBefore).Length();
            if (knock > bumpSpeed) Bump(Math.Clamp(knock / (3f * bumpSpeed), 0.3f, 1f));
        }
        _lastVelocity = velocity;
        _lastPosition = position;
        _hasLast = true;
    }

    /// <summary>Plays a bump of <paramref name="strength"/> (0..1) unless the boat is still settling or has just bumped.</summary>
    public void Bump(float strength)
    {
        if (_bumpWait > 0f || _motor == null) return;
        _motor.PlayOneShot(SoundBank.Bump, Math.Clamp(strength, 0.3f, 1f));
        _bumpWait = 0.5f;
        Bumps++;
    }

    private float Noise01() => (Time.FrameCount * 0.618034f + (boat?.PlayerIndex ?? 0) * 0.1234f) % 1f;
}
