namespace Corvane.Rendering;

/// <summary>Size and format of a render target; a value that passes may copy and change.</summary>
public struct RenderTargetDescriptor
{
    /// <summary>Width in pixels.</summary>
    public int Width;
    /// <summary>Height in pixels.</summary>
    public int Height;
    /// <summary>0 for no depth buffer; 24 for depth with an 8-bit stencil.</summary>
    public int DepthBufferBits;
    /// <summary>Colour format.</summary>
    public RenderTextureFormat ColorFormat;

    /// <summary>A descriptor of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public RenderTargetDescriptor(int width, int height, RenderTextureFormat format = RenderTextureFormat.Default, int depthBufferBits = 0)
    {
        Width = width; Height = height; ColorFormat = format; DepthBufferBits = depthBufferBits;
    }

    /// <summary>True when a depth (and stencil) buffer is asked for.</summary>
    public readonly bool HasDepth => DepthBufferBits > 0;
}
