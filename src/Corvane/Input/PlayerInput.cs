namespace Corvane.Input;

/// <summary>
/// A player's input on a scene object, for the controllers on it to find: the action asset the
/// player uses, if any, and the map it switches on while the component is enabled.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>The player's actions; null when the controllers on the object make their own.</summary>
    public InputActionAsset? Actions { get; set; }
    /// <summary>Name of the map enabled while this component is (empty for none).</summary>
    public string DefaultMap { get; set; } = "";

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (Actions == null || DefaultMap.Length == 0) return;
        if (Actions.FindActionMap(DefaultMap) is { } map) map.Enable();
        else Log.Error($"PlayerInput on '{Name}': the actions '{Actions.Name}' have no map '{DefaultMap}'.");
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (Actions != null && DefaultMap.Length > 0) Actions.FindActionMap(DefaultMap)?.Disable();
    }
}
