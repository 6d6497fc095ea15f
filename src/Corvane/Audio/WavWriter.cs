using System.Buffers.Binary;

namespace Corvane.Audio;

/// <summary>
/// Writes interleaved float samples to a 16-bit PCM WAV file as they come. The header's sizes are
/// brought up to date about once a second and on close, so a run that dies still leaves a file
/// that plays up to that point. Writing allocates nothing.
/// </summary>
public sealed class WavWriter : IDisposable
{
    /// <summary>Bytes of the RIFF header before the samples.</summary>
    public const int HeaderBytes = 44;
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[AudioMixer.BlockFrames * 8];
    private readonly byte[] _header = new byte[HeaderBytes];
    private long _dataBytes, _patchedAt;
    private bool _full;

    private WavWriter(FileStream file, int sampleRate, int channels)
    {
        _file = file;
        SampleRate = sampleRate;
        Channels = channels;
        WriteHeader();
    }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }
    /// <summary>Interleaved channels.</summary>
    public int Channels { get; }
    /// <summary>Frames (one sample per channel) written so far.</summary>
    public long FramesWritten => _dataBytes / (2 * Channels);
    /// <summary>Seconds written so far.</summary>
    public double Seconds => (double)FramesWritten / SampleRate;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>; null, with the reason logged, when it cannot be written.</summary>
    public static WavWriter? Create(string path, int sampleRate, int channels)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            return new WavWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), sampleRate, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Audio capture: {path} cannot be written ({e.Message}); the run goes on without a capture.");
            return null;
        }
    }

    /// <summary>Appends interleaved samples (clamped to −1..1). False once the file can take no more.</summary>
    public bool Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0 && !_full)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            if (_dataBytes + 2L * n > MaxDataBytes)
            {
                _full = true;
                Log.Warning("Audio capture: the WAV file reached its 4 GB limit; later sound is not captured.");
                break;
            }
            for (int i = 0; i < n; i++)
            {
                float x = samples[i];
                float c = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), (short)MathF.Round(c * short.MaxValue));
            }
            try { _file.Write(_bytes, 0, 2 * n); }
            catch (IOException e)
            {
                _full = true;
                Log.Error($"Audio capture: writing failed ({e.Message}); later sound is not captured.");
                break;
            }
            _dataBytes += 2L * n;
            samples = samples[n..];
        }
        if (_dataBytes - _patchedAt >= 2L * Channels * SampleRate) Patch();
        return !_full;
    }

    /// <summary>Brings the header up to date and closes the file.</summary>
    public void Dispose()
    {
        Patch();
        _file.Dispose();
    }

    private void Patch()
    {
        _patchedAt = _dataBytes;
        try
        {
            long end = _file.Position;
            _file.Position = 0;
            WriteHeader();
            _file.Position = end;
            _file.Flush();
        }
        catch (IOException e) { Log.Error($"Audio capture: the WAV header could not be updated ({e.Message})."); }
    }

    private void WriteHeader()
    {
        var h = _header.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + _dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)_dataBytes);
        _file.Write(_header, 0, HeaderBytes);
    }
}
