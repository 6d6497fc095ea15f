using Corvane.Assets;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Assets;

/// <summary>Shared checks for the decoder tests.</summary>
internal static class DecodeHelper
{
    /// <summary>Decodes bytes that must be a valid image.</summary>
    public static Texture2D Decode(byte[] bytes)
    {
        var tex = ImageDecoder.Decode(bytes, "fixture", out var error);
        Assert.True(tex != null, $"decode failed: {error}");
        Assert.Null(error);
        return tex!;
    }

    /// <summary>Decodes bytes that must be refused; returns the reason.</summary>
    public static string Refuse(byte[] bytes)
    {
        var tex = ImageDecoder.Decode(bytes, "fixture", out var error);
        Assert.Null(tex);
        Assert.False(string.IsNullOrWhiteSpace(error));
        return error!;
    }

    /// <summary>Largest and mean per-channel difference (RGB only) between two RGBA8 buffers of the same size.</summary>
    public static (int Max, double Mean) Difference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int max = 0;
        long sum = 0, n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (i % 4 == 3) continue;
            int d = Math.Abs(a[i] - b[i]);
            max = Math.Max(max, d); sum += d; n++;
        }
        return (max, (double)sum / n);
    }
}
