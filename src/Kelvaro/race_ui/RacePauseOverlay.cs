using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Shows the pause overlay, with the racing controls listed on it and a button that steps the time
/// of day to the next preset (showing the one in force), while the game is paused (time scale 0, as
/// the human controller's pause sets it) and hides it when play resumes. Its Retire button ends the
/// player's race without a finish and resumes play.
/// </summary>
public sealed class RacePauseOverlay : Component
{
    /// <summary>The overlay shown while paused.</summary>
    public SceneObject? overlay;
    /// <summary>The label that lists the controls.</summary>
    public Label? controlsText;
    /// <summary>The button that retires the player from the race; shown only while the player races.</summary>
    public Button? retireButton;
    /// <summary>Steps the time of day to the next preset; its label names the one in force.</summary>
    public Button? timeButton;

    private int _shownPreset = -1;

    /// <summary>True while the overlay is shown.</summary>
    public bool IsShown => overlay != null && overlay.ActiveSelf;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (timeButton != null) timeButton.Clicked += NextTimeOfDay;
        if (controlsText == null) return;
        var sb = new System.Text.StringBuilder();
        foreach (var line in RaceControlsText.Describe())
        {
            // The overlay's own button steps the time of day.
            if (line.Action == "Time of day") continue;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("<color=#ff9429><b>").Append(line.Action).Append("</b></color>   ").Append(line.Keys);
            if (line.Gamepad.Length > 0) sb.Append("   <color=#bbbbbb>pad: ").Append(line.Gamepad).Append("</color>");
        }
        controlsText.Text = sb.ToString();
    }

    /// <summary>Steps the scene's time of day to the next preset (the choice is stored for later races too).</summary>
    public void NextTimeOfDay() => DayNightController.SelectPreset(1f);

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (overlay == null) return;
        bool paused = Time.TimeScale == 0f;
        if (overlay.ActiveSelf != paused) overlay.SetActive(paused);
        if (retireButton != null && paused)
        {
            bool racing = RaceManager.RaceStarted && PlayerBoat() is { MatchComplete: false };
            if (retireButton.SceneObject.ActiveSelf != racing) retireButton.SceneObject.SetActive(racing);
        }
        int preset = paused && DayNightController.Instance is { IsAlive: true } clock ? clock.CurrentPreset : -1;
        if (preset == _shownPreset || timeButton == null) return;
        _shownPreset = preset;
        timeButton.SceneObject.SetActive(preset >= 0);
        if (preset >= 0 && timeButton.SceneObject.GetComponentInChildren<Label>() is { } label)
            label.Text = "Time of day: " + TimeOfDayChoice.Names[preset] + "  >";
    }

    /// <summary>Ends the player's race as not finished and resumes play, so the rest of the race can be watched.</summary>
    public void Retire()
    {
        var boat = PlayerBoat();
        RaceManager.Retire(GetComponent<RaceUI>()?.PlayerIndex ?? 0);
        if (boat?.Controller is HumanController { Paused: true } human) human.FreezeBoat();
    }

    // The boat of the player this display belongs to.
    private Boat? PlayerBoat() => GetComponent<RaceUI>()?.BoundBoat;
}
