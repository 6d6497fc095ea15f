using System.Numerics;

namespace Corvane.Cameras;

/// <summary>One layer of camera shake: a frequency and amplitudes per axis.</summary>
public readonly record struct NoiseChannel(float Frequency, Vector3 PositionAmplitude, Vector3 RotationAmplitudeDegrees);

/// <summary>
/// Shakes the virtual camera on the same object with a sum of Perlin noise channels. Amplitudes
/// are scaled by <see cref="AmplitudeGain"/> and frequencies by <see cref="FrequencyGain"/>;
/// the shake is added to what the camera shows, never to its transform.
/// </summary>
public sealed class CameraNoise : Component
{
    private float _time;

    /// <summary>The channels summed (one gentle hand-held sway by default).</summary>
    public NoiseChannel[] Channels { get; set; } =
    [
        new(0.35f, new Vector3(0.02f, 0.02f, 0f), new Vector3(0.6f, 0.8f, 0.3f)),
        new(1.3f, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.05f)),
    ];
    /// <summary>Multiplier on every amplitude (1 by default; 0 stills the camera).</summary>
    public float AmplitudeGain { get; set; } = 1f;
    /// <summary>Multiplier on every frequency (1 by default).</summary>
    public float FrequencyGain { get; set; } = 1f;

    internal void Apply(float dt, ref Vector3 position, ref Quaternion rotation)
    {
        _time += dt * FrequencyGain;
        if (AmplitudeGain == 0f || Channels.Length == 0) return;
        Vector3 offset = default, euler = default;
        for (int i = 0; i < Channels.Length; i++)
        {
            var c = Channels[i];
            float t = _time * c.Frequency;
            // Different seeds per axis and channel keep the axes uncorrelated.
            var n = new Vector3(Perlin.Noise(t + 17.1f * i), Perlin.Noise(t + 41.3f + 17.1f * i), Perlin.Noise(t + 73.7f + 17.1f * i));
            offset += n * c.PositionAmplitude;
            var m = new Vector3(Perlin.Noise(t + 101.9f + 17.1f * i), Perlin.Noise(t + 131.5f + 17.1f * i), Perlin.Noise(t + 163.3f + 17.1f * i));
            euler += m * c.RotationAmplitudeDegrees;
        }
        position += Vector3.Transform(offset * AmplitudeGain, rotation);
        rotation = rotation * Maths.Euler(euler * AmplitudeGain);
    }
}

/// <summary>One-dimensional gradient noise in about −1..1, zero at whole numbers.</summary>
internal static class Perlin
{
    public static float Noise(float x)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float g0 = Gradient(i), g1 = Gradient(i + 1);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return 2f * Maths.LerpUnclamped(g0 * f, g1 * (f - 1f), u);
    }

    private static float Gradient(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15; h *= 0x85EBCA77u; h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
