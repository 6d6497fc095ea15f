/*
 * Turns label text into codepoints, each paired with an index into a small table of styles, which
 * TextLayout.Build then measures and places. RichText.Parse makes one pass: a recognised tag
 * changes the open bold, italic, size and colour state and so picks a style, while other
 * characters are appended with the style in force. Open sizes and colours live in per-thread lists
 * that Parse empties before reading, and a StyledText keeps its arrays between parses. Parse puts
 * the base style at index 0 before anything else, even for empty text, and the layout relies on
 * finding it there.
 */
using System.Globalization;

namespace Corvane.UI;

/// <summary>The look of a stretch of text.</summary>
internal readonly record struct TextStyle(FontStyle Face, float Size, Color Color, bool BaseColor);

/// <summary>Text after markup: codepoints, each with the index of its style.</summary>
internal sealed class StyledText
{
    /// <summary>
    /// Parallel to StyleOf; only the first Count entries of both are valid. Append replaces the
    /// arrays when it grows them, so a reference taken earlier goes stale.
    /// </summary>
    public int[] Chars = new int[64];
    public int[] StyleOf = new int[64];
    public int Count;
    public readonly List<TextStyle> Styles = new(4);

    /// <summary>
    /// Styles is empty afterwards, so a style has to be added before the next Append can refer to
    /// one.
    /// </summary>
    public void Clear() { Count = 0; Styles.Clear(); }

    public void Append(int cp, int style)
    {
        if (Count == Chars.Length)
        {
            Array.Resize(ref Chars, Count * 2);
            Array.Resize(ref StyleOf, Count * 2);
        }
        Chars[Count] = cp;
        StyleOf[Count] = style;
        Count++;
    }

    public string Plain()
    {
        var sb = new System.Text.StringBuilder(Count);
        // ConvertFromUtf32 throws on a surrogate value, so Parse must go on storing '?' for an
        // unpaired one.
        for (int i = 0; i < Count; i++) sb.Append(char.ConvertFromUtf32(Chars[i]));
        return sb.ToString();
    }
}

/// <summary>
/// The label markup: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#rrggbb[aa]&gt; (or a few colour names),
/// their closing tags, and &lt;br&gt;; "\n" breaks lines. Anything else that looks like a tag, and a
/// closing tag with nothing open, is shown as written; tags left open run to the end.
/// </summary>
internal static class RichText
{
    private const int MaxTagLength = 40;

    /// <summary>
    /// Stacks of the open size and colour tags, innermost last. A ThreadStatic field starts as null
    /// on each thread, hence the creation on first use in Parse.
    /// </summary>
    [ThreadStatic] private static List<float>? _sizes;
    [ThreadStatic] private static List<Color>? _colors;

    public static void Parse(string? text, bool rich, TextStyle baseStyle, StyledText into) => Parse(text.AsSpan(), rich, baseStyle, into);

    /// <summary>Parses <paramref name="text"/> into <paramref name="into"/> (no allocation once the lists have grown).</summary>
    public static void Parse(ReadOnlySpan<char> text, bool rich, TextStyle baseStyle, StyledText into)
    {
        into.Clear();
        into.Styles.Add(baseStyle);
        if (text.IsEmpty) return;
        var sizes = _sizes ??= new List<float>(4);
        var colors = _colors ??= new List<Color>(4);
        sizes.Clear(); colors.Clear();
        int bold = 0, italic = 0, style = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                // The search stops 40 characters past the '<', so a long text with many stray '<'
                // stays cheap to parse.
                int gt = text.Slice(i + 1, Math.Min(MaxTagLength, text.Length - i - 1)).IndexOf('>');
                int close = gt < 0 ? -1 : i + 1 + gt;
                // When the tag is refused, only the '<' is appended; the characters after it are
                // read as ordinary text, where another tag may start.
                if (close > i && ApplyTag(text.Slice(i + 1, close - i - 1), ref bold, ref italic, sizes, colors, out bool lineBreak))
                {
                    i = close;
                    if (lineBreak) { into.Append('\n', style); continue; }
                    // Faces are added to the base face, so a closing tag cannot remove bold or
                    // italic that the base style already has.
                    var next = new TextStyle(
                        baseStyle.Face | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0),
                        sizes.Count > 0 ? sizes[^1] : baseStyle.Size,
                        colors.Count > 0 ? colors[^1] : baseStyle.Color,
                        colors.Count == 0);
                    if (next != into.Styles[style])
                    {
                        // Reusing an equal style keeps the table small: plain, bold, plain gives
                        // the indexes 0, 1, 0 and two styles.
                        int found = into.Styles.IndexOf(next);
                        if (found < 0) { into.Styles.Add(next); found = into.Styles.Count - 1; }
                        style = found;
                    }
                    continue;
                }
            }
            // Without this, a "\r\n" pair would leave a stray character before the break.
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            else if (char.IsSurrogate(ch)) cp = '?';
            else if (ch == '\t') cp = ' ';
            into.Append(cp, style);
        }
    }

    /// <summary>
    /// Returns false without changing any state when the tag is unknown, malformed or closes
    /// nothing. Each kind is tracked separately, so tags of different kinds may close in any order.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<float> sizes, List<Color> colors, out bool lineBreak)
    {
        lineBreak = false;
        tag = tag.Trim();
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "/b")) { if (bold == 0) return false; bold--; return true; }
        if (Is(tag, "i")) { italic++; return true; }
        if (Is(tag, "/i")) { if (italic == 0) return false; italic--; return true; }
        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /")) { lineBreak = true; return true; }
        if (Is(tag, "/size")) { if (sizes.Count == 0) return false; sizes.RemoveAt(sizes.Count - 1); return true; }
        if (Is(tag, "/color")) { if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true; }
        if (Value(tag, "size", out var sv))
        {
            if (sv.EndsWith("px", StringComparison.OrdinalIgnoreCase)) sv = sv[..^2];
            // The negated test also refuses NaN, which a plain size <= 0 check would let through;
            // an oversized value passes and is capped at 1000.
            if (!float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f)) return false;
            sizes.Add(MathF.Min(size, 1000f));
            return true;
        }
        if (Value(tag, "color", out var cv) || Value(tag, "colour", out cv))
        {
            if (!TryColor(cv, out var c)) return false;
            colors.Add(c);
            return true;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool Value(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // Something must follow the name and the sign: "size=" has 5 characters against 4 + 1 and
        // is refused.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim();
        // Drops one matching pair of quotes, so size = "20" yields 20.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out c);
        // A negative red marks an unknown name, which the return below turns into false.
        c = v.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => Color.Green,
            "blue" => Color.Blue, "yellow" => Color.Yellow, "grey" or "gray" => Color.Grey,
            "orange" => new Color(1f, 0.6f, 0.15f),
            _ => new Color(-1, 0, 0),
        };
        return c.R >= 0f;
    }
}
