using Corvane;
using Corvane.Rendering;
using WaterSystem;

namespace Kelvaro.Content.Island;

/// <summary>
/// Draws the island's ground: its full mesh for every camera but a planar reflection's, which draws
/// a coarser copy of what stands above the water. The reflection is small and bent by the waves,
/// and the software renderer shades every vertex of the full mesh before it clips the underwater
/// part away.
/// </summary>
public sealed class IslandTerrainRenderer : Renderer
{
    private bool _reflecting;

    /// <summary>The mesh every other camera draws.</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>The mesh a reflection camera draws (the full one when null).</summary>
    public Mesh? ReflectionMesh { get; set; }

    /// <inheritdoc />
    public override Mesh? RenderMesh => _reflecting && ReflectionMesh != null ? ReflectionMesh : Mesh;

    /// <inheritdoc />
    protected override void PrepareForCamera(Camera camera) => _reflecting = PlanarReflections.IsReflectionCamera(camera);
}
