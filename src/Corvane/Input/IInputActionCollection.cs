namespace Corvane.Input;

/// <summary>A set of actions that can be enumerated and switched on and off together (an asset, or a typed wrapper of one).</summary>
public interface IInputActionCollection : IEnumerable<InputAction>
{
    /// <summary>Whether <paramref name="action"/> belongs to the set.</summary>
    bool Contains(InputAction action);
    /// <summary>Enables every map of the set.</summary>
    void Enable();
    /// <summary>Disables every map of the set.</summary>
    void Disable();
}
