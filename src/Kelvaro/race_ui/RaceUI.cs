using Corvane;
using Corvane.Assets;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// The head-up display of one human player in a lap race: lap, place, speed with its unit, total
/// and lap time, floating markers over the other boats, the mini-map dots and the results table.
/// The labels, objects and template references are set by the display's template.
/// </summary>
public sealed partial class RaceUI : Component
{
    /// <summary>Map units per world unit: the mini-map shows a square of 1 / 0.0028 ≈ 357 world units centred on the origin.</summary>
    public const float MapScale = 0.0028f;

    /// <summary>Lap counter: lap, slash, total laps.</summary>
    public Label? lapCounter;
    /// <summary>Place counter: place, slash, number of boats.</summary>
    public Label? positionNumber;
    /// <summary>Total race time.</summary>
    public Label? timeTotal;
    /// <summary>Time of the current lap.</summary>
    public Label? timeLap;
    /// <summary>Speed number.</summary>
    public Label? speedText;
    /// <summary>Speed unit.</summary>
    public Label? speedFormatText;
    /// <summary>The mini-map: parent of the map dots.</summary>
    public RectTransform? map;
    /// <summary>The driving display; parent of the floating boat markers.</summary>
    public SceneObject? gameplayUi;
    /// <summary>The results table; parent of the result rows.</summary>
    public SceneObject? raceStat;
    /// <summary>The end-of-match panel.</summary>
    public SceneObject? matchEnd;
    /// <summary>The end-of-match panel's title: whether the player finished.</summary>
    public Label? matchEndTitle;
    /// <summary>The driving display's notice: the time left to finish, and the warning when the boat is off the course.</summary>
    public Label? notice;
    /// <summary>What shows and hides with the notice (its backing panel); the notice's own object when unset.</summary>
    public SceneObject? noticePanel;
    /// <summary>Template of a floating boat marker.</summary>
    public AssetReference playerMarker;
    /// <summary>Template of a map dot.</summary>
    public AssetReference playerMapMarker;
    /// <summary>Template of one results row.</summary>
    public AssetReference raceStatsPlayer;
}
