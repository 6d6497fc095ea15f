/*
 * Checks which phases an input action reports, in what order and with what value, for keys, axes,
 * vectors, touches and gamepads. Each test enables an action, attaches a PhaseLog, changes
 * simulated controls on the HeadlessHost and advances frames; Take then returns the phases since
 * the last call and empties the log. Leaving zero gives Started and Performed, and returning to
 * zero gives Canceled. Input changes are handled during Step, so their phases are expected only
 * after it, while disabling a map reports its cancel at once.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;
using static Corvane.Tests.Input.InputFixtures;

namespace Corvane.Tests.Input;

public class InputActionPhaseTests
{
    [Fact]
    public void A_button_reports_started_and_performed_on_press_and_canceled_on_release()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Keyboard>/r"));
        var log = new PhaseLog(action);
        host.PressKey("r");
        // Three frames with the key held still give one Started and one Performed: a button does
        // not repeat while it is down.
        host.Step(3);
        Assert.Equal(["Started 1", "Performed 1"], log.Take());
        Assert.Equal(InputActionPhase.Performed, action.Phase);
        host.ReleaseKey("r");
        host.Step(2);
        Assert.Equal(["Canceled 0"], log.Take());
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_still_counts_as_a_press()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Keyboard>/space"));
        var log = new PhaseLog(action);
        // Press and release both come before the one Step, so all three phases belong to that
        // frame. Reading only the final key state would miss the press.
        host.TapKey("space");
        host.Step();
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
    }

    /// <summary>
    /// Entries alternate: even indexes hold key changes, odd indexes the phases they must cause, so
    /// a new row needs an even number of entries. In the first row, w and s together sum to 0,
    /// which cancels the action; releasing w then starts it afresh at -1.
    /// </summary>
    public static TheoryData<string, string[][]> AxisSequences => new()
    {
        // Each step is one frame: a list of key changes ("+w" press, "-w" release), and the phases reported in it.
        { "w then s held together, released in turn", [["+w"], ["Started 1", "Performed 1"], ["+s"], ["Canceled 0"], ["-w"], ["Started -1", "Performed -1"], ["-s"], ["Canceled 0"]] },
        { "two positive keys overlap", [["+w"], ["Started 1", "Performed 1"], ["+up"], [], ["-w"], [], ["-up"], ["Canceled 0"]] },
        { "straight from one side to the other", [["+s"], ["Started -1", "Performed -1"], ["-s", "+w"], ["Canceled 0", "Started 1", "Performed 1"], ["-w"], ["Canceled 0"]] },
    };

    [Theory]
    [MemberData(nameof(AxisSequences))]
    public void A_1D_axis_reads_minus_one_and_plus_one_from_its_parts(string _, string[][] steps)
    {
        using var host = new HeadlessHost();
        // Two keys share the positive role. The axis stays at 1 while either is down, so swapping
        // one for the other reports no phase.
        var action = Enabled("Value", "", true,
            Composite("A", "1DAxis"), Part("A", "negative", "<Keyboard>/s"),
            Part("A", "positive", "<Keyboard>/w"), Part("A", "positive", "<Keyboard>/upArrow"));
        var log = new PhaseLog(action);
        host.Step();
        for (int i = 0; i < steps.Length; i += 2)
        {
            foreach (var change in steps[i])
            {
                // The first character is the sign and the rest the key, with "up" short for
                // upArrow: "+w" presses w, "-up" releases upArrow.
                string key = change[1..] == "up" ? "upArrow" : change[1..];
                if (change[0] == '+') host.PressKey(key); else host.ReleaseKey(key);
            }
            host.Step();
            Assert.Equal(steps[i + 1], log.Take());
        }
    }

    [Fact]
    public void A_value_action_performs_on_every_change_while_actuated()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Value", "", true, Single("A", "<Gamepad>/leftStick/x"));
        var log = new PhaseLog(action);
        host.SetAxis("leftStick/x", 0.3f);
        host.Step();
        host.SetAxis("leftStick/x", 0.6f);
        host.Step();
        // Setting 0.6 again is no change, so this frame adds no second "Performed 0.6".
        host.SetAxis("leftStick/x", 0.6f);
        host.Step();
        host.SetAxis("leftStick/x", 0f);
        host.Step();
        Assert.Equal(["Started 0.3", "Performed 0.3", "Performed 0.6", "Canceled 0"], log.Take());
    }

    /// <summary>
    /// Magnitudes from min to max are rescaled to the range 0 to 1 and keep their sign: (0.55 -
    /// 0.1) / (1 - 0.1) = 0.5. An input of 0.099 lies just under the minimum, reads as zero and
    /// therefore reports no phase at all.
    /// </summary>
    [Theory]
    [InlineData(0.05f, new string[0])]
    [InlineData(0.099f, new string[0])]
    [InlineData(0.55f, new[] { "Started 0.5", "Performed 0.5" })]
    [InlineData(1f, new[] { "Started 1", "Performed 1" })]
    [InlineData(-0.55f, new[] { "Started -0.5", "Performed -0.5" })]
    public void The_axis_deadzone_reads_magnitudes_below_its_minimum_as_zero(float input, string[] expected)
    {
        using var host = new HeadlessHost();
        var action = Enabled("Value", "AxisDeadzone(min=0.1,max=1)", true, Single("A", "<Gamepad>/leftStick/x"));
        var log = new PhaseLog(action);
        host.SetAxis("leftStick/x", input);
        host.Step();
        Assert.Equal(expected, log.Take());
    }

    [Fact]
    public void Clamp_limits_a_touch_position_to_one()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Value", "", true, Single("A", "<Touchscreen>/touch/position/y", processors: "Clamp(min=-1,max=1)"));
        var log = new PhaseLog(action);
        // The y of 300 is clamped to 1, and ending the touch brings the value back to 0.
        host.Touch(5, new Vector2(100, 300));
        host.Step();
        host.EndTouch(5);
        host.Step();
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
    }

    [Fact]
    public void A_2D_vector_combines_its_four_parts_with_diagonals_of_length_one()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Value", "", true,
            Composite("A", "2DVector"), Part("A", "up", "<Keyboard>/upArrow"), Part("A", "down", "<Keyboard>/downArrow"),
            Part("A", "left", "<Keyboard>/leftArrow"), Part("A", "right", "<Keyboard>/rightArrow"));
        var log = new PhaseLog(action, vector: true);
        host.PressKey("upArrow");
        host.Step();
        // Up and right give (1, 1), which is scaled to length one: 1 / sqrt(2) is about 0.71 in
        // each part.
        host.PressKey("rightArrow");
        host.Step();
        host.ReleaseKey("upArrow");
        host.Step();
        // Left joins right and the two cancel out to 0;0, which ends the action. Releasing right
        // then starts it again at -1;0.
        host.PressKey("leftArrow");
        host.Step();
        host.ReleaseKey("rightArrow");
        host.Step();
        host.ReleaseKey("leftArrow");
        host.Step();
        Assert.Equal(["Started 0;1", "Performed 0;1", "Performed 0.71;0.71", "Performed 1;0",
            "Canceled 0;0", "Started -1;0", "Performed -1;0", "Canceled 0;0"], log.Take());
    }

    [Fact]
    public void The_initial_state_check_reports_a_control_held_before_the_map_was_enabled()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(Asset(
            [("Checked", "Value", "", true), ("Unchecked", "Button", "", false)],
            [Single("Checked", "<Keyboard>/w"), Single("Unchecked", "<Keyboard>/w")]));
        var checkedLog = new PhaseLog(asset.Maps[0].Actions[0]);
        var uncheckedLog = new PhaseLog(asset.Maps[0].Actions[1]);
        // The key goes down before the map is enabled, so no press arrives while the actions
        // listen. Only the action with its initial check set to true picks up the held key; the
        // other has nothing to cancel on release either.
        host.PressKey("w");
        host.Step(2);
        asset.Maps[0].Enable();
        host.Step();
        Assert.Equal(["Started 1", "Performed 1"], checkedLog.Take());
        Assert.Empty(uncheckedLog.Take());
        host.ReleaseKey("w");
        host.Step();
        Assert.Equal(["Canceled 0"], checkedLog.Take());
        Assert.Empty(uncheckedLog.Take());
    }

    [Fact]
    public void Disabling_a_map_cancels_its_action_in_progress_and_silences_it()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Keyboard>/f"));
        var log = new PhaseLog(action);
        host.PressKey("f");
        host.Step();
        action.Map.Disable();
        // No Step lies between Disable and this check, so the cancel must be reported within the
        // Disable call itself.
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
        host.ReleaseKey("f");
        host.Step();
        host.PressKey("f");
        host.Step();
        Assert.Empty(log.Take());
        Assert.Equal(InputActionPhase.Disabled, action.Phase);
    }

    [Fact]
    public void Unplugging_a_gamepad_while_a_control_is_held_cancels_the_action()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Value", "", true, Single("A", "<Gamepad>/rightTrigger"));
        var log = new PhaseLog(action);
        host.SetAxis("rightTrigger", 1f);
        host.Step();
        // The trigger is never set back to 0; the disconnect alone must end the action. The
        // gamepad keeps its place in the list and is only marked as not connected.
        host.DisconnectGamepad();
        host.Step();
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
        Assert.False(InputSystem.Gamepads[0].Connected);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_action_goes_on()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Keyboard>/r"));
        var log = new PhaseLog(action);
        // Canceled must still follow Performed in the log, which shows that the exception does not
        // cut the action's sequence short.
        action.Performed += _ => throw new InvalidOperationException("boom");
        host.TapKey("r");
        host.Step();
        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], log.Take());
        Assert.True(host.Captured.Has(LogLevel.Error, "'M/A' threw InvalidOperationException: boom"));
    }
}
