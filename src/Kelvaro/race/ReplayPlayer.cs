using System.Numerics;
using Corvane;
using Corvane.Physics;

namespace Kelvaro;

/// <summary>
/// Plays a race's recording back on the race's own boats: their driving, floating and racing
/// components rest and their bodies and colliders leave the physics world while the recorded poses are put on them, at
/// 0.25× to 4× speed, paused or scrubbed; when it stops, every boat goes back where it was.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>The playback speeds offered, slowest first.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    private ReplayBuffer? _buffer;
    private readonly List<(SceneObject Obj, Vector3 Position, Quaternion Rotation)> _saved = [];
    private readonly List<Component> _rested = [];
    private int _speedIndex = 2;

    /// <summary>Seconds from the start of the recording shown now.</summary>
    public float Time { get; private set; }
    /// <summary>Length of the recording, seconds.</summary>
    public float Duration => _buffer?.Duration ?? 0f;
    /// <summary>True while paused.</summary>
    public bool Paused { get; set; }
    /// <summary>Playback speed.</summary>
    public float Speed => Speeds[_speedIndex];
    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool Playing => _buffer != null;
    /// <summary>The race clock at the moment shown.</summary>
    public float RaceTime => _buffer is { Count: > 0 } b ? b.RaceTimes[Math.Min((int)(Time / b.Step), b.Count - 1)] : 0f;

    /// <summary>Raised when the playback stops, at its end or on request.</summary>
    public event Action? Stopped;

    /// <summary>Starts playing <paramref name="buffer"/> on the race's boats from its first sample.</summary>
    public void Play(ReplayBuffer buffer)
    {
        if (_buffer != null) Stop();
        if (buffer.Count == 0 || RaceManager.RaceData is not { } race) { Log.Warning("There is no recording to play."); return; }
        _buffer = buffer;
        Time = 0f;
        Paused = false;
        foreach (var entry in race.boats)
        {
            if (entry.BoatObject is not { IsAlive: true } obj) continue;
            _saved.Add((obj, obj.Transform.Position, obj.Transform.Rotation));
            foreach (var c in obj.GetComponents<Component>())
            {
                if (c is RigidBody rb) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
                if (!c.Enabled || !Rests(c)) continue;
                c.Enabled = false;
                _rested.Add(c);
            }
        }
        Apply();
    }

    // The parts that drive, float, collide or count laps leave the boat to the recording; renderers and cameras stay.
    private static bool Rests(Component c) =>
        c is Boat or BaseController or Engine or Autopilot or WaterSystem.FloatingBody or RigidBody or Collider;

    /// <summary>Moves to <paramref name="time"/> seconds into the recording.</summary>
    public void Seek(float time)
    {
        Time = Math.Clamp(time, 0f, Duration);
        Apply();
    }

    /// <summary>Steps the speed up (+1) or down (−1) through <see cref="Speeds"/>.</summary>
    public void ChangeSpeed(int step) => _speedIndex = Math.Clamp(_speedIndex + step, 0, Speeds.Length - 1);

    /// <summary>Ends the playback: the boats go back to where they were and their components wake.</summary>
    public void Stop()
    {
        if (_buffer == null) return;
        _buffer = null;
        foreach (var (obj, position, rotation) in _saved)
        {
            if (obj.IsAlive) obj.Transform.SetPositionAndRotation(position, rotation);
        }
        // The bodies come back where the boats stood, at rest.
        foreach (var c in _rested) if (c.IsAlive) c.Enabled = true;
        _saved.Clear();
        _rested.Clear();
        Stopped?.Invoke();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_buffer == null || Paused) return;
        Time += Corvane.Time.UnscaledDeltaTime * Speed;
        if (Time >= Duration) { Time = Duration; Apply(); Stop(); return; }
        Apply();
    }

    private void Apply()
    {
        if (_buffer == null || RaceManager.RaceData is not { } race) return;
        for (int i = 0; i < race.boats.Count && i < _buffer.Boats; i++)
        {
            if (race.boats[i].BoatObject is not { IsAlive: true } obj) continue;
            _buffer.Sample(i, Time, out var p, out var q);
            obj.Transform.SetPositionAndRotation(p, q);
        }
    }
}
