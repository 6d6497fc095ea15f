using System.Numerics;

namespace Corvane.UI;

/// <summary>How an <see cref="Image"/> uses its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: corners unstretched, edges stretched along one axis, centre both.</summary>
    Sliced,
    /// <summary>Only the part given by <see cref="Image.FillAmount"/> is drawn.</summary>
    Filled,
}

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A picture or a plain rectangle: with no sprite it fills its rectangle with <see cref="Graphic.Color"/>
/// (rounded when <see cref="CornerRadius"/> is set); with a sprite it draws it simple, sliced or filled,
/// tinted by the colour.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The picture; none draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Simple, sliced or filled.</summary>
    public ImageType Type { get; set; }
    /// <summary>Direction of a filled image.</summary>
    public FillMethod FillMethod { get; set; }
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }
    /// <summary>Fraction drawn when filled, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Maths.Clamp01(value); }
    /// <summary>Corner radius in canvas units for an image without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <inheritdoc />
    protected internal override Vector2 GetPreferredSize(IUiRenderer renderer, float scale) => Sprite?.Size ?? Vector2.Zero;

    /// <inheritdoc />
    protected internal override void Draw(IUiRenderer r, float scale)
    {
        var dest = Rect.ScreenRectPx;
        var color = DrawColor;
        if (!dest.HasArea || color.A <= 0f) return;
        var sprite = Sprite;
        var src = sprite?.Rect ?? default;
        if (Type == ImageType.Filled)
        {
            if (_fill <= 0f) return;
            (dest, src) = Cut(dest, src, _fill, FillMethod, FillOrigin);
        }
        if (sprite == null)
        {
            if (CornerRadius > 0f) r.FillRoundedRect(dest, CornerRadius * scale, color);
            else r.FillRect(dest, color);
        }
        else if (Type == ImageType.Sliced && sprite.Border != Vector4.Zero) DrawSliced(r, sprite, dest, scale, color);
        else r.DrawTexture(sprite.Texture, src, dest, color);
    }

    private static (UiRect Dest, UiRect Src) Cut(UiRect d, UiRect s, float f, FillMethod method, int origin)
    {
        if (method == FillMethod.Horizontal)
        {
            float dw = d.Width * f, sw = s.Width * f;
            return origin == 1
                ? (new UiRect(d.X + d.Width - dw, d.Y, dw, d.Height), new UiRect(s.X + s.Width - sw, s.Y, sw, s.Height))
                : (new UiRect(d.X, d.Y, dw, d.Height), new UiRect(s.X, s.Y, sw, s.Height));
        }
        float dh = d.Height * f, sh = s.Height * f;
        // Screen and texel rows both run downwards, so "from the bottom" keeps the lower part.
        return origin == 1
            ? (new UiRect(d.X, d.Y, d.Width, dh), new UiRect(s.X, s.Y, s.Width, sh))
            : (new UiRect(d.X, d.Y + d.Height - dh, d.Width, dh), new UiRect(s.X, s.Y + s.Height - sh, s.Width, sh));
    }

    private static void DrawSliced(IUiRenderer r, Sprite sprite, in UiRect d, float scale, Color color)
    {
        var b = sprite.Border; // x left, y bottom, z right, w top (texels)
        var s = sprite.Rect;
        float l = b.X * scale, bo = b.Y * scale, ri = b.Z * scale, t = b.W * scale;
        // Borders wider than the rectangle shrink together so the corners never overlap.
        float fx = l + ri > d.Width ? d.Width / (l + ri) : 1f, fy = t + bo > d.Height ? d.Height / (t + bo) : 1f;
        l *= fx; ri *= fx; t *= fy; bo *= fy;
        float x0 = d.X, x1 = d.X + l, x2 = d.X + d.Width - ri, x3 = d.X + d.Width;
        float y0 = d.Y, y1 = d.Y + t, y2 = d.Y + d.Height - bo, y3 = d.Y + d.Height;
        float u0 = s.X, u1 = s.X + b.X, u2 = s.X + s.Width - b.Z, u3 = s.X + s.Width;
        float v0 = s.Y, v1 = s.Y + b.W, v2 = s.Y + s.Height - b.Y, v3 = s.Y + s.Height;
        Cell(r, sprite, x0, x1, y0, y1, u0, u1, v0, v1, color);
        Cell(r, sprite, x1, x2, y0, y1, u1, u2, v0, v1, color);
        Cell(r, sprite, x2, x3, y0, y1, u2, u3, v0, v1, color);
        Cell(r, sprite, x0, x1, y1, y2, u0, u1, v1, v2, color);
        Cell(r, sprite, x1, x2, y1, y2, u1, u2, v1, v2, color);
        Cell(r, sprite, x2, x3, y1, y2, u2, u3, v1, v2, color);
        Cell(r, sprite, x0, x1, y2, y3, u0, u1, v2, v3, color);
        Cell(r, sprite, x1, x2, y2, y3, u1, u2, v2, v3, color);
        Cell(r, sprite, x2, x3, y2, y3, u2, u3, v2, v3, color);
    }

    private static void Cell(IUiRenderer r, Sprite sp, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1, Color c)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f || u1 - u0 <= 0f || v1 - v0 <= 0f) return;
        r.DrawTexture(sp.Texture, new UiRect(u0, v0, u1 - u0, v1 - v0), new UiRect(x0, y0, x1 - x0, y1 - y0), c);
    }
}
