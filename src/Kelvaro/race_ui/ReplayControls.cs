using System.Globalization;
using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// The end panel's "Watch replay" and the scrubbing bar of the replay: play or pause, slower and
/// faster (0.25× to 4×), a slider over the whole race and the race clock. The replay hides the end
/// panel and the results table and brings them back when it stops.
/// </summary>
public sealed class ReplayControls : Component
{
    /// <summary>The display whose end panel this belongs to.</summary>
    public RaceUI? ui;
    /// <summary>The end panel's "Watch replay" button.</summary>
    public Button? watchButton;
    /// <summary>The bar shown while the replay plays.</summary>
    public SceneObject? bar;
    /// <summary>The scrubbing slider, 0 to the replay's length in seconds.</summary>
    public Slider? scrub;
    /// <summary>The play/pause button's caption.</summary>
    public Label? playLabel;
    /// <summary>The speed, as "1×".</summary>
    public Label? speedLabel;
    /// <summary>The race clock of the moment shown.</summary>
    public Label? timeLabel;

    private ReplayPlayer? _player;
    private Action? _onStopped;
    private long _shownMs = -1;
    private float _shownSpeed = -1f;
    private bool _shownPaused;

    /// <summary>The playback, once started.</summary>
    public ReplayPlayer? Player => _player;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var session = RaceSession.Instance;
        if (watchButton != null)
        {
            bool ready = session is { Ended: true, Replay.Count: > 1 };
            if (watchButton.Interactable != ready)
            {
                watchButton.Interactable = ready;
                var caption = watchButton.SceneObject.GetComponentInChildren<Label>();
                if (caption != null) caption.Text = ready ? "Watch replay" : "Replay when all are in";
            }
        }
        if (_player is not { Playing: true } p) return;
        if (scrub != null) scrub.SetValueWithoutNotify(p.Time);
        long ms = (long)(p.RaceTime * 1000f);
        if (timeLabel != null && ms != _shownMs) { _shownMs = ms; timeLabel.Text = RaceUI.FormatRaceTime(p.RaceTime); }
        if (speedLabel != null && p.Speed != _shownSpeed) { _shownSpeed = p.Speed; speedLabel.Text = p.Speed.ToString("0.##", CultureInfo.InvariantCulture) + "\u00D7"; }
        if (playLabel != null && p.Paused != _shownPaused) { _shownPaused = p.Paused; playLabel.Text = p.Paused ? "Play" : "Pause"; }
    }

    /// <summary>Plays the race's recording from the start: bound to "Watch replay".</summary>
    public void Watch()
    {
        if (RaceSession.Instance is not { Ended: true, Replay: { Count: > 1 } buffer } session) return;
        _player ??= session.SceneObject.GetComponent<ReplayPlayer>() ?? session.SceneObject.AddComponent<ReplayPlayer>();
        _onStopped ??= Back;
        _player.Stopped -= _onStopped;
        _player.Stopped += _onStopped;
        if (scrub != null) { scrub.MinValue = 0f; scrub.MaxValue = buffer.Duration; }
        ui?.matchEnd?.SetActive(false);
        ui?.raceStat?.SetActive(false);
        bar?.SetActive(true);
        _shownPaused = !_shownPaused; // refresh the caption
        _player.Play(buffer);
    }

    /// <summary>Pauses or resumes.</summary>
    public void TogglePause() { if (_player is { Playing: true } p) p.Paused = !p.Paused; }

    /// <summary>Halves the speed (down to 0.25×).</summary>
    public void Slower() => _player?.ChangeSpeed(-1);

    /// <summary>Doubles the speed (up to 4×).</summary>
    public void Faster() => _player?.ChangeSpeed(+1);

    /// <summary>Jumps to <paramref name="seconds"/> into the replay: bound to the slider.</summary>
    public void Scrub(float seconds) { if (_player is { Playing: true } p) p.Seek(seconds); }

    /// <summary>Stops the replay; the end panel comes back.</summary>
    public void End() => _player?.Stop();

    private void Back()
    {
        bar?.SetActive(false);
        ui?.matchEnd?.SetActive(true);
        ui?.raceStat?.SetActive(true);
        if (watchButton != null) UiSystem.Select(watchButton);
    }
}
