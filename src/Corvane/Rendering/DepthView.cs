namespace Corvane.Rendering;

/// <summary>The depth buffer of a render texture, seen as a texture.</summary>
public sealed class DepthView : Texture
{
    internal DepthView(RenderTexture owner)
    {
        Owner = owner; Width = owner.Width; Height = owner.Height; Name = owner.Name + " depth";
        Filter = FilterMode.Point; Wrap = WrapMode.Clamp;
    }

    /// <summary>The render texture whose depth this is.</summary>
    public RenderTexture Owner { get; }
}
