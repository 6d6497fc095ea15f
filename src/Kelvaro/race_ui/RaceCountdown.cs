using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>Counts "3", "2", "1" over the wait before the start and shows "GO" when the race starts.</summary>
public sealed class RaceCountdown : Component
{
    /// <summary>The big centred label.</summary>
    public Label? label;
}
