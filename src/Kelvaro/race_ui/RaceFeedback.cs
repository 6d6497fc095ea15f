using Corvane;
using Corvane.Physics;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// The display's lap feedback and wrong-way warning for its player: the best lap of the race so
/// far, a banner with each completed lap's time and its difference to the best earlier lap (green
/// faster, red slower) with a "New best lap" flash, and "Wrong way" while the boat sails against
/// the course. Computer boats have no display, so they are never warned.
/// </summary>
public sealed class RaceFeedback : Component
{
    /// <summary>Seconds the lap banner stays up.</summary>
    public const float BannerSeconds = 4f;
    /// <summary>Colour of a faster lap's delta.</summary>
    public static readonly Color Faster = new(0.3f, 0.95f, 0.4f);
    /// <summary>Colour of a slower lap's delta.</summary>
    public static readonly Color Slower = new(1f, 0.35f, 0.3f);

    /// <summary>The display whose boat this follows.</summary>
    public RaceUI? ui;
    /// <summary>"best mm:ss.fff" under the lap time.</summary>
    public Label? bestLap;
    /// <summary>The lap banner (shown for <see cref="BannerSeconds"/> after each lap).</summary>
    public SceneObject? banner;
    /// <summary>"Lap N  mm:ss.fff" in the banner.</summary>
    public Label? bannerLap;
    /// <summary>The lap's delta in the banner.</summary>
    public Label? bannerDelta;
    /// <summary>"New best lap", flashing in the banner.</summary>
    public Label? newBest;
    /// <summary>The wrong-way warning.</summary>
    public SceneObject? wrongWay;

    private readonly WrongWayDetector _wrongWay = new();
    private int _shownSplits = -1;
    private float _bannerLeft;
    private bool _flash;

    /// <summary>The report of the last lap shown in the banner.</summary>
    public LapReport LastReport { get; private set; }
    /// <summary>True while the banner shows.</summary>
    public bool BannerShown => banner is { ActiveSelf: true };
    /// <summary>True while the wrong-way warning shows.</summary>
    public bool WrongWayShown => wrongWay is { ActiveSelf: true };

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        var boat = ui?.BoundBoat;
        if (boat == null || !boat.IsAlive) return;
        var splits = boat.SplitTimes;
        if (splits.Count != _shownSplits)
        {
            _shownSplits = splits.Count;
            if (LapTimes.LastLap(splits, out var report)) ShowLap(report);
            else if (bestLap != null) bestLap.Text = "best --:--.---";
        }
        if (_bannerLeft > 0f)
        {
            _bannerLeft -= Time.DeltaTime;
            // The flash blinks four times a second.
            bool on = _flash && (int)(_bannerLeft * 4f) % 2 == 0;
            if (newBest != null && newBest.SceneObject.ActiveSelf != on) newBest.SceneObject.SetActive(on);
            if (_bannerLeft <= 0f) banner?.SetActive(false);
        }
        UpdateWrongWay(boat);
    }

    private void ShowLap(LapReport r)
    {
        LastReport = r;
        if (bestLap != null) bestLap.Text = "best " + RaceUI.FormatRaceTime(r.Best);
        // The finishing lap is told by the end panel.
        if (ui?.BoundBoat is { MatchComplete: true }) return;
        if (bannerLap != null) bannerLap.Text = "Lap " + r.Lap + "  " + RaceUI.FormatRaceTime(r.Time);
        if (bannerDelta != null)
        {
            bool first = float.IsNaN(r.Delta);
            bannerDelta.Text = first ? "" : LapTimes.FormatDelta(r.Delta);
            bannerDelta.Color = r.Delta < 0f ? Faster : Slower;
        }
        _flash = r.NewBest;
        newBest?.SceneObject.SetActive(r.NewBest);
        banner?.SetActive(true);
        _bannerLeft = BannerSeconds;
    }

    private void UpdateWrongWay(Boat boat)
    {
        bool warn = false;
        if (RaceManager.RaceStarted && !boat.MatchComplete && WaypointGroup.Instance is { WPs.Count: > 1 } track)
        {
            var course = WrongWayDetector.CourseAt(track, boat.Transform.Position);
            var velocity = boat.engine?.RB?.Velocity ?? boat.GetComponent<RigidBody>()?.Velocity ?? default;
            warn = _wrongWay.Update(boat.Transform.Forward, velocity, course, Time.DeltaTime);
        }
        else _wrongWay.Clear();
        if (wrongWay != null && wrongWay.ActiveSelf != warn) wrongWay.SetActive(warn);
    }
}
