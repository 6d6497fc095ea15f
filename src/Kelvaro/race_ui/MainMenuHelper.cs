using Corvane;
using Corvane.Rendering;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Wires the main menu's race setup controls to the race record: level, laps, direction, hull,
/// the boat's two colours and the player's name, the hull preview in the chosen colours, and the
/// buttons for a single-player or spectator set-up and the start. It holds no state of its own:
/// every choice lives in <see cref="RaceManager.RaceData"/>.
/// </summary>
public sealed class MainMenuHelper : Component
{
    /// <summary>Level choice; its index is a level index of the shared tables.</summary>
    public EnumSelector? levelSelector;
    /// <summary>Lap choice; its index is an index into the lap-count choices.</summary>
    public EnumSelector? lapSelector;
    /// <summary>Direction choice; index 1 means reversed.</summary>
    public EnumSelector? reverseSelector;
    /// <summary>One preview model per hull, in hull order.</summary>
    public SceneObject[] boatMeshes = [];
    /// <summary>The player's boat name as typed or shown in the menu.</summary>
    public Label? boatName;
    /// <summary>Hull choice: a boat template of the race manager and a preview model.</summary>
    public EnumSelector? boatHullSelector;
    /// <summary>Primary colour; its index is a palette index.</summary>
    public ColorSelector? boatPrimaryColorSelector;
    /// <summary>Trim colour; its index is a palette index.</summary>
    public ColorSelector? boatTrimColorSelector;

    private static readonly int Color1 = Shader.PropertyToID("_Color1");
    private static readonly int Color2 = Shader.PropertyToID("_Color2");

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        // Added on every enable and never removed, as the menu scene's wiring expects.
        if (levelSelector != null) levelSelector.updateVal += SetLevel;
        if (lapSelector != null) lapSelector.updateVal += SetLaps;
        if (reverseSelector != null) reverseSelector.updateVal += SetReverse;
        if (boatHullSelector != null) boatHullSelector.updateVal += UpdateBoat;
        if (boatPrimaryColorSelector != null) boatPrimaryColorSelector.updateVal += UpdatePrimaryColor;
        if (boatTrimColorSelector != null) boatTrimColorSelector.updateVal += UpdateTrimColor;
    }

    /// <summary>Starts a single-player race record and pushes the menu's current choices into it.</summary>
    public void SetupSingleplayerGame()
    {
        RaceManager.SetGameType(RaceManager.GameType.Singleplayer);
        SetupDefaults();
    }

    /// <summary>Starts a spectator race record (computer boats only) and pushes the menu's current choices into it.</summary>
    public void SetupSpectatorGame()
    {
        RaceManager.SetGameType(RaceManager.GameType.Spectator);
        SetupDefaults();
    }

    /// <summary>Loads the chosen level and hands the race over to the race manager.</summary>
    public void StartRace() => RaceManager.LoadGame();

    /// <summary>Names race entry 0 <paramref name="playerName"/>, cleaned for screen, terminal and log; nothing without a race record.</summary>
    public void SetSinglePlayerName(string playerName)
    {
        if (Entry0 is { } entry) entry.boatName = Utility.CleanName(playerName);
    }

    /// <summary>Sets the race's level to level <paramref name="index"/> of the level table; nothing without a race record.</summary>
    public static void SetLevel(int index)
    {
        if (RaceManager.RaceData != null) RaceManager.SetLevel(index);
    }

    /// <summary>Sets the race's laps to lap choice <paramref name="index"/> (1, 3, 6, 9); nothing without a race record.</summary>
    public static void SetLaps(int index)
    {
        if (RaceManager.RaceData is not { } race) return;
        if ((uint)index >= (uint)ConstantData.Laps.Length) { Log.Error($"Lap choice {index} does not exist; the laps stay at {race.laps}."); return; }
        race.laps = ConstantData.Laps[index];
    }

    /// <summary>Races reversed when <paramref name="reverse"/> is 1, forward otherwise; nothing without a race record.</summary>
    public static void SetReverse(int reverse)
    {
        if (RaceManager.RaceData is { } race) race.reversed = reverse == 1;
    }

    /// <summary>Gives entry 0 hull <paramref name="index"/> and shows only that hull's preview model.</summary>
    public void UpdateBoat(int index)
    {
        if (RaceManager.RaceData != null) RaceManager.SetHull(0, index);
        for (int i = 0; i < boatMeshes.Length; i++)
            boatMeshes[i]?.SetActive(i == index);
    }

    /// <summary>Makes palette colour <paramref name="index"/> entry 0's primary colour.</summary>
    public void UpdatePrimaryColor(int index) => UpdateBoatColor(index, true);

    /// <summary>Makes palette colour <paramref name="index"/> entry 0's trim colour.</summary>
    public void UpdateTrimColor(int index) => UpdateBoatColor(index, false);

    /// <summary>Puts palette colour <paramref name="index"/> into entry 0's livery (primary or trim) and on every preview model, hidden ones included.</summary>
    public void UpdateBoatColor(int index, bool primary)
    {
        var color = ConstantData.GetPaletteColor(index);
        if (Entry0 is { } entry)
        {
            if (primary) entry.livery.primaryColor = color;
            else entry.livery.trimColor = color;
        }
        int property = primary ? Color1 : Color2;
        foreach (var model in boatMeshes)
        {
            if (model == null) continue;
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                r.Material?.SetColor(property, color);
        }
    }

    private void SetupDefaults()
    {
        RaceManager.SetLevel(levelSelector?.CurrentOption ?? 0);
        SetLaps(lapSelector?.CurrentOption ?? 1);
        SetReverse(reverseSelector?.CurrentOption ?? 0);
        SetSinglePlayerName(boatName?.Text ?? "");
        // What the page shows is what races: the hull selector keeps its choice.
        UpdateBoat(boatHullSelector?.CurrentOption ?? 0);
        UpdateBoatColor(boatPrimaryColorSelector?.CurrentOption ?? 0, true);
        UpdateBoatColor(boatTrimColorSelector?.CurrentOption ?? 0, false);
    }

    private static BoatData? Entry0 => RaceManager.RaceData is { boats.Count: > 0 } race ? race.boats[0] : null;
}
