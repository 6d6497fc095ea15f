namespace Corvane.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with other filters that use it.</summary>
    public Mesh? SharedMesh { get; set; }
}
