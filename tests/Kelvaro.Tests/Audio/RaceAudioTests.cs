/*
 * Runs the same seeded race twice in a headless shell, records its sound to a WAV file and
 * compares the two files byte for byte. CaptureRace sets up and steps the race, and returns the
 * file with the beep count and the engine revs from before and after the throttle opens. The test
 * then checks length, equality, beeps, revs and loudness. Seeds, key script and capture must all
 * be in place before the first frame, or the recordings would differ.
 */
using Kelvaro.UI;
using System.Buffers.Binary;
using Corvane;
using Corvane.Audio;
using Corvane.Scenes;
using Kelvaro.Content;
using Kelvaro.Sound;
using Kelvaro.Tests.AppShell;
using Kelvaro.Tests.Race;
using Xunit;

namespace Kelvaro.Tests.Audio;

public sealed class RaceAudioTests
{
    /// <summary>
    /// Used both in the key script and in the step counts, so the two move together.
    /// </summary>
    private const int ThrottleFrame = 780;

    // A seeded single race from the command line's path, the throttle opened part-way, captured.
    private static (byte[] Wav, int Beeps, float RevsBefore, float RevsAfter) CaptureRace(string dir, string name)
    {
        string script = Path.Combine(dir, "throttle.txt");
        File.WriteAllText(script, $"{ThrottleFrame} key w 1\n");
        string wav = Path.Combine(dir, name);
        float before = 0f, after = 0f;
        int beeps;
        using (var shell = new ShellFixture())
        {
            RaceFixtures.Fresh();
            // Both seeds are set before the race is started, so that both recordings draw the same
            // random numbers.
            SharedRandom.InitState(7);
            ConstantData.FixedSeed = 7;
            RaceSetupMenu.StartFromCommandLine("single", 1, false, null, null);
            Assert.True(Corvane.Input.InputScript.Start(script));
            Assert.True(AudioSystem.StartCapture(wav));
            SceneManager.LoadSceneAsync(0, LoadMode.Single);
            // Stops one frame short of the scripted key press, so the first reading of the revs is
            // taken with the throttle closed.
            shell.Host.Step(ThrottleFrame - 1);
            before = PlayerAudio()?.Note?.Revs ?? -1f;
            shell.Host.Step(180);
            after = PlayerAudio()?.Note?.Revs ?? -1f;
            // Without a RaceAudio the count is -1, which can't pass for the four beeps expected.
            beeps = Runtime.FindObjectOfType<RaceAudio>()?.Beeps ?? -1;
        }
        // Read only after the shell has been disposed, when it no longer holds the recording.
        return (File.ReadAllBytes(wav), beeps, before, after);
    }

    /// <summary>
    /// Boat 0 is the player's; the result is null as long as the race data, the boat or its audio
    /// is absent.
    /// </summary>
    private static BoatAudio? PlayerAudio() => RaceManager.RaceData?.boats[0].Boat?.GetComponent<BoatAudio>();

    /// <summary>
    /// Loudness between two times in seconds, from the first channel only. The range must lie
    /// within the recording and not be empty: equal times would divide zero by zero and give NaN.
    /// </summary>
    private static double Rms(byte[] wav, double from, double to)
    {
        int a = (int)(from * AudioMixer.SampleRate), b = (int)(to * AudioMixer.SampleRate);
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            // A sample frame is 4 bytes, two channels of 16 bits, and the data is read from byte
            // 44 on. Frame 10 thus starts at byte 84.
            double l = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 4 * i)) / 32767.0;
            sum += l * l;
        }
        return Math.Sqrt(sum / (b - a));
    }

    [Fact]
    public void A_seeded_headless_race_captures_the_same_file_twice()
    {
        string dir = Path.Combine(Path.GetTempPath(), "race-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = CaptureRace(dir, "a.wav");
            var second = CaptureRace(dir, "b.wav");
            int frames = ThrottleFrame - 1 + 180;
            // 779 + 180 = 959 steps, each adding 800 sample frames of 4 bytes, make 3,068,800
            // bytes after the header.
            Assert.Equal(WavWriter.HeaderBytes + frames * 800 * 4, first.Wav.Length);
            Assert.Equal(first.Wav, second.Wav);
            // The countdown beeped 3, 2, 1 and GO before the throttle opened, and the player's note rose with it.
            Assert.Equal(4, first.Beeps);
            Assert.True(first.RevsAfter > first.RevsBefore + 0.4f, $"revs {first.RevsBefore} then {first.RevsAfter}");
            // The race is heard: the boats' engines sound once the level is up.
            Assert.True(Rms(first.Wav, 10, 12) > 0.01, $"rms {Rms(first.Wav, 10, 12)}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
