using System.Numerics;
using Corvane;
using Corvane.Physics;
using Corvane.Rendering;
using WaterSystem;
using WaterSystem.Data;

namespace Kelvaro.Content.Island;

/// <summary>One point of the course as the dressing sees it: where the racing line runs and how wide the track is there (half-width).</summary>
public readonly record struct CoursePoint(Vector3 Position, float HalfWidth);

/// <summary>What <see cref="IslandDressing.Build"/> made, for the level to wire up (time of day, cameras).</summary>
public sealed record IslandScenery(SceneObject Root, WaterSurface Water, WaterSurfaceData WaterData, Light Sun, Material Sky, Renderer Terrain, MeshRenderer Props, BuoyManager? Buoys);

/// <summary>
/// Dresses a race level on the island: sky and light, the sea, the terrain with its collision
/// mesh, the props, and buoys marking both sides of the course. One call; everything lands under
/// one root object "Island".
/// </summary>
public static class IslandDressing
{
    /// <summary>Width of the square the sea's depth map covers, centred on the origin.</summary>
    public const float DepthMapSize = 512f;
    /// <summary>Depth that maps to 1 in the depth map.</summary>
    public const float DepthMapRange = 20f;

    /// <summary>The island's water record: the generated waves of a new record, the default ramps, visibility 40 m.</summary>
    public static WaterSurfaceData DefaultWaterData() => new()
    {
        _absorptionRamp = WaterSurface.DefaultAbsorption(),
        _scatterRamp = WaterSurface.DefaultScatter(),
    };

    /// <summary>
    /// Builds the dressing. <paramref name="course"/> is the racing line in travel order (a closed
    /// loop); buoys go on both sides of it. The wave sampler is set up from <paramref name="water"/>
    /// (<see cref="DefaultWaterData"/> when null), so the drawn sea and floating boats share its waves.
    /// </summary>
    public static IslandScenery Build(IReadOnlyList<CoursePoint> course, Transform? parent = null, WaterSurfaceData? water = null)
    {
        water ??= DefaultWaterData();
        GerstnerWavesJobs.Init(water);
        var root = new SceneObject("Island");
        if (parent != null) root.Transform.SetParent(parent, false);
        var (sun, sky) = IslandEnvironment.Build(root.Transform);

        var lit = Shader.Find("Kelvaro/Lit");
        var ground = new Material(lit) { Name = "Island ground" };
        ground.SetFloat("_Smoothness", 0.05f);
        var terrainObj = new SceneObject("Terrain");
        terrainObj.Transform.SetParent(root.Transform, false);
        var terrain = terrainObj.AddComponent<IslandTerrainRenderer>();
        terrain.Mesh = IslandTerrain.BuildMesh();
        terrain.ReflectionMesh = IslandTerrain.BuildReflectionMesh();
        terrain.SharedMaterials = [ground, new Material(Shader.Find("Kelvaro/SeaBed")) { Name = "Sea bed" }];
        terrain.CastShadows = true;
        var (cv, ci) = IslandTerrain.BuildCollision();
        terrainObj.AddComponent<MeshCollider>().SetMesh(cv, ci);

        var (buildings, smallProps) = IslandProps.BuildIsland();
        var propMat = new Material(lit) { Name = "Island props" };
        propMat.SetFloat("_Smoothness", 0.2f);
        propMat.SetKeyword("_WIND", true);   // palm fronds and grass tufts sway
        var props = PropsObject("Props", buildings, BuildingsMaterial(lit), root.Transform, 0);
        // Palms, rocks and grass tufts: the reflection on the water does without them.
        PiecesObject("Small props", smallProps, propMat, root.Transform, Layers.NameToLayer("Details"), true);
        root.AddComponent<DetailDistance>();
        // What only the picture shows (grass, the shader's depth map, the sky's furniture) is left out
        // of a run that draws none.
        bool picture = VxpPipeline.DrawsPicture;
        if (picture) PiecesObject("Grass", IslandGrass.Build(), propMat, root.Transform, Layers.NameToLayer("Details"), false);
        // Boats stop at the pier.
        var (pierStart, pierDir) = IslandProps.PierPlacement();
        var pierObj = new SceneObject("Pier collider");
        pierObj.Transform.SetParent(root.Transform, false);
        pierObj.Transform.Position = pierStart with { Y = 0.5f } + pierDir * 14f;
        pierObj.Transform.Rotation = Maths.LookRotation(pierDir);
        pierObj.AddComponent<BoxCollider>().Size = new Vector3(3.4f, 3f, 30f);

        var buoyMat = new Material(lit) { Name = "Buoys" };
        buoyMat.SetFloat("_Smoothness", 0.55f);
        var buoys = IslandBuoys.Build(course, root.Transform, buoyMat);

        var waterObj = new SceneObject("Water") { Layer = Layers.NameToLayer("Water") };
        waterObj.Transform.SetParent(root.Transform, false);
        var sea = waterObj.AddComponent<WaterSurface>();
        waterObj.AddComponent<WaterClearance>();   // no view dips under the waves
        // After the clearance, so the reflection follows the camera where it was lifted to.
        waterObj.AddComponent<PlanarReflectionRenderer>();
        sea.SetSurfaceData(water);
        // The sky's furniture: clouds drifting over the island, hazy islands on the horizon, the wind.
        if (picture)
        {
            sea.SetDepthMap(IslandTerrain.BuildDepthMap(256, DepthMapSize, DepthMapRange), DepthMapSize, DepthMapRange, Vector2.Zero);
            EnvironmentScenery.Clouds(7, Vector3.Zero, 9000f, 700f, 60f, 36).SceneObject.Transform.SetParent(root.Transform, true);
            EnvironmentScenery.DistantMountains(11, 11, 2600f, 4200f, new Color(0.42f, 0.44f, 0.46f), new Color(0.3f, 0.44f, 0.32f), 0.5f);
        }
        EnvironmentScenery.Wind(60f).SceneObject.Transform.SetParent(root.Transform, true);
        return new IslandScenery(root, sea, water, sun, sky, terrain, props, buoys);
    }

    /// <summary>
    /// The buildings' material: a warm fill from the sunlit sand and quay keeps the plaster warm on
    /// the sides the sun does not reach (the harbour faces away from it), and the windows and lamps
    /// (vertex alpha below 1) give a faint warm light by day that grows to lamplight at night.
    /// </summary>
    public static Material BuildingsMaterial(Shader? lit)
    {
        var m = new Material(lit) { Name = "Island buildings" };
        m.SetFloat("_Smoothness", 0.2f);
        m.SetVector("_WarmFill", new Vector4(0.4f, 0.3f, 0.19f, 0f));
        m.SetVector("_GlowDay", new Vector4(0.16f, 0.11f, 0.05f, 0f));
        m.SetVector("_GlowNight", new Vector4(1.0f, 0.72f, 0.36f, 0f));
        return m;
    }

    // One object holding a renderer per piece: each is culled on its own bounds.
    private static void PiecesObject(string name, Mesh[] pieces, Material material, Transform parent, int layer, bool castShadows)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetParent(parent, false);
        foreach (var mesh in pieces) PropsObject(mesh.Name, mesh, material, obj.Transform, layer).CastShadows = castShadows;
    }

    private static MeshRenderer PropsObject(string name, Mesh mesh, Material material, Transform parent, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
