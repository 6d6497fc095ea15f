/*
 * Checks which time of day a level starts with: the override if one is set, otherwise the stored
 * preset, and preset 2 when the stored number is out of range. Level builds the controller and
 * steps one frame, so a test has to write its preference or override before calling it.
 */
using Corvane;
using Corvane.Backends.Headless;
using Xunit;

namespace Kelvaro.Tests.EnvironmentSystems;

public sealed class TimeOfDayChoiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// StartOverride is static and would otherwise carry over into the tests that run next.
    /// </summary>
    public void Dispose() { TimeOfDayChoice.StartOverride = null; _host.Dispose(); }

    private DayNightController Level()
    {
        var clock = _host.Build(() =>
        {
            var o = new SceneObject("sun");
            var c = o.AddComponent<DayNightController>();
            o.AddComponent<TimeOfDayStart>();
            return c;
        });
        _host.Step(1);
        return clock;
    }

    [Theory]
    [InlineData(5, 5, 0.73f)]
    [InlineData(0, 0, 0.27f)]
    [InlineData(9, 2, 0.45f)]    // a stored value out of range counts as the default
    [InlineData(-1, 2, 0.45f)]
    public void A_level_starts_at_the_players_stored_choice(int stored, int preset, float time)
    {
        Prefs.SetInt(DayNightController.PresetKey, stored);
        var clock = Level();
        Assert.Equal(preset, clock.CurrentPreset);
        Assert.Equal(time, clock.time);
    }

    [Fact]
    public void The_command_lines_time_wins_over_the_stored_choice()
    {
        Prefs.SetInt(DayNightController.PresetKey, 5);
        TimeOfDayChoice.StartOverride = 0.02f;
        var clock = Level();
        Assert.Equal(0.02f, clock.time);
        Assert.Equal(1f, Corvane.Rendering.Shader.GetGlobalFloat("_NightFade"));
    }

    [Fact]
    public void Only_the_six_presets_can_be_stored()
    {
        // A valid choice goes in first, so that the refused 6 has something to leave untouched.
        // Valid presets run from 0 to 5.
        TimeOfDayChoice.Store(4);
        Assert.Equal(4, TimeOfDayChoice.Stored);
        TimeOfDayChoice.Store(6);
        Assert.Equal(4, TimeOfDayChoice.Stored);
        Assert.True(_host.Captured.Has(LogLevel.Error, "Time of day 6 does not exist"));
    }
}
