namespace Corvane.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }
/// <summary>How a texture is sampled outside 0..1.</summary>
public enum WrapMode { Repeat, Clamp }

/// <summary>Anything a material can sample: a CPU texture or a render target.</summary>
public abstract class Texture
{
    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = "Texture";
    /// <summary>Width in texels.</summary>
    public int Width { get; protected set; }
    /// <summary>Height in texels.</summary>
    public int Height { get; protected set; }
    /// <summary>Sampling filter.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    /// <summary>Wrapping outside 0..1.</summary>
    public WrapMode Wrap { get; set; } = WrapMode.Repeat;
    /// <summary>Device handle (GL texture name) while on the device; 0 when not.</summary>
    public uint DeviceId { get; set; }

    // Sampling state the device last applied to its copy (-1: none yet).
    internal int DeviceFilter = -1, DeviceWrap = -1;
    // The device frame that last sampled it, so textures no frame uses can be freed.
    internal int DeviceLastUse;
}
