using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// Sky and light of the island: a gradient sky with the sun's disc (shader "Kelvaro/Sky", which
/// reads "_Rotation" and "_Tint"), a warm sun, a blue ambient and a light haze whose colour
/// matches the sky at the horizon, thick enough at the sea's far edge to hide it. The gradients
/// give the same look over the day phase (0 noon, 0.5 morning and evening, 1 midnight) for a
/// time-of-day controller to evaluate.
/// </summary>
public static class IslandEnvironment
{
    /// <summary>Colour of the sky overhead at noon.</summary>
    public static readonly Color Zenith = new(0.2f, 0.46f, 0.86f);
    /// <summary>Colour of the sky at the horizon at noon; the haze takes it too.</summary>
    public static readonly Color Horizon = new(0.7f, 0.84f, 0.95f);
    /// <summary>Fog density: about 6 % haze at 150 m; the sea's edge at 1400 m (inside a 1500 m far plane) fully hidden.</summary>
    public const float FogDensity = 0.0016f;

    /// <summary>Sun colour over the day phase.</summary>
    public static Gradient SunColour() => new(
        (0f, new Color(1f, 0.96f, 0.86f)),
        (0.45f, new Color(1f, 0.78f, 0.5f)),
        (0.6f, new Color(0.55f, 0.42f, 0.5f)),
        (1f, new Color(0.16f, 0.2f, 0.34f)));

    /// <summary>Sky tint over the day phase.</summary>
    public static Gradient SkyTint() => new(
        (0f, Color.White),
        (0.45f, new Color(1f, 0.86f, 0.74f)),
        (0.65f, new Color(0.5f, 0.42f, 0.6f)),
        (1f, new Color(0.14f, 0.18f, 0.34f)));

    /// <summary>Ambient sky colour over the day phase (never black: the night stays moonlit blue).</summary>
    public static Gradient Ambient() => new(
        (0f, new Color(0.5f, 0.58f, 0.7f)),
        (0.45f, new Color(0.52f, 0.5f, 0.54f)),
        (1f, new Color(0.12f, 0.16f, 0.3f)));

    /// <summary>Fog colour over the day phase.</summary>
    public static Gradient FogColour() => new(
        (0f, Horizon),
        (0.45f, new Color(0.9f, 0.78f, 0.62f)),
        (0.65f, new Color(0.46f, 0.42f, 0.55f)),
        (1f, new Color(0.08f, 0.11f, 0.2f)));

    /// <summary>
    /// Creates the sun light with the scene's time-of-day controller (wired to these gradients) and
    /// sets the sky, ambient and fog for late morning; returns the sun and the sky material.
    /// </summary>
    public static (Light Sun, Material Sky) Build(Transform? parent = null)
    {
        var sunObj = new SceneObject("Sun");
        if (parent != null) sunObj.Transform.SetParent(parent, false);
        sunObj.Transform.Rotation = Maths.Euler(48f, -38f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = SunColour().Evaluate(0.1f);
        sun.Intensity = 1.1f;
        RenderSettings.Sun = sun;
        RenderSettings.AmbientSkyColor = Ambient().Evaluate(0.1f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Horizon;
        RenderSettings.FogDensity = FogDensity;

        var sky = new Material(Shader.Find("Kelvaro/Sky")) { Name = "Island sky" };
        sky.SetColor("_SkyTop", Zenith);
        sky.SetColor("_SkyHorizon", Horizon);
        sky.SetFloat("_Rotation", 85f);
        sky.SetColor("_Tint", Color.White);
        RenderSettings.Skybox = sky;

        // The time of day drives the same sun, sky, ambient and fog through these gradients.
        var clock = sunObj.AddComponent<DayNightController>();
        clock._sun = sun;
        clock._sunColour = SunColour();
        clock._skybox = sky;
        clock._skyboxColour = SkyTint();
        clock._ambientColour = Ambient();
        clock._fogColour = FogColour();
        sunObj.AddComponent<TimeOfDayStart>();   // then the player's chosen time of day
        return (sun, sky);
    }
}
