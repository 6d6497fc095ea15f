using System.Numerics;
using Corvane.Rendering;

namespace Corvane.UI;

/// <summary>
/// A picture for UI images: a rectangle of a texture, with an optional border (left, bottom,
/// right, top texels) that stays unstretched when the image is drawn sliced.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite showing <paramref name="rect"/> of <paramref name="texture"/> (the whole texture when null).</summary>
    public Sprite(Texture2D texture, UiRect? rect = null, Vector4 border = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new UiRect(0, 0, texture.Width, texture.Height);
        Border = Vector4.Max(border, Vector4.Zero);
    }

    /// <summary>The texture.</summary>
    public Texture2D Texture { get; }
    /// <summary>The part of the texture shown, in texels with the origin at the top-left.</summary>
    public UiRect Rect { get; }
    /// <summary>Unstretched border for sliced drawing: x left, y bottom, z right, w top, in texels.</summary>
    public Vector4 Border { get; }
    /// <summary>Native size in texels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>A white square with rounded corners of <paramref name="radius"/> texels, bordered for sliced drawing (tint it with the image colour).</summary>
    public static Sprite RoundedSquare(int radius, string name = "RoundedSquare")
    {
        radius = Math.Clamp(radius, 1, 128);
        int size = radius * 2 + 2;
        var t = new Texture2D(size, size, name) { Wrap = WrapMode.Clamp };
        float c = radius - 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded outline, with one texel of soft edge.
                float dx = MathF.Max(0, MathF.Max(c - x, x - (size - 1 - c)));
                float dy = MathF.Max(0, MathF.Max(c - y, y - (size - 1 - c)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Maths.Clamp01(radius - d + 0.5f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return new Sprite(t, null, new Vector4(radius, radius, radius, radius));
    }
}
