using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// One row of the results table: place, name, boat type, best lap and race time of one boat. It
/// refreshes itself every frame while its boat races, once more after the boat completes, then freezes.
/// </summary>
public sealed class RaceStatsPlayer : Component
{
    /// <summary>The boat's place as an ordinal (1st, 2nd …).</summary>
    public Label? place;
    /// <summary>The boat's name.</summary>
    public Label? playerName;
    /// <summary>Boat type column.</summary>
    public Label? boatType;
    /// <summary>Best lap time.</summary>
    public Label? bestLap;
    /// <summary>Race time.</summary>
    public Label? time;

    private Boat? _boat;
    private int _place;
    private bool _update;
    // The last refresh showed the boat's race as complete.
    private bool _shownComplete;

    // What the labels show now, so a frame that changes nothing builds no text.
    private int _shownPlace = int.MinValue, _shownSplits = -1;
    private long _shownTimeMs = long.MinValue;
    private static readonly string[] Ordinals;

    // Made with the first row (a static constructor runs then, not at the first use during the
    // race), so a boat taking a place it has not held yet allocates nothing.
    static RaceStatsPlayer() => Ordinals = Enumerable.Range(0, 32).Select(RaceUI.OrdinalNumber).ToArray();

    /// <summary>The boat this row shows, once set up.</summary>
    public Boat? RowBoat => _boat;

    /// <summary>The place at the last refresh.</summary>
    public int Place => _place;

    /// <summary>Binds the row to <paramref name="boat"/>: its name and its hull's name in the boat type column.</summary>
    public void Setup(Boat boat)
    {
        _boat = boat;
        if (playerName != null) playerName.Text = boat.SceneObject.Name;
        if (boatType != null) boatType.Text = boat.hullName.Length > 0 ? boat.hullName : "-";
        _shownPlace = int.MinValue;
        _shownSplits = -1;
        _shownTimeMs = long.MinValue;
    }

    /// <summary>Refreshes the row: its position in the table by place, the place, the best lap and the time.</summary>
    public void UpdateStats()
    {
        if (_boat == null) return;
        _shownComplete = _boat.MatchComplete;
        _place = _boat.Place;
        // The table's two header objects come first, so place p sits at sibling index p + 1. A boat
        // not ranked yet (place 0) stays where it is: index 1 would push a header down among the rows.
        if (_place >= 1) Transform.SetSiblingIndex(_place + 1);
        if (place != null && _place != _shownPlace)
        {
            _shownPlace = _place;
            place.Text = (uint)_place < (uint)Ordinals.Length
                ? Ordinals[_place]
                : RaceUI.OrdinalNumber(_place);
        }
        var splits = _boat.SplitTimes;
        if (bestLap != null && splits.Count != _shownSplits)
        {
            _shownSplits = splits.Count;
            float best = RaceUI.BestLapFromSplitTimes(splits);
            bestLap.Text = best > 0f ? RaceUI.FormatRaceTime(best) : "N/A";
        }
        float t = _boat.MatchComplete && splits.Count > 0 ? splits[^1] : RaceManager.RaceTime;
        // A boat that did not finish has no race time: the column says so.
        long ms = _boat.DidNotFinish ? long.MaxValue : (long)MathF.Round(t * 1000f);
        if (time != null && ms != _shownTimeMs)
        {
            _shownTimeMs = ms;
            if (_boat.DidNotFinish) time.Text = "DNF";
            else
            {
                Span<char> text = stackalloc char[RaceUI.RaceTimeMaxLength];
                time.SetText(text[..RaceUI.FormatRaceTime(t, text)]);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_update) UpdateStats();
    }

    /// <inheritdoc />
    // A row hidden while its boat completed (the table is hidden during the race) still refreshes once to show it.
    protected override void OnAfterFrame() => _update = _boat != null && !(_boat.MatchComplete && _shownComplete);
}
