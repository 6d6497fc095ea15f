using Corvane.Rendering;

namespace WaterSystem;

/// <summary>The water system's default assets; set with the content, empty in a new record.</summary>
public sealed class WaterResources
{
    /// <summary>Default foam ramp texture.</summary>
    public Texture2D? defaultFoamRamp;
    /// <summary>Default foam pattern.</summary>
    public Texture2D? defaultFoamMap;
    /// <summary>Default surface texture.</summary>
    public Texture2D? defaultSurfaceMap;
    /// <summary>Default sea material.</summary>
    public Material? defaultSeaMaterial;
    /// <summary>Default water meshes.</summary>
    public Mesh[] defaultWaterMeshes = [];
}
