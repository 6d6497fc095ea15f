using System.Globalization;
using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// A one-line text entry. A click (or Enter while selected) starts editing: typed characters go in
/// at the caret; Backspace, Delete, Left, Right, Home and End edit and move it. Enter, Esc or
/// selecting something else ends editing and raises <see cref="Submitted"/>; every change of the
/// text raises <see cref="TextChanged"/>. The placeholder shows while the text is empty.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private readonly Listeners<string> _changed = new(), _submitted = new();
    private string _text = "";
    private int _caret;
    private bool _editing, _caretDirty = true;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string> TextChanged { add => _changed.Add(value); remove => _changed.Remove(value); }
    /// <summary>Raised with the text when editing ends.</summary>
    public event Action<string> Submitted { add => _submitted.Add(value); remove => _submitted.Remove(value); }

    /// <summary>The label showing the text (markup is not interpreted).</summary>
    public Label? TextLabel { get; set; }
    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }
    /// <summary>The caret graphic (a thin image), blinking while editing.</summary>
    public Image? Caret { get; set; }
    /// <summary>Most characters allowed, counted as the reader sees them (an emoji or an accented letter is one); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>True while keys go into this field.</summary>
    public bool IsEditing => _editing;
    /// <summary>Caret position, 0..text length.</summary>
    public int CaretPosition => _caret;

    /// <summary>The text; setting a different one raises <see cref="TextChanged"/>.</summary>
    public string Text { get => _text; set => Set(value, true); }

    /// <summary>Sets the text without raising the event.</summary>
    public void SetTextWithoutNotify(string value) => Set(value, false);

    /// <summary>Selects the field and starts editing with the caret at the end.</summary>
    public void BeginEditing()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (!IsSelected) UiSystem.Select(this);
        _editing = true;
        _caret = _text.Length;
        _caretDirty = true;
        ShowPlaceholder();
    }

    /// <summary>Ends editing and raises <see cref="Submitted"/>.</summary>
    public void EndEditing()
    {
        if (!_editing) return;
        _editing = false;
        _caretDirty = true;
        if (Caret != null) Caret.Color = Caret.Color with { A = 0f };
        ShowPlaceholder();
        _submitted.Raise(_text, "text field submit");
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) { if (!_editing) BeginEditing(); }

    internal override void Submit() => BeginEditing();

    internal override void SelectionChanged(bool selected)
    {
        base.SelectionChanged(selected);
        if (!selected) EndEditing();
    }

    /// <summary>Keys and typed text while editing.</summary>
    internal void Edit(PointerState s)
    {
        var keys = s.Keys;
        if ((keys & (UiKeys.Submit | UiKeys.Cancel)) != 0) { EndEditing(); return; }
        string t = _text;
        int caret = Math.Clamp(_caret, 0, t.Length);
        // The caret moves and deletes by whole characters, so a surrogate pair or a joined emoji never splits.
        if ((keys & UiKeys.Backspace) != 0 && caret > 0) { int p = PreviousBoundary(t, caret); t = t.Remove(p, caret - p); caret = p; }
        if ((keys & UiKeys.Delete) != 0 && caret < t.Length) t = t.Remove(caret, StringInfo.GetNextTextElementLength(t.AsSpan(caret)));
        if ((keys & UiKeys.Left) != 0 && caret > 0) caret = PreviousBoundary(t, caret);
        if ((keys & UiKeys.Right) != 0 && caret < t.Length) caret += StringInfo.GetNextTextElementLength(t.AsSpan(caret));
        if ((keys & UiKeys.Home) != 0) caret = 0;
        if ((keys & UiKeys.End) != 0) caret = t.Length;
        var typed = s.Typed;
        int count = CharacterLimit > 0 ? new StringInfo(t).LengthInTextElements : 0;
        for (int i = 0; i < typed.Length;)
        {
            int n = StringInfo.GetNextTextElementLength(typed[i..]);
            var element = typed.Slice(i, n).ToString();
            i += n;
            if (element.Length == 1 && char.IsControl(element[0])) continue;
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            t = t.Insert(caret, element);
            caret += element.Length;
            count++;
        }
        if (caret != _caret) { _caret = caret; _caretDirty = true; }
        Set(t, true);
    }

    private void Set(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0) value = Truncate(value, CharacterLimit);
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _caretDirty = true;
        if (TextLabel != null) TextLabel.Text = _text;
        ShowPlaceholder();
        if (notify) _changed.Raise(_text, "text field");
    }

    /// <summary>The first <paramref name="limit"/> characters of <paramref name="text"/> as a reader counts them; never cuts a surrogate pair or a joined emoji.</summary>
    public static string Truncate(string text, int limit)
    {
        if (text.Length <= limit) return text;
        int end = 0;
        for (int k = 0; k < limit && end < text.Length; k++) end += StringInfo.GetNextTextElementLength(text.AsSpan(end));
        return end >= text.Length ? text : text[..end];
    }

    private static int PreviousBoundary(string t, int caret)
    {
        int at = 0;
        while (at < caret)
        {
            int n = StringInfo.GetNextTextElementLength(t.AsSpan(at));
            if (at + n >= caret) break;
            at += n;
        }
        return at;
    }

    private void ShowPlaceholder()
    {
        if (Placeholder != null && Placeholder.Enabled != (_text.Length == 0)) Placeholder.Enabled = _text.Length == 0;
    }

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        if (Caret == null) return;
        if (!_editing) return;
        // Blink by alpha only: no layout or rebuild while the caret flashes.
        float a = (Time.UnscaledTime * 2f % 2f) < 1.2f ? 1f : 0f;
        if (Caret.Color.A != a) Caret.Color = Caret.Color with { A = a };
        if (!_caretDirty || TextLabel == null) return;
        _caretDirty = false;
        float x = TextLabel.MeasurePlainWidth(_text.AsSpan(0, _caret));
        // Scroll the text left when the caret would leave the field.
        float room = MathF.Max(0f, TextLabel.Rect.CanvasRect.Width - 2f);
        float shift = x > room ? room - x : 0f;
        TextLabel.ContentOffsetX = shift;
        var cr = Caret.Rect;
        cr.AnchoredPosition = new Vector2(8f + x + shift, cr.AnchoredPosition.Y);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        _editing = false;
        base.OnDisabled();
    }
}
