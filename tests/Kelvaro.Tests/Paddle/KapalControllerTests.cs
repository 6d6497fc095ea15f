/*
 * Drives the boat controller with simulated key presses and looks at what reaches its rowers,
 * dancer and camera input providers. The rowers share a graph that never consumes triggers, so a
 * trigger stays set until something resets it and can be read frames later. The dancer has real
 * transitions, so there the resulting state is checked instead. Frame counts assume sixty frames
 * to the second.
 */
using Corvane.Backends.Headless;
using Xunit;
using static Kelvaro.Tests.Paddle.PaddleFixtures;

namespace Kelvaro.Tests.Paddle;

public class KapalControllerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_press_sets_Dayung1_on_all_fifty_rowers_and_the_release_withdraws_it_then_idles_one_second_later()
    {
        using var host = new HeadlessHost();
        var crew = BuildCrew(host);
        // A provider has to be chosen first, otherwise there would be none for the key press to
        // switch off and the release to restore.
        crew.Kapal.pilihkesedihan(0);
        host.PressKey("a");
        host.Step();
        Assert.True(crew.All("Dayung1", true));
        Assert.False(crew.Providers[0].Enabled);

        host.ReleaseKey("a");
        host.Step();
        Assert.True(crew.All("Dayung1", false));
        Assert.True(crew.Providers[0].Enabled);
        // The frame that handles the release plus these 55 stay below the 60 of a full second; the
        // 7 that follow go past it.
        host.Step(55);
        Assert.True(crew.All("ReturnToIdle", false));
        host.Step(7);
        Assert.True(crew.All("ReturnToIdle", true));
    }

    [Fact]
    public void Only_the_last_release_counts_for_the_return_to_idle()
    {
        using var host = new HeadlessHost();
        var crew = BuildCrew(host);
        host.TapKey("a");
        host.Step();
        host.Step(30);
        host.TapKey("s");
        host.Step();
        // One quiet time after A's release: A's wait was replaced by S's.
        host.Step(31);
        Assert.True(crew.All("ReturnToIdle", false));
        // Brings the time since the release of S to about 62 frames, so its own wait has now run
        // out.
        host.Step(31);
        Assert.True(crew.All("ReturnToIdle", true));
        // The graph would keep the trigger set for good, so it is cleared by hand. If it were set
        // again in the next three seconds, a leftover wait would be the cause.
        crew.ResetAll("ReturnToIdle");
        host.StepSeconds(3f);
        Assert.True(crew.All("ReturnToIdle", false));
    }

    [Fact]
    public void A_press_within_the_quiet_time_does_not_hold_off_the_return_to_idle()
    {
        using var host = new HeadlessHost();
        var crew = BuildCrew(host);
        host.TapKey("a");
        host.Step();
        host.Step(20);
        // S goes down 20 frames after A was released and stays down, so the wait from A ends while
        // another stroke is held.
        host.PressKey("s");
        host.StepSeconds(1f);
        Assert.True(crew.All("Mundur", true));
        // Both triggers are set together: a new press leaves the pending return to idle running,
        // and only a new release replaces it.
        Assert.True(crew.All("ReturnToIdle", true));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("z")]
    public void The_right_and_the_left_control_both_send_Geser(string key)
    {
        using var host = new HeadlessHost();
        var crew = BuildCrew(host);
        host.PressKey(key);
        host.Step();
        Assert.True(crew.All("Geser", true));
        // Guards against the sideways keys also being taken for the forward stroke.
        Assert.True(crew.All("Dayung1", false));
        host.ReleaseKey(key);
        host.Step();
        Assert.True(crew.All("Geser", false));
    }

    [Fact]
    public void T_sets_tari1_on_press_and_again_on_release_so_the_dance_starts_and_stops()
    {
        using var host = new HeadlessHost();
        var crew = BuildCrew(host);
        // Each tari1 moves the dancer graph by one transition, so the press takes it from Idle to
        // Dance and the release takes it back.
        host.PressKey("t");
        host.Step();
        Assert.Equal("Dance", crew.Dancer.CurrentState);
        host.Step(10);
        host.ReleaseKey("t");
        host.Step();
        Assert.Equal("Idle", crew.Dancer.CurrentState);
        Assert.True(crew.All("Dayung1", false));
    }

    [Fact]
    public void Picking_a_camera_enables_only_its_provider_and_holding_a_paddle_control_or_P_switches_it_off_meanwhile()
    {
        using var host = new HeadlessHost();
        var crew = BuildCrew(host);
        crew.Kapal.pilihkesedihan(1);
        Assert.Equal([false, true, false, false], crew.ProviderStates);

        crew.Kapal.pilihkesedihan(2);
        Assert.Equal(2, crew.Kapal.currentIndex);
        Assert.Equal([false, false, true, false], crew.ProviderStates);
        host.PressKey("a");
        // Held for half a second to show that the provider stays off for as long as the key is
        // down, not just on the first frame.
        host.Step(30);
        Assert.Equal([false, false, false, false], crew.ProviderStates);
        host.ReleaseKey("a");
        host.Step();
        // The release restores the provider at currentIndex, here 2, and leaves the others off.
        Assert.Equal([false, false, true, false], crew.ProviderStates);

        host.PressKey("p");
        host.Step();
        Assert.Equal([false, false, false, false], crew.ProviderStates);
        host.ReleaseKey("p");
        host.Step();
        Assert.Equal([false, false, true, false], crew.ProviderStates);
    }

    [Fact]
    public void Destroying_the_boat_switches_its_controls_off()
    {
        using var host = new HeadlessHost();
        var crew = BuildCrew(host);
        // Confirms that the controls were on beforehand, so the final check cannot pass trivially.
        Assert.True(crew.Kapal.playerInputActions!.Player.enabled);
        Corvane.SceneObject.Destroy(crew.Kapal.SceneObject);
        // Gives the destruction a frame to run its cleanup before the input actions are read.
        host.Step();
        Assert.False(crew.Kapal.playerInputActions.Player.enabled);
    }
}
