namespace Corvane.Timeline;

/// <summary>One track of a <see cref="TimelineAsset"/>: clips over time applied to a target as the player's time moves.</summary>
public abstract class TimelineTrack
{
    /// <summary>Time in seconds at which the track's last clip ends.</summary>
    public abstract float EndTime { get; }

    /// <summary>Applies the track at <paramref name="time"/> seconds from the start.</summary>
    internal abstract void Evaluate(float time);

    /// <summary>Called when playback stops (at the end or by request).</summary>
    internal virtual void Stopped() { }

    /// <summary>Rejects a clip that does not start at a finite time ≥ 0 or lasts no time; true when usable.</summary>
    protected static bool CheckClip(float start, float duration, string track)
    {
        if (float.IsFinite(start) && start >= 0f && float.IsFinite(duration) && duration > 0f) return true;
        Log.Warning($"{track}: clip at {start} s lasting {duration} s ignored (needs a start ≥ 0 and a positive duration).");
        return false;
    }
}
