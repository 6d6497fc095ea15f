using Corvane.Rendering;

namespace Corvane.Backends.Headless;

public sealed partial class HeadlessRenderDevice
{
    // What a GPU device would hold, with the frame that last used each.
    // Room for a level's meshes and textures from the start, so scenery first drawn during play adds no table space.
    private readonly Dictionary<Mesh, int> _meshes = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, int> _textures = new(256, ReferenceEqualityComparer.Instance);
    private ReleaseClock _clock;

    /// <summary>The meshes, textures and render targets the device holds now.</summary>
    public DeviceObjectCounts LiveObjects => new(_meshes.Count, _textures.Count, LiveTargets);
    /// <summary>Meshes made on the device since it was created (a mesh freed and drawn again counts twice).</summary>
    public int MeshesCreated { get; private set; }
    /// <summary>Meshes freed since the device was created.</summary>
    public int MeshesDestroyed { get; private set; }
    /// <summary>Textures made on the device since it was created.</summary>
    public int TexturesCreated { get; private set; }
    /// <summary>Textures freed since the device was created.</summary>
    public int TexturesDestroyed { get; private set; }
    /// <summary>Render targets made since the device was created.</summary>
    public int TargetsCreated { get; private set; }
    /// <summary>Render targets freed since the device was created.</summary>
    public int TargetsDestroyed { get; private set; }

    private void Hold(in DrawCall call)
    {
        _clock.Drew();
        int frame = _clock.Frame;
        var mesh = call.Mesh;
        if (mesh != null && mesh.VertexCount > 0 && mesh.IndexSpan.Length > 0)
        {
            if (!_meshes.ContainsKey(mesh)) MeshesCreated++;
            _meshes[mesh] = frame;
        }
        Hold(call.Material.Properties, frame);
        if (call.Block != null) Hold(call.Block.Properties, frame);
    }

    private void Hold(PropertySheet sheet, int frame)
    {
        // Over the pairs, not Values: that view is an object made on a sheet's first draw.
        foreach (var (_, t) in sheet.Textures)
        {
            if (t is not Texture2D t2) continue;
            if (!_textures.ContainsKey(t2)) TexturesCreated++;
            _textures[t2] = frame;
        }
    }

    private void ReleaseUnused()
    {
        if (!_clock.BeginFrame(out int keepFrom)) return;
        foreach (var (mesh, last) in _meshes)
            if (last < keepFrom) { _meshes.Remove(mesh); MeshesDestroyed++; }
        foreach (var (t, last) in _textures)
            if (last < keepFrom) { _textures.Remove(t); TexturesDestroyed++; }
    }
}
