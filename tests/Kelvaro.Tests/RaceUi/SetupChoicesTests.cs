/*
 * Checks that the setup page remembers the player's choices between runs, and that Escape closes
 * it. RaceSetupChoices writes the choices to Prefs and applies them when the page is next opened,
 * from where they flow into the race record, RaceOptions and TimeOfDayChoice. The tests imitate a
 * new run by reloading Prefs and resetting the static options.
 */
using Corvane;
using Corvane.Input;
using Corvane.UI;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

public sealed class SetupChoicesTests
{
    /// <summary>
    /// Returns the choices component along with the page parts because the difficulty, ghost and
    /// time selectors live on it, not on the page's helper. The step gives the page one frame
    /// first.
    /// </summary>
    private static (RaceSetupPage.Parts Parts, RaceSetupChoices Choices) Open(ShellFixture shell)
    {
        var parts = RaceSetupMenu.Open(RaceManager.GameType.Singleplayer).Parts;
        shell.Host.Step();
        return (parts, parts.Page.GetComponent<RaceSetupChoices>()!);
    }

    [Fact]
    public void The_last_setup_started_is_the_page_s_choice_at_the_next_start()
    {
        using var shell = new ShellFixture();
        RaceOptions.Reset();
        var (p, c) = Open(shell);
        var h = p.Helper;
        h.lapSelector!.SetOption(3);
        h.reverseSelector!.SetOption(1);
        h.boatHullSelector!.SetOption(1);
        h.boatPrimaryColorSelector!.SetOption(7);
        h.boatTrimColorSelector!.SetOption(2);
        c.difficultySelector!.SetOption(2);
        c.ghostSelector!.SetOption(1);
        c.timeSelector!.SetOption(4);
        p.NameField.Text = "Zoë Quay";
        // The options change as soon as a selector does, before Save is called; Save is only what
        // carries them over to another run.
        Assert.Equal((RaceDifficulty.Hard, true, 4), (RaceOptions.Difficulty, RaceOptions.Ghost, TimeOfDayChoice.Stored));
        c.Save();
        RaceSetupMenu.Close();

        // A new run: the preferences are read back from the file.
        Prefs.Reload();
        // Without this reset the static options would still hold the first run's values, and the
        // last assertion would pass even if nothing had been restored.
        RaceOptions.Reset();
        var (p2, c2) = Open(shell);
        var h2 = p2.Helper;
        Assert.Equal((3, 1, 1, 7, 2), (h2.lapSelector!.CurrentOption, h2.reverseSelector!.CurrentOption, h2.boatHullSelector!.CurrentOption,
            h2.boatPrimaryColorSelector!.CurrentOption, h2.boatTrimColorSelector!.CurrentOption));
        Assert.Equal((2, 1, 4), (c2.difficultySelector!.CurrentOption, c2.ghostSelector!.CurrentOption, c2.timeSelector!.CurrentOption));
        Assert.Equal("Zoë Quay", p2.NameField.Text);
        // And they reach the race record and the race options.
        var record = RaceManager.RaceData!;
        Assert.Equal((ConstantData.Laps[3], true, "Zoë Quay"), (record.laps, record.reversed, record.boats[0].boatName));
        Assert.Equal((RaceDifficulty.Hard, true), (RaceOptions.Difficulty, RaceOptions.Ghost));
    }

    /// <summary>
    /// A name is stored under numbered keys. After "Al" is saved, the key numbered 2 must be gone,
    /// or the end of "Marigold" could be read back as part of the shorter name.
    /// </summary>
    [Fact]
    public void A_shorter_name_saved_later_leaves_nothing_of_the_longer_one()
    {
        using var shell = new ShellFixture();
        RaceSetupChoices.SaveName("Marigold");
        RaceSetupChoices.SaveName("Al");
        Prefs.Reload();
        Assert.Equal("Al", RaceSetupChoices.SavedName());
        Assert.False(Prefs.HasKey(RaceSetupChoices.KeyPrefix + "Name.2"));
    }

    [Fact]
    public void Escape_on_the_setup_page_goes_back_to_the_menu_like_its_back_button()
    {
        using var shell = new ShellFixture();
        // The main menu is loaded first so that the page has a menu to go back to.
        Assert.NotNull(shell.Host.LoadScene(GameContent.MainMenuPath));
        var (p, _) = Open(shell);
        Assert.NotNull(RaceSetupMenu.Current);
        ((ManualPointerSource)UiSystem.Pointer).Press(UiKeys.Cancel);
        shell.Host.Step(2);
        // Both are checked because the static Current could be cleared while the page object
        // itself stayed in the scene.
        Assert.Null(RaceSetupMenu.Current);
        Assert.False(p.Page.IsAlive);
    }
}
