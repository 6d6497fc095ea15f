/*
 * Runs four texture requests side by side (a valid bitmap, a missing file, an http address and a
 * file that is no image) and checks that they finish on the same frame, each with its own outcome.
 * With no workers, decoding happens inside host.Step, so the done flags can be asserted exactly
 * before and after it.
 */
using Corvane.Assets;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Xunit;

namespace Corvane.Tests.Core;

public class TextureRequestTests
{
    [Fact]
    public void Texture_requests_decode_files_and_refuse_what_they_cannot_read()
    {
        using var host = new HeadlessHost();
        JobScheduler.WorkerCount = 0; // decoding runs when the request advances: on the next frame, exactly
        string dir = Path.Combine(Application.PersistentDataPath, "pics");
        Directory.CreateDirectory(dir);
        string bmp = Path.Combine(dir, "red.bmp");
        File.WriteAllBytes(bmp, TinyBmp(2, 2, 255, 0, 0));

        var ok = new TextureRequest(new Uri(bmp).AbsoluteUri);
        var missing = new TextureRequest(Path.Combine(dir, "none.png"));
        var web = new TextureRequest("http://example.invalid/x.png");
        string junk = Path.Combine(dir, "junk.png"); File.WriteAllText(junk, "not an image");
        var corrupt = new TextureRequest(junk);
        // Even a request that is bound to fail must not finish in its constructor; failure is
        // reported after a step, like success.
        Assert.False(ok.IsDone || missing.IsDone || web.IsDone || corrupt.IsDone);
        host.Step();
        Assert.True(ok.IsDone && missing.IsDone && web.IsDone && corrupt.IsDone);

        Assert.True(ok.Succeeded, ok.Error);
        Assert.Equal(2, ok.Result!.Width);
        Assert.Equal(1f, ok.Result.GetPixel(0, 0).R);
        Assert.Equal(0f, ok.Result.GetPixel(1, 1).G);
        Assert.False(missing.Succeeded);
        Assert.Contains("not found", missing.Error);
        Assert.False(web.Succeeded);
        Assert.Contains("only file URIs", web.Error);
        Assert.False(corrupt.Succeeded);
    }

    private static byte[] TinyBmp(int w, int h, byte r, byte g, byte b)
    {
        // BMP rows are padded to a multiple of four bytes: for w = 2, 6 becomes (6 + 3) & ~3 = 8,
        // and the size is 54 + 2 * 8 = 70.
        int row = (w * 3 + 3) & ~3, size = 54 + row * h;
        var d = new byte[size];
        d[0] = (byte)'B'; d[1] = (byte)'M';
        BitConverter.GetBytes(size).CopyTo(d, 2);
        BitConverter.GetBytes(54).CopyTo(d, 10);
        BitConverter.GetBytes(40).CopyTo(d, 14);
        BitConverter.GetBytes(w).CopyTo(d, 18);
        BitConverter.GetBytes(h).CopyTo(d, 22);
        d[26] = 1; d[28] = 24;
        // Pixels are stored blue, green, red, after 54 bytes of headers.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) { int i = 54 + y * row + x * 3; d[i] = b; d[i + 1] = g; d[i + 2] = r; }
        return d;
    }
}
