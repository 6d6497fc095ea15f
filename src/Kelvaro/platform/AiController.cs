using System.Numerics;
using Corvane;

namespace Kelvaro;

/// <summary>
/// The computer boat driver. Waits for the race start, then steers from gate to gate in travel
/// order, aiming at a random point across each gate, easing the throttle in sharp turns. A boat
/// that stays slow or upside down for more than <see cref="StuckSeconds"/> is put back on the line.
/// </summary>
public sealed class AiController : BaseController
{
    /// <summary>Seconds a boat may be stuck (slow or upside down) before it is reset.</summary>
    public const float StuckSeconds = 3f;
    /// <summary>Below this speed (m/s) a racing boat counts as stuck.</summary>
    public const float StuckSpeed = 1f;

    /// <summary>Share of the gate's half-width used for aim points, so the line stays inside the gate.</summary>
    public float aimSpread = 0.6f;
    /// <summary>Heading error (degrees) that gives full steering.</summary>
    public float fullSteerAngle = 35f;
    /// <summary>Throttle kept in the sharpest turns.</summary>
    public float cornerThrottle = 0.45f;
    /// <summary>Heading error (degrees) below which the boat keeps full throttle; a larger one brakes later.</summary>
    public float brakeAngle = 15f;
    /// <summary>Most throttle the boat ever gives.</summary>
    public float throttleLimit = 1f;
    /// <summary>How often, on average, the driver misjudges a line for a second or so.</summary>
    public float mistakesPerMinute;

    private Action<bool>? _onRaceStarted;
    private bool _racing;
    private int _target = -1;
    private Vector3 _aim;
    private float _lastSide;
    private float _stuckTime;
    private float _throttle, _steering;
    private float _mistakeLeft, _mistakeSteer;

    /// <summary>True once the race start reached this controller.</summary>
    public bool Racing => _racing;
    /// <summary>List position of the waypoint steered for (−1 before the start).</summary>
    public int TargetIndex => _target;
    /// <summary>The point across the target gate that the boat aims at.</summary>
    public Vector3 AimPoint => _aim;
    /// <summary>Throttle given to the engine on the last physics step.</summary>
    public float Throttle => _throttle;
    /// <summary>Steering given to the engine on the last physics step.</summary>
    public float Steering => _steering;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        base.OnEnabled();
        _onRaceStarted ??= OnRaceStarted;
        RaceManager.raceStarted -= _onRaceStarted;
        RaceManager.raceStarted += _onRaceStarted;
        // Added after the start (a boat switched to the computer mid-race): drive at once.
        if (RaceManager.RaceStarted) OnRaceStarted(true);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onRaceStarted != null) RaceManager.raceStarted -= _onRaceStarted;
    }

    private void OnRaceStarted(bool started)
    {
        if (!started || _racing) return;
        _racing = true;
        _stuckTime = 0f;
        if (WaypointGroup.Instance is { WPs.Count: > 0 } track) SetTarget(track, 0);
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        _throttle = _steering = 0f;
        if (!_racing || engine?.RB == null || controller == null) return;
        var track = WaypointGroup.Instance;
        if (track == null || track.WPs.Count == 0) return;
        if (_target < 0 || _target >= track.WPs.Count) SetTarget(track, 0);

        if (!controller.MatchComplete && CheckStuck())
        {
            controller.ResetPosition();
            _lastSide = Side(track, track.WPs[_target]);
            return;
        }

        var pos = Transform.Position;
        var wp = track.WPs[_target];
        float side = Side(track, wp);
        // Through the gate: crossed its plane inside its width, so the gate's trigger saw the boat.
        if (_lastSide < 0f && side >= 0f && Lateral(wp, pos) <= wp.width)
        {
            SetTarget(track, _target + 1);
            wp = track.WPs[_target];
            side = Side(track, wp);
        }
        _lastSide = side;

        var fwd = Transform.Forward;
        fwd.Y = 0f;
        var to = _aim - pos;
        to.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        to = Vector3.Normalize(to);
        // Signed heading error, positive when the aim is to the right (a positive turn about up).
        float angle = MathF.Atan2(fwd.Z * to.X - fwd.X * to.Z, Vector3.Dot(fwd, to)) * Maths.Rad2Deg;
        _steering = Math.Clamp(angle / fullSteerAngle, -1f, 1f);
        float sharpness = Maths.Clamp01((MathF.Abs(angle) - brakeAngle) / 60f);
        _throttle = (1f - (1f - cornerThrottle) * sharpness) * throttleLimit;
        Mistake();
        engine.Accelerate(_throttle);
        engine.Turn(_steering);
    }

    // Now and then a wrong line: a steering error and a lift off the throttle for a second or so.
    private void Mistake()
    {
        float dt = Time.FixedDeltaTime;
        if (_mistakeLeft <= 0f && mistakesPerMinute > 0f && SharedRandom.Value < mistakesPerMinute / 60f * dt)
        {
            _mistakeLeft = SharedRandom.Range(0.6f, 1.4f);
            _mistakeSteer = SharedRandom.Value < 0.5f ? -0.8f : 0.8f;
        }
        if (_mistakeLeft <= 0f) return;
        _mistakeLeft -= dt;
        _steering = Math.Clamp(_steering + _mistakeSteer, -1f, 1f);
        _throttle *= 0.6f;
    }

    private bool CheckStuck()
    {
        bool slow = engine!.VelocityMag < StuckSpeed * StuckSpeed;
        bool upsideDown = Transform.Up.Y < 0f;
        _stuckTime = slow || upsideDown ? _stuckTime + Time.FixedDeltaTime : 0f;
        if (_stuckTime <= StuckSeconds) return false;
        _stuckTime = 0f;
        return true;
    }

    private void SetTarget(WaypointGroup track, int index)
    {
        _target = track.GetWaypointIndex(track.GetWaypoint(index));
        var wp = track.WPs[_target];
        var across = Vector3.Transform(Vector3.UnitX, wp.rotation);
        _aim = wp.point + across * (SharedRandom.Range(-1f, 1f) * aimSpread * wp.width);
        _lastSide = Side(track, wp);
    }

    // Signed distance of the boat past the gate plane, positive once through it in the travel direction.
    private float Side(WaypointGroup track, WaypointGroup.Waypoint wp)
    {
        var along = Vector3.Transform(Vector3.UnitZ, wp.rotation);
        if (track.Reverse) along = -along;
        return Vector3.Dot(Transform.Position - wp.point, along);
    }

    private static float Lateral(WaypointGroup.Waypoint wp, Vector3 pos)
    {
        var across = Vector3.Transform(Vector3.UnitX, wp.rotation);
        return MathF.Abs(Vector3.Dot(pos - wp.point, across));
    }
}
