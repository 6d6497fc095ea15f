/*
 * Builds the race's on-screen display in code and offers it under string addresses. Register files
 * the builders, and BuildHud assembles the driving display, countdown, end panel, results table
 * and pause overlay under one canvas root. While building, it stores references to the labels and
 * panels in the RaceUI component on that root, which is how they are reached afterwards. RaceUI
 * gets the marker, map dot and results row as addresses, so Register has to run before those are
 * loaded. The results heading and the results rows go through the same Row and Cell helpers and
 * the same column widths, which keeps headings above their values.
 */
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.UI;
using Kelvaro.UI;

namespace Kelvaro.Content;

/// <summary>
/// The race head-up display templates (with and without touch controls) and the three templates
/// it loads: the floating boat marker, the map dot and the results row.
/// </summary>
public static class RaceHudTemplates
{
    /// <summary>Address of the display for devices without multi-touch.</summary>
    public const string Hud = "ui/race_hud";
    /// <summary>Address of the display with on-screen throttle, steering and reset.</summary>
    public const string HudTouch = "ui/race_hud_touch";
    /// <summary>Address of the floating boat marker.</summary>
    public const string Marker = "ui/player_marker";
    /// <summary>Address of the mini-map dot.</summary>
    public const string MapDot = "ui/player_map_marker";
    /// <summary>Address of one results row.</summary>
    public const string StatsRow = "ui/race_stats_player";

    /// <summary>Side of the square mini-map in canvas units.</summary>
    public const float MapSize = 214f;

    // Column widths of the results table: place, name, boat type, best lap, time.
    private static readonly float[] Columns = [90f, 230f, 110f, 150f, 150f];
    /// <summary>
    /// Shared by the row objects and their cells, so changing it resizes both together; the table's
    /// fixed height of 380 does not follow.
    /// </summary>
    private const float RowHeight = 40f;

    /// <summary>State tints of a primary (accent) button.</summary>
    public static ColorBlock PrimaryColors => new(UiTheme.Accent, new Color(1f, 0.7f, 0.35f), UiTheme.Accent * new Color(0.8f, 0.8f, 0.8f),
        new Color(1f, 0.7f, 0.35f), new Color(0.5f, 0.35f, 0.2f, 0.5f));

    /// <summary>Registers the five templates.</summary>
    public static void Register()
    {
        // Both displays come from one builder, so a layout change reaches both. The flag alters
        // the canvas name, the height of the notice and whether the touch keys are added.
        Templates.Register(Hud, () => BuildHud(false));
        Templates.Register(HudTouch, () => BuildHud(true));
        Templates.Register(Marker, BuildMarker);
        Templates.Register(MapDot, BuildMapDot);
        Templates.Register(StatsRow, BuildStatsRow);
    }

    /// <summary>Builds a display: the driving display in the corners, the end-of-match panel and the results table.</summary>
    public static SceneObject BuildHud(bool touch)
    {
        var canvas = UiFactory.Canvas(touch ? "RaceUI Touch" : "RaceUI", 10);
        var root = canvas.SceneObject;
        // Created before the widgets because the steps below write their references into it as
        // they go.
        var ui = root.AddComponent<RaceUI>();

        // A container of its own for everything seen while driving, so that one SetActive call
        // shows or hides the lot.
        var gameplay = UiFactory.Rect(root.Transform, "Gameplay");
        gameplay.FillParent();
        ui.gameplayUi = gameplay.SceneObject;

        // Top left: place and lap, large.
        var standing = Corner(gameplay.Transform, "Standing", new Vector2(0f, 1f), new Vector2(250f, 150f));
        Caption(standing.Transform, "POS", new Vector2(18f, -12f));
        ui.positionNumber = Number(standing.Transform, "Place", "1/4", 64f, new Vector2(18f, -30f), new Vector2(220f, 72f), Alignment.TopLeft);
        Caption(standing.Transform, "LAP", new Vector2(150f, -12f));
        ui.lapCounter = Number(standing.Transform, "Lap", "0/3", 34f, new Vector2(150f, -30f), new Vector2(100f, 44f), Alignment.TopLeft);
        // Narrows the 220-unit box given above: starting at x = 18 and 130 wide, it ends at 148,
        // just short of the lap counter at 150.
        ui.positionNumber.Rect.SizeDelta = new Vector2(130f, 72f);

        // Top right: total and lap time.
        var times = Corner(gameplay.Transform, "Times", new Vector2(1f, 1f), new Vector2(300f, 96f));
        ui.timeTotal = Number(times.Transform, "TimeTotal", "time 00:00.000", 30f, new Vector2(-18f, -12f), new Vector2(280f, 40f), Alignment.TopRight);
        // Starts at 54 below the top, 2 under the total time, which covers 12 to 52. It ends at
        // 86, inside the panel's 96.
        ui.timeLap = Number(times.Transform, "TimeLap", "lap 00:00.000", 24f, new Vector2(-18f, -54f), new Vector2(280f, 32f), Alignment.TopRight);
        // Number makes its label bold, so the lighter weight has to be set after the call.
        ui.timeLap.FontStyle = FontStyle.Normal;

        // Bottom right: speed with its unit small.
        var speed = Corner(gameplay.Transform, "Speed", new Vector2(1f, 0f), new Vector2(230f, 100f));
        ui.speedText = Number(speed.Transform, "SpeedText", "000", 68f, new Vector2(-78f, 10f), new Vector2(150f, 80f), Alignment.BottomRight);
        // The unit covers 18 to 78 units in from the right edge, and the speed's box ends at 78,
        // so the digits stop where the unit begins.
        ui.speedFormatText = Number(speed.Transform, "SpeedFormat", "kph", 22f, new Vector2(-18f, 22f), new Vector2(60f, 30f), Alignment.BottomRight);
        ui.speedFormatText.FontStyle = FontStyle.Normal;

        // Bottom left: the mini-map. Its first child is the island picture, so the dots of places
        // 1..n take sibling indexes n..1 above it.
        var mapPanel = Corner(gameplay.Transform, "MiniMap", new Vector2(0f, 0f), new Vector2(MapSize + 16f, MapSize + 16f));
        // The panel is 16 units larger than the map in both directions, which leaves a border
        // around it.
        var map = UiFactory.Rect(mapPanel.Transform, "Map");
        map.SizeDelta = new Vector2(MapSize, MapSize);
        var picture = new SceneObject("MapImage", map.Transform).AddComponent<TargetImage>();
        picture.Rect.FillParent();
        picture.RaycastTarget = false;
        picture.SceneObject.AddComponent<MiniMapCapture>().image = picture;
        ui.map = map;

        // Top centre: the time left to finish and the off-course warning, hidden while there is none.
        var noticePanel = UiFactory.Panel(gameplay.Transform, "Notice");
        noticePanel.RaycastTarget = false;
        noticePanel.Rect.AnchorMin = noticePanel.Rect.AnchorMax = noticePanel.Rect.Pivot = new Vector2(0.5f, 1f);
        // On touch devices the Reset key holds the top centre, from 24 to 88 below the edge.
        // Starting at 104 leaves 16 units between them.
        noticePanel.Rect.AnchoredPosition = new Vector2(0f, touch ? -104f : -24f);
        noticePanel.Rect.SizeDelta = new Vector2(520f, 92f);
        var notice = UiFactory.Label(noticePanel.Transform, "", 30f, "NoticeText");
        notice.FontStyle = FontStyle.Bold;
        notice.Alignment = Alignment.Center;
        notice.Color = UiTheme.Accent;
        notice.RaycastTarget = false;
        notice.Rect.FillParent();
        ui.notice = notice;
        ui.noticePanel = noticePanel.SceneObject;
        // Has its own inactive state besides that of the gameplay container, so showing the
        // driving display does not bring up an empty notice.
        noticePanel.SceneObject.SetActive(false);

        // Parented to the gameplay container, so the keys are hidden and shown along with the
        // driving display.
        if (touch) AddTouchControls(gameplay.Transform);
        gameplay.SceneObject.SetActive(false); // shown when the race starts

        // Sits on the root and not under the gameplay container, so it can be seen while that
        // container is still inactive.
        var countdown = UiFactory.Label(root.Transform, "", 150f, "Countdown");
        countdown.FontStyle = FontStyle.Bold;
        countdown.Alignment = Alignment.Center;
        countdown.RaycastTarget = false;
        countdown.Rect.SizeDelta = new Vector2(600f, 220f);
        countdown.Rect.AnchoredPosition = new Vector2(0f, 80f);
        var counter = root.AddComponent<RaceCountdown>();
        counter.label = countdown;
        // Needs the countdown component made just above, so the two steps cannot change places.
        root.AddComponent<Sound.RaceAudio>().countdown = counter;

        ui.matchEnd = BuildMatchEnd(root.Transform, ui);
        ui.raceStat = BuildResultsTable(root.Transform);
        RaceHudExtras.Build(root, ui);
        // C# evaluates the left side first, so the RacePauseOverlay is already on the root when
        // GetComponent looks for it on the right. Building the overlay before adding the component
        // would pass null to a method that writes into it.
        root.AddComponent<RacePauseOverlay>().overlay = BuildPauseOverlay(root.Transform, root.GetComponent<RacePauseOverlay>()!);

        // These are addresses and not built objects; they must match the ones used in Register.
        ui.playerMarker = Marker;
        ui.playerMapMarker = MapDot;
        ui.raceStatsPlayer = StatsRow;
        return root;
    }

    /// <summary>
    /// Fills in the title reference and hooks the button to RaceUI.FinishMatch, then returns the
    /// panel inactive for the caller to store.
    /// </summary>
    private static SceneObject BuildMatchEnd(Transform parent, RaceUI ui)
    {
        var end = UiFactory.Rect(parent, "MatchEnd");
        end.FillParent();
        var banner = UiFactory.Panel(end.Transform, "Banner");
        banner.Rect.AnchorMin = banner.Rect.AnchorMax = banner.Rect.Pivot = new Vector2(0.5f, 1f);
        banner.Rect.AnchoredPosition = new Vector2(0f, -28f);
        banner.Rect.SizeDelta = new Vector2(420f, 74f);
        var title = UiFactory.Label(banner.Transform, "FINISHED", 40f, "Title");
        title.FontStyle = FontStyle.Bold;
        title.Alignment = Alignment.Center;
        title.Rect.FillParent();
        ui.matchEndTitle = title;
        var button = UiFactory.Button(end.Transform, "Back to menu", "FinishMatch");
        button.Rect.AnchorMin = button.Rect.AnchorMax = button.Rect.Pivot = new Vector2(0.5f, 0f);
        button.Rect.AnchoredPosition = new Vector2(0f, 40f);
        button.Rect.SizeDelta = new Vector2(240f, 52f);
        button.Colors = PrimaryColors;
        button.Clicked += ui.FinishMatch;
        end.SceneObject.SetActive(false);
        return end.SceneObject;
    }

    private static SceneObject BuildResultsTable(Transform parent)
    {
        float width = 0f;
        foreach (var c in Columns) width += c;
        var table = UiFactory.Panel(parent, "RaceStat");
        // The columns add up to 730, and the extra 40 matches the 20 units of padding on the left
        // and on the right, so a row fits exactly.
        table.Rect.SizeDelta = new Vector2(width + 40f, 380f);
        table.Rect.AnchoredPosition = new Vector2(0f, -20f);
        var group = table.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(20f, 20f, 16f, 16f);
        group.Spacing = 4f;
        // Rows keep the height they ask for instead of sharing out the spare space. Of the 380
        // units, 348 remain inside the padding; title, heading, four rows and five gaps take 266.
        // A fifth row brings that to 310, a sixth to 354, which no longer fits.
        group.ChildForceExpandHeight = false;
        group.ChildControlHeight = true;

        // Two header objects above the rows: a row sits at sibling index place + 1.
        var title = UiFactory.Label(table.Transform, "RESULTS", 30f, "Title");
        title.FontStyle = FontStyle.Bold;
        title.Alignment = Alignment.Center;
        Height(title.SceneObject, 46f);
        // With the title at sibling index 0 and this at 1, first place lands at index 2. Adding
        // another object above the rows would shift that count.
        var header = Row(table.Transform, "Header");
        string[] names = ["Place", "Name", "Boat", "Best lap", "Time"];
        // The loop index doubles as the column number, so the names must keep the order of Columns
        // and not outnumber it.
        for (int i = 0; i < names.Length; i++)
        {
            var l = Cell(header.Transform, names[i], i);
            l.Color = UiTheme.Accent;
            l.FontSize = 18f;
        }
        table.SceneObject.SetActive(false);
        return table.SceneObject;
    }

    /// <summary>
    /// Writes the controls text and both buttons into the owner, which must therefore exist
    /// already, and returns the dimmed backdrop as the object to switch on and off.
    /// </summary>
    private static SceneObject BuildPauseOverlay(Transform parent, RacePauseOverlay owner)
    {
        var dim = UiFactory.Image(parent, "PauseOverlay", new Color(0f, 0f, 0f, 0.55f));
        dim.Rect.FillParent();
        var title = UiFactory.Label(dim.Transform, "PAUSED", 60f, "Title");
        title.FontStyle = FontStyle.Bold;
        title.Alignment = Alignment.Center;
        title.Rect.AnchorMin = title.Rect.AnchorMax = new Vector2(0.5f, 1f);
        title.Rect.Pivot = new Vector2(0.5f, 1f);
        title.Rect.AnchoredPosition = new Vector2(0f, -110f);
        title.Rect.SizeDelta = new Vector2(600f, 80f);
        var controls = UiFactory.Label(dim.Transform, "", 22f, "Controls");
        controls.Rect.AnchorMin = controls.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        controls.Rect.SizeDelta = new Vector2(760f, 320f);
        controls.Rect.AnchoredPosition = new Vector2(0f, -40f);
        controls.LineSpacing = 30f;
        owner.controlsText = controls;
        var retire = UiFactory.Button(dim.Transform, "Retire", "Retire");
        retire.Rect.AnchorMin = retire.Rect.AnchorMax = retire.Rect.Pivot = new Vector2(0.5f, 0f);
        retire.Rect.AnchoredPosition = new Vector2(0f, 60f);
        retire.Rect.SizeDelta = new Vector2(220f, 52f);
        retire.Clicked += owner.Retire;
        owner.retireButton = retire;
        var time = UiFactory.Button(dim.Transform, "Time of day", "TimeOfDayButton");
        time.Rect.AnchorMin = time.Rect.AnchorMax = time.Rect.Pivot = new Vector2(0.5f, 0f);
        // Retire covers 60 to 112 above the bottom edge, so starting at 124 leaves a gap of 12.
        time.Rect.AnchoredPosition = new Vector2(0f, 124f);
        time.Rect.SizeDelta = new Vector2(360f, 52f);
        owner.timeButton = time;
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    private static void AddTouchControls(Transform parent)
    {
        // The on-screen controls act as the keys the racing controls are bound to.
        TouchKey(parent, "SteerLeft", "\u25C0", "leftArrow", new Vector2(0f, 0f), new Vector2(MapSize + 52f, 24f));
        // The left key runs from 266 to 366, so this one at 386 leaves 20 between them. Both
        // derive from MapSize to stay clear of the mini-map panel, which ends at 250.
        TouchKey(parent, "SteerRight", "\u25B6", "rightArrow", new Vector2(0f, 0f), new Vector2(MapSize + 172f, 24f));
        TouchKey(parent, "Throttle", "\u25B2", "upArrow", new Vector2(1f, 0f), new Vector2(-372f, 134f));
        TouchKey(parent, "Brake", "\u25BC", "downArrow", new Vector2(1f, 0f), new Vector2(-372f, 24f));
        var reset = TouchKey(parent, "Reset", "Reset", "r", new Vector2(0.5f, 1f), new Vector2(0f, -24f));
        reset.Rect.Pivot = new Vector2(0.5f, 1f);
        // Replaces the 100-unit square that TouchKey gives its keys; the notice's touch offset
        // relies on this height of 64.
        reset.Rect.SizeDelta = new Vector2(150f, 64f);
    }

    /// <summary>
    /// The anchor is also the pivot, so the position is measured from a screen edge to the same
    /// edge of the key: positive x moves in from the left, negative x in from the right.
    /// </summary>
    private static OnScreenKey TouchKey(Transform parent, string name, string text, string key, Vector2 anchor, Vector2 position)
    {
        var bg = UiFactory.Image(parent, name, new Color(1f, 1f, 1f, 0.22f));
        bg.CornerRadius = 16f;
        bg.Rect.AnchorMin = bg.Rect.AnchorMax = anchor;
        bg.Rect.Pivot = anchor;
        bg.Rect.AnchoredPosition = position;
        bg.Rect.SizeDelta = new Vector2(100f, 100f);
        var caption = UiFactory.Label(bg.Transform, text, 36f, "Text");
        caption.Rect.FillParent();
        caption.Alignment = Alignment.Center;
        // Lets a touch on the caption reach the background, which carries the OnScreenKey.
        caption.RaycastTarget = false;
        var k = bg.SceneObject.AddComponent<OnScreenKey>();
        k.key = key;
        return k;
    }

    /// <summary>The floating marker: place in an accent badge and the boat's name, its pivot at the bottom centre.</summary>
    public static SceneObject BuildMarker()
    {
        var o = new SceneObject("PlayerMarker");
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(170f, 34f);
        rect.Pivot = new Vector2(0.5f, 0f);
        var back = UiFactory.Panel(o.Transform, "Back");
        back.Rect.FillParent();
        back.RaycastTarget = false;
        var badge = UiFactory.Image(o.Transform, "Badge", UiTheme.Accent);
        badge.CornerRadius = UiTheme.Radius;
        badge.RaycastTarget = false;
        badge.Rect.AnchorMin = Vector2.Zero; badge.Rect.AnchorMax = new Vector2(0f, 1f);
        badge.Rect.Pivot = new Vector2(0f, 0.5f);
        // The anchors already span the marker's full height, so a height of 0 adds nothing to it;
        // the badge comes out 34 by 34.
        badge.Rect.SizeDelta = new Vector2(34f, 0f);
        var place = UiFactory.Label(badge.Transform, "", 22f, "Place");
        place.FontStyle = FontStyle.Bold;
        place.Alignment = Alignment.Center;
        place.Rect.FillParent();
        place.RaycastTarget = false;
        var name = UiFactory.Label(o.Transform, "", 18f, "Name");
        name.Alignment = Alignment.Left;
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        name.RaycastTarget = false;
        name.Rect.FillParent();
        // Clears the 34-unit badge with a gap of 8. With 6 kept free on the right, 122 of the 170
        // units remain for the name, and longer ones end in an ellipsis.
        name.Rect.OffsetMin = new Vector2(42f, 0f);
        name.Rect.OffsetMax = new Vector2(-6f, 0f);
        var m = o.AddComponent<PlayerMarker>();
        m.placeText = place;
        m.nameText = name;
        return o;
    }

    /// <summary>The map dot: a disc in the primary colour with a trim-coloured centre.</summary>
    public static SceneObject BuildMapDot()
    {
        var o = new SceneObject("PlayerMapMarker");
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(16f, 16f);
        var outline = UiFactory.Image(o.Transform, "Outline", new Color(0f, 0f, 0f, 0.6f));
        outline.CornerRadius = 10f;
        outline.Rect.FillParent();
        // On a stretched rectangle this is added to the parent's size: 16 + 4 = 20, a rim around
        // the disc. The radius of 10 is half of that, which keeps it round. It has to follow
        // FillParent.
        outline.Rect.SizeDelta = new Vector2(4f, 4f);
        var primary = UiFactory.Image(o.Transform, "Primary", Color.White);
        primary.CornerRadius = 8f;
        primary.Rect.FillParent();
        var trim = UiFactory.Image(o.Transform, "Trim", Color.White);
        trim.CornerRadius = 3f;
        trim.Rect.SizeDelta = new Vector2(7f, 7f);
        foreach (var img in new[] { outline, primary, trim }) img.RaycastTarget = false;
        var m = o.AddComponent<PlayerMapMarker>();
        m.primary = primary;
        m.secondary = trim;
        return o;
    }

    /// <summary>One results row: place, name, boat type, best lap and time in the table's columns.</summary>
    public static SceneObject BuildStatsRow()
    {
        // Built without a parent, as it is the root of its own template.
        var row = Row(null, "RaceStatsPlayer");
        var s = row.SceneObject.AddComponent<RaceStatsPlayer>();
        // The column numbers 0 to 4 follow the heading order in BuildResultsTable; moving a column
        // means changing both places and Columns.
        s.place = Cell(row.Transform, "", 0);
        s.place.FontStyle = FontStyle.Bold;
        s.playerName = Cell(row.Transform, "", 1);
        s.boatType = Cell(row.Transform, "", 2);
        s.bestLap = Cell(row.Transform, "", 3);
        s.time = Cell(row.Transform, "", 4);
        return row.SceneObject;
    }

    private static RectTransform Row(Transform? parent, string name)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        float width = 0f;
        foreach (var c in Columns) width += c;
        rect.SizeDelta = new Vector2(width, RowHeight);
        var h = o.AddComponent<HorizontalLayoutGroup>();
        // Keeps the cells at their own preferred widths, so columns line up from row to row.
        h.ChildForceExpandWidth = false;
        Height(o, RowHeight);
        return rect;
    }

    private static Label Cell(Transform row, string text, int column)
    {
        var l = UiFactory.Label(row, text, 22f, "Column" + column);
        // The name column is left-aligned, the others centred.
        l.Alignment = column == 1 ? Alignment.Left : Alignment.Center;
        l.WordWrap = false;
        l.Overflow = TextOverflow.Ellipsis;
        l.RaycastTarget = false;
        var e = l.SceneObject.AddComponent<LayoutElement>();
        // A column outside 0 to 4 throws here.
        e.PreferredWidth = Columns[column];
        e.PreferredHeight = RowHeight;
        return l;
    }

    /// <summary>
    /// Adds a new LayoutElement without looking for an existing one, so it is meant for objects
    /// that have none; Cell adds its own.
    /// </summary>
    private static void Height(SceneObject o, float h) => o.AddComponent<LayoutElement>().PreferredHeight = h;

    private static Image Corner(Transform parent, string name, Vector2 corner, Vector2 size)
    {
        var p = UiFactory.Panel(parent, name);
        p.RaycastTarget = false;
        p.Rect.AnchorMin = p.Rect.AnchorMax = corner;
        p.Rect.Pivot = corner;
        // Moves the panel 20 units inwards: corner (1, 0) gives (-20, 20). Anything other than 0
        // counts as the far side, so a centred anchor of 0.5 would be pushed off centre.
        p.Rect.AnchoredPosition = new Vector2(corner.X == 0f ? 20f : -20f, corner.Y == 0f ? 20f : -20f);
        p.Rect.SizeDelta = size;
        return p;
    }

    private static void Caption(Transform parent, string text, Vector2 topLeft)
    {
        var l = UiFactory.Label(parent, text, 16f, text);
        l.Color = UiTheme.Accent;
        l.FontStyle = FontStyle.Bold;
        l.RaycastTarget = false;
        l.Rect.AnchorMin = l.Rect.AnchorMax = l.Rect.Pivot = new Vector2(0f, 1f);
        l.Rect.AnchoredPosition = topLeft;
        l.Rect.SizeDelta = new Vector2(100f, 20f);
    }

    private static Label Number(Transform parent, string name, string text, float size, Vector2 position, Vector2 box, Alignment align)
    {
        var l = UiFactory.Label(parent, text, size, name);
        l.FontStyle = FontStyle.Bold;
        l.Alignment = align;
        l.WordWrap = false;
        l.RaycastTarget = false;
        // The corner follows from the alignment and serves as anchor and pivot, so the sign of the
        // position depends on it: right-aligned text needs a negative x. Alignments not listed,
        // centred ones included, fall back to the top left.
        var corner = align switch
        {
            Alignment.TopRight => new Vector2(1f, 1f),
            Alignment.BottomRight => new Vector2(1f, 0f),
            Alignment.BottomLeft => new Vector2(0f, 0f),
            _ => new Vector2(0f, 1f),
        };
        l.Rect.AnchorMin = l.Rect.AnchorMax = l.Rect.Pivot = corner;
        l.Rect.AnchoredPosition = position;
        l.Rect.SizeDelta = box;
        return l;
    }
}
