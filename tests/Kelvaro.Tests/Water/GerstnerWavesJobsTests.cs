/*
 * Checks the Gerstner water sampler against a plain sine, finite differences and a scalar
 * reference sum, and the bookkeeping around it against the results its callers get.
 * GerstnerWaveMath computes from a packed wave array passed to it, while GerstnerWavesJobs holds
 * the current waves, the clock and the sample ranges as static state, which is why a host is made
 * and disposed around each test. A packed wave takes two vectors: direction x and z, amplitude and
 * wavelength, then origin x and z, the omni flag and the factor for sideways movement. Callers of
 * the batched path submit points under an id with UpdateSamplePoints and read them with GetData
 * after the next submission.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Rendering;
using WaterSystem;
using WaterSystem.Data;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class GerstnerWavesJobsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Default_sea_is_six_calm_waves_around_the_main_direction_and_the_seed_decides_them()
    {
        GerstnerWavesJobs.Init(new WaterSurfaceData());
        var waves = GerstnerWavesJobs.Waves.ToArray();
        Assert.Equal(6, waves.Length);
        // The first wave runs exactly along the main direction; the range below lets the others
        // stray up to 40° to either side.
        Assert.Equal(45f, waves[0].direction);
        float sum = 0f;
        foreach (var w in waves)
        {
            Assert.InRange(w.direction, 5f, 85f);
            Assert.InRange(w.wavelength, 4f, 23f);
            Assert.Equal(0f, w.onmiDir);
            // Gentle slopes: a boat rocks, it is not thrown about.
            Assert.InRange(2f * MathF.PI / w.wavelength * w.amplitude, 0.01f, 0.08f);
            sum += w.amplitude;
        }
        // The sum of the amplitudes bounds the height: this sea cannot rise or fall more than 0.45
        // from its mean level.
        Assert.Equal(0.45f, sum, 4);

        // The arguments and the seed have to equal the defaults of WaterSurfaceData, because the
        // result is compared with what Init made from them.
        var same = GerstnerWavesJobs.GenerateWaves(new BasicWaves(1.5f, 45f, 5f), 3234);
        var other = GerstnerWavesJobs.GenerateWaves(new BasicWaves(1.5f, 45f, 5f), 77);
        Assert.Equal(waves, same);
        // Looks at the second wave, since the first sits on the main direction and would say
        // little about the seed.
        Assert.NotEqual(waves[1].direction, other[1].direction);
    }

    [Fact]
    public void Custom_waves_replace_the_generated_ones_and_bad_ones_are_left_out()
    {
        // Without this flag the list filled below would not replace the generated sea.
        var s = new WaterSurfaceData { _customWaves = true };
        s._waves.Add(new Wave(0.2f, 0f, 10f, Vector2.Zero, false));
        // A zero wavelength would put a division by zero into k = 2π / wavelength.
        s._waves.Add(new Wave(0.1f, 90f, 0f, Vector2.Zero, false));          // no wavelength
        s._waves.Add(new Wave(0.1f, 0f, 8f, new Vector2(5, 5), true));
        GerstnerWavesJobs.Init(s);
        // Waves keeps the list as it was given, the bad entry included; WaveCount tells how many
        // were packed and is the count to pass to the sampler.
        Assert.Equal(3, GerstnerWavesJobs.Waves.Length);
        Assert.Equal(2, GerstnerWavesJobs.WaveCount);
        Assert.True(_host.Captured.Has(LogLevel.Warning, "left out"));
        // The shader sees what the sampler uses.
        Assert.Equal(2f, Shader.GetGlobalFloat("_WaveCount"));
        Assert.True(Shader.Globals.Has(Shader.PropertyToID("_WaveData")));
        // Wave i sits at 2i and 2i + 1, so index 3 is the second half of wave 1. The entry left
        // out in the middle leaves no gap in the packed array.
        Assert.Equal(1f, GerstnerWavesJobs.PackedWaves[3].Z);   // second usable wave is the omni one
    }

    [Fact]
    public void One_wave_without_steepness_is_a_sine_travelling_along_its_direction()
    {
        // Zero steepness removes the sideways movement, so the water found at x also rests at x
        // and its height is a plain sine of the phase.
        GerstnerWavesJobs.Steepness = 0f;
        GerstnerWavesJobs.SetWaves([new Wave(0.5f, 90f, 20f, Vector2.Zero, false)]);   // along +x
        // Deep-water waves: k ≈ 0.314 and ω = √(9.81 × 0.314) ≈ 1.76, so longer waves travel
        // faster.
        float k = 2f * MathF.PI / 20f, omega = MathF.Sqrt(9.81f * k);
        var packed = GerstnerWavesJobs.PackedWaves;
        foreach (var (x, t) in new[] { (0f, 0f), (3f, 0f), (7f, 1.5f), (-12f, 4f) })
        {
            // The wave runs along x, so the z of 9 must have no effect on the height, and the
            // normal must not lean along z.
            var s = GerstnerWaveMath.SurfaceAt(packed, 1, new Vector3(x, 0, 9f), t, out var n);
            Assert.Equal(0.5f * MathF.Sin(k * x - omega * t), s.Y, 4);
            // Slope dh/dx = A k cos f, so the normal leans against it.
            float slope = 0.5f * k * MathF.Cos(k * x - omega * t);
            // The normal is (-slope, 1, 0) scaled to length one. At x = 0, t = 0 the slope is 0.5
            // × 0.314 ≈ 0.157 and n.X ≈ -0.155.
            Assert.Equal(-slope / MathF.Sqrt(1 + slope * slope), n.X, 4);
            Assert.Equal(0f, n.Z, 5);
        }
    }

    [Fact]
    public void Surface_query_finds_the_displaced_water_and_its_normal_matches_the_slope()
    {
        GerstnerWavesJobs.SetWaves([
            new Wave(0.6f, 10f, 12f, Vector2.Zero, false),
            new Wave(0.3f, 70f, 7f, Vector2.Zero, false),
            new Wave(0.2f, 0f, 9f, new Vector2(-20, 15), true)]);
        var packed = GerstnerWavesJobs.PackedWaves;
        int n = GerstnerWavesJobs.WaveCount;
        // A fixed seed makes a failing point come back on the next run.
        var rng = new Random(4);
        for (int i = 0; i < 50; i++)
        {
            float x = rng.NextSingle() * 80f - 40f, z = rng.NextSingle() * 80f - 40f, t = rng.NextSingle() * 10f;
            // Water resting at (x, z) is moved to P; asking at P's x, z must give P's height.
            var off = GerstnerWaveMath.Offset(packed, n, x, z, t);
            // Offset goes from the resting point to the displaced one, SurfaceAt the other way: it
            // has to find which resting water ends up under the x and z it is given. Feeding one
            // into the other therefore tests the inversion, within the 1e-3 allowed below.
            var p = new Vector3(x + off.X, 0f, z + off.Z);
            var s = GerstnerWaveMath.SurfaceAt(packed, n, p, t, out var normal);
            Assert.True(MathF.Abs(off.Y - s.Y) < 1e-3f, $"i={i} want {off.Y} got {s.Y} at {x},{z},{t}");
            // The normal is perpendicular to the surface found by finite differences.
            const float e = 0.01f;
            float hx = GerstnerWaveMath.SurfaceAt(packed, n, p + new Vector3(e, 0, 0), t, out _).Y;
            float hz = GerstnerWaveMath.SurfaceAt(packed, n, p + new Vector3(0, 0, e), t, out _).Y;
            // A surface y = h(x, z) has the normal (-dh/dx, 1, -dh/dz), with the slopes taken here
            // over 0.01 to one side. The bound of 0.999 on the dot product allows about 2.6° for
            // that approximation.
            var expected = Vector3.Normalize(new Vector3(-(hx - s.Y) / e, 1f, -(hz - s.Y) / e));
            Assert.True(Vector3.Dot(expected, normal) > 0.999f, $"{expected} vs {normal}");
        }
    }

    [Fact]
    public void Ten_waves_far_out_and_late_in_the_day_move_the_water_as_the_formula_says()
    {
        // Ten waves fill more than one block of lanes; every third spreads from an origin.
        var waves = Enumerable.Range(0, 10)
            .Select(i => new Wave(0.05f + 0.03f * i, 37f * i, 2f + 3.1f * i, new Vector2(25f * i - 100f, 40f - 9f * i), i % 3 == 0)).ToArray();
        var packed = new Vector4[GerstnerWaveMath.MaxWaves * 2];
        // Pack returns the number of usable waves; the shortest wavelength here is 2, so none is
        // dropped and the count stays ten.
        int n = GerstnerWaveMath.Pack(waves, packed);
        Assert.Equal(10, n);
        var rng = new Random(9);
        for (int i = 0; i < 2000; i++)
        {
            // Far points and a clock hours in: phases of thousands of radians, in every quadrant.
            float x = rng.NextSingle() * 4000f - 2000f, z = rng.NextSingle() * 4000f - 2000f, t = rng.NextSingle() * 7200f;
            var got = GerstnerWaveMath.Offset(packed, n, x, z, t);
            // The reference sums in double, so that rounding in the sum does not use up the 2e-5
            // allowed below.
            double ox = 0, oy = 0, oz = 0;
            for (int w = 0; w < n; w++)
            {
                Vector4 w0 = packed[2 * w], w1 = packed[2 * w + 1];
                float k = 2f * MathF.PI / w0.W, omega = MathF.Sqrt(9.81f * k);
                float dx = w0.X, dz = w0.Y, along = dx * x + dz * z;
                // The flag is stored as a float, hence the comparison with one half.
                if (w1.Z > 0.5f)
                {
                    // An omni wave spreads in rings: the distance from its origin takes the place
                    // of the distance along a fixed direction, and the sideways movement points
                    // away from the origin.
                    float rx = x - w1.X, rz = z - w1.Y;
                    along = MathF.Sqrt(rx * rx + rz * rz);
                    dx = rx / along;
                    dz = rz / along;
                }
                // The shortest wave reaches ω t ≈ 5.55 × 7200 ≈ 40000 radians, where neighbouring
                // floats lie about 0.004 apart. A phase worked out in double could differ by more
                // than the tolerance, so the float steps have to match the sampler's.
                double f = k * along - omega * t;   // the phase as a float, as the sampler has it
                ox += w1.W * w0.Z * dx * Math.Cos(f);
                oz += w1.W * w0.Z * dz * Math.Cos(f);
                // Height follows the sine and sideways movement the cosine, so water at a crest
                // has no sideways offset and water at mean level has the largest.
                oy += w0.Z * Math.Sin(f);
            }
            Assert.True(Math.Abs(got.X - ox) < 2e-5 && Math.Abs(got.Y - oy) < 2e-5 && Math.Abs(got.Z - oz) < 2e-5,
                $"at ({x}, {z}), t {t}: got {got}, want ({ox}, {oy}, {oz})");
        }
    }

    [Fact]
    public void Each_id_gets_its_own_range_and_results_arrive_one_call_later()
    {
        GerstnerWavesJobs.SetWaves([new Wave(0.5f, 30f, 15f, Vector2.Zero, false)]);
        var a = new NativeArray<Vector3>([new Vector3(0, 0, 0), new Vector3(3, 0, 1)]);
        var b = new NativeArray<Vector3>([new Vector3(-5, 0, 2), new Vector3(8, 0, -4), new Vector3(1, 0, 1)]);
        // The wave is 0.5 high, so 42 cannot be a sampled height and shows that an entry was not
        // written.
        var heightsA = Filled(2, 42f);
        var normalsA = Filled(2, 42f);
        var heightsB = Filled(3, 42f);

        GerstnerWavesJobs.GetData(1, ref heightsA, ref normalsA);            // unknown id: untouched
        GerstnerWavesJobs.UpdateSamplePoints(ref a, 1);
        GerstnerWavesJobs.UpdateSamplePoints(ref b, 2);
        GerstnerWavesJobs.GetData(1, ref heightsA, ref normalsA);            // no results yet: untouched
        Assert.All(heightsA, h => Assert.Equal(42f, h.Y));
        Assert.All(normalsA, h => Assert.Equal(42f, h.Y));

        // Moves the clock on, so that results for time 0 can be told from results for the current
        // time.
        _host.Step(1);
        // The second submission under an id makes the results of the first available and hands in
        // the points for the next round.
        GerstnerWavesJobs.UpdateSamplePoints(ref a, 1);
        GerstnerWavesJobs.UpdateSamplePoints(ref b, 2);
        GerstnerWavesJobs.GetData(1, ref heightsA, ref normalsA);
        GerstnerWavesJobs.GetData(2, ref heightsB);
        // The results are those of the first call's points, at the first call's time (0).
        for (int i = 0; i < 2; i++) AssertSurface(a[i], 0f, heightsA[i], normalsA[i]);
        for (int i = 0; i < 3; i++) AssertSurface(b[i], 0f, heightsB[i], null);
        // Two ids and four submissions: a known id keeps its range instead of taking another.
        Assert.Equal(2, GerstnerWavesJobs.RegisteredCount);
        a.Dispose(); b.Dispose();
    }

    [Fact]
    public void An_id_that_does_not_fit_gets_no_data_and_freed_ranges_are_reused()
    {
        // Leaves room for 10 points, so the 20 of the next id do not fit.
        var big = new NativeArray<Vector3>(GerstnerWavesJobs.MaxPoints - 10);
        var small = new NativeArray<Vector3>(20);
        var heights = Filled(20, 42f);
        GerstnerWavesJobs.UpdateSamplePoints(ref big, 1);
        GerstnerWavesJobs.UpdateSamplePoints(ref small, 2);
        // Had the id fitted, this second call would have brought results. It also shows that the
        // error is logged once and not repeated with each call.
        GerstnerWavesJobs.UpdateSamplePoints(ref small, 2);
        GerstnerWavesJobs.GetData(2, ref heights);
        Assert.All(heights, h => Assert.Equal(42f, h.Y));
        Assert.Single(_host.Captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no room"));

        int live = NativeArrays.LiveCount;
        GerstnerWavesJobs.RemoveSamplePoints(1);                          // the last range frees the storage
        Assert.True(NativeArrays.LiveCount < live);
        // With the large range gone the same id fits, and the usual two calls deliver its data
        // without a step between them.
        GerstnerWavesJobs.UpdateSamplePoints(ref small, 2);
        GerstnerWavesJobs.UpdateSamplePoints(ref small, 2);
        GerstnerWavesJobs.GetData(2, ref heights);
        Assert.All(heights, h => Assert.NotEqual(42f, h.Y));
        big.Dispose(); small.Dispose();
    }

    [Fact]
    public void The_direct_query_answers_for_the_waves_and_the_clock_of_the_moment()
    {
        GerstnerWavesJobs.SetWaves([new Wave(0.5f, 30f, 15f, Vector2.Zero, false)]);
        var points = Enumerable.Range(0, 12).Select(i => new Vector3(1.7f * i, 0f, -0.9f * i)).ToArray();
        // More points than the answers kept, asked twice over, then after new waves and a step of the clock.
        for (int round = 0; round < 4; round++)
        {
            // New waves must make kept answers invalid although points and clock are unchanged;
            // the next round does the same with the clock alone.
            if (round == 2) GerstnerWavesJobs.SetWaves([new Wave(0.3f, 100f, 9f, new Vector2(4f, 4f), true)]);
            if (round == 3) _host.Step(1);
            // The first three points come round again after the other nine, when their kept
            // answers may have been replaced.
            foreach (var p in points.Concat(points.Take(3)))
            {
                var got = GerstnerWavesJobs.GetSurface(p, out var normal);
                AssertSurface(p, GerstnerWavesJobs.WaveTime, got, normal);
            }
        }
    }

    [Fact]
    public void The_shader_include_uses_the_same_limits_and_layout()
    {
        string text = File.ReadAllText(Path.Combine(Application.AssetsPath, "shaders", "gerstner.glsl"));
        // The shader carries its own copies of these numbers. If they drifted apart, the sea drawn
        // and the sea sampled for floating bodies would no longer agree.
        Assert.Equal(GerstnerWaveMath.MaxWaves.ToString(), Regex.Match(text, @"#define KV_MAX_WAVES (\d+)").Groups[1].Value);
        Assert.Equal(GerstnerWaveMath.Gravity, float.Parse(Regex.Match(text, @"#define KV_GRAVITY ([\d.]+)").Groups[1].Value), 4);
        Assert.Contains("uniform vec4 _WaveData[KV_MAX_WAVES * 2];", text);
        Assert.Equal(GerstnerWaveMath.MaxWaves * 2, GerstnerWavesJobs.PackedWaves.Length);
    }

    private static Vector3[] Filled(int n, float v)
    {
        var a = new Vector3[n];
        Array.Fill(a, new Vector3(v));
        return a;
    }

    /// <summary>
    /// Recomputes the surface directly from the current packed waves, so it has to run before they
    /// are replaced. A null normal skips that comparison, for callers that asked for heights alone.
    /// </summary>
    private static void AssertSurface(Vector3 point, float time, Vector3 got, Vector3? normal)
    {
        var want = GerstnerWaveMath.SurfaceAt(GerstnerWavesJobs.PackedWaves, GerstnerWavesJobs.WaveCount, point, time, out var n);
        // Exact equality: the batched and the kept answers must be the very numbers the direct
        // calculation gives.
        Assert.Equal(want, got);
        // The result keeps the x that was asked for, not the x where that water rests.
        Assert.Equal(point.X, got.X);
        if (normal is { } nn) Assert.Equal(n, nn);
    }
}
