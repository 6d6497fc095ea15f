/*
 * Checks how RichText.Parse splits marked-up text into visible characters and the style of each
 * one. Parse here supplies a known base style and a new StyledText, Plain shows the characters
 * that remain, and StyleAt looks up the style of one of them. No host or renderer is involved.
 */
using Corvane.UI;
using Xunit;

namespace Corvane.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// The final true is BaseColor: the text still follows the label's own colour. A colour tag
    /// turns it to false.
    /// </summary>
    private static readonly TextStyle Base = new(FontStyle.Normal, 20f, Color.White, true);

    private static StyledText Parse(string text, bool rich = true)
    {
        var s = new StyledText();
        RichText.Parse(text, rich, Base, s);
        return s;
    }

    /// <summary>
    /// The index counts visible characters and not positions in the markup; StyleOf leads from
    /// there to a shared entry in Styles.
    /// </summary>
    private static TextStyle StyleAt(StyledText s, int i) => s.Styles[s.StyleOf[i]];

    [Theory]
    [InlineData("<b>Corvane:</b> 1.0", "Corvane: 1.0")]
    [InlineData("<size=50>Title</size>\nbody", "Title\nbody")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("<color=#ff8000>hot</color> <color=\"#00ff0080\">cool</color>", "hot cool")]
    [InlineData("<B>caps</B><I>too</I>", "capstoo")]
    [InlineData("x < y > z", "x < y > z")]                   // not tags: spaces inside
    [InlineData("<foo>unknown</foo>", "<foo>unknown</foo>")]  // unknown tags are shown
    [InlineData("close</b> only", "close</b> only")]           // a closer with nothing open is shown
    [InlineData("<size=-3>neg</size>", "<size=-3>neg</size>")] // bad values are shown, and so is the orphan closer
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>")]
    [InlineData("<b>open to the end", "open to the end")]
    [InlineData("<unterminated", "<unterminated")]
    [InlineData("tab\there\r\n", "tab here\n")]
    public void Markup_is_removed_and_anything_else_is_shown_as_written(string text, string plain)
    {
        Assert.Equal(plain, Parse(text).Plain());
    }

    [Fact]
    public void Tags_set_face_size_and_colour_and_nest()
    {
        // The visible text is "abcdef", so indices 0 to 5 stand for those letters: d is inside b
        // and size, e also inside color, and f comes after the closers.
        var s = Parse("a<b>b<i>c</i><size=50>d<color=#ff0000>e</color></size></b>f");
        Assert.Equal(Base, StyleAt(s, 0));
        Assert.Equal(FontStyle.Bold, StyleAt(s, 1).Face);
        Assert.Equal(FontStyle.BoldItalic, StyleAt(s, 2).Face);
        Assert.Equal(50f, StyleAt(s, 3).Size);
        Assert.Equal(FontStyle.Bold, StyleAt(s, 3).Face);
        var e = StyleAt(s, 4);
        Assert.Equal((50f, Color.Red, false), (e.Size, e.Color, e.BaseColor));
        Assert.Equal(Base, StyleAt(s, 5));
    }

    [Fact]
    public void Without_rich_text_tags_are_kept()
    {
        Assert.Equal("<b>x</b>", Parse("<b>x</b>", rich: false).Plain());
    }

    [Fact]
    public void Long_input_parses_in_one_pass()
    {
        var text = string.Concat(Enumerable.Repeat("<b>x</b><<", 50_000));
        var s = Parse(text);
        // A repeat leaves "x<<", three characters, so 50,000 of them give 150,000. The stray
        // brackets check that giving up on a tag does not rescan the long rest of the text.
        Assert.Equal(150_000, s.Count);
    }
}
