using Corvane;
using Corvane.Animation;
using Corvane.Cameras;
using Corvane.Services;

namespace Kelvaro.Tests.Paddle;

/// <summary>Scene pieces shared by the paddle boat tests.</summary>
internal static class PaddleFixtures
{
    public static readonly string[] CrewTriggers = ["Dayung1", "Mundur", "Geser", "ReturnToIdle"];

    /// <summary>A graph that declares the crew's triggers and never consumes them, so a test sees what was set.</summary>
    public static AnimationGraph HoldingGraph()
    {
        var g = new AnimationGraph("rower (test)");
        g.AddState("Idle", null);
        foreach (var t in CrewTriggers) g.AddTrigger(t);
        return g;
    }

    /// <summary>A dancer graph: "tari1" starts the dance and the next "tari1" stops it.</summary>
    public static AnimationGraph DanceGraph()
    {
        var g = new AnimationGraph("dancer (test)");
        g.AddState("Idle", null);
        g.AddState("Dance", null);
        g.AddTransition("Idle", "Dance").OnTrigger("tari1");
        g.AddTransition("Dance", "Idle").OnTrigger("tari1");
        return g;
    }

    /// <summary>The long boat: a <see cref="KapalController"/> with fifty rowers, a dancer and four camera input providers.</summary>
    public sealed record Crew(KapalController Kapal, AnimationController[] Rowers, AnimationController Dancer, CameraInputProvider[] Providers)
    {
        public bool All(string trigger, bool set) => Array.TrueForAll(Rowers, r => r.IsTriggerSet(trigger) == set);
        public void ResetAll(string trigger) { foreach (var r in Rowers) r.ResetTrigger(trigger); }
        public bool[] ProviderStates => Array.ConvertAll(Providers, p => p.Enabled);
    }

    public static Crew BuildCrew(Corvane.Backends.Headless.HeadlessHost host) => host.Build(() =>
    {
        var holding = HoldingGraph();
        var boat = new SceneObject("Kapal");
        var rowers = new AnimationController[50];
        for (int i = 0; i < rowers.Length; i++)
        {
            var o = new SceneObject("Orang " + i, boat.Transform);
            rowers[i] = o.AddComponent<AnimationController>();
            rowers[i].Graph = holding;
        }
        var dancer = new SceneObject("Penari", boat.Transform).AddComponent<AnimationController>();
        dancer.Graph = DanceGraph();
        var providers = new CameraInputProvider[4];
        for (int i = 0; i < providers.Length; i++)
        {
            var cam = new SceneObject("FreeLook " + i);
            cam.AddComponent<FreeLookCamera>();
            providers[i] = cam.AddComponent<CameraInputProvider>();
        }
        var kapal = boat.AddComponent<KapalController>();
        kapal.animoz = rowers;
        kapal.tarianim = dancer;
        kapal.cider = providers;
        return new Crew(kapal, rowers, dancer, providers);
    });
}

/// <summary>Puts stand-in platform services in place for a test and the desktop ones back afterwards.</summary>
internal sealed class FakeServices : IDisposable, IFilePicker, IAddressOpener, IAdProvider
{
    public FakeServices()
    {
        PlatformServices.FilePicker = this;
        PlatformServices.AddressOpener = this;
        PlatformServices.Adverts = this;
    }

    /// <summary>What the next pick answers (null: the player cancels).</summary>
    public string? NextPick;
    public readonly List<IReadOnlyList<string>> PickRequests = [];
    public readonly List<string> OpenedAddresses = [];
    /// <summary>What the next advert load answers.</summary>
    public Func<(IInterstitialAd? Ad, string? Error)> NextLoad = () => (new FakeAd(), null);

    public void PickFile(IReadOnlyList<string> mimeTypes, Action<string?> completed)
    {
        PickRequests.Add(mimeTypes);
        completed(NextPick);
    }

    public bool OpenAddress(string address) { OpenedAddresses.Add(address); return true; }

    public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, string?> completed)
    {
        var (ad, error) = NextLoad();
        completed(ad, error);
    }

    public void Dispose() => PlatformServices.Reset();
}

internal sealed class FakeAd : IInterstitialAd
{
    public int Shows, Destroys;
    public string ResponseInfo => "fake response";
    public bool CanShowAd() => Shows == 0 && Destroys == 0;
    public void Show() => Shows++;
    public void Destroy() => Destroys++;
}
