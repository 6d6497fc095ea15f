namespace Corvane.Rendering;

/// <summary>A colour that varies over 0..1: colour keys and alpha keys, blended linearly between keys.</summary>
public sealed class Gradient
{
    private (float Time, Color Color)[] _colors = [(0f, Color.White), (1f, Color.White)];
    private (float Time, float Alpha)[] _alphas = [(0f, 1f), (1f, 1f)];

    /// <summary>A white, opaque gradient.</summary>
    public Gradient() { }

    /// <summary>A gradient through <paramref name="colors"/> (time, colour), with alpha taken from the colours.</summary>
    public Gradient(params (float Time, Color Color)[] colors) => SetKeys(colors, null);

    /// <summary>Replaces the keys (sorted by time); alpha keys default to the colour keys' alpha.</summary>
    public void SetKeys((float Time, Color Color)[] colors, (float Time, float Alpha)[]? alphas)
    {
        if (colors.Length == 0) colors = [(0f, Color.White)];
        _colors = ((float, Color)[])colors.Clone();
        Array.Sort(_colors, static (a, b) => a.Time.CompareTo(b.Time));
        if (alphas == null || alphas.Length == 0)
        {
            _alphas = new (float, float)[_colors.Length];
            for (int i = 0; i < _colors.Length; i++) _alphas[i] = (_colors[i].Time, _colors[i].Color.A);
        }
        else
        {
            _alphas = ((float, float)[])alphas.Clone();
            Array.Sort(_alphas, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    /// <summary>The colour at <paramref name="t"/> (clamped to 0..1).</summary>
    public Color Evaluate(float t)
    {
        t = Maths.Clamp01(t);
        Color c = _colors[^1].Color;
        if (t <= _colors[0].Time) c = _colors[0].Color;
        else
            for (int i = 1; i < _colors.Length; i++)
                if (t <= _colors[i].Time)
                {
                    var (t0, c0) = _colors[i - 1]; var (t1, c1) = _colors[i];
                    c = Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
                    break;
                }
        float a = _alphas[^1].Alpha;
        if (t <= _alphas[0].Time) a = _alphas[0].Alpha;
        else
            for (int i = 1; i < _alphas.Length; i++)
                if (t <= _alphas[i].Time)
                {
                    var (t0, a0) = _alphas[i - 1]; var (t1, a1) = _alphas[i];
                    a = Maths.LerpUnclamped(a0, a1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
                    break;
                }
        return c with { A = a };
    }
}
