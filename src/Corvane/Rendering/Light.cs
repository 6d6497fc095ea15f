using System.Numerics;

namespace Corvane.Rendering;

/// <summary>Kinds of light. The pipeline lights with one directional sun (see <see cref="RenderSettings.Sun"/>).</summary>
public enum LightType { Directional, Point }

/// <summary>A light: shines along its object's +z (directional), with a colour and an intensity.</summary>
public sealed class Light : Component
{
    /// <summary>Kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;
    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>Whether the light casts shadows (the sun only, on quality levels that have them).</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
