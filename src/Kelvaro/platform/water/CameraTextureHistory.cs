using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Two textures per camera, drawn on alternate frames, so the sea can read the one drawn the frame
/// before while this frame's is drawn. On the software renderer, reading a texture drawn earlier in the
/// same frame makes the driver finish everything queued so far first, so the main thread would sit idle
/// while it shades; last frame's texture, placed on the sea with last frame's view, costs no wait.
/// </summary>
public sealed class CameraTextureHistory(string name, int depthBufferBits)
{
    private sealed class Entry
    {
        public Camera? Camera;
        public readonly RenderTexture?[] Textures = new RenderTexture?[2];
        public readonly int[] DrawnFrame = [-1, -1];
        public readonly Matrix4x4[] ViewProjection = new Matrix4x4[2];
        public int Current;
    }

    private readonly List<Entry> _entries = [];

    /// <summary>Cameras with textures now.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// The texture <paramref name="camera"/> draws into this frame, <paramref name="width"/> by
    /// <paramref name="height"/>, seen with <paramref name="viewProjection"/>. The other one keeps last
    /// frame's picture (at whatever size it had); asking again in the same frame hands out the same texture.
    /// </summary>
    public RenderTexture Draw(Camera camera, int width, int height, in Matrix4x4 viewProjection)
    {
        var e = Find(camera) ?? Add(camera);
        int frame = Time.FrameCount;
        if (e.DrawnFrame[e.Current] != frame) e.Current ^= 1;
        var t = e.Textures[e.Current];
        if (t == null || t.Width != width || t.Height != height)
        {
            if (t != null) VxpPipeline.Device?.DestroyTarget(t);
            t = e.Textures[e.Current] = new RenderTexture(width, height, depthBufferBits) { Name = name, Filter = FilterMode.Bilinear };
        }
        e.DrawnFrame[e.Current] = frame;
        e.ViewProjection[e.Current] = viewProjection;
        return t;
    }

    /// <summary>
    /// The texture <paramref name="camera"/> drew the frame before this one and the view it was drawn
    /// with; false when there is none (the first frame, or a frame skipped).
    /// </summary>
    public bool TryGetPrevious(Camera camera, out RenderTexture texture, out Matrix4x4 viewProjection)
    {
        texture = null!; viewProjection = default;
        var e = Find(camera);
        if (e == null) return false;
        int frame = Time.FrameCount;
        // Before this frame's drawing the previous picture is the current slot; after it, the other.
        int slot = e.DrawnFrame[e.Current] == frame ? e.Current ^ 1 : e.Current;
        var t = e.Textures[slot];
        if (t == null || e.DrawnFrame[slot] != frame - 1) return false;
        texture = t; viewProjection = e.ViewProjection[slot];
        return true;
    }

    /// <summary>This frame's texture of <paramref name="camera"/> was not drawn after all: next frame has no previous picture.</summary>
    public void Discard(Camera camera)
    {
        var e = Find(camera);
        if (e != null && e.DrawnFrame[e.Current] == Time.FrameCount) e.DrawnFrame[e.Current] = -1;
    }

    /// <summary>Frees every texture (the owner is going away).</summary>
    public void Clear()
    {
        for (int i = 0; i < _entries.Count; i++) Free(_entries[i]);
        _entries.Clear();
    }

    private Entry? Find(Camera camera)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Camera, camera)) return e;
            // Cameras that went away give their textures back.
            if (e.Camera == null || !e.Camera.IsAlive) { Free(e); _entries.RemoveAt(i); }
        }
        return null;
    }

    private Entry Add(Camera camera)
    {
        var e = new Entry { Camera = camera };
        _entries.Add(e);
        return e;
    }

    private static void Free(Entry e)
    {
        for (int i = 0; i < 2; i++)
        {
            if (e.Textures[i] is { } t) VxpPipeline.Device?.DestroyTarget(t);
            e.Textures[i] = null;
        }
        e.Camera = null;
    }
}
