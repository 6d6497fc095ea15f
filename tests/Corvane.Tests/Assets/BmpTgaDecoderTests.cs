/*
 * Round-trips small generated images through the BMP and TGA decoders and compares every pixel
 * byte, then damages valid files to check the reason given for refusal.
 */
using Xunit;
using static Corvane.Tests.Assets.DecodeHelper;

namespace Corvane.Tests.Assets;

public class BmpTgaDecoderTests
{
    /// <summary>
    /// Rows are padded to four bytes: 21 become 24 at 24 bits and 7 become 8 at 8 bits, while 28 at
    /// 32 bits already fit.
    /// </summary>
    private const int W = 7, H = 5; // 7 pixels leave row padding in every BMP depth

    [Theory]
    [InlineData(24, false, false)]
    [InlineData(24, true, false)]
    [InlineData(32, false, false)]
    [InlineData(32, true, true)]
    [InlineData(8, false, false)]
    [InlineData(8, true, false)]
    public void Bmp_depths_and_row_orders_decode_exactly(int bpp, bool topDown, bool v5)
    {
        // Alpha is requested only where the format can store it. The 35 pixels also fit an 8-bit
        // palette whatever their colours.
        var src = TestImageWriters.Pattern(W, H, alpha: bpp == 32);
        var tex = Decode(TestImageWriters.Bmp(W, H, src, bpp, topDown, v5));
        Assert.Equal((W, H), (tex.Width, tex.Height));
        Assert.Equal(src, tex.Pixels);
    }

    [Fact]
    public void Bmp_32_bit_with_an_unused_fourth_byte_is_opaque()
    {
        var src = TestImageWriters.Pattern(W, H, alpha: false);
        var file = TestImageWriters.Bmp(W, H, src, 32, topDown: false);
        // Pixels start after 14 + 40 header bytes, and the fourth byte of each is cleared. Read as
        // alpha, it would make the image transparent.
        for (int i = 54 + 3; i < file.Length; i += 4) file[i] = 0;
        Assert.Equal(src, Decode(file).Pixels);
    }

    [Theory]
    [InlineData(2, 24, false)]
    [InlineData(2, 32, true)]
    [InlineData(3, 8, false)]
    [InlineData(10, 24, true)]
    [InlineData(10, 32, false)]
    [InlineData(11, 8, true)]
    public void Tga_types_and_origins_decode_exactly(int type, int depth, bool topOrigin)
    {
        // Pixels 8 to 19 become copies of pixel 8; with rows of seven, that run crosses from pixel
        // 13 to 14.
        var src = TestImageWriters.Pattern(W, H, alpha: depth == 32);
        // Repeated pixels so run packets appear, some of them crossing rows.
        for (int i = 8; i < 20; i++) src.AsSpan(4 * 8, 4).CopyTo(src.AsSpan(i * 4, 4));
        // Eight-bit TGA here is greyscale, so the expected image must be grey and opaque too.
        if (depth == 8)
            for (int i = 0; i < src.Length; i += 4) { src[i + 1] = src[i + 2] = src[i]; src[i + 3] = 255; }
        var tex = Decode(TestImageWriters.Tga(W, H, src, type, depth, topOrigin));
        Assert.Equal((W, H), (tex.Width, tex.Height));
        Assert.Equal(src, tex.Pixels);
    }

    [Fact]
    public void Bad_bmp_and_tga_files_are_refused_with_a_reason()
    {
        var src = TestImageWriters.Pattern(W, H);
        var bmp = TestImageWriters.Bmp(W, H, src, 24, false);
        Assert.Contains("truncated BMP", Refuse(bmp[..(bmp.Length - 10)]));

        // Each damage goes into a fresh clone, so only one fault is present. Byte 30 begins the
        // compression field.
        var rle = (byte[])bmp.Clone();
        rle[30] = 1;
        Assert.Contains("kind of BMP that is not read", Refuse(rle)); // run-length BMPs

        // Bytes 18 and 19 are the low half of the little-endian width: 0x4E20.
        var wide = (byte[])bmp.Clone();
        wide[18] = 0x20; wide[19] = 0x4E; // 20000
        Assert.Contains("16384", Refuse(wide));

        var tga = TestImageWriters.Tga(W, H, src, 10, 32, false);
        Assert.Contains("truncated TGA", Refuse(tga[..(tga.Length / 2)]));
    }
}
