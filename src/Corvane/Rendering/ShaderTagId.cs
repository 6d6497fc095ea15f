namespace Corvane.Rendering;

/// <summary>The tag that names a shader pass ("ForwardLit", "WaterFX"); passes are drawn by tag.</summary>
public readonly record struct ShaderTagId(string Name)
{
    /// <summary>The pipeline's lit forward pass.</summary>
    public static readonly ShaderTagId ForwardLit = new("ForwardLit");
    /// <summary>The pipeline's default unlit pass.</summary>
    public static readonly ShaderTagId Unlit = new("Unlit");
    /// <summary>The older name of the lit forward pass, still drawn with it.</summary>
    public static readonly ShaderTagId ForwardLegacy = new("Forward");
    /// <summary>No tag.</summary>
    public static readonly ShaderTagId None = new("");

    /// <inheritdoc />
    public override string ToString() => Name;
}
