using System.Numerics;

namespace Corvane.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>The text runs past the rectangle.</summary>
    Overflow,
    /// <summary>The text is cut at the last fitting character of the last fitting line and ends with "…".</summary>
    Ellipsis,
}

/// <summary>
/// Text in a rectangle, with the markup of the label system: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;,
/// &lt;color=#rrggbb[aa]&gt;, &lt;br&gt; and line breaks. Font size is the em size in canvas units;
/// <see cref="LineSpacing"/> and <see cref="CharacterSpacing"/> add hundredths of the font size
/// between lines and after each character. The layout is cached until the text, a setting, the
/// rectangle's size or the canvas scale changes.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    // Text set from a span lives in _chars until someone reads Text, so per-frame text costs no
    // allocation; room for a clock or a counter is made with the label.
    private char[] _chars = new char[16];
    private int _charCount;
    private bool _fromChars;
    private float _fontSize = 24f, _lineSpacing, _charSpacing;
    private FontStyle _style;
    private Alignment _alignment = Alignment.TopLeft;
    private bool _wrap = true, _rich = true;
    private TextOverflow _overflow;

    private readonly StyledText _styled = new();
    // The drawing layout's buffers are made with the label, so a display first shown mid-game allocates nothing.
    private readonly TextLayout _layout = new();
    private TextLayout? _measure;
    private bool _parsed, _laid, _measured;
    private TextBox _box;
    private float _measureScale;

    /// <summary>The text, markup included; null is read as empty.</summary>
    public string Text
    {
        get
        {
            if (_fromChars) { _text = new string(_chars, 0, _charCount); _fromChars = false; }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_fromChars && (ReferenceEquals(value, _text) || value == _text)) return;
            _text = value;
            _fromChars = false;
            Invalidate(true);
        }
    }

    /// <summary>Sets the text from <paramref name="text"/>, copied into a buffer the label reuses: no allocation once the buffer has grown.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(CurrentText)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _fromChars = true;
        Invalidate(true);
    }

    private ReadOnlySpan<char> CurrentText => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Em size in canvas units (at least 1).</summary>
    public float FontSize { get => _fontSize; set { value = float.IsNaN(value) ? 24f : Math.Clamp(value, 1f, 1000f); if (value != _fontSize) { _fontSize = value; Invalidate(true); } } }
    /// <summary>Face of the text outside markup.</summary>
    public FontStyle FontStyle { get => _style; set { if (value != _style) { _style = value; Invalidate(true); } } }
    /// <summary>Extra space between lines in hundredths of the font size (0 = the font's line height).</summary>
    public float LineSpacing { get => _lineSpacing; set { if (value != _lineSpacing) { _lineSpacing = value; Invalidate(false); } } }
    /// <summary>Extra space after each character in hundredths of the font size.</summary>
    public float CharacterSpacing { get => _charSpacing; set { if (value != _charSpacing) { _charSpacing = value; Invalidate(false); } } }
    /// <summary>Where the text block sits in the rectangle.</summary>
    public Alignment Alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; _laid = false; } } }
    /// <summary>Whether long lines wrap at spaces (or inside words too long for a line).</summary>
    public bool WordWrap { get => _wrap; set { if (value != _wrap) { _wrap = value; _laid = false; } } }
    /// <summary>What happens to text that does not fit.</summary>
    public TextOverflow Overflow { get => _overflow; set { if (value != _overflow) { _overflow = value; _laid = false; } } }
    /// <summary>Whether markup is interpreted (off shows tags as typed: text fields).</summary>
    public bool RichText { get => _rich; set { if (value != _rich) { _rich = value; Invalidate(true); } } }
    /// <summary>Whether drawing is clipped to the rectangle.</summary>
    public bool ClipToRect { get; set; }

    /// <summary>Horizontal shift of the text inside the rectangle, in canvas units (text fields scroll with it).</summary>
    internal float ContentOffsetX { get; set; }

    /// <summary>The text without markup, as shown.</summary>
    public string PlainText { get { Parse(); return _styled.Plain(); } }

    /// <summary>Size of the text block as laid out in the current rectangle, in canvas units (after the UI has been drawn or laid out).</summary>
    public Vector2 TextSize => new(_layout.Width, _layout.Height);

    /// <summary>Width in canvas units of <paramref name="text"/> in this label's size and face, markup not interpreted.</summary>
    public float MeasurePlainWidth(ReadOnlySpan<char> text)
    {
        var m = UiSystem.Renderer;
        float scale = Rect.OwnerCanvas?.ScaleFactor ?? 1f;
        float px = _fontSize * m.CellScale * scale, w = 0f;
        foreach (char c in text) w += m.GlyphAdvance(_style, px, c) / scale + _fontSize * _charSpacing * 0.01f;
        return w;
    }

    /// <inheritdoc />
    protected internal override Vector2 GetPreferredSize(IUiRenderer renderer, float scale)
    {
        Parse();
        if (!_measured || _measureScale != scale)
        {
            var m = _measure ??= new TextLayout();
            m.Build(_styled, new TextBox(float.PositiveInfinity, float.PositiveInfinity, false, false, Alignment.TopLeft, _lineSpacing, _charSpacing, scale), renderer);
            _measured = true; _measureScale = scale;
        }
        return new Vector2(_measure!.Width, _measure.Height);
    }

    /// <inheritdoc />
    protected internal override void Draw(IUiRenderer r, float scale)
    {
        var color = DrawColor;
        if (color.A <= 0f || CurrentText.IsEmpty) return;
        var layout = EnsureLayout(r, scale);
        var rect = Rect.ScreenRectPx;
        if (ClipToRect) r.PushClip(rect);
        float cell = r.CellScale;
        for (int i = 0; i < layout.RunCount; i++)
        {
            ref var run = ref layout.Runs[i];
            if (run.Count == 0) continue;
            var c = run.BaseColor ? color : new Color(run.Color.R, run.Color.G, run.Color.B, run.Color.A * color.A) * StateTint;
            if (c.A <= 0f) continue;
            r.DrawGlyphs(run.Face, run.Size * cell * scale, layout.Out.AsSpan(run.Start, run.Count),
                new Vector2(rect.X + (run.X + ContentOffsetX) * scale, rect.Y + run.Y * scale), run.Spacing * scale, c);
        }
        if (ClipToRect) r.PopClip();
    }

    /// <summary>How often the text has been laid out for drawing (the cache's misses).</summary>
    internal int LayoutBuilds;

    internal TextLayout EnsureLayout(IUiRenderer r, float scale)
    {
        Parse();
        var size = Rect.CanvasRect.Size;
        var box = new TextBox(size.X, size.Y, _wrap, _overflow == TextOverflow.Ellipsis, _alignment, _lineSpacing, _charSpacing, scale);
        if (!_laid || box != _box)
        {
            _layout.Build(_styled, box, r);
            _box = box; _laid = true;
            LayoutBuilds++;
        }
        return _layout;
    }

    // Asks the renderer for a glyph of every face and size this text uses at canvas scale
    // <paramref name="scale"/>, so it has them ready before the label is first drawn.
    internal void PrepareFont(IUiRenderer r, float scale)
    {
        Parse();
        var styles = _styled.Styles;
        if (styles.Count == 0) r.GlyphAdvance(_style, _fontSize * r.CellScale * scale, ' ');
        for (int i = 0; i < styles.Count; i++) r.GlyphAdvance(styles[i].Face, styles[i].Size * r.CellScale * scale, ' ');
    }

    private void Parse()
    {
        if (_parsed) return;
        Corvane.UI.RichText.Parse(CurrentText, _rich, new TextStyle(_style, _fontSize, Corvane.Color.White, true), _styled);
        _parsed = true;
    }

    private void Invalidate(bool reparse)
    {
        if (reparse) _parsed = false;
        _laid = false; _measured = false;
        var rt = Rect;
        if (rt.ParentHasGroup) rt.MarkLayoutDirty();
    }
}
