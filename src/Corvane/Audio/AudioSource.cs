using System.Numerics;

namespace Corvane.Audio;

/// <summary>
/// A sound on a scene object: a clip or a streamed voice, looping or once, with volume, pitch,
/// a 2D/3D blend, a distance range and a Doppler level; one-shots played through it follow the
/// object too. Disabling or destroying the source silences everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private VoiceHandle _voice = VoiceHandle.None;
    private Vector3 _lastPosition;
    private int _motionFrame = -1;

    /// <summary>The clip <see cref="Play"/> plays (when no <see cref="Generator"/> is set).</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>The streamed voice <see cref="Play"/> plays; it sounds until stopped.</summary>
    public IAudioGenerator? Generator { get; set; }
    /// <summary>The clip starts over when it ends.</summary>
    public bool Loop { get; set; }
    /// <summary>Starts playing whenever the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Loudness, 0..1 and above.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>Playback rate (1: as written; 2: an octave up).</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>0: heard the same everywhere (2D); 1: placed in the world (3D).</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Distance within which a 3D sound is at full loudness.</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>Distance from which a 3D sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;
    /// <summary>Scale of the Doppler shift (0: none).</summary>
    public float DopplerLevel { get; set; } = 1f;
    /// <summary>The mixer group the source plays in.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>True while the source's own sound (not its one-shots) plays.</summary>
    public bool IsPlaying => AudioSystem.Mixer.IsPlaying(_voice);

    /// <summary>The source's velocity as the mixer last measured it, world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Plays the generator or the clip from the start (restarting it when it plays).</summary>
    public void Play()
    {
        if (!IsAlive) return;
        var mixer = AudioSystem.Mixer;
        mixer.Stop(_voice);
        _voice = VoiceHandle.None;
        if (Generator == null && Clip == null) return;
        lock (mixer.Sync)
        {
            _voice = mixer.Start(Clip, Generator, Generator != null || Loop, Group, 0f, 0f, 1f, this, false, 1f, 1f);
            AudioSystem.UpdateVoice(_voice);
        }
    }

    /// <summary>Stops the source's own sound; one-shots play out.</summary>
    public void Stop()
    {
        AudioSystem.Mixer.Stop(_voice);
        _voice = VoiceHandle.None;
    }

    /// <summary>Plays <paramref name="clip"/> once from this source, <paramref name="volumeScale"/> times its volume and <paramref name="pitchScale"/> times its pitch. False when nothing could be played.</summary>
    public bool PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip == null || !IsAlive || !IsActiveAndEnabled) return false;
        var mixer = AudioSystem.Mixer;
        lock (mixer.Sync)
        {
            var h = mixer.Start(clip, null, false, Group, 0f, 0f, 1f, this, true, volumeScale, pitchScale);
            if (!h.IsValid) return false;
            AudioSystem.UpdateVoice(h);
            return true;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        _motionFrame = -1;
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => StopAll();

    /// <inheritdoc />
    protected internal override void OnDestroyed() => StopAll();

    private void StopAll()
    {
        var mixer = AudioSystem.Mixer;
        lock (mixer.Sync)
        {
            foreach (var v in mixer.Voices) if (v.Active && v.Owner == this) mixer.Free(v);
        }
        _voice = VoiceHandle.None;
    }

    // Position now and velocity since the last frame; measured once per frame however many voices ask.
    internal Vector3 SampleMotion(int frame, float dt)
    {
        var p = Transform.Position;
        if (_motionFrame != frame)
        {
            Velocity = _motionFrame >= 0 && dt > 0f ? AudioSystem.PlausibleVelocity((p - _lastPosition) / dt) : _motionFrame >= 0 ? Velocity : Vector3.Zero;
            _lastPosition = p;
            _motionFrame = frame;
        }
        return p;
    }
}
