using System.Numerics;

namespace Corvane.Input;

/// <summary>What an action reports to its subscribers: the phase and the action's value at that moment.</summary>
public readonly struct InputCallbackContext
{
    private readonly Vector2 _value;

    internal InputCallbackContext(InputAction action, InputActionPhase phase, Vector2 value, InputControl? control, float time)
    {
        Action = action;
        Phase = phase;
        _value = value;
        Control = control;
        Time = time;
    }

    /// <summary>The action reporting.</summary>
    public InputAction Action { get; }
    /// <summary>Started, performed or canceled.</summary>
    public InputActionPhase Phase { get; }
    /// <summary>The control that drove it, when one did.</summary>
    public InputControl? Control { get; }
    /// <summary>Unscaled time of the input update that reported it.</summary>
    public float Time { get; }
    /// <summary>True in the started phase.</summary>
    public bool Started => Phase == InputActionPhase.Started;
    /// <summary>True in the performed phase.</summary>
    public bool Performed => Phase == InputActionPhase.Performed;
    /// <summary>True in the canceled phase.</summary>
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>The value as one float (the first component of a two-component value).</summary>
    public float ReadFloat() => _value.X;
    /// <summary>The value as two components ((value, 0) for a one-component action).</summary>
    public Vector2 ReadVector2() => _value;
}
