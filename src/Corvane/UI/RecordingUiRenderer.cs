using System.Numerics;
using Corvane.Rendering;

namespace Corvane.UI;

/// <summary>What a <see cref="RecordingUiRenderer"/> saw drawn.</summary>
public enum UiDrawKind { Rect, RoundedRect, Texture, Glyphs, PushClip, PopClip, RenderTarget }

/// <summary>One recorded draw call; glyph runs point into <see cref="RecordingUiRenderer.Codepoints"/>.</summary>
public readonly record struct UiDrawCommand(UiDrawKind Kind, UiRect Rect, Color Color, Texture2D? Texture,
    FontStyle Face, float PixelSize, int TextStart, int TextLength, float Spacing);

/// <summary>
/// The UI backend of runs without a window: it draws nothing, records each frame's calls (reusing
/// its buffers, so steady frames allocate nothing) and measures text with a fixed-pitch font whose
/// glyphs are 0.5 of the cell wide (bold 0.6, "i", "l", "." and space narrower).
/// </summary>
public sealed class RecordingUiRenderer : IUiRenderer
{
    private readonly List<UiDrawCommand> _commands = new(256);
    private int[] _codepoints = new int[1024];
    private int _codepointCount;

    /// <summary>The simulated window size (1280 × 720 unless a test changes it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <inheritdoc />
    public float CellScale => 1.2f;
    /// <inheritdoc />
    public float Ascent => 0.8f;
    /// <summary>The calls of the last frame, in order.</summary>
    public IReadOnlyList<UiDrawCommand> Commands => _commands;
    /// <summary>Codepoints of the recorded glyph runs.</summary>
    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _codepointCount);
    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <inheritdoc />
    public float GlyphAdvance(FontStyle face, float pixelSize, int codepoint)
    {
        float w = codepoint is 'i' or 'l' or '.' or ' ' ? 0.3f : 0.5f;
        if ((face & FontStyle.Bold) != 0) w += 0.1f;
        return w * pixelSize;
    }

    /// <inheritdoc />
    public bool HasGlyph(int codepoint) => codepoint >= 32;

    /// <inheritdoc />
    public void BeginFrame() { _commands.Clear(); _codepointCount = 0; }
    /// <inheritdoc />
    public void EndFrame() => FrameCount++;
    /// <inheritdoc />
    public void FillRect(in UiRect rect, Color color) => _commands.Add(new(UiDrawKind.Rect, rect, color, null, 0, 0, 0, 0, 0));
    /// <inheritdoc />
    public void FillRoundedRect(in UiRect rect, float radius, Color color) => _commands.Add(new(UiDrawKind.RoundedRect, rect, color, null, 0, radius, 0, 0, 0));
    /// <inheritdoc />
    public void DrawTexture(Texture2D texture, in UiRect source, in UiRect dest, Color tint) => _commands.Add(new(UiDrawKind.Texture, dest, tint, texture, 0, 0, 0, 0, 0));
    /// <inheritdoc />
    public void DrawRenderTarget(RenderTexture target, in UiRect dest, Color tint) => _commands.Add(new(UiDrawKind.RenderTarget, dest, tint, null, 0, 0, 0, 0, 0));
    /// <inheritdoc />
    public void PushClip(in UiRect rect) => _commands.Add(new(UiDrawKind.PushClip, rect, Color.Clear, null, 0, 0, 0, 0, 0));
    /// <inheritdoc />
    public void PopClip() => _commands.Add(new(UiDrawKind.PopClip, default, Color.Clear, null, 0, 0, 0, 0, 0));

    /// <inheritdoc />
    public void DrawGlyphs(FontStyle face, float pixelSize, ReadOnlySpan<int> codepoints, Vector2 topLeft, float spacing, Color color)
    {
        if (_codepointCount + codepoints.Length > _codepoints.Length)
            Array.Resize(ref _codepoints, Math.Max(_codepoints.Length * 2, _codepointCount + codepoints.Length));
        codepoints.CopyTo(_codepoints.AsSpan(_codepointCount));
        float w = 0f;
        foreach (int c in codepoints) w += GlyphAdvance(face, pixelSize, c) + spacing;
        _commands.Add(new(UiDrawKind.Glyphs, new UiRect(topLeft.X, topLeft.Y, w, pixelSize), color, null, face, pixelSize, _codepointCount, codepoints.Length, spacing));
        _codepointCount += codepoints.Length;
    }

    /// <summary>The text of a recorded glyph run.</summary>
    public string TextOf(in UiDrawCommand c)
    {
        var sb = new System.Text.StringBuilder(c.TextLength);
        for (int i = 0; i < c.TextLength; i++) sb.Append(char.ConvertFromUtf32(_codepoints[c.TextStart + i]));
        return sb.ToString();
    }

    /// <summary>All text drawn in the last frame, runs joined in draw order.</summary>
    public string AllText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in _commands) if (c.Kind == UiDrawKind.Glyphs) sb.Append(TextOf(c));
        return sb.ToString();
    }
}
