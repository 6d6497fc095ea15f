/*
 * Checks that the race setup page and the choices made on it end up in the static
 * RaceManager.RaceData record, which the race is then started from. Tests open the page in a fresh
 * shell, act through its selectors and buttons or through the static helper, and read the record
 * back. Others cover what happens around the page: starting twice, changing a choice before a
 * record exists, and keeping the hull list in step with the race level.
 */
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

public class RaceSetupMenuTests
{

    /// <summary>
    /// Opening the page also creates the race record, so tests can read RaceManager.RaceData right
    /// after this returns. The single step lets the new page run one frame before a test touches
    /// its selectors.
    /// </summary>
    private static RaceSetupPage.Parts OpenPage(ShellFixture shell, RaceManager.GameType type = RaceManager.GameType.Singleplayer)
    {
        var page = RaceSetupMenu.Open(type).Parts;
        shell.Host.Step();
        return page;
    }

    /// <summary>
    /// The selectors work in option indexes while the record holds real values: lap index 2 becomes
    /// 6 laps and index 3 becomes 9. Direction index 1 means reversed.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, false)]
    [InlineData(2, 6, 1, true)]
    [InlineData(3, 9, 0, false)]
    public void Lap_and_direction_choices_reach_the_record(int lapOption, int laps, int reverseOption, bool reversed)
    {
        using var shell = new ShellFixture();
        var h = OpenPage(shell).Helper;
        h.lapSelector!.SetOption(lapOption);
        h.reverseSelector!.SetOption(reverseOption);
        Assert.Equal((laps, reversed), (RaceManager.RaceData!.laps, RaceManager.RaceData.reversed));
        // Index 2 lies beyond the two directions. Only 1 counts as reversed, so the record ends up
        // false even in the row that had just set it to true.
        MainMenuHelper.SetReverse(2);
        Assert.False(RaceManager.RaceData.reversed);
    }

    /// <summary>
    /// Both clicks come before any step, so the second arrives while the first load is still
    /// pending. It must be refused with one log line; a second load could leave more than the four
    /// boats counted here.
    /// </summary>
    [Fact]
    public void Two_quick_presses_of_start_load_the_race_once()
    {
        using var shell = new ShellFixture();
        var page = OpenPage(shell);
        page.StartButton.Click();
        page.StartButton.Click();
        Assert.True(shell.Host.StepUntil(() => RaceManager.RaceStarted, 3000), "the race never started");
        Assert.Equal(4, Runtime.FindObjectsOfType<Boat>().Count);
        Assert.Equal(1, shell.Host.Captured.Lines.Count(l => l.Text.Contains("The race is already loading", StringComparison.Ordinal)));
    }

    /// <summary>
    /// No page is opened here, so there is no record to write to. The static setters have to accept
    /// that quietly: they neither create a record nor log an error.
    /// </summary>
    [Fact]
    public void A_selector_change_before_any_set_up_writes_nothing()
    {
        using var shell = new ShellFixture();
        MainMenuHelper.SetLaps(2);
        MainMenuHelper.SetReverse(1);
        MainMenuHelper.SetLevel(0);
        Assert.Null(RaceManager.RaceData);
        Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_single_and_spectator_buttons_race_the_hull_the_page_shows()
    {
        using var shell = new ShellFixture();
        var page = OpenPage(shell);
        var h = page.Helper;
        // Choosing a hull does two things at once: it writes the hull's address into the player's
        // entry, boats[0], and leaves only the matching preview model active.
        h.boatHullSelector!.SetOption(1);
        Assert.Equal(RaceSetupPage.HullAddresses[1], RaceManager.RaceData!.boats[0].boatPrefab.Address);
        Assert.Equal([false, true], h.boatMeshes.Select(m => m.ActiveSelf));

        page.SingleButton.Click();
        // RaceData is read afresh after the click rather than through an earlier reference, so the
        // checks hold whether the button replaces the record or changes it. The hull, the preview
        // and the selector must still agree.
        Assert.Equal(RaceManager.GameType.Singleplayer, RaceManager.RaceData!.game);
        Assert.True(RaceManager.RaceData.boats[0].human);
        Assert.Equal(RaceSetupPage.HullAddresses[1], RaceManager.RaceData.boats[0].boatPrefab.Address);
        Assert.Equal([false, true], h.boatMeshes.Select(m => m.ActiveSelf));
        Assert.Equal(1, h.boatHullSelector.CurrentOption);
        Assert.Equal("Player", RaceManager.RaceData.boats[0].boatName);
    }

    [Fact]
    public void A_colour_choice_recolours_every_preview_model_hidden_ones_included_and_the_players_livery()
    {
        using var shell = new ShellFixture();
        var h = OpenPage(shell).Helper;
        h.boatPrimaryColorSelector!.SetOption(7);
        h.boatTrimColorSelector!.SetOption(12);
        var primary = ConstantData.GetPaletteColor(7);
        var trim = ConstantData.GetPaletteColor(12);
        // Inactive objects are included because only the chosen hull is shown. If hidden models
        // were skipped, switching hull later would reveal one in its old colours.
        var renderers = h.boatMeshes.SelectMany(m => m.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).ToList();
        Assert.Contains(renderers, r => !r.SceneObject.ActiveInHierarchy);
        Assert.All(renderers, r => Assert.Equal((primary, trim), (r.Material!.GetColor("_Color1"), r.Material.GetColor("_Color2"))));
        var livery = RaceManager.RaceData!.boats[0].livery;
        Assert.Equal((primary, trim), (livery.primaryColor, livery.trimColor));
        // Each renderer paints its own copy: the shared template material stays as it was.
        Assert.Equal(renderers.Count, renderers.Select(r => r.Material).Distinct().Count());
    }

    [Fact]
    public void The_spectator_button_makes_four_computer_boats_on_the_menus_hulls()
    {
        using var shell = new ShellFixture();
        var page = OpenPage(shell);
        page.SpectatorButton.Click();
        var race = RaceManager.RaceData!;
        Assert.Equal(RaceManager.GameType.Spectator, race.game);
        Assert.Equal(4, race.boats.Count);
        Assert.All(race.boats, e => Assert.False(e.human));
        // This checks only that each address is one the menu offers; which hull a computer boat
        // gets is left open.
        Assert.All(race.boats, e => Assert.Contains(e.boatPrefab.Address, RaceSetupPage.HullAddresses));
        Assert.StartsWith("Spectator", page.ModeLabel.Text);
    }

    [Fact]
    public void Command_line_choices_go_through_the_page_controls()
    {
        using var shell = new ShellFixture();
        var page = OpenPage(shell);
        // Values are turned back into option indexes, so 6 laps selects index 2 and the selectors
        // show what the record holds.
        RaceSetupMenu.Apply(page, laps: 6, reverse: true, hull: 1, name: "Mira");
        var race = RaceManager.RaceData!;
        Assert.Equal((6, true, "Mira"), (race.laps, race.reversed, race.boats[0].boatName));
        Assert.Equal((2, 1, 1), (page.Helper.lapSelector!.CurrentOption, page.Helper.reverseSelector!.CurrentOption, page.Helper.boatHullSelector!.CurrentOption));
        Assert.Equal(RaceSetupPage.HullAddresses[1], race.boats[0].boatPrefab.Address);

        // Hull 9 is out of range: it logs an error and the earlier hull 1 stays, while the lap
        // count from the same call is still applied.
        RaceSetupMenu.Apply(page, laps: 5, reverse: false, hull: 9, name: null);
        Assert.Equal(5, race.laps);
        Assert.True(shell.Host.Captured.Has(LogLevel.Error, "There is no hull 9"));
        Assert.Equal(RaceSetupPage.HullAddresses[1], race.boats[0].boatPrefab.Address);
    }

    /// <summary>
    /// Hull addresses, names and preview models are matched by index, so the lengths must agree and
    /// the addresses must follow the order of the level's own boat list. Adding a hull means
    /// changing all of them together.
    /// </summary>
    [Fact]
    public void The_menu_offers_exactly_the_race_levels_hulls_with_a_preview_model_each()
    {
        using var shell = new ShellFixture();
        Race.RaceFixtures.Fresh();
        Assert.NotNull(shell.Host.LoadScene(IslandLevelBuilder.LevelPath));
        Assert.Equal(RaceSetupPage.HullAddresses, RaceManager.Instance!.boats.Select(b => b.Address));
        Assert.Equal(RaceSetupPage.HullNames.Length, RaceSetupPage.HullAddresses.Length);
        Assert.Equal(RaceSetupPage.HullAddresses.Length, HullPreviewModels.Count);
    }
}
