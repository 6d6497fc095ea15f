using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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

    /// <summary>Waves held side by side in one <see cref="WaveBlock"/>.</summary>
    public const int BlockWidth = 8;
    /// <summary>Blocks that hold <see cref="MaxWaves"/> waves.</summary>
    public const int MaxBlocks = (MaxWaves + BlockWidth - 1) / BlockWidth;

    /// <summary>
    /// Up to eight waves with the terms that do not depend on the sampled point worked out for one
    /// clock time (<see cref="Prepare"/>), one wave per lane, so that a point is sampled against all
    /// of them at once and sampling many points, or one point over the surface search's steps,
    /// divides and takes roots once per wave. Lanes without a wave have no amplitude and add nothing.
    /// </summary>
    public struct WaveBlock
    {
        /// <summary>Wave number k = 2π / wavelength.</summary>
        public Vector256<float> K;
        /// <summary>ω·t, the phase the clock has moved the wave by.</summary>
        public Vector256<float> Phase;
        /// <summary>Amplitude.</summary>
        public Vector256<float> A;
        /// <summary>Steepness × amplitude: the reach of the horizontal motion.</summary>
        public Vector256<float> QA;
        /// <summary>Steepness × k × amplitude: the horizontal motion's share of the slope.</summary>
        public Vector256<float> QKA;
        /// <summary>Travel direction (directional waves) or origin (omnidirectional ones) on the plane.</summary>
        public Vector256<float> X, Z;
        /// <summary>All bits set in the lanes of waves that spread from their origin.</summary>
        public Vector256<float> Omni;
        /// <summary>True when some lane spreads from an origin.</summary>
        public bool AnyOmni;
    }

    /// <summary>
    /// Works out the point-independent terms of the first <paramref name="count"/> packed waves at
    /// <paramref name="time"/> into <paramref name="into"/> (at least <see cref="MaxBlocks"/> long) and
    /// returns the number of blocks used.
    /// </summary>
    public static int Prepare(ReadOnlySpan<Vector4> packed, int count, float time, Span<WaveBlock> into)
    {
        count = Math.Min(count, MaxWaves);
        int blocks = (count + BlockWidth - 1) / BlockWidth;
        Span<float> k = stackalloc float[BlockWidth], phase = stackalloc float[BlockWidth], a = stackalloc float[BlockWidth],
            qa = stackalloc float[BlockWidth], qka = stackalloc float[BlockWidth], x = stackalloc float[BlockWidth],
            z = stackalloc float[BlockWidth], omni = stackalloc float[BlockWidth];
        for (int b = 0; b < blocks; b++)
        {
            k.Clear(); phase.Clear(); a.Clear(); qa.Clear(); qka.Clear(); x.Clear(); z.Clear(); omni.Clear();
            bool anyOmni = false;
            for (int lane = 0; lane < BlockWidth && b * BlockWidth + lane < count; lane++)
            {
                int i = b * BlockWidth + lane;
                Vector4 w0 = packed[2 * i], w1 = packed[2 * i + 1];
                float wk = 2f * MathF.PI / w0.W;
                float q = w1.W;
                bool isOmni = w1.Z > 0.5f;
                k[lane] = wk;
                phase[lane] = MathF.Sqrt(Gravity * wk) * time;
                a[lane] = w0.Z;
                qa[lane] = q * w0.Z;
                qka[lane] = q * (wk * w0.Z);
                x[lane] = isOmni ? w1.X : w0.X;
                z[lane] = isOmni ? w1.Y : w0.Y;
                omni[lane] = isOmni ? BitConverter.Int32BitsToSingle(-1) : 0f;
                anyOmni |= isOmni;
            }
            into[b] = new WaveBlock
            {
                K = Vector256.Create<float>(k), Phase = Vector256.Create<float>(phase), A = Vector256.Create<float>(a),
                QA = Vector256.Create<float>(qa), QKA = Vector256.Create<float>(qka), X = Vector256.Create<float>(x),
                Z = Vector256.Create<float>(z), Omni = Vector256.Create<float>(omni), AnyOmni = anyOmni,
            };
        }
        return blocks;
    }

    /// <summary>How far the waves move the water that rests at (<paramref name="x"/>, <paramref name="z"/>) at time <paramref name="time"/>.</summary>
    public static Vector3 Offset(ReadOnlySpan<Vector4> packed, int count, float x, float z, float time)
    {
        Span<WaveBlock> waves = stackalloc WaveBlock[MaxBlocks];
        waves = waves[..Prepare(packed, count, time, waves)];
        Vector256<float> ox = default, oy = default, oz = default;
        var vx = Vector256.Create(x);
        var vz = Vector256.Create(z);
        foreach (ref readonly var w in waves)
        {
            Phase(w, vx, vz, out var dx, out var dz, out var f);
            var (s, c) = SinCos(f);
            ox += w.QA * dx * c;
            oz += w.QA * dz * c;
            oy += w.A * s;
        }
        return new Vector3(Vector256.Sum(ox), Vector256.Sum(oy), Vector256.Sum(oz));
    }

    /// <summary>The offset of the water resting at (<paramref name="x"/>, <paramref name="z"/>) and the surface normal there.</summary>
    public static Vector3 Evaluate(ReadOnlySpan<Vector4> packed, int count, float x, float z, float time, out Vector3 normal)
    {
        Span<WaveBlock> waves = stackalloc WaveBlock[MaxBlocks];
        return Evaluate(waves[..Prepare(packed, count, time, waves)], x, z, out normal);
    }

    /// <summary>As <see cref="Evaluate(ReadOnlySpan{Vector4}, int, float, float, float, out Vector3)"/> from prepared waves.</summary>
    public static Vector3 Evaluate(ReadOnlySpan<WaveBlock> waves, float x, float z, out Vector3 normal)
    {
        Vector256<float> ox = default, oy = default, oz = default;
        // Derivatives of the displaced surface along x (b) and z (t); the normal is t × b.
        Vector256<float> bx = default, by = default, bz = default, ty = default, tz = default;
        var vx = Vector256.Create(x);
        var vz = Vector256.Create(z);
        foreach (ref readonly var w in waves)
        {
            Phase(w, vx, vz, out var dx, out var dz, out var f);
            var (s, c) = SinCos(f);
            ox += w.QA * dx * c;
            oz += w.QA * dz * c;
            oy += w.A * s;
            var ka = w.K * w.A;
            var qkas = w.QKA * s;
            bx += qkas * dx * dx;
            by += ka * dx * c;
            bz += qkas * dx * dz;
            ty += ka * dz * c;
            tz += qkas * dz * dz;
        }
        // The z-derivative of x equals the x-derivative of z (the same sum of dx·dz terms).
        float Bx = 1f - Vector256.Sum(bx), By = Vector256.Sum(by), Bz = -Vector256.Sum(bz);
        float Tx = Bz, Ty = Vector256.Sum(ty), Tz = 1f - Vector256.Sum(tz);
        normal = Vector3.Normalize(new Vector3(Ty * Bz - Tz * By, Tz * Bx - Tx * Bz, Tx * By - Ty * Bx));
        return new Vector3(Vector256.Sum(ox), Vector256.Sum(oy), Vector256.Sum(oz));
    }

    /// <summary>
    /// The water surface straight above or below <paramref name="position"/> (its x and z, the water's
    /// height as y) and its normal. The rest point whose displaced position lands there is found by
    /// fixed-point steps, which converge because the horizontal motion is bounded by the steepness cap.
    /// </summary>
    public static Vector3 SurfaceAt(ReadOnlySpan<Vector4> packed, int count, Vector3 position, float time, out Vector3 normal)
    {
        Span<WaveBlock> waves = stackalloc WaveBlock[MaxBlocks];
        return SurfaceAt(waves[..Prepare(packed, count, time, waves)], position, out normal);
    }

    /// <summary>As <see cref="SurfaceAt(ReadOnlySpan{Vector4}, int, Vector3, float, out Vector3)"/> from prepared waves.</summary>
    public static Vector3 SurfaceAt(ReadOnlySpan<WaveBlock> waves, Vector3 position, out Vector3 normal)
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

    // The x and z of Offset alone (the same sums): the search needs no height.
    private static (float X, float Z) HorizontalOffset(ReadOnlySpan<WaveBlock> waves, float x, float z)
    {
        Vector256<float> ox = default, oz = default;
        var vx = Vector256.Create(x);
        var vz = Vector256.Create(z);
        foreach (ref readonly var w in waves)
        {
            Phase(w, vx, vz, out var dx, out var dz, out var f);
            var c = Cos(f);
            ox += w.QA * dx * c;
            oz += w.QA * dz * c;
        }
        return (Vector256.Sum(ox), Vector256.Sum(oz));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Phase(in WaveBlock w, Vector256<float> x, Vector256<float> z, out Vector256<float> dx, out Vector256<float> dz, out Vector256<float> f)
    {
        var along = w.X * x + w.Z * z;
        dx = w.X;
        dz = w.Z;
        if (w.AnyOmni)
        {
            var rx = x - w.X;
            var rz = z - w.Z;
            var dist = Vector256.Sqrt(rx * rx + rz * rz);
            var away = Vector256.GreaterThan(dist, Vector256.Create(1e-4f));
            var odx = Vector256.ConditionalSelect(away, rx / dist, Vector256<float>.Zero);
            var odz = Vector256.ConditionalSelect(away, rz / dist, Vector256<float>.Zero);
            dx = Vector256.ConditionalSelect(w.Omni, odx, dx);
            dz = Vector256.ConditionalSelect(w.Omni, odz, dz);
            along = Vector256.ConditionalSelect(w.Omni, dist, along);
        }
        f = w.K * along - w.Phase;
    }

    // ---- sine and cosine of eight lanes at once ----
    // The argument is brought to [−π/4, π/4] by a multiple q of π/2 (π/2 split in three parts so the
    // reduction stays exact for the phases waves reach) and the quadrant q picks and signs the
    // polynomials; the error is within a few units in the last place of a float.

    private const float TwoOverPi = 0.636619772f;
    private const float HalfPiA = 1.5703125f, HalfPiB = 4.837512969970703125e-4f, HalfPiC = 7.549789948768648e-8f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Reduce(Vector256<float> f, out Vector256<int> quadrant)
    {
        var q = Vector256.Round(f * Vector256.Create(TwoOverPi));
        quadrant = Vector256.ConvertToInt32(q);
        var r = f - q * Vector256.Create(HalfPiA);
        r -= q * Vector256.Create(HalfPiB);
        r -= q * Vector256.Create(HalfPiC);
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> SinPoly(Vector256<float> r, Vector256<float> r2) =>
        r + r * r2 * (Vector256.Create(-1.6666654611e-1f) + r2 * (Vector256.Create(8.3321608736e-3f) + r2 * Vector256.Create(-1.9515295891e-4f)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> CosPoly(Vector256<float> r2) =>
        Vector256<float>.One - Vector256.Create(0.5f) * r2
        + r2 * r2 * (Vector256.Create(4.166664568298827e-2f) + r2 * (Vector256.Create(-1.388731625493765e-3f) + r2 * Vector256.Create(2.443315711809948e-5f)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Cos(Vector256<float> f)
    {
        var r = Reduce(f, out var q);
        var r2 = r * r;
        var odd = Vector256.Equals(q & Vector256<int>.One, Vector256<int>.One).AsSingle();
        var c = Vector256.ConditionalSelect(odd, SinPoly(r, r2), CosPoly(r2));
        // cos(r + qπ/2): cos r, −sin r, −cos r, sin r by quadrant.
        var sign = Vector256.ShiftLeft((q + Vector256<int>.One) & Vector256.Create(2), 30).AsSingle();
        return c ^ sign;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> Sin, Vector256<float> Cos) SinCos(Vector256<float> f)
    {
        var r = Reduce(f, out var q);
        var r2 = r * r;
        var sp = SinPoly(r, r2);
        var cp = CosPoly(r2);
        var odd = Vector256.Equals(q & Vector256<int>.One, Vector256<int>.One).AsSingle();
        // sin(r + qπ/2): sin r, cos r, −sin r, −cos r by quadrant.
        var s = Vector256.ConditionalSelect(odd, cp, sp) ^ Vector256.ShiftLeft(q & Vector256.Create(2), 30).AsSingle();
        var c = Vector256.ConditionalSelect(odd, sp, cp) ^ Vector256.ShiftLeft((q + Vector256<int>.One) & Vector256.Create(2), 30).AsSingle();
        return (s, c);
    }
}
