using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;

namespace Kelvaro.Content;

/// <summary>
/// The look of the island level, kept apart from its race wiring: sun, sky, fog, a sea plane and
/// a plain island in the middle of the track. Replace this to restyle the level; nothing in the race
/// depends on it.
/// </summary>
public static class IslandDressing
{
    /// <summary>Adds the level's scenery to <paramref name="scene"/>.</summary>
    public static void Dress(Scene scene)
    {
        var lit = Shader.Find("Kelvaro/Lit");

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = Maths.Euler(40f, -30f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1.05f;
        RenderSettings.Sun = sun;
        RenderSettings.AmbientSkyColor = new Color(0.5f, 0.6f, 0.72f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.76f, 0.85f, 0.93f);
        RenderSettings.FogDensity = 0.003f;
        if (Shader.Find("Kelvaro/Sky") is { } skyShader)
        {
            var sky = new Material(skyShader) { Name = "Island sky" };
            sky.SetFloat("_Rotation", 60f);
            sky.SetColor("_Tint", Color.White);
            RenderSettings.Skybox = sky;
        }

        Solid("Sea", MeshBuilder.Grid(1600f, 1600f, 16, 16), new Vector3(0f, -0.05f, 0f), Vector3.One,
            Material(lit, new Color(0.05f, 0.42f, 0.6f), 0.9f));
        Solid("Island Beach", MeshBuilder.Sphere(1f, 32, 12), new Vector3(0f, -4f, 0f), new Vector3(88f, 8f, 80f),
            Material(lit, new Color(0.93f, 0.84f, 0.62f), 0.1f));
        Solid("Island Hill", MeshBuilder.Sphere(1f, 32, 16), new Vector3(-8f, -3f, 6f), new Vector3(62f, 30f, 55f),
            Material(lit, new Color(0.34f, 0.6f, 0.3f), 0.05f));
    }

    private static Material Material(Shader? shader, Color color, float smoothness)
    {
        var m = new Material(shader) { Color = color };
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    private static void Solid(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
