using Corvane.Jobs;
using Corvane.Rendering;

namespace Corvane.Assets;

/// <summary>
/// A request for a texture from a file path or a file URI ("file:///home/…/pic.jpg"); decodes on
/// the job system and completes on a later frame with the texture or a clear error. With worker
/// threads it completes on the first frame after the decoding finished; with none (tests) it
/// decodes on the next frame. Other URI schemes are refused: nothing leaves the machine.
/// </summary>
public sealed class TextureRequest : AsyncOperation<Texture2D>
{
    private readonly Outcome _outcome = new();
    private readonly JobHandle _decoding;

    /// <summary>Starts reading <paramref name="pathOrUri"/>.</summary>
    public TextureRequest(string pathOrUri)
    {
        Source = pathOrUri;
        string? path = ToLocalPath(pathOrUri, out var refusal);
        if (path == null) { _outcome.Error = refusal; return; }
        _decoding = JobScheduler.Schedule(new DecodeJob { Path = path, Into = _outcome });
        JobScheduler.ScheduleBatchedJobs();
    }

    /// <summary>The path or URI asked for.</summary>
    public string Source { get; }

    /// <inheritdoc />
    protected override void Advance()
    {
        // Without workers the job runs here, on the main thread; with them, never wait for it.
        if (JobScheduler.WorkerCount > 0 && !_decoding.IsCompleted) { Progress = 0.5f; return; }
        _decoding.Complete();
        if (_outcome.Texture is not { } tex) { Fail($"Texture request for '{Source}' failed: {_outcome.Error}"); return; }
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

    // Written by the job, read by the main thread after the job completed.
    private sealed class Outcome
    {
        public Texture2D? Texture;
        public string? Error;
    }

    private struct DecodeJob : IJob
    {
        public string Path;
        public Outcome Into;

        public readonly void Execute()
        {
            try { Into.Texture = ImageDecoder.Decode(Path, out Into.Error); }
            catch (Exception e) { Into.Error = e.Message; } // the decoder reports what it knows; anything else still ends the request
        }
    }
}
