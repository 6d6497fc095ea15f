using System.Numerics;
using Corvane;
using Corvane.UI;

namespace Kelvaro;

/// <summary>
/// The main menu: a column of buttons for the game's modes, then Settings and Quit, and the settings
/// page. Modes add themselves with <see cref="AddEntry"/> before the menu scene is built; the mouse,
/// the keyboard (arrows, Enter, Esc) and a gamepad drive it through the UI's selection.
/// </summary>
public sealed class MainMenu : Component
{
    static MainMenu() => RunState.Join(Registered.Clear);

    /// <summary>One mode button: its caption, what a press does, and where it sits (lower first).</summary>
    public readonly record struct Entry(string Label, Action Action, int Order);

    private static readonly List<Entry> Registered = [];

    /// <summary>The page with the mode buttons.</summary>
    public SceneObject? mainPage;
    /// <summary>Where the buttons are made (a column layout).</summary>
    public Transform? entryList;
    /// <summary>The settings page.</summary>
    public SettingsPage? settingsPage;

    private readonly List<Button> _buttons = [];
    private Action? _onCancel;

    /// <summary>The mode entries in menu order.</summary>
    public static IReadOnlyList<Entry> Entries => Registered;

    /// <summary>Adds a mode button (or replaces the one with the same caption); shown from the next time the menu is built.</summary>
    public static void AddEntry(string label, Action action, int order = 100)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        ArgumentNullException.ThrowIfNull(action);
        Registered.RemoveAll(e => e.Label == label);
        int at = Registered.FindIndex(e => e.Order > order);
        Registered.Insert(at < 0 ? Registered.Count : at, new Entry(label, action, order));
    }

    /// <summary>Removes the mode button with this caption; false when there is none.</summary>
    public static bool RemoveEntry(string label) => Registered.RemoveAll(e => e.Label == label) > 0;

    /// <summary>The buttons made, in order: the modes, Settings, Quit.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (entryList == null) { Log.Error("The main menu has no list to put its buttons in."); return; }
        foreach (var entry in Registered)
        {
            var action = entry.Action;
            AddButton(entry.Label, () => action());
        }
        AddButton("Settings", ShowSettings);
        AddButton("Quit", () => AppSettings.ExitGame("null"));
        ShowMain();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _onCancel ??= OnCancel;
        UiSystem.Cancelled += _onCancel;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onCancel != null) UiSystem.Cancelled -= _onCancel;
    }

    /// <summary>Shows the mode buttons and selects the first.</summary>
    public void ShowMain()
    {
        settingsPage?.SceneObject.SetActive(false);
        mainPage?.SetActive(true);
        if (_buttons.Count > 0) UiSystem.Select(_buttons[0]);
    }

    /// <summary>Shows the settings page with the values in force now.</summary>
    public void ShowSettings()
    {
        if (settingsPage == null) return;
        mainPage?.SetActive(false);
        settingsPage.SceneObject.SetActive(true);
        settingsPage.Show();
    }

    private void OnCancel()
    {
        if (settingsPage != null && settingsPage.SceneObject.ActiveSelf) ShowMain();
    }

    private void AddButton(string label, Action onClick)
    {
        var b = UiFactory.Button(entryList!, label, label + " Button");
        b.Rect.SizeDelta = new Vector2(320f, 52f);
        b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 52f;
        b.Clicked += onClick;
        _buttons.Add(b);
    }
}
