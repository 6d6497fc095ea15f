using System.Globalization;
using Corvane;
using Corvane.Rendering;
using Corvane.UI;

/// <summary>A menu stepper for the level-of-detail bias: whole numbers from 0 to 7, applied and shown at every step.</summary>
public sealed class MaxLodOption : Component
{
    private int _currentLevel;
    /// <summary>Shows the level.</summary>
    public Label? displayText;

    /// <summary>The level shown and applied.</summary>
    public int CurrentLevel => _currentLevel;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        _currentLevel = (int)MathF.Truncate(QualitySettings.LodBias);
        Show();
    }

    /// <summary>One level up (at most 7); applies and shows the level (bound to a menu button).</summary>
    public void IncreaseLevel()
    {
        if (_currentLevel <= 6) _currentLevel++;
        Apply();
    }

    /// <summary>One level down (at least 0); applies and shows the level (bound to a menu button).</summary>
    public void DecreaseLevel()
    {
        if (_currentLevel > 0) _currentLevel--;
        Apply();
    }

    private void Apply()
    {
        QualitySettings.LodBias = _currentLevel;
        Show();
    }

    private void Show()
    {
        if (displayText != null) displayText.Text = _currentLevel.ToString(CultureInfo.InvariantCulture);
    }
}
