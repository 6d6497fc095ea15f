using System.Numerics;
using Corvane.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using CTexture = Corvane.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Corvane.Backends.Raylib;

/// <summary>
/// Draws the UI with raylib's 2D calls into the window's default framebuffer (raylib batches
/// consecutive draws that share a texture). Textures not yet on the GPU are uploaded here on first
/// use and again when their revision changes. Main thread only, with the window open.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IUiRenderer, IDisposable
{
    private readonly RaylibUiFonts _fonts;
    private readonly List<CTexture> _uploaded = [];
    private readonly UiRect[] _clips = new UiRect[16];
    private int _clipDepth;

    /// <summary>A renderer using <paramref name="fonts"/> (the fontconfig DejaVu Sans faces when null).</summary>
    public RaylibUiRenderer(RaylibUiFontFiles? fonts = null) => _fonts = new RaylibUiFonts(fonts ?? RaylibUiFontFiles.FromFontconfig());

    /// <summary>True when text is drawn with raylib's built-in font because the TTF could not be used.</summary>
    public bool UsesBuiltinFont => _fonts.UsesBuiltin;

    /// <inheritdoc />
    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());
    /// <inheritdoc />
    public float CellScale => _fonts.UsesBuiltin ? 1f : 1.164f; // DejaVu: (ascender + descender) / em
    /// <inheritdoc />
    public float Ascent => _fonts.UsesBuiltin ? 0.8f : 0.797f;

    /// <inheritdoc />
    public float GlyphAdvance(FontStyle face, float pixelSize, int codepoint)
    {
        var f = _fonts.Get(face, pixelSize);
        return f.Advance(codepoint) * pixelSize / f.Font.BaseSize;
    }

    /// <inheritdoc />
    public bool HasGlyph(int codepoint) => _fonts.HasGlyph(codepoint);

    /// <inheritdoc />
    public void BeginFrame()
    {
        _clipDepth = 0;
        Rlgl.SetCullFace(1);
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        while (_clipDepth > 0) PopClip();
        Rlgl.DrawRenderBatchActive();
    }

    /// <inheritdoc />
    public void FillRect(in UiRect r, Color color) => RL.DrawRectangleRec(Rec(r), ToRl(color));

    /// <inheritdoc />
    public void FillRoundedRect(in UiRect r, float radius, Color color)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0f) return;
        float roundness = MathF.Min(1f, 2f * radius / m);
        if (roundness <= 0.001f) { FillRect(r, color); return; }
        RL.DrawRectangleRounded(Rec(r), roundness, 6, ToRl(color));
    }

    /// <inheritdoc />
    public void DrawTexture(CTexture texture, in UiRect source, in UiRect dest, Color tint)
    {
        var t = Upload(texture);
        if (t.Id == 0) return;
        RL.DrawTexturePro(t, Rec(source), Rec(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <inheritdoc />
    public void DrawRenderTarget(Corvane.Rendering.RenderTexture target, in UiRect dest, Color tint)
    {
        if (target.DeviceId == 0) return;
        var t = new RlTexture { Id = target.DeviceId, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Render targets hold their rows bottom-up: a negative source height flips them upright.
        RL.DrawTexturePro(t, new Rectangle(0, 0, target.Width, -target.Height), Rec(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <inheritdoc />
    public void DrawGlyphs(FontStyle face, float pixelSize, ReadOnlySpan<int> codepoints, Vector2 topLeft, float spacing, Color color)
    {
        if (codepoints.Length == 0) return;
        var f = _fonts.Get(face, pixelSize);
        // Whole-pixel origins keep the bilinear-filtered glyphs crisp.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        fixed (int* p = codepoints) RL.DrawTextCodepoints(f.Font, p, codepoints.Length, at, pixelSize, spacing, ToRl(color));
    }

    /// <inheritdoc />
    public void PushClip(in UiRect rect)
    {
        var r = _clipDepth > 0 ? _clips[_clipDepth - 1].Intersect(rect) : rect;
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = r;
        _clipDepth++;
        Scissor(r);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        RL.EndScissorMode();
        if (_clipDepth > 0) Scissor(_clips[Math.Min(_clipDepth, _clips.Length) - 1]);
    }

    private static void Scissor(in UiRect r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private RlTexture Upload(CTexture t)
    {
        var tex = new RlTexture { Id = t.DeviceId, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (t.DeviceId != 0 && t.DeviceRevision == t.Revision) return tex;
        if (t.DeviceId != 0) Rlgl.UnloadTexture(t.DeviceId);
        fixed (byte* p = t.Pixels) tex.Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        t.DeviceId = tex.Id;
        t.DeviceRevision = t.Revision;
        if (tex.Id == 0) { Log.Error($"Texture '{t.Name}' could not be uploaded."); return tex; }
        RL.SetTextureFilter(tex, t.Filter == Corvane.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, t.Wrap == Corvane.Rendering.WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        if (!_uploaded.Contains(t)) _uploaded.Add(t);
        return tex;
    }

    private static Rectangle Rec(in UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(Color c) => new(Corvane.Color.ToByte(c.R), Corvane.Color.ToByte(c.G), Corvane.Color.ToByte(c.B), Corvane.Color.ToByte(c.A));

    /// <summary>Frees the fonts and forgets the textures it uploaded (their GPU copies go with the window).</summary>
    public void Dispose()
    {
        _fonts.Dispose();
        bool live = RL.IsWindowReady();
        foreach (var t in _uploaded)
        {
            if (live && t.DeviceId != 0) Rlgl.UnloadTexture(t.DeviceId);
            t.DeviceId = 0; t.DeviceRevision = -1;
        }
        _uploaded.Clear();
    }
}
