using System.Numerics;

namespace Corvane.Rendering;

/// <summary>The blended post-processing values one camera is drawn with.</summary>
public struct PostProcessState
{
    /// <summary>Exposure in stops.</summary>
    public float PostExposure;
    /// <summary>Contrast −100..100.</summary>
    public float Contrast;
    /// <summary>Saturation −100..100.</summary>
    public float Saturation;
    /// <summary>Colour filter.</summary>
    public Color ColorFilter;
    /// <summary>Bloom threshold.</summary>
    public float BloomThreshold;
    /// <summary>Bloom strength (0: off).</summary>
    public float BloomIntensity;
    /// <summary>Bloom tint.</summary>
    public Color BloomTint;
    /// <summary>Vignette strength (0: off).</summary>
    public float VignetteIntensity;
    /// <summary>Vignette fade width.</summary>
    public float VignetteSmoothness;
    /// <summary>Vignette colour.</summary>
    public Color VignetteColor;
    /// <summary>Tonemapping curve.</summary>
    public TonemappingMode Tonemapping;

    /// <summary>No effect at all.</summary>
    public static PostProcessState Neutral => new()
    {
        ColorFilter = Color.White, BloomThreshold = 0.9f, BloomTint = Color.White, VignetteSmoothness = 0.4f, VignetteColor = Color.Black,
    };

    /// <summary>True when the values change nothing (the final pass is then a plain copy).</summary>
    public readonly bool IsNeutral =>
        PostExposure == 0f && Contrast == 0f && Saturation == 0f && ColorFilter == Color.White && BloomIntensity <= 0f &&
        VignetteIntensity <= 0f && Tonemapping == TonemappingMode.None;

    /// <summary>The shader's colour grade vector: exposure multiplier, contrast factor, saturation factor.</summary>
    public readonly Vector4 ColorGrade => new(MathF.Pow(2f, PostExposure), MathF.Max(0f, 1f + Contrast / 100f), MathF.Max(0f, 1f + Saturation / 100f), 0f);
}
