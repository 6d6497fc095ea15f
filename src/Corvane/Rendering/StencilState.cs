namespace Corvane.Rendering;

/// <summary>Stencil test and operations, the same for front and back faces.</summary>
public struct StencilState
{
    /// <summary>Whether the stencil test runs.</summary>
    public bool Enabled;
    /// <summary>Bits compared.</summary>
    public byte ReadMask;
    /// <summary>Bits written.</summary>
    public byte WriteMask;
    /// <summary>The comparison against the reference.</summary>
    public CompareFunction Compare;
    /// <summary>Done when stencil and depth pass.</summary>
    public StencilOp PassOperation;
    /// <summary>Done when the stencil test fails.</summary>
    public StencilOp FailOperation;
    /// <summary>Done when the stencil passes and depth fails.</summary>
    public StencilOp ZFailOperation;

    /// <summary>Enabled, masks 255, compare always, every operation keep.</summary>
    public static StencilState Default => new()
    {
        Enabled = true, ReadMask = 255, WriteMask = 255, Compare = CompareFunction.Always,
        PassOperation = StencilOp.Keep, FailOperation = StencilOp.Keep, ZFailOperation = StencilOp.Keep,
    };

    /// <summary>Sets the comparison for front and back faces.</summary>
    public void SetCompareFunction(CompareFunction f) => Compare = f;
}
