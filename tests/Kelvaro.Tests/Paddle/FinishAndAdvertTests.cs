/*
 * Exercises the finish line trigger and the interstitial advert controller on a headless host.
 * Build wires up a hidden panel, a trigger line, a collider tagged as a boat and an untagged one.
 * The tests then deliver crossings by hand, step the clock, and read the panel, the pending flag
 * and the captured log. Most tests that need a particular load result create FakeServices before
 * calling LoadAd, and it answers inside that call. The local provider test leaves the default
 * service in place and has to wait for its answer.
 */
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Corvane.Services;
using Xunit;

namespace Kelvaro.Tests.Paddle;

public class FinishAndAdvertTests
{
    private sealed record Fixture(FInishMunculer Finish, InterstitialAdController Ads, SceneObject Panel, Collider Boat, Collider Log);

    private static Fixture Build(HeadlessHost host) => host.Build(() =>
    {
        var ads = new SceneObject("Iklan").AddComponent<InterstitialAdController>();
        ads._adUnitId = PaddleBuildSettings.AdUnitId;
        var panel = new SceneObject("Finish panel");
        // The panel starts hidden, so finding it active later means a crossing switched it on.
        panel.SetActive(false);
        var line = new SceneObject("Finish line");
        var trigger = line.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var finish = line.AddComponent<FInishMunculer>();
        finish.iklanya = ads;
        finish.munculfinish = panel;
        // Apart from the name, the tag is the only thing that sets this collider apart from the
        // driftwood below.
        var boat = new SceneObject("Bot 1") { Tag = "boat" }.AddComponent<BoxCollider>();
        var driftwood = new SceneObject("Driftwood").AddComponent<BoxCollider>();
        return new Fixture(finish, ads, panel, boat, driftwood);
    });

    /// <summary>
    /// Matches the whole text of a line and counts over the life of the host, so a second advert
    /// request later in a test is expected as 2, not 1.
    /// </summary>
    private static int Count(HeadlessHost host, string line) => host.Captured.Lines.Count(l => l.Text == line);

    /// <summary>
    /// Hands the event straight to the finish object, so no bodies have to overlap and the same
    /// collider can cross repeatedly without leaving first.
    /// </summary>
    private static void Cross(Fixture f, Collider who) => Runtime.DeliverTriggerEntered(f.Finish.SceneObject, who);

    [Fact]
    public void Something_that_is_not_a_boat_changes_nothing()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        Cross(f, f.Log);
        // Four seconds outlasts the roughly three second wait before an advert, so a wait started
        // by mistake would show up in the log.
        host.StepSeconds(4f);
        Assert.False(f.Finish.canShowAds);
        Assert.False(f.Panel.ActiveSelf);
        Assert.Equal(0, Count(host, "Showing ads now!"));
    }

    [Fact]
    public void Two_boats_one_second_apart_show_the_panel_at_once_and_ask_for_one_advert()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        Cross(f, f.Boat);
        Assert.True(f.Panel.ActiveSelf);
        Assert.True(f.Finish.canShowAds);
        host.StepSeconds(1f);
        Cross(f, f.Boat);
        // This makes 3.05 seconds since the first crossing but only 2.05 since the second. A
        // request logged by now shows that the wait runs from the first crossing and is not
        // restarted by the next.
        host.StepSeconds(2.05f);
        Assert.Equal(1, Count(host, "Showing ads now!"));
        // No advert was ever loaded in this test, so the request ends in the not ready message.
        Assert.Equal(1, Count(host, "Interstitial ad is not ready yet."));
        Assert.False(f.Finish.canShowAds);
        // A wait of its own for the second crossing would end about 4 seconds after the first one.
        // The next step reaches 4.55 seconds, so an unchanged line count rules out a second
        // request.
        int lines = host.Captured.Lines.Count;
        host.StepSeconds(1.5f);
        Assert.Equal(lines, host.Captured.Lines.Count);

        // A later crossing owes a new advert.
        Cross(f, f.Boat);
        Assert.True(f.Finish.canShowAds);
        host.StepSeconds(3.05f);
        Assert.Equal(2, Count(host, "Showing ads now!"));
    }

    [Fact]
    public void A_loaded_advert_is_shown_once_and_then_reported_as_not_ready()
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices();
        var f = Build(host);
        var ad = new FakeAd();
        services.NextLoad = () => (ad, null);
        f.Ads.LoadAd();
        // Comparing the full list also proves that building the scene logged nothing.
        Assert.Equal(["Loading interstitial ad.", "Interstitial ad loaded with response : fake response"],
            host.Captured.Lines.Select(l => l.Text));
        Cross(f, f.Boat);
        host.StepSeconds(3.05f);
        Assert.Equal(1, ad.Shows);
        Assert.Equal(1, Count(host, "Showing interstitial ad."));
        // FakeAd refuses to show once Shows is 1, so this crossing must end in the not ready
        // message and leave the count alone.
        Cross(f, f.Boat);
        host.StepSeconds(3.05f);
        Assert.Equal(1, ad.Shows);
        Assert.Equal(1, Count(host, "Interstitial ad is not ready yet."));

        // NextLoad hands back the same FakeAd again, so a single Destroy means that only the
        // outgoing advert was destroyed and not the one just received.
        f.Ads.LoadAd();
        Assert.Equal(1, ad.Destroys);
        Assert.Equal(1, Count(host, "Destroying interstitial ad."));
    }

    [Theory]
    [InlineData("no fill", "Interstitial ad failed to load an ad with error : no fill")]
    [InlineData(null, "Unexpected error: Interstitial load event fired with null ad and null error.")]
    public void A_failed_load_is_logged_as_an_error_and_holds_no_advert(string? error, string expected)
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices { NextLoad = () => (null, error) };
        var f = Build(host);
        f.Ads.LoadAd();
        Assert.Contains((LogLevel.Error, expected), host.Captured.Lines);
        Assert.Null(f.Ads._interstitialAd);
    }

    [Fact]
    public void The_local_provider_loads_after_a_short_wait_and_shows_its_house_advert_until_closed()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        f.Ads.LoadAd();
        host.Step();
        // One frame is not enough for the local provider, so callers must cope with an empty slot
        // after LoadAd returns.
        Assert.Null(f.Ads._interstitialAd);
        host.StepSeconds(0.6f);
        var ad = Assert.IsType<HouseInterstitialAd>(f.Ads._interstitialAd);
        Assert.Contains(host.Captured.Lines, l => l.Text.StartsWith("Interstitial ad loaded with response : ", StringComparison.Ordinal) && l.Text.Contains(PaddleBuildSettings.AdUnitId));
        f.Ads.ShowAd();
        host.Step();
        Assert.True(ad.IsShowing);
        Assert.NotNull(SceneObject.Find("Interstitial advert"));
        SceneObject.Find("Close")!.GetComponent<Corvane.UI.Button>()!.Click();
        host.Step();
        Assert.False(ad.IsShowing);
        // Closing does not make the house advert showable again; it is spent after one showing.
        Assert.False(ad.CanShowAd());
    }

    // Holds each load's completion until the test releases it.
    private sealed class SlowAdverts : IAdProvider
    {
        /// <summary>
        /// Callbacks sit in request order, so index 0 belongs to the first LoadAd whichever one is
        /// completed first.
        /// </summary>
        public readonly List<Action<IInterstitialAd?, string?>> Pending = [];
        public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, string?> completed) => Pending.Add(completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlapping_loads_keep_one_advert_and_destroy_every_other(bool lateFirst)
    {
        using var host = new HeadlessHost();
        using var services = new FakeServices();
        var slow = new SlowAdverts();
        // Must come after the FakeServices constructor, which installs itself as the advert
        // provider. Its Dispose resets the services, so this provider does not leak into other
        // tests.
        PlatformServices.Adverts = slow;
        var f = Build(host);
        f.Ads.LoadAd();
        f.Ads.LoadAd();
        FakeAd first = new(), second = new();
        // With lateFirst the second request is answered before the first. The advert from the
        // later request must win in both orders, so an answer that arrives late for an older
        // request is destroyed instead of replacing the held one.
        if (lateFirst) { slow.Pending[1](second, null); slow.Pending[0](first, null); }
        else { slow.Pending[0](first, null); slow.Pending[1](second, null); }
        Assert.Same(second, f.Ads._interstitialAd);
        Assert.Equal((1, 0), (first.Destroys, second.Destroys));
    }
}
