namespace Corvane.Animation;

/// <summary>
/// An animation controller asset: a state graph with clips, named trigger parameters and
/// transitions. One graph is shared by every <see cref="AnimationController"/> that plays it;
/// build it once (states, triggers, transitions) before controllers use it.
/// </summary>
public sealed class AnimationGraph(string name)
{
    private readonly List<AnimationState> _states = [];
    private readonly List<string> _triggers = [];
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggerIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedTriggers = new(StringComparer.Ordinal);
    internal readonly List<AnimationTransition> AnyStateTransitions = [];

    /// <summary>The graph's name (used in log lines).</summary>
    public string Name { get; } = name;
    /// <summary>The states in the order they were added; the first is the default state.</summary>
    public IReadOnlyList<AnimationState> States => _states;
    /// <summary>The trigger names.</summary>
    public IReadOnlyList<string> Triggers => _triggers;
    /// <summary>The state a controller starts in (the first one added unless set).</summary>
    public AnimationState? DefaultState { get; set; }

    /// <summary>Adds a state playing <paramref name="clip"/> (none holds the rest pose) at <paramref name="speed"/> times its pace.</summary>
    public AnimationState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"Graph '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimationState(name, clip, speed, _states.Count);
        _stateIndex[name] = s.Index;
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>Declares a trigger parameter; declaring one twice is harmless.</summary>
    public AnimationGraph AddTrigger(string name)
    {
        if (_triggerIndex.ContainsKey(name)) return this;
        _triggerIndex[name] = _triggers.Count;
        _triggers.Add(name);
        return this;
    }

    /// <summary>Adds a transition from state <paramref name="from"/> to state <paramref name="to"/>; give it a trigger or an exit time.</summary>
    public AnimationTransition AddTransition(string from, string to)
    {
        var t = new AnimationTransition(this, RequireState(to));
        RequireState(from).Transitions.Add(t);
        return t;
    }

    /// <summary>Adds a transition to <paramref name="to"/> that can start from any state (checked after the state's own transitions).</summary>
    public AnimationTransition AddAnyStateTransition(string to)
    {
        var t = new AnimationTransition(this, RequireState(to));
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimationState? FindState(string name) => _stateIndex.TryGetValue(name, out int i) ? _states[i] : null;

    internal int TriggerIndex(string name) => _triggerIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Logs an unknown trigger name once per graph, however many controllers ask.</summary>
    internal void WarnUnknownTrigger(string name, string objectName)
    {
        if (_warnedTriggers.Add(name))
            Log.Warning($"Animation graph '{Name}' has no trigger '{name}' (asked by '{objectName}'); ignored.");
    }

    private AnimationState RequireState(string name) =>
        FindState(name) ?? throw new ArgumentException($"Graph '{Name}' has no state '{name}'.", nameof(name));
}
