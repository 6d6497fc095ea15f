namespace Corvane.Rendering;

/// <summary>
/// A 2D texture: RGBA8 pixels kept on the CPU (rows top to bottom) and uploaded by the render
/// device when first drawn or after <see cref="Apply"/>. Headless hosts keep only the pixels.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Creates a texture of <paramref name="width"/> × <paramref name="height"/> filled with transparent black.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>RGBA8 texels, row 0 at the top.</summary>
    public byte[] Pixels { get; private set; }
    /// <summary>Bumped by <see cref="Apply"/>; the device re-uploads when it changes.</summary>
    public int Revision { get; private set; }
    /// <summary>Revision the device last uploaded.</summary>
    public int DeviceRevision { get; set; } = -1;

    /// <summary>The texel at (x, y), clamped to the edges; y = 0 is the top row.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>The colour at normalised (u, v), nearest texel, v = 0 at the bottom as in shaders.</summary>
    public Color GetPixelBilinear(float u, float v) =>
        GetPixel((int)(u * Width), (int)((1f - v) * Height));

    /// <summary>Sets the texel at (x, y); call <see cref="Apply"/> afterwards.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = Color.ToByte(c.R); Pixels[i + 1] = Color.ToByte(c.G); Pixels[i + 2] = Color.ToByte(c.B); Pixels[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Replaces size and pixels (a decoded image).</summary>
    public void SetData(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width; Height = height; Pixels = rgba;
        Apply();
    }

    /// <summary>Marks the pixels changed so the device uploads them again.</summary>
    public void Apply() => Revision++;

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(1, 1, name);
        t.SetPixel(0, 0, c);
        return t;
    }

    /// <summary>The texture shown where one is missing: white.</summary>
    public static Texture2D White { get; } = Solid(Color.White, "White");
    /// <summary>Magenta and black checks: the texture shown where a file failed to load.</summary>
    public static Texture2D Missing { get; } = MakeMissing();

    private static Texture2D MakeMissing()
    {
        var t = new Texture2D(8, 8, "Missing") { Filter = FilterMode.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? new Color(1, 0, 1) : Color.Black);
        return t;
    }
}
