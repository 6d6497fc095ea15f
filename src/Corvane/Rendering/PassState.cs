namespace Corvane.Rendering;

/// <summary>
/// A pass's own fixed-function state, as its shader file declares it. Blend factors may name a
/// material float ("[_SrcBlend]") so one shader serves several blend modes.
/// </summary>
public sealed class PassState
{
    /// <summary>Faces culled.</summary>
    public CullMode Cull { get; set; } = CullMode.Back;
    /// <summary>Whether the pass writes depth.</summary>
    public bool ZWrite { get; set; } = true;
    /// <summary>Depth comparison.</summary>
    public CompareFunction ZTest { get; set; } = CompareFunction.LessEqual;
    /// <summary>False for opaque passes.</summary>
    public bool Blend { get; set; }
    /// <summary>Source blend factor when no property names it.</summary>
    public BlendFactor Src { get; set; } = BlendFactor.One;
    /// <summary>Destination blend factor when no property names it.</summary>
    public BlendFactor Dst { get; set; } = BlendFactor.Zero;
    /// <summary>Property id of a material float giving the source factor; 0 when fixed.</summary>
    public int SrcProperty { get; set; }
    /// <summary>Property id of a material float giving the destination factor; 0 when fixed.</summary>
    public int DstProperty { get; set; }
}
