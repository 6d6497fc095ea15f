using System.Collections;
using System.Globalization;
using Corvane;
using Corvane.Assets;

namespace Kelvaro.UI;

// The display's behaviour: binding to a boat, the per-frame lap, place, speed and time texts, the
// markers, map dots and results rows it loads, and the swap to the end-of-match panel.
public sealed partial class RaceUI
{
    private Boat? _boat;
    private int _playerIndex;
    private int _totalLaps;
    private int _totalPlayers;
    private float _smoothedSpeed;
    private float _smoothSpeedVel;
    private AppSettings.SpeedFormat _speedFormat = AppSettings.SpeedFormat._Kph;
    private RaceStatsPlayer?[] _raceStats = [];
    // The display places its markers and map dots at the start of each frame's rendering: one
    // handler for all of them, added while the display wakes, so the markers waking at the start
    // grow no subscriber list.
    private readonly List<PlayerMarker> _markers = new(8);
    private readonly List<PlayerMapMarker> _dots = new(8);
    private Action<Corvane.Rendering.RenderContext, IReadOnlyList<Corvane.Rendering.Camera>>? _onBeginFrame;

    // What the labels show now, so an unchanged value costs no new text.
    private int _shownLap = int.MinValue, _shownPlace = int.MinValue, _shownSpeed = int.MinValue;
    private long _shownTotalMs = long.MinValue, _shownLapMs = long.MinValue;
    private int _shownFinish = int.MinValue, _shownOffCourse = int.MinValue;
    private const string FinishFormat = "{0} s to finish, or DNF", OffCourseFormat = "Return to the course! Back on the line in {0} s";
    private static readonly string[] FinishTexts, OffCourseTexts;

    // Made with the first display (a static constructor runs then, not at the first use during the
    // race), so a countdown that starts mid-race builds no text.
    static RaceUI()
    {
        FinishTexts = Texts(FinishFormat, 121);
        OffCourseTexts = Texts(OffCourseFormat, 11);
    }

    private static string[] Texts(string format, int count) =>
        Enumerable.Range(0, count).Select(s => string.Format(CultureInfo.InvariantCulture, format, s)).ToArray();
    private Action<bool>? _onRaceStarted;

    /// <summary>Entry index bound by <see cref="Setup"/>.</summary>
    public int PlayerIndex => _playerIndex;

    /// <summary>The boat this display is bound to, once <see cref="Setup"/> ran.</summary>
    public Boat? BoundBoat => _boat;

    /// <summary>The results rows, one slot per entry (null until its row is loaded).</summary>
    public IReadOnlyList<RaceStatsPlayer?> RaceStats => _raceStats;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        // Never removed: the race manager clears its event when the race is reset.
        _onRaceStarted ??= SetGameplayUi;
        RaceManager.raceStarted += _onRaceStarted;
        _onBeginFrame ??= (_, _) => PlaceMarkers();
        Corvane.Rendering.VxpPipeline.BeginFrameRendering += _onBeginFrame;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onBeginFrame != null) Corvane.Rendering.VxpPipeline.BeginFrameRendering -= _onBeginFrame;
    }

    // Markers and dots on screen follow their boats; hidden ones wait.
    private void PlaceMarkers()
    {
        for (int i = 0; i < _markers.Count; i++)
            if (_markers[i].IsActiveAndEnabled) _markers[i].UpdatePosition();
        for (int i = 0; i < _dots.Count; i++)
            if (_dots[i].IsActiveAndEnabled) _dots[i].UpdatePosition();
    }

    /// <summary>Binds the display to entry <paramref name="player"/> and starts loading the markers, the map dots and the results rows.</summary>
    public void Setup(int player)
    {
        _playerIndex = player;
        // The map's picture and the fonts of the hidden panels are made now, not when the race starts.
        map?.SceneObject.GetComponentInChildren<MiniMapCapture>(includeInactive: true)?.Capture();
        GetComponent<Corvane.UI.Canvas>()?.PrepareFonts();
        var entries = RaceManager.RaceData?.boats;
        _boat = entries != null && (uint)player < (uint)entries.Count ? entries[player].Boat : null;
        _totalLaps = RaceManager.GetLapCount();
        _totalPlayers = entries?.Count ?? 0;
        _shownLap = _shownPlace = _shownSpeed = int.MinValue;
        if (AppSettings.Instance is { } settings && settings.speedFormat == AppSettings.SpeedFormat._Mph)
        {
            _speedFormat = AppSettings.SpeedFormat._Mph;
            if (speedFormatText != null) speedFormatText.Text = "mph";
        }
        else
        {
            _speedFormat = AppSettings.SpeedFormat._Kph;
            if (speedFormatText != null) speedFormatText.Text = "kph";
        }
        _markers.Clear();
        _dots.Clear();
        if (entries == null) return;
        StartRoutine(CreatePlayerMarkers(player));
        StartRoutine(CreateMapMarkers());
        StartRoutine(CreateRaceStats());
    }

    private IEnumerator CreatePlayerMarkers(int player)
    {
        var entries = RaceManager.RaceData!.boats;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i == player) continue;
            var op = AssetLoader.InstantiateAsync(playerMarker, gameplayUi?.Transform);
            yield return op;
            if (op.Result is not { } obj) continue;
            obj.Name += entries[i].boatName;
            if (obj.GetComponent<PlayerMarker>() is not { } marker) continue;
            marker.Setup(entries[i]);
            _markers.Add(marker);
        }
        GetComponent<Corvane.UI.Canvas>()?.PrepareFonts();
    }

    private IEnumerator CreateMapMarkers()
    {
        var entries = RaceManager.RaceData!.boats;
        for (int i = 0; i < entries.Count; i++)
        {
            var op = AssetLoader.InstantiateAsync(playerMapMarker, map?.Transform);
            yield return op;
            if (op.Result?.GetComponent<PlayerMapMarker>() is not { } dot) continue;
            dot.Setup(entries[i], MapScale);
            _dots.Add(dot);
        }
    }

    private IEnumerator CreateRaceStats()
    {
        var race = RaceManager.RaceData!;
        _raceStats = new RaceStatsPlayer?[race.boatCount];
        for (int i = 0; i < race.boatCount && i < race.boats.Count; i++)
        {
            var op = AssetLoader.InstantiateAsync(raceStatsPlayer, raceStat?.Transform);
            yield return op;
            if (op.Result is not { } obj) continue;
            obj.Name += race.boats[i].boatName;
            var row = obj.GetComponent<RaceStatsPlayer>();
            _raceStats[i] = row;
            if (row != null && race.boats[i].Boat is { } boat) row.Setup(boat);
        }
        GetComponent<Corvane.UI.Canvas>()?.PrepareFonts();
    }

    /// <summary>Shows lap <paramref name="lap"/> of the race's total as "lap/total".</summary>
    public void UpdateLapCounter(int lap)
    {
        if (lapCounter == null || lap == _shownLap) return;
        _shownLap = lap;
        ShowRatio(lapCounter, lap, _totalLaps);
    }

    /// <summary>Shows place <paramref name="place"/> of the number of boats as "place/boats".</summary>
    public void UpdatePlaceCounter(int place)
    {
        if (positionNumber == null || place == _shownPlace) return;
        _shownPlace = place;
        ShowRatio(positionNumber, place, _totalPlayers);
    }

    /// <summary>Shows <paramref name="velocity"/> (metres per second) in the chosen unit, smoothed over about a second, as at least three digits.</summary>
    public void UpdateSpeed(float velocity)
    {
        float target = _speedFormat switch
        {
            AppSettings.SpeedFormat._Kph => velocity * 3.6f,
            AppSettings.SpeedFormat._Mph => velocity * 2.23694f,
            _ => 0f,
        };
        _smoothedSpeed = Maths.SmoothDamp(_smoothedSpeed, target, ref _smoothSpeedVel, 1f, float.PositiveInfinity, Time.DeltaTime);
        if (speedText == null) return;
        // The "000" custom format rounds halves away from zero.
        int shown = (int)MathF.Round(_smoothedSpeed, MidpointRounding.AwayFromZero);
        if (shown == _shownSpeed) return;
        _shownSpeed = shown;
        Span<char> text = stackalloc char[16];
        shown.TryFormat(text, out int n, "000", CultureInfo.InvariantCulture);
        speedText.SetText(text[..n]);
    }

    /// <summary>The lap time shown now: 0 before the first start-line crossing, else the race time since the last one.</summary>
    public float LapTime
    {
        get
        {
            if (_boat == null || _boat.SplitTimes.Count == 0) return 0f;
            int last = Math.Clamp(_boat.LapCount - 1, 0, _boat.SplitTimes.Count - 1);
            return RaceManager.RaceTime - _boat.SplitTimes[last];
        }
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        // A new text only when the shown millisecond changes: nothing is built while the clock stands.
        long total = (long)MathF.Round(RaceManager.RaceTime * 1000f);
        if (timeTotal != null && total != _shownTotalMs)
        {
            _shownTotalMs = total;
            ShowTime(timeTotal, "time ", RaceManager.RaceTime);
        }
        UpdateNotice();
        if (_boat == null) return;
        float lap = LapTime;
        long lapMs = (long)MathF.Round(lap * 1000f);
        if (timeLap != null && lapMs != _shownLapMs)
        {
            _shownLapMs = lapMs;
            ShowTime(timeLap, "lap ", lap);
        }
    }

    // "a/b" in a buffer the label copies.
    private static void ShowRatio(Corvane.UI.Label label, int a, int b)
    {
        Span<char> text = stackalloc char[24];
        a.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        text[n++] = '/';
        b.TryFormat(text[n..], out int m, default, CultureInfo.InvariantCulture);
        label.SetText(text[..(n + m)]);
    }

    // "prefix mm:ss.fff", built in a buffer the label copies: the clock allocates nothing per frame.
    private static void ShowTime(Corvane.UI.Label label, string prefix, float seconds)
    {
        Span<char> text = stackalloc char[24];
        prefix.CopyTo(text);
        int n = prefix.Length + FormatRaceTime(seconds, text[prefix.Length..]);
        label.SetText(text[..n]);
    }

    // Whole seconds, so the texts change once a second and each is built once.
    private void UpdateNotice()
    {
        if (notice == null) return;
        bool racing = _boat != null && !_boat.MatchComplete;
        float finishLeft = racing ? RaceManager.FinishTimeLeft : -1f;
        float offLeft = racing ? RaceManager.OffCourseTimeLeft(_playerIndex) : -1f;
        int finish = finishLeft < 0f ? -1 : (int)MathF.Ceiling(finishLeft);
        int off = offLeft < 0f ? -1 : (int)MathF.Ceiling(offLeft);
        if (finish == _shownFinish && off == _shownOffCourse) return;
        _shownFinish = finish;
        _shownOffCourse = off;
        string finishText = finish < 0 ? "" : Seconds(FinishTexts, finish, FinishFormat);
        string offText = off < 0 ? "" : Seconds(OffCourseTexts, off, OffCourseFormat);
        notice.Text = offText.Length == 0 ? finishText : finishText.Length == 0 ? offText : offText + "\n" + finishText;
        var panel = noticePanel ?? notice.SceneObject;
        bool show = notice.Text.Length > 0;
        if (panel.ActiveSelf != show) panel.SetActive(show);
    }

    private static string Seconds(string[] cache, int seconds, string format) =>
        (uint)seconds < (uint)cache.Length ? cache[seconds] : string.Format(CultureInfo.InvariantCulture, format, seconds);

    /// <summary>With <paramref name="enable"/>, refreshes every loaded results row and shows the driving display; otherwise hides it.</summary>
    public void SetGameplayUi(bool enable)
    {
        if (enable)
            foreach (var row in _raceStats) row?.UpdateStats();
        gameplayUi?.SetActive(enable);
    }

    /// <summary>Shows or hides the results table.</summary>
    public void SetGameStats(bool enable) => raceStat?.SetActive(enable);

    /// <summary>Swaps the driving display for the end-of-match panel and the results table.</summary>
    public void MatchEnd()
    {
        if (matchEndTitle != null) matchEndTitle.Text = _boat is { DidNotFinish: true } ? "DID NOT FINISH" : "FINISHED";
        matchEnd?.SetActive(true);
        raceStat?.SetActive(true);
        gameplayUi?.SetActive(false);
        // The rows sat in the hidden table all race, so none saw its boat finish: bring them up to date.
        foreach (var row in _raceStats) row?.UpdateStats();
    }

    /// <summary>Leaves the race: unloads it and loads the menu (build scene 0).</summary>
    public void FinishMatch() => RaceManager.UnloadRace();

    /// <summary>Deactivates the display's own object.</summary>
    public void Disable() => SceneObject.SetActive(false);
}
