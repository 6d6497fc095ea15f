/*
 * Checks the input wrappers InputControls and NewControls: subscribing receivers, enabling maps,
 * looking up schemes, the values that bindings produce, and construction from the action text. The
 * tests create a headless host, drive its simulated keyboard, gamepad and touch screen, and step
 * it so that the actions see the changes. An action calls back only while its map is enabled, so
 * the tests enable the map they need before pressing anything. Expected keys, counts and positions
 * come from the action text and change with it.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;

namespace Kelvaro.Tests.Input;

public class ActionSetTests
{
    /// <summary>
    /// Records action and phase in call order, so a doubled subscription shows up as repeated
    /// entries.
    /// </summary>
    private sealed class BoatReceiver : InputControls.IBoatControlsActions
    {
        public readonly List<string> Calls = [];
        public void OnTrottle(InputCallbackContext context) => Calls.Add($"Trottle {context.Phase}");
        public void OnSteering(InputCallbackContext context) => Calls.Add($"Steering {context.Phase}");
        public void OnReset(InputCallbackContext context) => Calls.Add($"Reset {context.Phase}");
        public void OnPause(InputCallbackContext context) => Calls.Add($"Pause {context.Phase}");
    }

    private sealed class DebugReceiver : InputControls.IDebugControlsActions
    {
        public int Calls;
        public void OnPauseTime(InputCallbackContext context) => Calls++;
        public void OnTimeOfDay(InputCallbackContext context) => Calls++;
    }

    /// <summary>
    /// What one full press and release of the Pause key must produce, in this order.
    /// </summary>
    private static readonly string[] PausePressAndRelease = ["Pause Started", "Pause Performed", "Pause Canceled"];

    [Fact]
    public void A_receiver_added_twice_is_called_once_per_phase()
    {
        using var host = new HeadlessHost();
        var controls = new InputControls();
        var receiver = new BoatReceiver();
        controls.BoatControls.AddCallbacks(receiver);
        controls.BoatControls.AddCallbacks(receiver);
        // A null receiver must be ignored without an exception and without disturbing the one
        // already added.
        controls.BoatControls.AddCallbacks(null);
        controls.BoatControls.Enable();
        // The tap holds both press and release, so a single step delivers all three phases.
        host.TapKey("f");
        host.Step();
        Assert.Equal(PausePressAndRelease, receiver.Calls);
    }

    [Fact]
    public void SetCallbacks_leaves_only_the_given_receiver_subscribed_once()
    {
        using var host = new HeadlessHost();
        var controls = new InputControls();
        var a = new BoatReceiver();
        var b = new BoatReceiver();
        var boat = controls.BoatControls;
        boat.AddCallbacks(a);
        boat.AddCallbacks(b);
        // Receiver a is already subscribed here, so this has to drop b and must not add a a second
        // time.
        boat.SetCallbacks(a);
        boat.Enable();
        host.TapKey("f");
        host.Step();
        Assert.Equal(PausePressAndRelease, a.Calls);
        Assert.Empty(b.Calls);

        // Removing b, which is no longer subscribed, must be harmless. Setting null then leaves no
        // receiver, so the next tap adds nothing to the three calls already recorded.
        boat.RemoveCallbacks(b);
        boat.SetCallbacks(null);
        host.TapKey("f");
        host.Step();
        Assert.Equal(3, a.Calls.Count);
        boat.AddCallbacks(a);
        boat.RemoveCallbacks(a);
        host.TapKey("f");
        host.Step();
        Assert.Equal(3, a.Calls.Count);
    }

    [Fact]
    public void A_scheme_is_looked_up_once_and_then_read_from_its_cached_position()
    {
        using var host = new HeadlessHost();
        var controls = new InputControls();
        // -1 means not looked up yet. The first read stores the scheme's position, which is 1 for
        // the keyboard.
        Assert.Equal(-1, controls.m_KeyboardSchemeIndex);
        Assert.Equal("Keyboard", controls.KeyboardScheme.Name);
        Assert.Equal(1, controls.m_KeyboardSchemeIndex);
        // With the position cached, the name is not looked up again.
        controls.m_KeyboardSchemeIndex = 2;
        Assert.Equal("TouchScreen", controls.KeyboardScheme.Name);
        Assert.Equal(("Gamepad", "TouchScreen"), (controls.GamepadScheme.Name, controls.TouchScreenScheme.Name));
        Assert.Equal("Playerwakwaw", new NewControls().PlayerwakwawScheme.BindingGroup);
    }

    /// <summary>
    /// Each wrapper builds its own asset, so disabling a map in one must not silence the same map
    /// in the other.
    /// </summary>
    [Fact]
    public void Two_wrappers_of_one_set_are_independent()
    {
        using var host = new HeadlessHost();
        var first = new NewControls();
        var second = new NewControls();
        first.Player.Enable();
        second.Player.Enable();
        int firstCalls = 0, secondCalls = 0;
        first.Player.MoveA.Performed += _ => firstCalls++;
        second.Player.MoveA.Performed += _ => secondCalls++;
        // The second map is disabled after its handler was added, so its count of 0 comes from the
        // disabled map and not from a missing subscription.
        second.Player.Disable();
        host.TapKey("a");
        host.Step();
        Assert.True(first.Player.enabled);
        Assert.False(second.Player.enabled);
        Assert.Equal((1, 0), (firstCalls, secondCalls));
        Assert.False(((InputActionMap)second.Player).Enabled);
    }

    [Fact]
    public void The_debug_keys_do_nothing_while_only_the_boat_controls_are_enabled()
    {
        using var host = new HeadlessHost();
        var controls = new InputControls();
        var receiver = new DebugReceiver();
        controls.DebugControls.AddCallbacks(receiver);
        int timeOfDay = 0;
        controls.DebugControls.TimeOfDay.Performed += _ => timeOfDay++;
        controls.BoatControls.Enable();
        // Each key is held for two steps and released for two, so both the press and the release
        // get the chance to reach the receiver.
        foreach (var key in new[] { "f5", "1", "2" })
        {
            host.PressKey(key);
            host.Step(2);
            host.ReleaseKey(key);
            host.Step(2);
        }
        Assert.Equal((0, 0), (receiver.Calls, timeOfDay));
        Assert.False(controls.DebugControls.enabled);
    }

    [Fact]
    public void Throttle_follows_the_keys_and_a_trigger_through_the_deadzone()
    {
        using var host = new HeadlessHost();
        var controls = new InputControls();
        // NaN equals no expected value, so the first check cannot pass unless a callback has run.
        float throttle = float.NaN;
        var trottle = controls.BoatControls.Trottle;
        trottle.Performed += c => throttle = c.ReadFloat();
        trottle.Canceled += _ => throttle = 0f;
        controls.BoatControls.Enable();
        host.PressKey("w");
        host.Step();
        Assert.Equal(1f, throttle);
        // W and S held together cancel out to 0, and letting go of W leaves S alone with -1.
        host.PressKey("s");
        host.Step();
        Assert.Equal(0f, throttle);
        host.ReleaseKey("w");
        host.Step();
        Assert.Equal(-1f, throttle);
        host.ReleaseKey("s");
        host.Step();
        Assert.Equal(0f, throttle);
        // 0.05 lies inside the deadzone, so the action does not even start and its phase stays
        // Waiting.
        host.SetAxis("rightTrigger", 0.05f);
        host.Step();
        Assert.Equal(0f, throttle);
        Assert.Equal(InputActionPhase.Waiting, trottle.Phase);
        host.SetAxis("rightTrigger", 0.55f);
        host.Step();
        // The value is rescaled as well as cut off: a deadzone from 0.1 to 1 turns 0.55 into 0.45
        // / 0.9 = 0.5.
        Assert.Equal(0.5f, throttle, 4);
    }

    [Fact]
    public void Reset_performs_on_r_on_select_and_on_a_third_quick_tap()
    {
        using var host = new HeadlessHost();
        var controls = new InputControls();
        int resets = 0;
        controls.BoatControls.Reset.Performed += _ => resets++;
        controls.BoatControls.Enable();
        host.TapKey("r");
        host.Step();
        host.SetButton("select", true);
        host.Step();
        // Select is let go before the count is read, which also shows that a release does not
        // perform the reset again.
        host.SetButton("select", false);
        host.Step();
        Assert.Equal(2, resets);
        // The first two taps must leave the count at 2, and the third raises it to 3. The short
        // steps between them keep the taps close enough to count as one series.
        for (int tap = 1; tap <= 3; tap++)
        {
            host.Touch(1, new Vector2(300, 200));
            host.Step(2);
            host.EndTouch(1);
            host.Step(2);
            Assert.Equal(tap == 3 ? 3 : 2, resets);
        }
    }

    [Fact]
    public void Coba_reads_the_arrow_keys_as_a_two_component_value()
    {
        using var host = new HeadlessHost();
        var controls = new NewControls();
        var seen = new List<(string, Vector2)>();
        var coba = controls.Player.Coba;
        coba.Started += c => seen.Add(("started", c.ReadVector2()));
        coba.Performed += c => seen.Add(("performed", c.ReadVector2()));
        coba.Canceled += c => seen.Add(("canceled", c.ReadVector2()));
        controls.Player.Enable();
        host.PressKey("downArrow");
        host.Step();
        // Releasing one arrow and pressing the next fall between the same two steps. The list
        // below still expects a cancel followed by a new start, so the two changes must be handled
        // one after the other and not merged into a single change of value.
        host.ReleaseKey("downArrow");
        host.PressKey("leftArrow");
        host.Step();
        host.ReleaseKey("leftArrow");
        host.Step();
        Assert.Equal(
            [("started", new Vector2(0, -1)), ("performed", new Vector2(0, -1)), ("canceled", Vector2.Zero),
             ("started", new Vector2(-1, 0)), ("performed", new Vector2(-1, 0)), ("canceled", Vector2.Zero)],
            seen);
    }

    [Fact]
    public void The_wrapper_passes_its_collection_operations_to_the_asset()
    {
        using var host = new HeadlessHost();
        using var controls = new InputControls();
        Assert.Equal(["Trottle", "Steering", "Reset", "Pause", "PauseTime", "TimeOfDay"], controls.Select(a => a.Name));
        Assert.True(controls.Contains(controls.DebugControls.TimeOfDay));
        // Membership goes by the action object: a Pause from another wrapper has the same name but
        // does not belong to this one.
        Assert.False(controls.Contains(new InputControls().BoatControls.Pause));
        Assert.Same(controls.BoatControls.Steering, controls.FindAction("BoatControls/Steering"));
        // Adding a binding to the action text changes this total, and also the position 20 below
        // if it comes before the select binding.
        Assert.Equal(34, controls.bindings.Count());
        Assert.Equal(20, controls.FindBinding(new InputBinding { Path = "<Gamepad>/select" }, out var action));
        Assert.Same(controls.BoatControls.Reset, action);
        controls.bindingMask = controls.TouchScreenScheme.Mask;
        Assert.Equal("TouchScreen", controls.bindingMask!.Value.Groups);
        // Enabling the wrapper enables both maps at once, unlike the other tests, which enable one
        // map at a time.
        controls.Enable();
        Assert.True(controls.DebugControls.enabled && controls.BoatControls.enabled);
        controls.Disable();
        Assert.False(controls.BoatControls.enabled);
    }

    [Fact]
    public void Disposing_destroys_the_asset()
    {
        using var host = new HeadlessHost();
        var controls = new NewControls();
        controls.Player.Enable();
        controls.Dispose();
        // The asset reference stays readable after disposal, and the map that was enabled must now
        // report itself disabled.
        Assert.True(controls.asset.IsDestroyed);
        Assert.False(controls.Player.enabled);
    }

    /// <summary>
    /// The quotes in the search text matter: with the closing quote, "Pause" does not also match
    /// the start of "PauseTime".
    /// </summary>
    [Theory]
    [InlineData("\"BoatControls\"", "\"Boats\"", "'BoatControls'")]
    [InlineData("\"name\": \"Pause\"", "\"name\": \"Halt\"", "'Pause'")]
    public void Construction_fails_with_a_not_found_error_naming_a_missing_map_or_action(string find, string replace, string named)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<KeyNotFoundException>(() => new InputControls(InputControls.k_ActionText.Replace(find, replace)));
        Assert.Contains(named, e.Message);
        // Text that cannot be parsed is a different failure from a missing name, and must raise a
        // different exception type.
        Assert.Throws<FormatException>(() => new NewControls("{"));
    }
}
