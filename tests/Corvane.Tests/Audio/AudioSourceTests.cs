/*
 * Runs audio sources in a headless host and checks what a listener would hear. Most tests place a
 * source near a listening camera, capture the mix to a temporary WAV file, step the host, and then
 * measure the left and right levels or count the mixer's active voices. Where levels are read, the
 * host is disposed first, because the capture is only complete once it has been closed. The mixer
 * is reached through the static AudioSystem, so what a test sees there belongs to the host it has
 * just created.
 */
using System.Buffers.Binary;
using System.Numerics;
using Corvane.Audio;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// One second of 440 Hz holds 440 whole cycles, so the looped clip joins its own start without
    /// a jump.
    /// </summary>
    private static readonly AudioClip Tone = AudioClip.Generate("tone", 1f, t => 0.5f * MathF.Sin(2f * MathF.PI * 440f * t));

    /// <summary>
    /// A fresh GUID in the name keeps captures from overwriting one another.
    /// </summary>
    private static string TempWav() => Path.Combine(Path.GetTempPath(), $"capture-{Guid.NewGuid():N}.wav");

    // Left and right RMS of the 16-bit stereo samples of a WAV file, and its frame count.
    private static (double Left, double Right, int Frames) Levels(string path, int skipFrames = 0)
    {
        var bytes = File.ReadAllBytes(path);
        // Expects a plain 44-byte header: the data length in bytes stands at offset 40, and a
        // frame is 4 bytes, two 16-bit samples.
        int frames = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)) / 4;
        double l = 0, r = 0;
        for (int i = skipFrames; i < frames; i++)
        {
            // Frame i starts at 44 + 4i with the left sample; the right one follows 2 bytes later.
            double a = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) / 32767.0;
            double b = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * i)) / 32767.0;
            l += a * a; r += b * b;
        }
        // Keeps the division valid when the skip covers the whole file; the levels are then 0.
        int n = Math.Max(1, frames - skipFrames);
        return (Math.Sqrt(l / n), Math.Sqrt(r / n), frames);
    }

    /// <summary>
    /// The listener sits on the camera's own object, so hearing and view share one position and
    /// rotation.
    /// </summary>
    private static Camera ListeningCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        return cam.GetComponent<Camera>()!;
    }

    [Fact]
    public void A_source_on_the_right_of_the_view_is_heard_on_the_right()
    {
        string path = TempWav();
        // The block ends before the file is read, since disposing the host closes the capture.
        using (var host = new HeadlessHost())
        {
            var cam = ListeningCamera();
            // Turned away from the world axes, so the pan has to follow the camera's right and not
            // world X.
            cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            // A point the camera draws on the right half of the screen.
            var spot = cam.Transform.Position + cam.Transform.Forward * 5f + cam.Transform.Right * 4f;
            Assert.True(cam.WorldToViewportPoint(spot).X > 0.6f);
            var src = new SceneObject("beeper").AddComponent<AudioSource>();
            src.Transform.Position = spot;
            src.Clip = Tone; src.Loop = true; src.SpatialBlend = 1f; src.MinDistance = 1f;
            // Started before the first step so that all 30 steps are recorded: 30 × 800 frames at
            // 48 kHz = 24000.
            Assert.True(AudioSystem.StartCapture(path));
            src.Play();
            host.Step(30);
        }
        var (left, right, frames) = Levels(path);
        Assert.Equal(24000, frames); // 30 frames of 1/60 s
        Assert.True(right > 2 * left, $"left {left:0.000}, right {right:0.000}");
        File.Delete(path);
    }

    [Fact]
    public void Sources_heard_by_no_one_are_placed_once_a_capture_starts_listening()
    {
        string path = TempWav();
        using (var host = new HeadlessHost())
        {
            ListeningCamera();
            var src = new SceneObject("beeper").AddComponent<AudioSource>();
            src.Clip = Tone; src.Loop = true; src.SpatialBlend = 1f; src.MinDistance = 1f;
            src.Play();
            // No device and no capture: nothing hears the mix while the source moves to the right.
            for (int i = 0; i < 30; i++) { src.Transform.Position = new Vector3(0.2f * i, 0f, 1f); host.Step(1); }
            // The looping voice is kept although nothing is listening.
            Assert.Equal(1, AudioSystem.Mixer.ActiveVoices);
            Assert.True(AudioSystem.StartCapture(path));
            host.Step(30);
        }
        // Skips the first step of 800 frames, where the gains may still be gliding to the source's
        // present place, at x = 5.8.
        var (left, right, _) = Levels(path, skipFrames: 800);
        Assert.True(right > 2 * left, $"left {left:0.000}, right {right:0.000}");
        File.Delete(path);
    }

    [Fact]
    public void Distance_quietens_and_disabling_silences()
    {
        // Runs a complete host for one distance and returns the left and right RMS added together.
        double Rms(float distance, bool disable)
        {
            string path = TempWav();
            using (var host = new HeadlessHost())
            {
                ListeningCamera();
                var src = new SceneObject("beeper").AddComponent<AudioSource>();
                src.Transform.Position = new Vector3(0f, 0f, distance);
                src.Clip = Tone; src.Loop = true; src.SpatialBlend = 1f; src.MinDistance = 2f; src.MaxDistance = 100f;
                src.PlayOnEnable = true;
                // PlayOnEnable was set after the component was already enabled, so it takes an off
                // and on to start the sound.
                src.Enabled = false; src.Enabled = true;
                AudioSystem.StartCapture(path);
                host.Step(3);
                if (disable) { src.SceneObject.SetActive(false); Assert.Equal(0, AudioSystem.Mixer.ActiveVoices); }
                host.Step(12);
            }
            // The source is disabled after 3 steps; skipping 4 leaves one step for the sound to
            // die away and measures the remaining 11.
            var (l, r, _) = Levels(path, skipFrames: 4 * 800);
            File.Delete(path);
            return l + r;
        }
        double near = Rms(2f, false), far = Rms(8f, false);
        // Gain is minimum over distance: 2 / 2 = 1 when near and 2 / 8 = 0.25 when far.
        Assert.Equal(0.25, far / near, 2);
        Assert.Equal(0.0, Rms(2f, true), 6);
    }

    [Fact]
    public void One_shots_end_and_free_their_voices()
    {
        using var host = new HeadlessHost();
        ListeningCamera();
        var src = new SceneObject("clicker").AddComponent<AudioSource>();
        var blip = AudioClip.Generate("blip", 0.05f, _ => 0.3f);
        string path = TempWav();
        AudioSystem.StartCapture(path);
        Assert.True(src.PlayOneShot(blip));
        Assert.True(src.PlayOneShot(blip, 0.5f, 2f));
        Assert.Equal(2, AudioSystem.Mixer.ActiveVoices);
        host.Step(4); // 0.067 s of mixing: both have played out
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
        Assert.False(src.PlayOneShot(null));
        // Closes the capture so the file can be deleted. The using declaration disposes the host
        // again on leaving, so Dispose has to bear a second call.
        host.Dispose();
        File.Delete(path);
    }

    [Fact]
    public void One_shots_heard_by_no_one_end_with_their_clips_time_and_a_later_capture_hears_new_sounds()
    {
        string path = TempWav();
        using (var host = new HeadlessHost())
        {
            ListeningCamera();
            var src = new SceneObject("clicker").AddComponent<AudioSource>();
            var blip = AudioClip.Generate("blip", 0.1f, _ => 0.3f);
            var hum = new SceneObject("hum").AddComponent<AudioSource>();
            // At volume 0 the loop still holds a voice but adds nothing to the levels measured
            // later.
            hum.Clip = blip; hum.Loop = true; hum.Volume = 0f;
            hum.Play();
            // No device and no capture: more one-shots than voices, played over time.
            for (int i = 0; i < 2 * AudioMixer.MaxVoices; i++) { Assert.True(src.PlayOneShot(blip)); host.Step(1); }
            // A 0.1 s blip lasts 6 steps of 1/60 s, so about six overlap, plus the loop. Without
            // expiry the one-shots would have filled the pool.
            Assert.InRange(AudioSystem.Mixer.ActiveVoices, 2, 8); // the loop and the last few blips
            var slow = new SceneObject("slow").AddComponent<AudioSource>();
            slow.Pitch = 0.5f; // half speed: a 0.1 s clip lasts 0.2 s
            Assert.True(slow.PlayOneShot(blip));
            host.Step(9); // 0.15 s
            // The earlier blips ran out after 0.1 s; the loop and the slow one-shot are left.
            Assert.Equal(2, AudioSystem.Mixer.ActiveVoices);
            host.Step(4); // past 0.2 s
            Assert.Equal(1, AudioSystem.Mixer.ActiveVoices); // the loop sounds on
            Assert.True(AudioSystem.StartCapture(path));
            Assert.True(src.PlayOneShot(blip));
            host.Step(3);
        }
        var (left, right, _) = Levels(path);
        Assert.True(left > 0.05 && right > 0.05, $"left {left:0.000}, right {right:0.000}");
        File.Delete(path);
    }

    [Fact]
    public void A_capture_that_cannot_be_written_is_logged_and_the_run_goes_on()
    {
        using var host = new HeadlessHost();
        // GetTempFileName creates a real file, so a path that treats it as a folder cannot be
        // opened.
        string blocker = Path.GetTempFileName();
        Assert.False(AudioSystem.StartCapture(Path.Combine(blocker, "x.wav")));
        Assert.True(host.Captured.Has(LogLevel.Error, "cannot be written"));
        // Stepping after the failed start shows that the loop still runs without a capture.
        host.Step(5);
        Assert.False(AudioSystem.IsCapturing);
        File.Delete(blocker);
    }

    [Fact]
    public void Passing_sources_rise_then_fall_in_pitch()
    {
        using var host = new HeadlessHost();
        ListeningCamera();
        var src = new SceneObject("passer").AddComponent<AudioSource>();
        var gen = new RateProbe();
        src.Generator = gen; src.SpatialBlend = 1f; src.MaxDistance = 1000f;
        // Two units to the side, so the source passes by the listener and not through it.
        src.Transform.Position = new Vector3(2f, 0f, 60f);
        AudioSystem.StartCapture(TempWav());
        src.Play();
        host.Step(2);
        // 30 m/s towards the listener, then past it and away.
        for (int i = 0; i < 6; i++) { src.Transform.Position += new Vector3(0f, 0f, -0.5f); host.Step(); }
        float approaching = gen.LastPitch;
        src.Transform.Position = new Vector3(2f, 0f, -40f);
        host.Step(); // a jump is not motion
        // From z = 57 to z = -40 in one step would be thousands of metres per second; such a leap
        // gives no shift, so the pitch is 1.
        Assert.Equal(1f, gen.LastPitch, 3);
        for (int i = 0; i < 6; i++) { src.Transform.Position += new Vector3(0f, 0f, -0.5f); host.Step(); }
        // 343 / 313 is about 1.096 approaching, and 343 / 373 about 0.920 leaving. Two decimals
        // leave room for the small sideways angle.
        Assert.Equal(343f / (343f - 30f), approaching, 2);
        Assert.Equal(343f / (343f + 30f), gen.LastPitch, 2);
    }

    private sealed class RateProbe : IAudioGenerator
    {
        public float LastPitch;
        /// <summary>
        /// Writes silence over the whole span, as the test needs only the pitch it was handed.
        /// </summary>
        public bool Generate(Span<float> output, int sampleRate, float pitch) { LastPitch = pitch; output.Clear(); return true; }
    }
}
