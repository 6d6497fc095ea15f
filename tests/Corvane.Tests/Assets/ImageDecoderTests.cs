/*
 * Checks how ImageDecoder chooses a format and how it reports input it cannot use. One test goes
 * through real files on disk, where names and contents disagree; the others pass bytes straight in
 * through DecodeHelper, whose Decode and Refuse also assert that exactly one of picture and error
 * is present. GIF and HDR inputs are spelled out as bytes, and their pixels are compared exactly.
 */
using Corvane.Assets;
using Xunit;
using static Corvane.Tests.Assets.DecodeHelper;

namespace Corvane.Tests.Assets;

public class ImageDecoderTests
{
    [Fact]
    public void Files_are_decoded_by_content_whatever_their_extension()
    {
        // Alpha is left opaque because neither the JPEG nor the 24-bit files can carry it.
        var src = TestImageWriters.Pattern(9, 6, alpha: false);
        var dir = Directory.CreateTempSubdirectory("decoder");
        try
        {
            (string Name, byte[] Bytes)[] files =
            [
                ("png-named.jpg", TestImageWriters.PngRgba(9, 6, src)),
                ("jpeg-named.png", TestJpegEncoder.Encode(src, 9, 6)),
                ("bmp-named.tga", TestImageWriters.Bmp(9, 6, src, 24, false)),
                ("tga-with-no-extension", TestImageWriters.Tga(9, 6, src, 2, 24, false)),
            ];
            foreach (var (name, bytes) in files)
            {
                string path = Path.Combine(dir.FullName, name);
                File.WriteAllBytes(path, bytes);
                var tex = ImageDecoder.Decode(path, out var error);
                Assert.True(tex != null, $"{name}: {error}");
                Assert.Equal((9, 6), (tex!.Width, tex.Height));
                // The tolerance of 16 is there for the lossy JPEG, and the lossless files share
                // it; Difference leaves alpha out.
                Assert.True(Difference(src, tex.Pixels).Max <= 16, name);
            }

            string missing = Path.Combine(dir.FullName, "missing.png");
            Assert.Null(ImageDecoder.Decode(missing, out var missingError));
            Assert.Contains("not found", missingError);

            string empty = Path.Combine(dir.FullName, "empty.png");
            File.WriteAllBytes(empty, []);
            Assert.Null(ImageDecoder.Decode(empty, out var emptyError));
            Assert.Contains("empty", emptyError);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Text_and_unknown_formats_are_refused()
    {
        Assert.Contains("not a recognised image", Refuse("hello, this is not a picture"u8.ToArray()));
        Assert.Contains("not a recognised image", Refuse("%PDF-1.4\n%\u00e2\u00e3\n1 0 obj"u8.ToArray()));
        // The signature is right but the data stops after the 1×1 size, so the error must name GIF
        // and not an unknown format.
        Assert.Contains("truncated GIF", Refuse("GIF89a\u0001\u0000\u0001\u0000"u8.ToArray()));
        Assert.Contains("empty", Refuse([]));
    }

    [Fact]
    public void Gif_and_hdr_pictures_are_read_too()
    {
        // 1×1 GIF: a two-colour palette (red, black) and one LZW-coded pixel of colour 0.
        byte[] gif = [0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0, 0x80, 0, 0, 0xFF, 0, 0, 0, 0, 0,
            0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 1, 0, 0x3B];
        Assert.Equal([255, 0, 0, 255], Decode(gif).Pixels);

        // 2×1 radiance HDR, flat pixels: 1.0 grey and black, tone-mapped to 8 bits.
        var hdr = "#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y 1 +X 2\n"u8.ToArray().Concat(new byte[] { 128, 128, 128, 129, 0, 0, 0, 0 }).ToArray();
        // A mantissa of 128 with exponent byte 129 means 128 × 2^(129−136) = 1.0, which must reach
        // 255; an exponent byte of 0 means black.
        var tex = Decode(hdr);
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        Assert.Equal([255, 255, 255, 255, 0, 0, 0, 255], tex.Pixels);
    }
}
