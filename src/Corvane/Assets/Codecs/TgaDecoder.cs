/*
 * Turns TGA bytes into one RGBA8 buffer. Decode reads the header, converts any colour map to RGBA,
 * then walks the pixels in file order, placing each by the origin bits. ReadPixel takes one stored
 * pixel and returns the position after it, so the read position is threaded through every call;
 * ReadColor unpacks both map entries and true-colour pixels. Bad or short input ends in
 * ImageDecodeException, while LooksLike only answers yes or no, and Decode repeats its own checks
 * without calling it.
 */
using static Corvane.Assets.Codecs.ImageLimits;

namespace Corvane.Assets.Codecs;

/// <summary>TGA reader: uncompressed and RLE; 15/16/24/32-bit true colour, 8-bit grey, 8-bit colour-mapped; any origin corner.</summary>
internal static class TgaDecoder
{
    /// <summary>True when the 18-byte header is self-consistent (the format has no signature).</summary>
    public static bool LooksLike(ReadOnlySpan<byte> d)
    {
        if (d.Length < 18) return false;
        int mapType = d[1], type = d[2], depth = d[16];
        if (mapType > 1 || type is not (1 or 2 or 3 or 9 or 10 or 11)) return false;
        if (U16LE(d, 12) == 0 || U16LE(d, 14) == 0) return false;
        // The low three bits drop the RLE flag, so types 1 and 9 both land here; byte 7 is the bit
        // size of a map entry.
        if ((type & 7) == 1) return mapType == 1 && depth == 8 && d[7] is 15 or 16 or 24 or 32;
        if ((type & 7) == 3) return depth == 8;
        return depth is 15 or 16 or 24 or 32;
    }

    /// <summary>Decodes a whole TGA file into RGBA8, rows top to bottom.</summary>
    public static byte[] Decode(byte[] data, out int width, out int height)
    {
        if (data.Length < 18) throw new ImageDecodeException("truncated TGA: the header is incomplete");
        int idLength = data[0], mapType = data[1], type = data[2];
        int mapFirst = U16LE(data, 3), mapLength = U16LE(data, 5), mapBits = data[7];
        width = U16LE(data, 12); height = U16LE(data, 14);
        int depth = data[16], descriptor = data[17];
        int kind = type & 7;
        // Type 10 gives kind 2 with rle set: the same pixels as type 2, but in packets.
        bool rle = type >= 8;
        if (type is not (1 or 2 or 3 or 9 or 10 or 11)) throw new ImageDecodeException($"unsupported TGA image type {type}");
        if (mapType > 1) throw new ImageDecodeException($"corrupt TGA: colour map type {mapType}");
        bool depthOk = kind switch { 1 => depth == 8 && mapType == 1, 3 => depth == 8, _ => depth is 15 or 16 or 24 or 32 };
        if (!depthOk) throw new ImageDecodeException($"unsupported TGA: image type {type} with {depth} bits per pixel");
        Check(width, height, "TGA");

        int pos = 18 + idLength;
        byte[]? map = null;
        // A true-colour or grey file may carry a map too; it must still be read past, or the
        // pixels would start at the wrong byte.
        if (mapType == 1)
        {
            if (mapBits is not (15 or 16 or 24 or 32)) throw new ImageDecodeException($"unsupported TGA colour map entry size {mapBits}");
            // Rounds up to whole bytes, so 15-bit entries take 2.
            int entry = (mapBits + 7) / 8;
            if (pos + mapLength * entry > data.Length) throw new ImageDecodeException("truncated TGA: the colour map is incomplete");
            map = new byte[mapLength * 4];
            for (int i = 0; i < mapLength; i++) ReadColor(data.AsSpan(pos + i * entry), mapBits, map.AsSpan(i * 4, 4));
            pos += mapLength * entry;
        }

        int size = (depth + 7) / 8;
        long pixels = (long)width * height, left = data.Length - pos;
        // For RLE this is only a lower bound, at 128 pixels per remaining byte, so ReadPixel still
        // checks each read. An ID field running past the end makes left negative, which is refused
        // here as well.
        if (rle ? pixels > left * 128 : pixels * size > left) throw Truncated(); // before allocating the image
        var rgba = AllocateRgba(width, height, "TGA");
        bool top = (descriptor & 0x20) != 0, rightToLeft = (descriptor & 0x10) != 0;
        Span<byte> pixel = stackalloc byte[4];
        // Packet state lives outside the row loop, so a packet may continue into the next row.
        int packetLeft = 0;
        bool runPacket = false;
        for (int row = 0; row < height; row++)
        {
            int y = top ? row : height - 1 - row;
            for (int col = 0; col < width; col++)
            {
                int x = rightToLeft ? width - 1 - col : col;
                if (rle)
                {
                    if (packetLeft == 0)
                    {
                        if (pos >= data.Length) throw Truncated();
                        int header = data[pos++];
                        runPacket = (header & 0x80) != 0;
                        // The count is stored minus one: 0x83 is a run of 4 pixels sharing one
                        // stored value, 0x03 is 4 separately stored pixels.
                        packetLeft = (header & 0x7F) + 1;
                        if (runPacket) pos = ReadPixel(data, pos, size, kind, depth, map, mapFirst, pixel);
                    }
                    // In a run, pixel keeps the value read at the packet's start.
                    if (!runPacket) pos = ReadPixel(data, pos, size, kind, depth, map, mapFirst, pixel);
                    packetLeft--;
                }
                else pos = ReadPixel(data, pos, size, kind, depth, map, mapFirst, pixel);
                pixel.CopyTo(rgba.AsSpan((y * width + x) * 4, 4));
            }
        }
        // 32-bit files whose alpha was never written hold zeros there: that means opaque.
        if (depth == 32 || (kind == 1 && mapBits == 32)) OpaqueIfAlphaUnused(rgba);
        return rgba;
    }

    private static ImageDecodeException Truncated() => new("truncated TGA: the pixel data ends early");

    private static int ReadPixel(byte[] data, int pos, int size, int kind, int depth, byte[]? map, int mapFirst, Span<byte> dst)
    {
        if (pos + size > data.Length) throw Truncated();
        if (kind == 3) { byte g = data[pos]; dst[0] = g; dst[1] = g; dst[2] = g; dst[3] = 255; }
        else if (kind == 1)
        {
            // Map entries are numbered from mapFirst: with mapFirst 16, byte 18 picks entry 2, at
            // map offset 8. Indices outside the map become opaque black.
            int index = data[pos] - mapFirst;
            if (map != null && index >= 0 && index * 4 < map.Length) map.AsSpan(index * 4, 4).CopyTo(dst);
            else { dst[0] = 0; dst[1] = 0; dst[2] = 0; dst[3] = 255; }
        }
        else ReadColor(data.AsSpan(pos), depth, dst);
        return pos + size;
    }

    /// <summary>
    /// The caller must ensure that src holds a whole entry and bits is 15, 16, 24 or 32, as default
    /// treats anything else as 32.
    /// </summary>
    private static void ReadColor(ReadOnlySpan<byte> src, int bits, Span<byte> dst)
    {
        switch (bits)
        {
            case 15 or 16:
                int v = src[0] | src[1] << 8;
                // Scales five bits to eight, so 31 becomes 255 and 16 becomes 131; the top bit is
                // ignored and alpha is opaque.
                dst[0] = (byte)(((v >> 10) & 31) * 255 / 31); dst[1] = (byte)(((v >> 5) & 31) * 255 / 31); dst[2] = (byte)((v & 31) * 255 / 31);
                dst[3] = 255;
                break;
            case 24:
                dst[0] = src[2]; dst[1] = src[1]; dst[2] = src[0]; dst[3] = 255;
                break;
            default:
                dst[0] = src[2]; dst[1] = src[1]; dst[2] = src[0]; dst[3] = src[3];
                break;
        }
    }
}
