using Corvane.Rendering;

namespace Corvane.UI;

/// <summary>
/// Shows what a camera rendered into a <see cref="RenderTexture"/> (a live preview, a map
/// rendered once), stretched over the rectangle and tinted by the colour. Draws nothing until the
/// target has been rendered to.
/// </summary>
public sealed class TargetImage : Graphic
{
    /// <summary>The render target shown; none draws nothing.</summary>
    public RenderTexture? Target { get; set; }

    /// <inheritdoc />
    protected internal override void Draw(IUiRenderer r, float scale)
    {
        var dest = Rect.ScreenRectPx;
        var color = DrawColor;
        if (Target == null || !dest.HasArea || color.A <= 0f) return;
        r.DrawRenderTarget(Target, dest, color);
    }
}
