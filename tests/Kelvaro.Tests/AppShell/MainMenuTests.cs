/*
 * Drives the main menu and its settings page through simulated keys and pointer, and checks how
 * chosen settings survive a restart. A test queues its menu entries with Add, then OpenMenu starts
 * the shell, swaps the game's entries for the queued ones and loads the menu scene. Input takes
 * effect when the host steps a frame, so presses are followed by a step. The last test runs the
 * real program as a separate process with a prepared preferences file.
 */
using Corvane;
using Corvane.Rendering;
using Corvane.UI;
using Kelvaro.Content;
using Xunit;

namespace Kelvaro.Tests.AppShell;

public class MainMenuTests : IDisposable
{
    /// <summary>
    /// Held as actions because they must run inside the fixture's start-up, after the game has
    /// registered its own entries; a test therefore calls Add before OpenMenu.
    /// </summary>
    private readonly List<Action> _entries = [];
    private ShellFixture? _shell;

    private static ManualPointerSource Pointer => (ManualPointerSource)UiSystem.Pointer;

    // Entries are added when the menu opens, in place of the game's own.
    private void Add(string label, Action action, int order) => _entries.Add(() => MainMenu.AddEntry(label, action, order));

    private MainMenu OpenMenu()
    {
        _shell = new ShellFixture(() =>
        {
            // ToList takes a copy first, since removing entries while walking the live collection
            // could break the loop.
            foreach (var entry in MainMenu.Entries.ToList()) MainMenu.RemoveEntry(entry.Label);
            foreach (var add in _entries) add();
        });
        _shell.Host.LoadScene(MainMenuScene.Path);
        // Gives the menu two frames to come up before it is looked for by name.
        _shell.Host.Step(2);
        return SceneObject.Find("Main Menu")!.GetComponent<MainMenu>()!;
    }

    private void Press(UiKeys keys)
    {
        Pointer.Press(keys);
        _shell!.Host.Step();
    }

    /// <summary>
    /// The shell is null in a test that never opens the menu, such as the one that starts a
    /// process.
    /// </summary>
    public void Dispose() => _shell?.Dispose();

    [Fact]
    public void Entries_appear_in_order_before_settings_and_quit_and_a_label_is_replaced_not_repeated()
    {
        int raced = 0;
        Add("Benchmark", () => { }, 30);
        Add("Single Race", () => { }, 10);
        Add("Paddle Boat", () => { }, 20);
        // Same label as the second entry added, so it takes that entry's place; raced reaching 1
        // below proves that the newer action is the one that runs.
        Add("Single Race", () => raced++, 10);
        var menu = OpenMenu();

        Assert.Equal(["Single Race", "Paddle Boat", "Benchmark", "Settings", "Quit"],
            menu.Buttons.Select(b => b.GetComponentInChildren<Label>()!.Text));
        Assert.Same(menu.Buttons[0], UiSystem.Selected);
        _shell!.Host.Step();
        // A click takes three frames: the pointer moves over the button, goes down, then comes up.
        // Each state needs its own step to be seen.
        Pointer.Position = menu.Buttons[0].Rect.ScreenRect.Center;
        _shell.Host.Step();
        Pointer.Pressed = true; _shell.Host.Step();
        Pointer.Pressed = false; _shell.Host.Step();
        Assert.Equal(1, raced);
    }

    [Fact]
    public void The_keyboard_reaches_quit_which_ends_the_program_without_an_error()
    {
        var menu = OpenMenu();
        // No entries were added, so the menu holds just Settings and Quit, and one step down from
        // the selected first button reaches Quit.
        Press(UiKeys.Down);
        Assert.Equal("Quit", ((Button)UiSystem.Selected!).GetComponentInChildren<Label>()!.Text);
        Press(UiKeys.Submit);
        Assert.True(Application.QuitRequested);
        Assert.DoesNotContain(_shell!.Host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_settings_page_changes_quality_speed_unit_and_batcher_and_esc_goes_back()
    {
        var menu = OpenMenu();
        Press(UiKeys.Submit);                            // Settings is the first button
        var page = menu.settingsPage!;
        Assert.True(page.SceneObject.ActiveInHierarchy);
        Assert.False(menu.mainPage!.ActiveInHierarchy);
        Assert.Same(page.quality, UiSystem.Selected);
        Assert.Equal(QualitySettings.CurrentLevel, page.quality!.Value);

        // Setting a control's value applies it at once; there is no confirm step.
        page.quality.Value = 2;
        Assert.Equal(2, QualitySettings.CurrentLevel);
        page.speedUnit!.Value = (int)AppSettings.SpeedFormat._Kph;
        Assert.Equal(AppSettings.SpeedFormat._Kph, AppSettings.Instance.speedFormat);
        page.batcher!.IsOn = false;
        Assert.False(QualitySettings.RenderPipeline.UseSrpBatcher);

        Press(UiKeys.Cancel);
        Assert.False(page.SceneObject.ActiveInHierarchy);
        Assert.True(menu.mainPage.ActiveInHierarchy);
        Assert.Same(menu.Buttons[0], UiSystem.Selected);
    }

    [Fact]
    public void Settings_chosen_in_the_menu_are_saved_and_put_in_force_at_the_next_start()
    {
        var menu = OpenMenu();
        Press(UiKeys.Submit);
        var page = menu.settingsPage!;
        page.quality!.Value = 0;
        page.speedUnit!.Value = (int)AppSettings.SpeedFormat._Kph;
        page.batcher!.IsOn = false;

        // The next start: the values in force are the defaults again until the saved ones are read.
        Prefs.Reload();
        // These values differ from the saved 0 and _Kph, so the level and unit checks below can
        // pass only if ApplySaved brings the saved ones back.
        QualitySettings.SetQualityLevel(2);
        AppSettings.Instance.speedFormat = AppSettings.SpeedFormat._Mph;
        SettingsPage.ApplySaved();
        Assert.Equal(0, QualitySettings.CurrentLevel);
        Assert.Equal(AppSettings.SpeedFormat._Kph, AppSettings.Instance.speedFormat);
        Assert.False(QualitySettings.RenderPipeline.UseSrpBatcher);

        // A level chosen on the command line wins over the saved one.
        QualitySettings.SetQualityLevel(2);
        // Level 0 is still saved, but with quality false the level in force stays at 2.
        SettingsPage.ApplySaved(quality: false);
        Assert.Equal(2, QualitySettings.CurrentLevel);
    }

    [Fact]
    public void The_program_reads_the_saved_settings_at_start()
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(Path.Combine(run.ConfigHome, "kelvaro"));
        // The file must exist before the process starts, in the config folder that ProgramRun
        // hands to the game.
        File.WriteAllText(Path.Combine(run.ConfigHome, "kelvaro", "prefs.json"), "{ \"" + SettingsPage.QualityKey + "\": 0 }");
        var (code, output, _) = run.Run("--headless", "--frames", "3");
        Assert.Equal(0, code);
        Assert.Contains("Quality level changed:-1 to 0", output);
        (code, output, _) = run.Run("--headless", "--frames", "3", "--quality", "High");
        // The same preferences file still says 0, so a change to 2 shows that the argument took
        // precedence.
        Assert.Contains("Quality level changed:-1 to 2", output);
    }
}
