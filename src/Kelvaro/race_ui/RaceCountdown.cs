using Corvane;
using Corvane.Timeline;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Counts "3", "2", "1" over the wait between the end of the race intro and the start, and shows
/// "GO" for a second when the race starts. Nothing shows while the intro plays.
/// </summary>
public sealed class RaceCountdown : Component
{
    /// <summary>The big centred label.</summary>
    public Label? label;
    /// <summary>Seconds of the wait after the intro (the race manager waits as long).</summary>
    public float countFrom = 3f;
    /// <summary>Seconds "GO" stays up.</summary>
    public float goSeconds = 1f;

    private TimelinePlayer? _intro;
    private bool _lookedForIntro, _sawWait, _go;
    private float _waited, _goShown;

    /// <summary>The text shown now ("" when nothing is).</summary>
    public string Shown => label?.Text ?? "";

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (label == null) return;
        if (!_lookedForIntro)
        {
            _lookedForIntro = true;
            _intro = SceneObject.FindWithTag("introCameras")?.GetComponent<TimelinePlayer>();
        }
        if (RaceManager.RaceStarted)
        {
            // Only a start this display waited for says GO; a display made mid-race stays quiet.
            if (!_sawWait) { Show(""); return; }
            if (!_go) { _go = true; _goShown = 0f; }
            _goShown += Time.DeltaTime;
            Show(_goShown <= goSeconds ? "GO" : "");
            return;
        }
        if (_go || RaceManager.RaceData == null) { Show(""); return; }
        if (_intro != null && _intro.IsAlive && _intro.IsPlaying) { Show(""); return; }
        _sawWait = true;
        _waited += Time.DeltaTime;
        float left = countFrom - _waited;
        Show(left > 2f ? "3" : left > 1f ? "2" : "1");
    }

    private void Show(string text)
    {
        if (label!.Text != text) label.Text = text;
    }
}
