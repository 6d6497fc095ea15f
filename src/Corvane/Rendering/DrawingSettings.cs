namespace Corvane.Rendering;

/// <summary>Which shader passes are drawn (up to four tags, first match wins) and in what order.</summary>
public struct DrawingSettings
{
    private ShaderTagId _t0, _t1, _t2, _t3;

    /// <summary>Drawing the pass tagged <paramref name="tag"/>, sorted by <paramref name="sorting"/>.</summary>
    public DrawingSettings(ShaderTagId tag, SortingCriteria sorting)
    {
        _t0 = tag; _t1 = _t2 = _t3 = default; TagCount = 1; Sorting = sorting; OverrideMaterial = null; OverrideMaterialPass = 0;
    }

    /// <summary>Number of tags set.</summary>
    public int TagCount { get; private set; }
    /// <summary>The order of the draws.</summary>
    public SortingCriteria Sorting { get; set; }
    /// <summary>Draws every renderer with this material instead of its own; null for none.</summary>
    public Material? OverrideMaterial { get; set; }
    /// <summary>Pass index of <see cref="OverrideMaterial"/>.</summary>
    public int OverrideMaterialPass { get; set; }

    /// <summary>Sets the tag at <paramref name="index"/> (0..3); earlier tags win when a shader has several.</summary>
    public void SetShaderPassName(int index, ShaderTagId tag)
    {
        switch (index)
        {
            case 0: _t0 = tag; break;
            case 1: _t1 = tag; break;
            case 2: _t2 = tag; break;
            case 3: _t3 = tag; break;
            default: Log.Error($"DrawingSettings holds four pass tags; index {index} ignored."); return;
        }
        TagCount = Math.Max(TagCount, index + 1);
    }

    /// <summary>The tag at <paramref name="index"/>.</summary>
    public readonly ShaderTagId GetShaderPassName(int index) => index switch { 0 => _t0, 1 => _t1, 2 => _t2, _ => _t3 };

    /// <summary>The first pass of <paramref name="shader"/> matching a tag, or null.</summary>
    public readonly ShaderPass? FindPass(Shader shader)
    {
        for (int i = 0; i < TagCount; i++)
        {
            var t = GetShaderPassName(i);
            if (t.Name == null) continue;
            var p = shader.FindPass(t);
            if (p != null) return p;
        }
        return null;
    }
}
