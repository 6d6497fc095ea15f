using Corvane.Cameras;

namespace Corvane.Timeline;

/// <summary>
/// Camera shots: during a clip its virtual camera is enabled and every other camera of the track
/// disabled, so the newest enabled camera is the one the brain shows (give shot cameras a priority
/// at least that of the cameras they must cover). When playback stops, the track's cameras are disabled.
/// </summary>
public sealed class CameraShotTrack : TimelineTrack
{
    private readonly List<(float Start, float End, VirtualCamera Camera)> _shots = [];
    private VirtualCamera? _current;

    /// <inheritdoc />
    public override float EndTime { get { float e = 0f; foreach (var s in _shots) e = MathF.Max(e, s.End); return e; } }

    /// <summary>Adds a shot of <paramref name="camera"/> for <paramref name="duration"/> seconds from <paramref name="start"/>.</summary>
    public CameraShotTrack Shot(float start, float duration, VirtualCamera camera)
    {
        if (CheckClip(start, duration, "Camera shot track")) _shots.Add((start, start + duration, camera));
        return this;
    }

    internal override void Evaluate(float time)
    {
        VirtualCamera? now = null;
        foreach (var s in _shots) if (time >= s.Start && time < s.End) { now = s.Camera; break; }
        if (now == _current) return;
        _current = now;
        foreach (var s in _shots) if (s.Camera != now && s.Camera.IsAlive) s.Camera.Enabled = false;
        if (now is { IsAlive: true }) now.Enabled = true;
    }

    internal override void Stopped()
    {
        _current = null;
        foreach (var s in _shots) if (s.Camera.IsAlive) s.Camera.Enabled = false;
    }
}
