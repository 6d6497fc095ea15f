using System.Numerics;
using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// A menu row that steps through a fixed number of choices: Left/Right while selected, a click on
/// its left part steps back, elsewhere forward. With <see cref="loop"/> stepping past either end
/// wraps round, otherwise it stops at the first and last choice. Every change of
/// <see cref="CurrentOption"/> is reported to the <see cref="updateVal"/> listeners.
/// </summary>
public abstract class OptionStepper : Selectable, IPointerClickHandler
{
    private int _current = -1;

    /// <summary>Index shown before any step (clamped to the choices).</summary>
    public int startOption;
    /// <summary>Whether stepping past an end wraps round.</summary>
    public bool loop = true;

    /// <summary>Called with the new index after every change.</summary>
    public event Action<int>? updateVal;

    /// <summary>Number of choices.</summary>
    public abstract int OptionCount { get; }

    /// <summary>The current index: <see cref="startOption"/> until the first change; 0 when there are no choices.</summary>
    public int CurrentOption => _current >= 0 ? Math.Min(_current, Math.Max(0, OptionCount - 1)) : Math.Clamp(startOption, 0, Math.Max(0, OptionCount - 1));

    /// <summary>One step forward.</summary>
    public void Next() => Step(1);
    /// <summary>One step back.</summary>
    public void Previous() => Step(-1);

    /// <summary>Moves <paramref name="delta"/> choices, wrapping or stopping at the ends as <see cref="loop"/> says.</summary>
    public void Step(int delta)
    {
        int n = OptionCount;
        if (n == 0 || delta == 0) return;
        int i = CurrentOption + delta;
        i = loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
        SetOption(i);
    }

    /// <summary>Makes <paramref name="index"/> current (clamped) and tells the listeners if it changed.</summary>
    public void SetOption(int index)
    {
        int n = OptionCount;
        if (n == 0) return;
        index = Math.Clamp(index, 0, n - 1);
        if (index == CurrentOption && _current >= 0) return;
        bool changed = index != CurrentOption;
        _current = index;
        Show();
        if (changed) updateVal?.Invoke(index);
    }

    /// <summary>Shows the current choice on the row's parts.</summary>
    protected abstract void Show();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    /// <inheritdoc />
    protected override bool Move(Vector2 direction)
    {
        if (direction.X == 0f || !Interactable) return false;
        Step(direction.X < 0f ? -1 : 1);
        return true;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable) return;
        Step(Rect.ScreenToNormalized(eventData.Position).X < 0.35f ? -1 : 1);
    }
}
