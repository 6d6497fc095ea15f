using System.Numerics;
using Corvane.Rendering;

namespace WaterSystem.Data;

/// <summary>How the water surface geometry is displaced.</summary>
public enum GeometryType
{
    /// <summary>Vertices of a fixed mesh are moved by the waves.</summary>
    VertexOffset = 0,
    /// <summary>The mesh is subdivided near the camera before it is moved.</summary>
    Tesselation = 1,
}

/// <summary>Where the water's reflections come from.</summary>
public enum ReflectionType
{
    /// <summary>A fixed cube map (<see cref="WaterSettingsData.cubemapRefType"/>).</summary>
    Cubemap = 0,
    /// <summary>The scene's reflection probes.</summary>
    ReflectionProbe = 1,
    /// <summary>A mirrored camera rendering the scene above the water plane.</summary>
    PlanarReflection = 2,
}

/// <summary>How the water is built and reflected; authored with the level and read by the water surface.</summary>
public sealed class WaterSettingsData
{
    /// <summary>How the surface geometry is displaced.</summary>
    public GeometryType waterGeomType = GeometryType.VertexOffset;
    /// <summary>Source of the water's reflections.</summary>
    public ReflectionType refType = ReflectionType.PlanarReflection;
    /// <summary>Settings of the planar reflection renderer; made by the loader of the settings, none in a new record.</summary>
    public PlanarReflectionSettings? planarSettings;
    /// <summary>Reflection cube map used when <see cref="refType"/> is <see cref="ReflectionType.Cubemap"/>.</summary>
    public Texture? cubemapRefType;
    /// <summary>Infinite-water switch.</summary>
    public bool isInfinite;
    /// <summary>Origin offset of the water surface.</summary>
    public Vector4 originOffset = new(0f, 0f, 500f, 500f);
}
