using Corvane.Rendering;

namespace Corvane.Assets;

/// <summary>
/// A request for a texture from a file path or a file URI ("file:///home/…/pic.jpg"); decodes on a
/// worker thread and completes on a later frame with the texture or a clear error. Other URI
/// schemes are refused: nothing leaves the machine.
/// </summary>
public sealed class TextureRequest : AsyncOperation<Texture2D>
{
    private readonly Task<(Texture2D? Tex, string? Error)> _work;

    /// <summary>Starts reading <paramref name="pathOrUri"/>.</summary>
    public TextureRequest(string pathOrUri)
    {
        Source = pathOrUri;
        string? path = ToLocalPath(pathOrUri, out var refusal);
        _work = path == null
            ? Task.FromResult<(Texture2D?, string?)>((null, refusal))
            : Task.Run(() => { var t = ImageDecoder.Decode(path, out var err); return (t, err); });
    }

    /// <summary>The path or URI asked for.</summary>
    public string Source { get; }

    /// <inheritdoc />
    protected override void Advance()
    {
        if (!_work.IsCompleted) { Progress = 0.5f; return; }
        var (tex, err) = _work.IsFaulted ? (null, _work.Exception?.InnerException?.Message) : _work.Result;
        if (tex == null) { Fail($"Texture request for '{Source}' failed: {err}"); return; }
        Result = tex;
        Finish();
    }

    /// <summary>The local file path of a path or file URI; null with a reason for anything else.</summary>
    public static string? ToLocalPath(string pathOrUri, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(pathOrUri)) { refusal = "no path given"; return null; }
        if (pathOrUri.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(pathOrUri, UriKind.Absolute, out var uri)) { refusal = "not a valid URI"; return null; }
            if (!uri.IsFile) { refusal = $"only file URIs are read, not '{uri.Scheme}'"; return null; }
            return uri.LocalPath;
        }
        return pathOrUri;
    }
}
