namespace Corvane.Audio;

/// <summary>
/// A streamed voice: synthesises its samples as the mixer asks for them. Called on the mixing
/// thread (the device's callback, or the main thread while capturing), so it must not allocate,
/// block or touch scene objects; values it reads from the main thread should be plain fields that
/// it smooths itself.
/// </summary>
public interface IAudioGenerator
{
    /// <summary>
    /// Fills <paramref name="output"/> with mono samples at <paramref name="sampleRate"/> Hz, played
    /// <paramref name="pitch"/> times faster than written (the source's pitch times the Doppler shift).
    /// Returns false once the voice has ended (the mixer then frees it).
    /// </summary>
    bool Generate(Span<float> output, int sampleRate, float pitch);
}
