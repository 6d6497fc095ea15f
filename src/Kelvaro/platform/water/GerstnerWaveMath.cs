using System.Numerics;
using System.Runtime.CompilerServices;
using WaterSystem.Data;

namespace WaterSystem;

/// <summary>
/// The wave formula, shared by the CPU sampler and the water shader ("gerstner.glsl" computes the
/// same from the same packed parameters). A sum of Gerstner waves: each moves the water at rest
/// point p on the plane by (Q·A·D·cos f, A·sin f) with f = k·(D·p) − ω·t, k = 2π / wavelength and
/// ω = √(g·k) (deep-water speed), D the travel direction (or, for an omnidirectional wave, the
/// direction away from its origin with D·p replaced by the distance to it). The steepness Q is
/// shared by all waves and capped so that Σ Q·k·A stays below 0.9: crests never fold over.
/// Packed layout, two vectors per wave: (D.x, D.z, amplitude, wavelength), (origin.x, origin.z, omni, Q).
/// </summary>
public static class GerstnerWaveMath
{
    /// <summary>Most waves the sampler and the shader take; further waves are dropped.</summary>
    public const int MaxWaves = 10;
    /// <summary>Gravity of the wave speeds, m/s².</summary>
    public const float Gravity = 9.81f;
    /// <summary>Steepness used when none is given: rounded crests, flat troughs.</summary>
    public const float DefaultSteepness = 0.6f;
    private const float MaxTotalSteepness = 0.9f;
    private const int MaxSurfaceSteps = 8;

    /// <summary>
    /// Writes the usable waves (finite, wavelength above zero, at most <see cref="MaxWaves"/>) into
    /// <paramref name="packed"/> (at least 2 × <see cref="MaxWaves"/> long; the rest is zeroed) and
    /// returns how many were written.
    /// </summary>
    public static int Pack(ReadOnlySpan<Wave> waves, Span<Vector4> packed, float steepness = DefaultSteepness)
    {
        packed.Clear();
        float sumKA = 0f;
        int count = 0;
        for (int i = 0; i < waves.Length && count < MaxWaves; i++)
        {
            if (!IsUsable(waves[i])) continue;
            sumKA += 2f * MathF.PI / waves[i].wavelength * MathF.Abs(waves[i].amplitude);
            count++;
        }
        float q = float.IsFinite(steepness) ? Math.Clamp(steepness, 0f, 1f) : DefaultSteepness;
        if (sumKA * q > MaxTotalSteepness) q = MaxTotalSteepness / sumKA;
        int n = 0;
        for (int i = 0; i < waves.Length && n < count; i++)
        {
            var w = waves[i];
            if (!IsUsable(w)) continue;
            float rad = w.direction * (MathF.PI / 180f);
            packed[2 * n] = new Vector4(MathF.Sin(rad), MathF.Cos(rad), w.amplitude, w.wavelength);
            packed[2 * n + 1] = new Vector4(w.origin.X, w.origin.Y, w.onmiDir > 0.5f ? 1f : 0f, q);
            n++;
        }
        return n;
    }

    /// <summary>True for a wave the formula can use: finite values and a wavelength above zero.</summary>
    public static bool IsUsable(in Wave w) =>
        float.IsFinite(w.amplitude) && float.IsFinite(w.direction) && float.IsFinite(w.wavelength) && w.wavelength > 1e-3f
        && float.IsFinite(w.origin.X) && float.IsFinite(w.origin.Y);

    /// <summary>
    /// The terms of one wave that do not depend on the sampled point, worked out once for a clock
    /// time (<see cref="Prepare"/>) so that sampling many points, or one point over the surface
    /// search's steps, divides and takes roots once per wave rather than once per wave per step.
    /// </summary>
    public struct PreparedWave
    {
        /// <summary>Wave number k = 2π / wavelength.</summary>
        public float K;
        /// <summary>ω·t, the phase the clock has moved the wave by.</summary>
        public float Phase;
        /// <summary>Amplitude.</summary>
        public float A;
        /// <summary>Steepness × amplitude: the reach of the horizontal motion.</summary>
        public float QA;
        /// <summary>Steepness × k × amplitude: the horizontal motion's share of the slope.</summary>
        public float QKA;
        /// <summary>Travel direction (directional waves) or origin (omnidirectional ones) on the plane.</summary>
        public float X, Z;
        /// <summary>True for a wave that spreads from its origin.</summary>
        public bool Omni;
    }

    /// <summary>Works out the point-independent terms of the first <paramref name="count"/> packed waves at <paramref name="time"/> into <paramref name="into"/> (at least that long).</summary>
    public static void Prepare(ReadOnlySpan<Vector4> packed, int count, float time, Span<PreparedWave> into)
    {
        for (int i = 0; i < count; i++)
        {
            Vector4 w0 = packed[2 * i], w1 = packed[2 * i + 1];
            float k = 2f * MathF.PI / w0.W;
            float omega = MathF.Sqrt(Gravity * k);
            float q = w1.W, a = w0.Z;
            bool omni = w1.Z > 0.5f;
            into[i] = new PreparedWave
            {
                K = k, Phase = omega * time, A = a, QA = q * a, QKA = q * (k * a), Omni = omni,
                X = omni ? w1.X : w0.X, Z = omni ? w1.Y : w0.Y,
            };
        }
    }

    /// <summary>How far the waves move the water that rests at (<paramref name="x"/>, <paramref name="z"/>) at time <paramref name="time"/>.</summary>
    public static Vector3 Offset(ReadOnlySpan<Vector4> packed, int count, float x, float z, float time)
    {
        Span<PreparedWave> waves = stackalloc PreparedWave[Math.Min(count, MaxWaves)];
        Prepare(packed, waves.Length, time, waves);
        Vector3 o = default;
        for (int i = 0; i < waves.Length; i++)
        {
            ref readonly var w = ref waves[i];
            Phase(w, x, z, out float dx, out float dz, out float f);
            float c = MathF.Cos(f);
            o.X += w.QA * dx * c;
            o.Z += w.QA * dz * c;
            o.Y += w.A * MathF.Sin(f);
        }
        return o;
    }

    /// <summary>The offset of the water resting at (<paramref name="x"/>, <paramref name="z"/>) and the surface normal there.</summary>
    public static Vector3 Evaluate(ReadOnlySpan<Vector4> packed, int count, float x, float z, float time, out Vector3 normal)
    {
        Span<PreparedWave> waves = stackalloc PreparedWave[Math.Min(count, MaxWaves)];
        Prepare(packed, waves.Length, time, waves);
        return Evaluate(waves, x, z, out normal);
    }

    /// <summary>As <see cref="Evaluate(ReadOnlySpan{Vector4}, int, float, float, float, out Vector3)"/> from prepared waves.</summary>
    public static Vector3 Evaluate(ReadOnlySpan<PreparedWave> waves, float x, float z, out Vector3 normal)
    {
        Vector3 o = default;
        // Derivatives of the displaced surface along x (b) and z (t); the normal is t × b.
        float bx = 1f, by = 0f, bz = 0f, tx = 0f, ty = 0f, tz = 1f;
        for (int i = 0; i < waves.Length; i++)
        {
            ref readonly var w = ref waves[i];
            Phase(w, x, z, out float dx, out float dz, out float f);
            var (s, c) = MathF.SinCos(f);
            o.X += w.QA * dx * c;
            o.Z += w.QA * dz * c;
            o.Y += w.A * s;
            float ka = w.K * w.A, qkas = w.QKA * s;
            bx -= qkas * dx * dx;
            by += ka * dx * c;
            bz -= qkas * dx * dz;
            tx -= qkas * dx * dz;
            ty += ka * dz * c;
            tz -= qkas * dz * dz;
        }
        normal = Vector3.Normalize(new Vector3(ty * bz - tz * by, tz * bx - tx * bz, tx * by - ty * bx));
        return o;
    }

    /// <summary>
    /// The water surface straight above or below <paramref name="position"/> (its x and z, the water's
    /// height as y) and its normal. The rest point whose displaced position lands there is found by
    /// fixed-point steps, which converge because the horizontal motion is bounded by the steepness cap.
    /// </summary>
    public static Vector3 SurfaceAt(ReadOnlySpan<Vector4> packed, int count, Vector3 position, float time, out Vector3 normal)
    {
        Span<PreparedWave> waves = stackalloc PreparedWave[Math.Min(count, MaxWaves)];
        Prepare(packed, waves.Length, time, waves);
        return SurfaceAt(waves, position, out normal);
    }

    /// <summary>As <see cref="SurfaceAt(ReadOnlySpan{Vector4}, int, Vector3, float, out Vector3)"/> from prepared waves.</summary>
    public static Vector3 SurfaceAt(ReadOnlySpan<PreparedWave> waves, Vector3 position, out Vector3 normal)
    {
        float x = position.X, z = position.Z;
        for (int it = 0; it < MaxSurfaceSteps; it++)
        {
            var (ox, oz) = HorizontalOffset(waves, x, z);
            float nx = position.X - ox, nz = position.Z - oz;
            float moved = (nx - x) * (nx - x) + (nz - z) * (nz - z);
            x = nx;
            z = nz;
            if (moved < 1e-6f) break;   // within a millimetre
        }
        var o = Evaluate(waves, x, z, out normal);
        return new Vector3(position.X, o.Y, position.Z);
    }

    // The x and z of Offset alone (the same sums in the same order): the search needs no height.
    private static (float X, float Z) HorizontalOffset(ReadOnlySpan<PreparedWave> waves, float x, float z)
    {
        float ox = 0f, oz = 0f;
        for (int i = 0; i < waves.Length; i++)
        {
            ref readonly var w = ref waves[i];
            Phase(w, x, z, out float dx, out float dz, out float f);
            float c = MathF.Cos(f);
            ox += w.QA * dx * c;
            oz += w.QA * dz * c;
        }
        return (ox, oz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Phase(in PreparedWave w, float x, float z, out float dx, out float dz, out float f)
    {
        float along;
        if (w.Omni)
        {
            float rx = x - w.X, rz = z - w.Z;
            float dist = MathF.Sqrt(rx * rx + rz * rz);
            if (dist > 1e-4f) { dx = rx / dist; dz = rz / dist; } else { dx = 0f; dz = 0f; }
            along = dist;
        }
        else
        {
            dx = w.X; dz = w.Z;
            along = dx * x + dz * z;
        }
        f = w.K * along - w.Phase;
    }
}
