namespace Corvane.Rendering;

/// <summary>The scene's lighting environment: the sun, ambient light, fog and sky. Main thread only.</summary>
public static class RenderSettings
{
    static RenderSettings() => RunState.Join(Reset);

    /// <summary>The one directional light that lights and shadows the scene; null for none.</summary>
    public static Light? Sun { get; set; }
    /// <summary>Colour of the light from the sky that reaches every surface.</summary>
    public static Color AmbientSkyColor { get; set; } = new(0.55f, 0.62f, 0.72f);
    /// <summary>Whether fog is drawn.</summary>
    public static bool Fog { get; set; }
    /// <summary>Colour distant things fade to.</summary>
    public static Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
    /// <summary>Exponential-squared fog density (per world unit).</summary>
    public static float FogDensity { get; set; } = 0.01f;
    /// <summary>Material drawn behind everything after the opaque geometry (floats "_Rotation" in degrees, colour "_Tint"); null: the camera's background colour.</summary>
    public static Material? Skybox { get; set; }

    internal static void Reset()
    {
        Sun = null; AmbientSkyColor = new(0.55f, 0.62f, 0.72f); Fog = false;
        FogColor = new(0.75f, 0.82f, 0.9f); FogDensity = 0.01f; Skybox = null;
    }
}
