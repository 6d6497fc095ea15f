using BenchmarkDotNet.Attributes;
using Corvane.Assets;
using Corvane.Tests.Assets;

namespace Kelvaro.Bench;

/// <summary>Decoding a 1024×1024 picture, as when a player puts one on the hull.</summary>
[MemoryDiagnoser]
public class DecoderBenchmarks
{
    private const int Size = 1024;
    private byte[] _jpeg420 = [], _jpegProgressive = [], _png = [];

    /// <summary>Builds the files once: a gradient with fine noise, so neither codec sees flat colour.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var rgba = TestImageWriters.Pattern(Size, Size, alpha: false);
        var rng = new Random(7);
        for (int i = 0; i < rgba.Length; i++)
            if (i % 4 != 3) rgba[i] = (byte)Math.Clamp(rgba[i] + rng.Next(-6, 7), 0, 255);
        _jpeg420 = TestJpegEncoder.Encode(rgba, Size, Size, 2, 2, quantStep: 4);
        _jpegProgressive = TestJpegEncoder.Encode(rgba, Size, Size, 2, 2, progressive: true, quantStep: 4);
        _png = TestImageWriters.PngRgba(Size, Size, rgba);
    }

    /// <summary>Baseline JPEG, 4:2:0.</summary>
    [Benchmark]
    public int JpegBaseline() => Decode(_jpeg420);

    /// <summary>Progressive JPEG, 4:2:0, five scans per component.</summary>
    [Benchmark]
    public int JpegProgressive() => Decode(_jpegProgressive);

    /// <summary>RGBA8 PNG, all five row filters.</summary>
    [Benchmark]
    public int Png() => Decode(_png);

    private static int Decode(byte[] file) =>
        ImageDecoder.Decode(file, "bench", out var error)?.Width ?? throw new InvalidOperationException(error);
}
