using Corvane;
using Corvane.Audio;
using Kelvaro.UI;

namespace Kelvaro.Sound;

/// <summary>
/// The race's own sounds, on the player's head-up display: a beep for each count of the start
/// countdown and a higher one for "GO", and a horn when a human player's boat finishes.
/// </summary>
public sealed class RaceAudio : Component
{
    /// <summary>The countdown whose texts are beeped.</summary>
    public RaceCountdown? countdown;

    private AudioSource? _source;
    private string _shown = "";
    private bool _hornDone;

    /// <summary>Beeps played so far ("GO" included), for tests.</summary>
    public int Beeps { get; private set; }
    /// <summary>True once the horn sounded.</summary>
    public bool HornSounded => _hornDone;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _source = SceneObject.AddComponent<AudioSource>();
        _source.Volume = 0.8f;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_source == null) return;
        string shown = countdown?.Shown ?? "";
        if (shown != _shown)
        {
            _shown = shown;
            if (shown is "3" or "2" or "1") { _source.PlayOneShot(SoundBank.Beep); Beeps++; }
            else if (shown == "GO") { _source.PlayOneShot(SoundBank.Go); Beeps++; }
        }
        if (!_hornDone && HumanFinished())
        {
            _hornDone = true;
            _source.PlayOneShot(SoundBank.Horn);
        }
    }

    private static bool HumanFinished()
    {
        var race = RaceManager.RaceData;
        if (race == null) return false;
        foreach (var entry in race.boats)
            if (entry.human && entry.Boat is { IsAlive: true, MatchComplete: true }) return true;
        return false;
    }
}
