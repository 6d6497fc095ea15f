namespace Corvane.Input;

/// <summary>
/// An input device (keyboard, gamepad, touchscreen, mouse): a tree of controls found by path.
/// Devices exist for the whole run; a device that is not connected reads zero everywhere.
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> _top = [];
    private readonly List<InputControl> _all = [];
    private readonly List<InputControl> _leaves = [];

    /// <summary>Makes a device of layout <paramref name="layout"/> named <paramref name="name"/>.</summary>
    protected InputDevice(string layout, string name, bool connected)
    {
        Layout = layout;
        Name = name;
        Connected = _connectedAtStart = connected;
    }

    private readonly bool _connectedAtStart;

    /// <summary>The layout bindings name in angle brackets ("Keyboard", "Gamepad", "Touchscreen", "Mouse").</summary>
    public string Layout { get; }
    /// <summary>This device's own name ("Gamepad1").</summary>
    public string Name { get; }
    /// <summary>Whether the device is plugged in.</summary>
    public bool Connected { get; internal set; }
    /// <summary>The top-level controls.</summary>
    public IReadOnlyList<InputControl> Controls => _top;
    /// <summary>Every control that holds its own value.</summary>
    public IReadOnlyList<InputControl> LeafControls => _leaves;

    /// <summary>The control at <paramref name="path"/> below the device ("leftStick/left"), or null; names ignore case.</summary>
    public InputControl? FindControl(string path)
    {
        path = Canonical(path);
        for (int i = 0; i < _all.Count; i++)
            if (string.Equals(_all[i].RelativePath, path, StringComparison.OrdinalIgnoreCase)) return _all[i];
        return null;
    }

    /// <summary>Rewrites a path's shorthand names into the control tree's own ones.</summary>
    protected virtual string Canonical(string path) => path;

    /// <summary>Called at the start of every input update, before new events (deltas go back to zero here).</summary>
    internal virtual void BeginUpdate() { }

    /// <summary>Back to how the device started: every control at rest, no action listening, plugged in or not as at first.</summary>
    internal virtual void ResetState()
    {
        foreach (var c in _all) c.Listeners.Clear();
        foreach (var leaf in _leaves) leaf.State = 0f;
        Connected = _connectedAtStart;
    }

    private InputControl Add(InputControl c)
    {
        if (c.Parent == null) _top.Add(c);
        _all.Add(c);
        if (c.IsLeaf) _leaves.Add(c);
        return c;
    }

    /// <summary>Adds a control that holds its own value (a key, a button, one axis).</summary>
    protected InputControl AddLeaf(string name, InputControl? parent = null) =>
        Add(new InputControl(this, parent, name, InputControl.Kind.Leaf));

    /// <summary>Adds a control that groups children and reads as the one it is later linked to.</summary>
    internal InputControl AddGroup(string name) => Add(new InputControl(this, null, name, InputControl.Kind.Positive));

    /// <summary>Adds a two-component control of two leaves "x" and "y".</summary>
    protected InputControl AddVector(string name, InputControl? parent = null)
    {
        var v = Add(new InputControl(this, parent, name, InputControl.Kind.Vector));
        v.Link(AddLeaf("x", v), AddLeaf("y", v));
        return v;
    }

    /// <summary>Adds a stick: leaves "x" and "y" (up positive) with the halves "up", "down", "left", "right".</summary>
    protected InputControl AddStick(string name)
    {
        var v = AddVector(name);
        var x = v.A!; var y = v.B!;
        Add(new InputControl(this, v, "up", InputControl.Kind.Positive, y));
        Add(new InputControl(this, v, "down", InputControl.Kind.Negative, y));
        Add(new InputControl(this, v, "left", InputControl.Kind.Negative, x));
        Add(new InputControl(this, v, "right", InputControl.Kind.Positive, x));
        return v;
    }

    /// <summary>Adds a d-pad: button leaves "up", "down", "left", "right" with the axes "x" and "y" made of them.</summary>
    protected InputControl AddDpad(string name)
    {
        var v = Add(new InputControl(this, null, name, InputControl.Kind.Vector));
        var up = AddLeaf("up", v);
        var down = AddLeaf("down", v);
        var left = AddLeaf("left", v);
        var right = AddLeaf("right", v);
        var x = Add(new InputControl(this, v, "x", InputControl.Kind.Difference, right, left));
        var y = Add(new InputControl(this, v, "y", InputControl.Kind.Difference, up, down));
        v.Link(x, y);
        return v;
    }
}
