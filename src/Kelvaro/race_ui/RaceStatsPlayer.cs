using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>One row of the results table: place, name, boat type, best lap and race time of one boat.</summary>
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
}
