/*
 * Feeds touches, keys and gamepad buttons into a headless host and checks how tap and press
 * interactions turn them into action phases. A test makes its host first, then an enabled action,
 * then a PhaseLog on that action, so the log is listening before the first input. Input set on the
 * host is followed by a Step, and the phases are read afterwards with Take. The last test leaves
 * actions out and reads the touch controls directly.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;
using static Corvane.Tests.Input.InputFixtures;

namespace Corvane.Tests.Input;

public class InputInteractionTests
{
    /// <summary>
    /// One tap lasts holdFrames plus gapFrames, 5 frames by default. The gap also follows the last
    /// tap, so the lift has been stepped before the caller looks at the log.
    /// </summary>
    private static void Taps(HeadlessHost host, int count, int holdFrames = 2, int gapFrames = 3)
    {
        for (int i = 0; i < count; i++)
        {
            host.Touch(1, new Vector2(50, 50));
            host.Step(holdFrames);
            host.EndTouch(1);
            host.Step(gapFrames);
        }
    }

    [Fact]
    public void MultiTap_with_three_taps_performs_on_the_third_quick_tap_only()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Touchscreen>/primaryTouch/tapCount", interactions: "MultiTap(tapCount=3)"));
        var log = new PhaseLog(action);
        Taps(host, 2);
        // Take empties the log, so the next assertion sees only the phases raised since this one.
        Assert.Equal(["Started 1"], log.Take());
        Taps(host, 1);
        Assert.Equal(["Performed 0"], log.Take());
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
        // After a pause a fresh sequence starts over.
        host.Step(60);
        Taps(host, 3);
        Assert.Equal(["Started 1", "Performed 0"], log.Take());
    }

    /// <summary>
    /// The columns are gap first, then hold: the first row holds the key for 40 frames with 2
    /// between taps, the second holds it for 2 with 60 between. The text only labels the row.
    /// </summary>
    [Theory]
    [InlineData(2, 40, "held too long")]
    [InlineData(60, 2, "too long between taps")]
    public void MultiTap_cancels_when_a_tap_or_a_gap_runs_out(int gapFrames, int holdFrames, string _)
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Keyboard>/t", interactions: "MultiTap(tapCount=3)"));
        var log = new PhaseLog(action);
        for (int i = 0; i < 3; i++)
        {
            host.PressKey("t");
            host.Step(holdFrames);
            host.ReleaseKey("t");
            host.Step(gapFrames);
        }
        // Three slow taps may start and cancel more than one sequence, so the check wants a cancel
        // and no perform rather than an exact list.
        var lines = log.Take();
        Assert.DoesNotContain(lines, l => l.StartsWith("Performed", StringComparison.Ordinal));
        Assert.Contains("Canceled 0", lines);
    }

    [Fact]
    public void MultiTap_without_a_count_performs_on_a_double_tap()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Keyboard>/t", interactions: "MultiTap"));
        var log = new PhaseLog(action);
        host.TapKey("t");
        host.Step(3);
        host.TapKey("t");
        host.Step();
        Assert.Equal(["Started 1", "Performed 0"], log.Take());
    }

    [Fact]
    public void Press_performs_on_the_press_and_each_binding_drives_the_action_alone()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false,
            Single("A", "<Gamepad>/select", interactions: "Press"), Single("A", "<Keyboard>/r"));
        var log = new PhaseLog(action);
        host.SetButton("select", true);
        host.Step();
        // The key cannot start the action while the gamepad binding drives it.
        host.PressKey("r");
        host.Step();
        host.ReleaseKey("r");
        host.Step();
        // The key went down and up while select was held, so any line from it would show between
        // select's own three.
        host.SetButton("select", false);
        host.Step();
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
        // With select released the same key now drives the action, which proves that its binding
        // works and was only shut out before.
        host.TapKey("r");
        host.Step();
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
    }

    [Fact]
    public void The_primary_touch_counts_quick_taps_and_reads_zero_when_lifted()
    {
        using var host = new HeadlessHost();
        var tapCount = InputSystem.FindControl("<Touchscreen>/primaryTouch/tapCount")!;
        var position = InputSystem.FindControl("<Touchscreen>/primaryTouch/position")!;
        var delta = InputSystem.FindControl("<Touchscreen>/delta")!;
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.Touch(7, new Vector2(10, 20));
            host.Step();
            seen.Add(tapCount.ReadFloat());
            host.EndTouch(7);
            host.Step();
        }
        // Each touch is down for one frame and up for one, quick enough to count as one run of
        // taps.
        Assert.Equal([1f, 2f, 3f], seen);
        Assert.Equal(0f, tapCount.ReadFloat());
        // Sixty idle frames end the run, so the next touch counts from 1 again instead of reaching
        // 4.
        host.Step(60);
        host.Touch(7, new Vector2(10, 20));
        host.Step();
        Assert.Equal(1f, tapCount.ReadFloat());
        // The finger is still down, so a second Touch with the same id moves it: (15, 26) minus
        // (10, 20) gives (5, 6).
        host.Touch(7, new Vector2(15, 26));
        host.Step();
        Assert.Equal(new Vector2(5, 6), delta.ReadVector2());
        // A frame without movement clears the delta but keeps the position, which falls to zero
        // only on lifting.
        host.Step();
        Assert.Equal(Vector2.Zero, delta.ReadVector2());
        Assert.Equal(new Vector2(15, 26), position.ReadVector2());
        host.EndTouch(7);
        host.Step();
        Assert.Equal(Vector2.Zero, position.ReadVector2());
    }
}
