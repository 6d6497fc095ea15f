using System.Numerics;

namespace Corvane.Audio;

/// <summary>
/// The mixer's 3D rules, as pure functions: inverse-distance attenuation between a source's
/// minimum and maximum distance, equal-power stereo panning from the listener's right-hand
/// direction, and the Doppler shift of a moving source or listener.
/// </summary>
public static class AudioSpatial
{
    /// <summary>Speed of sound in world units (metres) per second.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>
    /// Gain at <paramref name="distance"/>: 1 up to <paramref name="minDistance"/>, then
    /// minDistance / distance, and 0 from <paramref name="maxDistance"/> on.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 0.01f);
        float max = MathF.Max(maxDistance, min);
        if (!float.IsFinite(distance) || distance >= max) return distance <= min ? 1f : 0f;
        return distance <= min ? 1f : min / distance;
    }

    /// <summary>Equal-power gains of a pan position from −1 (left) to 1 (right); 0 gives 0.7071 on each side.</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float angle = (p + 1f) * (MathF.PI / 4f);
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Pan position of a source at <paramref name="offset"/> from the listener whose right-hand direction is <paramref name="listenerRight"/>.</summary>
    public static float PanOf(Vector3 offset, Vector3 listenerRight)
    {
        float d = offset.Length();
        return d < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(offset / d, listenerRight), -1f, 1f);
    }

    /// <summary>
    /// Stereo gains of a source at <paramref name="offset"/> from the listener: a 2D source
    /// (<paramref name="spatialBlend"/> 0) plays at 1 on both sides; a 3D one (1) is attenuated and
    /// panned; values between blend the two.
    /// </summary>
    public static (float Left, float Right) Gains(Vector3 offset, Vector3 listenerRight, float spatialBlend, float minDistance, float maxDistance)
    {
        float s = float.IsFinite(spatialBlend) ? Math.Clamp(spatialBlend, 0f, 1f) : 0f;
        if (s <= 0f) return (1f, 1f);
        float att = Attenuation(offset.Length(), minDistance, maxDistance);
        var (l, r) = Pan(PanOf(offset, listenerRight));
        return (1f - s + s * att * l, 1f - s + s * att * r);
    }

    /// <summary>
    /// Pitch factor heard by a listener at <paramref name="listenerPosition"/> moving at
    /// <paramref name="listenerVelocity"/> from a source at <paramref name="sourcePosition"/> moving
    /// at <paramref name="sourceVelocity"/>, with the velocities scaled by <paramref name="level"/>
    /// (0: no shift). Closing speeds are held within half the speed of sound.
    /// </summary>
    public static float Doppler(Vector3 listenerPosition, Vector3 listenerVelocity, Vector3 sourcePosition, Vector3 sourceVelocity, float level = 1f)
    {
        if (!(level > 0f)) return 1f;
        var toListener = listenerPosition - sourcePosition;
        float d = toListener.Length();
        if (d < 1e-4f || !float.IsFinite(d)) return 1f;
        var u = toListener / d;
        const float limit = SpeedOfSound * 0.5f;
        float vs = Math.Clamp(Vector3.Dot(sourceVelocity, u) * level, -limit, limit);
        float vl = Math.Clamp(Vector3.Dot(listenerVelocity, u) * level, -limit, limit);
        if (!float.IsFinite(vs) || !float.IsFinite(vl)) return 1f;
        return (SpeedOfSound - vl) / (SpeedOfSound - vs);
    }
}
