using System.Globalization;
using Corvane;
using Corvane.Scenes;
using Corvane.UI;

/// <summary>
/// The loading screen's component: shows the progress the application manager sends as the message
/// "SetLoad", and keeps background loading at low priority while it is up.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The label that shows the progress; may be absent.</summary>
    public Label? loadingText;
    /// <summary>A filled image that grows with the progress; may be absent.</summary>
    public Image? progressBar;

    /// <summary>Shows <paramref name="load"/> (0..1) as "{0}% Loading..." with the per cent in general number format (to four decimals at most).</summary>
    public void SetLoad(float load)
    {
        if (progressBar != null) progressBar.FillAmount = load;
        if (loadingText == null) return;
        // Rounded past the float noise of the progress sums (0.5 + 0.3 shows 80, not 79.99999).
        loadingText.Text = string.Format(CultureInfo.InvariantCulture, "{0}% Loading...", MathF.Round(load * 100f, 4));
    }

    /// <inheritdoc />
    protected override void OnEnabled() => SceneManager.BackgroundLoadingPriority = LoadingPriority.Low;

    /// <inheritdoc />
    protected override void OnDestroyed() => SceneManager.BackgroundLoadingPriority = LoadingPriority.Normal;
}
