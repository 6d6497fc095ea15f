namespace Corvane.Input;

/// <summary>A named group of actions with their bindings; maps are enabled and disabled independently (they start disabled).</summary>
public sealed class InputActionMap : IInputActionCollection
{
    private readonly List<InputAction> _actions = [];
    internal InputBinding[] BindingArray = [];

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    /// <summary>The map's name.</summary>
    public string Name { get; }
    /// <summary>The map's id as the text writes it.</summary>
    public string Id { get; }
    /// <summary>The asset the map belongs to.</summary>
    public InputActionAsset Asset { get; }
    /// <summary>The actions, in the text's order.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;
    /// <summary>The bindings, in the text's order (composite heads followed by their parts).</summary>
    public IReadOnlyList<InputBinding> Bindings => BindingArray;
    /// <summary>Whether the map's actions are listening.</summary>
    public bool Enabled { get; private set; }

    internal void AddAction(InputAction action) => _actions.Add(action);

    /// <summary>Starts the map's actions listening (no-op when already enabled or the asset is destroyed).</summary>
    public void Enable()
    {
        if (Enabled) return;
        if (Asset.IsDestroyed) { Log.Error($"The input map '{Name}' belongs to a destroyed asset and cannot be enabled."); return; }
        Enabled = true;
        foreach (var a in _actions) a.Enable();
    }

    /// <summary>Stops the map's actions; an action in progress reports canceled.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        foreach (var a in _actions) a.Disable();
    }

    /// <summary>The action named or identified by <paramref name="nameOrId"/> (ignoring case), or null; with <paramref name="throwIfNotFound"/> a missing one throws <see cref="KeyNotFoundException"/>.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var a in _actions)
            if (string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || InputActionAsset.SameId(a.Id, nameOrId)) return a;
        if (throwIfNotFound) throw new KeyNotFoundException($"Cannot find the action '{nameOrId}' in the input map '{Name}'.");
        return null;
    }

    /// <inheritdoc />
    public bool Contains(InputAction action) => action.Map == this;

    /// <inheritdoc />
    public IEnumerator<InputAction> GetEnumerator() => _actions.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Rebind()
    {
        if (!Enabled) return;
        foreach (var a in _actions) a.Rebind();
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
