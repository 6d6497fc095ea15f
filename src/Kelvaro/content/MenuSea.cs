using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;
using WaterSystem;

namespace Kelvaro.Content;

/// <summary>
/// The main menu's sea: the race levels' water surface with its waves, reflection and effects,
/// shallows that turn turquoise over the menu island's sand, and course buoys that bob on it.
/// </summary>
public static class MenuSea
{
    /// <summary>Width of the square the depth map covers, centred on <see cref="DepthCentre"/>.</summary>
    public const float DepthMapSize = 256f;
    /// <summary>Depth that maps to 1 in the depth map (and the depth of the open sea around the island).</summary>
    public const float MaxDepth = 20f;
    private static readonly Vector2 DepthCentre = new(-38f, 95f);

    /// <summary>
    /// Builds the sea and sets the wave sampler to the island levels' waves. <paramref name="islandCentre"/>
    /// and <paramref name="islandRadii"/> describe the sand ellipsoid whose flanks make the shallows.
    /// </summary>
    public static WaterSurface Build(Vector3 islandCentre, Vector3 islandRadii)
    {
        var data = Island.IslandDressing.DefaultWaterData();
        GerstnerWavesJobs.Init(data);
        var water = new SceneObject("Water") { Layer = Layers.NameToLayer("Water") };
        var sea = water.AddComponent<WaterSurface>();
        water.AddComponent<PlanarReflectionRenderer>();
        sea.SetSurfaceData(data);
        sea.SetDepthMap(BuildDepthMap(64, islandCentre, islandRadii), DepthMapSize, MaxDepth, DepthCentre);
        return sea;
    }

    /// <summary>
    /// Depth of the water over the sand ellipsoid at (<paramref name="x"/>, <paramref name="z"/>): none where
    /// the sand stands above the still water, the ellipsoid's flank below it, and a shelf falling to
    /// <see cref="MaxDepth"/> beyond its widest ring.
    /// </summary>
    public static float DepthAt(float x, float z, Vector3 centre, Vector3 radii)
    {
        float dx = (x - centre.X) / radii.X, dz = (z - centre.Z) / radii.Z;
        float q = dx * dx + dz * dz;
        float depth = q < 1f ? -(centre.Y + radii.Y * MathF.Sqrt(1f - q)) : -centre.Y + (MathF.Sqrt(q) - 1f) * 60f;
        return Math.Clamp(depth, 0f, MaxDepth);
    }

    private static Texture2D BuildDepthMap(int size, Vector3 centre, Vector3 radii)
    {
        var tex = new Texture2D(size, size, "Menu depth map") { Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Row 0 is the far (+z) edge, as the sea's shader reads the map.
                float wx = DepthCentre.X + ((x + 0.5f) / size - 0.5f) * DepthMapSize;
                float wz = DepthCentre.Y + (0.5f - (y + 0.5f) / size) * DepthMapSize;
                byte v = Color.ToByte(DepthAt(wx, wz, centre, radii) / MaxDepth);
                int o = (y * size + x) * 4;
                px[o] = v; px[o + 1] = v; px[o + 2] = v; px[o + 3] = 255;
            }
        tex.SetData(size, size, px);
        return tex;
    }

    /// <summary>
    /// Buoys at <paramref name="places"/> under one object whose <see cref="BuoyManager"/> makes them
    /// bob and lean on the waves; each buoy's model floats with a third of its height under water.
    /// </summary>
    public static BuoyManager Buoys(IReadOnlyList<Vector3> places, Mesh mesh, float height, Material first, Material second)
    {
        var root = new SceneObject("Menu buoys");
        int details = Layers.NameToLayer("Details");
        for (int i = 0; i < places.Count; i++)
        {
            var buoy = new SceneObject($"Buoy {i}", root.Transform) { Layer = details };
            buoy.Transform.Position = places[i];
            var model = SceneKit.Solid("Model", mesh, i % 2 == 0 ? first : second, new Vector3(0f, height * 0.5f - height / 3f, 0f), parent: buoy.Transform);
            model.Layer = details;
        }
        // The manager's last child is not a buoy; here it holds nothing (no sparkle on the menu).
        _ = new SceneObject("Buoy effects", root.Transform);
        return root.AddComponent<BuoyManager>();
    }
}
