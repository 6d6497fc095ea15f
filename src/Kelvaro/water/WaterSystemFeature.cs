using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>What the water feature shows for debugging.</summary>
public enum DebugMode
{
    /// <summary>Normal rendering: caustics multiply the scene after the sky.</summary>
    Disabled = 0,
    /// <summary>The caustics pass keeps the shader's own blend and keyword and stays after opaque geometry.</summary>
    WaterEffects = 1,
    /// <summary>The caustics pattern replaces the final image.</summary>
    Caustics = 2,
}

/// <summary>
/// The water's render feature: for every camera a pass that draws the renderers with a "WaterFX"
/// pass into the half-resolution "_WaterFXMap" that the sea samples (wakes, spray), and a pass that
/// lays the caustics pattern over the sea floor from a large quad at height 0 under the camera.
/// </summary>
public sealed class WaterSystemFeature : RenderFeature
{
    /// <summary>Shader property id of "_SrcBlend".</summary>
    public static readonly int SrcBlend = Shader.PropertyToID("_SrcBlend");
    /// <summary>Shader property id of "_DstBlend".</summary>
    public static readonly int DstBlend = Shader.PropertyToID("_DstBlend");
    /// <summary>Shader property id of "_Size".</summary>
    public static readonly int Size = Shader.PropertyToID("_Size");
    /// <summary>Shader property id of "_CausticMap".</summary>
    public static readonly int CausticTexture = Shader.PropertyToID("_CausticMap");
    private static readonly int BlendDistanceId = Shader.PropertyToID("_BlendDistance");

    /// <summary>Name the caustics shader is looked up by when none is assigned.</summary>
    public const string CausticShaderName = "Hidden/Kelvaro/Caustics";

    /// <summary>The effects pass (made in <see cref="Create"/>).</summary>
    public WaterFxPass? m_WaterFxPass;
    /// <summary>The caustics pass (made in <see cref="Create"/>).</summary>
    public WaterCausticsPass? m_CausticsPass;
    /// <summary>User settings.</summary>
    public WaterSystemSettings settings = new();
    /// <summary>Shader of the caustics material; looked up by name when empty.</summary>
    public Shader? causticShader;
    /// <summary>The caustics pattern.</summary>
    public Texture2D? causticTexture;
    private Material? _causticMaterial;

    /// <summary>The caustics material the feature owns (null without a shader).</summary>
    public Material? CausticMaterial => _causticMaterial;

    /// <summary>Settings of the feature, shown with the renderer's settings.</summary>
    public sealed class WaterSystemSettings
    {
        /// <summary>Scale of the caustics pattern ("_Size").</summary>
        public float causticScale = 0.25f;
        /// <summary>Depth over which the caustics fade in below the surface ("_BlendDistance").</summary>
        public float causticBlendDistance = 3f;
        /// <summary>Debug view.</summary>
        public DebugMode debug = DebugMode.Disabled;
    }

    /// <inheritdoc />
    public override void Create()
    {
        m_WaterFxPass?.Dispose();
        m_WaterFxPass = new WaterFxPass { InjectionPoint = InjectionPoint.BeforeRenderingOpaques, TimingSection = WaterTimings.Effects };
        m_CausticsPass = new WaterCausticsPass { TimingSection = WaterTimings.Caustics };

        causticShader ??= Shader.Find(CausticShaderName);
        if (causticShader == null) return;

        // The earlier material is replaced at once; it holds no device resources of its own.
        _causticMaterial = new Material(causticShader) { Name = "Caustics" };
        _causticMaterial.SetFloat(BlendDistanceId, settings.causticBlendDistance);
        if (causticTexture == null) Log.Info("Caustics Texture missing, attempting to load.");
        _causticMaterial.SetTexture(CausticTexture, causticTexture);

        switch (settings.debug)
        {
            case DebugMode.Disabled:
                _causticMaterial.SetFloat(SrcBlend, (float)BlendFactor.DstColor);
                _causticMaterial.SetFloat(DstBlend, (float)BlendFactor.Zero);
                _causticMaterial.DisableKeyword("_DEBUG");
                m_CausticsPass.InjectionPoint = (InjectionPoint)401;
                break;
            case DebugMode.Caustics:
                _causticMaterial.SetFloat(SrcBlend, (float)BlendFactor.One);
                _causticMaterial.SetFloat(DstBlend, (float)BlendFactor.Zero);
                _causticMaterial.EnableKeyword("_DEBUG");
                m_CausticsPass.InjectionPoint = InjectionPoint.AfterRenderingPostProcessing;
                break;
            case DebugMode.WaterEffects:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(settings), settings.debug, "Unknown water debug mode.");
        }
        _causticMaterial.SetFloat(Size, settings.causticScale);
        m_CausticsPass.WaterCausticMaterial = _causticMaterial;
    }

    /// <inheritdoc />
    public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData renderingData)
    {
        // A camera that does not see the sea (the reflection's) needs neither its effects nor its caustics.
        var sea = WaterSurface.Current;
        if (sea != null && (renderingData.Camera.CullingMask & (1 << sea.SceneObject.Layer)) == 0) return;
        if (m_WaterFxPass != null) renderer.EnqueuePass(m_WaterFxPass);
        if (m_CausticsPass != null && (QualitySettings.CurrentLevel >= CausticsFromLevel || settings.debug == DebugMode.Caustics))
            renderer.EnqueuePass(m_CausticsPass);
    }

    /// <summary>
    /// The first quality level that lays the caustics over the floor ("Medium"): on "Low" the quad's
    /// blend over the whole lower screen costs a tenth of the frame on a software renderer, for a
    /// pattern the low-resolution sea barely shows. The debug view draws it on every level.
    /// </summary>
    public const int CausticsFromLevel = 1;

    /// <summary>
    /// A flat quad <paramref name="size"/> wide at height 0, centred on the origin, facing up:
    /// four vertices and the triangles (0, 2, 1) and (2, 3, 1); nothing else is set.
    /// </summary>
    public static Mesh GenerateCausticsMesh(float size)
    {
        float h = size / 2f;
        var m = new Mesh("Caustics quad");
        m.SetVertices([new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), new Vector3(-h, 0f, h), new Vector3(h, 0f, h)]);
        m.SetTriangles([0, 2, 1, 2, 3, 1], 0);
        m.RecalculateBounds();
        return m;
    }

    private static WaterSystemFeature WithPattern() => new() { causticTexture = CausticsPattern.Create() };

    /// <summary>
    /// The first quality level whose cameras keep a depth texture for the sea's refraction ("High"):
    /// on "Medium" the copy it reads, which waits for the opaque drawing, costs a tenth of the frame.
    /// </summary>
    public const int RefractionFromLevel = 2;

    /// <summary>
    /// Adds a water feature to the renderer of every quality level's pipeline asset that has none
    /// (levels sharing a renderer get one feature) and asks for the camera depth texture from
    /// <see cref="RefractionFromLevel"/> up; returns the current asset's.
    /// </summary>
    public static WaterSystemFeature EnsureRegistered()
    {
        var levels = QualitySettings.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            // The sea refracts the floor in the shallows from the camera's depth and picture on these levels.
            if (i >= RefractionFromLevel) levels[i].Pipeline.SupportsCameraDepthTexture = true;
            var renderer = levels[i].Pipeline.Renderer;
            if (renderer.GetFeature<WaterSystemFeature>() == null) renderer.AddFeature(WithPattern());
        }
        var current = QualitySettings.RenderPipeline.Renderer;
        var feature = current.GetFeature<WaterSystemFeature>();
        if (feature == null) { feature = WithPattern(); current.AddFeature(feature); }
        return feature;
    }
}
