using System.Numerics;
using Corvane;
using Corvane.Rendering;
using WaterSystem.Data;

namespace WaterSystem;

/// <summary>
/// Renders the sea: a ring mesh (<see cref="WaterRings"/>, sized by the quality level) drawn under
/// each camera, displaced in the vertex shader by the waves of <see cref="GerstnerWavesJobs"/> (the
/// shared formula of "gerstner.glsl") and coloured by the depth of the water below it, through the
/// absorption and scatter ramps of its <see cref="WaterSurfaceData"/>. The still-water level is the
/// object's height (keep it at 0, the sampler's rest level). <see cref="HeightAt(float, float, float)"/>
/// answers from the same sampler, so what floats on the sampler's water sits on the drawn surface.
///
/// Its <see cref="Settings"/> choose the geometry (a denser ring set for "Tesselation") and the
/// reflection: with <see cref="ReflectionType.PlanarReflection"/> and a <see cref="PlanarReflectionRenderer"/>
/// beside it the sea shows the reflection rendered for the camera ("_PLANAR_REFLECTION"), otherwise
/// the sky by fresnel. While the water render feature is on the current renderer the sea reads its
/// effects buffer ("_WATER_FX": wake foam and churn). On "Low" it draws a plainer surface
/// ("_WATER_SIMPLE": no ripples, crest glow or sparkles, one foam read); where the pipeline keeps a
/// camera depth texture it bends the floor seen through clear water ("_REFRACTION"). Crest foam
/// follows the ramp its surface data's foam settings choose (<see cref="SetSurfaceData"/>). A
/// component that moves the water object itself turns <see cref="FollowCamera"/> off.
/// </summary>
public sealed partial class WaterSurface : Renderer
{
    static WaterSurface() => RunState.Join(static () => { Current = null; _defaultFoamMap = null; });

    private static readonly int WaveDataId = Shader.PropertyToID("_WaveData");
    private static readonly int MaxVisibilityId = Shader.PropertyToID("_MaxVisibility");
    private static readonly int SkyTintId = Shader.PropertyToID("_SkyTint");
    private static readonly int SkyZenithId = Shader.PropertyToID("_SkyZenith");
    private static readonly int SkyHorizonId = Shader.PropertyToID("_SkyHorizon");
    private static readonly int TintId = Shader.PropertyToID("_Tint");
    private static readonly int SkyTopId = Shader.PropertyToID("_SkyTop");
    private static readonly int SeaDepthMapId = Shader.PropertyToID("_SeaDepthMap");
    private static readonly int SeaDepthParamsId = Shader.PropertyToID("_SeaDepthParams");
    private static readonly int RefractionId = Shader.PropertyToID("_Refraction");

    private Mesh? _mesh;
    private WaterRings? _meshRings;
    private int _sectorsInView = -1;
    private int _meshLevel = -1;
    private Matrix4x4 _drawMatrix = Matrix4x4.Identity;
    private Vector3 _lastCamera;
    private Material? _material;
    private Texture2D? _ramps;
    private PlanarReflectionRenderer? _reflection;
    private WaterResources? _resources;

    /// <summary>The water surface enabled most recently, or null (the scene's sea).</summary>
    public static WaterSurface? Current { get; private set; }

    /// <summary>Draw the rings under each camera (on by default); off, they are drawn where the object is.</summary>
    public bool FollowCamera { get; set; } = true;

    /// <summary>
    /// How the water is built and reflected (a new record: vertex offset, planar reflection); its
    /// <see cref="WaterSettingsData.planarSettings"/>, when set, become the reflection renderer's settings.
    /// </summary>
    public WaterSettingsData Settings
    {
        get => _settings;
        set { _settings = value ?? new WaterSettingsData(); ShareReflectionSettings(); }
    }
    private WaterSettingsData _settings = new();

    private void ShareReflectionSettings()
    {
        if (_reflection != null && _settings.planarSettings is { } planar) _reflection.Settings = planar;
    }

    /// <summary>
    /// The water system's default assets: a <see cref="WaterResources.defaultSeaMaterial"/> replaces the
    /// built-in sea material, <see cref="WaterResources.defaultWaterMeshes"/> (when any) replace the rings,
    /// and the foam ramp and foam pattern, when set, replace the baked ones.
    /// </summary>
    public WaterResources? Resources
    {
        get => _resources;
        set
        {
            _resources = value;
            if (value?.defaultSeaMaterial is { } m) { _material = m; SharedMaterial = m; }
            _mesh = null;
            ApplyFoam();
        }
    }

    /// <summary>Depth, in metres, at which the absorption and scatter ramps reach their end.</summary>
    public float MaxVisibility { get; set; } = 40f;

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
                _material.SetFloat(RefractionId, Refraction);
                ApplyFoam();
            }
            return _material;
        }
    }

    /// <summary>How far the waves bend the floor seen through clear water, in screen fractions (where the camera keeps a depth texture).</summary>
    public float Refraction { get; set; } = 0.025f;

    /// <summary>Takes the look of <paramref name="data"/>: its ramps (the default ones where it has none), its visibility depth and its foam.</summary>
    public void SetSurfaceData(WaterSurfaceData data)
    {
        _surfaceData = data;
        ApplyFoam();
        SetRamps(data._absorptionRamp ?? DefaultAbsorption(), data._scatterRamp ?? DefaultScatter());
        MaxVisibility = data._waterMaxVisibility > 0.01f ? data._waterMaxVisibility : MaxVisibility;
    }

    /// <summary>
    /// Sets the depth map: red = depth below the still water / <paramref name="maxDepth"/>, over a square
    /// <paramref name="worldSize"/> wide centred on <paramref name="center"/> (world x, z); null means deep everywhere.
    /// </summary>
    public void SetDepthMap(Texture2D? map, float worldSize, float maxDepth, Vector2 center)
    {
        var m = WaterMaterial;
        m.SetTexture("_DepthMap", map ?? Texture2D.Solid(Color.White, "Deep water"));
        var depthParams = new Vector4(MathF.Max(1f, worldSize), MathF.Max(0.1f, maxDepth), center.X, center.Y);
        m.SetVector("_DepthParams", depthParams);
        // The caustics read the same map to find the sea floor under the water.
        Shader.Globals.SetTexture(SeaDepthMapId, m.GetTexture("_DepthMap"));
        Shader.Globals.SetVector(SeaDepthParamsId, depthParams);
    }

    /// <summary>
    /// Bakes the two colour ramps over depth (0 at the surface, 1 at <see cref="MaxVisibility"/>) into
    /// one row the sea reads once per pixel: the scatter ramp's colour (the water's body colour) with
    /// the absorption ramp's alpha (the opacity).
    /// </summary>
    public void SetRamps(Gradient absorption, Gradient scatter)
    {
        const int w = 64;
        _ramps ??= new Texture2D(w, 1, "Water ramps") { Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        for (int x = 0; x < w; x++)
        {
            float t = x / (w - 1f);
            _ramps.SetPixel(x, 0, scatter.Evaluate(t) with { A = absorption.Evaluate(t).A });
        }
        _ramps.Apply();
        WaterMaterial.SetTexture("_WaterRamps", _ramps);
    }

    /// <summary>
    /// World height of the drawn surface above world (<paramref name="x"/>, <paramref name="z"/>) at
    /// <paramref name="time"/> seconds of wave time: the sampler's surface plus the object's height.
    /// </summary>
    public float HeightAt(float x, float z, float time)
    {
        var packed = GerstnerWavesJobs.PackedWaves;
        return Transform.Position.Y + GerstnerWaveMath.SurfaceAt(packed, GerstnerWavesJobs.WaveCount, new Vector3(x, 0f, z), time, out _).Y;
    }

    /// <summary>The drawn surface's height under (<paramref name="x"/>, <paramref name="z"/>) now.</summary>
    public float HeightAt(float x, float z) => HeightAt(x, z, GerstnerWavesJobs.WaveTime);

    /// <summary>The mesh drawn for the current quality level.</summary>
    public override Mesh? RenderMesh
    {
        get
        {
            int level = QualitySettings.CurrentLevel;
            if (_mesh == null || level != _meshLevel)
            {
                var meshes = _resources?.defaultWaterMeshes;
                int rings = Settings.waterGeomType switch
                {
                    GeometryType.VertexOffset => level,
                    // No tessellation stage here: the denser ring set of the next level stands in.
                    GeometryType.Tesselation => level + 1,
                    _ => throw new ArgumentOutOfRangeException(nameof(Settings), Settings.waterGeomType, "Unknown water geometry type."),
                };
                if (meshes is { Length: > 0 } && meshes[0] != null) { _mesh = meshes[0]; _meshRings = null; }
                else { var built = WaterRings.ForQuality(rings); _mesh = built.Build(); _meshRings = built; }
                _meshLevel = level;
            }
            return _mesh;
        }
    }

    /// <inheritdoc />
    public override Matrix4x4 RenderMatrix => _drawMatrix;

    /// <summary>The sectors of the rings the camera prepared last sees, one bit each (every bit for a mesh of other making).</summary>
    public int SectorsInViewMask => _sectorsInView;

    /// <inheritdoc />
    public override Material? GetMaterialForSubMesh(int subMesh) =>
        (uint)subMesh < 32u && (_sectorsInView & (1 << subMesh)) == 0 ? null : base.GetMaterialForSubMesh(subMesh);

    // A sector is left out when its wedge, raised and lowered by the highest wave and reaching past
    // the outer ring, lies wholly outside one side of the camera's view.
    private int SectorsInView(Camera camera)
    {
        var mesh = RenderMesh;
        if (mesh == null || mesh.SubMeshCount != WaterRings.SectorCount || _meshRings is not { } rings) return -1;
        var frustum = Frustum.FromViewProjection(camera.ViewMatrix * camera.ProjectionMatrix);
        var centre = _drawMatrix.Translation;
        float rise = GerstnerWavesJobs.MaxWaveHeight + 1f;
        Span<Vector3> corners = stackalloc Vector3[8];
        int mask = 0;
        for (int sector = 0; sector < WaterRings.SectorCount; sector++)
        {
            var (from, to) = rings.SectorAngles(sector);
            // The far edge's chords, pushed out to enclose the arc and the waves' sideways travel.
            float half = (to - from) * 0.25f;
            float reach = (rings.OuterRadius + rise) / MathF.Cos(half);
            for (int i = 0; i < 3; i++)
            {
                float a = from + (to - from) * 0.5f * i;
                var rim = centre + new Vector3(MathF.Cos(a) * reach, 0f, MathF.Sin(a) * reach);
                corners[i * 2] = rim + new Vector3(0f, rise, 0f);
                corners[i * 2 + 1] = rim - new Vector3(0f, rise, 0f);
            }
            corners[6] = centre + new Vector3(0f, rise, 0f);
            corners[7] = centre - new Vector3(0f, rise, 0f);
            if (frustum.Intersects(corners)) mask |= 1 << sector;
        }
        return mask;
    }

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
        WaterSystemFeature.EnsureRegistered();
        _reflection = GetComponent<PlanarReflectionRenderer>();
        ShareReflectionSettings();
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
        _sectorsInView = SectorsInView(camera);
        // The waves are shader globals; publish them again if the pipeline started over without them.
        if (!Shader.Globals.Has(WaveDataId)) GerstnerWavesJobs.PublishToShaders();
        var m = WaterMaterial;
        m.SetFloat(MaxVisibilityId, MaxVisibility);
        m.SetFloat(RefractionId, Refraction);
        var asset = VxpPipeline.Asset;
        // The lowest level draws the plain sea; the refraction needs the picture a frame-loop camera copies.
        m.SetKeyword("_WATER_SIMPLE", QualitySettings.CurrentLevel <= 0);
        m.SetKeyword("_REFRACTION", asset.SupportsCameraDepthTexture && !camera.RendersOnRequest);
        var feature = asset.Renderer.GetFeature<WaterSystemFeature>();
        m.SetKeyword("_WATER_FX", feature is { IsActive: true });
        m.SetKeyword("_PLANAR_REFLECTION", Settings.refType == ReflectionType.PlanarReflection && _reflection != null && _reflection.HasReflectionFor(camera));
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

    /// <summary>The default absorption ramp over 40 m: clear over sand, opaque by a few metres.</summary>
    public static Gradient DefaultAbsorption() => new(
        (0f, new Color(0.55f, 0.95f, 0.9f, 0.35f)),
        (0.04f, new Color(0.3f, 0.8f, 0.85f, 0.72f)),
        (0.12f, new Color(0.1f, 0.5f, 0.7f, 0.94f)),
        (0.35f, new Color(0.02f, 0.2f, 0.4f, 1f)));

    /// <summary>The default scatter ramp over 40 m: turquoise in the shallows to a saturated deep blue.</summary>
    public static Gradient DefaultScatter() => new(
        (0f, new Color(0.36f, 0.88f, 0.82f)),
        (0.05f, new Color(0.12f, 0.7f, 0.76f)),
        (0.16f, new Color(0.03f, 0.42f, 0.66f)),
        (0.35f, new Color(0.02f, 0.2f, 0.48f)));
}
