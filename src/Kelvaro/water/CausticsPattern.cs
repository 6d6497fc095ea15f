using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// The game's caustics pattern, made in code: bright wavy lines along the edges of a tiling cell
/// noise, the net of light a rippled surface focuses onto a sandy floor.
/// </summary>
public static class CausticsPattern
{
    /// <summary>A new tiling pattern <paramref name="size"/> texels square (grey in red, green and blue).</summary>
    public static Texture2D Create(int size = 128, int cells = 6, int seed = 7)
    {
        var rng = new Random(seed);
        var points = new Vector2[cells * cells];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2((float)rng.NextDouble(), (float)rng.NextDouble());
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) * (cells / (float)size);
                int cx = (int)p.X, cy = (int)p.Y;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int gx = cx + ox, gy = cy + oy;
                        int wx = (gx % cells + cells) % cells, wy = (gy % cells + cells) % cells;
                        var c = new Vector2(gx, gy) + points[wy * cells + wx];
                        float d = Vector2.Distance(p, c);
                        if (d < d1) { d2 = d1; d1 = d; } else if (d < d2) d2 = d;
                    }
                // Near a cell edge the two nearest distances meet: that is where the light gathers.
                float edge = Maths.Clamp01(1f - (d2 - d1) * 4f);
                byte v = (byte)(MathF.Pow(edge, 3f) * 255f);
                int o = (y * size + x) * 4;
                bytes[o] = bytes[o + 1] = bytes[o + 2] = v;
                bytes[o + 3] = 255;
            }
        var tex = new Texture2D(size, size, "Caustics") { Wrap = WrapMode.Repeat, Filter = FilterMode.Bilinear };
        tex.SetData(size, size, bytes);
        return tex;
    }
}
