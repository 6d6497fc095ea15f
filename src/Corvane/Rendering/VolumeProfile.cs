namespace Corvane.Rendering;

/// <summary>A set of post-processing overrides, at most one of each kind, shared by the volumes that use it.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeOverride> _overrides = [];

    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = "Profile";
    /// <summary>The overrides in the order they were added.</summary>
    public IReadOnlyList<VolumeOverride> Overrides => _overrides;

    /// <summary>Adds an override of type <typeparamref name="T"/>, or returns the one already there.</summary>
    public T Add<T>() where T : VolumeOverride, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var o = new T();
        _overrides.Add(o);
        return o;
    }

    /// <summary>The override of type <typeparamref name="T"/>, when the profile has one.</summary>
    public bool TryGet<T>(out T value) where T : VolumeOverride
    {
        foreach (var o in _overrides) if (o is T t) { value = t; return true; }
        value = null!;
        return false;
    }

    /// <summary>True when the profile has an override of type <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : VolumeOverride => TryGet<T>(out _);

    /// <summary>Removes the override of type <typeparamref name="T"/>.</summary>
    public bool Remove<T>() where T : VolumeOverride
    {
        for (int i = 0; i < _overrides.Count; i++) if (_overrides[i] is T) { _overrides.RemoveAt(i); return true; }
        return false;
    }
}
