using Corvane.Audio;

namespace Kelvaro.Sound;

/// <summary>
/// Moving water, synthesised as it plays: band-limited noise whose brightness and loudness the
/// game sets (a hull's wash grows with speed), swelling slowly, with an optional gurgle of a
/// wandering resonance (the river's murmur). The voice glides to new settings on the mixing thread.
/// </summary>
public sealed class WaterNoise(uint seed) : IAudioGenerator
{
    /// <summary>Loudness, 0..1.</summary>
    public volatile float Level;
    /// <summary>Brightness, 0 (a low rumble) .. 1 (a hiss).</summary>
    public volatile float Brightness = 0.5f;
    /// <summary>Depth of the slow swell, 0..1.</summary>
    public float Swell = 0.3f;
    /// <summary>Strength of the gurgle, 0..1.</summary>
    public float Gurgle;

    private Noise _noise = new(seed);
    private OnePole _low, _low2, _rumble, _swell, _wander;
    private Resonator _bubble;
    private float _level, _bright;

    /// <inheritdoc />
    public bool Generate(Span<float> output, int sampleRate, float pitch)
    {
        float glide = 1f - MathF.Exp(-1f / (0.25f * sampleRate));
        float levelTarget = Math.Clamp(Level, 0f, 1f), brightTarget = Math.Clamp(Brightness, 0f, 1f);
        for (int i = 0; i < output.Length; i++)
        {
            _level += (levelTarget - _level) * glide;
            _bright += (brightTarget - _bright) * glide;
            float n = _noise.Next();
            // Two poles: the hiss falls away above the cut-off instead of reaching the top of the band.
            float cut = (200f + 2600f * _bright * _bright) * pitch;
            float band = _low2.Low(_low.Low(n, cut, sampleRate), cut, sampleRate);
            band -= _rumble.Low(band, 90f, sampleRate);
            float swell = 1f + Swell * 8f * _swell.Low(_noise.Next(), 0.7f, sampleRate);
            float x = 3f * band * swell;
            if (Gurgle > 0f)
            {
                float hz = 520f + 3000f * _wander.Low(_noise.Next(), 3f, sampleRate);
                x += Gurgle * 0.25f * _bubble.Band(n, hz * pitch, 0.15f, sampleRate);
            }
            output[i] = _level * x;
        }
        return true;
    }
}
