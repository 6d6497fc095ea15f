using System.Numerics;
using Corvane;
using Corvane.Animation;
using Corvane.Cameras;
using Corvane.Input;
using Corvane.Physics;
using Corvane.Rendering;
using Corvane.Scenes;
using Corvane.UI;
using WaterSystem;
using WaterSystem.Data;
using static Kelvaro.Content.PaddleMeshes;

namespace Kelvaro.Content;

// The course's river, banks, light and grade.
public static partial class PaddleCourseScene
{
    // The light, sky, banks and hills; returns the post-processing volume it makes, for the settings' contrast slider.
    private static Volume Environment(Shader? lit)
    {
        var (_, sky) = SceneKit.Daylight(new Vector3(38f, -140f, 0f), new Color(1f, 0.9f, 0.74f), 1.1f, new Color(0.55f, 0.56f, 0.6f),
            new Color(0.93f, 0.82f, 0.66f), 0.0045f, "Warm sky", 40f, new Color(1f, 0.93f, 0.84f));
        sky?.SetColor("_SkyTop", new Color(0.36f, 0.58f, 0.86f));
        sky?.SetColor("_SkyHorizon", new Color(0.98f, 0.84f, 0.64f));

        River();
        var bankMat = Lit(lit, new Color(0.33f, 0.56f, 0.22f), 0.05f);
        var sandMat = Lit(lit, new Color(0.78f, 0.68f, 0.48f), 0.05f);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            Solid(side < 0 ? "Bank west" : "Bank east", MeshBuilder.Box(new Vector3(160f, 3f, 900f)), bankMat, new Vector3(side * 112f, -0.4f, 200f));
            var shore = Solid(side < 0 ? "Shore west" : "Shore east", MeshBuilder.Box(new Vector3(6f, 1f, 900f)), sandMat, new Vector3(side * 31f, -0.2f, 200f));
            shore.Transform.Rotation = Maths.Euler(0f, 0f, side * 8f);
            var spots = new List<Vector3>();
            var rng = new Random(side < 0 ? 3 : 5);
            for (int i = 0; i < 70; i++)
                spots.Add(new Vector3(side * (38f + (float)rng.NextDouble() * 28f), 1.1f, -150f + i * 10f + (float)rng.NextDouble() * 6f));
            var treeMat = Lit(lit, Color.White, 0.1f);
            treeMat.SetKeyword("_WIND", true);   // the canopies sway
            Solid(side < 0 ? "Trees west" : "Trees east", Trees("Trees", spots, side < 0 ? 11 : 13), treeMat, Vector3.Zero);
        }
        var hills = new List<Part>();
        var hr = new Random(17);
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float w = 60f + (float)hr.NextDouble() * 60f;
            hills.Add(P(Ball, new Vector3(side * (150f + (float)hr.NextDouble() * 80f), 0f, -100f + i * 70f), Vector3.Zero, new Vector3(w * 2f, w * 0.7f, w * 1.6f),
                Color.Lerp(new Color(0.3f, 0.5f, 0.3f), new Color(0.45f, 0.55f, 0.42f), (float)hr.NextDouble())));
        }
        Solid("Hills", Merge("Hills", hills), Lit(lit, Color.White, 0f), Vector3.Zero);

        var volumeObj = new SceneObject("Post-process Volume");
        var volume = volumeObj.AddComponent<Volume>();
        var profile = new VolumeProfile { Name = "River grade" };
        var grade = profile.Add<ColorAdjustments>();
        grade.Contrast.Value = 8f;
        grade.Saturation.Value = 16f;
        volume.SharedProfile = profile;
        // Tonemapping and the quality level's extras come from the global volumes; this grade (and the
        // player's contrast and effect sliders acting on it) blends over them.
        volume.Priority = 1f;

        EnvironmentScenery.CloudLayer(31, 14, 5200f, 1100f);
        EnvironmentScenery.DistantMountains(37, 9, 2400f, 3800f, new Color(0.4f, 0.43f, 0.44f), new Color(0.28f, 0.42f, 0.28f), 0.5f);
        EnvironmentScenery.Wind(20f);
        return volume;
    }

    /// <summary>
    /// The river's ripples: four short, low waves running within 22° of downstream (+z), a tenth of
    /// a metre at the most. The boats float on them and the river mesh is displaced by them.
    /// </summary>
    public static WaterSurfaceData RiverSurface() => new()
    {
        _customWaves = true,
        _waves =
        [
            new Wave(0.035f, 8f, 8.5f, Vector2.Zero, false),
            new Wave(0.025f, -18f, 5.7f, Vector2.Zero, false),
            new Wave(0.018f, 22f, 4.1f, Vector2.Zero, false),
            new Wave(0.012f, -6f, 3.2f, Vector2.Zero, false),
        ],
    };

    // The drawn river: one grid that follows the camera and is displaced by the ripples in its
    // vertex shader. Its rows are 1 m apart near the camera and coarsen in bands outwards; every
    // spacing divides the 6 m follow step, so each row keeps to its own world lattice as the grid
    // slides. The ripples fade out by 105 m from the camera, and past 120 m a few long flat rows
    // carry the water into the fog. The ripples run within 22° of the river, so 3 m across is enough.
    private static void River()
    {
        var rows = RiverRows([(1f, 24f), (2f, 72f), (3f, 120f), (60f, 480f)]);
        var grid = Solid("River", RiverGrid(60f, 20, rows, new Vector2(-700f, 1100f)), RiverMaterial(new Color(0.16f, 0.42f, 0.44f)), Vector3.Zero);
        grid.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static Material RiverMaterial(Color color)
    {
        var shader = Shader.Find("Kelvaro/River");
        if (shader == null) Log.Warning("PaddleCourseScene: the river shader \"Kelvaro/River\" is missing; the river is drawn flat.");
        var m = new Material(shader ?? Shader.Find("Kelvaro/Lit")) { Name = "River", Color = color };
        m.SetFloat("_Smoothness", 0.92f);
        m.SetFloat("_FollowStep", 6f);
        m.SetVector("_WaveFade", new Vector4(45f, 105f, 0f, 0f));
        return m;
    }
}
