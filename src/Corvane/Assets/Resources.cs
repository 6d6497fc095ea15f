using Corvane.Rendering;

namespace Corvane.Assets;

/// <summary>Read-only resources by path under the program's assets folder ("textures/colorSwatch" → assets/textures/colorSwatch.png).</summary>
public static class Resources
{
    private static readonly Dictionary<string, Texture2D> Cache = new(StringComparer.Ordinal);

    /// <summary>The texture at <paramref name="path"/> (extension optional), cached; null and an error when it cannot be read.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        if (Cache.TryGetValue(path, out var t)) return t;
        string? file = Resolve(path);
        if (file == null) { Log.Error($"Texture resource '{path}' not found under the assets folder."); return null; }
        var tex = ImageDecoder.Decode(file, out var error);
        if (tex == null) { Log.Error($"Texture resource '{path}' could not be read: {error}"); return null; }
        tex.Name = path;
        Cache[path] = tex;
        return tex;
    }

    /// <summary>Full path of a text resource (shader source); null when missing.</summary>
    public static string? ReadText(string path)
    {
        string full = Path.Combine(Application.AssetsPath, path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    private static string? Resolve(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal)) return null;
        string basePath = Path.Combine(Application.AssetsPath, path);
        if (File.Exists(basePath)) return basePath;
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg", ".bmp", ".tga" })
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }
}
