namespace Corvane.UI;

/// <summary>
/// Overrides what a layout group reads from a child: preferred width or height (negative = not
/// set, the child's content decides), flexible share of spare room, or leaving the layout entirely.
/// </summary>
public sealed class LayoutElement : UiComponent
{
    private float _pw = -1f, _ph = -1f, _fw = -1f, _fh = -1f;
    private bool _ignore;

    /// <summary>Preferred width in canvas units; negative when not set.</summary>
    public float PreferredWidth { get => _pw; set { _pw = value; Rect.MarkLayoutDirty(); } }
    /// <summary>Preferred height in canvas units; negative when not set.</summary>
    public float PreferredHeight { get => _ph; set { _ph = value; Rect.MarkLayoutDirty(); } }
    /// <summary>Relative share of spare room along the group's axis; negative when not set.</summary>
    public float FlexibleWidth { get => _fw; set { _fw = value; Rect.MarkLayoutDirty(); } }
    /// <summary>Relative share of spare room along the group's axis; negative when not set.</summary>
    public float FlexibleHeight { get => _fh; set { _fh = value; Rect.MarkLayoutDirty(); } }
    /// <summary>When on, the group leaves this child alone and it is placed by its own anchors.</summary>
    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Rect.MarkLayoutDirty(); } }
}
