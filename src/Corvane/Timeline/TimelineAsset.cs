namespace Corvane.Timeline;

/// <summary>A sequence of tracks with clips over time, played by a <see cref="TimelinePlayer"/>.</summary>
public sealed class TimelineAsset(string name)
{
    private readonly List<TimelineTrack> _tracks = [];
    private float? _duration;

    /// <summary>The asset's name.</summary>
    public string Name { get; } = name;
    /// <summary>The tracks, applied in this order.</summary>
    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>Seconds of playback: set explicitly, or the end of the last clip of any track.</summary>
    public float Duration
    {
        get
        {
            if (_duration is { } d) return d;
            float end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
        set => _duration = float.IsFinite(value) && value >= 0f ? value : null;
    }

    /// <summary>Adds <paramref name="track"/> and returns it.</summary>
    public T Add<T>(T track) where T : TimelineTrack
    {
        _tracks.Add(track);
        return track;
    }
}
