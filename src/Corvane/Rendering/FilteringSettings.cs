namespace Corvane.Rendering;

/// <summary>Which of the camera's culled renderers are drawn: a queue range and a layer mask.</summary>
public struct FilteringSettings
{
    /// <summary>Renderers in these queues.</summary>
    public RenderQueueRange RenderQueueRange;
    /// <summary>Renderers on these layers.</summary>
    public int LayerMask;

    /// <summary>Filtering by <paramref name="range"/> and <paramref name="layerMask"/> (every layer by default).</summary>
    public FilteringSettings(RenderQueueRange range, int layerMask = Layers.Everything) { RenderQueueRange = range; LayerMask = layerMask; }
}
