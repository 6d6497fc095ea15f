using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Corvane.Backends.Raylib;

/// <summary>
/// The sound device through raylib: a 48 kHz float stereo stream whose callback, on the device's
/// own thread, either mixes the next buffer or plays what the game's clock queued. With no device
/// the game runs silent after one warning. Nothing thrown may leave the callback (it would end the
/// process), so the callback plays silence instead.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // The callback is a static function the device calls; it reaches the mixer through these.
    private static AudioMixer? _mixer;
    private static volatile bool _pull = true;
    private static readonly FloatRing Queue = new(AudioMixer.SampleRate); // half a second of stereo
    private AudioStream _stream;
    private bool _open;

    /// <inheritdoc />
    public bool Pull { get => _pull; set { if (value != _pull) Queue.Clear(); _pull = value; } }

    /// <inheritdoc />
    public bool Open(AudioMixer mixer)
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device could be opened; the game runs silent.");
            return false;
        }
        _stream = RL.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(_stream))
        {
            Log.Warning("Audio: the sound device refused a 48 kHz stereo stream; the game runs silent.");
            RL.CloseAudioDevice();
            return false;
        }
        _mixer = mixer;
        _open = true;
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
        Log.Info("Audio: playing at 48 kHz stereo.");
        return true;
    }

    /// <inheritdoc />
    public void Submit(ReadOnlySpan<float> stereo) => Queue.Write(stereo);

    /// <inheritdoc />
    public void Close()
    {
        if (!_open) return;
        _open = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        _mixer = null;
        Queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_mixer == null) span.Clear();
            else if (_pull) _mixer.Render(span);
            else Queue.Read(span);
        }
        catch
        {
            span.Clear();
        }
    }

    /// <summary>A single-writer, single-reader float queue; a reader that runs dry gets silence, a writer that overruns drops the newest samples.</summary>
    private sealed class FloatRing(int capacity)
    {
        private readonly float[] _data = new float[capacity];
        private long _read, _write;

        public void Clear() => Volatile.Write(ref _read, Volatile.Read(ref _write));

        public void Write(ReadOnlySpan<float> src)
        {
            long w = _write, free = _data.Length - (w - Volatile.Read(ref _read));
            int n = (int)Math.Min(free, src.Length);
            for (int i = 0; i < n; i++) _data[(w + i) % _data.Length] = src[i];
            Volatile.Write(ref _write, w + n);
        }

        public void Read(Span<float> dst)
        {
            long r = _read, avail = Volatile.Read(ref _write) - r;
            int n = (int)Math.Min(avail, dst.Length);
            for (int i = 0; i < n; i++) dst[i] = _data[(r + i) % _data.Length];
            dst[n..].Clear();
            Volatile.Write(ref _read, r + n);
        }
    }
}
