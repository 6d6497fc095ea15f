using Corvane;

namespace Kelvaro;

/// <summary>A boat's colours, copied by value.</summary>
public struct BoatLivery
{
    /// <summary>Main hull colour.</summary>
    public Color primaryColor;
    /// <summary>Trim colour.</summary>
    public Color trimColor;

    /// <summary>A livery of <paramref name="primary"/> and <paramref name="trim"/>.</summary>
    public BoatLivery(Color primary, Color trim)
    {
        primaryColor = primary;
        trimColor = trim;
    }
}
