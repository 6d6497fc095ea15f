using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// The race setup page's remembered choices and its extra rows: difficulty, ghost and time of day (the last kept by the day-night cycle).
/// The choices are saved in the preferences when a race is started from the page and are the page's
/// starting values the next time; Esc (or the gamepad's B) on the page goes back like its Back button.
/// </summary>
public sealed class RaceSetupChoices : Component
{
    /// <summary>Prefix of every preference this page keeps.</summary>
    public const string KeyPrefix = "Kelvaro.RaceSetup.";
    /// <summary>Longest name kept.</summary>
    public const int MaxNameLength = 32;
    /// <summary>Option texts of the difficulty row, in <see cref="RaceDifficulty"/> order.</summary>
    public static readonly string[] DifficultyNames = ["Easy", "Normal", "Hard"];

    /// <summary>The page's selectors (the ones the race record knows).</summary>
    public MainMenuHelper? helper;
    /// <summary>Difficulty of the computer boats.</summary>
    public EnumSelector? difficultySelector;
    /// <summary>Ghost off (0) or on (1).</summary>
    public EnumSelector? ghostSelector;
    /// <summary>Time of day preset (the row stores the day-night cycle's own preference as it changes).</summary>
    public EnumSelector? timeSelector;
    /// <summary>The page's name field.</summary>
    public TextField? nameField;
    /// <summary>Called for Esc or the gamepad's B: the page's Back.</summary>
    public Action? back;

    private Action? _onCancel;
    private Action<int>? _onDifficulty, _onGhost;

    /// <summary>The saved choice <paramref name="name"/>, or <paramref name="fallback"/> when none is saved (and always for a command-line race, which starts from the defaults).</summary>
    public static int Saved(string name, int fallback) => RaceOptions.FromCommandLine ? fallback : Prefs.GetInt(KeyPrefix + name, fallback);

    /// <summary>The saved boat name, or null. Kept as character codes: the preferences hold whole numbers only.</summary>
    public static string? SavedName()
    {
        int n = RaceOptions.FromCommandLine ? -1 : Prefs.GetInt(KeyPrefix + "Name.Length", -1);
        if (n < 0 || n > MaxNameLength) return null;
        var chars = new char[n];
        for (int i = 0; i < n; i++)
        {
            int c = Prefs.GetInt(KeyPrefix + "Name." + i, -1);
            if (c is < 32 or > 0xFFFF) return null;
            chars[i] = (char)c;
        }
        return new string(chars);
    }

    /// <summary>Saves <paramref name="name"/> (cut to <see cref="MaxNameLength"/>) as the boat name.</summary>
    public static void SaveName(string name)
    {
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        for (int i = 0; i < name.Length; i++) Prefs.SetInt(KeyPrefix + "Name." + i, name[i]);
        for (int i = name.Length; Prefs.HasKey(KeyPrefix + "Name." + i); i++) Prefs.DeleteKey(KeyPrefix + "Name." + i);
        Prefs.SetInt(KeyPrefix + "Name.Length", name.Length);
    }

    /// <summary>Puts the saved difficulty and ghost into the race options (called as the page opens); a command-line race keeps its own.</summary>
    public static void RestoreOptions()
    {
        if (RaceOptions.FromCommandLine) return;
        RaceOptions.Difficulty = (RaceDifficulty)Math.Clamp(Saved("Difficulty", (int)RaceDifficulty.Normal), 0, DifficultyNames.Length - 1);
        RaceOptions.Ghost = Saved("Ghost", 0) == 1;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _onCancel ??= OnCancel;
        UiSystem.Cancelled += _onCancel;
        _onDifficulty ??= i => RaceOptions.Difficulty = (RaceDifficulty)i;
        _onGhost ??= i => RaceOptions.Ghost = i == 1;
        if (difficultySelector != null) { difficultySelector.updateVal -= _onDifficulty; difficultySelector.updateVal += _onDifficulty; }
        if (ghostSelector != null) { ghostSelector.updateVal -= _onGhost; ghostSelector.updateVal += _onGhost; }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onCancel != null) UiSystem.Cancelled -= _onCancel;
    }

    private void OnCancel()
    {
        if (SceneObject.ActiveInHierarchy) back?.Invoke();
    }

    /// <summary>Saves what the page shows now as the choices of the next start; bound to Start.</summary>
    public void Save()
    {
        if (helper == null) return;
        Prefs.SetInt(KeyPrefix + "Level", helper.levelSelector?.CurrentOption ?? 0);
        Prefs.SetInt(KeyPrefix + "Laps", helper.lapSelector?.CurrentOption ?? 1);
        Prefs.SetInt(KeyPrefix + "Direction", helper.reverseSelector?.CurrentOption ?? 0);
        Prefs.SetInt(KeyPrefix + "Hull", helper.boatHullSelector?.CurrentOption ?? 0);
        Prefs.SetInt(KeyPrefix + "Primary", helper.boatPrimaryColorSelector?.CurrentOption ?? 0);
        Prefs.SetInt(KeyPrefix + "Trim", helper.boatTrimColorSelector?.CurrentOption ?? 0);
        Prefs.SetInt(KeyPrefix + "Difficulty", difficultySelector?.CurrentOption ?? (int)RaceDifficulty.Normal);
        Prefs.SetInt(KeyPrefix + "Ghost", ghostSelector?.CurrentOption ?? 0);
        if (nameField != null) SaveName(nameField.Text);
    }
}
