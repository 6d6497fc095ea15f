namespace Corvane.UI;

/// <summary>Where content sits inside a rectangle: label text, layout group children.</summary>
public enum Alignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Fractions of an <see cref="Alignment"/> along each axis.</summary>
public static class AlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;
    /// <summary>0 for top, 0.5 for middle, 1 for bottom (measured downwards).</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;
}
