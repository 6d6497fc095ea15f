using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// A screen-space surface that draws the UI objects below it, after the 3D view, at window
/// resolution. Its units are reference pixels: the window is scaled from
/// <see cref="ReferenceResolution"/> (blending width and height by <see cref="MatchWidthOrHeight"/>).
/// Canvases draw in increasing <see cref="SortOrder"/> (creation order among equals); a higher one
/// is on top and gets the pointer first. A canvas below another canvas is drawn as part of it.
/// Keep one across scene loads with <see cref="SceneObject.KeepAcrossLoads"/>.
/// </summary>
public sealed class Canvas : UiComponent
{
    private int _sortOrder;
    private Vector2 _reference = new(1280f, 720f);
    private float _match = 0.5f;
    private bool _scaleWithScreen = true;

    internal readonly List<Graphic> DrawList = new(64);
    internal int BuiltVersion = -1;
    internal bool LayoutDirty = true;
    internal bool IsRoot = true;
    internal long RegisterSeq;

    /// <summary>Drawing order among canvases; higher draws later (on top).</summary>
    public int SortOrder { get => _sortOrder; set { if (_sortOrder != value) { _sortOrder = value; UiSystem.MarkSortChanged(); } } }
    /// <summary>The window size the layout is designed for.</summary>
    public Vector2 ReferenceResolution { get => _reference; set { _reference = Vector2.Max(value, Vector2.One); LayoutDirty = true; } }
    /// <summary>0 scales with the window's width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = Maths.Clamp01(value); LayoutDirty = true; } }
    /// <summary>When off, one canvas unit is one window pixel.</summary>
    public bool ScaleWithScreen { get => _scaleWithScreen; set { _scaleWithScreen = value; LayoutDirty = true; } }
    /// <summary>Window pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>The canvas's own size in canvas units, from the last layout.</summary>
    public Vector2 Size => Rect.CanvasRect.Size;

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (!_scaleWithScreen || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / _reference.X), lh = MathF.Log2(screen.Y / _reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * _match);
    }

    /// <summary>
    /// Makes the renderer ready for every face and size the labels under this canvas use, hidden
    /// ones included (the font is rasterised at a size on its first use), so a panel first shown
    /// during play draws without that cost. Meant for set-up time: it walks the whole hierarchy.
    /// </summary>
    public void PrepareFonts()
    {
        var r = UiSystem.Renderer;
        float scale = ComputeScale(r.ScreenSize);
        foreach (var label in SceneObject.GetComponentsInChildren<Label>(includeInactive: true)) label.PrepareFont(r, scale);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() { base.OnEnabled(); UiSystem.Register(this); }
    /// <inheritdoc />
    protected internal override void OnDisabled() { base.OnDisabled(); UiSystem.Unregister(this); }

    internal void RefreshIsRoot()
    {
        var parent = Transform.Parent;
        IsRoot = parent == null || parent.SceneObject.GetComponentInParent<Canvas>() == null;
    }

    internal void Prepare(Vector2 screen)
    {
        if (BuiltVersion != UiSystem.StructureVersion) Rebuild();
        float scale = ComputeScale(screen);
        if (scale != ScaleFactor) { ScaleFactor = scale; LayoutDirty = true; }
        if (LayoutDirty) Layout(screen);
    }

    private void Rebuild()
    {
        BuiltVersion = UiSystem.StructureVersion;
        LayoutDirty = true;
        DrawList.Clear();
        Collect(Rect, null);
    }

    private void Collect(RectTransform rt, RectTransform? parentRect)
    {
        var obj = rt.SceneObject;
        rt.OwnerCanvas = this;
        rt.Graphic = null; rt.Group = null; rt.Element = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            if (c is Graphic g) rt.Graphic ??= g;
            else if (c is LayoutGroup lg) rt.Group ??= lg;
            else if (c is LayoutElement le) rt.Element ??= le;
        }
        rt.ParentHasGroup = parentRect?.Group != null;
        if (rt.Graphic != null) DrawList.Add(rt.Graphic);
        CollectChildren(rt.Transform, rt);
    }

    private void CollectChildren(Transform t, RectTransform parentRect)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt != null) Collect(rt, parentRect);
            else CollectChildren(o.Transform, parentRect); // a plain object passes its parent's rectangle on
        }
    }

    private void Layout(Vector2 screen)
    {
        LayoutDirty = false;
        var rt = Rect;
        rt.CanvasRect = new UiRect(0, 0, screen.X / ScaleFactor, screen.Y / ScaleFactor);
        rt.ScreenRectPx = new UiRect(0, 0, screen.X, screen.Y);
        rt.LaidOut = true;
        ScreenHeight = screen.Y;
        if (rt.Group != null) rt.Group.Arrange(rt, this);
        else LayoutChildren(rt.Transform, rt.CanvasRect);
    }

    internal float ScreenHeight;

    internal void LayoutNode(RectTransform rt, in UiRect parentRect, bool driven)
    {
        if (!driven) rt.CanvasRect = rt.PlaceIn(parentRect);
        var r = rt.CanvasRect;
        float s = ScaleFactor;
        rt.ScreenRectPx = new UiRect(r.X * s, ScreenHeight - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
        rt.LaidOut = true;
        if (rt.Group != null) rt.Group.Arrange(rt, this);
        else LayoutChildren(rt.Transform, r);
    }

    internal void LayoutChildren(Transform t, in UiRect rect)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt != null) LayoutNode(rt, rect, false);
            else LayoutChildren(o.Transform, rect);
        }
    }

    internal void Draw(IUiRenderer renderer)
    {
        for (int i = 0; i < DrawList.Count; i++)
        {
            var g = DrawList[i];
            if (!g.IsAlive) continue;
            try { g.Draw(renderer, ScaleFactor); }
            catch (Exception e) { Runtime.LogHookFailure(g, e); }
        }
    }
}
