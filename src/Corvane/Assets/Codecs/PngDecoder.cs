/*
 * Reads a PNG held in memory in two stages. Decode first walks the chunks, checking them and
 * noting the header, palette, colour key and where the compressed data lies. After the end chunk
 * it inflates that data as one stream, row by row: Unfilter restores the bytes using the row
 * before, then Format turns the samples into RGBA. Interlaced images go through the same loop once
 * per pass, with pixels scattered to their places. Detected damage is reported as an
 * ImageDecodeException.
 */
using System.IO.Compression;
using static Corvane.Assets.Codecs.ImageLimits;

namespace Corvane.Assets.Codecs;

/// <summary>PNG reader: every colour type and bit depth, tRNS transparency, Adam7 interlacing. 16-bit samples keep their high byte.</summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Chunk types as big-endian ASCII, the form in which U32BE returns them from the file.
    /// </summary>
    private const uint IHDR = 0x49484452, PLTE = 0x504C5445, IDAT = 0x49444154, IEND = 0x49454E44, TRNS = 0x74524E53;

    // Adam7 pass origins and steps: x0, y0, dx, dy.
    private static readonly int[] Passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];

    /// <summary>
    /// Built on first use and then kept for later images.
    /// </summary>
    private static uint[]? _crcTable;

    /// <summary>True when <paramref name="data"/> starts with the PNG signature.</summary>
    public static bool Matches(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>Decodes a whole PNG file into RGBA8, rows top to bottom.</summary>
    public static byte[] Decode(byte[] data, out int width, out int height)
    {
        // The first chunk starts after the eight signature bytes.
        int pos = 8;
        width = height = 0;
        int depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;          // RGBA per entry
        int paletteCount = 0;
        // -1 equals no sample value, so without a tRNS key every pixel compares as opaque.
        int keyR = -1, keyG = -1, keyB = -1; // colour key from tRNS for grey / RGB images
        // Holds positions in data rather than copies of the chunks.
        var idat = new List<(int Offset, int Length)>();
        while (true)
        {
            // 12 bytes are the smallest chunk: length, type and CRC around an empty body.
            if (pos + 12 > data.Length) throw new ImageDecodeException("truncated PNG: the file ends before its IEND chunk");
            uint len = U32BE(data, pos);
            uint type = U32BE(data, pos + 4);
            // The sum is done in 64 bits because a length near int.MaxValue would overflow an int
            // and slip past the test.
            if (len > int.MaxValue || pos + 12L + len > data.Length)
                throw new ImageDecodeException($"truncated PNG: chunk '{ChunkName(type)}' runs past the end of the file");
            int body = pos + 8, n = (int)len;
            // Bit 0x20 of the first type letter is set for lower case, which marks a chunk that
            // decoders may ignore: clear in 'I' (0x49), set in 't' (0x74).
            bool critical = (data[pos + 4] & 0x20) == 0;
            // Other optional chunks are skipped unread, so damage in them does not reject the
            // image.
            if (critical || type == TRNS)
            {
                // The CRC covers the type and the body but not the length field.
                uint crc = Crc(data.AsSpan(pos + 4, n + 4));
                if (crc != U32BE(data, body + n)) throw new ImageDecodeException($"corrupt PNG: chunk '{ChunkName(type)}' fails its CRC check");
            }
            if (pos == 8 && type != IHDR) throw new ImageDecodeException("corrupt PNG: the first chunk is not IHDR");
            switch (type)
            {
                case IHDR:
                    if (n != 13) throw new ImageDecodeException("corrupt PNG: IHDR has the wrong length");
                    uint w = U32BE(data, body), h = U32BE(data, body + 4);
                    // Compared while still unsigned; a value above int.MaxValue would turn
                    // negative in the cast.
                    if (w > MaxSide || h > MaxSide) throw new ImageDecodeException($"PNG is {w}x{h}; the largest accepted side is {MaxSide}");
                    width = (int)w; height = (int)h;
                    depth = data[body + 8]; colorType = data[body + 9]; interlace = data[body + 12];
                    Check(width, height, "PNG");
                    if (!ValidDepth(colorType, depth)) throw new ImageDecodeException($"corrupt PNG: colour type {colorType} with bit depth {depth} is not valid");
                    if (data[body + 10] != 0 || data[body + 11] != 0) throw new ImageDecodeException("unsupported PNG compression or filter method");
                    if (interlace > 1) throw new ImageDecodeException($"unsupported PNG interlace method {interlace}");
                    break;
                case PLTE:
                    if (n % 3 != 0 || n > 768) throw new ImageDecodeException("corrupt PNG: bad PLTE length");
                    paletteCount = n / 3;
                    // Room for 256 entries whatever the file supplies; paletteCount keeps the
                    // number really defined.
                    palette = new byte[256 * 4];
                    for (int i = 0; i < paletteCount; i++)
                    {
                        palette[i * 4] = data[body + i * 3]; palette[i * 4 + 1] = data[body + i * 3 + 1];
                        palette[i * 4 + 2] = data[body + i * 3 + 2]; palette[i * 4 + 3] = 255;
                    }
                    break;
                case TRNS:
                    // For palette images the bytes are alphas of the first entries, and entries
                    // beyond them keep 255. For grey and RGB they name one colour that becomes
                    // fully transparent.
                    if (colorType == 3)
                    {
                        if (palette == null) break;
                        for (int i = 0; i < Math.Min(n, paletteCount); i++) palette[i * 4 + 3] = data[body + i];
                    }
                    else if (colorType == 0 && n >= 2) keyR = keyG = keyB = U16BE(data, body);
                    else if (colorType == 2 && n >= 6) { keyR = U16BE(data, body); keyG = U16BE(data, body + 2); keyB = U16BE(data, body + 4); }
                    break;
                case IDAT:
                    idat.Add((body, n));
                    break;
                case IEND:
                    // Leaves both the switch and the chunk loop, so data after the end chunk is
                    // not looked at.
                    goto done;
                default:
                    if (critical) throw new ImageDecodeException($"unsupported PNG: unknown critical chunk '{ChunkName(type)}'");
                    break;
            }
            pos += 12 + n;
        }
    done:
        if (idat.Count == 0) throw new ImageDecodeException("corrupt PNG: no IDAT image data");
        if (colorType == 3 && palette == null) throw new ImageDecodeException("corrupt PNG: palette image without a PLTE chunk");

        // Deflate expands at most about 1032:1; refuse a header whose image could not fit in the data before allocating it.
        long compressedBytes = 0;
        foreach (var part in idat) compressedBytes += part.Length;
        int bits = depth * (colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 });
        // A lower estimate that leaves out the filter byte of each row, so the test below does not
        // reject an image for that overhead.
        long rawBytes = ((long)width * bits + 7) / 8 * height;
        // An 8-bit RGB image of 1000x1000 has 3000000 raw bytes and so needs at least 2724
        // compressed ones.
        if (rawBytes > compressedBytes * 1100 + 4096) throw new ImageDecodeException($"truncated PNG: too little image data for {width}x{height}");

        // The chunks are slices of one zlib stream, cut at arbitrary points, so several must be
        // joined before inflating. A single one is read in place.
        var compressed = idat.Count == 1 ? new MemoryStream(data, idat[0].Offset, idat[0].Length, false) : Concat(data, idat);
        var rgba = AllocateRgba(width, height, "PNG");
        var fmt = new Format(colorType, depth, palette, paletteCount, keyR, keyG, keyB);
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
            int bitsPerPixel = channels * depth;
            // Distance in bytes to the same byte of the pixel on the left, as the row filters
            // count it: 6 for 16-bit RGB, and 1 when several pixels share a byte.
            int bpp = Math.Max(1, bitsPerPixel / 8);
            int maxRow = (int)(((long)width * bitsPerPixel + 7) / 8);
            var prev = new byte[maxRow];
            // One byte longer than a row, for the filter type in front of it.
            var cur = new byte[maxRow + 1];
            var scatter = interlace == 1 ? new byte[width * 4] : null;
            for (int p = 0; p < (interlace == 1 ? 7 : 1); p++)
            {
                int x0 = 0, y0 = 0, dx = 1, dy = 1;
                if (interlace == 1) { x0 = Passes[p * 4]; y0 = Passes[p * 4 + 1]; dx = Passes[p * 4 + 2]; dy = Passes[p * 4 + 3]; }
                // Rounds up the columns this pass touches. The second pass starts at column 4 with
                // step 8, so a width of 5 gives 1 pixel and a width of 4 gives none.
                int pw = width > x0 ? (width - x0 + dx - 1) / dx : 0;
                int ph = height > y0 ? (height - y0 + dy - 1) / dy : 0;
                // An empty pass has no rows in the stream, not even filter bytes, so nothing may
                // be read for it.
                if (pw == 0 || ph == 0) continue;
                int rowBytes = (int)(((long)pw * bitsPerPixel + 7) / 8);
                // The first row of each pass is filtered against a row of zeros, not against the
                // last row of the pass before.
                Array.Clear(prev);
                for (int r = 0; r < ph; r++)
                {
                    z.ReadExactly(cur, 0, rowBytes + 1);
                    Unfilter(cur[0], cur.AsSpan(1, rowBytes), prev.AsSpan(0, rowBytes), bpp);
                    // The unfiltered row is the reference for the next one and also the source for
                    // the conversion below.
                    cur.AsSpan(1, rowBytes).CopyTo(prev);
                    int y = y0 + r * dy;
                    // True for plain images and for the last pass, which both fill whole rows from
                    // column 0 and so need no scattering.
                    if (dx == 1) { fmt.Convert(prev, rgba.AsSpan(y * width * 4, width * 4), pw); continue; }
                    fmt.Convert(prev, scatter, pw);
                    // Pixel i of the pass belongs in column x0 + i * dx; in the sixth pass that is
                    // 1, 3, 5 and so on.
                    for (int i = 0; i < pw; i++)
                        scatter.AsSpan(i * 4, 4).CopyTo(rgba.AsSpan((y * width + x0 + i * dx) * 4, 4));
                }
            }
        }
        catch (EndOfStreamException) { throw new ImageDecodeException("truncated PNG: the image data ends early"); }
        catch (InvalidDataException) { throw new ImageDecodeException("corrupt PNG: the compressed image data is damaged"); }
        return rgba;
    }

    /// <summary>
    /// The row size and sample arithmetic rely on this: depths below 8 occur only with one channel,
    /// and a palette index fits in a byte.
    /// </summary>
    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static MemoryStream Concat(byte[] data, List<(int Offset, int Length)> parts)
    {
        long total = 0;
        foreach (var part in parts) total += part.Length;
        var ms = new MemoryStream((int)Math.Min(total, int.MaxValue));
        foreach (var part in parts) ms.Write(data, part.Offset, part.Length);
        // Writing leaves the position at the end, where the inflater would find nothing to read.
        ms.Position = 0;
        return ms;
    }

    // Pointer loops: this runs over every byte of the image and bounds checks would double its cost.
    private static unsafe void Unfilter(int filter, Span<byte> rowSpan, ReadOnlySpan<byte> prevSpan, int bpp)
    {
        // lead is the number of bytes without a left neighbour, which the filters treat as 0. The
        // pointers are not range-checked, so prevSpan must be at least as long as rowSpan.
        int n = rowSpan.Length, lead = Math.Min(bpp, n);
        fixed (byte* row = rowSpan)
        fixed (byte* prev = prevSpan)
        {
            switch (filter)
            {
                case 0: break;
                case 1:
                    // Works upwards because each byte needs its already restored left neighbour.
                    // Sums wrap modulo 256: 200 + 100 gives 44.
                    for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    for (int i = 0; i < n; i++) row[i] += prev[i];
                    break;
                case 3:
                    for (int i = 0; i < lead; i++) row[i] += (byte)(prev[i] >> 1);
                    // The sum is taken as an int, so the carry survives the halving: 200 and 100
                    // average to 150.
                    for (int i = bpp; i < n; i++) row[i] += (byte)((row[i - bpp] + prev[i]) >> 1);
                    break;
                case 4:
                    // With left and upper-left both 0 the predictor below would pick the byte
                    // above, so it is added directly.
                    for (int i = 0; i < lead; i++) row[i] += prev[i];
                    for (int i = bpp; i < n; i++)
                    {
                        int a = row[i - bpp], b = prev[i], c = prev[i - bpp];
                        // Distances of a + b - c from a, b and c. For a = 10, b = 20, c = 12 they
                        // are 8, 2 and 6, so b is the prediction; ties go to a, then b.
                        int pa = b - c, pb = a - c, pc = pa + pb;
                        pa = pa < 0 ? -pa : pa; pb = pb < 0 ? -pb : pb; pc = pc < 0 ? -pc : pc;
                        row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                    }
                    break;
                default: throw new ImageDecodeException($"corrupt PNG: unknown row filter {filter}");
            }
        }
    }

    /// <summary>Turns one unfiltered row of samples into RGBA8.</summary>
    private readonly record struct Format(int ColorType, int Depth, byte[]? Palette, int PaletteCount, int KeyR, int KeyG, int KeyB)
    {
        /// <summary>
        /// Converts count pixels; src must hold their packed samples and dst four bytes for each.
        /// The guarded cases come before the general ones of the same colour type, so their order
        /// matters.
        /// </summary>
        public void Convert(ReadOnlySpan<byte> src, Span<byte> dst, int count)
        {
            switch (ColorType)
            {
                case 6 when Depth == 8:
                    src[..(count * 4)].CopyTo(dst);
                    break;
                case 6:
                    for (int i = 0; i < count; i++)
                    { dst[i * 4] = src[i * 8]; dst[i * 4 + 1] = src[i * 8 + 2]; dst[i * 4 + 2] = src[i * 8 + 4]; dst[i * 4 + 3] = src[i * 8 + 6]; }
                    break;
                case 4:
                    // s is the size of a grey and alpha pair, 2 or 4 bytes, so alpha starts at s /
                    // 2. At 16 bits both reads take the high byte.
                    for (int i = 0, s = Depth / 8 * 2; i < count; i++)
                    { byte g = src[i * s]; dst[i * 4] = g; dst[i * 4 + 1] = g; dst[i * 4 + 2] = g; dst[i * 4 + 3] = src[i * s + s / 2]; }
                    break;
                case 2 when Depth == 8:
                    for (int i = 0; i < count; i++)
                    {
                        byte r = src[i * 3], g = src[i * 3 + 1], b = src[i * 3 + 2];
                        dst[i * 4] = r; dst[i * 4 + 1] = g; dst[i * 4 + 2] = b;
                        dst[i * 4 + 3] = r == KeyR && g == KeyG && b == KeyB ? (byte)0 : (byte)255;
                    }
                    break;
                case 2:
                    for (int i = 0; i < count; i++)
                    {
                        // The key is compared at full 16 bits before the low bytes are dropped;
                        // otherwise near colours would turn transparent too.
                        int r = U16BE(src, i * 6), g = U16BE(src, i * 6 + 2), b = U16BE(src, i * 6 + 4);
                        dst[i * 4] = (byte)(r >> 8); dst[i * 4 + 1] = (byte)(g >> 8); dst[i * 4 + 2] = (byte)(b >> 8);
                        dst[i * 4 + 3] = r == KeyR && g == KeyG && b == KeyB ? (byte)0 : (byte)255;
                    }
                    break;
                case 0 when Depth == 16:
                    for (int i = 0; i < count; i++)
                    {
                        int v = U16BE(src, i * 2);
                        byte g = (byte)(v >> 8);
                        dst[i * 4] = g; dst[i * 4 + 1] = g; dst[i * 4 + 2] = g; dst[i * 4 + 3] = v == KeyR ? (byte)0 : (byte)255;
                    }
                    break;
                default: // grey or palette at 1, 2, 4 or 8 bits
                    int max = (1 << Depth) - 1;
                    for (int i = 0; i < count; i++)
                    {
                        int bit = i * Depth;
                        // Pixels are packed from the high bit down. At depth 2, pixel 5 starts at
                        // bit 10, so it sits in byte 1 and is shifted right by 4.
                        int v = (src[bit >> 3] >> (8 - Depth - (bit & 7))) & max;
                        if (ColorType == 3)
                        {
                            // An index beyond the defined entries gives opaque black instead of an
                            // error.
                            if (v < PaletteCount) Palette.AsSpan(v * 4, 4).CopyTo(dst.Slice(i * 4, 4));
                            else { dst[i * 4] = 0; dst[i * 4 + 1] = 0; dst[i * 4 + 2] = 0; dst[i * 4 + 3] = 255; }
                        }
                        else
                        {
                            // Stretches the range to 0 to 255: at depth 2 the value 2 becomes 170.
                            // The key is compared with the raw value, not the stretched one.
                            byte g = (byte)(v * 255 / max);
                            dst[i * 4] = g; dst[i * 4 + 1] = g; dst[i * 4 + 2] = g; dst[i * 4 + 3] = v == KeyR ? (byte)0 : (byte)255;
                        }
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Name for error messages; bytes outside printable ASCII become '?', as a damaged file can
    /// hold anything here.
    /// </summary>
    private static string ChunkName(uint type)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((type >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }

    // Table-driven CRC-32, four bytes per step (four 256-entry tables).
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var t = _crcTable ??= BuildCrcTable();
        uint c = 0xFFFFFFFF;
        int i = 0;
        for (; i + 4 <= bytes.Length; i += 4)
        {
            // Folds four bytes into the state with the first one lowest, the order this reflected
            // CRC uses.
            c ^= (uint)(bytes[i] | bytes[i + 1] << 8 | bytes[i + 2] << 16 | bytes[i + 3] << 24);
            // The first byte has three more after it in the step, so it uses the last table, while
            // the fourth byte uses the first.
            c = t[768 + (c & 0xFF)] ^ t[512 + ((c >> 8) & 0xFF)] ^ t[256 + ((c >> 16) & 0xFF)] ^ t[c >> 24];
        }
        // The zero to three bytes left over go one at a time through the first table.
        for (; i < bytes.Length; i++) c = t[(c ^ bytes[i]) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[1024];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps of division by the reflected polynomial, one for each bit of the index.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        // Table k gives the effect of a byte followed by k zero bytes. Each entry comes from the
        // table before it, and the first table must be complete by now.
        for (int n = 0; n < 256; n++)
            for (int k = 1; k < 4; k++) t[k * 256 + n] = t[(k - 1) * 256 + n] >> 8 ^ t[t[(k - 1) * 256 + n] & 0xFF];
        return t;
    }
}
