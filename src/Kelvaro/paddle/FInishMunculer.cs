using System.Collections;
using Corvane;
using Corvane.Physics;

/// <summary>
/// The course's finish line (a trigger volume): a boat crossing it shows the finish panel at once
/// and, three seconds later, one full-screen advert for all crossings since the last request.
/// </summary>
// The capital I is kept on purpose: scenes and callers name the component so.
public sealed class FInishMunculer : Component
{
    /// <summary>Tag of the objects that count as boats.</summary>
    public const string BoatTag = "boat";
    /// <summary>Scaled seconds from a crossing to the advert request.</summary>
    public const float AdDelay = 3f;

    /// <summary>An advert is owed by the last crossing and not yet requested.</summary>
    public bool canShowAds;
    /// <summary>The advert controller.</summary>
    public InterstitialAdController? iklanya;
    /// <summary>The finish panel, hidden until a boat crosses.</summary>
    public SceneObject? munculfinish;

    /// <inheritdoc />
    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag(BoatTag)) return;
        canShowAds = true;
        munculfinish?.SetActive(true);
        StartRoutine(ShowAdsAfterDelay());
    }

    private IEnumerator ShowAdsAfterDelay()
    {
        yield return new WaitSeconds(AdDelay);
        if (!canShowAds) yield break;
        Log.Info("Showing ads now!");
        if (iklanya != null) iklanya.ShowAd();
        else Log.Error($"FInishMunculer on '{Name}' has no advert controller.");
        canShowAds = false;
    }
}
