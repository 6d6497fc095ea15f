using Corvane;
using Corvane.Rendering;
using Corvane.UI;

namespace Kelvaro;

/// <summary>
/// The settings page of the main menu: quality level, speed unit, time of day, the render pipeline's batcher
/// switch and full screen. Every control acts at once; <see cref="Show"/> reads the values in force.
/// </summary>
public sealed class SettingsPage : Component
{
    /// <summary>Captions of the speed units, in <see cref="AppSettings.SpeedFormat"/> order.</summary>
    public static readonly string[] SpeedUnitNames = ["km/h", "mph"];

    /// <summary>Chooses the quality level.</summary>
    public Dropdown? quality;
    /// <summary>Chooses the speed unit of the head-up display.</summary>
    public Dropdown? speedUnit;
    /// <summary>Chooses the time of day races start at.</summary>
    public Dropdown? timeOfDay;
    /// <summary>Switches the batcher through <see cref="AppSettings.ToggleSRPBatcher"/>.</summary>
    public Toggle? batcher;
    /// <summary>Switches full screen.</summary>
    public Toggle? fullScreen;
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
        if (timeOfDay != null)
        {
            timeOfDay.SetOptions(TimeOfDayChoice.Names);
            timeOfDay.ValueChanged += TimeOfDayChoice.Store;
        }
        if (batcher != null) batcher.ValueChanged += AppSettings.ToggleSRPBatcher;
        if (fullScreen != null) fullScreen.ValueChanged += on => Screen.FullScreen = on;
        if (back != null) back.Clicked += () => menu?.ShowMain();
    }

    /// <summary>Reads the values in force into the controls and selects the first control.</summary>
    public void Show()
    {
        quality?.SetValueWithoutNotify(QualitySettings.CurrentLevel);
        if (AppSettings.Instance != null) speedUnit?.SetValueWithoutNotify((int)AppSettings.Instance.speedFormat);
        timeOfDay?.SetValueWithoutNotify(TimeOfDayChoice.Stored);
        batcher?.SetIsOnWithoutNotify(QualitySettings.RenderPipeline.UseSrpBatcher);
        fullScreen?.SetIsOnWithoutNotify(Screen.FullScreen);
        if (quality != null) UiSystem.Select(quality);
    }
}
