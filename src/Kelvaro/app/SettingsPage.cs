using Corvane;
using Corvane.Audio;
using Corvane.Rendering;
using Corvane.UI;

namespace Kelvaro;

/// <summary>
/// The settings page of the main menu: quality level, speed unit, the render pipeline's batcher
/// switch, full screen and the master, effects and music volumes. Every control acts at once and
/// is saved in the preferences (the volumes by the game's sound manager); <see cref="ApplySaved"/>
/// puts the saved values in force at start, <see cref="Show"/> reads the values in force.
/// </summary>
public sealed class SettingsPage : Component
{
    /// <summary>Captions of the speed units, in <see cref="AppSettings.SpeedFormat"/> order.</summary>
    public static readonly string[] SpeedUnitNames = ["km/h", "mph"];

    /// <summary>Chooses the quality level.</summary>
    public Dropdown? quality;
    /// <summary>Chooses the speed unit of the head-up display.</summary>
    public Dropdown? speedUnit;
    /// <summary>Switches the batcher through <see cref="AppSettings.ToggleSRPBatcher"/>.</summary>
    public Toggle? batcher;
    /// <summary>Switches full screen.</summary>
    public Toggle? fullScreen;
    /// <summary>Volume sliders (0..1) of the master, effects and music groups.</summary>
    public Slider? masterVolume, effectsVolume, musicVolume;
    /// <summary>Goes back to the mode buttons.</summary>
    public Button? back;
    /// <summary>The menu this page belongs to.</summary>
    public MainMenu? menu;

    /// <summary>Preference key of the quality level.</summary>
    public const string QualityKey = "Kelvaro.Settings.Quality";
    /// <summary>Preference key of the speed unit.</summary>
    public const string SpeedUnitKey = "Kelvaro.Settings.SpeedUnit";
    /// <summary>Preference key of the batcher switch (0 off, 1 on).</summary>
    public const string BatcherKey = "Kelvaro.Settings.Batcher";
    /// <summary>Preference key of full screen (0 off, 1 on).</summary>
    public const string FullScreenKey = "Kelvaro.Settings.FullScreen";

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (quality != null)
        {
            quality.SetOptions(QualitySettings.Names);
            quality.ValueChanged += level =>
            {
                QualitySettings.SetQualityLevel(level);
                Prefs.SetInt(QualityKey, level);
                // Each level has its own pipeline asset: show that asset's batcher switch.
                batcher?.SetIsOnWithoutNotify(QualitySettings.RenderPipeline.UseSrpBatcher);
            };
        }
        if (speedUnit != null)
        {
            speedUnit.SetOptions(SpeedUnitNames);
            speedUnit.ValueChanged += unit =>
            {
                if (AppSettings.Instance != null) AppSettings.Instance.speedFormat = (AppSettings.SpeedFormat)unit;
                Prefs.SetInt(SpeedUnitKey, unit);
            };
        }
        if (batcher != null) batcher.ValueChanged += on => { AppSettings.ToggleSRPBatcher(on); Prefs.SetInt(BatcherKey, on ? 1 : 0); };
        if (fullScreen != null) fullScreen.ValueChanged += on => { Screen.FullScreen = on; Prefs.SetInt(FullScreenKey, on ? 1 : 0); };
        if (back != null) back.Clicked += () => menu?.ShowMain();
        foreach (var (slider, group) in VolumeSliders())
            if (slider != null) slider.ValueChanged += v => Sound.GameAudio.SetVolume(group, v);
    }

    private (Slider? Slider, AudioGroup Group)[] VolumeSliders() =>
        [(masterVolume, AudioGroup.Master), (effectsVolume, AudioGroup.Effects), (musicVolume, AudioGroup.Music)];

    /// <summary>
    /// Puts the saved settings in force: the quality level unless <paramref name="quality"/> is off, the
    /// speed unit, the batcher and full screen unless <paramref name="fullScreen"/> is off (the command
    /// line chose those). Saved values outside their range are logged and left alone.
    /// </summary>
    public static void ApplySaved(bool quality = true, bool fullScreen = true)
    {
        if (quality && Prefs.HasKey(QualityKey))
        {
            int level = Prefs.GetInt(QualityKey);
            if ((uint)level < (uint)QualitySettings.Names.Length) QualitySettings.SetQualityLevel(level);
            else Log.Warning($"The saved quality level {level} does not exist; keeping {QualitySettings.Names[QualitySettings.CurrentLevel]}.");
        }
        if (Prefs.HasKey(SpeedUnitKey) && AppSettings.Instance != null)
        {
            int unit = Prefs.GetInt(SpeedUnitKey);
            if ((uint)unit < (uint)SpeedUnitNames.Length) AppSettings.Instance.speedFormat = (AppSettings.SpeedFormat)unit;
            else Log.Warning($"The saved speed unit {unit} does not exist; keeping {SpeedUnitNames[(int)AppSettings.Instance.speedFormat]}.");
        }
        if (Prefs.HasKey(BatcherKey)) AppSettings.ToggleSRPBatcher(Prefs.GetInt(BatcherKey) != 0);
        if (fullScreen && Prefs.HasKey(FullScreenKey)) Screen.FullScreen = Prefs.GetInt(FullScreenKey) != 0;
    }

    /// <summary>Reads the values in force into the controls and selects the first control.</summary>
    public void Show()
    {
        quality?.SetValueWithoutNotify(QualitySettings.CurrentLevel);
        if (AppSettings.Instance != null) speedUnit?.SetValueWithoutNotify((int)AppSettings.Instance.speedFormat);
        batcher?.SetIsOnWithoutNotify(QualitySettings.RenderPipeline.UseSrpBatcher);
        fullScreen?.SetIsOnWithoutNotify(Screen.FullScreen);
        foreach (var (slider, group) in VolumeSliders()) slider?.SetValueWithoutNotify(Sound.GameAudio.GetVolume(group));
        if (quality != null) UiSystem.Select(quality);
    }
}
