using Corvane;
using Corvane.Assets;
using Corvane.Audio;
using Corvane.Managers;
using Corvane.UI;

namespace Kelvaro.Sound;

/// <summary>
/// The game's sound manager, alive for the whole run: applies the saved master, effects and music
/// volumes, fades the game's sound out while it is paused and everything out while the window is
/// in the background, puts the listener on the main camera, and clicks and ticks for the menus.
/// </summary>
public sealed class GameAudio : Manager
{
    /// <summary>Address of the manager's template.</summary>
    public const string Address = "app/game_audio";
    /// <summary>Seconds of the fade on pause, focus loss and their return.</summary>
    public const float FadeSeconds = 0.4f;
    /// <summary>The groups the player sets, with the preference each is saved under (a percentage).</summary>
    public static readonly (AudioGroup Group, string Key)[] Settings =
    [
        (AudioGroup.Master, "Kelvaro.Audio.Master"),
        (AudioGroup.Effects, "Kelvaro.Audio.Effects"),
        (AudioGroup.Music, "Kelvaro.Audio.Music"),
    ];

    private AudioSource? _ui;
    private bool _paused, _away;
    private Corvane.Rendering.Camera? _listening;
    private Action<Selectable>? _onHighlight, _onPress;

    /// <summary>Registers the manager and its template (before the managers are made).</summary>
    public static void Register()
    {
        Templates.Register(Address, static () =>
        {
            var o = new SceneObject("Game Audio");
            o.AddComponent<GameAudio>();
            return o;
        });
        ManagerRegistry.Register<GameAudio>(Address);
    }

    /// <summary>Sets a group's volume (0..1) now and saves it.</summary>
    public static void SetVolume(AudioGroup group, float volume)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        AudioSystem.SetVolume(group, v);
        foreach (var (g, key) in Settings) if (g == group) Prefs.SetInt(key, (int)MathF.Round(v * 100f));
    }

    /// <summary>A group's volume, 0..1.</summary>
    public static float GetVolume(AudioGroup group) => AudioSystem.GetVolume(group);

    /// <summary>Puts the saved volumes (percentages, clamped) into the mixer.</summary>
    public static void ApplySaved()
    {
        foreach (var (g, key) in Settings) AudioSystem.SetVolume(g, Math.Clamp(Prefs.GetInt(key, 100), 0, 100) / 100f);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // Nothing hears a headless run without a capture: its sounds are built beside the loading.
        if (AudioSystem.HasDevice || AudioSystem.IsCapturing) SoundBank.Prepare(); else SoundBank.PrepareInBackground();
        ApplySaved();
        _ui = SceneObject.AddComponent<AudioSource>();
        _ui.Group = AudioGroup.Interface;
        _onHighlight = _ => _ui?.PlayOneShot(SoundBank.Tick, 0.6f);
        _onPress = _ => _ui?.PlayOneShot(SoundBank.Click);
        UiSystem.ControlHighlighted += _onHighlight;
        UiSystem.ControlPressed += _onPress;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        UiSystem.ControlHighlighted -= _onHighlight;
        UiSystem.ControlPressed -= _onPress;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        bool paused = Time.TimeScale == 0f;
        if (paused != _paused)
        {
            _paused = paused;
            AudioSystem.FadeTo(AudioGroup.Effects, paused ? 0f : 1f, FadeSeconds);
            AudioSystem.FadeTo(AudioGroup.Music, paused ? 0f : 1f, FadeSeconds);
        }
        bool away = !Application.IsFocused;
        if (away != _away)
        {
            _away = away;
            AudioSystem.FadeTo(AudioGroup.Master, away ? 0f : 1f, FadeSeconds);
        }
        var cam = AppSettings.MainCamera;
        if (cam != _listening && cam != null && cam.IsAlive)
        {
            _listening = cam;
            if (cam.GetComponent<AudioListener>() == null) cam.SceneObject.AddComponent<AudioListener>();
        }
    }
}
