using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>A tag that floats over another boat on screen with its name and current place.</summary>
public sealed class PlayerMarker : Component
{
    /// <summary>The boat's place number.</summary>
    public Label? placeText;
    /// <summary>The boat's name.</summary>
    public Label? nameText;
}
