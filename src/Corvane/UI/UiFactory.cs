using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// Builds ready-made UI objects in the house look: canvases, panels, labels and controls with
/// their parts. Each object is made a child of <c>parent</c> keeping its local placement; sizes
/// and anchors can be changed afterwards. Works inside and outside construction scopes.
/// </summary>
public static class UiFactory
{
    /// <summary>A root object with a canvas drawn at <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle object.</summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>A dark translucent panel with rounded corners.</summary>
    public static Image Panel(Transform parent, string name = "Panel")
    {
        var img = Image(parent, name, UiTheme.Panel);
        img.CornerRadius = UiTheme.Radius;
        return img;
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static Image Image(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A white label of <paramref name="size"/> in a 300 × 40 rectangle.</summary>
    public static Label Label(Transform parent, string text, float size = 24f, string name = "Label")
    {
        var o = new SceneObject(name, parent);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = UiTheme.Text;
        l.Rect.SizeDelta = new Vector2(300f, 40f);
        return l;
    }

    /// <summary>A button with a centred caption that lets the pointer through to the button.</summary>
    public static Button Button(Transform parent, string text, string name = "Button")
    {
        var bg = ControlImage(parent, name, new Vector2(180f, 44f));
        var b = bg.SceneObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = UiTheme.ControlColors;
        Caption(bg.Transform, text, 20f, Alignment.Center);
        return b;
    }

    /// <summary>A horizontal slider: track, fill in the accent colour and a round handle.</summary>
    public static Slider Slider(Transform parent, float min, float max, float value, string name = "Slider")
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(240f, 24f);
        var track = Image(o.Transform, "Background", UiTheme.Track);
        track.CornerRadius = 4f;
        track.Rect.AnchorMin = new Vector2(0f, 0.3f); track.Rect.AnchorMax = new Vector2(1f, 0.7f); track.Rect.SizeDelta = Vector2.Zero;
        var area = Rect(o.Transform, "Fill Area");
        area.AnchorMin = new Vector2(0f, 0.3f); area.AnchorMax = new Vector2(1f, 0.7f); area.SizeDelta = Vector2.Zero;
        var fill = Image(area.Transform, "Fill", UiTheme.Accent);
        fill.CornerRadius = 4f;
        fill.RaycastTarget = false;
        fill.Rect.AnchorMin = Vector2.Zero; fill.Rect.AnchorMax = Vector2.One; fill.Rect.SizeDelta = Vector2.Zero;
        var handleArea = Rect(o.Transform, "Handle Slide Area");
        handleArea.AnchorMin = Vector2.Zero; handleArea.AnchorMax = Vector2.One; handleArea.SizeDelta = Vector2.Zero;
        var handle = Image(handleArea.Transform, "Handle", Color.White);
        handle.CornerRadius = 10f;
        handle.Rect.AnchorMin = new Vector2(0f, 0f); handle.Rect.AnchorMax = new Vector2(0f, 1f); handle.Rect.SizeDelta = new Vector2(20f, 0f);
        var s = o.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.Rect;
        s.HandleRect = handle.Rect;
        s.MinValue = min; s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A dropdown with a caption on the left and an arrow on the right.</summary>
    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, string name = "Dropdown")
    {
        var bg = ControlImage(parent, name, new Vector2(240f, 40f));
        var d = bg.SceneObject.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        d.Colors = UiTheme.ControlColors;
        var caption = Caption(bg.Transform, "", 20f, Alignment.Left);
        caption.Rect.OffsetMin = new Vector2(12f, 0f); caption.Rect.OffsetMax = new Vector2(-34f, 0f);
        caption.Overflow = TextOverflow.Ellipsis; caption.WordWrap = false;
        var arrow = Caption(bg.Transform, "\u25BC", 14f, Alignment.Center);
        arrow.Rect.AnchorMin = new Vector2(1f, 0f); arrow.Rect.Pivot = new Vector2(1f, 0.5f);
        arrow.Rect.SizeDelta = new Vector2(34f, 0f);
        d.CaptionLabel = caption;
        d.SetOptions(options);
        return d;
    }

    /// <summary>A toggle: a box with an accent checkmark and a caption to its right.</summary>
    public static Toggle Toggle(Transform parent, string text, bool isOn, string name = "Toggle")
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(220f, 32f);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole row catches the pointer
        var box = ControlImage(o.Transform, "Background", new Vector2(26f, 26f));
        box.Rect.AnchorMin = box.Rect.AnchorMax = new Vector2(0f, 0.5f); box.Rect.Pivot = new Vector2(0f, 0.5f);
        var check = Image(box.Transform, "Checkmark", UiTheme.Accent);
        check.CornerRadius = 3f; check.RaycastTarget = false;
        check.Rect.AnchorMin = Vector2.Zero; check.Rect.AnchorMax = Vector2.One; check.Rect.SizeDelta = new Vector2(-10f, -10f);
        var label = Caption(o.Transform, text, 20f, Alignment.Left);
        label.Rect.OffsetMin = new Vector2(36f, 0f);
        var t = o.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Colors = UiTheme.ControlColors;
        t.Checkmark = check;
        check.Enabled = false;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A one-line text field with a placeholder and a caret.</summary>
    public static TextField TextField(Transform parent, string placeholder, string name = "TextField")
    {
        var bg = ControlImage(parent, name, new Vector2(260f, 40f));
        var f = bg.SceneObject.AddComponent<TextField>();
        f.TargetGraphic = bg;
        f.Colors = UiTheme.ControlColors;
        var ph = Caption(bg.Transform, placeholder, 20f, Alignment.Left);
        ph.Color = new Color(1f, 1f, 1f, 0.45f); ph.FontStyle = FontStyle.Italic;
        ph.Rect.OffsetMin = new Vector2(8f, 0f); ph.Rect.OffsetMax = new Vector2(-8f, 0f);
        var text = Caption(bg.Transform, "", 20f, Alignment.Left);
        text.RichText = false; text.WordWrap = false; text.ClipToRect = true;
        text.Rect.OffsetMin = new Vector2(8f, 0f); text.Rect.OffsetMax = new Vector2(-8f, 0f);
        var caret = Image(bg.Transform, "Caret", new Color(1f, 1f, 1f, 0f));
        caret.RaycastTarget = false;
        caret.Rect.AnchorMin = new Vector2(0f, 0.2f); caret.Rect.AnchorMax = new Vector2(0f, 0.8f);
        caret.Rect.Pivot = new Vector2(0f, 0.5f); caret.Rect.SizeDelta = new Vector2(2f, 0f);
        caret.Rect.AnchoredPosition = new Vector2(8f, 0f);
        f.TextLabel = text; f.Placeholder = ph; f.Caret = caret;
        return f;
    }

    private static Image ControlImage(Transform parent, string name, Vector2 size)
    {
        var img = Image(parent, name, Color.White);
        img.CornerRadius = UiTheme.Radius;
        img.Rect.SizeDelta = size;
        return img;
    }

    private static Label Caption(Transform parent, string text, float size, Alignment align)
    {
        var l = Label(parent, text, size, "Text");
        l.Rect.FillParent();
        l.Alignment = align;
        l.RaycastTarget = false;
        l.WordWrap = false;
        return l;
    }
}
