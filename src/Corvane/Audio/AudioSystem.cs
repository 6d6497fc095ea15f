using System.Numerics;
using Corvane.Rendering;

namespace Corvane.Audio;

/// <summary>
/// The engine's audio: one <see cref="AudioMixer"/>, the sound device (if any) and an optional WAV
/// capture. Each frame, after the UI, its stage moves every source's voices to where their objects
/// and the listener are. Without a capture the device mixes on its own thread; with one, the stage
/// renders exactly the frame's time of sound from the game's clock, so a headless run with the same
/// seed and input writes the same file. Main thread, except what the mixer does on the device's thread.
/// </summary>
public static class AudioSystem
{
    /// <summary>A velocity above this is a jump (a reset, a cut), not motion: it shifts no pitch.</summary>
    public const float MaxPlausibleSpeed = 150f;

    private static readonly Stage FrameStage = new();
    private static readonly float[] Buffer = new float[AudioMixer.BlockFrames * 2];
    private static IAudioOutput? _output;
    private static WavWriter? _capture;
    private static string _capturePath = "";
    private static double _due;
    private static Vector3 _listenerPosition, _listenerRight = Vector3.UnitX, _listenerVelocity;
    private static int _listenerFrame = -1;

    static AudioSystem() => RunState.Join(Shutdown);

    /// <summary>The mix every source plays into.</summary>
    public static AudioMixer Mixer { get; } = new();

    /// <summary>True while a sound device plays the mix.</summary>
    public static bool HasDevice => _output != null;

    /// <summary>True while the mix is written to a WAV file.</summary>
    public static bool IsCapturing => _capture != null;

    /// <summary>Where the listener was heard from at the last update.</summary>
    public static Vector3 ListenerPosition => _listenerPosition;

    /// <summary>Starts audio with <paramref name="output"/> (null: no device, as in headless runs); returns the stage to run as <see cref="Runtime.AudioStage"/>.</summary>
    public static IFrameStage Install(IAudioOutput? output)
    {
        Shutdown();
        Mixer.Clear();
        if (output != null && output.Open(Mixer)) { _output = output; output.Pull = true; }
        return FrameStage;
    }

    /// <summary>Writes the mix from now until shutdown to <paramref name="path"/> as a 48 kHz stereo WAV; false (logged) when the file cannot be made.</summary>
    public static bool StartCapture(string path)
    {
        _capture?.Dispose();
        _capture = WavWriter.Create(path, AudioMixer.SampleRate, 2);
        if (_capture == null) return false;
        _capturePath = path;
        _due = 0;
        if (_output != null) _output.Pull = false;
        Log.Info($"Audio capture started: {path}");
        return true;
    }

    /// <summary>Sets the volume (0..1) of a mixer group.</summary>
    public static void SetVolume(AudioGroup group, float volume) => Mixer.SetVolume(group, volume);

    /// <summary>The volume of a mixer group.</summary>
    public static float GetVolume(AudioGroup group) => Mixer.GetVolume(group);

    /// <summary>Fades a mixer group towards <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    public static void FadeTo(AudioGroup group, float target, float seconds) => Mixer.FadeTo(group, target, seconds);

    /// <summary>Closes the capture (its header complete) and the device, and stops every voice; also the audio's part of the teardown.</summary>
    internal static void Shutdown()
    {
        if (_capture != null)
        {
            double seconds = _capture.Seconds;
            _capture.Dispose();
            _capture = null;
            Log.Info($"Audio capture written to {_capturePath} ({seconds:0.00} s).");
        }
        _output?.Close();
        _output = null;
        Mixer.Clear();
        AudioListener.ResetAll();
        _listenerFrame = -1;
        _listenerPosition = _listenerVelocity = Vector3.Zero;
        _listenerRight = Vector3.UnitX;
    }

    internal static Vector3 PlausibleVelocity(Vector3 v) =>
        float.IsFinite(v.X + v.Y + v.Z) && v.LengthSquared() <= MaxPlausibleSpeed * MaxPlausibleSpeed ? v : Vector3.Zero;

    // Gains and rate of one voice from its source and the listener; call with the mixer's lock held.
    internal static void UpdateVoice(VoiceHandle handle)
    {
        if (Mixer.Resolve(handle) is { } v) UpdateVoice(v);
    }

    private static void UpdateVoice(Voice v)
    {
        var src = v.Owner;
        if (src == null) return;
        if (!src.IsAlive) { Mixer.Free(v); return; }
        float volume = Math.Max(0f, src.Volume) * v.VolumeScale;
        float rate = src.Pitch * v.PitchScale;
        float blend = Math.Clamp(src.SpatialBlend, 0f, 1f);
        if (blend <= 0f) { v.SetTargets(volume, volume, rate); return; }
        var pos = src.SampleMotion(Time.FrameCount, Time.UnscaledDeltaTime);
        var (l, r) = AudioSpatial.Gains(pos - _listenerPosition, _listenerRight, blend, src.MinDistance, src.MaxDistance);
        rate *= AudioSpatial.Doppler(_listenerPosition, _listenerVelocity, pos, src.Velocity, src.DopplerLevel * blend);
        v.SetTargets(l * volume, r * volume, rate);
    }

    private static void UpdateListener()
    {
        Transform? t = AudioListener.Current is { IsActiveAndEnabled: true } l ? l.Transform : Camera.Main?.Transform;
        if (t == null) return;
        var p = t.Position;
        float dt = Time.UnscaledDeltaTime;
        _listenerVelocity = _listenerFrame >= 0 && dt > 0f ? PlausibleVelocity((p - _listenerPosition) / dt) : Vector3.Zero;
        _listenerPosition = p;
        _listenerRight = t.Right;
        _listenerFrame = Time.FrameCount;
    }

    private static void Run()
    {
        UpdateListener();
        // Without a device or a capture nothing hears the mix (a headless run): placing every voice
        // would be work for no one, so voices only age with the clock (a one-shot ends when its clip
        // would have), and the voices of sources that are gone are let go.
        bool heard = _output != null || _capture != null;
        double unheardFrames = Time.UnscaledDeltaTime * (double)AudioMixer.SampleRate;
        lock (Mixer.Sync)
        {
            foreach (var v in Mixer.Voices)
            {
                if (!v.Active) continue;
                if (heard) UpdateVoice(v);
                else if (v.Owner is { IsAlive: false }) Mixer.Free(v);
                else Mixer.Age(v, unheardFrames);
            }
        }
        if (_capture == null) return;
        // The frame's share of sound, from the game's clock; the fraction carries to the next frame.
        _due += (double)Time.UnscaledDeltaTime * AudioMixer.SampleRate;
        int frames = (int)_due;
        _due -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, AudioMixer.BlockFrames);
            var block = Buffer.AsSpan(0, n * 2);
            Mixer.Render(block);
            _capture.Write(block);
            _output?.Submit(block);
            frames -= n;
        }
    }

    private sealed class Stage : IFrameStage
    {
        public void Run() => AudioSystem.Run();
    }
}
