using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// Keys for the UI: the text field being edited takes them first, then an open dropdown list;
/// otherwise Enter submits the selected control, Esc raises <see cref="UiSystem.Cancelled"/>, and
/// arrows (Tab = down) move the selection to the nearest interactable control in that direction
/// (or select the first one when nothing is selected).
/// </summary>
internal static class UiNavigation
{
    public static void Handle(PointerState s)
    {
        var sel = UiSystem.Selected;
        if (sel != null && !sel.IsActiveAndEnabled) { UiSystem.Select(null); sel = null; }
        if (sel is TextField { IsEditing: true } field) { field.Edit(s); return; }
        var keys = s.Keys;
        if (keys == UiKeys.None) return;
        if (sel is Dropdown { IsOpen: true } open) { open.ListKeys(keys); return; }
        if ((keys & UiKeys.Submit) != 0 && sel is { Interactable: true }) { UiSystem.RaisePressed(sel); sel.Submit(); return; }
        if ((keys & UiKeys.Cancel) != 0) { UiSystem.RaiseCancelled(); return; }
        var dir = Vector2.Zero;
        if ((keys & UiKeys.Up) != 0) dir = new Vector2(0, -1);
        else if ((keys & (UiKeys.Down | UiKeys.Tab)) != 0) dir = new Vector2(0, 1);
        else if ((keys & UiKeys.Left) != 0) dir = new Vector2(-1, 0);
        else if ((keys & UiKeys.Right) != 0) dir = new Vector2(1, 0);
        if (dir == Vector2.Zero) return;
        if (sel != null && sel.Move(dir)) return;
        var next = sel == null ? First() : Nearest(sel, dir);
        if (next != null) UiSystem.Select(next);
    }

    private static bool Candidate(Selectable s) =>
        s.IsActiveAndEnabled && s.Interactable && s.Rect.OwnerCanvas is { IsActiveAndEnabled: true } && s.Rect.ScreenRectPx.HasArea;

    /// <summary>The top-left-most control of the top-most canvas that has one.</summary>
    private static Selectable? First()
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        float bestKey = float.MaxValue;
        foreach (var s in Selectable.Active)
        {
            if (!Candidate(s)) continue;
            int order = s.Rect.OwnerCanvas!.SortOrder;
            var c = s.Rect.ScreenRectPx.Min;
            float key = c.Y * 10000f + c.X;
            if (order > bestOrder || (order == bestOrder && key < bestKey)) { best = s; bestOrder = order; bestKey = key; }
        }
        return best;
    }

    private static Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var p = from.Rect.ScreenRectPx.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in Selectable.Active)
        {
            if (s == from || !Candidate(s)) continue;
            var v = s.Rect.ScreenRectPx.Center - p;
            float along = Vector2.Dot(v, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
