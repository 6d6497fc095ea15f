namespace Corvane.Services;

/// <summary>
/// The desktop build's advert provider: a load completes after a short simulated wait (real time)
/// with the game's own house advert, shown full-screen with a close button. Nothing leaves the machine.
/// </summary>
public sealed class LocalAdProvider : IAdProvider
{
    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 0.5f;
    /// <summary>What the house advert says; the game sets its own.</summary>
    public HouseAdvert Advert { get; init; } = HouseAdvert.Plain;

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, string?> completed)
    {
        _ = new Load(LoadSeconds, adUnitId, Advert, completed);
    }

    private sealed class Load(float seconds, string unit, HouseAdvert advert, Action<IInterstitialAd?, string?> completed) : AsyncOperation
    {
        private readonly float _readyAt = Time.UnscaledTime + seconds;

        protected override void Advance()
        {
            if (Time.UnscaledTime < _readyAt) return;
            Finish();
            if (string.IsNullOrWhiteSpace(unit)) completed(null, "no advert unit identifier is set");
            else completed(new HouseInterstitialAd(unit, advert), null);
        }
    }
}
