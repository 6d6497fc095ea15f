namespace Kelvaro.Sound;

/// <summary>A small, fast, seeded noise source (xorshift); the same seed gives the same sound.</summary>
public struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value in −1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (int)x * (1f / int.MaxValue);
    }

    /// <summary>The next value in 0..1.</summary>
    public float Next01() => 0.5f + 0.5f * Next();
}

/// <summary>A one-pole low-pass filter.</summary>
public struct OnePole
{
    private float _y;

    /// <summary>Filters <paramref name="x"/> with a cut-off of <paramref name="hz"/> at <paramref name="sampleRate"/>.</summary>
    public float Low(float x, float hz, int sampleRate)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / sampleRate);
        _y += a * (x - _y);
        return _y;
    }
}

/// <summary>A state-variable band-pass filter (a resonance at one frequency).</summary>
public struct Resonator
{
    private float _low, _band;

    /// <summary>Filters <paramref name="x"/> around <paramref name="hz"/> with damping <paramref name="damping"/> (0.05 sharp .. 1.4 broad).</summary>
    public float Band(float x, float hz, float damping, int sampleRate)
    {
        float f = 2f * MathF.Sin(MathF.PI * Math.Min(hz, sampleRate * 0.2f) / sampleRate);
        _low += f * _band;
        float high = x - _low - damping * _band;
        _band += f * high;
        return _band;
    }
}

/// <summary>Helpers for the generated clips.</summary>
public static class Synth
{
    /// <summary>A rise of <paramref name="attack"/> seconds, then an exponential decay at <paramref name="decayRate"/> per second.</summary>
    public static float Envelope(float t, float attack, float decayRate) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) * decayRate);

    /// <summary>Linear fade over the last <paramref name="fade"/> seconds of <paramref name="length"/> (ends clips without a click).</summary>
    public static float Tail(float t, float length, float fade) => Math.Clamp((length - t) / fade, 0f, 1f);

    /// <summary>Scales <paramref name="samples"/> so the loudest is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f) for (int i = 0; i < samples.Length; i++) samples[i] *= peak / max;
        return samples;
    }
}
