using Corvane;

namespace Kelvaro;

/// <summary>
/// On the level's first frame, takes the scene's time-of-day controller (which starts at its default
/// preset) to the player's stored choice, or to <see cref="TimeOfDayChoice.StartOverride"/>.
/// </summary>
public sealed class TimeOfDayStart : Component
{
    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        var clock = DayNightController.Instance;
        if (clock == null || !clock.IsAlive) return;
        if (TimeOfDayChoice.StartOverride is { } t) { clock.SetTimeOfDay(t - MathF.Floor(t), true); return; }
        int delta = TimeOfDayChoice.Stored - clock.CurrentPreset;
        if (delta != 0) DayNightController.SelectPreset(delta);
    }
}
