namespace Corvane.Rendering;

/// <summary>Colour formats of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>The platform's default colour format: 8 bits per channel RGBA.</summary>
    Default,
    /// <summary>Half-float RGBA for values above 1.</summary>
    DefaultHdr,
}
