/*
 * Tests PNG decoding in two directions. For valid files, random samples are written by
 * TestImageWriters.Png, and the expected RGBA8 pixels are worked out here independently, so the
 * decoder must match them exactly. For bad files, BadFiles damages a good PNG or assembles one by
 * hand with Header and RepackRows, and each case names the text its error must contain. Files
 * travel through the theory data as hex strings.
 */
using Xunit;
using static Corvane.Tests.Assets.DecodeHelper;

namespace Corvane.Tests.Assets;

public class PngDecoderTests
{
    public static TheoryData<int, int, bool> Formats()
    {
        // Lists the 15 pairs of colour type and depth that PNG allows, each plain and interlaced,
        // which makes 30 cases.
        var data = new TheoryData<int, int, bool>();
        (int Type, int Depth)[] formats = [(0, 1), (0, 2), (0, 4), (0, 8), (0, 16), (2, 8), (2, 16), (3, 1), (3, 2), (3, 4), (3, 8), (4, 8), (4, 16), (6, 8), (6, 16)];
        foreach (var (type, depth) in formats)
        {
            data.Add(type, depth, false);
            data.Add(type, depth, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_colour_type_and_depth_decodes_exactly(int colorType, int depth, bool interlaced)
    {
        const int w = 13, h = 11; // odd sizes leave Adam7 passes partly empty and rows ending mid-byte
        // Interlacing is left out of the seed, so both layouts of a format carry the same samples.
        var rng = new Random(colorType * 100 + depth);
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int max = (1 << depth) - 1;
        var samples = new ushort[w * h * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (ushort)rng.Next(max + 1);

        byte[]? plte = null, trns = null;
        // Depth 16 would give 65536 entries, but the value is used only for palettes, whose depth
        // is at most 8.
        int entries = Math.Min(256, max + 1);
        if (colorType == 3)
        {
            plte = new byte[entries * 3];
            rng.NextBytes(plte);
            // Alpha covers just the first half of the palette, so indices past its end test the
            // rule that missing entries are opaque.
            trns = new byte[entries / 2];
            rng.NextBytes(trns);
        }
        else if (colorType is 0 or 2)
        {
            trns = new byte[channels * 2]; // colour key: the first pixel's value
            for (int c = 0; c < channels; c++) { trns[c * 2] = (byte)(samples[c] >> 8); trns[c * 2 + 1] = (byte)samples[c]; }
        }

        // Depth 16 keeps the high byte; smaller depths stretch to the full range, so at depth 2
        // the values 0 to 3 become 0, 85, 170 and 255.
        byte To8(int v) => (byte)(depth == 16 ? v >> 8 : v * 255 / max);
        var expected = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            var s = samples.AsSpan(i * channels, channels);
            var e = expected.AsSpan(i * 4, 4);
            switch (colorType)
            {
                // The colour key is compared with the raw sample, before scaling: two 16-bit
                // values that share a high byte look equal in 8 bits, yet only the exact one is
                // transparent.
                case 0: e[0] = e[1] = e[2] = To8(s[0]); e[3] = s[0] == samples[0] ? (byte)0 : (byte)255; break;
                case 2:
                    e[0] = To8(s[0]); e[1] = To8(s[1]); e[2] = To8(s[2]);
                    e[3] = s[0] == samples[0] && s[1] == samples[1] && s[2] == samples[2] ? (byte)0 : (byte)255;
                    break;
                case 3:
                    e[0] = plte![s[0] * 3]; e[1] = plte[s[0] * 3 + 1]; e[2] = plte[s[0] * 3 + 2];
                    e[3] = s[0] < trns!.Length ? trns[s[0]] : (byte)255;
                    break;
                case 4: e[0] = e[1] = e[2] = To8(s[0]); e[3] = To8(s[1]); break;
                default: for (int c = 0; c < 4; c++) e[c] = To8(s[c]); break;
            }
        }

        // Chunks of 37 bytes split the compressed stream at places unrelated to rows, so the
        // decoder has to join them.
        var png = TestImageWriters.Png(w, h, colorType, depth, samples, interlaced, plte, trns, idatSize: 37);
        var tex = Decode(png);
        Assert.Equal((w, h), (tex.Width, tex.Height));
        Assert.Equal(expected, tex.Pixels);
    }

    public static TheoryData<string, string> BadFiles()
    {
        var good = TestImageWriters.PngRgba(16, 8, TestImageWriters.Pattern(16, 8));
        // The search finds the chunk type, and the 4-byte length field stands just before it.
        int idatAt = IndexOf(good, "IDAT"u8) - 4;
        int idatLength = good[idatAt] << 24 | good[idatAt + 1] << 16 | good[idatAt + 2] << 8 | good[idatAt + 3];

        var badCrc = (byte[])good.Clone();
        // Byte 20 is the top byte of the height (8 signature + 8 chunk head + 4 width), so 8
        // becomes 0x40000008.
        badCrc[20] ^= 0x40; // inside the IHDR body
        // An IEND chunk has no body and takes 12 bytes: length, type and CRC.
        var noIend = good.AsSpan(0, good.Length - 12).ToArray();
        var cutData = good.AsSpan(0, idatAt + 8 + idatLength / 2).ToArray();
        var badFilter = RepackRows(16, 8, rowFilter: 9);
        var shortData = RepackRows(16, 4, rowFilter: 0, claimedHeight: 8);

        // The sizes are picked to reach one check each: 20000 breaks the side limit; 9000×9000
        // passes it but needs 324 MB; 4000×4000 needs 64 MB and fails only for lack of data.
        return new TheoryData<string, string>
        {
            { Hex(badCrc), "PNG header cannot be read" }, // the flipped bit makes the height absurd
            { Hex(noIend), "truncated PNG" },
            { Hex(cutData), "truncated" },
            { Hex(Header(20000, 16)), "largest accepted side is 16384" },
            { Hex(Header(9000, 9000)), "limit is 256 MB" },
            { Hex(Header(4000, 4000)), "too little data for a 4000x4000 image" },
            { Hex(Header(0, 5)), "PNG header cannot be read" },
            { Hex(badFilter), "PNG data cannot be read" },
            { Hex(shortData), "PNG data cannot be read" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_refused_with_a_reason(string hex, string reason) =>
        Assert.Contains(reason, Refuse(Convert.FromHexString(hex)));

    // A valid header for a huge image, with a tiny IDAT: refused before any pixel buffer is made.
    private static byte[] Header(int w, int h)
    {
        var o = new MemoryStream();
        o.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        ihdr[0] = (byte)(w >> 24); ihdr[1] = (byte)(w >> 16); ihdr[2] = (byte)(w >> 8); ihdr[3] = (byte)w;
        ihdr[4] = (byte)(h >> 24); ihdr[5] = (byte)(h >> 16); ihdr[6] = (byte)(h >> 8); ihdr[7] = (byte)h;
        ihdr[8] = 8; ihdr[9] = 6;
        TestImageWriters.Chunk(o, "IHDR", ihdr);
        TestImageWriters.Chunk(o, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        TestImageWriters.Chunk(o, "IEND", []);
        return o.ToArray();
    }

    // An RGBA8 PNG written by hand: every row uses the given filter byte; the header may claim more rows than there are.
    private static byte[] RepackRows(int w, int rows, int rowFilter, int claimedHeight = 0)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < rows; y++) { raw.WriteByte((byte)rowFilter); raw.Write(new byte[w * 4]); }
        var z = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so it must happen before z
        // is read.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) raw.WriteTo(zs);
        var o = new MemoryStream();
        o.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        int h = claimedHeight > 0 ? claimedHeight : rows;
        // Width and height each get a single byte, so both must stay below 256.
        TestImageWriters.Chunk(o, "IHDR", [0, 0, 0, (byte)w, 0, 0, 0, (byte)h, 8, 6, 0, 0, 0]);
        TestImageWriters.Chunk(o, "IDAT", z.ToArray());
        TestImageWriters.Chunk(o, "IEND", []);
        return o.ToArray();
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> what) => data.AsSpan().IndexOf(what);

    private static string Hex(byte[] b) => Convert.ToHexString(b);
}
