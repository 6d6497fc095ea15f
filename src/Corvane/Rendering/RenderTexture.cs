namespace Corvane.Rendering;

/// <summary>
/// A texture the pipeline draws into: colour, and optionally depth with stencil. Created by the
/// pipeline's target pool or by game code (a camera's target texture); the device backs it.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>A target of the given size and format (sizes below 1 become 1).</summary>
    public RenderTexture(int width, int height, int depthBufferBits = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        DepthBufferBits = depthBufferBits > 0 ? 24 : 0;
        Format = format;
        Name = "RenderTexture";
        Wrap = WrapMode.Clamp;
    }

    /// <summary>A target matching <paramref name="desc"/>.</summary>
    public RenderTexture(in RenderTargetDescriptor desc) : this(desc.Width, desc.Height, desc.DepthBufferBits, desc.ColorFormat) { }

    /// <summary>0 or 24 (depth with stencil).</summary>
    public int DepthBufferBits { get; }
    /// <summary>Colour format.</summary>
    public RenderTextureFormat Format { get; }
    /// <summary>The device's frame buffer object (0 while not created).</summary>
    public uint FramebufferId { get; set; }
    /// <summary>The device's depth-stencil texture (0 when none).</summary>
    public uint DepthTextureId { get; set; }
    // Size of the device objects, to notice a target resized after creation.
    internal int DeviceWidth, DeviceHeight;

    /// <summary>The descriptor this target matches.</summary>
    public RenderTargetDescriptor Descriptor => new(Width, Height, Format, DepthBufferBits);

    /// <summary>The depth buffer as a texture shaders can sample (its red channel is the window-space depth).</summary>
    public Texture DepthTexture => _depth ??= new DepthView(this);
    private DepthView? _depth;

    /// <summary>Frees the device copy; the object can be created again by drawing into it.</summary>
    public void Release() => VxpPipeline.Device?.DestroyTarget(this);
}
