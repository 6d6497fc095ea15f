/*
 * Builds PNG, BMP and TGA files in memory, byte by byte, so that decoder tests have inputs whose
 * exact pixels are known. Callers usually take RGBA8 pixels from Pattern and hand them to a
 * writer, whose options choose the layout to be exercised. Png is the most general: it packs,
 * filters and compresses raw samples, then frames them with Chunk, which tests also call directly
 * to assemble broken files. Buffers must hold the full width × height in row order from the top,
 * as the writers do not check their sizes.
 */
using System.IO.Compression;

namespace Corvane.Tests.Assets;

/// <summary>Writers for small PNG, BMP and TGA fixtures, plus a test pattern.</summary>
public static class TestImageWriters
{
    /// <summary>A smooth RGBA pattern: red across, green down, blue diagonal, alpha in steps.</summary>
    public static byte[] Pattern(int w, int h, bool alpha = true)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                // Dividing by w - 1 makes the last column exactly 255; the Max keeps a one-pixel
                // side from dividing by zero and yields 0.
                p[o] = (byte)(x * 255 / Math.Max(1, w - 1));
                p[o + 1] = (byte)(y * 255 / Math.Max(1, h - 1));
                p[o + 2] = (byte)((x + y) * 255 / Math.Max(1, w + h - 2));
                // Alpha takes the values 255, 195, 135 and 75, so no pixel is fully transparent.
                p[o + 3] = alpha ? (byte)(255 - (x / 3 + y) % 4 * 60) : (byte)255;
            }
        return p;
    }

    /// <summary>
    /// A PNG from raw samples (channels per pixel in file order, each below 2^depth). Rows use all five
    /// filters in turn; <paramref name="idatSize"/> &gt; 0 splits the data over several IDAT chunks.
    /// </summary>
    public static byte[] Png(int w, int h, int colorType, int depth, ushort[] samples, bool interlace = false,
        byte[]? plte = null, byte[]? trns = null, int idatSize = 0)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Filters look back a whole pixel in bytes, and at least one byte when pixels are smaller:
        // 4-bit grey gives 4 / 8 = 0, raised to 1.
        int bitsPerPixel = channels * depth, bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new MemoryStream();
        // Each group of four is a pass: first column, first row, column step, row step. Seven
        // groups give Adam7, and the plain image is one pass with steps of 1.
        int[] passes = interlace ? [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2] : [0, 0, 1, 1];
        // Counts rows across passes, not within one, so that short interlace passes still meet
        // different filters.
        int rowIndex = 0;
        for (int p = 0; p < passes.Length; p += 4)
        {
            int x0 = passes[p], y0 = passes[p + 1], dx = passes[p + 2], dy = passes[p + 3];
            // Rounds up the number of columns and rows the pass hits: for w = 13, start 4 and step
            // 8 it is (13 - 4 + 7) / 8 = 2, columns 4 and 12.
            int pw = w > x0 ? (w - x0 + dx - 1) / dx : 0, ph = h > y0 ? (h - y0 + dy - 1) / dy : 0;
            // An empty pass must leave no trace in the data, not even filter bytes.
            if (pw == 0 || ph == 0) continue;
            int rowBytes = (pw * bitsPerPixel + 7) / 8;
            // The row above the first one counts as zeros, and this starts afresh in each pass.
            var prev = new byte[rowBytes];
            for (int r = 0; r < ph; r++)
            {
                var row = new byte[rowBytes];
                for (int i = 0; i < pw; i++)
                    for (int c = 0; c < channels; c++)
                    {
                        int v = samples[((y0 + r * dy) * w + x0 + i * dx) * channels + c];
                        // Samples are packed from the high bit down: at depth 2 the second grey
                        // sample starts at bit 2 and is shifted left by 8 - 2 - 2 = 4. Samples of
                        // 16 bits go high byte first.
                        int bit = (i * channels + c) * depth;
                        if (depth == 16) { row[bit / 8] = (byte)(v >> 8); row[bit / 8 + 1] = (byte)v; }
                        else row[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                    }
                int filter = rowIndex++ % 5;
                raw.WriteByte((byte)filter);
                for (int i = 0; i < rowBytes; i++)
                {
                    // Left, above and upper-left neighbours come from the unfiltered bytes, since
                    // that is what a decoder has rebuilt by then; those outside the row are 0.
                    int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int pred = filter switch
                    {
                        0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps modulo 256, so 10 - 20 is stored as 246 and adding 20
                    // restores 10.
                    raw.WriteByte((byte)(row[i] - pred));
                }
                prev = row;
            }
        }
        var z = new MemoryStream();
        // The stream must be disposed before ToArray, as closing it writes the final block and the
        // checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
        byte[] compressed = z.ToArray();

        var o = new MemoryStream();
        o.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)(interlace ? 1 : 0);
        Chunk(o, "IHDR", ihdr);
        // PNG wants the palette before its transparency, and both before the first IDAT.
        if (plte != null) Chunk(o, "PLTE", plte);
        if (trns != null) Chunk(o, "tRNS", trns);
        // An optional text chunk that a decoder has to skip on its way to the pixels.
        Chunk(o, "tEXt", "Comment\0fixture"u8.ToArray());
        int step = idatSize > 0 ? idatSize : Math.Max(1, compressed.Length);
        // The last piece takes what remains: 100 bytes at step 37 give 37, 37 and 26.
        for (int i = 0; i < compressed.Length; i += step) Chunk(o, "IDAT", compressed.AsSpan(i, Math.Min(step, compressed.Length - i)).ToArray());
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    /// <summary>An RGBA8 PNG of the given pixels.</summary>
    public static byte[] PngRgba(int w, int h, byte[] rgba)
    {
        var s = new ushort[rgba.Length];
        for (int i = 0; i < s.Length; i++) s[i] = rgba[i];
        return Png(w, h, 6, 8, s);
    }

    /// <summary>Writes a chunk with its CRC.</summary>
    public static void Chunk(Stream o, string type, byte[] body)
    {
        var head = new byte[8];
        BE(head, 0, (uint)body.Length);
        // Takes the first four characters of the type, which must be ASCII to survive the cast.
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        o.Write(head);
        o.Write(body);
        // The CRC covers type and body but not the length field.
        var crcInput = new byte[4 + body.Length];
        head.AsSpan(4).CopyTo(crcInput); body.CopyTo(crcInput, 4);
        var crc = new byte[4];
        BE(crc, 0, Crc32(crcInput));
        o.Write(crc);
    }

    /// <summary>The PNG/zlib CRC-32 of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            // Bits are handled lowest first, so the polynomial is in its reversed form and the
            // register shifts right.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// A BMP of the pixels: 24-bit, 32-bit (plain, or with a V5 header and an alpha mask when <paramref name="v5"/>),
    /// or 8-bit with a palette built from the pixels' colours (at most 256).
    /// </summary>
    public static byte[] Bmp(int w, int h, byte[] rgba, int bpp, bool topDown, bool v5 = false)
    {
        int headerSize = v5 ? 124 : 40;
        var palette = new List<int>();
        if (bpp == 8)
            for (int i = 0; i < w * h; i++)
            {
                int c = Rgb(rgba, i);
                // Colours are numbered in order of first appearance; the pixel loop finds the same
                // number again with IndexOf. More than 256 would overflow the byte index.
                if (!palette.Contains(c)) palette.Add(c);
            }
        // Rows are padded to a multiple of 4 bytes: 23 pixels at 24 bits need 69 and get 72.
        int stride = (w * bpp + 31) / 32 * 4;
        int offset = 14 + headerSize + palette.Count * 4;
        var d = new byte[offset + stride * h];
        d[0] = (byte)'B'; d[1] = (byte)'M';
        LE(d, 2, d.Length); LE(d, 10, offset); LE(d, 14, headerSize);
        // A negative height is how BMP marks rows stored from the top down.
        LE(d, 18, w); LE(d, 22, topDown ? -h : h);
        d[26] = 1; d[28] = (byte)bpp;
        LE(d, 30, v5 ? 3 : 0);
        LE(d, 46, palette.Count);
        // The masks describe a little-endian pixel, so they match the blue, green, red, alpha byte
        // order written below; compression 3 is what makes a reader use them.
        if (v5) { LE(d, 54, 0x00FF0000); LE(d, 58, 0x0000FF00); LE(d, 62, 0x000000FF); LE(d, 66, unchecked((int)0xFF000000)); }
        for (int i = 0; i < palette.Count; i++)
        {
            int p = 14 + headerSize + i * 4, c = palette[i];
            d[p] = (byte)c; d[p + 1] = (byte)(c >> 8); d[p + 2] = (byte)(c >> 16);
        }
        for (int y = 0; y < h; y++)
        {
            // Without topDown, image row 0 goes into the last stored row.
            int row = offset + stride * (topDown ? y : h - 1 - y);
            for (int x = 0; x < w; x++)
            {
                int s = (y * w + x) * 4;
                switch (bpp)
                {
                    case 8: d[row + x] = (byte)palette.IndexOf(Rgb(rgba, y * w + x)); break;
                    case 24: d[row + x * 3] = rgba[s + 2]; d[row + x * 3 + 1] = rgba[s + 1]; d[row + x * 3 + 2] = rgba[s]; break;
                    default: d[row + x * 4] = rgba[s + 2]; d[row + x * 4 + 1] = rgba[s + 1]; d[row + x * 4 + 2] = rgba[s]; d[row + x * 4 + 3] = rgba[s + 3]; break;
                }
            }
        }
        return d;
    }

    /// <summary>
    /// A TGA of the pixels: image type 2/10 (true colour, 24 or 32 bits) or 3/11 (grey from the red channel);
    /// types 10 and 11 are run-length coded, with packets that may cross rows.
    /// </summary>
    public static byte[] Tga(int w, int h, byte[] rgba, int type, int depth, bool topOrigin)
    {
        var o = new List<byte>();
        var header = new byte[18];
        header[2] = (byte)type;
        header[12] = (byte)w; header[13] = (byte)(w >> 8); header[14] = (byte)h; header[15] = (byte)(h >> 8);
        header[16] = (byte)depth;
        // Bit 5 sets the top-left origin, and the low four bits state how many alpha bits a pixel
        // has.
        header[17] = (byte)((topOrigin ? 0x20 : 0) | (depth == 32 ? 8 : 0));
        o.AddRange(header);
        var pixels = new List<byte[]>();
        for (int r = 0; r < h; r++)
        {
            int y = topOrigin ? r : h - 1 - r;
            for (int x = 0; x < w; x++)
            {
                int s = (y * w + x) * 4;
                pixels.Add(depth switch
                {
                    8 => [rgba[s]],
                    24 => [rgba[s + 2], rgba[s + 1], rgba[s]],
                    _ => [rgba[s + 2], rgba[s + 1], rgba[s], rgba[s + 3]],
                });
            }
        }
        // Types below 8 are stored as they are; the rest go on to run-length packets over the flat
        // list, which is why a packet can cross rows.
        if (type < 8) { foreach (var p in pixels) o.AddRange(p); return o.ToArray(); }
        for (int i = 0; i < pixels.Count;)
        {
            int run = 1;
            while (i + run < pixels.Count && run < 128 && pixels[i + run].AsSpan().SequenceEqual(pixels[i])) run++;
            // A run packet sets the top bit and stores the count less one, so 5 equal pixels give
            // 0x84 and one pixel; 128 is the longest run.
            if (run > 1) { o.Add((byte)(0x80 | (run - 1))); o.AddRange(pixels[i]); i += run; continue; }
            // A raw packet grows until the next two pixels are equal, leaving them to a run: A B C
            // C becomes raw A B, then a run of two C.
            int raw = 1;
            while (i + raw < pixels.Count && raw < 128 && !(i + raw + 1 < pixels.Count && pixels[i + raw].AsSpan().SequenceEqual(pixels[i + raw + 1]))) raw++;
            o.Add((byte)(raw - 1));
            for (int k = 0; k < raw; k++) o.AddRange(pixels[i + k]);
            i += raw;
        }
        return o.ToArray();
    }

    private static int Rgb(byte[] rgba, int i) => rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2];

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties must go to left, then above, then upper-left, or a decoder would predict another
        // value.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void BE(byte[] d, int at, uint v) { d[at] = (byte)(v >> 24); d[at + 1] = (byte)(v >> 16); d[at + 2] = (byte)(v >> 8); d[at + 3] = (byte)v; }

    private static void LE(byte[] d, int at, int v) { d[at] = (byte)v; d[at + 1] = (byte)(v >> 8); d[at + 2] = (byte)(v >> 16); d[at + 3] = (byte)(v >> 24); }
}
