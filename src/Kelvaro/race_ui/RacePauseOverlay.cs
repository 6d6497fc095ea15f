using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Shows the pause overlay, with the racing controls listed on it, while the game is paused
/// (time scale 0, as the human controller's pause sets it) and hides it when play resumes.
/// </summary>
public sealed class RacePauseOverlay : Component
{
    /// <summary>The overlay shown while paused.</summary>
    public SceneObject? overlay;
    /// <summary>The label that lists the controls.</summary>
    public Label? controlsText;

    /// <summary>True while the overlay is shown.</summary>
    public bool IsShown => overlay != null && overlay.ActiveSelf;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (controlsText == null) return;
        var sb = new System.Text.StringBuilder();
        foreach (var line in RaceControlsText.Describe())
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("<color=#ff9429><b>").Append(line.Action).Append("</b></color>   ").Append(line.Keys);
            if (line.Gamepad.Length > 0) sb.Append("   <color=#bbbbbb>pad: ").Append(line.Gamepad).Append("</color>");
        }
        controlsText.Text = sb.ToString();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (overlay == null) return;
        bool paused = Time.TimeScale == 0f;
        if (overlay.ActiveSelf != paused) overlay.SetActive(paused);
    }
}
