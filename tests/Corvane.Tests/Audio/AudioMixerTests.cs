/*
 * Checks the audio mixer by rendering short stretches into memory and comparing single samples
 * with values worked out by hand. A test builds its own mixer, starts voices on constant or ramp
 * clips, and pulls interleaved stereo through Render. Every Render call moves the mixer's time on,
 * so the order and length of the calls are part of what a test asserts. Two small generators at
 * the end stand for streamed voices, one that throws and one that keeps a running tone.
 */
using Corvane.Audio;
using Xunit;

namespace Corvane.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// With every sample equal, the expected output is just the value times the gains, wherever in
    /// the clip it is read. The default rate is the mixer's own, so no resampling takes part.
    /// </summary>
    private static AudioClip Constant(float value, int samples, int rate = AudioMixer.SampleRate) =>
        AudioClip.Create("dc", rate, Enumerable.Repeat(value, samples).ToArray());

    /// <summary>
    /// Frames are interleaved: frame n has its left sample at 2n and its right at 2n + 1. A second
    /// call goes on where the first ended.
    /// </summary>
    private static float[] Render(AudioMixer m, int frames)
    {
        var buf = new float[frames * 2];
        m.Render(buf);
        return buf;
    }

    [Fact]
    public void Voice_gains_scale_each_channel_and_groups_scale_their_voices()
    {
        var m = new AudioMixer();
        m.Play(Constant(0.5f, 48000), loop: true, AudioGroup.Effects, 0.5f, 0.25f);
        var a = Render(m, 256);
        // Index 100 is the left sample of frame 50: 0.5 × 0.5 = 0.25. Index 101 is its right: 0.5
        // × 0.25 = 0.125.
        Assert.Equal(0.25f, a[100], 5);
        Assert.Equal(0.125f, a[101], 5);

        m.SetVolume(AudioGroup.Effects, 0.5f);
        m.SetVolume(AudioGroup.Master, 0.5f);
        Render(m, AudioMixer.BlockFrames); // the change glides over one block
        var b = Render(m, 16);
        // Group and master multiply: 0.25 × 0.5 × 0.5 = 0.0625.
        Assert.Equal(0.0625f, b[0], 5);
        // A group that is not the voice's leaves it alone.
        m.SetVolume(AudioGroup.Music, 0f);
        // [^2] is the left sample of the last frame. Two blocks give a wrongly applied Music gain
        // time to finish its glide and show up.
        Assert.Equal(0.0625f, Render(m, AudioMixer.BlockFrames * 2)[^2], 5);
    }

    [Fact]
    public void Gain_changes_glide_instead_of_jumping()
    {
        var m = new AudioMixer();
        // Starting from gain 0 makes the whole rise from 0 to 0.6 visible.
        var h = m.Play(Constant(1f, 48000), loop: true, AudioGroup.Effects, 0f, 0f);
        m.SetParameters(h, 0.6f, 0.6f, 1f);
        var a = Render(m, 100);
        Assert.True(a[0] < 0.01f, $"first sample {a[0]}");
        // The glide spans the 100 frames rendered: about 0.006 at the first, half of 0.6 near
        // frame 49, and the target at frame 99.
        Assert.Equal(0.3f, a[2 * 49], 2);
        Assert.Equal(0.6f, a[2 * 99], 4);
    }

    [Fact]
    public void Fades_advance_with_the_mixed_time()
    {
        var m = new AudioMixer();
        m.Play(Constant(0.5f, 48000), loop: true, AudioGroup.Music, 1f, 1f);
        m.FadeTo(AudioGroup.Music, 0f, 0.1f);
        Render(m, 2400); // 0.05 s: half way
        Assert.Equal(0.5f, m.GetFade(AudioGroup.Music), 2);
        Render(m, 2400);
        // The second 2400 frames complete the 4800 that 0.1 s takes at 48 kHz, so the fade must
        // land on exactly 0.
        Assert.Equal(0f, m.GetFade(AudioGroup.Music));
        Assert.All(Render(m, 64), s => Assert.Equal(0f, s));
        m.FadeTo(AudioGroup.Music, 1f, 0f);
        // Even a fade of zero length reaches the output through a gain glide, so one block is
        // rendered before measuring.
        Render(m, AudioMixer.BlockFrames);
        Assert.Equal(0.5f, Render(m, 4)[0], 5);
    }

    [Fact]
    public void A_one_shot_that_ends_frees_its_voice()
    {
        var m = new AudioMixer();
        var h = m.Play(Constant(0.5f, 100), loop: false, AudioGroup.Effects, 1f, 1f);
        Assert.Equal(1, m.ActiveVoices);
        // The clip has 100 frames, so this one call plays it out, fills the rest with silence and
        // frees the voice.
        var a = Render(m, 256);
        Assert.Equal(0.5f, a[2 * 98], 5);
        Assert.Equal(0f, a[2 * 101]);
        Assert.Equal(0, m.ActiveVoices);
        Assert.False(m.IsPlaying(h));
        // The freed slot is reused and the stale handle does not reach the new sound.
        var h2 = m.Play(Constant(0.5f, 100), loop: false, AudioGroup.Effects, 1f, 1f);
        Assert.Equal(h.Index, h2.Index);
        // The old handle has the same index as the new one, so the index alone must not be enough
        // to stop a voice.
        m.Stop(h);
        Assert.True(m.IsPlaying(h2));
    }

    [Fact]
    public void Clips_are_resampled_to_the_mix_rate_and_by_pitch()
    {
        var m = new AudioMixer();
        // A 24 kHz ramp played at pitch 1 takes twice as many output frames as it has samples.
        var ramp = AudioClip.Create("ramp", 24000, Enumerable.Range(0, 100).Select(i => i / 100f).ToArray());
        m.Play(ramp, loop: false, AudioGroup.Effects, 1f, 0f);
        var a = Render(m, 400);
        Assert.Equal(0.005f, a[2], 5);          // half way between the first two samples
        // Frame 100 at half speed reads source sample 50, whose value is 50 / 100.
        Assert.Equal(0.5f, a[2 * 100], 5);
        Assert.Equal(0f, a[2 * 201]);
        m.Play(ramp, loop: false, AudioGroup.Effects, 1f, 0f, rate: 2f);
        var b = Render(m, 100);
        // Rate 2 cancels the 24 to 48 kHz step, so output frame 50 reads sample 50, and 100 frames
        // use up the clip.
        Assert.Equal(0.5f, b[2 * 50], 5);
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void A_full_pool_takes_the_oldest_one_shot_but_never_a_loop()
    {
        var m = new AudioMixer();
        var clip = Constant(0.01f, 48000);
        // The only one-shot in the pool; the loop below fills the other slots with looping voices.
        var first = m.Play(clip, loop: false, AudioGroup.Effects, 1f, 1f);
        for (int i = 1; i < AudioMixer.MaxVoices; i++) m.Play(clip, loop: true, AudioGroup.Effects, 1f, 1f);
        var taken = m.Play(clip, loop: false, AudioGroup.Effects, 1f, 1f);
        Assert.True(taken.IsValid);
        Assert.False(m.IsPlaying(first));
        m.Stop(taken);
        // Replacing the last one-shot with a loop leaves nothing that may be taken, so the next
        // request gets an invalid handle.
        m.Play(clip, loop: true, AudioGroup.Effects, 1f, 1f);
        Assert.False(m.Play(clip, loop: false, AudioGroup.Effects, 1f, 1f).IsValid);
        Assert.Equal(AudioMixer.MaxVoices, m.ActiveVoices);
    }

    [Fact]
    public void Peaks_are_limited_below_full_scale()
    {
        var m = new AudioMixer();
        // Eight voices at 0.9 sum to 7.2, far over full scale.
        for (int i = 0; i < 8; i++) m.Play(Constant(0.9f, 4800), loop: true, AudioGroup.Effects, 1f, 1f);
        var a = Render(m, 64);
        Assert.All(a, s => Assert.InRange(s, 0.99f, 1f));
        m.Clear();
        m.Play(Constant(0.5f, 4800), loop: true, AudioGroup.Effects, 1f, 1f);
        Assert.Equal(0.5f, Render(m, 4)[0], 6); // quiet sound passes unchanged
    }

    [Fact]
    public void A_failing_streamed_voice_is_stopped_and_the_mix_goes_on()
    {
        var m = new AudioMixer();
        // Added before the working voice, so the mix has to get past the exception to reach the
        // second one.
        m.Play(new Throwing(), AudioGroup.Effects, 1f, 1f);
        m.Play(Constant(0.25f, 4800), loop: true, AudioGroup.Effects, 1f, 1f);
        var a = Render(m, 32);
        Assert.Equal(0.25f, a[10], 5);
        Assert.Equal(1, m.ActiveVoices);
    }

    [Fact]
    public void Rendering_a_buffer_allocates_nothing()
    {
        var m = new AudioMixer();
        m.Play(Constant(0.2f, 480), loop: true, AudioGroup.Effects, 0.5f, 0.5f, 1.3f);
        m.Play(new Sine(), AudioGroup.Music, 0.3f, 0.7f, 0.9f);
        // Longer than one block, so a single Render has to work through more than one.
        var buf = new float[AudioMixer.BlockFrames * 2 + 512];
        string path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        using (var wav = WavWriter.Create(path, AudioMixer.SampleRate, 2)!)
        {
            // One pass before the count starts keeps first-call costs out of the measurement.
            m.Render(buf);
            wav.Write(buf);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                m.SetParameters(new VoiceHandle(0, 0), 0.1f * (i % 5), 0.2f, 1f);
                m.Render(buf);
                wav.Write(buf);
            }
            // Read before the writer is disposed, so that closing the file is not counted.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        File.Delete(path);
    }

    private sealed class Throwing : IAudioGenerator
    {
        public bool Generate(Span<float> output, int sampleRate, float pitch) => throw new InvalidOperationException("broken");
    }

    private sealed class Sine : IAudioGenerator
    {
        /// <summary>
        /// Kept between calls so the tone runs on smoothly from one buffer to the next.
        /// </summary>
        private double _phase;
        public bool Generate(Span<float> output, int sampleRate, float pitch)
        {
            for (int i = 0; i < output.Length; i++)
            {
                output[i] = (float)Math.Sin(_phase);
                _phase += 2 * Math.PI * 220 * pitch / sampleRate;
            }
            return true;
        }
    }
}
