using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

public class RaceTextTests
{
    [Theory]
    [InlineData(1, "1st"), InlineData(2, "2nd"), InlineData(3, "3rd"), InlineData(4, "4th")]
    [InlineData(11, "11th"), InlineData(12, "12th"), InlineData(13, "13th")]
    [InlineData(21, "21st"), InlineData(22, "22nd"), InlineData(23, "23rd")]
    [InlineData(101, "101st"), InlineData(111, "111th"), InlineData(112, "112th")]
    [InlineData(0, "0th"), InlineData(-1, "-1st")]
    public void Ordinal_suffix_follows_the_last_digits(int n, string expected) =>
        Assert.Equal(expected, RaceUI.OrdinalNumber(n));

    [Theory]
    [InlineData(0f, "00:00.000")]
    [InlineData(59.9996f, "01:00.000")] // rounding carries into the next second and minute
    [InlineData(61.5f, "01:01.500")]
    [InlineData(83.4567f, "01:23.457")]
    [InlineData(3605f, "00:05.000")] // whole hours are not shown
    [InlineData(0.0005f, "00:00.001")] // a half millisecond rounds up
    [InlineData(-61.5f, "-01:-01.-500")] // each part carries the sign, as before the buffer
    public void Race_time_is_minutes_seconds_and_rounded_milliseconds(float seconds, string expected) =>
        Assert.Equal(expected, RaceUI.FormatRaceTime(seconds));

    [Fact]
    public void Race_time_of_a_non_number_shows_zero_instead_of_failing() =>
        Assert.Equal("00:00.000", RaceUI.FormatRaceTime(float.NaN));

    [Theory]
    [InlineData(new float[0], 0f)]
    [InlineData(new[] { 12f }, 0f)]
    [InlineData(new[] { 10f, 45f, 78f, 112f }, 33f)]
    [InlineData(new[] { 5f, 20f, 30f, 45f }, 10f)] // the shortest lap need not be the first or last
    public void Best_lap_is_the_shortest_gap_between_crossings(float[] splits, float expected) =>
        Assert.Equal(expected, RaceUI.BestLapFromSplitTimes(splits));
}
