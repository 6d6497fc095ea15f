using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// Places the active children of its object in a row or a column, inside the rectangle less
/// <see cref="Padding"/>, with <see cref="Spacing"/> between them, in sibling order (first child at
/// the left or top). On an axis the group controls, a child gets its preferred size (content, or
/// a <see cref="LayoutElement"/>) plus, when force-expand is on, an equal share of the spare room;
/// on other axes it keeps its own size. Children left smaller than the room sit by
/// <see cref="ChildAlignment"/>. Re-laid out whenever children, their content or the settings change.
/// </summary>
public abstract class LayoutGroup : UiComponent
{
    private Padding _padding;
    private float _spacing;
    private Alignment _align = Alignment.TopLeft;
    private bool _controlW = true, _controlH = true, _expandW = true, _expandH = true;
    private readonly List<RectTransform> _children = new(8);
    private float[] _sizes = new float[8];

    /// <summary>True for a row (horizontal), false for a column (vertical).</summary>
    protected abstract bool IsHorizontal { get; }

    /// <summary>Free space inside the rectangle's edges.</summary>
    public Padding Padding { get => _padding; set { _padding = value; Dirty(); } }
    /// <summary>Space between neighbouring children.</summary>
    public float Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    /// <summary>Where children sit when they do not use all the room.</summary>
    public Alignment ChildAlignment { get => _align; set { _align = value; Dirty(); } }
    /// <summary>Whether the group sets its children's widths.</summary>
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; Dirty(); } }
    /// <summary>Whether the group sets its children's heights.</summary>
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; Dirty(); } }
    /// <summary>Whether children share spare width.</summary>
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; Dirty(); } }
    /// <summary>Whether children share spare height.</summary>
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; Dirty(); } }

    private void Dirty() => Rect.MarkLayoutDirty();

    /// <summary>The size this group would like: padding, children's preferred sizes and spacing.</summary>
    internal Vector2 Preferred(RectTransform self, IUiRenderer r, float scale)
    {
        Gather(self);
        bool h = IsHorizontal;
        float main = 0f, cross = 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            var p = ChildSize(_children[i], r, scale);
            main += h ? p.X : p.Y;
            cross = MathF.Max(cross, h ? p.Y : p.X);
        }
        if (_children.Count > 1) main += _spacing * (_children.Count - 1);
        var pad = new Vector2(_padding.Left + _padding.Right, _padding.Top + _padding.Bottom);
        return (h ? new Vector2(main, cross) : new Vector2(cross, main)) + pad;
    }

    /// <summary>A child's preferred size, with its layout element's overrides.</summary>
    internal static Vector2 PreferredOf(RectTransform rt, IUiRenderer r, float scale)
    {
        Vector2 p = rt.Group != null ? rt.Group.Preferred(rt, r, scale)
            : rt.Graphic != null ? rt.Graphic.GetPreferredSize(r, scale) : Vector2.Zero;
        if (rt.Element is { } e)
        {
            if (e.PreferredWidth >= 0f) p.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0f) p.Y = e.PreferredHeight;
        }
        return p;
    }

    private Vector2 ChildSize(RectTransform c, IUiRenderer r, float scale)
    {
        var p = PreferredOf(c, r, scale);
        if (!_controlW) p.X = c.SizeDelta.X;
        if (!_controlH) p.Y = c.SizeDelta.Y;
        return p;
    }

    internal void Arrange(RectTransform self, Canvas canvas)
    {
        Gather(self);
        var r = UiSystem.Renderer;
        float scale = canvas.ScaleFactor;
        var rect = self.CanvasRect;
        float innerW = MathF.Max(0f, rect.Width - _padding.Left - _padding.Right);
        float innerH = MathF.Max(0f, rect.Height - _padding.Top - _padding.Bottom);
        float left = rect.X + _padding.Left, top = rect.Y + rect.Height - _padding.Top;
        bool h = IsHorizontal;
        bool controlMain = h ? _controlW : _controlH, controlCross = h ? _controlH : _controlW;
        bool expandMain = h ? _expandW : _expandH, expandCross = h ? _expandH : _expandW;
        float innerMain = h ? innerW : innerH, innerCross = h ? innerH : innerW;
        int n = _children.Count;
        if (_sizes.Length < n * 2) _sizes = new float[n * 2];

        float sumPref = 0f, sumFlex = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = _children[i];
            var p = ChildSize(c, r, scale);
            float flex = expandMain ? 1f : 0f;
            if (c.Element is { } e && (h ? e.FlexibleWidth : e.FlexibleHeight) >= 0f) flex = h ? e.FlexibleWidth : e.FlexibleHeight;
            _sizes[i * 2] = h ? p.X : p.Y;
            _sizes[i * 2 + 1] = flex;
            sumPref += _sizes[i * 2];
            sumFlex += flex;
            // Cross size now, so the main loop only positions.
            float crossPref = h ? p.Y : p.X;
            c.CanvasRect = new UiRect(0, 0, 0, controlCross && expandCross ? innerCross : MathF.Min(crossPref, controlCross ? innerCross : float.MaxValue));
        }
        float avail = MathF.Max(0f, innerMain - _spacing * Math.Max(0, n - 1));
        float extra = avail - sumPref;
        float slotExtra = 0f, lead = 0f;
        if (extra < 0f && controlMain && sumPref > 0f)
        {
            float k = avail / sumPref;
            for (int i = 0; i < n; i++) _sizes[i * 2] *= k;
        }
        else if (extra > 0f && sumFlex > 0f && controlMain)
        {
            for (int i = 0; i < n; i++) _sizes[i * 2] += extra * _sizes[i * 2 + 1] / sumFlex;
        }
        else if (extra > 0f && expandMain && n > 0) slotExtra = extra / n;
        else if (extra > 0f) lead = extra * (h ? _align.Horizontal() : _align.Vertical());

        float pos = lead;
        float alignCross = h ? _align.Vertical() : _align.Horizontal();
        for (int i = 0; i < n; i++)
        {
            var c = _children[i];
            float size = _sizes[i * 2];
            float cross = c.CanvasRect.Height;
            float slot = size + slotExtra;
            float inSlot = slotExtra * (h ? _align.Horizontal() : _align.Vertical());
            float crossOff = (innerCross - cross) * alignCross;
            UiRect placed = h
                ? new UiRect(left + pos + inSlot, top - crossOff - cross, size, cross)
                : new UiRect(left + crossOff, top - pos - inSlot - size, cross, size);
            c.CanvasRect = placed;
            pos += slot + _spacing;
        }
        for (int i = 0; i < n; i++) canvas.LayoutNode(_children[i], default, true);

        // Children that opt out are placed by their own anchors.
        var all = self.Transform.Children;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i].SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt?.Element is { IgnoreLayout: true }) canvas.LayoutNode(rt, rect, false);
        }
    }

    private void Gather(RectTransform self)
    {
        _children.Clear();
        var all = self.Transform.Children;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i].SceneObject;
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null || rt.Element is { IgnoreLayout: true }) continue;
            _children.Add(rt);
        }
    }
}
