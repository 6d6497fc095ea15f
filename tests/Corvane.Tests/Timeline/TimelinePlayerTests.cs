/*
 * Plays timeline assets in a headless scene and checks the player's state and its effect on
 * cameras, objects and transforms. A test builds an asset, hands it to Player, then advances time
 * with host.Step(frames, seconds) and asserts at chosen moments. The frame lengths matter, because
 * the assertions are placed just before, on or after the edges of the clips.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.Timeline;
using Xunit;

namespace Corvane.Tests.Timeline;

public class TimelinePlayerTests
{
    /// <summary>
    /// The asset and flag are set inside host.Build, in the same callback that adds the component,
    /// so PlayOnEnable can still decide whether playback starts.
    /// </summary>
    private static TimelinePlayer Player(HeadlessHost host, TimelineAsset asset, bool playOnEnable = true) => host.Build(() =>
    {
        var p = new SceneObject("introCameras").AddComponent<TimelinePlayer>();
        p.Asset = asset;
        p.PlayOnEnable = playOnEnable;
        return p;
    });

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 6f)]   // scaled time: half speed takes twice as long
    public void It_reports_playing_until_its_duration_has_passed(float timeScale, float realSeconds)
    {
        using var host = new HeadlessHost();
        var asset = new TimelineAsset("intro") { Duration = 3f };
        var player = Player(host, asset);
        Time.TimeScale = timeScale;
        Assert.True(player.IsPlaying);
        Assert.Equal(3f, player.Duration);
        // Stops one frame short of the end: at full speed 29 frames of 0.1 s give 2.9 s, at half
        // speed 59 frames of 0.05 s give 2.95 s. Two more frames pass 3 s in both cases, with a
        // margin for float rounding.
        host.Step((int)(realSeconds * 10) - 1, 0.1f);
        Assert.True(player.IsPlaying);
        host.Step(2, 0.1f);
        Assert.False(player.IsPlaying);
        // The clock overshoots to about 3.1 s or 3.05 s, yet the reported time is held at the
        // duration.
        Assert.Equal(3f, player.Time);
    }

    [Fact]
    public void It_does_not_play_until_asked_when_play_on_enable_is_off()
    {
        using var host = new HeadlessHost();
        var player = Player(host, new TimelineAsset("t") { Duration = 1f }, playOnEnable: false);
        host.Step(3);
        Assert.False(player.IsPlaying);
        player.Play();
        Assert.True(player.IsPlaying);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Shots_activation_and_transform_keys_follow_the_clock()
    {
        using var host = new HeadlessHost();
        var (cam, brain, chase, shotA, shotB, flag, mover) = host.Build(() =>
        {
            var c = new SceneObject("Main Camera").AddComponent<Camera>();
            var br = c.SceneObject.AddComponent<CameraBrain>();
            // With no blend time a change of shot is a cut, so LiveCamera can be checked on the
            // very frame it happens.
            br.BlendTime = 0f;
            VirtualCamera V(string n, int prio) { var v = new SceneObject(n).AddComponent<VirtualCamera>(); v.Priority = prio; return v; }
            var ch = V("chase", 10);
            var a = V("shotA", 10);
            var b = V("shotB", 10);
            // All three cameras share priority 10, so with the shots disabled the chase camera is
            // the one left to go live.
            a.Enabled = b.Enabled = false;
            var f = new SceneObject("banner");
            var m = new SceneObject("drone").Transform;
            return (c, br, ch, a, b, f, m);
        });
        var asset = new TimelineAsset("intro");
        asset.Add(new CameraShotTrack()).Shot(0f, 1f, shotA).Shot(1f, 1f, shotB);
        asset.Add(new ActivationTrack(flag)).Active(0.5f, 1f);
        asset.Add(new TransformTrack(mover)).Key(0f, Vector3.Zero, Quaternion.Identity).Key(2f, new Vector3(0, 0, 20), Quaternion.Identity);
        // No duration was set, so it comes from the tracks: the second shot ends at 1 + 1 = 2 s
        // and the last key is at 2 s, while the activation ends at 1.5 s.
        Assert.Equal(2f, asset.Duration);
        Player(host, asset);

        host.Step(1, 0.25f);
        Assert.Same(shotA, brain.LiveCamera);
        Assert.False(flag.ActiveSelf);
        host.Step(2, 0.25f);   // 0.75 s
        Assert.True(flag.ActiveSelf);
        host.Step(1, 0.25f);   // 1.0 s
        // At exactly 1.0 s the second shot wins, so a clip includes its start and not its end.
        Assert.Same(shotB, brain.LiveCamera);
        Assert.False(shotA.Enabled);
        // Halfway between the keys at 0 s and 2 s, Z is half of 20.
        Assert.Equal(10f, mover.LocalPosition.Z, 3);
        host.Step(2, 0.25f);   // 1.5 s
        Assert.False(flag.ActiveSelf);
        // Three frames reach 2.25 s; the mover keeps its last key although the cameras are
        // released.
        host.Step(3, 0.25f);   // past the end: shots released, the chase camera is back
        Assert.Same(chase, brain.LiveCamera);
        Assert.Equal(new Vector3(0, 0, 20), mover.LocalPosition);
    }
}
