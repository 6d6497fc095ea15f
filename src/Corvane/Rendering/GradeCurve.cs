using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// The per-channel part of the final grade as a 256 × 1 texture: for each 8-bit level of each
/// channel, exposure and colour filter in linear light, the tonemapping curve, back to gamma, then
/// contrast. The final pass looks each channel up instead of computing it for every pixel; the curve
/// is rebuilt only when those values change.
/// </summary>
internal sealed class GradeCurve
{
    /// <summary>Levels in the curve, one per 8-bit value.</summary>
    public const int Size = 256;

    private float _exposure = float.NaN, _contrast, _r, _g, _b;
    private TonemappingMode _mode;

    /// <summary>The curve's texture (nearest texel, clamped).</summary>
    public Texture2D Texture { get; } = new(Size, 1, "VXP grade curve") { Filter = FilterMode.Point, Wrap = WrapMode.Clamp };
    /// <summary>The values the texels span: a texel t stands for <c>X + t × Y</c> (contrast and exposure can leave 0..1).</summary>
    public Vector4 Range { get; private set; } = new(0f, 1f, 0f, 0f);

    private readonly float[] _values = new float[Size * 3];

    /// <summary>Makes the curve match <paramref name="s"/>; nothing is done when it already does.</summary>
    public void Update(in PostProcessState s)
    {
        var grade = s.ColorGrade;
        var f = s.ColorFilter;
        if (grade.X == _exposure && grade.Y == _contrast && f.R == _r && f.G == _g && f.B == _b && s.Tonemapping == _mode) return;
        _exposure = grade.X; _contrast = grade.Y; _r = f.R; _g = f.G; _b = f.B; _mode = s.Tonemapping;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < Size; i++)
        {
            float c = i / (Size - 1f);
            for (int ch = 0; ch < 3; ch++)
            {
                float v = Grade(c, grade.X * (ch == 0 ? f.R : ch == 1 ? f.G : f.B), grade.Y, s.Tonemapping);
                _values[i * 3 + ch] = v;
                lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            }
        }
        var px = Texture.Pixels;
        for (int i = 0; i < Size; i++)
        {
            for (int ch = 0; ch < 3; ch++) px[i * 4 + ch] = (byte)((_values[i * 3 + ch] - lo) / (hi - lo) * 255f + 0.5f);
            px[i * 4 + 3] = 255;
        }
        Range = new Vector4(lo, hi - lo, 0f, 0f);
        Texture.Apply();
    }

    /// <summary>One channel's graded value of gamma level <paramref name="c"/> (0..1), before saturation (so not clamped).</summary>
    public static float Grade(float c, float gain, float contrast, TonemappingMode mode)
    {
        float lin = MathF.Pow(c, 2.2f) * gain;
        if (mode == TonemappingMode.Neutral) lin /= 1f + MathF.Max(0f, lin - 0.8f) * 0.9f;
        else if (mode == TonemappingMode.Aces)
        {
            float x = lin * 0.8f;
            lin = Math.Clamp(x * (2.51f * x + 0.03f) / (x * (2.43f * x + 0.59f) + 0.14f), 0f, 1f);
        }
        float g = MathF.Pow(MathF.Max(lin, 0f), 1f / 2.2f);
        return (g - 0.5f) * contrast + 0.5f;
    }
}
