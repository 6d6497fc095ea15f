namespace Corvane.Timeline;

/// <summary>Switches <see cref="Target"/> on during its clips and off between and outside them; after playback it is left as it is.</summary>
public sealed class ActivationTrack(SceneObject target) : TimelineTrack
{
    private readonly List<(float Start, float End)> _clips = [];

    /// <summary>The object switched.</summary>
    public SceneObject Target { get; } = target;

    /// <inheritdoc />
    public override float EndTime { get { float e = 0f; foreach (var c in _clips) e = MathF.Max(e, c.End); return e; } }

    /// <summary>Adds a span of <paramref name="duration"/> seconds from <paramref name="start"/> during which the target is active.</summary>
    public ActivationTrack Active(float start, float duration)
    {
        if (CheckClip(start, duration, $"Activation track of '{Target.Name}'")) _clips.Add((start, start + duration));
        return this;
    }

    internal override void Evaluate(float time)
    {
        if (!Target.IsAlive) return;
        bool on = false;
        foreach (var c in _clips) if (time >= c.Start && time < c.End) { on = true; break; }
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}
