namespace Corvane.Rendering;

/// <summary>
/// A plug-in of the renderer: builds its passes in <see cref="Create"/> and enqueues them for each
/// camera in <see cref="AddRenderPasses"/>. Added to a <see cref="VxpRendererData"/>.
/// </summary>
public abstract class RenderFeature
{
    private bool _created;

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }
    /// <summary>Inactive features add no passes.</summary>
    public bool IsActive { get; set; } = true;

    /// <summary>A feature named after its type.</summary>
    protected RenderFeature() => Name = GetType().Name;

    /// <summary>Builds the passes and resources; called when the feature is added and again after <see cref="SetDirty"/>.</summary>
    public abstract void Create();

    /// <summary>Called for each camera each frame: enqueue passes on <paramref name="renderer"/>.</summary>
    public abstract void AddRenderPasses(VxpRenderer renderer, ref RenderingData renderingData);

    /// <summary>Marks the settings changed: <see cref="Create"/> runs again before the next camera.</summary>
    public void SetDirty() => _created = false;

    internal void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        try { Create(); }
        catch (Exception e) { Log.Error($"Render feature {Name} failed to create: {e}"); }
    }
}
