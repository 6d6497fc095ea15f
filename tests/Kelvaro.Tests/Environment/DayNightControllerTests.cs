/*
 * Checks how the time of day, a fraction of a day, drives the sun, sky, fog, ambient light and
 * reflection probes. The tests build a controller over simple gradients, change its time through a
 * preset, a direct call, the public field or the automatic swing, and read the resulting render
 * settings. Frame stepping matters, because presets and outside changes are checked after the next
 * step, while `SetTimeOfDay` is read back at once. The static helpers for angles, clock time and
 * solar position are tested separately, and the last helper turns a light direction into angles
 * for comparison.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

// Not ".Environment": a namespace of that name would hide System.Environment across the test assembly.
namespace Kelvaro.Tests.EnvironmentSystems;

public sealed class DayNightControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so neither host nor
    /// scene objects carry over.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private Light _sun = null!;
    private Material _sky = null!;
    private ReflectionProbe _probe = null!;

    public void Dispose() => _host.Dispose();

    // Gradients that give away where they were read: grey g for the sun, (g, 0, 0) for the sky and so on.
    private DayNightController Controller(bool withSunAndSky = true)
    {
        // Sun and probe are built before the controller so that the step below can use up the
        // probe's own first render. Later render counts then rise only through the controller.
        _host.Build(() =>
        {
            _sun = new SceneObject("sun").AddComponent<Light>();
            _probe = new SceneObject("probe").AddComponent<ReflectionProbe>();
            return 0;
        });
        _sky = new Material(Shader.Find("Kelvaro/Sky"));
        _host.Step(1, 0f);   // the probe's own first render; the game clock stays at 0
        return _host.Build(() =>
        {
            var c = new SceneObject("time of day").AddComponent<DayNightController>();
            // Left null when the flag is false, for the test of a controller without sun and sky.
            if (withSunAndSky) { c._sun = _sun; c._skybox = _sky; }
            c._sunColour = new Gradient((0f, Color.Black), (1f, Color.White));
            c._skyboxColour = new Gradient((0f, new Color(0, 0, 0)), (1f, new Color(1, 0, 0)));
            c._fogColour = new Gradient((0f, new Color(0, 0, 0)), (1f, new Color(0, 1, 0)));
            c._ambientColour = new Gradient((0f, new Color(0, 0, 0)), (1f, new Color(0, 0, 1)));
            c.reflections = [_probe];
            return c;
        });
    }

    [Fact]
    public void Starts_at_preset_two_whatever_was_stored_and_renders_the_probes()
    {
        // A stored preset that differs from the starting one, to show that it is neither used nor
        // overwritten.
        Prefs.SetInt(DayNightController.PresetKey, 5);
        var c = Controller();
        _host.Step(1);
        Assert.Equal(0.45f, c.time);
        Assert.Equal(2, c.CurrentPreset);
        Assert.Equal(0.45f, DayNightController.GlobalTime);
        // One render is the probe's own from the set-up and the other is the controller's on
        // starting.
        Assert.Equal(2, _probe.RenderCount);
        Assert.Equal(5, Prefs.GetInt(DayNightController.PresetKey));   // only a selection writes it
    }

    /// <summary>
    /// The six presets have indices 0 to 5, and the result is (2 + rounded input) modulo 6 when
    /// starting from index 2. An input of 2.5 rounds to 2 and gives 4, −1.5 rounds to −2 and gives
    /// 0, and 6 comes back to 2.
    /// </summary>
    [Theory]
    // steps taken from index 2 to reach the start index, the input, the index it lands on
    [InlineData(3f, 1f, 0)]      // 5 + 1 wraps to 0
    [InlineData(-2f, -1f, 5)]    // 0 − 1 wraps to 5
    [InlineData(0f, 0.5f, 2)]    // ties go to even: no step
    [InlineData(0f, 2.5f, 4)]
    [InlineData(0f, 1.5f, 4)]
    [InlineData(0f, -0.5f, 2)]
    [InlineData(0f, -1.5f, 0)]
    [InlineData(0f, 6f, 2)]
    [InlineData(0f, 1e9f, 0)]    // a huge step still lands in range (1e9 = 6 × 166666666 + 4)
    public void Select_preset_steps_by_the_rounded_input_and_wraps(float toStart, float input, int expected)
    {
        var c = Controller();
        // Reaching the start index is a selection too. The step that follows lets its probe render
        // happen before the count is taken, so only the tested selection adds to it.
        if (toStart != 0f) DayNightController.SelectPreset(toStart);
        _host.Step(1);
        int renders = _probe.RenderCount;
        DayNightController.SelectPreset(input);
        _host.Step(1);
        Assert.Equal(expected, c.CurrentPreset);
        Assert.Equal(c.Presets[expected], c.time);
        Assert.Equal(expected, Prefs.GetInt(DayNightController.PresetKey));
        Assert.Equal(renders + 1, _probe.RenderCount);   // every selection re-renders, even a step of 0
    }

    [Fact]
    public void Select_preset_ignores_a_na_n_and_acts_only_on_a_live_controller()
    {
        var c = Controller();
        DayNightController.SelectPreset(float.NaN);
        Assert.Equal(2, c.CurrentPreset);
        Assert.True(_host.Captured.Has(LogLevel.Warning, "not a number"));
        // Destroyed at once rather than at the end of a frame, so the static call below already
        // finds no controller.
        SceneObject.DestroyImmediate(c.SceneObject);
        DayNightController.SelectPreset(1f);
        // Covers both calls: neither the NaN nor the selection without a controller may store a
        // preset.
        Assert.False(Prefs.HasKey(DayNightController.PresetKey));
    }

    /// <summary>
    /// The rows fit a rotation of 75 + 20 × time and a phase of |1 − 2 × time|: 0.35 gives 82 and
    /// 0.3. The night fade reaches its ends sooner than the phase, being 0 already at phase 0.3 and
    /// 1 at phase 0.75.
    /// </summary>
    [Theory]
    // time, "_Rotation", "_NightFade", day phase the gradients are read at
    [InlineData(0.5f, 85f, 0f, 0f)]
    [InlineData(0f, 75f, 1f, 1f)]
    [InlineData(1f, 95f, 1f, 1f)]
    [InlineData(0.25f, 80f, 0.5f, 0.5f)]
    [InlineData(0.75f, 90f, 0.5f, 0.5f)]
    [InlineData(0.35f, 82f, 0f, 0.3f)]         // 08:24: still full day
    [InlineData(0.125f, 77.5f, 1f, 0.75f)]     // 03:00: full night
    public void Time_of_day_drives_sky_sun_fog_ambient_and_night_fade(float time, float rotation, float fade, float phase)
    {
        var c = Controller();
        var sunDirection = _sun.Transform.Forward;
        c.SetTimeOfDay(time, false);
        Assert.Equal(rotation, _sky.GetFloat("_Rotation"), 4);
        Assert.Equal(fade, Shader.GetGlobalFloat("_NightFade"), 4);
        Assert.Equal(phase, c.TimeToGradient(time), 5);
        Assert.Equal(phase, _sun.Color.R, 4);
        // Sky, fog and ambient gradients each ramp a different channel, so reading one from
        // another's gradient would give 0 here whenever the phase is not 0.
        Assert.Equal(phase, _sky.GetColor("_Tint").R, 4);
        Assert.Equal(phase, RenderSettings.FogColor.G, 4);
        Assert.Equal(phase, RenderSettings.AmbientSkyColor.B, 4);
        Assert.Equal(time, DayNightController.GlobalTime);
        Assert.Equal(sunDirection, _sun.Transform.Forward);   // the sun's direction is left alone
    }

    [Fact]
    public void An_outside_change_of_time_is_applied_on_the_next_frame_without_a_probe_render()
    {
        var c = Controller();
        _host.Step(1);
        int renders = _probe.RenderCount;
        // Writes the field directly, without `SetTimeOfDay`, so the controller itself has to
        // notice the difference during its frame.
        c.time = 0.75f;
        _host.Step(2);
        Assert.Equal(0.75f, DayNightController.GlobalTime);
        Assert.Equal(90f, _sky.GetFloat("_Rotation"), 4);
        Assert.Equal(renders, _probe.RenderCount);
    }

    [Fact]
    public void Automatic_run_swings_from_morning_to_evening_and_back()
    {
        var c = Controller();
        // The rows fit a swing between 0.25 and 0.75 that repeats every 2 units of clock × speed.
        c.autoIcrement = true;
        // game clock → time of day
        var expected = new (float Clock, float Time)[] { (0f, 0.25f), (0.5f, 0.5f), (1f, 0.75f), (1.5f, 0.5f), (2f, 0.25f), (3f, 0.75f) };
        float clock = 0f;
        foreach (var (at, time) in expected)
        {
            // The second argument is the length of the frame, so this moves the clock exactly to
            // the row's value. All the steps are binary fractions, which allows the exact
            // comparison below.
            _host.Step(1, at - clock);
            clock = at;
            Assert.Equal(at, Time.TimeSinceStart);
            Assert.Equal(time, c.time, 5);
            Assert.Equal(time, DayNightController.GlobalTime, 5);
        }
        c.speed = 2f;
        _host.Step(1, 0.25f);   // clock 3.25, × 2 = 6.5: rising again
        Assert.Equal(0.5f, c.time, 5);
    }

    /// <summary>
    /// Angles above a full turn lose it, and negative ones are counted back from 2π, so −1 gives 2π
    /// − 1. A full turn in either direction stays 2π and does not become 0. The value 7.0 gives
    /// about 0.717.
    /// </summary>
    [Theory]
    [InlineData(-2 * Math.PI, 2 * Math.PI)]
    [InlineData(7.0, 7.0 - 2 * Math.PI)]
    [InlineData(2 * Math.PI, 2 * Math.PI)]
    [InlineData(-1.0, 2 * Math.PI - 1.0)]
    [InlineData(-7.0, 2 * Math.PI - (7.0 - 2 * Math.PI))]
    [InlineData(3.0, 3.0)]
    public void Correct_angle_folds_into_one_turn(double angle, double expected) =>
        Assert.Equal(expected, DayNightController.CorrectAngle(angle), 12);

    /// <summary>
    /// The fraction is multiplied by 1440 minutes and the result is cut, not rounded. That is why
    /// 0.45 gives 10:47 rather than 10:48, while 0.27 × 1440 = 388.8 gives 6:28. Values beyond one
    /// day wrap, so 1.25 reads as 06:00.
    /// </summary>
    [Theory]
    [InlineData(0.27f, 6, 28)]
    [InlineData(0.35f, 8, 23)]
    [InlineData(0.45f, 10, 47)]   // 647.99994 minutes in single precision
    [InlineData(0.55f, 13, 12)]
    [InlineData(0.65f, 15, 35)]
    [InlineData(0.73f, 17, 31)]
    [InlineData(0.5f, 12, 0)]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 0, 0)]
    [InlineData(1.25f, 6, 0)]
    [InlineData(-1e-9f, 0, 0)]    // rounds onto 24:00, read as midnight
    public void Normalized_date_time_is_the_clock_time_on_the_fixed_day(float t, int hour, int minute)
    {
        var d = DayNightController.NormalizedDateTime(t);
        Assert.Equal(new DateTime(2021, 3, 23, hour, minute, 0), d);
        // The kind matters, because the solar calculation treats a time without a zone as local
        // time.
        Assert.Equal(DateTimeKind.Unspecified, d.Kind);
    }

    [Fact]
    public void Solar_position_of_the_worked_example()
    {
        var q = DayNightController.CalculateSunPosition(new DateTime(2021, 3, 23, 12, 0, 0, DateTimeKind.Utc), 56, 9);
        // The rotation turns the z axis into the direction of the light. Taking 56 as the
        // latitude, noon near the equinox puts the sun about 90 − 56 + 1 = 35 degrees high, which
        // agrees with the range below.
        var (azimuth, altitude) = AzimuthAltitude(Vector3.Transform(Vector3.UnitZ, q));
        Assert.InRange(azimuth, 188.9f, 189.1f);
        Assert.InRange(altitude, 34.7f, 34.9f);
        // Near midnight the sun is below the horizon: the light points upward.
        var night = DayNightController.CalculateSunPosition(new DateTime(2021, 3, 23, 23, 0, 0, DateTimeKind.Utc), 56, 9);
        Assert.True(Vector3.Transform(Vector3.UnitZ, night).Y > 0f);
    }

    [Fact]
    public void Solar_position_treats_a_zoneless_time_as_local_time()
    {
        // Null if the variable was not set. Passing null back in the `finally` block removes it
        // again.
        string? saved = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", "Asia/Tokyo");
            // .NET caches the local zone, so the new setting is only seen after this call. The
            // same applies when it is restored.
            TimeZoneInfo.ClearCachedData();
            // Stops the test here if the zone did not change. Tokyo is nine hours ahead of UTC, so
            // 12:00 there must equal 03:00 UTC below.
            Assert.Equal(TimeSpan.FromHours(9), TimeZoneInfo.Local.BaseUtcOffset);
            var local = DayNightController.CalculateSunPosition(new DateTime(2021, 3, 23, 12, 0, 0), 56, 9);
            var asUtc = DayNightController.CalculateSunPosition(new DateTime(2021, 3, 23, 3, 0, 0, DateTimeKind.Utc), 56, 9);
            var noonUtc = DayNightController.CalculateSunPosition(new DateTime(2021, 3, 23, 12, 0, 0, DateTimeKind.Utc), 56, 9);
            Assert.Equal(asUtc, local);
            Assert.NotEqual(noonUtc, local);
        }
        finally
        {
            // The variable and the cached zone belong to the whole process, so they must be
            // restored even when an assertion fails.
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void Edited_values_point_the_sun_along_the_turned_solar_path_and_colour_it_by_height()
    {
        var c = Controller();
        // Applies the starting time of 0.45 as an edit. Unlike the time changes during play, this
        // one also turns the sun.
        c.NotifyValuesEdited();
        // Uses the same zoneless clock time as the controller, so both sides are read in the
        // machine's own time zone.
        var solar = DayNightController.CalculateSunPosition(DayNightController.NormalizedDateTime(0.45f), 56.0, 9.0);
        var (azimuth, altitude) = AzimuthAltitude(Vector3.Transform(Vector3.UnitZ, solar));
        var (sunAzimuth, sunAltitude) = AzimuthAltitude(_sun.Transform.Forward);
        Assert.Equal(altitude, sunAltitude, 2);
        // The solar direction is turned by 136 degrees about the vertical, which shifts the
        // bearing and leaves the height above the horizon unchanged.
        Assert.Equal(Maths.Wrap360(azimuth + 136f), sunAzimuth, 2);
        // The gradient is read at the sine of the altitude here, and the black-to-white ramp
        // returns that number as its red value.
        Assert.Equal(MathF.Sin(altitude * Maths.Deg2Rad), _sun.Color.R, 3);

        // During play the direction stays; only the colour follows the day phase.
        var direction = _sun.Transform.Forward;
        DayNightController.SelectPreset(1f);
        _host.Step(1);
        Assert.Equal(direction, _sun.Transform.Forward);
        // The next preset is 0.55, whose phase is |1 − 1.1| = 0.1.
        Assert.Equal(c.TimeToGradient(0.55f), _sun.Color.R, 4);
    }

    [Fact]
    public void Without_sun_or_sky_the_rest_is_still_applied_and_a_missing_gradient_is_reported_once()
    {
        var c = Controller(withSunAndSky: false);
        c._fogColour = null;
        // Remembered so the test can show that a missing gradient leaves the fog colour as it was.
        var fog = RenderSettings.FogColor;
        c.SetTimeOfDay(0f, true);
        // A second call with the gradient still missing, since one call could not show that the
        // error is logged only once.
        c.SetTimeOfDay(0.1f, true);
        // Must return quietly although there is no sun to turn.
        c.UpdateSun();
        // Comes from the second call, where 1 − 2 × 0.1 = 0.8, so the ambient light is still set
        // when the fog gradient is missing.
        Assert.Equal(0.8f, RenderSettings.AmbientSkyColor.B, 4);
        Assert.Equal(fog, RenderSettings.FogColor);
        Assert.Single(_host.Captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("gradients"));
    }

    // Compass bearing (0 along +z, 90 along +x) and height above the horizon of the sun, seen
    // against the direction its light travels.
    private static (float Azimuth, float Altitude) AzimuthAltitude(Vector3 lightDirection)
    {
        // Light travelling downward has a negative y and means a sun above the horizon, hence the
        // minus sign. The clamp matters because rounding can push a unit vector's y just past 1,
        // where `Asin` returns NaN.
        float altitude = MathF.Asin(Math.Clamp(-lightDirection.Y, -1f, 1f)) * Maths.Rad2Deg;
        // `Atan2` returns −180 to 180 degrees once converted, and the wrap brings that into a
        // single turn from 0.
        float azimuth = Maths.Wrap360(MathF.Atan2(lightDirection.X, lightDirection.Z) * Maths.Rad2Deg);
        return (azimuth, altitude);
    }
}
