/*
 * Lends out render textures and keeps them for later requests. Get marks an entry in use until
 * Release hands it back, and EndFrame advances the frame counter and destroys entries left free
 * too long. A target that is not released stays held until DestroyAll.
 */
namespace Corvane.Rendering;

/// <summary>
/// Render targets reused across cameras and frames, matched by size and format. Targets left
/// unused for a while (after a resize, or as the dynamic resolution moves) are freed.
/// </summary>
internal sealed class RenderTargetPool
{
    private const int FramesBeforeFree = 30;

    private sealed class Entry(RenderTexture texture)
    {
        public readonly RenderTexture Texture = texture;
        public bool InUse;
        public int LastUsed;
    }

    private readonly List<Entry> _entries = [];
    private int _frame;

    /// <summary>Targets held (in use or free).</summary>
    public int Count => _entries.Count;

    public RenderTexture Get(IRenderDevice dev, in RenderTargetDescriptor desc, FilterMode filter)
    {
        // Rounded to 0 or 24 as the RenderTexture constructor does; a request for 16 would
        // otherwise never match a stored 24.
        int depth = desc.DepthBufferBits > 0 ? 24 : 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var t = e.Texture;
            // The filter is not compared, since reuse sets it anew.
            if (e.InUse || t.Width != desc.Width || t.Height != desc.Height || t.DepthBufferBits != depth || t.Format != desc.ColorFormat) continue;
            e.InUse = true; e.LastUsed = _frame; t.Filter = filter;
            dev.CreateTarget(t);
            return t;
        }
        var rt = new RenderTexture(desc) { Filter = filter, Name = "Temporary" };
        _entries.Add(new Entry(rt) { InUse = true, LastUsed = _frame });
        dev.CreateTarget(rt);
        return rt;
    }

    public void Release(RenderTexture? rt)
    {
        if (rt == null) return;
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Texture, rt)) { _entries[i].InUse = false; _entries[i].LastUsed = _frame; return; }
    }

    public void EndFrame(IRenderDevice dev)
    {
        _frame++;
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // Idle time counts from release: a target released at frame 10 goes when _frame
            // reaches 40.
            if (e.InUse || _frame - e.LastUsed < FramesBeforeFree) continue;
            dev.DestroyTarget(e.Texture);
            _entries.RemoveAt(i);
        }
    }

    /// <summary>
    /// Drops targets in use too; releasing one afterwards finds no entry and does nothing. With a
    /// null device, entries are forgotten without a destroy call.
    /// </summary>
    public void DestroyAll(IRenderDevice? dev)
    {
        if (dev != null) foreach (var e in _entries) dev.DestroyTarget(e.Texture);
        _entries.Clear();
    }
}
