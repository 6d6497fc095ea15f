using Corvane.Audio;

namespace Kelvaro.Sound;

/// <summary>
/// An outboard engine's note, synthesised as it plays: eight harmonics of a firing frequency that
/// rises with the revolutions, roughened by slow noise in pitch and loudness and driven harder
/// under load. When the propeller leaves the water the note drops and thins. The game sets
/// <see cref="Revs"/>, <see cref="Load"/> and <see cref="InWater"/> each frame; the voice glides
/// to them on the mixing thread.
/// </summary>
public sealed class EngineVoice(uint seed) : IAudioGenerator
{
    /// <summary>Firing frequency at idle, Hz.</summary>
    public const float IdleHz = 42f;
    /// <summary>Firing frequency at full revolutions, Hz.</summary>
    public const float FullHz = 150f;
    /// <summary>Pitch and loudness while the propeller is out of the water.</summary>
    public const float OutOfWaterPitch = 0.85f, OutOfWaterLevel = 0.6f;
    private const int Harmonics = 8;

    /// <summary>Revolutions, 0 (idle) .. 1 (flat out).</summary>
    public volatile float Revs;
    /// <summary>Throttle load, 0..1: a loaded engine sounds harder.</summary>
    public volatile float Load;
    /// <summary>False while the propeller is out of the water.</summary>
    public volatile bool InWater = true;

    private readonly float[] _phase = new float[Harmonics];
    private Noise _noise = new(seed);
    private OnePole _jitter, _grit;
    private float _revs, _load, _water = 1f;

    /// <summary>The firing frequency the voice is gliding to for the current settings, Hz (before any pitch shift).</summary>
    public float TargetHz => (IdleHz + (FullHz - IdleHz) * Math.Clamp(Revs, 0f, 1f)) * (InWater ? 1f : OutOfWaterPitch);

    /// <inheritdoc />
    public bool Generate(Span<float> output, int sampleRate, float pitch)
    {
        float glide = 1f - MathF.Exp(-1f / (0.12f * sampleRate));
        float revsTarget = Math.Clamp(Revs, 0f, 1f), loadTarget = Math.Clamp(Load, 0f, 1f), waterTarget = InWater ? 1f : 0f;
        for (int i = 0; i < output.Length; i++)
        {
            _revs += (revsTarget - _revs) * glide;
            _load += (loadTarget - _load) * glide;
            _water += (waterTarget - _water) * glide;
            float n = _noise.Next();
            float jitter = _jitter.Low(n, 9f, sampleRate);
            float grit = _grit.Low(n, 60f + 200f * _revs, sampleRate);
            float hz = (IdleHz + (FullHz - IdleHz) * _revs) * (OutOfWaterPitch + (1f - OutOfWaterPitch) * _water) * pitch * (1f + 0.6f * jitter);
            float x = 0f;
            for (int k = 0; k < Harmonics; k++)
            {
                float p = _phase[k] + hz * (k + 1) / sampleRate;
                p -= MathF.Floor(p);
                _phase[k] = p;
                // Out of the water the low harmonics fall away.
                float weight = (k == 0 ? 1f : 0.9f / (k + 1)) * (k < 2 ? 0.45f + 0.55f * _water : 1f);
                x += weight * MathF.Sin(2f * MathF.PI * p);
            }
            float rough = 1f + (0.35f + 0.4f * _load) * 3f * grit;
            float drive = 1.2f + 1.5f * _load;
            float level = (0.3f + 0.45f * _revs + 0.25f * _load) * (OutOfWaterLevel + (1f - OutOfWaterLevel) * _water);
            output[i] = 0.3f * level * MathF.Tanh(drive * x * rough);
        }
        return true;
    }
}
