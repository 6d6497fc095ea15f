using Corvane.Assets;
using Xunit;
using static Corvane.Tests.Assets.DecodeHelper;

namespace Corvane.Tests.Assets;

public class ImageDecoderTests
{
    [Fact]
    public void Files_are_decoded_by_content_whatever_their_extension()
    {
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
        Assert.Contains("not a recognised image", Refuse("GIF89a\x01\x00\x01\x00"u8.ToArray()));
        Assert.Contains("empty", Refuse([]));
    }
}
