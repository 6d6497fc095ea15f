namespace Corvane.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> in scaled game time: every frame it advances the time and
/// applies every track. It plays from the start when enabled (unless <see cref="PlayOnEnable"/> is
/// off), reports <see cref="IsPlaying"/> until the duration has passed, then stops at the end.
/// </summary>
public sealed class TimelinePlayer : Component
{
    /// <summary>The timeline played.</summary>
    public TimelineAsset? Asset { get; set; }
    /// <summary>Start playing from the beginning each time the component is enabled (on by default).</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>True from <see cref="Play"/> until the duration has passed or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds played since the start.</summary>
    public float Time { get; private set; }
    /// <summary>Length of the timeline in seconds (0 without an asset).</summary>
    public float Duration => Asset?.Duration ?? 0f;

    /// <summary>Starts from the beginning and applies the tracks at time 0 at once.</summary>
    public void Play()
    {
        if (Asset == null) { Log.Warning($"TimelinePlayer on '{Name}' has no timeline to play."); return; }
        Time = 0f;
        IsPlaying = true;
        Evaluate();
    }

    /// <summary>Stops where it is; the tracks release what they hold.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (Asset == null) return;
        var tracks = Asset.Tracks;
        for (int i = 0; i < tracks.Count; i++) tracks[i].Stopped(); // by index: no boxed enumerator
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && Asset != null) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => Stop();

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        if (!IsPlaying || Asset == null) return;
        Time += Corvane.Time.DeltaTime;
        if (Time >= Duration)
        {
            Time = Duration;
            Evaluate();
            Stop();
            return;
        }
        Evaluate();
    }

    private void Evaluate()
    {
        var tracks = Asset!.Tracks;
        for (int i = 0; i < tracks.Count; i++) tracks[i].Evaluate(Time);
    }
}
