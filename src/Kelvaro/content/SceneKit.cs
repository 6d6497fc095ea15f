using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content;

/// <summary>Small building blocks the scene builders share: a lit material, a placed mesh, and daylight (sun, ambient, fog, sky).</summary>
public static class SceneKit
{
    /// <summary>A material of <paramref name="shader"/> in <paramref name="color"/> with the given "_Smoothness".</summary>
    public static Material Lit(Shader? shader, Color color, float smoothness)
    {
        var m = new Material(shader) { Color = color };
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/>, placed relative to <paramref name="parent"/> (the world when none).</summary>
    public static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position,
        Quaternion? rotation = null, Vector3? scale = null, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        if (scale is { } s) o.Transform.LocalScale = s;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Makes the scene's sun (turned to <paramref name="sunEuler"/> degrees) and sets ambient, fog and a
    /// sky material reading "_Rotation" and "_Tint"; the sky is null when its shader is missing.
    /// </summary>
    public static (Light Sun, Material? Sky) Daylight(Vector3 sunEuler, Color sunColor, float intensity, Color ambient,
        Color fogColor, float fogDensity, string skyName, float skyRotation, Color skyTint)
    {
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = Maths.Euler(sunEuler);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = sunColor;
        sun.Intensity = intensity;
        RenderSettings.Sun = sun;
        RenderSettings.AmbientSkyColor = ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        if (Shader.Find("Kelvaro/Sky") is not { } skyShader) return (sun, null);
        var sky = new Material(skyShader) { Name = skyName };
        sky.SetFloat("_Rotation", skyRotation);
        sky.SetColor("_Tint", skyTint);
        RenderSettings.Skybox = sky;
        return (sun, sky);
    }
}
