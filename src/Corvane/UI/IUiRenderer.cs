using System.Numerics;
using Corvane.Rendering;

namespace Corvane.UI;

/// <summary>
/// What the UI draws with: a 2D backend at window resolution plus the glyph metrics of its font.
/// Every rectangle and position is in screen pixels with the origin at the top-left. Calls come
/// from the UI stage on the main thread, between <see cref="BeginFrame"/> and <see cref="EndFrame"/>;
/// implementations must not allocate per call.
/// </summary>
public interface IUiRenderer
{
    /// <summary>The window's size in pixels.</summary>
    Vector2 ScreenSize { get; }
    /// <summary>Height of a text line per unit of font size (the glyph cell drawn for that size).</summary>
    float CellScale { get; }
    /// <summary>Distance from the top of a glyph cell to the baseline, as a fraction of the cell.</summary>
    float Ascent { get; }
    /// <summary>Horizontal advance in pixels of <paramref name="codepoint"/> drawn with a cell of <paramref name="pixelSize"/> pixels.</summary>
    float GlyphAdvance(FontStyle face, float pixelSize, int codepoint);
    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    bool HasGlyph(int codepoint);

    /// <summary>Starts the UI of one frame.</summary>
    void BeginFrame();
    /// <summary>Ends the UI of one frame (flushes what is batched).</summary>
    void EndFrame();
    /// <summary>Fills a rectangle.</summary>
    void FillRect(in UiRect rect, Color color);
    /// <summary>Fills a rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    void FillRoundedRect(in UiRect rect, float radius, Color color);
    /// <summary>Draws the <paramref name="source"/> part (texels, top-left origin) of a texture into <paramref name="dest"/>, tinted.</summary>
    void DrawTexture(Texture2D texture, in UiRect source, in UiRect dest, Color tint);
    /// <summary>Draws the colour of a render target (nothing while it has never been rendered to) into <paramref name="dest"/>, tinted.</summary>
    void DrawRenderTarget(RenderTexture target, in UiRect dest, Color tint);
    /// <summary>Draws a run of glyphs of one face and size; <paramref name="topLeft"/> is the top of the first glyph cell; <paramref name="spacing"/> pixels are added after every glyph.</summary>
    void DrawGlyphs(FontStyle face, float pixelSize, ReadOnlySpan<int> codepoints, Vector2 topLeft, float spacing, Color color);
    /// <summary>Restricts drawing to <paramref name="rect"/> (intersected with any clip in force) until <see cref="PopClip"/>.</summary>
    void PushClip(in UiRect rect);
    /// <summary>Ends the clip started by the matching <see cref="PushClip"/>.</summary>
    void PopClip();
}
