/*
 * Breaks styled text into lines that fit a box, aligns them and produces runs of glyphs. Build
 * measures each codepoint, walks the text to record lines through AddLine, then places those
 * lines, trims for an ellipsis and fills Out and Runs through StartRun and Emit. The advances and
 * line table are scratch shared by these steps; the public buffers and extents hold until the next
 * Build overwrites them. Line ranges index the StyledText but run ranges index Out, since break
 * characters are dropped and an ellipsis is added.
 */
namespace Corvane.UI;

/// <summary>A run of glyphs of one style on one line, placed relative to the box's top-left (canvas units, y down).</summary>
internal struct GlyphRun
{
    /// <summary>
    /// A range in TextLayout.Out, not in the source text.
    /// </summary>
    public int Start, Count;
    public float X, Y, Size, Spacing;
    public FontStyle Face;
    public Color Color;
    public bool BaseColor;
}

/// <summary>What a text layout is asked to fit into.</summary>
internal readonly record struct TextBox(float Width, float Height, bool Wrap, bool Ellipsis, Alignment Align,
    float LineSpacing, float CharacterSpacing, float Scale);

/// <summary>
/// Lines and glyph runs of one label, laid out once and kept until the text or its box changes.
/// Linear in the length of the text; with an ellipsis it stops at the last line that fits, so very
/// long texts stay cheap. Buffers are reused between builds.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Start is inclusive and End exclusive, in source codepoints; the newline or space a line was
    /// broken at lies outside. Size is the largest text size on the line.
    /// </summary>
    private struct Line { public int Start, End; public float Width, Size; public bool Ellipsis; }

    /// <summary>
    /// Valid up to OutCount, as Runs is up to RunCount. Growth replaces the arrays, so fetch them
    /// after Build.
    /// </summary>
    public int[] Out = new int[64];
    public int OutCount;
    public GlyphRun[] Runs = new GlyphRun[8];
    public int RunCount;
    /// <summary>Extent of the laid-out text in canvas units.</summary>
    public float Width, Height;

    private float[] _advance = new float[64];
    private Line[] _lines = new Line[8];
    private int _lineCount;

    public void Build(StyledText text, in TextBox box, IUiRenderer metrics)
    {
        OutCount = 0; RunCount = 0; _lineCount = 0; Width = 0; Height = 0;
        int n = text.Count;
        float boxW = MathF.Max(0f, box.Width), boxH = MathF.Max(0f, box.Height);
        float scale = box.Scale > 0f ? box.Scale : 1f, cell = metrics.CellScale;
        if (_advance.Length < n) _advance = new float[Math.Max(n, _advance.Length * 2)];
        var chars = text.Chars; var styleOf = text.StyleOf; var styles = text.Styles;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i];
            if (cp == '\n') { _advance[i] = 0f; continue; }
            var st = styles[styleOf[i]];
            // Measured at the scaled size, then divided back into canvas units. Spacing is a
            // percentage of the text size: at size 20, a CharacterSpacing of 10 adds 2 units.
            _advance[i] = metrics.GlyphAdvance(st.Face, st.Size * cell * scale, cp) / scale + st.Size * box.CharacterSpacing * 0.01f;
        }

        // Break into lines.
        float baseSize = styles[0].Size, y = 0f;
        int lineStart = 0, lastSpace = -1;
        float x = 0f, widthAtSpace = 0f;
        bool stopped = false;
        for (int i = 0; i < n && !stopped; i++)
        {
            int cp = chars[i];
            if (cp == '\n')
            {
                stopped = !AddLine(lineStart, i, x, false, text, boxH, box, ref y, cell, baseSize);
                lineStart = i + 1; x = 0f; lastSpace = -1;
                continue;
            }
            float adv = _advance[i];
            // The first character of a line is accepted however narrow the box, so wrapping makes
            // progress. A space does not trigger a break and may hang past the edge.
            if (x + adv > boxW && i > lineStart && cp != ' ')
            {
                if (box.Wrap)
                {
                    int end, next; float w;
                    // The part of the word already measured moves to the next line. With "aaa
                    // bbb", advances of 10 and a box of 50, the second b overflows at x = 50: the
                    // line ends at the space with width 30, and x becomes 50 - (30 + 10) = 10 for
                    // the first b.
                    if (lastSpace >= lineStart) { end = lastSpace; w = widthAtSpace; next = lastSpace + 1; x -= widthAtSpace + _advance[lastSpace]; }
                    else { end = i; w = x; next = i; x = 0f; }
                    stopped = !AddLine(lineStart, end, w, false, text, boxH, box, ref y, cell, baseSize);
                    lineStart = next; lastSpace = -1;
                    if (stopped) break;
                }
                else if (box.Ellipsis)
                {
                    // Cut this line here and skip to the next line break.
                    stopped = !AddLine(lineStart, i, x, true, text, boxH, box, ref y, cell, baseSize);
                    int nl = Array.IndexOf(chars, (int)'\n', i, n - i);
                    // Setting lineStart to n keeps the closing AddLine below from adding the
                    // hidden tail as a line.
                    if (nl < 0) { lineStart = n; x = 0f; break; }
                    i = nl; lineStart = nl + 1; x = 0f; lastSpace = -1;
                    continue;
                }
            }
            if (cp == ' ') { lastSpace = i; widthAtSpace = x; }
            x += adv;
        }
        // A trailing newline earns an empty last line, so the height includes it.
        if (!stopped && (lineStart < n || n == 0 || chars[n - 1] == '\n'))
            AddLine(lineStart, n, x, false, text, boxH, box, ref y, cell, baseSize);
        if (n == 0) { _lineCount = 0; return; }

        // Place lines and cut runs.
        Height = y;
        float top = (boxH - Height) * box.Align.Vertical();
        float ly = top;
        float ascent = metrics.Ascent;
        float gapPerSize = box.LineSpacing * 0.01f;
        for (int li = 0; li < _lineCount; li++)
        {
            ref var line = ref _lines[li];
            // Gap and line height must add up as in AddLine, or the lines drift from the Height
            // used for alignment.
            if (li > 0) ly += line.Size * gapPerSize;
            int end = line.End;
            float lw = line.Width;
            // The ellipsis takes the style of the line's last character before trimming; the
            // clamping covers empty lines.
            int ellipsisStyle = line.Start < n ? styleOf[Math.Max(line.Start, Math.Min(end, n) - 1)] : 0;
            float ellW = 0f; int ellCp = '\u2026', ellCount = 1;
            if (line.Ellipsis)
            {
                if (!metrics.HasGlyph(ellCp)) { ellCp = '.'; ellCount = 3; }
                var es = styles[ellipsisStyle];
                ellW = ellCount * (metrics.GlyphAdvance(es.Face, es.Size * cell * scale, ellCp) / scale + es.Size * box.CharacterSpacing * 0.01f);
                // Drops characters until the ellipsis fits, and spaces that would stand before it.
                // With a box of 100, a width of 95, an ellipsis of 12 and advances of 10, one
                // character goes: 85 + 12 = 97. In a very narrow box only the ellipsis remains.
                while (end > line.Start && (lw + ellW > boxW || chars[end - 1] == ' ')) { end--; lw -= _advance[end]; }
                lw += ellW;
            }
            Width = MathF.Max(Width, lw);
            float baseline = ly + line.Size * cell * ascent;
            float lx = (boxW - lw) * box.Align.Horizontal();
            int runStyle = -1;
            for (int i = line.Start; i < end; i++)
            {
                int s = styleOf[i];
                if (s != runStyle) { StartRun(styles[s], lx, baseline, cell, ascent, box.CharacterSpacing); runStyle = s; }
                Emit(chars[i]);
                lx += _advance[i];
            }
            if (line.Ellipsis)
            {
                // Trimming may have removed every character of that style, or the whole line, so
                // the ellipsis can need its own run.
                if (runStyle != ellipsisStyle) StartRun(styles[ellipsisStyle], lx, baseline, cell, ascent, box.CharacterSpacing);
                for (int k = 0; k < ellCount; k++) Emit(ellCp);
            }
            ly += line.Size * cell;
        }
    }

    /// <summary>Adds a line; false when it does not fit below the others and the text is cut with an ellipsis there.</summary>
    private bool AddLine(int start, int end, float width, bool ellipsis, StyledText text, float boxH, in TextBox box, ref float y, float cell, float baseSize)
    {
        float size = 0f;
        for (int i = start; i < end; i++) size = MathF.Max(size, text.Styles[text.StyleOf[i]].Size);
        // A blank line has no characters to measure, so it takes the size of the newline at its
        // start, or the base size at the end of the text.
        if (size == 0f) size = start < text.Count ? text.Styles[text.StyleOf[start]].Size : baseSize;
        float h = size * cell + (_lineCount > 0 ? size * box.LineSpacing * 0.01f : 0f);
        // The first line is accepted even when too tall, so there is a previous line to carry the
        // ellipsis. The 0.01 absorbs rounding when lines fill the box exactly.
        if (box.Ellipsis && _lineCount > 0 && y + h > boxH + 0.01f)
        {
            _lines[_lineCount - 1].Ellipsis = true;
            return false;
        }
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = width, Size = size, Ellipsis = ellipsis };
        y += h;
        return true;
    }

    private void StartRun(in TextStyle st, float x, float baseline, float cell, float ascent, float charSpacing)
    {
        if (RunCount == Runs.Length) Array.Resize(ref Runs, Runs.Length * 2);
        // Y is the top of the run, set back from the shared baseline so mixed sizes line up. With
        // cell 1, ascent 0.8 and a baseline of 32, size 40 starts at 0 and size 20 at 16.
        Runs[RunCount++] = new GlyphRun
        {
            Start = OutCount, Count = 0, X = x, Y = baseline - st.Size * cell * ascent, Size = st.Size,
            Spacing = st.Size * charSpacing * 0.01f, Face = st.Face, Color = st.Color, BaseColor = st.BaseColor,
        };
    }

    /// <summary>
    /// Extends the latest run, so StartRun must come first.
    /// </summary>
    private void Emit(int cp)
    {
        if (OutCount == Out.Length) Array.Resize(ref Out, Out.Length * 2);
        Out[OutCount++] = cp;
        Runs[RunCount - 1].Count++;
    }
}
