using Corvane;
using Corvane.Rendering;
using WaterSystem;

namespace Kelvaro.Content.Island;

/// <summary>
/// Draws the island's ground: its full mesh for every camera but a planar reflection's, which draws
/// a coarser copy of what stands above the water, and on the lowest quality level a grid of larger
/// facets. The reflection is small and bent by the waves, and the software renderer shades every
/// vertex of a mesh (the full one is the largest draw of a "Low" frame) before it clips any away.
/// </summary>
public sealed class IslandTerrainRenderer : Renderer
{
    private bool _reflecting;
    private Mesh? _low;

    /// <summary>Cells across the grid drawn on "Low" (the full mesh has 110), as fine as the reflection's.</summary>
    public const int LowCells = 55;

    /// <summary>The mesh every other camera draws.</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>The mesh a reflection camera draws (the full one when null).</summary>
    public Mesh? ReflectionMesh { get; set; }

    /// <inheritdoc />
    public override Mesh? RenderMesh =>
        _reflecting && ReflectionMesh != null ? ReflectionMesh
        : QualitySettings.CurrentLevel <= 0 && Mesh != null ? _low ??= IslandTerrain.BuildMesh(LowCells)
        : Mesh;

    /// <inheritdoc />
    protected override void PrepareForCamera(Camera camera) => _reflecting = PlanarReflections.IsReflectionCamera(camera);
}
