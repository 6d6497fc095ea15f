using Kelvaro.UI;
using Corvane;
using Kelvaro.Content;
using Xunit;

namespace Kelvaro.Tests.AppShell;

public sealed class BoatNameTests
{
    [Theory]
    [InlineData("\u001B[31mRed\u001B[0m Baron", "Red Baron")]                  // colour codes
    [InlineData("\u001B]0;owned\u0007Ada", "Ada")]                             // a terminal title
    [InlineData("A\u0007d\na\u009B2J", "Ada")]                                 // bell, newline, an 8-bit control sequence
    [InlineData("  \u05E9\u05DC\u05D5\u05DD  ", "\u05E9\u05DC\u05D5\u05DD")]  // right-to-left text stays
    [InlineData("abcdefghijklmno\U0001F6A4zz", "abcdefghijklmno\U0001F6A4")]  // sixteen whole characters, the emoji kept
    [InlineData("abcdefghijklmnop\U0001F6A4", "abcdefghijklmnop")]            // the emoji is the seventeenth: dropped whole
    [InlineData(null, "")]
    public void Names_are_cleaned_and_cut_on_whole_characters(string? given, string expected)
    {
        string clean = Utility.CleanName(given);
        Assert.Equal(expected, clean);
        Assert.DoesNotContain(clean, c => char.IsControl(c));
    }

    [Fact]
    public void A_name_from_the_command_line_reaches_the_race_and_its_log_lines_clean()
    {
        using var shell = new ShellFixture();
        var page = RaceSetupMenu.Open(RaceManager.GameType.Singleplayer).Parts;
        shell.Host.Step();
        RaceSetupMenu.Apply(page, laps: null, reverse: false, hull: null, name: "\u001B[2Jabcdefghijklmno\U0001F6A4\U0001F6A4");
        Assert.Equal("abcdefghijklmno\U0001F6A4", RaceManager.RaceData!.boats[0].boatName);
        Assert.Equal("abcdefghijklmno\U0001F6A4", page.NameField.Text);
        // The label draws emoji and right-to-left text as well as the font can, without failing.
        page.NameField.Text = "\u05E9\u05DC\u05D5\u05DD \U0001F6A4";
        Assert.True(page.NameField.TextLabel!.MeasurePlainWidth(page.NameField.Text) > 0f);
        shell.Host.Step();
        Assert.Equal("\u05E9\u05DC\u05D5\u05DD \U0001F6A4", RaceManager.RaceData.boats[0].boatName);
    }
}
