using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>A dot on the mini-map in the boat's two livery colours.</summary>
public sealed class PlayerMapMarker : Component
{
    /// <summary>Part of the dot drawn in the primary colour.</summary>
    public Image? primary;
    /// <summary>Part drawn in the trim colour.</summary>
    public Image? secondary;
}
