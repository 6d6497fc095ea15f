namespace Corvane.Rendering;

/// <summary>One GLSL program of a shader, selected by its tag, with its fixed-function state and keywords.</summary>
public sealed class ShaderPass
{
    internal ShaderPass(Shader shader, ShaderTagId tag, string vertex, string fragment, PassState state, string[] keywords, bool instancing = false)
    {
        Shader = shader; Tag = tag; VertexSource = vertex; FragmentSource = fragment; State = state; Keywords = keywords; SupportsInstancing = instancing;
    }

    /// <summary>The shader the pass belongs to.</summary>
    public Shader Shader { get; }
    /// <summary>The tag drawing selects the pass by.</summary>
    public ShaderTagId Tag { get; }
    /// <summary>Vertex stage source, without the version line and keyword defines.</summary>
    public string VertexSource { get; }
    /// <summary>Fragment stage source, without the version line and keyword defines.</summary>
    public string FragmentSource { get; }
    /// <summary>Cull, depth and blend state.</summary>
    public PassState State { get; }
    /// <summary>Keywords the pass compiles variants for (at most 8): each enabled one is defined in the GLSL.</summary>
    public string[] Keywords { get; }
    /// <summary>
    /// True when the pass has an instanced variant (the "//@instancing" directive): compiled with
    /// <see cref="InstancingDefine"/>, it reads the model matrix and colour per instance
    /// (<c>VxpObjectToWorld()</c>, <c>VxpInstanceColor()</c>), so one draw can place many copies of a mesh.
    /// </summary>
    public bool SupportsInstancing { get; }
    /// <summary>The define the device adds to both stages of an instanced variant.</summary>
    public const string InstancingDefine = "VXP_INSTANCING";
    /// <summary>Device data (compiled variants), owned by the render device.</summary>
    public object? DeviceData { get; set; }

    /// <summary>The variant index for <paramref name="material"/>: bit i set when keyword i is enabled on it.</summary>
    public int VariantOf(Material? material)
    {
        if (material == null || Keywords.Length == 0) return 0;
        int mask = 0;
        for (int i = 0; i < Keywords.Length; i++) if (material.IsKeywordEnabled(Keywords[i])) mask |= 1 << i;
        return mask;
    }

    /// <summary>The GLSL defines for variant <paramref name="variant"/>, one line each.</summary>
    public string DefinesFor(int variant)
    {
        if (variant == 0) return "";
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Keywords.Length; i++) if ((variant & (1 << i)) != 0) sb.Append("#define ").Append(Keywords[i]).Append('\n');
        return sb.ToString();
    }
}
