namespace Corvane.Animation;

/// <summary>
/// A transition between states. It is taken when all its conditions hold: its trigger is set (the
/// transition then consumes it) and, if it has one, the state's normalised time has reached the
/// exit time. A transition with neither condition is never taken.
/// </summary>
public sealed class AnimationTransition
{
    private readonly AnimationGraph _graph;

    internal AnimationTransition(AnimationGraph graph, AnimationState to) { _graph = graph; To = to; }

    /// <summary>The state it leads to.</summary>
    public AnimationState To { get; }
    /// <summary>The trigger that starts it, or null.</summary>
    public string? Trigger { get; private set; }
    internal int TriggerIndex { get; private set; } = -1;
    /// <summary>Normalised time of the current state from which it may be taken, or null for any time.</summary>
    public float? ExitTime { get; private set; }
    /// <summary>Seconds of cross-fade from the current pose into the new state (0 cuts).</summary>
    public float FadeSeconds { get; private set; }
    /// <summary>Whether an any-state transition may restart the state it leads to.</summary>
    public bool CanRestartSelf { get; private set; }

    /// <summary>Makes the transition wait for trigger <paramref name="name"/> (declared on the graph if it is not yet).</summary>
    public AnimationTransition OnTrigger(string name)
    {
        _graph.AddTrigger(name);
        Trigger = name;
        TriggerIndex = _graph.TriggerIndex(name);
        return this;
    }

    /// <summary>Makes the transition wait until the state's normalised time reaches <paramref name="normalizedTime"/> (1 = one full pass).</summary>
    public AnimationTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Sets the cross-fade duration in seconds.</summary>
    public AnimationTransition Fade(float seconds)
    {
        FadeSeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Lets an any-state transition be taken while already in its target state (restarting it).</summary>
    public AnimationTransition AllowRestart()
    {
        CanRestartSelf = true;
        return this;
    }
}
