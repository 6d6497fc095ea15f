/*
 * Builds a table of personal bests on a canvas of its own and shows it in place of the main menu.
 * The menu entry runs Open, which closes any page still open, loads the records, lets Build lay
 * out the table and then hides the object that holds the menu. The Back button, the cancel event
 * and a further Open all end in Close, which destroys the page and brings that object back. The
 * table is filled once, so records saved while the page is open appear only when it is opened
 * again.
 */
using System.Globalization;
using System.Numerics;
using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// The main menu's "Records" page: the player's best lap and best race times on every level,
/// direction and hull raced, read from the records file. Back (or Esc, or the gamepad's B) returns.
/// </summary>
public sealed class RecordsPage : Component
{
    /// <summary>Most rows shown; the fastest laps come first.</summary>
    public const int MaxRows = 10;

    /// <summary>
    /// The menu's parent object, hidden while the page is open; null when no menu or parent was
    /// found, and Close then only removes the page.
    /// </summary>
    private SceneObject? _menuColumn;
    private Action? _onCancel;

    /// <summary>The page open now, or null.</summary>
    public static RecordsPage? Current { get; private set; }
    /// <summary>The texts of the rows shown, one per personal best.</summary>
    public List<string> Rows { get; } = [];

    /// <summary>Adds the "Records" entry to the main menu.</summary>
    public static void AddMenuEntry() => MainMenu.AddEntry("Records", static () => Open(RaceRecords.Folder), order: 520);

    /// <summary>Opens the page over the menu with the records kept in <paramref name="folder"/>.</summary>
    public static RecordsPage Open(string folder)
    {
        // Runs before the search and the hiding below: it reactivates the column an earlier page
        // hid, so the new page hides it afresh.
        Current?.Close();
        MainMenu? menu = null;
        foreach (var m in Runtime.FindObjectsOfType<MainMenu>()) { menu = m; break; }
        var records = RaceRecords.Load(folder);
        var page = Runtime.Build(() => Build(records));
        page._menuColumn = menu?.Transform.Parent?.SceneObject;
        page._menuColumn?.SetActive(false);
        Current = page;
        return page;
    }

    private static RecordsPage Build(RecordsFile records)
    {
        var canvas = UiFactory.Canvas("Records Canvas", 5);
        var page = canvas.SceneObject.AddComponent<RecordsPage>();
        var panel = UiFactory.Panel(canvas.Transform, "Records");
        panel.Rect.SizeDelta = new Vector2(1000f, 600f);
        var title = UiFactory.Label(panel.Transform, "RECORDS", 40f, "Title");
        title.FontStyle = FontStyle.Bold;
        title.Alignment = Alignment.Center;
        Place(title.Rect, new Vector2(0f, -20f), new Vector2(600f, 56f));

        float[] columns = [170f, 130f, 140f, 150f, 330f];
        string[] heads = ["Level", "Direction", "Hull", "Best lap", "Best race"];
        float y = -96f;
        Row(panel.Transform, heads, columns, y, UiTheme.Accent, 20f);
        y -= 40f;
        var bests = new List<PersonalBest>(records.bests);
        // A best lap of zero or less means none, so it sorts as the largest value: 0, 62.5, 58.1
        // become 58.1, 62.5, 0. The sort works on a copy, which leaves the loaded list in its own
        // order.
        bests.Sort((a, b) => (a.bestLap <= 0f ? float.MaxValue : a.bestLap).CompareTo(b.bestLap <= 0f ? float.MaxValue : b.bestLap));
        // Rows step down 38 from -136, so the tenth spans -478 to -512, just above the Back
        // button's top edge at -524 in the 600-high panel. Raising MaxRows needs a new layout.
        for (int i = 0; i < bests.Count && i < MaxRows; i++)
        {
            var b = bests[i];
            // One entry per race length: 3 laps in 185.25 s gives "3 laps 03:05.250".
            string totals = string.Join("   ", b.bestTotals.Select(t => $"{t.laps} {(t.laps == 1 ? "lap" : "laps")} {RaceUI.FormatRaceTime(t.time)}"));
            string[] cells = [b.level, b.direction, b.hull, b.bestLap > 0f ? RaceUI.FormatRaceTime(b.bestLap) : "N/A", totals.Length > 0 ? totals : "-"];
            Row(panel.Transform, cells, columns, y, Color.White, 22f);
            page.Rows.Add(string.Join(" | ", cells));
            y -= 38f;
        }
        if (bests.Count == 0)
        {
            var none = UiFactory.Label(panel.Transform, "No records yet: finish a race to set one.", 24f, "Empty");
            none.Alignment = Alignment.Center;
            Place(none.Rect, new Vector2(0f, y - 40f), new Vector2(800f, 40f));
        }
        var back = UiFactory.Button(panel.Transform, "Back", "BackButton");
        back.Rect.AnchorMin = back.Rect.AnchorMax = back.Rect.Pivot = new Vector2(0.5f, 0f);
        back.Rect.AnchoredPosition = new Vector2(0f, 28f);
        back.Rect.SizeDelta = new Vector2(220f, 48f);
        back.Clicked += page.Close;
        UiSystem.Select(back);
        return page;
    }

    /// <summary>
    /// Lays cells left to right from x = 30, y counting down from the panel's top edge. The columns
    /// array needs at least as many widths as there are cells; 8 units of each stay empty as a gap.
    /// </summary>
    private static void Row(Transform parent, string[] cells, float[] columns, float y, Color color, float size)
    {
        float x = 30f;
        for (int i = 0; i < cells.Length; i++)
        {
            var l = UiFactory.Label(parent, cells[i], size, "Cell" + i);
            l.Color = color;
            l.Alignment = Alignment.Left;
            l.WordWrap = false;
            l.Overflow = TextOverflow.Ellipsis;
            l.RaycastTarget = false;
            l.Rect.AnchorMin = l.Rect.AnchorMax = l.Rect.Pivot = new Vector2(0f, 1f);
            l.Rect.AnchoredPosition = new Vector2(x, y);
            l.Rect.SizeDelta = new Vector2(columns[i] - 8f, 34f);
            x += columns[i];
        }
    }

    private static void Place(RectTransform r, Vector2 position, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 1f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _onCancel ??= Close;
        UiSystem.Cancelled += _onCancel;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onCancel != null) UiSystem.Cancelled -= _onCancel;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // An old page's destruction may come after a new one has become Current, so only its own
        // reference is cleared.
        if (Current == this) Current = null;
    }

    /// <summary>Closes the page and shows the menu again.</summary>
    public void Close()
    {
        if (Current == this) Current = null;
        // A repeated call stops here, so the menu is not reset a second time.
        if (!IsAlive) return;
        SceneObject.Destroy(SceneObject);
        if (_menuColumn is { IsAlive: true } column)
        {
            // Activated before the lookup, which does not ask for inactive children.
            column.SetActive(true);
            column.GetComponentInChildren<MainMenu>()?.ShowMain();
        }
    }
}
