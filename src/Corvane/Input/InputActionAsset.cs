namespace Corvane.Input;

/// <summary>
/// A set of action maps and control schemes read from its JSON text. Each asset keeps its own action
/// state, so two assets read from the same text are independent. Main thread only.
/// </summary>
public sealed partial class InputActionAsset : IInputActionCollection
{
    private readonly List<InputActionMap> _maps = [];
    private readonly List<InputControlScheme> _schemes = [];
    private readonly List<InputBinding> _bindings = [];
    private InputBinding? _mask;
    private IReadOnlyList<InputDevice>? _devices;

    private InputActionAsset(string name) => Name = name;

    /// <summary>The asset's name.</summary>
    public string Name { get; }
    /// <summary>The maps, in the text's order.</summary>
    public IReadOnlyList<InputActionMap> Maps => _maps;
    /// <summary>The control schemes, in the text's order.</summary>
    public IReadOnlyList<InputControlScheme> ControlSchemes => _schemes;
    /// <summary>Every binding of every map, in order.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;
    /// <summary>True once <see cref="Destroy"/> has run.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>When set, only bindings matching it are active (a composite stays while one of its parts matches).</summary>
    public InputBinding? BindingMask
    {
        get => _mask;
        set { _mask = value; foreach (var m in _maps) m.Rebind(); }
    }

    /// <summary>When set, bindings read only controls of these devices.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set { _devices = value; foreach (var m in _maps) m.Rebind(); }
    }

    /// <summary>The map named or identified by <paramref name="nameOrId"/> (ignoring case), or null; with <paramref name="throwIfNotFound"/> a missing one throws <see cref="KeyNotFoundException"/>.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var m in _maps)
            if (string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || SameId(m.Id, nameOrId)) return m;
        if (throwIfNotFound) throw new KeyNotFoundException($"Cannot find the input map '{nameOrId}' in '{Name}'.");
        return null;
    }

    /// <summary>
    /// The action "Map/Action", or the first action of that name, or the action with that id; null when
    /// none, or <see cref="KeyNotFoundException"/> with <paramref name="throwIfNotFound"/>.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        int slash = actionNameOrId.IndexOf('/');
        if (slash > 0)
        {
            var a = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
            if (a != null) return a;
        }
        else
        {
            foreach (var m in _maps)
                if (m.FindAction(actionNameOrId) is { } a) return a;
        }
        if (throwIfNotFound) throw new KeyNotFoundException($"Cannot find the input action '{actionNameOrId}' in '{Name}'.");
        return null;
    }

    /// <summary>Position of the scheme named <paramref name="name"/> (ignoring case) in <see cref="ControlSchemes"/>, or −1.</summary>
    public int FindControlSchemeIndex(string name)
    {
        for (int i = 0; i < _schemes.Count; i++)
            if (string.Equals(_schemes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Index in <see cref="Bindings"/> of the first binding matching <paramref name="mask"/>, with its action; −1 and null when none matches.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        int index = 0;
        foreach (var m in _maps)
            foreach (var b in m.BindingArray)
            {
                if (mask.Matches(b)) { action = m.FindAction(b.Action ?? ""); return index; }
                index++;
            }
        action = null;
        return -1;
    }

    /// <inheritdoc />
    public bool Contains(InputAction action) => action.Map.Asset == this;

    /// <inheritdoc />
    public void Enable() { foreach (var m in _maps) m.Enable(); }

    /// <inheritdoc />
    public void Disable() { foreach (var m in _maps) m.Disable(); }

    /// <summary>Disables every map and retires the asset: its maps cannot be enabled again.</summary>
    public void Destroy()
    {
        Disable();
        IsDestroyed = true;
    }

    /// <inheritdoc />
    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var m in _maps)
            foreach (var a in m.Actions) yield return a;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Whether <paramref name="text"/> names the id <paramref name="id"/>: as GUIDs when both are (braces and case aside), else as text.</summary>
    internal static bool SameId(string id, string text)
    {
        if (id.Length == 0) return false;
        if (Guid.TryParse(id, out var a) && Guid.TryParse(text, out var b)) return a == b;
        return string.Equals(id, text, StringComparison.OrdinalIgnoreCase);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
