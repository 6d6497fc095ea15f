namespace Corvane.Rendering;

/// <summary>A temporary target's name: its <see cref="Id"/> is the property id shaders sample it under.</summary>
public readonly struct RenderTargetHandle(string name)
{
    /// <summary>The property name ("_WaterFXMap").</summary>
    public string Name { get; } = name;
    /// <summary>The property id of the name.</summary>
    public int Id { get; } = Shader.PropertyToID(name);
    /// <summary>The target this handle names.</summary>
    public RenderTargetIdentifier Identifier() => Id;
}
