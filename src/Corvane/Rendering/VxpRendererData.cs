namespace Corvane.Rendering;

/// <summary>The list of render features that add passes to every camera; shared by the quality levels' assets.</summary>
public sealed class VxpRendererData
{
    static VxpRendererData() => RunState.Join(Reset);

    private readonly List<RenderFeature> _features = [];

    /// <summary>The renderer data every asset uses unless given another.</summary>
    public static VxpRendererData Default { get; private set; } = new();

    /// <summary>The features in the order they add passes.</summary>
    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>Adds a feature and creates it now.</summary>
    public void AddFeature(RenderFeature feature)
    {
        if (_features.Contains(feature)) return;
        _features.Add(feature);
        feature.EnsureCreated();
    }

    /// <summary>Removes a feature.</summary>
    public bool RemoveFeature(RenderFeature feature) => _features.Remove(feature);

    /// <summary>The first feature of type <typeparamref name="T"/>, or null.</summary>
    public T? GetFeature<T>() where T : RenderFeature
    {
        foreach (var f in _features) if (f is T t) return t;
        return null;
    }

    // Also run by the quality settings' reset, before it makes the levels' assets on the fresh default.
    internal static void Reset() => Default = new VxpRendererData();
}
