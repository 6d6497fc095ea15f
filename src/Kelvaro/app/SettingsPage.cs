using Corvane;
using Corvane.Audio;
using Corvane.Rendering;
using Corvane.UI;

namespace Kelvaro;

/// <summary>
/// The settings page of the main menu: quality level, speed unit, the render pipeline's batcher
/// switch, full screen and the master, effects and music volumes (saved as they change). Every control acts at once; <see cref="Show"/> reads the values in force.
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

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (quality != null)
        {
            quality.SetOptions(QualitySettings.Names);
            quality.ValueChanged += level =>
            {
                QualitySettings.SetQualityLevel(level);
                // Each level has its own pipeline asset: show that asset's batcher switch.
                batcher?.SetIsOnWithoutNotify(QualitySettings.RenderPipeline.UseSrpBatcher);
            };
        }
        if (speedUnit != null)
        {
            speedUnit.SetOptions(SpeedUnitNames);
            speedUnit.ValueChanged += unit => { if (AppSettings.Instance != null) AppSettings.Instance.speedFormat = (AppSettings.SpeedFormat)unit; };
        }
        if (batcher != null) batcher.ValueChanged += AppSettings.ToggleSRPBatcher;
        if (fullScreen != null) fullScreen.ValueChanged += on => Screen.FullScreen = on;
        if (back != null) back.Clicked += () => menu?.ShowMain();
        foreach (var (slider, group) in VolumeSliders())
            if (slider != null) slider.ValueChanged += v => Sound.GameAudio.SetVolume(group, v);
    }

    private (Slider? Slider, AudioGroup Group)[] VolumeSliders() =>
        [(masterVolume, AudioGroup.Master), (effectsVolume, AudioGroup.Effects), (musicVolume, AudioGroup.Music)];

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
