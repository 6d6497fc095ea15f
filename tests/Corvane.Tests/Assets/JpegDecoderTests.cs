/*
 * Tests JPEG decoding against files made by TestJpegEncoder, so the source pixels are known. Lossy
 * results are held to error limits, while files that carry the same coefficients in another
 * layout, progressive or with restart markers, must give identical pixels. The refusal cases start
 * from one good file and patch or cut it at offsets found by searching for its markers.
 */
using Xunit;
using static Corvane.Tests.Assets.DecodeHelper;

namespace Corvane.Tests.Assets;

public class JpegDecoderTests
{
    private const int W = 37, H = 21; // not a multiple of the block or MCU size

    [Theory]
    [InlineData(1, 1, false)] // 4:4:4
    [InlineData(2, 1, false)] // 4:2:2
    [InlineData(2, 2, false)] // 4:2:0
    [InlineData(1, 1, true)]  // grey
    public void Baseline_and_progressive_match_the_source_and_each_other(int hs, int vs, bool grey)
    {
        var src = TestImageWriters.Pattern(W, H, alpha: false);
        var baseline = Decode(TestJpegEncoder.Encode(src, W, H, hs, vs, grey));
        Assert.Equal((W, H), (baseline.Width, baseline.Height));

        // A grey file keeps luma alone, so the reference has to be reduced to luma as well.
        var expected = grey ? Grey(src) : src;
        var (max, mean) = Difference(expected, baseline.Pixels);
        Assert.True(max <= 12 && mean <= 3.5, $"max {max}, mean {mean:F2}");
        for (int i = 3; i < baseline.Pixels.Length; i += 4) Assert.Equal(255, baseline.Pixels[i]);

        // The progressive file carries the same coefficients, so it must decode to the same pixels.
        var progressive = Decode(TestJpegEncoder.Encode(src, W, H, hs, vs, grey, progressive: true));
        Assert.Equal(baseline.Pixels, progressive.Pixels);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void Restart_markers_do_not_change_the_picture(bool progressive, int interval)
    {
        var src = TestImageWriters.Pattern(W, H, alpha: false);
        var plain = Decode(TestJpegEncoder.Encode(src, W, H, 2, 2, progressive: progressive));
        var file = TestJpegEncoder.Encode(src, W, H, 2, 2, progressive: progressive, restartInterval: interval);
        // Proves that the file really holds a first restart marker; without this the comparison
        // could pass with no restart in it. At 2×2 sampling the picture has 3 × 2 = 6 MCUs, so
        // even an interval of 3 gives one.
        Assert.True(file.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xD0]) > 0);
        Assert.Equal(plain.Pixels, Decode(file).Pixels);
    }

    [Fact]
    public void Sharp_edges_and_coarse_quantisation_stay_close()
    {
        // Hard black and white stripes drive large AC coefficients and long Huffman codes.
        var src = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            // Cells are 3 pixels wide and 2 high: x = 3, y = 0 gives 1 + 0, odd, so black.
            byte v = (i % W / 3 + i / W / 2) % 2 == 0 ? (byte)255 : (byte)0;
            src[i * 4] = src[i * 4 + 1] = src[i * 4 + 2] = v; src[i * 4 + 3] = 255;
        }
        var tex = Decode(TestJpegEncoder.Encode(src, W, H, quantStep: 12));
        // Only the mean is limited, since coarse steps make single pixels beside an edge overshoot
        // widely.
        var (_, mean) = Difference(src, tex.Pixels);
        Assert.True(mean < 12, $"mean {mean:F2}");
    }

    public static TheoryData<string, string> BadFiles()
    {
        var good = TestJpegEncoder.Encode(TestImageWriters.Pattern(W, H), W, H, 2, 2);
        // From the marker, the frame header holds its length at +2, the sample precision at +4,
        // the height at +5 and the width at +7, high bytes first.
        int sof = good.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
        var wide = (byte[])good.Clone();
        wide[sof + 7] = 0x4E; wide[sof + 8] = 0x20; // width 20000
        var huge = (byte[])good.Clone();
        huge[sof + 5] = 0x1F; huge[sof + 6] = 0x40; huge[sof + 7] = 0x1F; huge[sof + 8] = 0x40; // 8000x8000 from a few hundred bytes
        var twelveBit = (byte[])good.Clone();
        twelveBit[sof + 4] = 12;
        var arithmetic = (byte[])good.Clone();
        arithmetic[sof + 1] = 0xC9;
        // The scan header takes 14 bytes, so a cut at +40 leaves 26 bytes of coded data; the cut
        // of the last 2 bytes removes just the end marker.
        int sos = good.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xDA]);
        return new TheoryData<string, string>
        {
            { Convert.ToHexString(good[..(sos + 40)]), "truncated JPEG" },
            { Convert.ToHexString(good[..^2]), "truncated JPEG" },
            { Convert.ToHexString(wide), "16384" },
            { Convert.ToHexString(huge), "too little data" },
            { Convert.ToHexString(twelveBit), "kind of JPEG that is not read" },
            { Convert.ToHexString(arithmetic), "kind of JPEG that is not read" },
        };
    }

    [Fact]
    public void Missing_quantisation_tables_give_a_flat_picture_of_the_right_size()
    {
        // The library reads an absent table as zeros: every coefficient vanishes, so no noise and no crash.
        var good = TestJpegEncoder.Encode(TestImageWriters.Pattern(W, H), W, H, 2, 2);
        int sof = good.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
        // Keeps the two-byte start marker and resumes at the frame header, which drops the
        // quantisation segment because the encoder writes it before the frame.
        var tex = Decode(good[..2].Concat(good[sof..]).ToArray());
        Assert.Equal((W, H), (tex.Width, tex.Height));
        Assert.All(tex.Pixels.Chunk(4), p => Assert.Equal(p[0], tex.Pixels[0]));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_refused_with_a_reason(string hex, string reason) =>
        Assert.Contains(reason, Refuse(Convert.FromHexString(hex)));

    private static byte[] Grey(byte[] rgba)
    {
        var g = (byte[])rgba.Clone();
        // These are the weights Sample uses for luma, so pure red 255 becomes 76; alpha stays as
        // cloned.
        for (int i = 0; i < g.Length; i += 4)
            g[i] = g[i + 1] = g[i + 2] = (byte)Math.Round(0.299 * rgba[i] + 0.587 * rgba[i + 1] + 0.114 * rgba[i + 2]);
        return g;
    }
}
