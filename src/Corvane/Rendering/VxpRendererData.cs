namespace Corvane.Rendering;

/// <summary>
/// What a renderer draws for every camera: the layers of its own opaque and transparent steps, the
/// stencil those steps write, and the render features that add passes. Shared by the quality levels'
/// assets unless an asset is given another.
/// </summary>
public sealed class VxpRendererData
{
    static VxpRendererData() => RunState.Join(Reset);

    private readonly List<RenderFeature> _features = [];

    /// <summary>Layers the pipeline's own opaque step draws (a feature may draw the others itself).</summary>
    public int OpaqueLayerMask { get; set; } = Layers.Everything;
    /// <summary>Layers the pipeline's own transparent step draws.</summary>
    public int TransparentLayerMask { get; set; } = Layers.Everything;
    /// <summary>
    /// Stencil state of the pipeline's opaque and transparent steps when <see cref="StencilState.Enabled"/>
    /// (off by default): lets scene geometry mark the pixels it covers for a later pass.
    /// </summary>
    public StencilState DefaultStencilState { get; set; }
    /// <summary>Reference value written or compared by <see cref="DefaultStencilState"/>.</summary>
    public int DefaultStencilReference { get; set; }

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
