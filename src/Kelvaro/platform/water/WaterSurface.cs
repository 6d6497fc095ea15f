using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>One Gerstner wave of the sea: height, travel direction (degrees from +x toward +z), length, and a centre for circular waves.</summary>
public readonly record struct SurfaceWave(float Amplitude, float Direction, float Wavelength, Vector2 Origin = default, bool Omnidirectional = false);

/// <summary>
/// Renders the sea: a ring mesh (<see cref="WaterRings"/>, sized by the quality level) drawn under
/// each camera, displaced in the vertex shader by <see cref="Waves"/> and coloured by the depth of
/// the water below it. The still-water level is the object's height. <see cref="SampleOffset"/>
/// evaluates the same wave sum on the CPU, so whatever floats or keeps above the water agrees with
/// the drawn surface.
///
/// Seams for the water render feature: the material's keywords "_WATER_FX" (samples the global
/// "_WaterFXMap") and "_PLANAR_REFLECTION" (samples "_PlanarReflectionTexture"); a component that
/// moves the water object itself turns <see cref="FollowCamera"/> off.
/// </summary>
public sealed class WaterSurface : Renderer
{
    /// <summary>The highest number of waves the shader sums.</summary>
    public const int MaxWaves = 8;

    private static readonly int WaveDataId = Shader.PropertyToID("_WaveData");
    private static readonly int WaveParamsId = Shader.PropertyToID("_WaveParams");
    private static readonly int SkyTintId = Shader.PropertyToID("_SkyTint");
    private static readonly int SkyZenithId = Shader.PropertyToID("_SkyZenith");
    private static readonly int SkyHorizonId = Shader.PropertyToID("_SkyHorizon");
    private static readonly int TintId = Shader.PropertyToID("_Tint");
    private static readonly int SkyTopId = Shader.PropertyToID("_SkyTop");

    private readonly Vector4[] _packed = new Vector4[MaxWaves * 2];
    private SurfaceWave[] _waves = [];
    private Mesh? _mesh;
    private int _meshLevel = -1;
    private Matrix4x4 _drawMatrix = Matrix4x4.Identity;
    private Vector3 _lastCamera;
    private Material? _material;
    private Texture2D? _ramps;

    /// <summary>The water surface enabled most recently, or null (the scene's sea).</summary>
    public static WaterSurface? Current { get; private set; }

    /// <summary>Horizontal sharpness of the crests, 0 (sine waves) to 1 (just short of looping).</summary>
    public float Steepness { get; set; } = 0.55f;

    /// <summary>Draw the rings under each camera (on by default); off, they are drawn where the object is.</summary>
    public bool FollowCamera { get; set; } = true;

    /// <summary>Depth, in metres, at which the absorption and scatter ramps reach their end.</summary>
    public float MaxVisibility { get; set; } = 14f;

    /// <summary>The sea's material (shader "Kelvaro/Water"), made on first use.</summary>
    public Material WaterMaterial
    {
        get
        {
            if (_material == null)
            {
                _material = new Material(Shader.Find("Kelvaro/Water")) { Name = "Sea" };
                _material.SetColor("_FoamColor", new Color(0.97f, 0.98f, 1f));
                SharedMaterial = _material;
                SetRamps(DefaultAbsorption(), DefaultScatter());
                SetDepthMap(null, 512f, 20f, Vector2.Zero);
            }
            return _material;
        }
    }

    /// <summary>The waves summed, in order (at most <see cref="MaxWaves"/> are used).</summary>
    public IReadOnlyList<SurfaceWave> Waves => _waves;

    /// <summary>Replaces the waves; invalid ones (no length, not finite) are reported and left out.</summary>
    public void SetWaves(ReadOnlySpan<SurfaceWave> waves)
    {
        var list = new List<SurfaceWave>(waves.Length);
        foreach (var w in waves)
        {
            if (!(w.Wavelength > 0.01f) || !float.IsFinite(w.Amplitude) || !float.IsFinite(w.Direction) || !float.IsFinite(w.Wavelength))
            {
                Log.Warning($"WaterSurface on '{Name}': wave {w} ignored (it needs a positive length and finite values).");
                continue;
            }
            if (list.Count == MaxWaves) { Log.Warning($"WaterSurface on '{Name}': only the first {MaxWaves} waves are drawn."); break; }
            list.Add(w);
        }
        _waves = list.ToArray();
        float ampSum = 0f;
        foreach (var w in _waves) ampSum += MathF.Abs(w.Amplitude);
        Array.Clear(_packed);
        for (int i = 0; i < _waves.Length; i++)
        {
            var w = _waves[i];
            _packed[i * 2] = new Vector4(w.Amplitude, w.Direction, w.Wavelength, w.Omnidirectional ? 1f : 0f);
            _packed[i * 2 + 1] = new Vector4(w.Origin.X, w.Origin.Y, HorizontalFactor(w, ampSum), 0f);
        }
        WaterMaterial.SetVectorArray("_WaveData", _packed);
    }

    /// <summary>
    /// Sets the depth map: red = depth below the still water / <paramref name="maxDepth"/>, over a square
    /// <paramref name="worldSize"/> wide centred on <paramref name="center"/> (world x, z); null means deep everywhere.
    /// </summary>
    public void SetDepthMap(Texture2D? map, float worldSize, float maxDepth, Vector2 center)
    {
        var m = WaterMaterial;
        m.SetTexture("_DepthMap", map ?? Texture2D.Solid(Color.White, "Deep water"));
        m.SetVector("_DepthParams", new Vector4(MathF.Max(1f, worldSize), MathF.Max(0.1f, maxDepth), center.X, center.Y));
    }

    /// <summary>Bakes the two colour ramps over depth (0 at the surface, 1 at <see cref="MaxVisibility"/>): absorption (its alpha is the opacity) and scatter (the water's body colour).</summary>
    public void SetRamps(Gradient absorption, Gradient scatter)
    {
        const int w = 64;
        _ramps ??= new Texture2D(w, 2, "Water ramps") { Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int x = 0; x < w; x++)
        {
            float t = x / (w - 1f);
            // Row 0 is the top of the texture (v = 1): scatter; row 1 (v = 0): absorption.
            _ramps.SetPixel(x, 0, scatter.Evaluate(t));
            _ramps.SetPixel(x, 1, absorption.Evaluate(t));
        }
        _ramps.Apply();
        WaterMaterial.SetTexture("_WaterRamps", _ramps);
    }

    /// <summary>Displacement of the still-water point (<paramref name="x"/>, <paramref name="z"/>) at <paramref name="time"/> seconds: the shader's sum.</summary>
    public Vector3 SampleOffset(float x, float z, float time)
    {
        var offset = Vector3.Zero;
        for (int i = 0; i < _waves.Length; i++)
        {
            var a = _packed[i * 2];
            var b = _packed[i * 2 + 1];
            float k = MathF.Tau / a.Z;
            float c = MathF.Sqrt(9.81f / k);
            Vector2 dir;
            float dist;
            if (a.W > 0.5f)
            {
                var d = new Vector2(x - b.X, z - b.Y);
                dist = d.Length();
                dir = d / MathF.Max(dist, 1e-4f);
            }
            else
            {
                float ang = a.Y * (MathF.PI / 180f);
                dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                dist = dir.X * x + dir.Y * z;
            }
            float f = k * (dist - c * time);
            float cf = MathF.Cos(f), sf = MathF.Sin(f);
            offset += new Vector3(dir.X * b.Z * cf, a.X * sf, dir.Y * b.Z * cf);
        }
        return offset;
    }

    /// <summary>
    /// World height of the drawn surface above world (<paramref name="x"/>, <paramref name="z"/>) at
    /// <paramref name="time"/>: the crests lean sideways, so the still-water point that lands there is found first.
    /// </summary>
    public float HeightAt(float x, float z, float time)
    {
        float px = x, pz = z;
        for (int i = 0; i < 4; i++)
        {
            var o = SampleOffset(px, pz, time);
            px = x - o.X; pz = z - o.Z;
        }
        return Transform.Position.Y + SampleOffset(px, pz, time).Y;
    }

    /// <summary>The drawn surface's height under (<paramref name="x"/>, <paramref name="z"/>) now.</summary>
    public float HeightAt(float x, float z) => HeightAt(x, z, Time.TimeSinceStart);

    /// <summary>The mesh drawn for the current quality level.</summary>
    public override Mesh? RenderMesh
    {
        get
        {
            int level = QualitySettings.CurrentLevel;
            if (_mesh == null || level != _meshLevel)
            {
                _mesh = WaterRings.ForQuality(level).Build();
                _meshLevel = level;
            }
            return _mesh;
        }
    }

    /// <inheritdoc />
    public override Matrix4x4 RenderMatrix => _drawMatrix;

    // The rings cover the whole visible sea wherever the camera is; sorted as nearest to the camera.
    /// <inheritdoc />
    public override Bounds WorldBounds => new(_lastCamera, new Vector3(2e5f, 2e5f, 2e5f));

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _ = WaterMaterial;
        _drawMatrix = Transform.LocalToWorld;
        CastShadows = false;
        ReceiveShadows = false;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        base.OnEnabled();
        Current = this;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (Current == this) Current = null;
    }

    /// <inheritdoc />
    protected override void PrepareForCamera(Camera camera)
    {
        var level = Transform.Position;
        var cam = camera.Transform.Position;
        _lastCamera = cam;
        _drawMatrix = FollowCamera ? Matrix4x4.CreateTranslation(cam.X, level.Y, cam.Z) : Matrix4x4.CreateTranslation(level);
        var m = WaterMaterial;
        m.SetVector(WaveParamsId, new Vector4(_waves.Length, Time.TimeSinceStart, 0f, 0f));
        m.SetFloat("_MaxVisibility", MaxVisibility);
        // The sky reflected is the scene's sky material, tinted as the time of day tints it.
        var sky = RenderSettings.Skybox;
        var tint = sky?.Properties.GetColor(TintId, Color.White) ?? Color.White;
        var top = sky?.Properties.GetColor(SkyTopId, DefaultZenith) ?? DefaultZenith;
        var horizon = sky?.Properties.GetColor(SkyHorizonId, DefaultHorizon) ?? DefaultHorizon;
        m.SetColor(SkyTintId, tint);
        m.SetColor(SkyZenithId, top);
        m.SetColor(SkyHorizonId, horizon);
    }

    private static readonly Color DefaultZenith = new(0.22f, 0.48f, 0.86f);
    private static readonly Color DefaultHorizon = new(0.72f, 0.84f, 0.95f);

    // Q * A of a wave: sharp crests that never loop, shared out over the waves by their height.
    private float HorizontalFactor(in SurfaceWave w, float ampSum)
    {
        if (ampSum <= 0f) return 0f;
        float k = MathF.Tau / w.Wavelength;
        float share = MathF.Abs(w.Amplitude) / ampSum;
        return Maths.Clamp01(Steepness) * share / k;
    }

    /// <summary>The default absorption ramp: clear over sand, opaque by a few metres.</summary>
    public static Gradient DefaultAbsorption() => new(
        (0f, new Color(0.55f, 0.95f, 0.9f, 0.35f)),
        (0.12f, new Color(0.3f, 0.8f, 0.85f, 0.72f)),
        (0.35f, new Color(0.1f, 0.5f, 0.7f, 0.94f)),
        (1f, new Color(0.02f, 0.2f, 0.4f, 1f)));

    /// <summary>The default scatter ramp: turquoise in the shallows to a saturated deep blue.</summary>
    public static Gradient DefaultScatter() => new(
        (0f, new Color(0.36f, 0.88f, 0.82f)),
        (0.15f, new Color(0.12f, 0.7f, 0.76f)),
        (0.45f, new Color(0.03f, 0.42f, 0.66f)),
        (1f, new Color(0.02f, 0.2f, 0.48f)));
}
