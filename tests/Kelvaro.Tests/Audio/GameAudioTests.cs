/*
 * Follows the game's sound from saved settings to the mixer inside a full app shell. One test goes
 * through volumes, a stopped clock, lost focus and button sounds in turn. Each stage puts time
 * scale or focus back before the next, because both act on the same mixer fades.
 */
using Corvane;
using Corvane.Audio;
using Corvane.UI;
using Kelvaro.Sound;
using Kelvaro.Tests.AppShell;
using Xunit;

namespace Kelvaro.Tests.Audio;

public sealed class GameAudioTests
{
    [Fact]
    public void Saved_volumes_apply_and_pause_focus_and_menus_are_heard()
    {
        // The settings are written in the fixture's callback so that they are there when the shell
        // starts. They are whole percents: 30 becomes 0.3.
        using var shell = new ShellFixture(() => { Prefs.SetInt("Kelvaro.Audio.Music", 30); Prefs.SetInt("Kelvaro.Audio.Effects", 250); });
        Assert.Equal(0.3f, AudioSystem.GetVolume(AudioGroup.Music), 4);
        Assert.Equal(1f, AudioSystem.GetVolume(AudioGroup.Effects)); // out of range: held to 100 %
        GameAudio.SetVolume(AudioGroup.Master, 0.62f);
        Assert.Equal(62, Prefs.GetInt("Kelvaro.Audio.Master"));
        Assert.Equal(0.62f, AudioSystem.GetVolume(AudioGroup.Master), 4);

        string wav = Path.Combine(Path.GetTempPath(), $"menu-{Guid.NewGuid():N}.wav");
        AudioSystem.StartCapture(wav);
        Time.TimeScale = 0f;
        // Forty frames let the fades reach their end values, which are compared exactly.
        shell.Host.Step(40);
        Assert.Equal(0f, AudioSystem.Mixer.GetFade(AudioGroup.Effects));
        Assert.Equal(0f, AudioSystem.Mixer.GetFade(AudioGroup.Music));
        Assert.Equal(1f, AudioSystem.Mixer.GetFade(AudioGroup.Interface));
        Time.TimeScale = 1f;
        Application.IsFocused = false;
        shell.Host.Step(40);
        // Effects are back at full while Master is at zero, so losing focus silences through the
        // master group alone.
        Assert.Equal(1f, AudioSystem.Mixer.GetFade(AudioGroup.Effects));
        Assert.Equal(0f, AudioSystem.Mixer.GetFade(AudioGroup.Master));
        Application.IsFocused = true;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = UiFactory.Button(canvas.Transform, "Go");
        int before = AudioSystem.Mixer.ActiveVoices;
        button.OnPointerEnter(null!);
        button.OnPointerDown(null!);
        Assert.Equal(before + 2, AudioSystem.Mixer.ActiveVoices); // a tick and a click
        button.Interactable = false;
        button.OnPointerEnter(null!);
        Assert.Equal(before + 2, AudioSystem.Mixer.ActiveVoices);
        // The shell goes before the file, since deleting a file still open for capture can fail.
        // The using statement disposes it once more on exit, so Dispose has to bear a second call.
        shell.Dispose();
        File.Delete(wav);
    }
}
