using Corvane.Assets.Codecs;
using Corvane.Rendering;

namespace Corvane.Assets;

/// <summary>Decodes PNG, JPEG, BMP and TGA files into textures (CPU only; needs no window). The format is taken from the content.</summary>
public static class ImageDecoder
{
    private static readonly string[] Supported = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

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
        bool tgaByName = Path.GetExtension(path).Equals(".tga", StringComparison.OrdinalIgnoreCase);
        return Decode(bytes, Path.GetFileNameWithoutExtension(path), tgaByName, out error);
    }

    /// <summary>Decodes image file bytes held in memory; null and a reason when they are not a readable image.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string? error) => Decode(bytes, name, false, out error);

    private static Texture2D? Decode(byte[] bytes, string name, bool tgaByName, out string? error)
    {
        error = null;
        if (bytes.Length == 0) { error = "empty file"; return null; }
        try
        {
            int w, h;
            byte[] rgba;
            if (PngDecoder.Matches(bytes)) rgba = PngDecoder.Decode(bytes, out w, out h);
            else if (JpegDecoder.Matches(bytes)) rgba = JpegDecoder.Decode(bytes, out w, out h);
            else if (BmpDecoder.Matches(bytes)) rgba = BmpDecoder.Decode(bytes, out w, out h);
            else if (tgaByName || TgaDecoder.LooksLike(bytes)) rgba = TgaDecoder.Decode(bytes, out w, out h);
            else { error = "not a recognised image (PNG, JPEG, BMP and TGA are read)"; return null; }
            var tex = new Texture2D(1, 1, name);
            tex.SetData(w, h, rgba);
            return tex;
        }
        catch (ImageDecodeException e) { error = e.Message; }
        catch (OutOfMemoryException) { error = "not enough memory to decode the image"; }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException or InvalidDataException or IOException)
        {
            // A codec reading past its data: the file is damaged in a way no check above caught.
            error = $"corrupt image data ({e.GetType().Name})";
        }
        return null;
    }
}
