using Kelvaro.Content;
using System.Collections;
using Corvane;
using Corvane.Scenes;
using Corvane.UI;
using Kelvaro.UI;

namespace Kelvaro.UI;

/// <summary>
/// Puts the race setup page into the main menu: the "Single race" and "Spectator race" entries open
/// it (with a race manager that offers the race level's hulls), its Back button closes it again,
/// and <see cref="StartFromCommandLine"/> drives it the way a player's presses would.
/// </summary>
public static class RaceSetupMenu
{
    static RaceSetupMenu() => RunState.Join(ResetRun);

    /// <summary>What an open page is made of.</summary>
    public sealed record OpenPage(RaceSetupPage.Parts Parts, SceneObject Canvas, RaceManager Manager, SceneObject? MenuColumn);

    private static Action<Scene, LoadMode>? _commandLineHandler;

    /// <summary>The page open now, or null.</summary>
    public static OpenPage? Current { get; private set; }

    private static void ResetRun()
    {
        if (_commandLineHandler != null) SceneManager.SceneLoaded -= _commandLineHandler;
        _commandLineHandler = null;
        Current = null;
    }

    /// <summary>Adds the two race entries to the main menu.</summary>
    public static void AddMenuEntry()
    {
        MainMenu.AddEntry("Single race", static () => Open(RaceManager.GameType.Singleplayer), order: 100);
        MainMenu.AddEntry("Spectator race", static () => Open(RaceManager.GameType.Spectator), order: 110);
    }

    /// <summary>Opens the setup page over the menu and presses its set-up button for <paramref name="gameType"/>.</summary>
    public static OpenPage Open(RaceManager.GameType gameType)
    {
        if (Current is { } open && open.Canvas.IsAlive) Close();
        var menu = FirstMenu();
        var column = menu?.Transform.Parent?.SceneObject;
        var page = Runtime.Build(() =>
        {
            var manager = new SceneObject("RaceManager").AddComponent<RaceManager>();
            manager.boats = new Corvane.Assets.AssetReference[RaceSetupPage.HullAddresses.Length];
            for (int i = 0; i < manager.boats.Length; i++) manager.boats[i] = RaceSetupPage.HullAddresses[i];
            var canvas = UiFactory.Canvas("Race Setup Canvas", 5);
            ConstantData.GetPaletteColor(0); // fills the palette
            var palette = ConstantData.ColorPalette is { Length: > 0 } colors ? colors : [ConstantData.DefaultColor];
            var parts = RaceSetupPage.Build(canvas.Transform, [.. ConstantData.LevelNames], ConstantData.Laps, palette);
            parts.NameField.Text = RaceSetupChoices.SavedName() ?? "Player";
            return new OpenPage(parts, canvas.SceneObject, manager, column);
        });
        var p = page.Parts;
        var helper = p.Helper;
        p.NameField.TextChanged += helper.SetSinglePlayerName;
        p.SingleButton.Clicked += () => { helper.SetupSingleplayerGame(); ShowMode(p); };
        p.SpectatorButton.Clicked += () => { helper.SetupSpectatorGame(); ShowMode(p); };
        if (p.Page.GetComponent<RaceSetupChoices>() is { } choices)
        {
            // A race started from the command line is no choice of the player's: it is not remembered.
            if (!RaceOptions.FromCommandLine) p.StartButton.Clicked += choices.Save;
            choices.back = Close;
        }
        p.StartButton.Clicked += helper.StartRace;
        p.BackButton.Clicked += Close;
        column?.SetActive(false);
        Current = page;
        if (gameType == RaceManager.GameType.Spectator) helper.SetupSpectatorGame();
        else helper.SetupSingleplayerGame();
        ShowMode(p);
        UiSystem.Select(p.StartButton);
        return page;
    }

    /// <summary>Closes the open page and shows the menu again.</summary>
    public static void Close()
    {
        if (Current is not { } open) return;
        Current = null;
        SceneObject.Destroy(open.Canvas);
        SceneObject.Destroy(open.Parts.PreviewCamera.Transform.Root.SceneObject);
        SceneObject.Destroy(open.Manager.SceneObject);
        if (open.MenuColumn is { IsAlive: true } column)
        {
            column.SetActive(true);
            column.GetComponentInChildren<MainMenu>()?.ShowMain();
        }
    }

    /// <summary>
    /// Once the menu has loaded, opens the page for <paramref name="race"/> ("single" or
    /// "spectator"), sets laps, direction, hull and name on its controls and presses Start.
    /// </summary>
    public static void StartFromCommandLine(string race, int? laps, bool reverse, int? hull, string? name)
    {
        var gameType = race == "spectator" ? RaceManager.GameType.Spectator : RaceManager.GameType.Singleplayer;
        if (_commandLineHandler != null) SceneManager.SceneLoaded -= _commandLineHandler;
        _commandLineHandler = (scene, _) =>
        {
            if (scene.BuildIndex != 0) return;
            SceneManager.SceneLoaded -= _commandLineHandler;
            _commandLineHandler = null;
            var page = Open(gameType);
            Apply(page.Parts, laps, reverse, hull, name);
            // Start on the next frame, outside the scene-loaded notification.
            page.Parts.Helper.StartRoutine(StartNextFrame(page.Parts.Helper));
        };
        SceneManager.SceneLoaded += _commandLineHandler;
    }

    /// <summary>Sets the page's controls as the options ask; a lap count outside the menu's choices is written into the race record directly.</summary>
    public static void Apply(RaceSetupPage.Parts page, int? laps, bool reverse, int? hull, string? name)
    {
        var h = page.Helper;
        if (laps is { } n)
        {
            int choice = Array.IndexOf(ConstantData.Laps, n);
            if (choice >= 0) h.lapSelector?.SetOption(choice);
            else if (RaceManager.RaceData is { } record)
            {
                record.laps = n;
                Log.Info($"Laps set to {n} (not one of the menu's choices).");
            }
        }
        if (reverse) h.reverseSelector?.SetOption(1);
        if (hull is { } k)
        {
            if (h.boatHullSelector != null && k < h.boatHullSelector.OptionCount) h.boatHullSelector.SetOption(k);
            else Log.Error($"There is no hull {k}; the race uses hull 0 (hulls 0 to {RaceSetupPage.HullAddresses.Length - 1} exist).");
        }
        if (name != null) page.NameField.Text = Utility.CleanName(name);
    }

    private static IEnumerator StartNextFrame(MainMenuHelper helper)
    {
        yield return null;
        helper.StartRace();
    }

    private static void ShowMode(RaceSetupPage.Parts p)
    {
        bool spectator = RaceManager.RaceData?.game == RaceManager.GameType.Spectator;
        p.ModeLabel.Text = spectator ? "Spectator race: four computer boats, you watch" : "Single race: you against three computer boats";
    }

    private static MainMenu? FirstMenu()
    {
        foreach (var m in Runtime.FindObjectsOfType<MainMenu>()) return m;
        return null;
    }
}
