using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// A choice among text options: the caption shows the chosen one; a click (or Enter) opens a
/// list over the rest of the UI, from which a click, or arrows and Enter, picks one; a click
/// outside or Esc closes it. <see cref="ValueChanged"/> fires only when the value actually
/// changes. Options can be replaced at any time; the value then stays if still in range and is
/// otherwise clamped, silently.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly Listeners<int> _changed = new();
    private readonly List<string> _options = [];
    private readonly List<Button> _items = [];
    private readonly List<Label> _itemLabels = [];
    private int _value, _first, _highlight;
    private SceneObject? _blocker, _list;

    /// <summary>Raised with the new index whenever the value changes.</summary>
    public event Action<int> ValueChanged { add => _changed.Add(value); remove => _changed.Remove(value); }

    /// <summary>The label that shows the chosen option.</summary>
    public Label? CaptionLabel { get; set; }
    /// <summary>The option texts, in order.</summary>
    public IReadOnlyList<string> Options => _options;
    /// <summary>Most list rows shown at once; the wheel scrolls the rest.</summary>
    public int VisibleItemCount { get; set; } = 8;
    /// <summary>Height of one list row in canvas units.</summary>
    public float ItemHeight { get; set; } = 32f;
    /// <summary>Font size of the list rows.</summary>
    public float ItemFontSize { get; set; } = 18f;
    /// <summary>True while the list is open.</summary>
    public bool IsOpen => _list != null;

    /// <summary>Index of the chosen option; setting a different, valid one raises <see cref="ValueChanged"/> (ignored while there are no options).</summary>
    public int Value { get => _value; set => Set(value, true); }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Replaces every option; the value is kept when still valid, else clamped without an event.</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        foreach (var o in options) _options.Add(o ?? "");
        _value = _options.Count == 0 ? 0 : Math.Clamp(_value, 0, _options.Count - 1);
        if (IsOpen) Close();
        RefreshShownValue();
    }

    /// <summary>Removes every option.</summary>
    public void ClearOptions() => SetOptions([]);

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionLabel != null) CaptionLabel.Text = _value < _options.Count ? _options[_value] : "";
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable) return;
        if (IsOpen) Close(); else Open();
    }

    internal override void Submit() { if (IsOpen) Choose(_highlight); else Open(); }

    /// <summary>Opens the list (nothing happens without options or outside a canvas).</summary>
    public void Open()
    {
        if (IsOpen || _options.Count == 0 || !Interactable) return;
        if (Rect.OwnerCanvas == null) UiSystem.UpdateLayout();
        var canvas = Rect.OwnerCanvas;
        if (canvas == null) return;
        var root = canvas.Transform;
        var r = Rect.CanvasRect;
        int visible = Math.Clamp(VisibleItemCount, 1, _options.Count);
        _highlight = _value;
        _first = Math.Clamp(_value - visible / 2, 0, _options.Count - visible);

        var blocker = UiFactory.Rect(root, "Dropdown Blocker");
        blocker.FillParent();
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SceneObject.AddComponent<DropdownOverlay>().Owner = this;
        _blocker = blocker.SceneObject;

        float h = visible * ItemHeight + 8f;
        var panel = UiFactory.Panel(root, "Dropdown List");
        var pr = panel.Rect;
        pr.AnchorMin = pr.AnchorMax = Vector2.Zero;
        bool below = r.Y - h >= 0f;
        pr.Pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        pr.AnchoredPosition = below ? new Vector2(r.X, r.Y) : new Vector2(r.X, r.Y + r.Height);
        pr.SizeDelta = new Vector2(MathF.Max(r.Width, 60f), h);
        panel.Color = new Color(0.08f, 0.08f, 0.08f, 0.95f);
        var overlay = panel.SceneObject.AddComponent<DropdownOverlay>();
        overlay.Owner = this; overlay.IsList = true;
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(4f);
        group.ChildForceExpandHeight = false;
        _list = panel.SceneObject;

        _items.Clear(); _itemLabels.Clear();
        for (int k = 0; k < visible; k++)
        {
            var item = UiFactory.Button(panel.Transform, "", "Item " + k);
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var label = item.GetComponentInChildren<Label>()!;
            label.FontSize = ItemFontSize;
            label.Alignment = Alignment.Left;
            label.Overflow = TextOverflow.Ellipsis;
            label.WordWrap = false;
            label.Rect.OffsetMin = new Vector2(10f, 0f);
            int slot = k;
            item.Clicked += () => Choose(_first + slot);
            _items.Add(item); _itemLabels.Add(label);
        }
        RefreshItems();
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Close()
    {
        if (_list == null && _blocker == null) return;
        var list = _list; var blocker = _blocker;
        _list = null; _blocker = null;
        _items.Clear(); _itemLabels.Clear();
        SceneObject.DestroyImmediate(list);
        SceneObject.DestroyImmediate(blocker);
        if (IsActiveAndEnabled && Interactable) UiSystem.Select(this);
    }

    internal void Scroll(float delta)
    {
        int visible = _items.Count;
        if (visible == 0 || delta == 0f) return;
        _first = Math.Clamp(_first - Math.Sign(delta), 0, Math.Max(0, _options.Count - visible));
        RefreshItems();
    }

    /// <summary>Arrows, Enter and Esc while the list is open.</summary>
    internal void ListKeys(UiKeys keys)
    {
        if ((keys & UiKeys.Cancel) != 0) { Close(); return; }
        if ((keys & UiKeys.Submit) != 0) { Choose(_highlight); return; }
        int step = (keys & UiKeys.Down) != 0 ? 1 : (keys & UiKeys.Up) != 0 ? -1 : 0;
        if (step == 0) return;
        _highlight = Math.Clamp(_highlight + step, 0, _options.Count - 1);
        if (_highlight < _first) _first = _highlight;
        if (_highlight >= _first + _items.Count) _first = _highlight - _items.Count + 1;
        RefreshItems();
    }

    private void RefreshItems()
    {
        for (int k = 0; k < _items.Count; k++)
        {
            int i = _first + k;
            _itemLabels[k].Text = i < _options.Count ? _options[i] : "";
            // Rows are white images tinted by state: accent for the highlighted row, a shade for the current value.
            var look = i == _highlight ? UiTheme.Accent : i == _value ? UiTheme.Control : Color.Clear;
            _items[k].Colors = new ColorBlock(look, UiTheme.ControlHover, UiTheme.Accent * new Color(0.8f, 0.8f, 0.8f), look, look);
        }
    }

    private void Choose(int index)
    {
        Close();
        Value = index;
    }

    private void Set(int v, bool notify)
    {
        if (_options.Count == 0) return;
        v = Math.Clamp(v, 0, _options.Count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (notify) _changed.Raise(v, "dropdown");
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        Close();
        base.OnDisabled();
    }
}

/// <summary>The open list's pieces: the full-window blocker (a press closes the list) and the list (the wheel scrolls it).</summary>
internal sealed class DropdownOverlay : Component, IPointerDownHandler, IScrollHandler
{
    public Dropdown? Owner;
    public bool IsList;

    public void OnPointerDown(PointerEventData eventData) { if (!IsList) Owner?.Close(); }
    public void OnScroll(PointerEventData eventData) { if (IsList) Owner?.Scroll(eventData.Scroll); }
}
