using Corvane;
using Corvane.Services;

/// <summary>
/// The game's advert controller: loads one full-screen advert for the build's advert unit and shows
/// it when asked, reporting each step in the log.
/// </summary>
public sealed class InterstitialAdController : Component
{
    /// <summary>The advert unit identifier used for every load; the scene that makes the controller sets the build's.</summary>
    public string _adUnitId = "";
    /// <summary>The loaded advert, or none.</summary>
    public IInterstitialAd? _interstitialAd;
    // Counts load requests: only the latest request's advert is kept, an earlier one arriving late is destroyed.
    private int _request;

    /// <summary>Destroys a held advert and asks the provider for a new one; the result arrives on a later frame.</summary>
    public void LoadAd()
    {
        DestroyAd();
        Log.Info("Loading interstitial ad.");
        int request = ++_request;
        PlatformServices.Adverts.LoadInterstitial(_adUnitId, (ad, error) => Loaded(request, ad, error));
    }

    /// <summary>Shows the held advert when it can be shown; otherwise logs the error "Interstitial ad is not ready yet.".</summary>
    public void ShowAd()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else Log.Error("Interstitial ad is not ready yet.");
    }

    /// <summary>Destroys and forgets the held advert, if any.</summary>
    public void DestroyAd()
    {
        if (_interstitialAd == null) return;
        Log.Info("Destroying interstitial ad.");
        _interstitialAd.Destroy();
        _interstitialAd = null;
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => _interstitialAd?.Destroy();

    private void Loaded(int request, IInterstitialAd? ad, string? error)
    {
        if (ad == null || error != null)
        {
            Log.Error(error == null
                ? "Unexpected error: Interstitial load event fired with null ad and null error."
                : "Interstitial ad failed to load an ad with error : " + error);
            ad?.Destroy();
            return;
        }
        if (!IsAlive || request != _request) { ad.Destroy(); return; }
        DestroyAd();
        _interstitialAd = ad;
        Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
    }
}
