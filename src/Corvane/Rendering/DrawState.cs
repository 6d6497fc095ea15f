namespace Corvane.Rendering;

/// <summary>The state one draw runs with, after the pass's own state and any override are combined.</summary>
public struct DrawState
{
    /// <summary>Faces culled.</summary>
    public CullMode Cull;
    /// <summary>Depth comparison (Disabled: no test).</summary>
    public CompareFunction ZTest;
    /// <summary>Whether depth is written.</summary>
    public bool ZWrite;
    /// <summary>Whether blending is on.</summary>
    public bool Blend;
    /// <summary>Source factor.</summary>
    public BlendFactor Src;
    /// <summary>Destination factor.</summary>
    public BlendFactor Dst;
    /// <summary>Stencil test (Enabled false: none).</summary>
    public StencilState Stencil;
    /// <summary>Stencil reference.</summary>
    public int StencilRef;

    /// <summary>The state of <paramref name="pass"/> with <paramref name="material"/>'s blend values, then <paramref name="block"/> over it.</summary>
    public static DrawState Resolve(ShaderPass pass, Material? material, in RenderStateBlock block)
    {
        var p = pass.State;
        var s = new DrawState
        {
            Cull = p.Cull, ZTest = p.ZTest, ZWrite = p.ZWrite, Blend = p.Blend,
            Src = p.SrcProperty != 0 && material != null && material.Properties.Vectors.TryGetValue(p.SrcProperty, out var sv) ? (BlendFactor)(int)sv.X : p.Src,
            Dst = p.DstProperty != 0 && material != null && material.Properties.Vectors.TryGetValue(p.DstProperty, out var dv) ? (BlendFactor)(int)dv.X : p.Dst,
        };
        if ((block.Mask & RenderStateMask.Depth) != 0) { s.ZTest = block.DepthState.CompareFunction; s.ZWrite = block.DepthState.WriteEnabled; }
        if ((block.Mask & RenderStateMask.Stencil) != 0) { s.Stencil = block.StencilState; s.StencilRef = block.StencilReference; }
        if ((block.Mask & RenderStateMask.Raster) != 0) s.Cull = block.Cull;
        return s;
    }
}
