/*
 * Turns a whole BMP file held in memory into top-down RGBA8 bytes, throwing ImageDecodeException
 * for layouts it does not handle. Decode first reads the header, then settles the channel masks,
 * row stride and palette, and only then allocates the output and converts row by row. The checks
 * before the allocation are what keep the unchecked offsets in the row loop inside the data, so
 * they must stay ahead of it. Packed 16- and 32-bit pixels go through one Channel per colour.
 */
using System.Numerics;
using static Corvane.Assets.Codecs.ImageLimits;

namespace Corvane.Assets.Codecs;

/// <summary>BMP reader: uncompressed 1/4/8-bit palette, 16/24/32-bit (with bit-field masks), bottom-up and top-down.</summary>
internal static class BmpDecoder
{
    /// <summary>True when <paramref name="data"/> starts with "BM".</summary>
    public static bool Matches(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == 'B' && data[1] == 'M';

    /// <summary>Decodes a whole BMP file into RGBA8, rows top to bottom.</summary>
    public static byte[] Decode(byte[] data, out int width, out int height)
    {
        // 26 bytes is the 14-byte file header plus the smallest info header, 12 bytes; longer
        // headers are checked again once their size is known.
        if (data.Length < 26) throw new ImageDecodeException("truncated BMP: the header is incomplete");
        int pixelOffset = I32LE(data, 10);
        int headerSize = I32LE(data, 14);
        int bpp, compression = 0, colorsUsed = 0, paletteEntry = 4;
        long rawHeight;
        if (headerSize == 12)
        {
            width = U16LE(data, 18); rawHeight = U16LE(data, 20); bpp = U16LE(data, 24); paletteEntry = 3;
        }
        else if (headerSize is >= 40 and <= 1024)
        {
            if (data.Length < 14 + headerSize) throw new ImageDecodeException("truncated BMP: the header is incomplete");
            width = I32LE(data, 18); rawHeight = I32LE(data, 22); bpp = U16LE(data, 28);
            compression = I32LE(data, 30); colorsUsed = I32LE(data, 46);
        }
        else throw new ImageDecodeException($"unsupported BMP header size {headerSize}");

        bool topDown = rawHeight < 0;
        // Because rawHeight is a long, negating the smallest int cannot overflow; 2147483648 is
        // capped to int.MaxValue before the size check.
        height = (int)Math.Min(Math.Abs(rawHeight), int.MaxValue);
        Check(width, height, "BMP");
        if (compression is 1 or 2) throw new ImageDecodeException("RLE-compressed BMP is not supported (save it uncompressed)");
        if (compression is not (0 or 3 or 6)) throw new ImageDecodeException($"unsupported BMP compression {compression}");
        if (bpp is not (1 or 4 or 8 or 16 or 24 or 32)) throw new ImageDecodeException($"unsupported BMP bit depth {bpp}");

        // Channel masks: from the header (V2+), from the 12 or 16 bytes after a plain 40-byte header, or the defaults.
        uint rMask = 0, gMask = 0, bMask = 0, aMask = 0;
        int paletteStart = 14 + headerSize;
        if (compression is 3 or 6)
        {
            // Headers of 52 bytes or more contain the masks at offset 54. After a 40-byte header
            // they follow it, also at 54, and push the palette start back by 12 or 16 bytes.
            int at = headerSize >= 52 ? 54 : paletteStart;
            int count = headerSize >= 56 || compression == 6 ? 4 : 3;
            if (data.Length < at + count * 4) throw new ImageDecodeException("truncated BMP: the colour masks are missing");
            rMask = (uint)I32LE(data, at); gMask = (uint)I32LE(data, at + 4); bMask = (uint)I32LE(data, at + 8);
            if (count == 4) aMask = (uint)I32LE(data, at + 12);
            if (headerSize == 40) paletteStart += count * 4;
        }
        else if (bpp == 16) { rMask = 0x7C00; gMask = 0x03E0; bMask = 0x001F; }
        else if (bpp == 32) { rMask = 0xFF0000; gMask = 0xFF00; bMask = 0xFF; aMask = 0xFF000000; }

        // Rows are padded to 4 bytes: 3 pixels at 24 bits are 72 bits, giving a stride of 12 for 9
        // bytes of pixels. The needed size counts the last row without padding, so a file that
        // omits it still loads.
        long stride = ((long)width * bpp + 31) / 32 * 4;
        long needed = (long)pixelOffset + stride * (height - 1) + ((long)width * bpp + 7) / 8;
        if (pixelOffset < 14 || needed > data.Length) throw new ImageDecodeException("truncated BMP: the pixel data is incomplete");

        byte[]? palette = null;
        int paletteCount = 0;
        if (bpp <= 8)
        {
            // A count of zero or less means the full palette for the depth, such as 16 entries at
            // 4 bits.
            paletteCount = colorsUsed > 0 ? colorsUsed : 1 << bpp;
            if (paletteCount > 256 || paletteStart + (long)paletteCount * paletteEntry > pixelOffset)
                throw new ImageDecodeException("corrupt BMP: the palette does not fit before the pixel data");
            // All 256 entries exist, so an index beyond the file's palette gives opaque black
            // instead of reading out of range.
            palette = new byte[256 * 4];
            for (int i = 0; i < 256; i++) palette[i * 4 + 3] = 255;
            for (int i = 0; i < paletteCount; i++)
            {
                int p = paletteStart + i * paletteEntry;
                palette[i * 4] = data[p + 2]; palette[i * 4 + 1] = data[p + 1]; palette[i * 4 + 2] = data[p];
            }
        }

        var rgba = AllocateRgba(width, height, "BMP");
        var r = new Channel(rMask); var g = new Channel(gMask); var b = new Channel(bMask); var a = new Channel(aMask);
        for (int y = 0; y < height; y++)
        {
            // Bottom-up files store the last row first, so output row 0 reads stored row height -
            // 1.
            var src = data.AsSpan((int)(pixelOffset + stride * (topDown ? y : height - 1 - y)));
            var dst = rgba.AsSpan(y * width * 4, width * 4);
            switch (bpp)
            {
                case 24:
                    for (int x = 0; x < width; x++)
                    { dst[x * 4] = src[x * 3 + 2]; dst[x * 4 + 1] = src[x * 3 + 1]; dst[x * 4 + 2] = src[x * 3]; dst[x * 4 + 3] = 255; }
                    break;
                case 16 or 32:
                    for (int x = 0; x < width; x++)
                    {
                        uint v = bpp == 16 ? (uint)U16LE(src, x * 2) : (uint)I32LE(src, x * 4);
                        dst[x * 4] = r.Get(v); dst[x * 4 + 1] = g.Get(v); dst[x * 4 + 2] = b.Get(v);
                        // Without an alpha mask, Get would return 0 and make the pixel
                        // transparent, hence the explicit 255.
                        dst[x * 4 + 3] = aMask == 0 ? (byte)255 : a.Get(v);
                    }
                    break;
                default:
                    int max = (1 << bpp) - 1;
                    for (int x = 0; x < width; x++)
                    {
                        int bit = x * bpp;
                        // The leftmost pixel sits in the highest bits: at 4 bits, x = 0 shifts by
                        // 4 and x = 1 by 0.
                        int index = (src[bit >> 3] >> (8 - bpp - (bit & 7))) & max;
                        palette.AsSpan(index * 4, 4).CopyTo(dst.Slice(x * 4, 4));
                    }
                    break;
            }
        }
        // Plain 32-bit files usually leave the fourth byte at zero: that means opaque, not invisible.
        if (bpp == 32 && compression == 0) OpaqueIfAlphaUnused(rgba);
        return rgba;
    }

    /// <summary>One colour channel cut out of a packed pixel by its mask and scaled to 8 bits.</summary>
    private readonly struct Channel
    {
        private readonly uint _mask;
        private readonly int _shift, _max;

        public Channel(uint mask)
        {
            _mask = mask;
            _shift = mask == 0 ? 0 : BitOperations.TrailingZeroCount(mask);
            int bits = Math.Min(BitOperations.PopCount(mask), 16);
            _max = (1 << bits) - 1;
        }

        public byte Get(uint pixel)
        {
            if (_max == 0) return 0;
            uint v = (pixel & _mask) >> _shift;
            // Mask 0x7C00 gives shift 10 and maximum 31, so a value of 16 becomes 16 * 255 / 31 =
            // 131. The cap at 255 matters for masks with gaps, whose shifted value can exceed
            // _max.
            return _max == 255 ? (byte)v : (byte)Math.Min(255, v * 255 / (uint)_max);
        }
    }
}
