using Corvane.Rendering;
using StbImageSharp;

namespace Corvane.Assets;

/// <summary>
/// Decodes picture files (PNG, JPEG, BMP, TGA, GIF, PSD, HDR) into RGBA8 textures, CPU only, so it
/// needs no window. The format is taken from the content. The library does the decoding; this class
/// keeps the limits that protect the game from hostile or damaged files, checked before any pixel
/// buffer is made, and turns every failure into a reason a player can read.
/// </summary>
public static class ImageDecoder
{
    private static readonly string[] Supported = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".psd", ".hdr"];

    /// <summary>Largest accepted width or height.</summary>
    public const int MaxSide = 16384;
    /// <summary>Largest accepted RGBA8 pixel buffer.</summary>
    public const long MaxPixelBytes = 256L * 1024 * 1024;
    // Larger files cannot hold an image within the pixel limit in any format we read.
    private const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>True when the file extension is one the decoder reads.</summary>
    public static bool IsSupported(string path) => Array.IndexOf(Supported, Path.GetExtension(path).ToLowerInvariant()) >= 0;

    /// <summary>Decodes <paramref name="path"/>; null and a reason when it is missing, unreadable, unsupported or corrupt.</summary>
    public static Texture2D? Decode(string path, out string? error)
    {
        error = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"file not found: {path}"; return null; }
            if (info.Length > MaxFileBytes) { error = $"file too large ({info.Length >> 20} MB): {path}"; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
        return Decode(bytes, Path.GetFileNameWithoutExtension(path), out error);
    }

    /// <summary>Decodes image file bytes held in memory; null and a reason when they are not a readable image.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string? error)
    {
        error = null;
        if (bytes.Length == 0) { error = "empty file"; return null; }
        string? format = FormatName(bytes);
        string label = format ?? "TGA"; // the one format without a signature
        bool probing = true;
        try
        {
            // The format probes read a few header bytes; every image we accept is longer than the longest probe.
            if (ImageInfo.FromStream(new EndWatchingStream(bytes)) is not { } header)
            {
                error = format == null
                    ? NotRecognised
                    : $"{format} header cannot be read: a damaged file or a kind of {format} that is not read";
                return null;
            }
            int width = header.Width, height = Math.Abs(header.Height); // bottom-up BMPs report a negative height
            error = CheckSize(width, height, label) ?? CheckDataAmount(width, height, bytes.Length, label);
            if (error != null) return null;

            probing = false;
            var image = ImageResult.FromStream(new EndWatchingStream(bytes), ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height) { error = $"{label} header and data disagree on the size"; return null; }
            var tex = new Texture2D(1, 1, name);
            tex.SetData(image.Width, image.Height, image.Data);
            return tex;
        }
        catch (OutOfMemoryException) { error = "not enough memory to decode the image"; }
        // The library refuses data with InvalidOperationException and its reason, or returns no
        // result; a damaged length can make it seek outside the file.
        catch (Exception e) when (e is InvalidOperationException or ArgumentNullException or IOException)
        {
            error = e is EndOfStreamException ? (probing && format == null ? NotRecognised : Truncated(label)) : $"{label} data cannot be read ({(e is IOException ? "damaged data" : Printable(e.Message))})";
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException or InvalidDataException or NullReferenceException)
        {
            // The library tripped over data that no check above caught.
            error = $"corrupt image data ({e.GetType().Name})";
        }
        return null;
    }

    private static string Truncated(string format) => $"truncated {format}: the file ends before the picture does";

    private static string Printable(string reason)
    {
        var s = new string(reason.Where(ch => !char.IsControl(ch)).ToArray()).Trim();
        return s.Length == 0 ? "damaged data" : s;
    }

    private const string NotRecognised = "not a recognised image (PNG, JPEG, BMP, TGA, GIF, PSD and HDR are read)";

    /// <summary>The reason a <paramref name="width"/> × <paramref name="height"/> image is refused, or null when it is within the limits.</summary>
    internal static string? CheckSize(int width, int height, string format)
    {
        if (width <= 0 || height <= 0) return $"{format} has an invalid size {width}x{height}";
        if (width > MaxSide || height > MaxSide) return $"{format} is {width}x{height}; the largest accepted side is {MaxSide}";
        long bytes = (long)width * height * 4;
        if (bytes > MaxPixelBytes) return $"{format} is {width}x{height} ({bytes >> 20} MB of pixels); the limit is {MaxPixelBytes >> 20} MB";
        return null;
    }

    /// <summary>
    /// Refuses files far too small for the size they claim, before a pixel buffer is made: each
    /// format has a best possible compression, and a header that promises more is a damaged file or
    /// a decompression bomb.
    /// </summary>
    private static string? CheckDataAmount(int width, int height, long fileBytes, string format)
    {
        long pixels = (long)width * height;
        long most = format switch
        {
            // Deflate packs at most about 1032 bytes into one, and a pixel takes at least one bit.
            "PNG" => (fileBytes * 1100 + 4096) * 8,
            // An 8×8 block takes at least one bit.
            "JPEG" => fileBytes * 8 * 64 + 4096,
            // A 12-bit code stands for at most 4096 pixels.
            "GIF" => fileBytes * 4096 / 12 * 8 + 4096,
            // Run-length packets repeat at most 128 pixels.
            _ => fileBytes * 128 + 4096,
        };
        return pixels > most ? $"truncated {format}: too little data for a {width}x{height} image" : null;
    }

    // Only for messages: the library sniffs the format itself. Null for TGA, which has no signature.
    private static string? FormatName(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G'])) return "PNG";
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8])) return "JPEG";
        if (b.StartsWith("BM"u8)) return "BMP";
        if (b.StartsWith("GIF8"u8)) return "GIF";
        if (b.StartsWith("8BPS"u8)) return "PSD";
        if (b.StartsWith("#?"u8)) return "HDR";
        return null;
    }

    /// <summary>
    /// The file's bytes as the library reads them. The library fills a read past the end with zeros
    /// and can loop forever on a length that points backwards; here both end the decoding instead:
    /// a read past the end throws (and marks the file truncated), a seek backwards other than the
    /// library's return to the start throws.
    /// </summary>
    private sealed class EndWatchingStream(byte[] bytes) : MemoryStream(bytes, false)
    {
        public override int ReadByte()
        {
            int b = base.ReadByte();
            if (b < 0) PastEnd();
            return b;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = base.Read(buffer, offset, count);
            if (n < count) PastEnd();
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            int n = base.Read(buffer);
            if (n < buffer.Length) PastEnd();
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            if (origin == SeekOrigin.Current && offset < 0) throw new IOException("a length in the file points backwards");
            return base.Seek(offset, origin);
        }

        private static void PastEnd() => throw new EndOfStreamException();
    }
}
