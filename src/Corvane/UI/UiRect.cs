using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// An axis-aligned rectangle: a corner (<see cref="X"/>, <see cref="Y"/>) and a size. In canvas
/// space the corner is the bottom-left one (y grows upwards); in screen space it is the top-left
/// one, in window pixels (y grows downwards).
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The corner opposite (<see cref="X"/>, <see cref="Y"/>).</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>The corner (<see cref="X"/>, <see cref="Y"/>).</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The size.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>True when the rectangle has a positive area.</summary>
    public bool HasArea => Width > 0f && Height > 0f;

    /// <summary>True when <paramref name="p"/> lies inside (edges included); never for an empty rectangle.</summary>
    public bool Contains(Vector2 p) => HasArea && p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    /// <summary>True when the two rectangles share some area.</summary>
    public bool Overlaps(in UiRect o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

    /// <summary>The common part of two rectangles (zero size when they do not overlap).</summary>
    public UiRect Intersect(in UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + Width, o.X + o.Width), y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
