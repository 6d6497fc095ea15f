/*
 * Scans the program's C# sources for string and char literals and reports characters that the UI
 * font cannot draw. SourceFiles finds the sources from the test's output folder, and Literals
 * walks each text once, skipping comments and decoding escapes. For an interpolated string,
 * HoleEnd finds the end of a hole and Literals calls itself on the code inside. The other tests
 * check the scanner on small samples and make sure that the atlas lookup can fail.
 */
using System.Globalization;
using System.Text;
using Corvane.UI;
using Xunit;

namespace Kelvaro.Tests.AppShell;

/// <summary>
/// Every character in the program's string and char literals must be in the UI font's atlas:
/// labels, buttons, log lines (the log console shows them) and formats are all literals in the
/// sources, and a character the atlas lacks draws as "?".
/// </summary>
public class UiGlyphCoverageTests
{
    [Fact]
    public void Every_literal_character_is_in_the_font_atlas()
    {
        // Misses are gathered rather than asserted one by one, so a single failure lists them all
        // with file and line.
        var missing = new List<string>();
        foreach (var file in SourceFiles())
            foreach (var (line, text) in Literals(File.ReadAllText(file)))
                foreach (var rune in text.EnumerateRunes())
                    if (Drawable(rune.Value) && !UiFontGlyphs.Contains(rune.Value))
                        missing.Add($"{Path.GetFileName(file)}:{line}: U+{rune.Value:X4} '{rune}'");
        Assert.True(missing.Count == 0, "Characters the UI font atlas lacks:\n" + string.Join("\n", missing));
    }

    [Theory]
    [InlineData("var s = \"\\u25B8 \" + name;", "\u25B8 ")]
    [InlineData("Log.Warning($\"start ≥ 0 at {x}\");", "start ≥ 0 at ")]
    [InlineData("var a = @\"C:\\dir \"\"q\"\" ✕\";", "C:\\dir \"q\" ✕")]
    [InlineData("char c = '\\u2026'; // π in a comment", "\u2026")]
    [InlineData("/* π */ var r = \"\"\"\n  raw ▸\n  \"\"\";", "\n  raw ▸\n  ")]
    [InlineData("var f = $\"{{x}} {(a ? \"✕\" : \"b\")} ≥\";", "✕b{x}  ≥")]
    [InlineData("var e = \"\\x41\\U0001F600\\\"\";", "A\U0001F600\"")]
    public void The_scanner_reads_literals_and_skips_comments(string source, string expected)
    {
        // Literals inside a hole come before the string around them, because the outer text is
        // returned when its closing quote is reached. That is why the sample with a hole expects
        // "✕b" ahead of "{x}  ≥".
        Assert.Equal(expected, string.Concat(Literals(source).Select(l => l.Text)));
    }

    [Fact]
    public void The_atlas_misses_what_it_should()
    {
        // The check above is only worth something if a stray symbol fails it.
        Assert.False(UiFontGlyphs.Contains(0x25B9));
        Assert.False(UiFontGlyphs.Contains(0x03C0));
        Assert.True(UiFontGlyphs.Contains('?'));
        Assert.True(UiFontGlyphs.Contains(0x25B8));
    }

    // Control characters (escape sequences in the log's filters) are never drawn.
    private static bool Drawable(int cp) => cp >= 0x20 && !(cp >= 0x7F && cp < 0xA0);

    private static IEnumerable<string> SourceFiles()
    {
        // Climbs from the output folder until a folder holds the solution file; dir becomes null
        // if the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kelvaro.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var src = Path.Combine(dir!.FullName, "src");
        var sep = Path.DirectorySeparatorChar;
        var files = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}")).ToList();
        // With no files the coverage test would pass without having checked anything.
        Assert.NotEmpty(files);
        return files;
    }

    /// <summary>The decoded contents of the string and char literals of C# source, with their line numbers.</summary>
    internal static IEnumerable<(int Line, string Text)> Literals(string s)
    {
        // The order of the branches matters: comments are tried before quotes, so a quote in a
        // comment opens nothing, and three quotes before one, so a raw string is not read as an
        // empty string followed by another.
        int i = 0, line = 1;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n') { line++; i++; }
            else if (c == '/' && At(s, i + 1) == '/') { while (i < s.Length && s[i] != '\n') i++; }
            else if (c == '/' && At(s, i + 1) == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // An unclosed comment runs to the end of the text.
                end = end < 0 ? s.Length : end + 2;
                line += Count(s, i, end);
                i = end;
            }
            else if (c == '"' && At(s, i + 1) == '"' && At(s, i + 2) == '"')
            {
                // A raw string closes at a run of as many quotes as opened it, so n is counted
                // first. Its content is taken as it stands, with no escapes decoded.
                int n = 0;
                while (At(s, i + n) == '"') n++;
                int end = s.IndexOf(new string('"', n), i + n, StringComparison.Ordinal);
                if (end < 0) end = s.Length;
                yield return (line, s[(i + n)..end]);
                line += Count(s, i, end);
                // For an unclosed string end is already the length, and adding n would go past it.
                i = Math.Min(s.Length, end + n);
            }
            else if (c == '"' || c == '\'')
            {
                // The prefix may be written $@ or @$, so both this test and the next look back two
                // characters.
                bool verbatim = c == '"' && (At(s, i - 1) == '@' || (At(s, i - 1) == '$' && At(s, i - 2) == '@'));
                bool interpolated = c == '"' && (At(s, i - 1) == '$' || (At(s, i - 1) == '@' && At(s, i - 2) == '$'));
                // line moves on through a multi-line string, while the literal is reported where
                // it opens.
                int start = line;
                var text = new StringBuilder();
                i++;
                while (i < s.Length)
                {
                    char d = s[i];
                    if (d == '\n') line++;
                    if (verbatim && d == '"')
                    {
                        // In a verbatim string a doubled quote stands for one quote, and a single
                        // one ends the string.
                        if (At(s, i + 1) == '"') { text.Append('"'); i += 2; continue; }
                        i++; break;
                    }
                    // Only the kind of quote that opened the literal closes it, so an apostrophe
                    // inside a string is plain text.
                    if (!verbatim && d == c) { i++; break; }
                    if (interpolated && d == '}' && At(s, i + 1) == '}') { text.Append('}'); i += 2; continue; }
                    if (interpolated && d == '{')
                    {
                        if (At(s, i + 1) == '{') { text.Append('{'); i += 2; continue; }
                        // A hole is code: its own literals count, its text does not.
                        int end = HoleEnd(s, i);
                        foreach (var (l, t) in Literals(s[(i + 1)..end])) yield return (line + l - 1, t);
                        line += Count(s, i, end);
                        i = end + 1;
                        continue;
                    }
                    if (!verbatim && d == '\\') { i = Escape(s, i, text); continue; }
                    text.Append(d);
                    i++;
                }
                yield return (start, text.ToString());
            }
            else i++;
        }
    }

    // The index of the brace that closes the interpolation hole opening at s[i].
    private static int HoleEnd(string s, int i)
    {
        // The opening brace at i raises this to 1, and the brace that brings it back to 0 is the
        // match, so nested braces are passed over.
        int depth = 0;
        for (int k = i; k < s.Length; k++)
        {
            char d = s[k];
            if (d == '"' || d == '\'')
            {
                // Skips quoted text, so a brace inside a string does not count; a backslash also
                // skips the character after it, which may be a quote.
                for (k++; k < s.Length && s[k] != d; k++) if (s[k] == '\\') k++;
            }
            else if (d == '{') depth++;
            else if (d == '}' && --depth == 0) return k;
        }
        return s.Length - 1;
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so one comparison guards both ends. Callers
    /// can look behind or ahead freely: '\0' matches none of the characters they test for.
    /// </summary>
    private static char At(string s, int i) => (uint)i < (uint)s.Length ? s[i] : '\0';

    private static int Count(string s, int from, int to)
    {
        // Counts line breaks from from up to but not including to, which keeps line right when the
        // scanner jumps ahead.
        int n = 0;
        for (int k = from; k < to && k < s.Length; k++) if (s[k] == '\n') n++;
        return n;
    }

    // Decodes the escape at s[i] (a backslash) into text; returns the index after it.
    private static int Escape(string s, int i, StringBuilder text)
    {
        char e = At(s, i + 1);
        // The number of hex digits: exactly 4 or 8 for u and U, 0 for x, which takes one to four,
        // and -1 for escapes without digits.
        int digits = e switch { 'u' => 4, 'U' => 8, 'x' => 0, _ => -1 };
        if (digits < 0)
        {
            // A character not listed stands for itself, which covers the escaped backslash and
            // both quotes.
            text.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', 'a' => '\a', 'b' => '\b', 'f' => '\f', 'v' => '\v', 'e' => '\u001B', _ => e });
            return i + 2;
        }
        // Starts after the backslash and the letter. For \x41 followed by another backslash, j
        // stops after two digits and the code is 0x41, "A".
        int j = i + 2, max = digits == 0 ? 4 : digits;
        while (j < s.Length && j - (i + 2) < max && Uri.IsHexDigit(s[j])) j++;
        int cp = int.Parse(s.AsSpan(i + 2, j - (i + 2)), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // ConvertFromUtf32 throws on half of a surrogate pair, so a half is added as a plain char;
        // two escapes in a row then join into one rune when the text is enumerated.
        if (cp is >= 0xD800 and <= 0xDFFF) text.Append((char)cp);
        else text.Append(char.ConvertFromUtf32(cp));
        return j;
    }
}
