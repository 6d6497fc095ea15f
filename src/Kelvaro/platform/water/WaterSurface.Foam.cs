using Corvane;
using Corvane.Rendering;
using WaterSystem.Data;

namespace WaterSystem;

public sealed partial class WaterSurface
{
    private const int FoamRampWidth = 64, FoamMapSize = 128, FoamMapCells = 16;
    private static readonly int FoamRampId = Shader.PropertyToID("_FoamRamp");
    private static readonly int FoamMapId = Shader.PropertyToID("_FoamMap");
    private static readonly int FoamParamsId = Shader.PropertyToID("_FoamParams");
    private static Texture2D? _defaultFoamMap;
    private static readonly WaterSurfaceData DefaultSurface = new();
    private Texture2D? _foamRamp;
    private WaterSurfaceData? _surfaceData;

    // The crest foam of the surface data's foam settings: the foam type picks the ramp (0 basic,
    // 1 lite, 2 medium, 3 dense) baked over the crest measure; an unknown type is logged and the basic
    // ramp used. The resources' foam ramp (red over the crest) and foam pattern replace the baked ones.
    private void ApplyFoam()
    {
        var foam = (_surfaceData ?? DefaultSurface)._foamSettings;
        var curve = foam.foamType switch
        {
            0 => foam.basicFoam,
            1 => foam.liteFoam,
            2 => foam.mediumFoam,
            3 => foam.denseFoam,
            _ => null,
        };
        if (curve == null)
        {
            Log.Error($"Water '{Name}': foam type {foam.foamType} is unknown (0 to 3); the basic foam is used.");
            curve = foam.basicFoam;
        }
        _foamRamp ??= new Texture2D(FoamRampWidth, 1, "Foam ramp") { Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        var values = BakeFoamRamp(curve, FoamRampWidth);
        for (int x = 0; x < FoamRampWidth; x++) _foamRamp.SetPixel(x, 0, new Color(values[x], values[x], values[x], 1f));
        _foamRamp.Apply();
        var m = WaterMaterial;
        var authored = _resources?.defaultFoamRamp;
        m.SetTexture(FoamRampId, authored ?? _foamRamp);
        // Crests too low to reach the ramp's first foam need no foam grain at all; an authored ramp may start anywhere.
        m.SetVector(FoamParamsId, new System.Numerics.Vector4(authored != null ? 0f : FoamCrestThreshold(FirstFoam(values)), 0f, 0f, 0f));
        m.SetTexture(FoamMapId, _resources?.defaultFoamMap ?? DefaultFoamMap());
    }

    /// <summary><paramref name="curve"/> sampled at <paramref name="width"/> even steps over 0..1, clamped to 0..1.</summary>
    public static float[] BakeFoamRamp(Curve curve, int width)
    {
        var values = new float[width];
        for (int x = 0; x < width; x++) values[x] = Math.Clamp(curve.Evaluate(x / (width - 1f)), 0f, 1f);
        return values;
    }

    /// <summary>The crest measure just below the first step of <paramref name="ramp"/> with foam (1 when it has none).</summary>
    public static float FirstFoam(float[] ramp)
    {
        for (int x = 0; x < ramp.Length; x++)
            if (ramp[x] > 0.002f) return Math.Max(0f, (x - 1f) / (ramp.Length - 1f));
        return 1f;
    }

    /// <summary>Crest measure below which the shader's foam ramp input stays under <paramref name="firstFoam"/> whatever the grain.</summary>
    // The shader reads the ramp at smoothstep(FoamRampFrom, FoamRampTo, crest + grain × FoamGrainLift),
    // grain in 0..1: the highest crests take the whole ramp, calm water none.
    public static float FoamCrestThreshold(float firstFoam)
    {
        if (firstFoam <= 0f) return 0f;
        if (firstFoam >= 1f) return 2f;
        // Invert the smoothstep by bisection (once per foam change).
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (mid * mid * (3f - 2f * mid) < firstFoam) lo = mid; else hi = mid;
        }
        return Math.Max(0f, FoamRampFrom + lo * (FoamRampTo - FoamRampFrom) - FoamGrainLift);
    }

    /// <summary>Crest measure (plus grain lift) where the foam ramp starts.</summary>
    public const float FoamRampFrom = 0.45f;
    /// <summary>Crest measure (plus grain lift) where the foam ramp ends.</summary>
    public const float FoamRampTo = 0.95f;
    /// <summary>How far the foam grain lifts the crest measure.</summary>
    public const float FoamGrainLift = 0.2f;

    // A tiling grain of two octaves of value noise, made once: one texture read in the shader
    // instead of eight hashed lattice corners.
    private static Texture2D DefaultFoamMap()
    {
        if (_defaultFoamMap != null) return _defaultFoamMap;
        var tex = new Texture2D(FoamMapSize, FoamMapSize, "Foam grain") { Wrap = WrapMode.Repeat, Filter = FilterMode.Bilinear };
        for (int y = 0; y < FoamMapSize; y++)
            for (int x = 0; x < FoamMapSize; x++)
            {
                float u = x / (float)FoamMapSize, v = y / (float)FoamMapSize;
                float g = LatticeNoise(u * FoamMapCells, v * FoamMapCells, FoamMapCells) * 0.65f + LatticeNoise(u * FoamMapCells * 2, v * FoamMapCells * 2, FoamMapCells * 2) * 0.35f;
                tex.SetPixel(x, y, new Color(g, g, g, 1f));
            }
        tex.Apply();
        return _defaultFoamMap = tex;
    }

    private static float LatticeNoise(float x, float y, int period)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, period), b = Hash(ix + 1, iy, period), c = Hash(ix, iy + 1, period), d = Hash(ix + 1, iy + 1, period);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int period)
    {
        uint h = (uint)(((x % period) + period) % period) * 374761393u + (uint)(((y % period) + period) % period) * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
