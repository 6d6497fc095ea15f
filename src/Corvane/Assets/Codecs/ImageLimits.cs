namespace Corvane.Assets.Codecs;

/// <summary>Size limits every codec checks before it allocates pixels, plus small byte helpers.</summary>
internal static class ImageLimits
{
    /// <summary>Largest accepted width or height.</summary>
    public const int MaxSide = 16384;
    /// <summary>Largest accepted RGBA8 pixel buffer.</summary>
    public const long MaxPixelBytes = 256L * 1024 * 1024;

    /// <summary>Throws when a <paramref name="width"/> × <paramref name="height"/> image is empty or too large.</summary>
    public static void Check(int width, int height, string format)
    {
        if (width <= 0 || height <= 0) throw new ImageDecodeException($"{format} has an invalid size {width}x{height}");
        if (width > MaxSide || height > MaxSide)
            throw new ImageDecodeException($"{format} is {width}x{height}; the largest accepted side is {MaxSide}");
        long bytes = (long)width * height * 4;
        if (bytes > MaxPixelBytes)
            throw new ImageDecodeException($"{format} is {width}x{height} ({bytes >> 20} MB of pixels); the limit is {MaxPixelBytes >> 20} MB");
    }

    /// <summary>Checks the size and allocates the RGBA8 buffer.</summary>
    public static byte[] AllocateRgba(int width, int height, string format)
    {
        Check(width, height, format);
        return new byte[width * height * 4];
    }

    /// <summary>Sets every alpha to 255 when all of them are 0: writers that leave the fourth byte unused fill it with zeros.</summary>
    public static void OpaqueIfAlphaUnused(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 0) return;
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    }

    public static int U16LE(ReadOnlySpan<byte> d, int at) => d[at] | d[at + 1] << 8;
    public static int I32LE(ReadOnlySpan<byte> d, int at) => d[at] | d[at + 1] << 8 | d[at + 2] << 16 | d[at + 3] << 24;
    public static int U16BE(ReadOnlySpan<byte> d, int at) => d[at] << 8 | d[at + 1];
    public static uint U32BE(ReadOnlySpan<byte> d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
}
