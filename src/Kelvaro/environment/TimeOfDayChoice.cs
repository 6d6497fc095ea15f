using Corvane;

namespace Kelvaro;

/// <summary>
/// The player's time of day: one of the controller's six presets, kept in the preference
/// <see cref="DayNightController.PresetKey"/>, which the menus write and a level applies when it
/// starts (see <see cref="TimeOfDayStart"/>).
/// </summary>
public static class TimeOfDayChoice
{
    /// <summary>What a player reads for each preset (06:28, 08:23, 10:47, 13:12, 15:35, 17:31).</summary>
    public static readonly string[] Names = ["Dawn", "Morning", "Late morning", "Afternoon", "Late afternoon", "Evening"];

    /// <summary>The preset the controller starts at, and the choice when nothing is stored.</summary>
    public const int DefaultPreset = 2;

    /// <summary>The stored choice, 0..5 (<see cref="DefaultPreset"/> when none or out of range).</summary>
    public static int Stored
    {
        get
        {
            int v = Prefs.GetInt(DayNightController.PresetKey, DefaultPreset);
            return (uint)v < (uint)Names.Length ? v : DefaultPreset;
        }
    }

    /// <summary>Stores <paramref name="preset"/> (0..5; others are reported and ignored).</summary>
    public static void Store(int preset)
    {
        if ((uint)preset >= (uint)Names.Length) { Log.Error($"Time of day {preset} does not exist (0..{Names.Length - 1})."); return; }
        Prefs.SetInt(DayNightController.PresetKey, preset);
    }

    /// <summary>A fraction of a day that levels start at instead of the stored preset (the command line's choice), or null.</summary>
    public static float? StartOverride { get; set; }
}
