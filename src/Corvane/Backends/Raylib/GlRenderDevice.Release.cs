using Corvane.Rendering;

namespace Corvane.Backends.Raylib;

public sealed unsafe partial class GlRenderDevice
{
    // What this device put on the GPU and may free again; textures the UI renderer uploaded are its own.
    private readonly List<Mesh> _meshes = new(MeshRecordStock);
    private readonly List<Texture2D> _textures = new(256);
    private int _liveTargets;
    private ReleaseClock _clock;

    /// <summary>The meshes, textures and render targets this device holds on the GPU now.</summary>
    public DeviceObjectCounts LiveObjects => new(_meshes.Count, _textures.Count, _liveTargets);
    /// <summary>Meshes and textures freed since the device was made, as objects no longer drawn.</summary>
    public int Freed { get; private set; }

    /// <summary>Starts the frame's clock and, once a scene has gone, frees what the frame after it did not draw.</summary>
    private void ReleaseUnused()
    {
        if (!_clock.BeginFrame(out int keepFrom)) return;
        int meshes = 0, textures = 0;
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var mesh = _meshes[i];
            if (mesh.DeviceData is GlMesh gm && gm.LastUse >= keepFrom) continue;
            FreeMesh(mesh);
            _meshes[i] = _meshes[^1]; _meshes.RemoveAt(_meshes.Count - 1);
            meshes++;
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (t.DeviceId != 0 && t.DeviceLastUse >= keepFrom) continue;
            FreeTexture(t);
            _textures[i] = _textures[^1]; _textures.RemoveAt(_textures.Count - 1);
            textures++;
        }
        Freed += meshes + textures;
        if (meshes + textures > 0) Log.DebugInfo($"Render device freed {meshes} meshes and {textures} textures no longer drawn.");
    }

    private void FreeMesh(Mesh mesh)
    {
        if (mesh.DeviceData is not GlMesh gm) return;
        Gl.glBindVertexArray(0);
        uint vao = gm.Vao;
        Gl.glDeleteVertexArrays(1, &vao);
        fixed (uint* b = gm.Buffers) Gl.glDeleteBuffers(gm.Buffers.Length, b);
        mesh.DeviceData = null;
        gm.Clear();
        _freeMeshRecords.Push(gm);
    }

    private static void FreeTexture(Texture2D t)
    {
        uint id = t.DeviceId;
        if (id != 0) Gl.glDeleteTextures(1, &id);
        t.DeviceId = 0; t.DeviceRevision = -1; t.DeviceFilter = -1; t.DeviceWrap = -1;
    }
}
