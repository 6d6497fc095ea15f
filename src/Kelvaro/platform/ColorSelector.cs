using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>A menu stepper over the colour palette: the index is a palette index and <see cref="value"/> its colour.</summary>
public sealed class ColorSelector : OptionStepper
{
    /// <summary>The palette stepped through (the game's palette, set by the menu).</summary>
    public Color[] palette = [];
    /// <summary>The colour at the current index (white while the palette is empty).</summary>
    public Color value = Color.White;
    /// <summary>The image filled with the current colour (optional).</summary>
    public Image? swatch;
    /// <summary>The label that shows "current / count" (optional).</summary>
    public Label? label;

    /// <inheritdoc />
    public override int OptionCount => palette.Length;

    /// <summary>Replaces the palette; the current index is kept, clamped to the new palette.</summary>
    public void SetPalette(Color[] colors)
    {
        palette = colors ?? [];
        Show();
    }

    /// <inheritdoc />
    protected override void Show()
    {
        value = palette.Length == 0 ? Color.White : palette[CurrentOption];
        if (swatch != null) swatch.Color = value with { A = 1f };
        if (label != null) label.Text = palette.Length == 0 ? "" : $"{CurrentOption + 1}/{palette.Length}";
    }
}
