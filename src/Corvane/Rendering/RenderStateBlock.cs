namespace Corvane.Rendering;

/// <summary>Replaces parts of the passes' own state when drawing renderers (the 3D skybox draws only where stencil is 0).</summary>
public struct RenderStateBlock
{
    /// <summary>Which parts are replaced.</summary>
    public RenderStateMask Mask;
    /// <summary>Depth state used when <see cref="Mask"/> has Depth.</summary>
    public DepthState DepthState;
    /// <summary>Stencil state used when <see cref="Mask"/> has Stencil.</summary>
    public StencilState StencilState;
    /// <summary>Stencil reference value.</summary>
    public int StencilReference;
    /// <summary>Cull mode used when <see cref="Mask"/> has Raster.</summary>
    public CullMode Cull;

    /// <summary>A block replacing <paramref name="mask"/>.</summary>
    public RenderStateBlock(RenderStateMask mask) { Mask = mask; DepthState = default; StencilState = default; StencilReference = 0; Cull = CullMode.Back; }
}
