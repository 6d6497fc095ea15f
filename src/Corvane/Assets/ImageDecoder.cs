using Corvane.Rendering;
using RL = Raylib_cs.Raylib;

namespace Corvane.Assets;

/// <summary>Decodes PNG, JPEG, BMP and TGA files into textures (CPU only; needs no window).</summary>
public static class ImageDecoder
{
    private static readonly string[] Supported = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    /// <summary>True when the file extension is one the decoder reads.</summary>
    public static bool IsSupported(string path) => Array.IndexOf(Supported, Path.GetExtension(path).ToLowerInvariant()) >= 0;

    /// <summary>Decodes <paramref name="path"/>; null and a reason when it is missing, unsupported or corrupt.</summary>
    public static unsafe Texture2D? Decode(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) { error = $"file not found: {path}"; return null; }
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (!IsSupported(path)) { error = $"unsupported image type '{ext}' (PNG, JPEG, BMP and TGA are read)"; return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; return null; }
        if (bytes.Length == 0) { error = $"empty file: {path}"; return null; }

        var img = RL.LoadImageFromMemory(ext == ".jpeg" ? ".jpg" : ext, bytes);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) { error = $"could not decode {path}"; return null; }
        try
        {
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            var tex = new Texture2D(img.Width, img.Height, Path.GetFileNameWithoutExtension(path));
            tex.SetData(img.Width, img.Height, rgba);
            return tex;
        }
        finally { RL.UnloadImage(img); }
    }
}
