/*
 * Frames the engine's drawing between two stretches of raylib's own, and manages render targets.
 * BeginFrame flushes raylib's batch and forgets cached state, and EndFrame hands GL back with the
 * settings raylib draws under. In between, SetRenderTarget makes a target on demand and records it
 * in _bound, which the clear, copy, create and destroy paths read to decide what to clear or which
 * framebuffer to bind again. Whoever changes GL state directly must keep _bound, _state and
 * _currentProgram in step with it.
 */
using System.Numerics;
using Corvane.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Corvane.Backends.Raylib;

/// <summary>
/// The desktop render device: OpenGL 3.3 in the context raylib created. Meshes, textures, targets
/// and programs are made on first use; GL state is cached and only changed when a draw needs it.
/// Engine matrices (row-vector form) go to GL untransposed, which GLSL reads as <c>M * v</c>.
/// Clockwise triangles are front faces. <see cref="EndFrame"/> leaves raylib's 2D state as raylib expects it.
/// </summary>
public sealed unsafe partial class GlRenderDevice : IRenderDevice
{
    /// <summary>
    /// A vertex array with no attributes; a core profile context rejects draws while none is bound.
    /// </summary>
    private uint _emptyVao;
    private uint _white;
    /// <summary>
    /// Null stands for the window's own framebuffer.
    /// </summary>
    private RenderTexture? _bound;
    private StateCache _state;

    /// <summary>A device on the current GL context (the window must be open).</summary>
    public GlRenderDevice()
    {
        uint id;
        Gl.glGenVertexArrays(1, &id); _emptyVao = id;
        // Every byte is 255, so the texel is opaque white whatever the machine's byte order.
        uint white = 0xFFFFFFFF;
        Gl.glGenTextures(1, &id); _white = id;
        Gl.glBindTexture(Gl.TEXTURE_2D, _white);
        Gl.glTexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA8, 1, 1, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, &white);
        // The texture must still be bound here. GL's default minifying filter expects mipmaps, and
        // this texture has a single level, so it would count as incomplete without this call.
        SetSampling(FilterMode.Point, WrapMode.Repeat, false);
        Gl.glBindTexture(Gl.TEXTURE_2D, 0);
    }

    /// <inheritdoc />
    public int ScreenWidth => RL.IsWindowMinimized() ? 0 : RL.GetRenderWidth();
    /// <inheritdoc />
    public int ScreenHeight => RL.IsWindowMinimized() ? 0 : RL.GetRenderHeight();

    /// <inheritdoc />
    public void BeginFrame()
    {
        // Whatever raylib batched for 2D so far is drawn now, under raylib's own state.
        Rlgl.DrawRenderBatchActive();
        // Unbinds and deletes GL objects directly, so it runs before the cached state is dropped.
        ReleaseUnused();
        // raylib has drawn since the last frame, so no remembered state can be relied on.
        _state = StateCache.Unknown;
        _currentProgram = 0;
        // Only the record is reset, with no GL call: EndFrame leaves the window's framebuffer
        // bound.
        _bound = null;
        Gl.glFrontFace(Gl.CW);
        Gl.glDisable(Gl.SCISSOR_TEST);
        // Attribute values for meshes that lack normals, texture coordinates or colours.
        Gl.glVertexAttrib4f(1, 0, 0, 0, 0);
        // GL reads these constants wherever an attribute's array is disabled: location 2 is the
        // normal, here pointing up, and location 3 the colour, here white.
        Gl.glVertexAttrib4f(2, 0, 1, 0, 0);
        Gl.glVertexAttrib4f(3, 1, 1, 1, 1);
        _lastMaterial = null; _lastBlock = null;
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, 0);
        Gl.glBindVertexArray(0);
        Gl.glUseProgram(0);
        _currentProgram = 0;
        Gl.glActiveTexture(Gl.TEXTURE0);
        Gl.glBindTexture(Gl.TEXTURE_2D, 0);
        Gl.glDisable(Gl.STENCIL_TEST);
        // Clears obey the write masks, so a mask left closed would make raylib's next clear skip
        // that buffer.
        Gl.glStencilMask(0xFF);
        Gl.glColorMask(1, 1, 1, 1);
        Gl.glDisable(Gl.DEPTH_TEST);
        Gl.glDepthMask(1);
        Gl.glDepthFunc(Gl.LEQUAL);
        Gl.glFrontFace(Gl.CCW);
        Gl.glEnable(Gl.CULL_FACE);
        Gl.glCullFace(Gl.BACK);
        Gl.glEnable(Gl.BLEND);
        Gl.glBlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Gl.glBlendEquation(Gl.FUNC_ADD);
        Gl.glViewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        // The calls above went past the cache, so what it remembers is no longer true.
        _state = StateCache.Unknown;
    }

    /// <inheritdoc />
    public void SetRenderTarget(RenderTexture? target)
    {
        if (target != null && (target.FramebufferId == 0 || target.DeviceWidth != target.Width || target.DeviceHeight != target.Height)) CreateTarget(target);
        // Must follow CreateTarget: remaking the target that is currently bound goes through
        // DestroyTarget, which sets _bound to null.
        _bound = target;
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, target?.FramebufferId ?? 0);
    }

    /// <inheritdoc />
    public void CopyTarget(RenderTexture source, RenderTexture destination)
    {
        if (source.FramebufferId == 0 || source.DepthBufferBits == 0 || destination.DepthBufferBits == 0) return;
        // Returns at once if the destination already exists at its present size.
        CreateTarget(destination);
        // Nothing is scaled; the shared corner at the origin is copied. From 800x600 to 400x300
        // that is 400x300 pixels.
        int w = Math.Min(source.Width, destination.Width), h = Math.Min(source.Height, destination.Height);
        Gl.glBindFramebuffer(Gl.READ_FRAMEBUFFER, source.FramebufferId);
        Gl.glBindFramebuffer(Gl.DRAW_FRAMEBUFFER, destination.FramebufferId);
        // GL accepts only NEAREST when depth is part of a blit.
        Gl.glBlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT, Gl.NEAREST);
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, _bound?.FramebufferId ?? 0);
    }

    /// <inheritdoc />
    public void SetViewport(int x, int y, int width, int height) => Gl.glViewport(x, y, Math.Max(0, width), Math.Max(0, height));

    /// <inheritdoc />
    public void Clear(ClearFlag flags, Color color)
    {
        uint bits = 0;
        if ((flags & ClearFlag.Color) != 0) { Gl.glColorMask(1, 1, 1, 1); Gl.glClearColor(color.R, color.G, color.B, color.A); bits |= Gl.COLOR_BUFFER_BIT; }
        // glClear skips a buffer whose write mask is closed, so each mask is opened before its
        // clear.
        if ((flags & ClearFlag.Depth) != 0) { SetDepthWrite(true); Gl.glClearDepth(1.0); bits |= Gl.DEPTH_BUFFER_BIT; }
        // A target has stencil only together with depth, in one combined texture; the window is
        // taken to have it.
        bool hasStencil = _bound == null || _bound.DepthBufferBits > 0;
        // The cached mask is updated too, so later draws know it was opened.
        if ((flags & ClearFlag.Stencil) != 0 && hasStencil) { Gl.glStencilMask(0xFF); _state.StencilWriteMask = 0xFF; Gl.glClearStencil(0); bits |= Gl.STENCIL_BUFFER_BIT; }
        if (bits != 0) Gl.glClear(bits);
    }

    /// <inheritdoc />
    public void BeginSample(string name) { }
    /// <inheritdoc />
    public void EndSample(string name) { }

    /// <inheritdoc />
    public void CreateTarget(RenderTexture t)
    {
        if (t.FramebufferId != 0 && t.DeviceWidth == t.Width && t.DeviceHeight == t.Height) return;
        // Frees the old objects and lowers _liveTargets, which balances the increment below when a
        // target is remade.
        if (t.FramebufferId != 0) DestroyTarget(t);
        uint fbo, col, dep = 0;
        Gl.glGenFramebuffers(1, &fbo);
        Gl.glGenTextures(1, &col);
        Gl.glBindTexture(Gl.TEXTURE_2D, col);
        bool hdr = t.Format == RenderTextureFormat.DefaultHdr;
        // Half floats keep colour values above 1, which RGBA8 would cut off. The null pointer
        // allocates storage without filling it.
        Gl.glTexImage2D(Gl.TEXTURE_2D, 0, (int)(hdr ? Gl.RGBA16F : Gl.RGBA8), t.Width, t.Height, 0, Gl.RGBA, hdr ? Gl.HALF_FLOAT : Gl.UNSIGNED_BYTE, null);
        SetSampling(t.Filter, WrapMode.Clamp, false);
        t.DeviceFilter = (int)t.Filter; t.DeviceWrap = (int)WrapMode.Clamp;
        if (t.DepthBufferBits > 0)
        {
            // Depth with stencil in a texture, so shaders can sample the depth (shadow maps).
            Gl.glGenTextures(1, &dep);
            Gl.glBindTexture(Gl.TEXTURE_2D, dep);
            Gl.glTexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.DEPTH24_STENCIL8, t.Width, t.Height, 0, Gl.DEPTH_STENCIL, Gl.UNSIGNED_INT_24_8, null);
            SetSampling(FilterMode.Point, WrapMode.Clamp, false);
        }
        Gl.glBindTexture(Gl.TEXTURE_2D, 0);
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.glFramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, col, 0);
        if (dep != 0) Gl.glFramebufferTexture2D(Gl.FRAMEBUFFER, Gl.DEPTH_STENCIL_ATTACHMENT, Gl.TEXTURE_2D, dep, 0);
        uint status = Gl.glCheckFramebufferStatus(Gl.FRAMEBUFFER);
        // An incomplete target is logged but still recorded and counted below, so DestroyTarget
        // can free it.
        if (status != Gl.FRAMEBUFFER_COMPLETE) Log.Error($"Render target '{t.Name}' ({t.Width}x{t.Height}) is incomplete: status 0x{status:X}.");
        // Goes back to what was bound before, so creating a target in mid-frame does not redirect
        // later draws.
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, _bound?.FramebufferId ?? 0);
        t.FramebufferId = fbo; t.DeviceId = col; t.DepthTextureId = dep;
        _liveTargets++;
        t.DeviceWidth = t.Width; t.DeviceHeight = t.Height;
    }

    /// <inheritdoc />
    public void DestroyTarget(RenderTexture t)
    {
        // Makes a second call harmless and keeps _liveTargets from being lowered twice.
        if (t.FramebufferId == 0) return;
        uint fbo = t.FramebufferId, col = t.DeviceId, dep = t.DepthTextureId;
        Gl.glDeleteFramebuffers(1, &fbo);
        Gl.glDeleteTextures(1, &col);
        if (dep != 0) Gl.glDeleteTextures(1, &dep);
        // The device size is left as it was; a FramebufferId of 0 is what marks a target as not
        // made.
        t.FramebufferId = 0; t.DeviceId = 0; t.DepthTextureId = 0;
        _liveTargets--;
        if (ReferenceEquals(_bound, t)) { _bound = null; Gl.glBindFramebuffer(Gl.FRAMEBUFFER, 0); }
    }

    /// <summary>Reads the window's pixels now (rows top to bottom, RGBA8); for tests and screenshots.</summary>
    public static Image ReadScreen()
    {
        // Pending 2D draws are flushed first, or they would be missing from the picture. The
        // caller owns the returned image and must unload it.
        Rlgl.DrawRenderBatchActive();
        return RL.LoadImageFromScreen();
    }

    /// <summary>
    /// Sets the texture bound to the active unit, so the caller binds it first.
    /// </summary>
    private static void SetSampling(FilterMode filter, WrapMode wrap, bool mips)
    {
        // Mipmaps are read only for Trilinear with mips present; Trilinear without them falls back
        // to Linear.
        int min = filter == FilterMode.Point ? (int)Gl.NEAREST : mips && filter == FilterMode.Trilinear ? (int)Gl.LINEAR_MIPMAP_LINEAR : (int)Gl.LINEAR;
        int mag = filter == FilterMode.Point ? (int)Gl.NEAREST : (int)Gl.LINEAR;
        int w = wrap == WrapMode.Repeat ? (int)Gl.REPEAT : (int)Gl.CLAMP_TO_EDGE;
        Gl.glTexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, min);
        Gl.glTexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, mag);
        Gl.glTexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, w);
        Gl.glTexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, w);
    }
}
