namespace Corvane.Rendering;

/// <summary>One quality level: a name, a LOD bias and the pipeline asset it renders with.</summary>
public sealed class QualityLevel(string name, float lodBias, VxpPipelineAsset pipeline)
{
    /// <summary>The level's name ("Low", "Medium", "High").</summary>
    public string Name { get; } = name;
    /// <summary>Multiplies how large objects count for LOD selection (higher keeps detail farther).</summary>
    public float LodBias { get; set; } = lodBias;
    /// <summary>The pipeline asset of this level.</summary>
    public VxpPipelineAsset Pipeline { get; set; } = pipeline;
}

/// <summary>
/// The quality levels "Low", "Medium" and "High" (indices 0, 1, 2), the current one, and the pipeline
/// asset in use. Changing the level switches to that level's asset; <see cref="RenderPipeline"/> can
/// also be set directly (a menu choosing an asset).
/// </summary>
public static class QualitySettings
{
    static QualitySettings() => RunState.Join(Reset);

    private static QualityLevel[] _levels = MakeLevels();
    private static int _current = 1;
    private static VxpPipelineAsset? _override;

    /// <summary>The levels in index order.</summary>
    public static IReadOnlyList<QualityLevel> Levels => _levels;
    /// <summary>Names of the levels in index order.</summary>
    public static string[] Names { get; private set; } = NamesOf(_levels);
    /// <summary>Index of the current level.</summary>
    public static int CurrentLevel => _current;
    /// <summary>Name of the current level.</summary>
    public static string CurrentName => _levels[_current].Name;

    /// <summary>The current level's LOD bias; setting changes the current level's value.</summary>
    public static float LodBias
    {
        get => _levels[_current].LodBias;
        set => _levels[_current].LodBias = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>The pipeline asset drawing now: one set here, else the current level's.</summary>
    public static VxpPipelineAsset RenderPipeline
    {
        get => _override ?? _levels[_current].Pipeline;
        set => _override = value;
    }

    /// <summary>Makes level <paramref name="index"/> current and its asset the one in use; out-of-range indices are reported and ignored.</summary>
    public static void SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)_levels.Length) { Log.Error($"Quality level {index} does not exist (0..{_levels.Length - 1})."); return; }
        _current = index;
        _override = null;
    }

    /// <summary>The asset of level <paramref name="index"/> (null when out of range).</summary>
    public static VxpPipelineAsset? GetPipelineAsset(int index) => (uint)index < (uint)_levels.Length ? _levels[index].Pipeline : null;

    /// <summary>Replaces the levels (tests, and games configuring other levels); the current index is clamped.</summary>
    public static void SetLevels(params QualityLevel[] levels)
    {
        if (levels.Length == 0) { Log.Error("At least one quality level is needed."); return; }
        _levels = levels; Names = NamesOf(levels);
        _current = Math.Min(_current, levels.Length - 1);
        _override = null;
    }

    // The renderer data first: the fresh levels' assets must share the fresh default, whichever of the two joined the teardown first.
    internal static void Reset() { VxpRendererData.Reset(); _levels = MakeLevels(); Names = NamesOf(_levels); _current = 1; _override = null; }

    private static QualityLevel[] MakeLevels() =>
    [
        // "Low" draws 0.45 of the pixels across (324 lines in a 720-line window), "Medium" three
        // quarters: the software renderer's workers shade every pixel, and their shading is most of a frame.
        new("Low", 0.6f, new VxpPipelineAsset("VXP Low") { RenderScale = 0.45f, AllowBloom = false, ShadowResolution = 512 }),
        new("Medium", 1f, new VxpPipelineAsset("VXP Medium") { RenderScale = 0.75f }),
        new("High", 1.5f, new VxpPipelineAsset("VXP High") { SupportsShadows = true, ShadowResolution = 1024 }),
    ];

    private static string[] NamesOf(QualityLevel[] levels)
    {
        var n = new string[levels.Length];
        for (int i = 0; i < levels.Length; i++) n[i] = levels[i].Name;
        return n;
    }
}
