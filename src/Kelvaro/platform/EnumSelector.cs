using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>A menu stepper over a list of option texts, showing the current one in its label.</summary>
public sealed class EnumSelector : OptionStepper
{
    /// <summary>The option texts, in index order.</summary>
    public string[] options = [];
    /// <summary>The label that shows the current option (optional).</summary>
    public Label? label;

    /// <inheritdoc />
    public override int OptionCount => options.Length;

    /// <summary>The text of the current option, or empty when there is none.</summary>
    public string CurrentText => options.Length == 0 ? "" : options[CurrentOption];

    /// <summary>Replaces the option texts; the current index stays where it is, clamped to the new list.</summary>
    public void SetOptions(string[] texts)
    {
        options = texts ?? [];
        Show();
    }

    /// <inheritdoc />
    protected override void Show()
    {
        if (label != null) label.Text = CurrentText;
    }
}
