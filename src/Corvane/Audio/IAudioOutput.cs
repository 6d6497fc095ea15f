namespace Corvane.Audio;

/// <summary>
/// A sound device as the audio system uses it: it only carries finished stereo buffers to the
/// speakers. By default the device pulls each buffer from the mixer on its own thread; while the
/// mix is rendered from the game's clock (a capture runs) it is fed with <see cref="Submit"/>.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Opens the device to play <paramref name="mixer"/>; false, after one clear log line, when there is none.</summary>
    bool Open(AudioMixer mixer);
    /// <summary>True: the device's callback mixes; false: it plays what <see cref="Submit"/> queued.</summary>
    bool Pull { get; set; }
    /// <summary>Queues interleaved stereo frames rendered by the game's clock (used while <see cref="Pull"/> is false).</summary>
    void Submit(ReadOnlySpan<float> stereo);
    /// <summary>Stops playing and closes the device.</summary>
    void Close();
}
