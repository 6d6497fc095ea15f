/*
 * Feeds deliberately damaged image files to ImageDecoder and checks that it answers with a picture
 * or a reason, without throwing or hanging. Fixtures builds small valid files in several format
 * variants with the test writers; the test first proves each one decodes, then cuts it at
 * successive lengths, then damages random bytes. The work runs on a pool task so that a time limit
 * can be put on it.
 */
using Corvane.Assets;
using Xunit;

namespace Corvane.Tests.Assets;

[Trait("Category", "Slow")]
public class DecoderRobustnessTests
{
    private static IEnumerable<(string Name, byte[] Bytes)> Fixtures()
    {
        var src = TestImageWriters.Pattern(23, 13);
        var opaque = TestImageWriters.Pattern(23, 13, alpha: false);
        var samples = new ushort[23 * 13];
        for (int i = 0; i < samples.Length; i++) samples[i] = (ushort)(i % 16);
        byte[] plte = new byte[16 * 3];
        for (int i = 0; i < plte.Length; i++) plte[i] = (byte)(i * 5);
        var rgba16 = new ushort[src.Length];
        // Multiplying by 257 widens 8 bits to 16 exactly: 255 becomes 65535, and the high byte
        // keeps the old value.
        for (int i = 0; i < src.Length; i++) rgba16[i] = (ushort)(src[i] * 257);

        yield return ("png rgba interlaced", TestImageWriters.Png(23, 13, 6, 16, rgba16, interlace: true));
        yield return ("png palette", TestImageWriters.Png(23, 13, 3, 4, samples, plte: plte, trns: [0, 128]));
        var posterised = (byte[])opaque.Clone();
        for (int i = 0; i < posterised.Length; i++) posterised[i] |= 0x3F; // at most 64 colours for the palette
        yield return ("bmp 8-bit", TestImageWriters.Bmp(23, 13, posterised, 8, false));
        yield return ("bmp 32-bit", TestImageWriters.Bmp(23, 13, src, 32, true, v5: true));
        yield return ("tga rle", TestImageWriters.Tga(23, 13, src, 10, 32, false));
        yield return ("jpeg baseline", TestJpegEncoder.Encode(opaque, 23, 13, 2, 1, restartInterval: 2));
        yield return ("jpeg progressive", TestJpegEncoder.Encode(opaque, 23, 13, 2, 2, progressive: true));
        yield return ("jpeg grey progressive", TestJpegEncoder.Encode(opaque, 23, 13, grey: true, progressive: true, restartInterval: 3));
    }

    [Fact]
    public async Task Truncated_and_damaged_files_never_throw_or_hang()
    {
        // Decoding is synchronous, so a separate task is what lets the wait below give up; a
        // failed assertion or an exception inside it surfaces at the await.
        var work = Task.Run(() =>
        {
            // The fixed seed repeats the same damage on each run, so a reported trial number can
            // be reproduced.
            var rng = new Random(1234);
            foreach (var (name, good) in Fixtures())
            {
                Assert.True(ImageDecoder.Decode(good, name, out var goodError) != null, $"{name}: {goodError}");

                // Every cut short of the last few bytes loses pixels or the end marker: it must be refused.
                for (int n = 0; n < good.Length - 4; n++)
                {
                    var tex = ImageDecoder.Decode(good[..n], name, out var error);
                    Assert.True(tex == null && !string.IsNullOrEmpty(error), $"{name} cut to {n} bytes was accepted");
                }

                for (int trial = 0; trial < 400; trial++)
                {
                    var bad = (byte[])good.Clone();
                    // Even trials flip 1 or 3 single bits and odd trials overwrite 2 or 4 bytes,
                    // because the count and the kind of damage both follow the trial number.
                    int flips = 1 + trial % 4;
                    for (int f = 0; f < flips; f++)
                    {
                        int at = rng.Next(bad.Length);
                        if (trial % 2 == 0) bad[at] ^= (byte)(1 << rng.Next(8));
                        else bad[at] = (byte)rng.Next(256);
                    }
                    var tex = ImageDecoder.Decode(bad, name, out var error);
                    Assert.True(tex != null || !string.IsNullOrEmpty(error), $"{name} trial {trial}: null without a reason");
                    Assert.True(error == null || !error.StartsWith("corrupt image data", StringComparison.Ordinal),
                        $"{name} trial {trial}: the codec fell through to the safety net ({error})");
                }
            }
        });
        await work.WaitAsync(TimeSpan.FromMinutes(2)); // a TimeoutException here means a decoder hung
    }
}
