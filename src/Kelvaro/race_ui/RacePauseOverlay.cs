using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Shows the pause overlay, with the racing controls and the time of day in force listed on it,
/// while the game is paused (time scale 0, as the human controller's pause sets it) and hides it
/// when play resumes.
/// </summary>
public sealed class RacePauseOverlay : Component
{
    /// <summary>The overlay shown while paused.</summary>
    public SceneObject? overlay;
    /// <summary>The label that lists the controls.</summary>
    public Label? controlsText;

    private string _controls = "";
    private int _shownPreset = -1;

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
        _controls = sb.ToString();
        controlsText.Text = _controls;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (overlay == null) return;
        bool paused = Time.TimeScale == 0f;
        if (overlay.ActiveSelf != paused) overlay.SetActive(paused);
        // While shown, the list ends with the time of day in force; its key steps to the next one.
        int preset = paused && DayNightController.Instance is { IsAlive: true } clock ? clock.CurrentPreset : -1;
        if (preset == _shownPreset || controlsText == null) return;
        _shownPreset = preset;
        controlsText.Text = (uint)preset < (uint)TimeOfDayChoice.Names.Length
            ? _controls + "\n\nTime of day now: <b>" + TimeOfDayChoice.Names[preset] + "</b>"
            : _controls;
    }
}
