using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Shows the pause overlay, with the racing controls listed on it, while the game is paused
/// (time scale 0, as the human controller's pause sets it) and hides it when play resumes. Its
/// Retire button ends the player's race without a finish and resumes play.
/// </summary>
public sealed class RacePauseOverlay : Component
{
    /// <summary>The overlay shown while paused.</summary>
    public SceneObject? overlay;
    /// <summary>The label that lists the controls.</summary>
    public Label? controlsText;
    /// <summary>The button that retires the player from the race; shown only while the player races.</summary>
    public Button? retireButton;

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
        if (retireButton != null && paused)
        {
            bool racing = RaceManager.RaceStarted && PlayerBoat() is { MatchComplete: false };
            if (retireButton.SceneObject.ActiveSelf != racing) retireButton.SceneObject.SetActive(racing);
        }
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
