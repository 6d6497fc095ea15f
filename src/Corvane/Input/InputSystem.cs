using System.Numerics;

namespace Corvane.Input;

/// <summary>
/// The devices and the input update. Backends and tests queue device changes; once per frame, in
/// the input stage, the queue is applied in order and every enabled action whose controls changed
/// is re-evaluated after each change, so a press and a release queued in the same frame still make
/// a press. Main thread only.
/// </summary>
public static class InputSystem
{
    /// <summary>Gamepad slots.</summary>
    public const int MaxGamepads = 4;
    /// <summary>Actuation at which a button counts as pressed.</summary>
    public const float DefaultPressPoint = 0.5f;
    /// <summary>A pressed button is released below this fraction of its press point (so a trigger near the point does not chatter).</summary>
    public const float ReleaseFraction = 0.75f;
    /// <summary>Longest press, in seconds, that counts as a tap.</summary>
    public const float DefaultTapTime = 0.2f;
    /// <summary>Longest gap, in seconds, between the taps of one multi-tap.</summary>
    public const float DefaultTapDelay = 0.4f;

    private enum EventKind : byte { Value, TouchDown, TouchUp, Connect, Disconnect, Text }

    private readonly record struct InputEvent(EventKind Kind, InputControl? Control, InputDevice? Device, int TouchId, Vector2 Value);

    private static readonly List<InputEvent> Queue = new(256);
    private static readonly List<InputAction> DirtyActions = new(64);
    private static readonly List<InputAction> InitialChecks = new(64);
    private static readonly List<InputInteraction> Deadlines = new(16);
    private static readonly HashSet<string> Reported = [];
    private static IInputPoller? _poller;
    private static readonly InputDevice[] _devices;
    private static int _scriptFrame;
    internal static readonly List<InputControl> Scratch = [];

    static InputSystem()
    {
        // The devices are made once and live for the whole run: whatever holds one of their controls
        // (a backend, a component, a test) keeps reading and feeding the live one across installs.
        Keyboard = new Keyboard();
        Mouse = new Mouse();
        Touchscreen = new Touchscreen();
        var pads = new Gamepad[MaxGamepads];
        for (int i = 0; i < pads.Length; i++) pads[i] = new Gamepad(i);
        Gamepads = pads;
        _devices = [Keyboard, Mouse, Touchscreen, .. pads];
        Devices = _devices;
        RunState.Join(ResetRun);
    }

    /// <summary>The keyboard.</summary>
    public static Keyboard Keyboard { get; }
    /// <summary>The mouse.</summary>
    public static Mouse Mouse { get; }
    /// <summary>The touchscreen (on the desktop the mouse drives it only over an on-screen touch control).</summary>
    public static Touchscreen Touchscreen { get; }
    /// <summary>The gamepad slots; a slot's <see cref="InputDevice.Connected"/> tells whether a pad is in it.</summary>
    public static IReadOnlyList<Gamepad> Gamepads { get; }
    /// <summary>Every device.</summary>
    public static IReadOnlyList<InputDevice> Devices { get; }
    /// <summary>Counts installs; a map enabled before the latest one no longer hears its controls and must be enabled again.</summary>
    internal static int Generation { get; private set; }
    /// <summary>A script replaying input, fed one frame per input update (frame 0 first); null for none.</summary>
    public static InputScript? Script { get; private set; }

    /// <summary>
    /// Starts the input system afresh with a backend that polls real devices (or none); returns the
    /// stage to run as <see cref="Runtime.InputStage"/>.
    /// </summary>
    internal static IFrameStage Install(IInputPoller? poller)
    {
        ResetRun();
        _poller = poller;
        return new Stage();
    }

    // Every device back at rest, forgetting the actions listening to it; nothing queued, no script.
    private static void ResetRun()
    {
        foreach (var d in _devices) d.ResetState();
        Generation++;
        Queue.Clear(); DirtyActions.Clear(); InitialChecks.Clear(); Deadlines.Clear(); Reported.Clear();
        Script = null;
        _scriptFrame = 0;
    }

    /// <summary>Replays <paramref name="script"/> from the next input update on (its frame 0).</summary>
    public static void Play(InputScript? script)
    {
        Script = script;
        _scriptFrame = 0;
    }

    /// <summary>
    /// Runs the input update: per-frame values (deltas) back to zero, due timeouts, the initial state
    /// checks of newly enabled actions, then the backend's and the script's changes and everything
    /// queued since the last update, in order. Actions report their phases during it.
    /// </summary>
    public static void Update()
    {
        float now = Time.UnscaledTime;
        for (int i = 0; i < _devices.Length; i++) _devices[i].BeginUpdate();
        Flush(now);
        for (int i = Deadlines.Count - 1; i >= 0; i--)
        {
            var it = Deadlines[i];
            if (it.Deadline < now) it.Timeout(now);
            if (float.IsPositiveInfinity(it.Deadline)) Deadlines.RemoveAt(i);
        }
        for (int i = 0; i < InitialChecks.Count; i++) if (InitialChecks[i].Enabled) MarkDirty(InitialChecks[i]);
        InitialChecks.Clear();
        Flush(now);
        _poller?.Poll();
        Script?.Feed(_scriptFrame++);
        for (int i = 0; i < Queue.Count; i++)
        {
            Apply(Queue[i], now);
            Flush(now);
        }
        Queue.Clear();
    }

    /// <summary>Queues a new value for a leaf control (a key, a button, one axis).</summary>
    public static void QueueValue(InputControl leaf, float value)
    {
        if (!leaf.IsLeaf) throw new ArgumentException($"{leaf.Path} is made of other controls; set those instead.", nameof(leaf));
        Queue.Add(new InputEvent(EventKind.Value, leaf, null, 0, new Vector2(value, 0f)));
    }

    /// <summary>Queues a finger <paramref name="touchId"/> touching down at (or moving to) <paramref name="position"/> in pixels, origin bottom left.</summary>
    public static void QueueTouch(int touchId, Vector2 position) =>
        Queue.Add(new InputEvent(EventKind.TouchDown, null, Touchscreen, touchId, position));

    /// <summary>Queues the finger <paramref name="touchId"/> lifting.</summary>
    public static void QueueTouchEnd(int touchId) =>
        Queue.Add(new InputEvent(EventKind.TouchUp, null, Touchscreen, touchId, default));

    /// <summary>Queues a character typed on the keyboard (text entry, apart from the keys' own controls).</summary>
    public static void QueueText(char c) =>
        Queue.Add(new InputEvent(EventKind.Text, null, Keyboard, 0, new Vector2(c, 0f)));

    /// <summary>Queues plugging <paramref name="device"/> in or out; unplugging returns its controls to rest.</summary>
    public static void QueueConnection(InputDevice device, bool connected) =>
        Queue.Add(new InputEvent(connected ? EventKind.Connect : EventKind.Disconnect, null, device, 0, default));

    /// <summary>The control at "&lt;Layout&gt;/path" on the first device of that layout, or null.</summary>
    public static InputControl? FindControl(string path)
    {
        if (!ControlPath.TryParse(path, out var p)) return null;
        foreach (var d in Devices)
            if (string.Equals(d.Layout, p.Layout, StringComparison.OrdinalIgnoreCase)) return d.FindControl(p.Control);
        return null;
    }

    /// <summary>The controls a path names on every device of its layout (restricted to <paramref name="devices"/> when given).</summary>
    internal static InputControl[] ResolveControls(ControlPath path, IReadOnlyList<InputDevice>? devices)
    {
        var found = new List<InputControl>();
        foreach (var d in devices ?? Devices)
            if (string.Equals(d.Layout, path.Layout, StringComparison.OrdinalIgnoreCase) && d.FindControl(path.Control) is { } c) found.Add(c);
        return [.. found];
    }

    /// <summary>Sets a leaf now and marks the actions reading it for evaluation.</summary>
    internal static void SetNow(InputControl leaf, float value)
    {
        if (leaf.State == value) return;
        leaf.State = value;
        var listeners = leaf.Listeners;
        for (int i = 0; i < listeners.Count; i++) MarkDirty(listeners[i]);
    }

    internal static void QueueInitialCheck(InputAction action) => InitialChecks.Add(action);

    internal static void WatchDeadline(InputInteraction interaction)
    {
        if (!Deadlines.Contains(interaction)) Deadlines.Add(interaction);
    }

    /// <summary>Logs <paramref name="message"/> as an error the first time it comes up in this run.</summary>
    internal static void ErrorOnce(string message)
    {
        if (Reported.Add(message)) Log.Error(message);
    }

    private static void MarkDirty(InputAction action)
    {
        if (action.Dirty) return;
        action.Dirty = true;
        DirtyActions.Add(action);
    }

    private static void Flush(float now)
    {
        for (int i = 0; i < DirtyActions.Count; i++)
        {
            var a = DirtyActions[i];
            a.Dirty = false;
            a.Evaluate(now);
        }
        DirtyActions.Clear();
    }

    private static void Apply(in InputEvent e, float now)
    {
        switch (e.Kind)
        {
            case EventKind.Value:
                if (e.Control!.Device.Connected) SetNow(e.Control, e.Value.X);
                break;
            case EventKind.TouchDown: Touchscreen.Begin(e.TouchId, e.Value, now); break;
            case EventKind.TouchUp: Touchscreen.End(e.TouchId, now); break;
            case EventKind.Connect: e.Device!.Connected = true; break;
            case EventKind.Text: Keyboard.AddTyped((char)e.Value.X); break;
            case EventKind.Disconnect:
                var leaves = e.Device!.LeafControls;
                for (int i = 0; i < leaves.Count; i++) SetNow(leaves[i], 0f);
                e.Device.Connected = false;
                break;
        }
    }

    /// <summary>The frame's input stage: polling and dispatch.</summary>
    private sealed class Stage : IFrameStage
    {
        public void Run() => Update();
    }
}

/// <summary>A backend that reads real devices once per frame and queues what changed.</summary>
internal interface IInputPoller
{
    /// <summary>Queues every change since the last poll.</summary>
    void Poll();
}
