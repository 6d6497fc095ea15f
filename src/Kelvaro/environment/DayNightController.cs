using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro;

/// <summary>
/// Keeps the scene's time of day (0 midnight, 0.25 06:00, 0.5 noon, 0.75 18:00) and drives the sky
/// from it: sun colour, sky material rotation and tint, the global "_NightFade", fog and ambient
/// colours, and probe re-renders on request. Colours are read at the day phase |2t − 1| (0 at noon,
/// 1 at midnight). During play the sun keeps its direction; <see cref="UpdateSun"/> points it from a
/// solar position computation when the values are edited. The last one created is reachable through
/// <see cref="SelectPreset"/>.
/// </summary>
public sealed class DayNightController : Component
{
    static DayNightController() => RunState.Join(static () => { _instance = null; GlobalTime = 0f; });

    private static DayNightController? _instance;
    private static readonly int RotationId = Shader.PropertyToID("_Rotation");
    private static readonly int TintId = Shader.PropertyToID("_Tint");
    private static readonly int NightFadeId = Shader.PropertyToID("_NightFade");

    /// <summary>Current time of day, fraction of a day.</summary>
    public float time = 0.5f;
    private readonly float[] _presets = [0.27f, 0.35f, 0.45f, 0.55f, 0.65f, 0.73f];
    private int _currentPreset;
    /// <summary>Key of the persistent integer preference that receives the chosen preset index.</summary>
    public const string PresetKey = "Kelvaro.DayNight.TimePreset";
    /// <summary>When set, the time of day swings by itself between 06:00 and 18:00.</summary>
    public bool autoIcrement; // spelling kept on purpose: the scenes set this name
    /// <summary>Rate of the automatic swing (one way takes 1 / speed seconds).</summary>
    public float speed = 1f;
    /// <summary>The time of day last applied, for other components.</summary>
    public static float GlobalTime;
    /// <summary>The sky material; receives "_Rotation" (degrees) and "_Tint".</summary>
    public Material? _skybox;
    /// <summary>Sky tint over the day phase.</summary>
    public Gradient? _skyboxColour;
    /// <summary>Probes re-rendered when a time is selected.</summary>
    public ReflectionProbe[]? reflections;
    /// <summary>The directional sun light.</summary>
    public Light? _sun;
    /// <summary>Sun colour (over the day phase during play, over the sun's height in <see cref="UpdateSun"/>).</summary>
    public Gradient? _sunColour;
    /// <summary>Turn of the whole sun path about the world's vertical axis, degrees.</summary>
    public float _northHeading = 136f;
    /// <summary>Ambient sky colour over the day phase.</summary>
    public Gradient? _ambientColour;
    /// <summary>Fog colour over the day phase.</summary>
    public Gradient? _fogColour;
    private float _prevTime;
    private bool _warnedGradients;

    /// <summary>The selectable times of day, in order.</summary>
    public ReadOnlySpan<float> Presets => _presets;
    /// <summary>Index of the current preset.</summary>
    public int CurrentPreset => _currentPreset;
    /// <summary>The controller most recently created, or null.</summary>
    public static DayNightController? Instance => _instance;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _instance = this;
        _currentPreset = 2;
        SetTimeOfDay(_presets[2], true);
        _prevTime = time;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (autoIcrement)
        {
            float x = Time.TimeSinceStart * speed;
            float r = Math.Clamp(x - MathF.Floor(x / 2f) * 2f, 0f, 2f);
            float p = 1f - MathF.Abs(r - 1f);
            time = p * 0.5f + 0.25f;
        }
        if (time != _prevTime) SetTimeOfDay(time, false);
    }

    /// <inheritdoc />
    protected override void OnValuesEdited() => UpdateSun();

    /// <summary>Applies time of day <paramref name="time"/>: sun colour, sky, night fade, fog and ambient; re-renders the probes when <paramref name="reflectionUpdate"/> is set. The sun's direction stays.</summary>
    public void SetTimeOfDay(float time, bool reflectionUpdate)
    {
        this.time = time;
        _prevTime = time;
        if (reflectionUpdate && _instance?.reflections is { Length: > 0 } probes)
            foreach (var probe in probes) probe?.RenderProbe();
        GlobalTime = this.time;
        float g = TimeToGradient(this.time);
        CheckGradients();
        if (_sun != null && _sunColour != null) _sun.Color = _sunColour.Evaluate(g);
        if (_skybox != null)
        {
            _skybox.SetFloat(RotationId, (this.time - 0.5f) * 20f + 85f);
            if (_skyboxColour != null) _skybox.SetColor(TintId, _skyboxColour.Evaluate(g));
        }
        Shader.SetGlobalFloat(NightFadeId, Math.Clamp(g * 3f - 1f, 0f, 1f));
        if (_fogColour != null) RenderSettings.FogColor = _fogColour.Evaluate(g);
        if (_ambientColour != null) RenderSettings.AmbientSkyColor = _ambientColour.Evaluate(g);
    }

    /// <summary>Steps the current preset by the rounded <paramref name="input"/> (ties to even), wrapping round the six, stores the index as a preference and applies that time with a probe re-render. Does nothing without a live controller.</summary>
    public static void SelectPreset(float input)
    {
        var c = _instance;
        // A controller whose scene has gone would paint the next scene with its own colours.
        if (c == null || !c.IsAlive) return;
        if (!float.IsFinite(input))
        {
            Log.Warning($"DayNightController: preset step {input} is not a number; ignored.");
            return;
        }
        float n = c._presets.Length;
        double step = Math.Round((double)input, MidpointRounding.ToEven);
        // Whole turns of the six presets change nothing; dropping them keeps huge steps in range.
        step -= Math.Floor(step / n) * n;
        c._currentPreset += (int)step;
        float v = c._currentPreset;
        int index = (int)Math.Clamp(v - MathF.Floor(v / n) * n, 0f, n);
        c._currentPreset = index >= c._presets.Length ? 0 : index;
        Prefs.SetInt(PresetKey, c._currentPreset);
        c.SetTimeOfDay(c._presets[c._currentPreset], true);
    }

    /// <summary>Points the sun from the solar position at the clock time of <see cref="time"/> (56° N, 9° E), turns the path by <see cref="_northHeading"/> and colours the sun by its height.</summary>
    public void UpdateSun()
    {
        if (_sun == null) return;
        var t = _sun.Transform;
        t.Rotation = CalculateSunPosition(NormalizedDateTime(time), 56.0, 9.0);
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, _northHeading * Maths.Deg2Rad) * t.Rotation);
        float d = Math.Clamp(Vector3.Dot(t.Forward, -Vector3.UnitY), 0f, 1f);
        CheckGradients();
        if (_sunColour != null) _sun.Color = _sunColour.Evaluate(d);
    }

    /// <summary>The day phase of <paramref name="time"/>: |2·time − 1|, 0 at noon and 1 at midnight.</summary>
    public float TimeToGradient(float time) => MathF.Abs(time + time - 1f);

    /// <summary>Folds an angle in radians into 0..2π (a negative multiple of 2π gives 2π).</summary>
    public static double CorrectAngle(double angleInRadians)
    {
        const double twoPi = 6.283185307179586;
        if (angleInRadians < 0.0) return twoPi - Math.Abs(angleInRadians) % twoPi;
        if (angleInRadians > twoPi) return angleInRadians % twoPi;
        return angleInRadians;
    }

    /// <summary>23 March 2021 at the clock time of <paramref name="t"/> (hour and minute, single precision, no time zone).</summary>
    public static DateTime NormalizedDateTime(float t)
    {
        float h = t * 24f;
        float hour = Math.Clamp(h - MathF.Floor(h / 24f) * 24f, 0f, 24f);
        float m = h * 60f;
        float minute = Math.Clamp(m - MathF.Floor(m / 60f) * 60f, 0f, 60f);
        // Rounding can land exactly on 24 or 60 (a hair below midnight); the clock reads 0 there.
        return new DateTime(2021, 3, 23, (int)hour % 24, (int)minute % 60, 0, DateTimeKind.Unspecified);
    }

    /// <summary>
    /// The sun light's rotation for <paramref name="dateTime"/> (a value without a zone counts as
    /// local time) seen from <paramref name="latitude"/>, <paramref name="longitude"/> degrees (north
    /// and east positive): a yaw by the azimuth, then a downward pitch by the altitude.
    /// </summary>
    public static Quaternion CalculateSunPosition(DateTime dateTime, double latitude, double longitude)
    {
        const double k = 0.01745329238474369;   // the single-precision degree-to-radian factor
        const double pi = 3.141592653589793;
        var utc = dateTime.ToUniversalTime();
        int year = utc.Year, month = utc.Month, day = utc.Day;
        double hours = utc.TimeOfDay.TotalHours;

        int whole = 367 * year + day + (int)(275.0 * month / 9.0) - (int)(1.75 * (year + (int)((month + 9) / 12.0)));
        double j0 = whole - 730531.5;
        double c0 = j0 / 36525.0;
        double sidereal = ((6.6974 + 2400.0513 * c0) + 1.0027379092558308 * hours) * 15.0 + longitude;
        double j = j0 + hours / 24.0;
        double c = j / 36525.0;
        double meanLongitude = CorrectAngle((280.466 + 36000.77 * c) * k);
        double meanAnomaly = CorrectAngle((357.529 + 35999.05 * c) * k);
        double eclipticLongitude = CorrectAngle(meanLongitude
            + ((1.915 - 0.005 * c) * Math.Sin(meanAnomaly) + 0.02 * Math.Sin(2.0 * meanAnomaly)) * k);
        double obliquity = (23.439 - 0.013 * c) * k;
        double rightAscension = Math.Atan2(Math.Cos(obliquity) * Math.Sin(eclipticLongitude), Math.Cos(eclipticLongitude));
        double declination = Math.Asin(Math.Sin(obliquity) * Math.Sin(rightAscension));
        double hourAngle = CorrectAngle(sidereal * k) - rightAscension;
        if (hourAngle > pi) hourAngle -= 2.0 * pi;
        double phi = latitude * k;
        double altitude = Math.Asin(Math.Sin(phi) * Math.Sin(declination) + Math.Cos(phi) * Math.Cos(declination) * Math.Cos(hourAngle));
        double num = -Math.Sin(hourAngle);
        double den = Math.Tan(declination) * Math.Cos(phi) - Math.Sin(phi) * Math.Cos(hourAngle);
        double azimuth = Math.Atan(num / den);
        if (den < 0.0) azimuth += pi;
        else if (Math.Sin(hourAngle) > 0.0) azimuth += 2.0 * pi;

        float yawDeg = (float)azimuth * 57.29578f;
        float pitchDeg = (float)(altitude * 57.295780181884766);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * Maths.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDeg * Maths.Deg2Rad);
        return yaw * pitch;
    }

    private void CheckGradients()
    {
        if (_warnedGradients || (_sunColour != null && _skyboxColour != null && _fogColour != null && _ambientColour != null)) return;
        _warnedGradients = true;
        Log.Error($"DayNightController on '{Name}': the sun, sky, fog and ambient gradients must all be set; the missing ones are skipped.");
    }
}
