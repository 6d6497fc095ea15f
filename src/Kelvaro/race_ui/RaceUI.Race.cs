using System.Globalization;
using Corvane;

namespace Kelvaro.UI;

// The calls the race makes on the display: binding to a boat, the per-frame lap, place and speed
// pushes, and the swap to the end-of-match panel.
public sealed partial class RaceUI
{
    private Boat? _boat;
    private int _playerIndex;
    private int _totalLaps;
    private int _totalPlayers;
    private float _smoothedSpeed;
    private float _smoothSpeedVel;
    private AppSettings.SpeedFormat _speedFormat = AppSettings.SpeedFormat._Kph;
    // What the labels show now, so an unchanged value costs no new text.
    private int _shownLap = int.MinValue, _shownPlace = int.MinValue, _shownSpeed = int.MinValue;
    private static readonly string?[] SpeedTexts = new string?[1000];

    /// <summary>Entry index bound by <see cref="Setup"/>.</summary>
    public int PlayerIndex => _playerIndex;

    /// <summary>The boat this display is bound to, once <see cref="Setup"/> ran.</summary>
    public Boat? BoundBoat => _boat;

    /// <summary>Binds the display to entry <paramref name="player"/> of the race: its boat, the lap total, the number of boats and the speed unit.</summary>
    public void Setup(int player)
    {
        _playerIndex = player;
        var entries = RaceManager.RaceData?.boats;
        _boat = entries != null && (uint)player < (uint)entries.Count ? entries[player].Boat : null;
        _totalLaps = RaceManager.GetLapCount();
        _totalPlayers = entries?.Count ?? 0;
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
    }

    /// <summary>Shows lap <paramref name="lap"/> of the race's total as "lap/total".</summary>
    public void UpdateLapCounter(int lap)
    {
        if (lapCounter == null || lap == _shownLap) return;
        _shownLap = lap;
        lapCounter.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", lap, _totalLaps);
    }

    /// <summary>Shows place <paramref name="place"/> of the number of boats as "place/boats".</summary>
    public void UpdatePlaceCounter(int place)
    {
        if (positionNumber == null || place == _shownPlace) return;
        _shownPlace = place;
        positionNumber.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", place, _totalPlayers);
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
        if (Time.DeltaTime > 0f)
            _smoothedSpeed = Maths.SmoothDamp(_smoothedSpeed, target, ref _smoothSpeedVel, 1f, float.PositiveInfinity, Time.DeltaTime);
        if (speedText == null) return;
        int shown = (int)MathF.Round(_smoothedSpeed, MidpointRounding.AwayFromZero);
        if (shown == _shownSpeed) return;
        _shownSpeed = shown;
        speedText.Text = (uint)shown < (uint)SpeedTexts.Length
            ? SpeedTexts[shown] ??= shown.ToString("000", CultureInfo.InvariantCulture)
            : shown.ToString("000", CultureInfo.InvariantCulture);
    }

    /// <summary>Swaps the driving display for the end-of-match panel and the results table.</summary>
    public void MatchEnd()
    {
        matchEnd?.SetActive(true);
        raceStat?.SetActive(true);
        gameplayUi?.SetActive(false);
    }
}
