namespace Corvane.Rendering;

/// <summary>A colour of four bytes (red, green, blue, alpha), as meshes and particles store it.</summary>
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>From a float colour (clamped).</summary>
    public static Color32 From(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
    /// <summary>As a float colour.</summary>
    public readonly Color ToColor() => Color.FromBytes(R, G, B, A);
}
