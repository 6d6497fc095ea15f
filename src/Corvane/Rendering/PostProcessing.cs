/*
 * Chooses between two ways of putting a camera's picture on its output. A neutral state is copied
 * with the blit material; anything else goes through the post-processing material, fed either by a
 * blurred bloom texture or, without bloom, by the grade curve. Materials, curve and property block
 * are static, created or filled as cameras need them and kept until Reset. Render also records the
 * state it used in LastState, and DrewNothing does the same for cameras that bypass it.
 */
using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// The camera's final pass: blends the global volumes, runs bloom at a quarter of the camera's size
/// when asked for, then grades and stretches the camera target onto its output in one draw (without
/// bloom the grade's per-channel steps come from <see cref="GradeCurve"/>).
/// </summary>
internal static class PostProcessing
{
    /// <summary>
    /// Static field initialisers run before this body, so the block and property ids already exist
    /// when Reset is handed over.
    /// </summary>
    static PostProcessing() => RunState.Join(Reset);

    private static readonly int MainTex = Shader.PropertyToID("_MainTex");
    private static readonly int MainTexTexelSize = Shader.PropertyToID("_MainTex_TexelSize");
    private static readonly int BloomTex = Shader.PropertyToID("_BloomTex");
    private static readonly int ColorGrade = Shader.PropertyToID("_ColorGrade");
    private static readonly int ColorFilter = Shader.PropertyToID("_ColorFilter");
    private static readonly int BloomParams = Shader.PropertyToID("_BloomParams");
    private static readonly int BloomTint = Shader.PropertyToID("_BloomTint");
    private static readonly int VignetteParams = Shader.PropertyToID("_VignetteParams");
    private static readonly int VignetteColor = Shader.PropertyToID("_VignetteColor");
    private static readonly int BlurDirection = Shader.PropertyToID("_BlurDirection");
    private static readonly int GradeCurveTex = Shader.PropertyToID("_GradeCurve");
    private static readonly int GradeCurveRange = Shader.PropertyToID("_GradeCurveRange");
    /// <summary>
    /// One block serves all draws here and keeps its values between them, which is why texture
    /// slots are emptied after the final draw.
    /// </summary>
    private static readonly MaterialPropertyBlock Block = new();
    private static Material? _post, _bloom;
    private static GradeCurve? _curve;

    /// <summary>The state the last camera was drawn with.</summary>
    public static PostProcessState LastState { get; private set; } = PostProcessState.Neutral;

    /// <summary>
    /// Drops the cached objects, and the next Render that needs them builds them again.
    /// </summary>
    public static void Reset() { _post = null; _bloom = null; _curve = null; LastState = PostProcessState.Neutral; Block.Clear(); }

    /// <summary>Records a camera that drew straight into its output, with nothing to post-process.</summary>
    public static void DrewNothing() => LastState = PostProcessState.Neutral;

    public static void Render(IRenderDevice dev, ref RenderingData data, RenderTexture source, RenderTexture? output, RectInt rect)
    {
        var cam = data.Camera;
        // Volumes count only when both the asset and the camera allow post-processing; otherwise
        // the neutral state leads to the plain copy below.
        var s = data.Asset.PostProcessing && cam.RenderPostProcessing ? Volume.Evaluate() : PostProcessState.Neutral;
        LastState = s;
        // A camera that clears no colour is laid over what the output already holds, so its final
        // draw must blend instead of replacing it.
        bool blend = cam.ClearFlags == CameraClearFlags.DepthOnly || cam.ClearFlags == CameraClearFlags.Nothing;

        if (s.IsNeutral)
        {
            Bind(dev, output, rect);
            FilterForFinalDraw(source, rect);
            Block.Properties.SetTexture(MainTex, source);
            VxpPipeline.DrawFullscreen(dev, VxpPipeline.BlitMaterial, 0, Block, blend);
            Block.Properties.SetTexture(MainTex, null);
            return;
        }

        _post ??= new Material(Shader.Find("Hidden/Vxp/PostProcess")) { Name = "VXP Post-processing" };
        RenderTexture? bloomA = null, bloomB = null;
        // The asset can veto bloom. A state whose only effect is bloom is still not neutral then,
        // so it takes the grading route with the curve.
        bool bloom = s.BloomIntensity > 0f && data.Asset.AllowBloom;
        if (bloom)
        {
            _bloom ??= new Material(Shader.Find("Hidden/Vxp/Bloom")) { Name = "VXP Bloom" };
            // A 1920 × 1080 source gives 480 × 270. The lower bound of 1 matters for sources under
            // four pixels, where the division yields 0.
            var q = new RenderTargetDescriptor(Math.Max(1, source.Width / 4), Math.Max(1, source.Height / 4));
            bloomA = VxpPipeline.Pool.Get(dev, q, FilterMode.Bilinear);
            bloomB = VxpPipeline.Pool.Get(dev, q, FilterMode.Bilinear);
            Block.Properties.SetVector(BloomParams, new Vector4(s.BloomIntensity, s.BloomThreshold, 0, 0));
            Block.Properties.SetVector(MainTexTexelSize, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
            Block.Properties.SetTexture(MainTex, source);
            // Two targets suffice because the passes alternate: source into A, A into B along x,
            // then B into A along y. No pass reads the target it writes, and the result ends in A.
            // Each blur step is one texel of the small target, 1/480 in the example above.
            Bind(dev, bloomA, new RectInt(0, 0, q.Width, q.Height));
            VxpPipeline.DrawFullscreen(dev, _bloom, 0, Block, false);
            Block.Properties.SetTexture(MainTex, bloomA);
            Block.Properties.SetVector(BlurDirection, new Vector4(1f / q.Width, 0, 0, 0));
            Bind(dev, bloomB, new RectInt(0, 0, q.Width, q.Height));
            VxpPipeline.DrawFullscreen(dev, _bloom, 1, Block, false);
            Block.Properties.SetTexture(MainTex, bloomB);
            Block.Properties.SetVector(BlurDirection, new Vector4(0, 1f / q.Height, 0, 0));
            Bind(dev, bloomA, new RectInt(0, 0, q.Width, q.Height));
            VxpPipeline.DrawFullscreen(dev, _bloom, 1, Block, false);
        }

        var m = _post;
        // The material is reused across cameras, so every keyword is set both ways each time;
        // otherwise one camera's effects would carry over to the next.
        m.SetKeyword("_BLOOM", bloom);
        m.SetKeyword("_TONEMAP_NEUTRAL", s.Tonemapping == TonemappingMode.Neutral);
        m.SetKeyword("_TONEMAP_ACES", s.Tonemapping == TonemappingMode.Aces);
        m.SetKeyword("_VIGNETTE", s.VignetteIntensity > 0f);
        var p = Block.Properties;
        if (!bloom)
        {
            _curve ??= new GradeCurve();
            // Updated for each camera, as the curve object is shared and the state may differ. It
            // exists whenever bloom is off, which the null-forgiving access below relies on.
            _curve.Update(s);
            p.SetVector(GradeCurveRange, _curve.Range);
        }
        p.SetTexture(MainTex, source);
        p.SetTexture(BloomTex, bloomA);
        p.SetTexture(GradeCurveTex, bloom ? null : _curve!.Texture);
        // Exposure 1, contrast 20 and saturation -50 arrive as (2, 1.2, 0.5, 0).
        p.SetVector(ColorGrade, s.ColorGrade);
        p.SetColor(ColorFilter, s.ColorFilter);
        p.SetVector(BloomParams, new Vector4(s.BloomIntensity, s.BloomThreshold, 0, 0));
        p.SetColor(BloomTint, s.BloomTint);
        // Intensity is held to 0..1, and smoothness to at least 0.01 so the fade never has zero
        // width.
        p.SetVector(VignetteParams, new Vector4(Maths.Clamp01(s.VignetteIntensity), Math.Clamp(s.VignetteSmoothness, 0.01f, 1f), 0.5f, 0.5f));
        p.SetColor(VignetteColor, s.VignetteColor);
        Bind(dev, output, rect);
        FilterForFinalDraw(source, rect);
        VxpPipeline.DrawFullscreen(dev, m, 0, Block, blend);
        p.SetTexture(MainTex, null);
        p.SetTexture(BloomTex, null);
        p.SetTexture(GradeCurveTex, null);
        // Released only now because the final draw still reads A. Both are null when bloom did not
        // run.
        VxpPipeline.Pool.Release(bloomA);
        VxpPipeline.Pool.Release(bloomB);
    }

    // Drawn one to one, each pixel sits on a texel's centre, where the nearest texel is exactly what
    // filtering gives, and cheaper to fetch; a scaled target is filtered. (The pool sets the filter
    // again whenever it hands the target out.)
    private static void FilterForFinalDraw(RenderTexture source, RectInt rect) =>
        source.Filter = source.Width == rect.Width && source.Height == rect.Height ? FilterMode.Point : FilterMode.Bilinear;

    /// <summary>
    /// The viewport is set on every bind, since the bloom passes cover a quarter-size target and
    /// the final draw only the camera's rectangle. A null target skips creation and is passed on to
    /// the device.
    /// </summary>
    private static void Bind(IRenderDevice dev, RenderTexture? target, RectInt rect)
    {
        if (target != null) dev.CreateTarget(target);
        dev.SetRenderTarget(target);
        dev.SetViewport(rect.X, rect.Y, rect.Width, rect.Height);
    }
}
