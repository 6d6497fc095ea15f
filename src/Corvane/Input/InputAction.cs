using System.Numerics;

namespace Corvane.Input;

/// <summary>
/// A named action of a map: its bindings feed a value, and it reports started, performed and
/// canceled to its subscribers during the input update (main thread) while its map is enabled.
/// </summary>
public sealed class InputAction
{
    private readonly List<ActionSource> _sources = [];
    private readonly List<InputControl> _leaves = [];
    private ActionSource? _owner;
    private Vector2 _value;
    private InputControl? _control;
    internal bool Dirty;
    internal InputProcessor[] ActionProcessors = [];

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType,
        string processors, string interactions, bool initialStateCheck)
    {
        Map = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Processors = processors;
        Interactions = interactions;
        InitialStateCheck = initialStateCheck;
    }

    /// <summary>Raised when a control begins to drive the action.</summary>
    public event Action<InputCallbackContext>? Started;
    /// <summary>Raised when the action happens (see <see cref="InputActionType"/> and the binding's interaction).</summary>
    public event Action<InputCallbackContext>? Performed;
    /// <summary>Raised when the action stops: back at rest, timed out, its device unplugged, or its map disabled.</summary>
    public event Action<InputCallbackContext>? Canceled;

    /// <summary>The action's name within its map.</summary>
    public string Name { get; }
    /// <summary>The action's id as the text writes it.</summary>
    public string Id { get; }
    /// <summary>"Map/Action".</summary>
    public string FullName => Map.Name + "/" + Name;
    /// <summary>Value or button.</summary>
    public InputActionType Type { get; }
    /// <summary>The kind of control the text expects ("Axis", "Vector2", "Button", or empty).</summary>
    public string ExpectedControlType { get; }
    /// <summary>The processors applied to every binding, as written.</summary>
    public string Processors { get; }
    /// <summary>The interactions of the action's plain bindings, as written.</summary>
    public string Interactions { get; }
    /// <summary>Whether enabling the map reports a control that is already actuated.</summary>
    public bool InitialStateCheck { get; }
    /// <summary>The map the action belongs to.</summary>
    public InputActionMap Map { get; }
    /// <summary>Whether its map is enabled.</summary>
    public bool Enabled => Map.Enabled;
    /// <summary>The current phase.</summary>
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;
    /// <summary>The control driving the action now, or null.</summary>
    public InputControl? ActiveControl => _control;
    /// <summary>The action's bindings, in the map's order.</summary>
    public IReadOnlyList<InputBinding> Bindings { get; internal set; } = [];

    /// <summary>The current value as one float (zero at rest).</summary>
    public float ReadFloat() => _value.X;
    /// <summary>The current value as two components (zero at rest).</summary>
    public Vector2 ReadVector2() => _value;

    /// <inheritdoc />
    public override string ToString() => FullName;

    internal void AddSource(ActionSource source) => _sources.Add(source);

    internal IReadOnlyList<ActionSource> Sources => _sources;

    /// <summary>Resolves the bindings, starts listening to their controls and, with the initial state check, asks for a look at them.</summary>
    internal void Enable()
    {
        Phase = InputActionPhase.Waiting;
        Listen();
        if (InitialStateCheck) InputSystem.QueueInitialCheck(this);
    }

    /// <summary>Cancels what is in progress and stops listening.</summary>
    internal void Disable()
    {
        CancelInProgress();
        Unlisten();
        foreach (var s in _sources) s.Reset();
        Phase = InputActionPhase.Disabled;
    }

    /// <summary>Re-resolves the bindings after the binding mask or the device list changed.</summary>
    internal void Rebind()
    {
        CancelInProgress();
        Unlisten();
        foreach (var s in _sources) s.Reset();
        Phase = InputActionPhase.Waiting;
        Listen();
        if (InitialStateCheck) InputSystem.QueueInitialCheck(this);
    }

    internal void Evaluate(float time)
    {
        for (int i = 0; i < _sources.Count && Enabled; i++) _sources[i].Evaluate(time);
    }

    /// <summary>Takes a phase from <paramref name="source"/>; only one source drives the action between its start and its end.</summary>
    internal void Report(ActionSource source, InputActionPhase phase, float time, bool backToWaiting)
    {
        // A handler may disable the map in the middle of a report; nothing follows that.
        if (!Enabled) return;
        switch (phase)
        {
            case InputActionPhase.Started:
                if (_owner == null) Begin(source, time);
                break;
            case InputActionPhase.Performed:
                if (_owner == null) Begin(source, time);
                if (_owner != source) return;
                _value = source.Value;
                _control = source.Control;
                Phase = InputActionPhase.Performed;
                if (backToWaiting) _owner = null;
                Raise(Performed, time);
                if (backToWaiting && _owner == null && Phase == InputActionPhase.Performed) Rest();
                break;
            case InputActionPhase.Canceled:
                if (_owner != source) return;
                _owner = null;
                _value = Vector2.Zero;
                Phase = InputActionPhase.Canceled;
                Raise(Canceled, time);
                if (_owner == null && Phase == InputActionPhase.Canceled) Rest();
                break;
        }
    }

    private void Begin(ActionSource source, float time)
    {
        _owner = source;
        _value = source.Value;
        _control = source.Control;
        Phase = InputActionPhase.Started;
        Raise(Started, time);
    }

    private void Rest()
    {
        _value = Vector2.Zero;
        _control = null;
        Phase = Enabled ? InputActionPhase.Waiting : InputActionPhase.Disabled;
    }

    private void CancelInProgress()
    {
        if (_owner == null) return;
        _owner = null;
        _value = Vector2.Zero;
        Phase = InputActionPhase.Canceled;
        Raise(Canceled, Time.UnscaledTime);
        _control = null;
    }

    private void Raise(Action<InputCallbackContext>? handlers, float time)
    {
        if (handlers == null) return;
        try { handlers(new InputCallbackContext(this, Phase, _value, _control, time)); }
        catch (Exception e) { Log.Error($"A {Phase} handler of the input action '{FullName}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private void Listen()
    {
        var asset = Map.Asset;
        foreach (var s in _sources)
            foreach (var b in s.Bindings)
            {
                b.Resolve(Map.BindingArray, asset.BindingMask, asset.Devices);
                b.CollectControls(InputSystem.Scratch);
            }
        foreach (var c in InputSystem.Scratch)
            foreach (var leaf in c.Leaves)
                if (!leaf.Listeners.Contains(this)) { leaf.Listeners.Add(this); _leaves.Add(leaf); }
        InputSystem.Scratch.Clear();
    }

    private void Unlisten()
    {
        foreach (var leaf in _leaves) leaf.Listeners.Remove(this);
        _leaves.Clear();
    }
}
