/*
 * Checks how a Label wraps, cuts, aligns, styles and caches its text by running frames against the
 * headless renderer and reading back the glyph commands it recorded. Make builds a host, a canvas
 * and one label; a test then changes properties and must call host.Step before asserting, because
 * layout and drawing happen during a frame. Lines turns the recorded glyph runs back into rows of
 * text. The expected numbers follow from the fixed glyph measures given below, so changing those
 * measures changes nearly every figure here.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.UI;
using Xunit;
using static Corvane.Tests.UI.UiTestKit;

namespace Corvane.Tests.UI;

// The recording renderer measures glyphs as 0.5 of the cell wide (space 0.3), cells 1.2 x the font size.
public class LabelTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it; the label is already sized, but no frame
    /// has run yet.
    /// </summary>
    private static (HeadlessHost Host, Label Label) Make(string text, float w, float h, float size = 10f)
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var l = UiFactory.Label(canvas.Transform, text, size);
        l.Rect.SizeDelta = new Vector2(w, h);
        return (host, l);
    }

    /// <summary>
    /// Rounding the top edge absorbs float noise. GroupBy keeps the order in which keys first
    /// appear, so rows come back in drawing order, while the runs inside a row are sorted from left
    /// to right.
    /// </summary>
    private static string[] Lines()
    {
        // Runs on the same row share a top edge.
        return Renderer.Commands.Where(c => c.Kind == UiDrawKind.Glyphs)
            .GroupBy(c => MathF.Round(c.Rect.Y, 2))
            .Select(g => string.Concat(g.OrderBy(c => c.Rect.X).Select(c => Renderer.TextOf(c))))
            .ToArray();
    }

    [Fact]
    public void Word_wrap_breaks_at_spaces_and_inside_words_too_long_for_a_line()
    {
        // Each glyph is 6 wide at size 10, a space 3.6: "aaaa bbbb" is 51.6 wide.
        var (host, l) = Make("aaaa bbbb cc dddddddddddd", 40, 200);
        using var _ = host;
        host.Step();
        // "bbbb cc" is 24 + 3.6 + 12 = 39.6 and just fits in 40. The twelve d's need 72, so they
        // split after six (36), as a seventh would reach 42.
        Assert.Equal(["aaaa", "bbbb cc", "dddddd", "dddddd"], Lines());

        l.WordWrap = false;
        host.Step();
        Assert.Equal(["aaaa bbbb cc dddddddddddd"], Lines());
    }

    [Fact]
    public void Ellipsis_cuts_the_last_line_that_fits()
    {
        var (host, l) = Make("aaaa bbbb cccc dddd", 40, 30);
        using var _ = host;
        l.Overflow = TextOverflow.Ellipsis;
        host.Step();
        // Two 12-high lines fit in 30; the second ends with an ellipsis.
        Assert.Equal(["aaaa", "bbbb\u2026"], Lines());

        l.WordWrap = false;
        l.Text = "first line is long\nsecond";
        host.Step();
        // "first" plus the ellipsis is 30 + 6 = 36. Keeping the space as well would still fit at
        // 39.6, so this also shows that a trailing space is dropped before the ellipsis. "second"
        // is 36 wide and stays whole.
        Assert.Equal(["first\u2026", "second"], Lines());
    }

    [Fact]
    public void An_extremely_long_label_is_cut_without_laying_out_everything()
    {
        var (host, l) = Make(new string('w', 2_000_000), 200, 40);
        using var _ = host;
        l.Overflow = TextOverflow.Ellipsis;
        host.Step();
        var lines = Lines();
        // Three 12-high lines fit in 40, with at most 33 glyphs of width 6 in 200. That makes
        // about 100 codepoints, so the bound of 200 below fails if the text beyond the cut reaches
        // the renderer.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("\u2026", lines[^1]);
        Assert.True(Renderer.Codepoints.Length < 200);
    }

    [Fact]
    public void Alignment_places_the_block_in_the_rectangle()
    {
        var (host, l) = Make("ab", 100, 50);
        using var _ = host;
        var rect = l.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        // With anchors and pivot at zero the rectangle rests on the bottom of the 720-high canvas,
        // so its top edge in screen pixels is 670.
        float top = 720 - 50;
        // "ab" is a 12 x 12 block in 100 x 50: centred it starts at 88 / 2 = 44 and 38 / 2 = 19,
        // and at the bottom right at 88 and 38.
        foreach (var (align, x, y) in new[] {
            (Alignment.TopLeft, 0f, 0f), (Alignment.Center, 44f, 19f), (Alignment.BottomRight, 88f, 38f) })
        {
            l.Alignment = align;
            host.Step();
            var run = Renderer.Commands.Single(c => c.Kind == UiDrawKind.Glyphs);
            Assert.Equal(x, run.Rect.X, 3);
            Assert.Equal(top + y, run.Rect.Y, 3);
        }
    }

    [Fact]
    public void Size_tags_grow_the_line_and_spacings_add_hundredths_of_the_font_size()
    {
        var (host, l) = Make("<size=20>A</size>b\nc", 500, 500);
        using var _ = host;
        host.Step();
        var runs = Renderer.Commands.Where(c => c.Kind == UiDrawKind.Glyphs).ToArray();
        // "A" is 24 high, "b" shares its baseline (0.8 of the cell): top at 24*0.8 - 12*0.8.
        Assert.Equal(runs[0].Rect.Y + 9.6f, runs[1].Rect.Y, 3);
        // The second line starts below the tall first line.
        Assert.Equal(runs[0].Rect.Y + 24f, runs[2].Rect.Y, 3);

        var plain = l.TextSize;
        l.LineSpacing = 50;       // + 0.5 of the font size between lines
        l.CharacterSpacing = 10;  // + 0.1 of the font size per character
        host.Step();
        // Two lines have one gap between them, so the height grows once by 0.5 x 10 = 5.
        Assert.Equal(plain.Y + 5f, l.TextSize.Y, 3);
        Assert.Equal(plain.X + 2f + 1f, l.TextSize.X, 3); // "A" at 20 gains 2, "b" at 10 gains 1
    }

    [Fact]
    public void The_layout_is_cached_until_text_or_rectangle_changes()
    {
        var (host, l) = Make("cached", 100, 40);
        using var _ = host;
        host.Step(5);
        Assert.Equal(1, l.LayoutBuilds);
        // Assigning an equal string does not count as a change, and colour is applied without a
        // new layout.
        l.Text = "cached";
        l.Color = Color.Red;
        host.Step();
        Assert.Equal(1, l.LayoutBuilds);
        l.Text = "changed";
        host.Step();
        Assert.Equal(2, l.LayoutBuilds);
        l.Rect.SizeDelta = new Vector2(120, 40);
        host.Step();
        Assert.Equal(3, l.LayoutBuilds);
    }

    [Fact]
    public void Colour_tags_keep_their_colour_and_the_label_colour_tints_the_rest()
    {
        var (host, l) = Make("a<color=#00ff00>b</color>", 100, 40);
        using var _ = host;
        l.Color = new Color(1, 0, 0, 0.5f);
        host.Step();
        var runs = Renderer.Commands.Where(c => c.Kind == UiDrawKind.Glyphs).ToArray();
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[0].Color);
        // The tag replaces the red, green and blue of the label's colour, but the label's alpha of
        // 0.5 still applies, so fading a label fades its tagged text too.
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[1].Color);
    }

    [Fact]
    public void Bold_text_uses_the_bold_face()
    {
        var (host, _) = Make("<b>Mem:</b>12", 300, 40);
        using var h = host;
        host.Step();
        var runs = Renderer.Commands.Where(c => c.Kind == UiDrawKind.Glyphs).ToArray();
        Assert.Equal([FontStyle.Bold, FontStyle.Normal], runs.Select(r => r.Face));
        // PixelSize is the cell height, 10 x 1.2, and not the font size.
        Assert.Equal(12f, runs[0].PixelSize);
    }
}
