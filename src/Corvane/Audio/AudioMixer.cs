namespace Corvane.Audio;

/// <summary>A playing sound in the mixer; stale once the voice ends or is reused.</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    /// <summary>No voice (nothing could be played).</summary>
    public static readonly VoiceHandle None = new(-1, 0);
    /// <summary>True when this handle names a voice (it may have ended since).</summary>
    public bool IsValid => Index >= 0;
}

/// <summary>
/// The mix: a fixed pool of voices (clips or streamed generators) summed into interleaved stereo
/// floats, with a volume and a fade per group. All memory is made up front, so rendering a buffer
/// allocates nothing. Safe to call from the mixing thread and the main thread at once: every
/// operation holds the mixer's lock.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Output samples per second.</summary>
    public const int SampleRate = 48000;
    /// <summary>Voices that can sound at once.</summary>
    public const int MaxVoices = 64;
    /// <summary>Frames mixed in one pass; longer buffers are mixed in several.</summary>
    public const int BlockFrames = 1024;

    private static readonly int GroupCount = Enum.GetValues<AudioGroup>().Length;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _mono = new float[BlockFrames];
    private readonly float[] _volume = new float[GroupCount];
    private readonly float[] _fade = new float[GroupCount];
    private readonly float[] _fadeTarget = new float[GroupCount];
    private readonly float[] _fadeRate = new float[GroupCount];
    private readonly float[] _gainBefore = new float[GroupCount];
    private readonly float[] _gainAfter = new float[GroupCount];
    private long _started;
    private bool _warnedFull;

    internal readonly Lock Sync = new();

    /// <summary>A mixer with every voice free and every group at full volume.</summary>
    public AudioMixer()
    {
        for (int i = 0; i < MaxVoices; i++) _voices[i] = new Voice();
        Clear();
    }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (Sync)
            {
                int n = 0;
                foreach (var v in _voices) if (v.Active) n++;
                return n;
            }
        }
    }

    /// <summary>Stops every voice and puts every group back at full volume, unfaded.</summary>
    public void Clear()
    {
        lock (Sync)
        {
            foreach (var v in _voices) if (v.Active) Free(v);
            for (int g = 0; g < GroupCount; g++)
            {
                _volume[g] = _fade[g] = _fadeTarget[g] = 1f;
                _fadeRate[g] = 0f;
                _gainBefore[g] = 1f;
            }
            _warnedFull = false;
        }
    }

    /// <summary>Sets the volume (0..1) of <paramref name="group"/>; the change is smoothed over the next block.</summary>
    public void SetVolume(AudioGroup group, float volume)
    {
        lock (Sync) _volume[(int)group] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
    }

    /// <summary>The volume of <paramref name="group"/>.</summary>
    public float GetVolume(AudioGroup group) { lock (Sync) return _volume[(int)group]; }

    /// <summary>Fades <paramref name="group"/> towards <paramref name="target"/> (0..1) over <paramref name="seconds"/> of mixed sound.</summary>
    public void FadeTo(AudioGroup group, float target, float seconds)
    {
        lock (Sync)
        {
            int g = (int)group;
            _fadeTarget[g] = float.IsFinite(target) ? Math.Clamp(target, 0f, 1f) : 1f;
            _fadeRate[g] = seconds > 0f ? 1f / seconds : float.PositiveInfinity;
        }
    }

    /// <summary>The current fade of <paramref name="group"/> (1: not faded).</summary>
    public float GetFade(AudioGroup group) { lock (Sync) return _fade[(int)group]; }

    /// <summary>Plays <paramref name="clip"/> in <paramref name="group"/> with stereo gains and a rate (1: as recorded).</summary>
    public VoiceHandle Play(AudioClip clip, bool loop, AudioGroup group, float left, float right, float rate = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (Sync) return Start(clip, null, loop, group, left, right, rate, null, false, 1f, 1f);
    }

    /// <summary>Plays the streamed voice <paramref name="generator"/> in <paramref name="group"/>; it sounds until stopped or it ends itself.</summary>
    public VoiceHandle Play(IAudioGenerator generator, AudioGroup group, float left, float right, float rate = 1f)
    {
        ArgumentNullException.ThrowIfNull(generator);
        lock (Sync) return Start(null, generator, true, group, left, right, rate, null, false, 1f, 1f);
    }

    /// <summary>True while the voice of <paramref name="handle"/> still sounds.</summary>
    public bool IsPlaying(VoiceHandle handle)
    {
        lock (Sync) return Resolve(handle) != null;
    }

    /// <summary>Stops the voice of <paramref name="handle"/> (nothing when it has ended).</summary>
    public void Stop(VoiceHandle handle)
    {
        lock (Sync) { if (Resolve(handle) is { } v) Free(v); }
    }

    /// <summary>New stereo gains and rate for a voice; the gains glide there over the next block.</summary>
    public void SetParameters(VoiceHandle handle, float left, float right, float rate)
    {
        lock (Sync) { if (Resolve(handle) is { } v) v.SetTargets(left, right, rate); }
    }

    internal Voice? Resolve(VoiceHandle h) =>
        (uint)h.Index < MaxVoices && _voices[h.Index] is { Active: true } v && v.Generation == h.Generation ? v : null;

    internal ReadOnlySpan<Voice> Voices => _voices;

    internal VoiceHandle Start(AudioClip? clip, IAudioGenerator? generator, bool loop, AudioGroup group, float left, float right, float rate,
        AudioSource? owner, bool oneShot, float volumeScale, float pitchScale)
    {
        var v = FreeVoice();
        if (v == null)
        {
            if (!_warnedFull) { _warnedFull = true; Log.Warning($"Audio: all {MaxVoices} voices are busy with looping sounds; a sound was dropped."); }
            return VoiceHandle.None;
        }
        v.Active = true;
        v.Clip = clip;
        v.Generator = generator;
        v.Loop = loop;
        v.Group = group;
        v.Position = 0;
        v.Owner = owner;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.PitchScale = pitchScale;
        v.StartedAt = ++_started;
        v.SetTargets(left, right, rate);
        v.Left = v.TargetLeft;
        v.Right = v.TargetRight;
        return new VoiceHandle(Array.IndexOf(_voices, v), v.Generation);
    }

    internal void Free(Voice v)
    {
        v.Active = false;
        v.Generation++;
        v.Clip = null;
        v.Generator = null;
        v.Owner = null;
    }

    // Moves a clip voice on by outputFrames of mixed time without mixing it (nothing hears the mix);
    // a sound that ends by itself is freed once its clip has played out.
    internal void Age(Voice v, double outputFrames)
    {
        if (v.Loop || v.Clip is not { } clip) return;
        // A source's pitch changes how long its sound lasts (no Doppler: nothing places the voice).
        if (v.Owner is { } src) v.SetTargets(v.TargetLeft, v.TargetRight, src.Pitch * v.PitchScale);
        v.Position += outputFrames * v.Rate * clip.SampleRate / SampleRate;
        if (v.Position >= clip.Data.Length) Free(v);
    }

    // A free voice, or else the oldest sound that ends by itself; looping sounds are never taken.
    private Voice? FreeVoice()
    {
        Voice? oldest = null;
        foreach (var v in _voices)
        {
            if (!v.Active) return v;
            if (!v.Loop && (oldest == null || v.StartedAt < oldest.StartedAt)) oldest = v;
        }
        if (oldest != null) Free(oldest);
        return oldest;
    }
}
