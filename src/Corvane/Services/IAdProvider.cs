namespace Corvane.Services;

/// <summary>A loaded full-screen (interstitial) advert.</summary>
public interface IInterstitialAd
{
    /// <summary>What the provider reports about the load (shown in the log).</summary>
    string ResponseInfo { get; }
    /// <summary>True while the advert can be shown: loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();
    /// <summary>Shows the advert full-screen until the player closes it; an advert shows once.</summary>
    void Show();
    /// <summary>Releases the advert; it cannot be shown afterwards.</summary>
    void Destroy();
}

/// <summary>Serves interstitial adverts.</summary>
public interface IAdProvider
{
    /// <summary>
    /// Loads one interstitial advert for <paramref name="adUnitId"/>; <paramref name="completed"/> is
    /// called once, on the main thread, with the advert, or with null and an error text.
    /// </summary>
    void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, string?> completed);
}
