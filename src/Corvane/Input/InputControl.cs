using System.Numerics;

namespace Corvane.Input;

/// <summary>
/// One control of a device: a leaf that holds a value (a key, a button, one axis), or a control
/// derived from leaves (a stick's vector, its left half, a d-pad's x axis). Values are read live.
/// </summary>
public sealed class InputControl
{
    internal enum Kind : byte { Leaf, Vector, Negative, Positive, Difference }

    private readonly List<InputControl> _children = [];
    internal readonly Kind Form;
    internal InputControl? A, B;
    internal float State;
    /// <summary>Actions whose enabled bindings read this leaf; they are re-evaluated when it changes.</summary>
    internal readonly List<InputAction> Listeners = [];
    internal InputControl[] Leaves = [];

    internal InputControl(InputDevice device, InputControl? parent, string name, Kind form, InputControl? a = null, InputControl? b = null)
    {
        Device = device;
        Parent = parent;
        Name = name;
        Form = form;
        RelativePath = parent == null ? name : parent.RelativePath + "/" + name;
        parent?._children.Add(this);
        if (form == Kind.Leaf) Leaves = [this];
        else if (a != null) Link(a, b);
    }

    /// <summary>Sets the controls a derived control reads (a vector's are made after it, as its children).</summary>
    internal void Link(InputControl a, InputControl? b)
    {
        A = a;
        B = b;
        Leaves = [.. a.Leaves, .. b?.Leaves ?? []];
    }

    /// <summary>The control's own name ("downArrow", "x", "leftStick").</summary>
    public string Name { get; }
    /// <summary>The path below the device ("leftStick/left").</summary>
    public string RelativePath { get; }
    /// <summary>The full path as bindings write it ("&lt;Gamepad&gt;/leftStick/left").</summary>
    public string Path => $"<{Device.Layout}>/{RelativePath}";
    /// <summary>The device the control belongs to.</summary>
    public InputDevice Device { get; }
    /// <summary>The control this one is part of, or null for a top-level control.</summary>
    public InputControl? Parent { get; }
    /// <summary>The controls that make up this one.</summary>
    public IReadOnlyList<InputControl> Children => _children;
    /// <summary>True for a control that holds its own value (keys, buttons, single axes).</summary>
    public bool IsLeaf => Form == Kind.Leaf;
    /// <summary>True for a two-component control (sticks, positions, deltas).</summary>
    public bool IsVector => Form == Kind.Vector;

    /// <summary>The value as one float: the length for a two-component control.</summary>
    public float ReadFloat() => Form switch
    {
        Kind.Leaf => State,
        Kind.Vector => ReadVector2().Length(),
        Kind.Negative => MathF.Max(0f, -A!.ReadFloat()),
        Kind.Positive => MathF.Max(0f, A!.ReadFloat()),
        _ => A!.ReadFloat() - B!.ReadFloat(),
    };

    /// <summary>The value as two components: (value, 0) for a one-component control.</summary>
    public Vector2 ReadVector2() => Form == Kind.Vector ? new Vector2(A!.ReadFloat(), B!.ReadFloat()) : new Vector2(ReadFloat(), 0f);

    /// <summary>True while the control is actuated at least to the default press point.</summary>
    public bool IsPressed => MathF.Abs(ReadFloat()) >= InputSystem.DefaultPressPoint;

    /// <inheritdoc />
    public override string ToString() => Path;
}
